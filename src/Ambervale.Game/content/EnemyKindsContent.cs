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

    /// <summary>The card IDs listed in content/cards.json (empty when there is no such file).</summary>
    public static HashSet<string> CardIds(CardCollectionFile? cards)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (cards is null) return ids;
        foreach (var c in cards.Cards) ids.Add(c.Id);
        return ids;
    }

    public static Dictionary<string, EnemyKind> Parse(IReadOnlyDictionary<string, EnemyJson> file, string path, IReadOnlySet<string> cardIds)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(cardIds);
        var result = new Dictionary<string, EnemyKind>(StringComparer.Ordinal);
        foreach (var (name, v) in file)
        {
            string at = ContentPath.Member(ContentPath.Root, name);
            var kind = new EnemyKind { name = name, drop = v.Drop };

            string cards = ContentPath.Member(at, "cards");
            for (int i = 0; i < v.Cards.Count; i++)
            {
                var c = v.Cards[i];
                string entry = ContentPath.Item(cards, i);
                if (!cardIds.Contains(c.Card))
                    throw ContentJson.Bad(path, ContentPath.Member(entry, "card"), $"\"{c.Card}\" is not a card of {CardContent.CardsFile}");
                if (c.Count < 1) throw ContentJson.Bad(path, ContentPath.Member(entry, "count"), "must be at least 1");
                kind.cards.Add(new EnemyKind.CardCount(c.Card, c.Count));
            }
            if (kind.drop == ResourceType.Chest && kind.cards.Count == 0)
                throw ContentJson.Bad(path, at, $"\"{name}\" drops a chest but lists no \"cards\"");

            if (v.Look is { } look)
            {
                string lw = ContentPath.Member(at, "look");
                if (look.Shape is ShapeKind.Plane or ShapeKind.Torus)
                    throw ContentJson.Bad(path, ContentPath.Member(lw, "shape"), "must be Sphere, Cube, Cylinder or Cone");
                kind.shape = look.Shape;
                if (look.Color is not null)
                {
                    if (!Color.TryParse(look.Color, out var color))
                        throw ContentJson.Bad(path, ContentPath.Member(lw, "color"), $"\"{look.Color}\" is not a colour");
                    kind.color = color;
                }
                if (!(look.Size >= 0.5f && look.Size <= 1.5f)) throw ContentJson.Bad(path, ContentPath.Member(lw, "size"), "must be between 0.5 and 1.5");
                kind.size = look.Size;
            }
            result[name] = kind;
        }
        return result;
    }
}
