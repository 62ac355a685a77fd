using Ambervale.Engine.Assets;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// Everything read from the content folder at start. A bad file stops the start with an
/// <see cref="InvalidDataException"/> naming the file, the JSON path and what belongs there. Each
/// file has its own reader, which reads it into its record (<see cref="ContentJson"/>) and checks
/// the values; add a new file by adding its record, its reader, its kind in
/// <see cref="ContentSchemas.Kinds"/>, its field and one line in <see cref="Load"/>.
/// </summary>
public sealed class GameContent
{
    public const string LevelsFolder = "levels";

    public string Directory { get; set; } = "";
    public BuildListContent Build { get; set; } = new();
    public Dictionary<HeroClass, HeroProperties> Heroes { get; set; } = new();
    public Dictionary<string, EnemyProperties> Enemies { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, LevelContent> Levels { get; set; } = new(StringComparer.Ordinal);
    public BoxContent Boxes { get; set; } = new();

    /// <summary>The forge, shaft and castle values of each level file, by scene name.</summary>
    public Dictionary<string, BuildingsContent> Buildings { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, EnemyKind> EnemyKinds { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The card files, read once at load; null for content put together by hand (then they are read from <see cref="Directory"/>).</summary>
    public CardFileSet? CardFiles { get; set; }

    /// <summary>The services' and haptics' values (content/services.json, content/vibration.json), read once at load.</summary>
    public ServicesContent? Services { get; set; }

    /// <summary>The first-play tutorials (content/tutorial_&lt;scene&gt;.json), by scene name; a level without a file has none.</summary>
    public Dictionary<string, TutorialContent> Tutorials { get; set; } = new(StringComparer.Ordinal);

    public static GameContent Load(string directory)
    {
        if (!System.IO.Directory.Exists(directory))
            throw new InvalidDataException($"{directory}: the content folder does not exist");
        var c = new GameContent { Directory = directory };
        c.Build = BuildListContent.Load(Path.Combine(directory, BuildListContent.FileName));
        c.Heroes = HeroesContent.Load(Path.Combine(directory, HeroesContent.FileName));
        string enemiesPath = Path.Combine(directory, EnemiesContent.FileName);
        var enemies = EnemiesContent.Read(enemiesPath);
        c.Enemies = EnemiesContent.Parse(enemies, enemiesPath);
        string cardsPath = Path.Combine(directory, CardContent.CardsFile);
        var cards = File.Exists(cardsPath) ? CardContent.ReadCardsFile(cardsPath) : null;
        c.EnemyKinds = EnemyKindsContent.Parse(enemies, enemiesPath, EnemyKindsContent.CardIds(cards));
        c.Boxes = BoxContent.Load(Path.Combine(directory, BoxContent.FileName));

        foreach (var scene in c.Build.LevelScenes(classic: false))
        {
            string path = Path.Combine(directory, LevelsFolder, scene + ".json");
            if (!File.Exists(path))
                throw new InvalidDataException($"{path}: missing; every level scene of {BuildListContent.FileName} needs its level file");
            var level = LevelContent.Load(path, scene);
            const string root = ContentPath.Root;
            for (int i = 0; i < level.enemies.Count; i++)
                c.CheckEnemy(level.path, level.enemies[i].properties, ContentPath.Item(ContentPath.Member(root, "enemies"), i));
            for (int i = 0; i < level.shafts.Count; i++)
                c.CheckEnemy(level.path, level.shafts[i].properties, ContentPath.Item(ContentPath.Member(root, "shafts"), i));
            if (level.castle is not null) c.CheckEnemy(level.path, level.castle.properties, ContentPath.Member(root, "castle"));
            c.Levels[scene] = level;
            c.Buildings[scene] = BuildingsContent.Parse(level);
        }
        c.Tutorials = TutorialContent.LoadAll(directory, c.Build.LevelScenes(classic: false));

        // The card, shop and service files are read here, once, and a bad one stops the start before
        // anything starts: the card content is built once on a registry of its own to check its values
        // (each world builds its own from the same files).
        c.CardFiles = CardFileSet.Read(directory, cards);
        _ = CardContent.Build(new AssetRegistry(), c.CardFiles);
        c.Services = ServicesContent.Load(directory);
        return c;
    }

    private void CheckEnemy(string path, string name, string at)
    {
        if (!Enemies.ContainsKey(name))
            throw ContentJson.Bad(path, ContentPath.Member(at, "properties"), $"names enemy configuration \"{name}\", which {EnemiesContent.FileName} does not list");
    }

    /// <summary>
    /// The content folder: <paramref name="explicitDir"/> when given, else the first "content" folder
    /// holding a build list found walking up from the program's folder and from the working folder.
    /// </summary>
    public static string FindDirectory(string? explicitDir)
    {
        if (!string.IsNullOrEmpty(explicitDir))
        {
            if (!File.Exists(Path.Combine(explicitDir, BuildListContent.FileName)))
                throw new InvalidDataException("content: " + Path.GetFullPath(explicitDir) + " has no " + BuildListContent.FileName + " (the folder given with --content-dir)");
            return explicitDir;
        }
        // Next to the program first (every build and publish output carries a copy), then the
        // folders above it and above the working folder (a checkout run from its sources).
        var looked = new List<string>();
        foreach (var start in new[] { AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(start);
            while (dir is not null)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, BuildListContent.FileName))) return candidate;
                if (!looked.Contains(candidate)) looked.Add(candidate);
                dir = dir.Parent;
            }
        }
        throw new InvalidDataException("content: no content folder with " + BuildListContent.FileName + " was found next to the program or above it; looked in "
            + string.Join(", ", looked.Take(6)) + (looked.Count > 6 ? " and " + (looked.Count - 6) + " more" : "")
            + ". Give the folder with --content-dir DIR.");
    }
}
