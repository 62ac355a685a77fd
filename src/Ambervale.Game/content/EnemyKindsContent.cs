using System.Text.Json;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// content/enemies.json, the part about each kind's drop and look (the numbers are read by
/// <see cref="EnemiesContent"/>). Per kind: "drop" (Gold, Topaz, Emerald, Gems or Chest; Gold when
/// absent), "cards" for a chest ([{ "card": ID, "count": N }], IDs from content/cards.json) and
/// "look" ({ "shape": Sphere|Cube|Cylinder|Cone, "color": "#RRGGBB", "size": 0.5 … 1.5 }).
/// </summary>
public static class EnemyKindsContent
{
    public const string CardsFileName = "cards.json";

    public static Dictionary<string, EnemyKind> Load(string path, string cardsPath) =>
        Parse(ContentJson.ReadObject(path), path, CardIds(cardsPath));

    /// <summary>The card IDs listed in content/cards.json (empty when the file is absent).</summary>
    public static HashSet<string> CardIds(string cardsPath)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(cardsPath)) return ids;
        var root = ContentJson.ReadObject(cardsPath);
        var list = ContentJson.Array(root, "cards", cardsPath, "", required: false);
        if (list.ValueKind != JsonValueKind.Array) return ids;
        foreach (var c in list.EnumerateArray())
            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                ids.Add(id.GetString()!);
        return ids;
    }

    public static Dictionary<string, EnemyKind> Parse(JsonElement root, string path, IReadOnlySet<string> cardIds)
    {
        var result = new Dictionary<string, EnemyKind>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            string where = $"\"{p.Name}\"";
            var v = p.Value;
            var kind = new EnemyKind
            {
                name = p.Name,
                drop = ContentJson.Enum<ResourceType>(v, "drop", path, where, ResourceType.Gold),
            };

            var cards = ContentJson.Array(v, "cards", path, where, required: false);
            if (cards.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var c in cards.EnumerateArray())
                {
                    string w = ContentJson.Index(where, "cards", i++);
                    string id = ContentJson.String(c, "card", path, w);
                    if (!cardIds.Contains(id)) throw ContentJson.Bad(path, $"{w}.card \"{id}\" is not a card of {CardsFileName}");
                    int count = ContentJson.Int(c, "count", path, w);
                    if (count < 1) throw ContentJson.Bad(path, $"{w}.count must be at least 1");
                    kind.cards.Add(new EnemyKind.CardCount(id, count));
                }
            }
            if (kind.drop == ResourceType.Chest && kind.cards.Count == 0)
                throw ContentJson.Bad(path, $"{where} drops a chest but lists no \"cards\"");

            if (ContentJson.Has(v, "look", out var look))
            {
                string lw = where + ".look";
                var shape = ContentJson.Enum<ShapeKind>(look, "shape", path, lw, ShapeKind.Sphere);
                if (shape is ShapeKind.Plane or ShapeKind.Torus) throw ContentJson.Bad(path, $"{lw}.shape must be Sphere, Cube, Cylinder or Cone");
                kind.shape = shape;
                if (ContentJson.Has(look, "color", out _))
                {
                    string text = ContentJson.String(look, "color", path, lw);
                    if (!Color.TryParse(text, out var color)) throw ContentJson.Bad(path, $"{lw}.color \"{text}\" is not a colour");
                    kind.color = color;
                }
                float size = ContentJson.Float(look, "size", path, lw, 1f);
                if (!(size >= 0.5f && size <= 1.5f)) throw ContentJson.Bad(path, $"{lw}.size must be between 0.5 and 1.5");
                kind.size = size;
            }
            result[p.Name] = kind;
        }
        return result;
    }
}
