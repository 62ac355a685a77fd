/*
 * Loads the enemy file in two steps: Read returns the records as written, and Parse turns their
 * numbers into EnemyProperties under the same names. GameContent.Load keeps the records in
 * between, because EnemyKindsContent.Parse takes drops and looks from them.
 */
using Ambervale.Game.Combat;

namespace Ambervale.Game.Content;

/// <summary>content/enemies.json: enemy configurations by name (used by enemies, shafts and the castle while hostile).</summary>
public static class EnemiesContent
{
    public const string FileName = "enemies.json";

    public static Dictionary<string, EnemyJson> Read(string path) => ContentJson.Read<Dictionary<string, EnemyJson>>(path);

    public static Dictionary<string, EnemyProperties> Parse(IReadOnlyDictionary<string, EnemyJson> file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        var result = new Dictionary<string, EnemyProperties>(StringComparer.Ordinal);
        foreach (var (name, v) in file)
        {
            string at = ContentPath.Member(ContentPath.Root, name);
            var e = new EnemyProperties { Level = v.Level, Health = v.Health, RewardValue = v.RewardValue };
            // Range on EnemyJson only shapes the schema, so a Level of 0 passes Read and is
            // stopped here.
            if (e.Level < 1) throw ContentJson.Bad(path, ContentPath.Member(at, "Level"), $"\"{name}\".Level must be at least 1");
            if (e.Health < 1) throw ContentJson.Bad(path, ContentPath.Member(at, "Health"), $"\"{name}\".Health must be at least 1");
            result[name] = e;
        }
        // An empty object {} reads without fault, so it is refused here.
        if (result.Count == 0) throw ContentJson.Bad(path, ContentPath.Root, "no enemy configuration is listed");
        return result;
    }
}
