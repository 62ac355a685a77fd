using System.Text.Json;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Game.Cards;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// The buildings of one level file: the "forge" section, and what the "shafts" entries and the
/// "castle" entry carry beyond their cells (the shafts' economy and cards, the castle's health).
/// Read at start with the level file, so a bad value stops the start with the file's path; card
/// names are checked once the cards are loaded (<see cref="CheckCards"/>).
/// </summary>
public sealed class BuildingsContent
{
    public sealed class CardCount
    {
        public string card = "";
        public int count;
    }

    public sealed class ForgeEntry
    {
        /// <summary>The batch at level 1.</summary>
        public float goldAmount = 5f;

        /// <summary>Cycle progress per second.</summary>
        public float speed = 0.5f;

        /// <summary>The price of the upgrade from level 1.</summary>
        public float basePrice = 100f;

        /// <summary>The forge card's id.</summary>
        public string card = "";

        /// <summary>The forge works from the start (a tutorial step may switch it on instead).</summary>
        public bool collectionFlag = true;
    }

    public sealed class ShaftEntry
    {
        public int orderNumber = 1;

        /// <summary>The amount per cycle before the order factor.</summary>
        public float amount = 1f;

        /// <summary>The upgrade price before the order factor.</summary>
        public float price = 1f;

        /// <summary>Cycle progress per second.</summary>
        public float speed = 0.2f;

        public string card = "";
        public int requiredLevel = 1;
        public ItemRarity requiredRarity;

        /// <summary>The shaft's panels use the right-hand layout.</summary>
        public bool rightSide;

        /// <summary>The health at level 1 while hostile; 0 keeps the enemy configuration's.</summary>
        public int health;

        public List<CardCount> rewardCards = new();
    }

    public sealed class CastleEntry
    {
        /// <summary>The health at level 1 while standing; 0 keeps the enemy configuration's.</summary>
        public int health;
    }

    public ForgeEntry? forge;

    /// <summary>Parallel to the level's shafts.</summary>
    public List<ShaftEntry> shafts = new();

    public CastleEntry castle = new();

    public string path = "";

    public static BuildingsContent Parse(LevelContent level)
    {
        var root = level.Raw;
        string path = level.path;
        var c = new BuildingsContent { path = path };

        if (ContentJson.Has(root, "forge", out var f))
        {
            const string w = "\"forge\"";
            if (f.ValueKind != JsonValueKind.Object) throw ContentJson.Bad(path, w + " must be an object");
            c.forge = new ForgeEntry
            {
                goldAmount = Positive(f, "goldAmount", path, w, 5f),
                speed = Positive(f, "speed", path, w, 0.5f),
                basePrice = Positive(f, "basePrice", path, w, 100f),
                card = ContentJson.String(f, "card", path, w),
                collectionFlag = ContentJson.Bool(f, "collectionFlag", path, w, true),
            };
        }

        var shafts = ContentJson.Array(root, "shafts", path, "", required: false);
        if (shafts.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var s in shafts.EnumerateArray())
            {
                string w = ContentJson.Index("", "shafts", i++);
                var e = new ShaftEntry
                {
                    orderNumber = ContentJson.Int(s, "orderNumber", path, w, 1),
                    amount = Positive(s, "amount", path, w, null),
                    price = Positive(s, "price", path, w, null),
                    speed = Positive(s, "speed", path, w, null),
                    card = ContentJson.String(s, "card", path, w),
                    requiredLevel = ContentJson.Int(s, "requiredLevel", path, w, 1),
                    requiredRarity = ContentJson.Enum<ItemRarity>(s, "requiredRarity", path, w, ItemRarity.Common),
                    rightSide = ContentJson.Bool(s, "rightSide", path, w, false),
                    health = ContentJson.Int(s, "health", path, w, 0),
                };
                if (e.orderNumber < 1 || e.orderNumber > 4) throw ContentJson.Bad(path, w + ".orderNumber must be 1, 2, 3 or 4");
                if (e.requiredLevel < 1) throw ContentJson.Bad(path, w + ".requiredLevel must be at least 1");
                if (e.health < 0) throw ContentJson.Bad(path, w + ".health must not be negative");
                e.rewardCards = Cards(s, "rewardCards", path, w);
                c.shafts.Add(e);
            }
        }

        if (ContentJson.Has(root, "castle", out var castle))
        {
            c.castle.health = ContentJson.Int(castle, "health", path, "\"castle\"", 0);
            if (c.castle.health < 0) throw ContentJson.Bad(path, "\"castle\".health must not be negative");
        }
        return c;
    }

    /// <summary>Every card this level names must be a card of the collection.</summary>
    public void CheckCards(AssetRegistry assets)
    {
        void Check(string id, string where)
        {
            if (!assets.Contains(CardContent.CardAssetPrefix + id))
                throw ContentJson.Bad(path, $"{where} names card \"{id}\", which {CardContent.CardsFile} does not list");
        }
        if (forge is not null) Check(forge.card, "\"forge\".card");
        for (int i = 0; i < shafts.Count; i++)
        {
            string w = ContentJson.Index("", "shafts", i);
            Check(shafts[i].card, w + ".card");
            for (int j = 0; j < shafts[i].rewardCards.Count; j++) Check(shafts[i].rewardCards[j].card, ContentJson.Index(w, "rewardCards", j));
        }
    }

    public static CardProperties? Card(World world, string id) =>
        world.Assets.TryGet<CardProperties>(CardContent.CardAssetPrefix + id, out var card) ? card : null;

    private static float Positive(JsonElement o, string name, string path, string where, float? fallback)
    {
        float v = ContentJson.Float(o, name, path, where, fallback);
        if (!(v > 0f)) throw ContentJson.Bad(path, $"{ContentJson.Join(where, name)} must be above 0");
        return v;
    }

    private static List<CardCount> Cards(JsonElement o, string name, string path, string where)
    {
        var list = new List<CardCount>();
        var a = ContentJson.Array(o, name, path, where, required: false);
        if (a.ValueKind != JsonValueKind.Array) return list;
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            string w = ContentJson.Index(where, name, i++);
            var cc = new CardCount { card = ContentJson.String(e, "card", path, w), count = ContentJson.Int(e, "count", path, w) };
            if (cc.count < 1) throw ContentJson.Bad(path, w + ".count must be at least 1");
            list.Add(cc);
        }
        return list;
    }
}
