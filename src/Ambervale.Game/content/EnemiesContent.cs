using System.Text.Json;
using Ambervale.Game.Combat;

namespace Ambervale.Game.Content;

/// <summary>content/enemies.json: enemy configurations by name (used by enemies, shafts and the castle while hostile).</summary>
public static class EnemiesContent
{
    public const string FileName = "enemies.json";

    public static Dictionary<string, EnemyProperties> Load(string path) => Parse(ContentJson.ReadObject(path), path);

    public static Dictionary<string, EnemyProperties> Parse(JsonElement root, string path)
    {
        var result = new Dictionary<string, EnemyProperties>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            string where = $"\"{p.Name}\"";
            var e = new EnemyProperties
            {
                Level = ContentJson.Int(p.Value, "Level", path, where),
                Health = ContentJson.Int(p.Value, "Health", path, where),
                RewardValue = ContentJson.Float(p.Value, "RewardValue", path, where, 0f),
            };
            if (e.Level < 1) throw ContentJson.Bad(path, $"{where}.Level must be at least 1");
            if (e.Health < 1) throw ContentJson.Bad(path, $"{where}.Health must be at least 1");
            result[p.Name] = e;
        }
        if (result.Count == 0) throw ContentJson.Bad(path, "no enemy configuration is listed");
        return result;
    }
}
