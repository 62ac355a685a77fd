using System.Text.Json;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// Reads the card, chest, shop and kingdom reward content and registers the shared assets:
/// every card as "cards/&lt;ID&gt;", the collection as <see cref="AssetIds.CardHolder"/>, every chest
/// as "chests/&lt;id&gt;" and every pack as "packs/&lt;key&gt;". Every card reference inside a
/// bundle, a chest or a pack is resolved to the one shared card instance. A bad file fails with an
/// <see cref="InvalidDataException"/> naming the file and what is wrong in it; nothing is
/// registered then.
/// </summary>
public sealed class CardContent
{
    public const string CardsFile = "cards.json";
    public const string ChestsFile = "chests.json";
    public const string ShopFile = "shop.json";
    public const string KingdomRewardsFile = "kingdom_rewards.json";

    public const string CardAssetPrefix = "cards/";
    public const string ChestAssetPrefix = "chests/";
    public const string PackAssetPrefix = "packs/";

    /// <summary>A free chest's countdown shows minutes and seconds only, so it must stay under an hour.</summary>
    public const float MaxFreeChestInterval = 3600f;

    private readonly Dictionary<string, CardProperties> _cardsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChestProperties> _chestsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAP_Pack> _packsByKey = new(StringComparer.Ordinal);

    private CardContent() { }

    /// <summary>The collection: every card in authored order.</summary>
    public CardHolder CardHolder { get; } = new();

    /// <summary>Every card, in authored order (the same list as the collection's).</summary>
    public IReadOnlyList<CardProperties> Cards => CardHolder.CollectedCards;

    public List<ChestProperties> Chests { get; } = new();

    public List<IAP_Pack> Packs { get; } = new();

    /// <summary>The shop's entries, in shop order.</summary>
    public List<ShopItemData> ShopItems { get; } = new();

    /// <summary>Store catalogue entries of the packs, for the purchase service.</summary>
    public List<ProductDefinition> Products { get; } = new();

    /// <summary>Entry n − 2 is the reward shown when the level scene with build index n starts after the previous kingdom was finished.</summary>
    public KingdomReward[] KingdomRewards { get; private set; } = [];

    public CardProperties Card(string id) =>
        _cardsById.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException("no card '" + id + "'");

    public ChestProperties Chest(string id) =>
        _chestsById.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException("no chest '" + id + "'");

    public IAP_Pack Pack(string key) =>
        _packsByKey.TryGetValue(key, out var p) ? p : throw new KeyNotFoundException("no pack '" + key + "'");

    /// <summary>Loads the four files from <paramref name="contentFolder"/> and registers the assets in the world.</summary>
    public static CardContent Load(World world, string contentFolder) => Load(world.Assets, contentFolder);

    /// <summary>Loads the four files from <paramref name="contentFolder"/> and registers the assets.</summary>
    public static CardContent Load(AssetRegistry assets, string contentFolder)
    {
        var content = new CardContent();
        content.ReadCards(Path.Combine(contentFolder, CardsFile));
        content.ReadKingdomRewards(Path.Combine(contentFolder, KingdomRewardsFile));
        content.ReadChests(Path.Combine(contentFolder, ChestsFile));
        content.ReadShop(Path.Combine(contentFolder, ShopFile));
        content.Register(assets);
        return content;
    }

    private void Register(AssetRegistry assets)
    {
        // Check every id first so that a clash registers nothing.
        foreach (var card in Cards) EnsureFree(assets, CardAssetPrefix + card.ID);
        foreach (var (id, _) in _chestsById) EnsureFree(assets, ChestAssetPrefix + id);
        foreach (var (key, _) in _packsByKey) EnsureFree(assets, PackAssetPrefix + key);
        EnsureFree(assets, AssetIds.CardHolder);

        foreach (var card in Cards) assets.Register(CardAssetPrefix + card.ID, card);
        foreach (var (id, chest) in _chestsById) assets.Register(ChestAssetPrefix + id, chest);
        foreach (var (key, pack) in _packsByKey) assets.Register(PackAssetPrefix + key, pack);
        assets.Register(AssetIds.CardHolder, CardHolder);
    }

    private static void EnsureFree(AssetRegistry assets, string id)
    {
        if (assets.Contains(id))
            throw new InvalidOperationException("card content: the asset id '" + id + "' is already registered");
    }

    // ------------------------------------------------------------------ cards

    private static readonly string[] CardKeys =
    [
        "id", "title", "type", "description", "rarity", "resourceType", "requiredCastle", "requiredCastleHeroic",
        "sprite", "level", "count", "unlocked", "found", "maxCountOnLevel", "standardBonus",
    ];

    private void ReadCards(string path)
    {
        using var doc = Open(path);
        var f = new FileReader(path);
        var root = f.Root(doc, ["cards"]);
        var list = f.Array(root, "cards", "the file");
        if (list.GetArrayLength() == 0) f.Fail("the file", "\"cards\" lists no card");

        int index = 0;
        foreach (var e in list.EnumerateArray())
        {
            string id = f.Entry(e, "card", index, CardKeys, _cardsById, out string where);

            var card = new CardProperties
            {
                ID = id,
                Title = f.String(e, "title", where),
                Type = f.OptionalString(e, "type", where, ""),
                Description = f.OptionalString(e, "description", where, ""),
                Rarity = f.Enum<ItemRarity>(e, "rarity", where),
                ResourceType = f.Enum<ResourceType>(e, "resourceType", where),
                RequiredCastle = f.Int(e, "requiredCastle", where, min: 0),
                RequiredCastleHeroic = f.Int(e, "requiredCastleHeroic", where, min: 0),
            };
            if (card.Title.Length == 0) f.Fail(where, "\"title\" is empty");
            if (card.ResourceType is not (ResourceType.Gold or ResourceType.Topaz or ResourceType.Emerald))
                f.Fail(where, "\"resourceType\" must be Gold, Topaz or Emerald (the forge and the three shaft kinds), not " + card.ResourceType);

            string sprite = f.OptionalString(e, "sprite", where, "");
            if (sprite.Length > 0) card.Sprite = Sprite.Named(sprite);

            if (e.TryGetProperty("maxCountOnLevel", out _))
            {
                var table = f.IntList(e, "maxCountOnLevel", where, min: 1);
                if (table.Count == 0) f.Fail(where, "\"maxCountOnLevel\" is empty");
                card.SetMaxCountOnLevel(table);
            }
            if (e.TryGetProperty("standardBonus", out _))
            {
                var bonus = f.IntList(e, "standardBonus", where, min: 1);
                if (bonus.Count <= (int)ItemRarity.Epic)
                    f.Fail(where, "\"standardBonus\" needs an entry for each rarity (Common to Epic), it has " + bonus.Count);
                card.StandardBonus = [.. bonus];
            }

            card.Level = f.OptionalInt(e, "level", where, 1, min: 1);
            if (card.Level > card.MaxLevel) f.Fail(where, "\"level\" " + card.Level + " is above the top level " + card.MaxLevel);
            card.Count = f.OptionalInt(e, "count", where, 0, min: 0);
            card.Unlocked = f.OptionalBool(e, "unlocked", where, false);
            card.Found = f.OptionalBool(e, "found", where, false);
            card.BonusMultiplier = card.LevelBonusMultiplier;

            _cardsById.Add(id, card);
            CardHolder.CollectedCards.Add(card);
            index++;
        }

        // Stored records are matched to cards by "record ID contains card ID": a card whose ID sits
        // inside another card's ID would take that card's progress.
        var cards = CardHolder.CollectedCards;
        for (int i = 0; i < cards.Count; i++)
        for (int j = 0; j < cards.Count; j++)
        {
            if (i == j) continue;
            if (cards[j].ID.Contains(cards[i].ID, StringComparison.Ordinal))
                f.Fail("card " + i + " (" + cards[i].ID + ")",
                    "its id is part of the id of card " + j + " (" + cards[j].ID + "); saved progress would be matched to the wrong card");
        }
    }

    // ------------------------------------------------------------------ kingdom rewards

    private void ReadKingdomRewards(string path)
    {
        using var doc = Open(path);
        var f = new FileReader(path);
        var root = f.Root(doc, ["kingdomRewards"]);
        var list = f.Array(root, "kingdomRewards", "the file");
        var rewards = new List<KingdomReward>();
        int index = 0;
        foreach (var e in list.EnumerateArray())
        {
            string where = "kingdom reward " + index;
            f.Object(e, where);
            f.Keys(e, where, ["finishedKingdom", "cards"]);
            int kingdom = f.Int(e, "finishedKingdom", where, min: 1);
            if (kingdom != index + 1)
                f.Fail(where, "\"finishedKingdom\" is " + kingdom + " but entry " + index + " is the reward for finishing kingdom " + (index + 1));
            rewards.Add(ReadBundle(f, f.Array(e, "cards", where), where + ", \"cards\"", allowEmpty: false));
            index++;
        }
        KingdomRewards = [.. rewards];
    }

    // ------------------------------------------------------------------ chests

    private static readonly string[] ChestKeys =
        ["id", "title", "icon", "priced", "price", "cardsCount", "uncommonCards", "epicCards", "rewardList"];

    private void ReadChests(string path)
    {
        using var doc = Open(path);
        var f = new FileReader(path);
        var root = f.Root(doc, ["chests"]);
        var list = f.Array(root, "chests", "the file");
        int index = 0;
        foreach (var e in list.EnumerateArray())
        {
            string id = f.Entry(e, "chest", index, ChestKeys, _chestsById, out string where);

            bool priced = f.Bool(e, "priced", where);
            int price = f.Int(e, "price", where, min: 0);
            if (priced && price <= 0) f.Fail(where, "a priced chest needs a \"price\" above 0");

            var bundlesElement = f.Array(e, "rewardList", where);
            if (bundlesElement.GetArrayLength() == 0) f.Fail(where, "\"rewardList\" holds no bundle");
            var bundles = new List<KingdomReward>();
            int b = 0;
            foreach (var bundle in bundlesElement.EnumerateArray())
            {
                string bundleWhere = where + ", bundle " + b;
                if (bundle.ValueKind != JsonValueKind.Array) f.Fail(bundleWhere, "a bundle is a list of { \"card\", \"count\" } entries");
                bundles.Add(ReadBundle(f, bundle, bundleWhere, allowEmpty: false));
                b++;
            }

            string icon = f.OptionalString(e, "icon", where, "");
            var chest = new ChestProperties
            {
                Title = f.String(e, "title", where),
                Icon = icon.Length > 0 ? Sprite.Named(icon) : null,
                Priced = priced,
                Price = price,
                CardsCount = f.String(e, "cardsCount", where),
                UncommonCards = f.OptionalInt(e, "uncommonCards", where, 0, min: 0),
                EpicCards = f.OptionalInt(e, "epicCards", where, 0, min: 0),
                RewardList = bundles,
            };
            _chestsById.Add(id, chest);
            Chests.Add(chest);
            index++;
        }
    }

    // ------------------------------------------------------------------ shop

    private void ReadShop(string path)
    {
        using var doc = Open(path);
        var f = new FileReader(path);
        var root = f.Root(doc, ["packs", "items"]);

        var productIds = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var e in f.Array(root, "packs", "the file").EnumerateArray())
        {
            string where = "pack " + index;
            f.Object(e, where);
            string key = f.String(e, "key", where);
            if (key.Length == 0) f.Fail(where, "\"key\" is empty");
            where = "pack " + index + " (" + key + ")";
            f.Keys(e, where, ["key", "id", "productType", "title", "price", "icon", "reward"]);
            if (_packsByKey.ContainsKey(key)) f.Fail(where, "the key is used by an earlier pack");

            string productId = f.String(e, "id", where);
            if (productId.Length == 0) f.Fail(where, "\"id\" (the store product identifier) is empty");
            if (!productIds.Add(productId)) f.Fail(where, "the product identifier '" + productId + "' is used by an earlier pack");
            var productType = f.Enum<ProductType>(e, "productType", where);

            string rewardWhere = where + ", \"reward\"";
            if (!e.TryGetProperty("reward", out var r)) f.Fail(where, "\"reward\" is missing");
            f.Object(r, rewardWhere);
            f.Keys(r, rewardWhere, ["resource", "resourceType", "cards"]);
            var reward = new IAP_Reward
            {
                Resource = f.Int(r, "resource", rewardWhere, min: 0),
                ResourceType = f.Enum<ResourceType>(r, "resourceType", rewardWhere),
            };
            if (r.TryGetProperty("cards", out _))
            {
                var cards = ReadBundle(f, f.Array(r, "cards", rewardWhere), rewardWhere + ", \"cards\"", allowEmpty: true);
                reward.Cards = cards.RewardCards;
                reward.Count = cards.Count;
            }

            string icon = f.OptionalString(e, "icon", where, "");
            var pack = new IAP_Pack
            {
                Title = f.String(e, "title", where),
                ID = productId,
                Price = f.String(e, "price", where),
                Icon = icon.Length > 0 ? Sprite.Named(icon) : null,
                IapReward = reward,
            };
            _packsByKey.Add(key, pack);
            Packs.Add(pack);
            Products.Add(new ProductDefinition(productId, productType, pack.Price, pack.Title));
            index++;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        index = 0;
        foreach (var e in f.Array(root, "items", "the file").EnumerateArray())
        {
            string where = "item " + index;
            f.Object(e, where);
            string name = f.String(e, "name", where);
            if (name.Length == 0) f.Fail(where, "\"name\" is empty");
            where = "item " + index + " (" + name + ")";
            if (!names.Add(name)) f.Fail(where, "the name is used by an earlier item");
            string kind = f.String(e, "kind", where);
            var item = new ShopItemData { Name = name };
            switch (kind)
            {
                case "pack":
                {
                    f.Keys(e, where, ["name", "kind", "pack"]);
                    string key = f.String(e, "pack", where);
                    if (!_packsByKey.TryGetValue(key, out var pack)) f.Fail(where, "\"pack\" names the unknown pack '" + key + "'");
                    item.Kind = ShopItemKind.Pack;
                    item.Pack = pack;
                    break;
                }
                case "chest":
                {
                    f.Keys(e, where, ["name", "kind", "chest"]);
                    var chest = ChestOf(f, e, where);
                    if (!chest.Priced) f.Fail(where, "the chest '" + f.String(e, "chest", where) + "' is free; a \"chest\" item sells a priced chest (use \"freeChest\")");
                    item.Kind = ShopItemKind.Chest;
                    item.Chest = chest;
                    // The window shows the chest's price; the purchase takes the same amount.
                    item.Price = chest.Price;
                    break;
                }
                case "freeChest":
                {
                    f.Keys(e, where, ["name", "kind", "chest", "offer"]);
                    var chest = ChestOf(f, e, where);
                    if (chest.Priced) f.Fail(where, "the chest '" + f.String(e, "chest", where) + "' is priced; the free chest must not be");
                    string offerWhere = where + ", \"offer\"";
                    if (!e.TryGetProperty("offer", out var o)) f.Fail(where, "\"offer\" (the countdown) is missing");
                    f.Object(o, offerWhere);
                    f.Keys(o, offerWhere, ["saveName", "interval"]);
                    item.Kind = ShopItemKind.FreeChest;
                    item.Chest = chest;
                    item.OfferSaveName = f.String(o, "saveName", offerWhere);
                    if (item.OfferSaveName.Length == 0) f.Fail(offerWhere, "\"saveName\" is empty");
                    item.OfferInterval = f.Float(o, "interval", offerWhere);
                    if (!(item.OfferInterval > 0 && item.OfferInterval < MaxFreeChestInterval))
                        f.Fail(offerWhere, "\"interval\" must be above 0 and below " + MaxFreeChestInterval + " s (the countdown shows minutes and seconds only)");
                    break;
                }
                default:
                    f.Fail(where, "\"kind\" must be \"pack\", \"chest\" or \"freeChest\", not \"" + kind + "\"");
                    break;
            }
            ShopItems.Add(item);
            index++;
        }
    }

    private ChestProperties ChestOf(FileReader f, JsonElement e, string where)
    {
        string id = f.String(e, "chest", where);
        if (!_chestsById.TryGetValue(id, out var chest)) f.Fail(where, "\"chest\" names the unknown chest '" + id + "'");
        return chest!;
    }

    // ------------------------------------------------------------------ bundles

    /// <summary>A list of { "card": ID, "count": n } entries as a bundle of shared card instances.</summary>
    private KingdomReward ReadBundle(FileReader f, JsonElement list, string where, bool allowEmpty)
    {
        if (!allowEmpty && list.GetArrayLength() == 0) f.Fail(where, "the bundle holds no card");
        var bundle = new KingdomReward();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            string entryWhere = where + ", entry " + i;
            f.Object(entry, entryWhere);
            f.Keys(entry, entryWhere, ["card", "count"]);
            string id = f.String(entry, "card", entryWhere);
            if (!_cardsById.TryGetValue(id, out var card)) f.Fail(entryWhere, "\"card\" names the unknown card '" + id + "'");
            bundle.RewardCards.Add(card!);
            bundle.Count.Add(f.Int(entry, "count", entryWhere, min: 1));
            i++;
        }
        return bundle;
    }

    // ------------------------------------------------------------------ reading

    private static JsonDocument Open(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(path + ": cannot be read: " + e.Message, e);
        }
        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>Typed reads of one file's JSON; every failure names the file and the place.</summary>
    private sealed class FileReader(string path)
    {
        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        public void Fail(string where, string problem) =>
            throw new InvalidDataException(path + ": " + where + ": " + problem);

        /// <summary>
        /// Entry <paramref name="index"/> of a list of <paramref name="kind"/>s: an object with only
        /// <paramref name="keys"/> and a non-empty "id" not in <paramref name="seen"/>. Returns the id;
        /// <paramref name="where"/> names the entry (with its id) for later messages.
        /// </summary>
        public string Entry<T>(JsonElement e, string kind, int index, string[] keys, IReadOnlyDictionary<string, T> seen, out string where)
        {
            where = kind + " " + index;
            Object(e, where);
            string id = String(e, "id", where);
            if (id.Length == 0) Fail(where, "\"id\" is empty");
            where = kind + " " + index + " (" + id + ")";
            Keys(e, where, keys);
            if (seen.ContainsKey(id)) Fail(where, "the id is used by an earlier " + kind);
            return id;
        }

        public JsonElement Root(JsonDocument doc, string[] keys)
        {
            var root = doc.RootElement;
            Object(root, "the file");
            Keys(root, "the file", keys);
            return root;
        }

        public void Object(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) Fail(where, "expected an object, found " + Describe(e));
        }

        public void Keys(JsonElement e, string where, string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                    Fail(where, "unknown property \"" + p.Name + "\" (expected one of " + string.Join(", ", allowed) + ")");
        }

        public JsonElement Array(JsonElement e, string name, string where)
        {
            var v = Required(e, name, where);
            if (v.ValueKind != JsonValueKind.Array) Fail(where, "\"" + name + "\" must be a list, found " + Describe(v));
            return v;
        }

        public string String(JsonElement e, string name, string where)
        {
            var v = Required(e, name, where);
            if (v.ValueKind != JsonValueKind.String) Fail(where, "\"" + name + "\" must be a text, found " + Describe(v));
            return v.GetString()!;
        }

        public string OptionalString(JsonElement e, string name, string where, string fallback) =>
            e.TryGetProperty(name, out _) ? String(e, name, where) : fallback;

        public bool Bool(JsonElement e, string name, string where)
        {
            var v = Required(e, name, where);
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                Fail(where, "\"" + name + "\" must be true or false, found " + Describe(v));
            return v.GetBoolean();
        }

        public bool OptionalBool(JsonElement e, string name, string where, bool fallback) =>
            e.TryGetProperty(name, out _) ? Bool(e, name, where) : fallback;

        public int Int(JsonElement e, string name, string where, int min = int.MinValue)
        {
            var v = Required(e, name, where);
            int i = 0;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out i))
                Fail(where, "\"" + name + "\" must be a whole number, found " + Describe(v));
            if (i < min) Fail(where, "\"" + name + "\" is " + i + ", it must be at least " + min);
            return i;
        }

        public int OptionalInt(JsonElement e, string name, string where, int fallback, int min = int.MinValue) =>
            e.TryGetProperty(name, out _) ? Int(e, name, where, min) : fallback;

        public float Float(JsonElement e, string name, string where)
        {
            var v = Required(e, name, where);
            float x = 0;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out x) || !float.IsFinite(x))
                Fail(where, "\"" + name + "\" must be a number, found " + Describe(v));
            return x;
        }

        public List<int> IntList(JsonElement e, string name, string where, int min)
        {
            var list = new List<int>();
            int i = 0;
            foreach (var v in Array(e, name, where).EnumerateArray())
            {
                int n = 0;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out n))
                    Fail(where, "\"" + name + "\" entry " + i + " must be a whole number, found " + Describe(v));
                if (n < min) Fail(where, "\"" + name + "\" entry " + i + " is " + n + ", it must be at least " + min);
                list.Add(n);
                i++;
            }
            return list;
        }

        public T Enum<T>(JsonElement e, string name, string where) where T : struct, System.Enum
        {
            string text = String(e, name, where);
            // Names only: a number would silently pick whatever value it happens to be.
            T value = default;
            if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-' || !System.Enum.TryParse<T>(text, ignoreCase: false, out value)
                || !System.Enum.IsDefined(value))
                Fail(where, "\"" + name + "\" is \"" + text + "\", expected one of " + string.Join(", ", System.Enum.GetNames<T>()));
            return value;
        }

        private JsonElement Required(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v)) Fail(where, "\"" + name + "\" is missing");
            return v;
        }

        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => "the text \"" + e.GetString() + "\"",
            JsonValueKind.Number => "the number " + e.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            _ => "an object",
        };
    }
}
