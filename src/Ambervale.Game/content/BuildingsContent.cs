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
        public string card { get; set; } = "";
        public int count { get; set; }
    }

    public sealed class ForgeEntry
    {
        /// <summary>The batch at level 1.</summary>
        public float goldAmount { get; set; } = 5f;

        /// <summary>Cycle progress per second.</summary>
        public float speed { get; set; } = 0.5f;

        /// <summary>The price of the upgrade from level 1.</summary>
        public float basePrice { get; set; } = 100f;

        /// <summary>The forge card's id.</summary>
        public string card { get; set; } = "";

        /// <summary>The forge works from the start (a tutorial step may switch it on instead).</summary>
        public bool collectionFlag { get; set; } = true;
    }

    public sealed class ShaftEntry
    {
        public int orderNumber { get; set; } = 1;

        /// <summary>The amount per cycle before the order factor.</summary>
        public float amount { get; set; } = 1f;

        /// <summary>The upgrade price before the order factor.</summary>
        public float price { get; set; } = 1f;

        /// <summary>Cycle progress per second.</summary>
        public float speed { get; set; } = 0.2f;

        public string card { get; set; } = "";
        public int requiredLevel { get; set; } = 1;
        public ItemRarity requiredRarity { get; set; }

        /// <summary>The shaft's panels use the right-hand layout.</summary>
        public bool rightSide { get; set; }

        /// <summary>The health at level 1 while hostile; 0 keeps the enemy configuration's.</summary>
        public int health { get; set; }

        public List<CardCount> rewardCards { get; set; } = new();
    }

    public sealed class CastleEntry
    {
        /// <summary>The health at level 1 while standing; 0 keeps the enemy configuration's.</summary>
        public int health { get; set; }
    }

    public ForgeEntry? forge { get; set; }

    /// <summary>Parallel to the level's shafts.</summary>
    public List<ShaftEntry> shafts { get; set; } = new();

    public CastleEntry castle { get; set; } = new();

    public string path { get; set; } = "";

    public static BuildingsContent Parse(LevelContent level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var file = level.Source;
        string path = level.path;
        const string root = ContentPath.Root;
        var c = new BuildingsContent { path = path };

        if (file.Forge is { } f)
        {
            string at = ContentPath.Member(root, "forge");
            c.forge = new ForgeEntry
            {
                goldAmount = Positive(f.GoldAmount, "goldAmount", at, path),
                speed = Positive(f.Speed, "speed", at, path),
                basePrice = Positive(f.BasePrice, "basePrice", at, path),
                card = NotBlank(f.Card, "card", at, path),
                collectionFlag = f.CollectionFlag,
            };
        }

        string shafts = ContentPath.Member(root, "shafts");
        for (int i = 0; i < file.Shafts.Count; i++)
        {
            var s = file.Shafts[i];
            string at = ContentPath.Item(shafts, i);
            var e = new ShaftEntry
            {
                orderNumber = s.OrderNumber,
                amount = Positive(s.Amount, "amount", at, path),
                price = Positive(s.Price, "price", at, path),
                speed = Positive(s.Speed, "speed", at, path),
                card = NotBlank(s.Card, "card", at, path),
                requiredLevel = s.RequiredLevel,
                requiredRarity = s.RequiredRarity,
                rightSide = s.RightSide,
                health = s.Health,
            };
            if (e.orderNumber < 1 || e.orderNumber > 4) throw ContentJson.Bad(path, ContentPath.Member(at, "orderNumber"), "must be 1, 2, 3 or 4");
            if (e.requiredLevel < 1) throw ContentJson.Bad(path, ContentPath.Member(at, "requiredLevel"), "must be at least 1");
            if (e.health < 0) throw ContentJson.Bad(path, ContentPath.Member(at, "health"), "must not be negative");
            string cards = ContentPath.Member(at, "rewardCards");
            for (int j = 0; j < s.RewardCards.Count; j++)
            {
                var rc = s.RewardCards[j];
                string w = ContentPath.Item(cards, j);
                if (rc.Count < 1) throw ContentJson.Bad(path, ContentPath.Member(w, "count"), "must be at least 1");
                e.rewardCards.Add(new CardCount { card = NotBlank(rc.Card, "card", w, path), count = rc.Count });
            }
            c.shafts.Add(e);
        }

        if (file.Castle is { } castle)
        {
            c.castle.health = castle.Health;
            if (c.castle.health < 0) throw ContentJson.Bad(path, ContentPath.Member(ContentPath.Member(root, "castle"), "health"), "must not be negative");
        }
        return c;
    }

    /// <summary>Every card this level names must be a card of the collection.</summary>
    public void CheckCards(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        void Check(string id, string at)
        {
            if (!assets.Contains(CardContent.CardAssetPrefix + id))
                throw ContentJson.Bad(path, at, $"names card \"{id}\", which {CardContent.CardsFile} does not list");
        }
        const string root = ContentPath.Root;
        if (forge is not null) Check(forge.card, ContentPath.Member(ContentPath.Member(root, "forge"), "card"));
        for (int i = 0; i < shafts.Count; i++)
        {
            string at = ContentPath.Item(ContentPath.Member(root, "shafts"), i);
            Check(shafts[i].card, ContentPath.Member(at, "card"));
            for (int j = 0; j < shafts[i].rewardCards.Count; j++)
                Check(shafts[i].rewardCards[j].card, ContentPath.Member(ContentPath.Item(ContentPath.Member(at, "rewardCards"), j), "card"));
        }
    }

    public static CardProperties? Card(World world, string id) =>
        world.Assets.TryGet<CardProperties>(CardContent.CardAssetPrefix + id, out var card) ? card : null;

    private static float Positive(float value, string key, string at, string path) =>
        value > 0f ? value : throw ContentJson.Bad(path, ContentPath.Member(at, key), "must be above 0");

    private static string NotBlank(string value, string key, string at, string path) =>
        ContentJson.NotBlank(value, ContentPath.Member(at, key), path);
}
