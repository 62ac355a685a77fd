using System.Text.Json;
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

    public string bootScene = "Boot";
    public List<LevelEntry> levels = new();
    public string classicScene = LevelManager.ClassicFirstScene;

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
    private static void CheckSceneName(string name, string path, string where)
    {
        if (name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw ContentJson.Bad(path, $"{where}: \"{name}\" cannot be a scene name (it names a file in the levels folder)");
    }

    public static BuildListContent Load(string path) => Parse(ContentJson.ReadObject(path), path);

    public static BuildListContent Parse(JsonElement root, string path)
    {
        var c = new BuildListContent
        {
            bootScene = ContentJson.String(root, "bootScene", path, ""),
            classicScene = ContentJson.Has(root, "classicScene", out _) ? ContentJson.String(root, "classicScene", path, "") : LevelManager.ClassicFirstScene,
        };
        CheckSceneName(c.classicScene, path, "\"classicScene\"");
        var levels = ContentJson.Array(root, "levels", path, "");
        int i = 0;
        foreach (var e in levels.EnumerateArray())
        {
            string where = ContentJson.Index("", "levels", i);
            string name = ContentJson.String(e, "sceneName", path, where);
            CheckSceneName(name, path, where + ".sceneName");
            if (name == c.bootScene) throw ContentJson.Bad(path, $"{where}.sceneName: the boot scene cannot be a level");
            bool exclude = ContentJson.Bool(e, "exclude", path, where, false);
            int levelIndex = 0, enemyLevel = 0;
            float coin = 0;
            if (ContentJson.Has(e, "configuration", out var cfg))
            {
                string w = where + ".configuration";
                levelIndex = ContentJson.Int(cfg, "LevelIndex", path, w, 0);
                enemyLevel = ContentJson.Int(cfg, "CommonEnemyLevel", path, w, 0);
                coin = ContentJson.Float(cfg, "CommonCoinReward", path, w, 0);
            }
            c.levels.Add(new LevelEntry(name, exclude, levelIndex, enemyLevel, coin));
            i++;
        }
        if (c.levels.Count == 0) throw ContentJson.Bad(path, "\"levels\" must list at least one level");
        return c;
    }
}
