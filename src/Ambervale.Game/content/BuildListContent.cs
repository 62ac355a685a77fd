using Ambervale.Game.Core;

namespace Ambervale.Game.Content;

/// <summary>
/// content/build.json: the boot scene (build index 0), the level list in play order (scene name,
/// exclusion, configuration record) and the classic edition's first level scene.
/// </summary>
public sealed class BuildListContent
{
    public const string FileName = "build.json";

    public sealed record LevelEntry(string sceneName, bool exclude, int LevelIndex, int CommonEnemyLevel, float CommonCoinReward);

    public string bootScene { get; set; } = "Boot";
    public List<LevelEntry> levels { get; set; } = new();
    public string classicScene { get; set; } = LevelManager.ClassicFirstScene;

    /// <summary>Every level scene of the build, in build order after the boot scene (each name once).</summary>
    public List<string> LevelScenes(bool classic)
    {
        var names = new List<string>();
        foreach (var l in levels)
            if (!names.Contains(l.sceneName)) names.Add(l.sceneName);
        if (!names.Contains(classicScene))
        {
            // The classic edition plays its own first kingdom in the first kingdom's place, so the
            // kingdom numbers (build indices) stay the same in both editions.
            if (classic && names.Count > 0) { names.Add(names[0]); names[0] = classicScene; }
            else names.Add(classicScene);
        }
        return names;
    }

    // A scene name is also the name of its level file: it must stay a plain file name inside the levels folder.
    private static void CheckSceneName(string name, string path, string at)
    {
        ContentJson.NotBlank(name, at, path);
        if (name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw ContentJson.Bad(path, at, $"\"{name}\" cannot be a scene name (it names a file in the levels folder)");
    }

    public static BuildListContent Load(string path) => Parse(ContentJson.Read<BuildFile>(path), path);

    public static BuildListContent Parse(BuildFile file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        const string root = ContentPath.Root;
        ContentJson.NotBlank(file.BootScene, ContentPath.Member(root, "bootScene"), path);
        CheckSceneName(file.ClassicScene, path, ContentPath.Member(root, "classicScene"));
        var c = new BuildListContent { bootScene = file.BootScene, classicScene = file.ClassicScene };
        string levels = ContentPath.Member(root, "levels");
        for (int i = 0; i < file.Levels.Count; i++)
        {
            var e = file.Levels[i];
            string at = ContentPath.Member(ContentPath.Item(levels, i), "sceneName");
            CheckSceneName(e.SceneName, path, at);
            if (e.SceneName == c.bootScene) throw ContentJson.Bad(path, at, "the boot scene cannot be a level");
            var cfg = e.Configuration;
            c.levels.Add(new LevelEntry(e.SceneName, e.Exclude, cfg?.LevelIndex ?? 0, cfg?.CommonEnemyLevel ?? 0, cfg?.CommonCoinReward ?? 0));
        }
        if (c.levels.Count == 0) throw ContentJson.Bad(path, levels, "\"levels\" must list at least one level");
        return c;
    }
}
