/*
 * Turns the parsed card, kingdom reward, chest and shop files into linked runtime objects and
 * publishes them in the asset registry. Build runs the readers in dependency order: cards first,
 * then the rewards and chests that refer to cards, then the shop, which refers to cards and
 * chests. The id dictionaries are the shared state, since one reader fills them and later ones
 * resolve names through them. Faults stops at the first bad value by throwing, so Register is
 * reached only with checked content. Wording and Label serve the earlier structural check and
 * phrase its faults in the same style.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    /// <summary>
    /// These three dictionaries do double duty: Faults.Entry looks in them for an id used twice,
    /// and later readers resolve references through them. Ordinal comparison makes ids
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, CardProperties> _cardsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChestProperties> _chestsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAP_Pack> _packsByKey = new(StringComparer.Ordinal);

    /// <summary>
    /// Build is the one place that creates an instance, so a caller receives the content only after
    /// it has been read, checked and registered.
    /// </summary>
    private CardContent() { }

    /// <summary>The collection: every card in authored order.</summary>
    public CardHolder CardHolder { get; } = new();

    /// <summary>Every card, in authored order (the same list as the collection's).</summary>
    public IReadOnlyList<CardProperties> Cards => CardHolder.CollectedCards;

    /// <summary>
    /// Holds the same instances as _chestsById, in file order.
    /// </summary>
    public List<ChestProperties> Chests { get; } = new();

    public List<IAP_Pack> Packs { get; } = new();

    /// <summary>The shop's entries, in shop order.</summary>
    public List<ShopItemData> ShopItems { get; } = new();

    /// <summary>Store catalogue entries of the packs, for the purchase service.</summary>
    public List<ProductDefinition> Products { get; } = new();

    /// <summary>Entry n − 2 is the reward shown when the level scene with build index n starts after the previous kingdom was finished.</summary>
    public KingdomReward[] KingdomRewards { get; private set; } = [];

    /// <summary>
    /// Throws on an unknown id instead of returning null, as do the chest and pack lookups below.
    /// </summary>
    public CardProperties Card(string id) =>
        _cardsById.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException("no card '" + id + "'");

    public ChestProperties Chest(string id) =>
        _chestsById.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException("no chest '" + id + "'");

    public IAP_Pack Pack(string key) =>
        _packsByKey.TryGetValue(key, out var p) ? p : throw new KeyNotFoundException("no pack '" + key + "'");

    /// <summary>Loads the four files from <paramref name="contentFolder"/> and registers the assets in the world.</summary>
    public static CardContent Load(World world, string contentFolder) => Load(world.Assets, contentFolder);

    /// <summary>Loads the four files from <paramref name="contentFolder"/> and registers the assets.</summary>
    public static CardContent Load(AssetRegistry assets, string contentFolder) => Build(assets, CardFileSet.Read(contentFolder));

    /// <summary>Builds the cards, chests, packs and shop entries from files already read, checks them, and registers the assets.</summary>
    public static CardContent Build(AssetRegistry assets, CardFileSet files)
    {
        // Keep this order. Bundles in rewards, chests and packs look cards up in _cardsById, and
        // shop items look chests up in _chestsById, so reading a file too early would report valid
        // names as unknown. Register comes last because the readers throw on a fault, and the
        // registry must still be untouched then.
        ArgumentNullException.ThrowIfNull(files);
        var content = new CardContent();
        content.ReadCards(files.Cards, files.PathOf(CardsFile));
        content.ReadKingdomRewards(files.KingdomRewards, files.PathOf(KingdomRewardsFile));
        content.ReadChests(files.Chests, files.PathOf(ChestsFile));
        content.ReadShop(files.Shop, files.PathOf(ShopFile));
        content.Register(assets);
        return content;
    }

    /// <summary>
    /// The prefixes keep the kinds apart: a card and a chest may both have the id "Common", as they
    /// become "cards/Common" and "chests/Common". Ids within one kind were already proved distinct
    /// by Faults.Entry.
    /// </summary>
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

    /// <summary>
    /// A clash lies in the state of the registry and not in a content file, hence
    /// InvalidOperationException here where file faults raise InvalidDataException.
    /// </summary>
    private static void EnsureFree(AssetRegistry assets, string id)
    {
        if (assets.Contains(id))
            throw new InvalidOperationException("card content: the asset id '" + id + "' is already registered");
    }

    // ------------------------------------------------------------------ cards

    /// <summary>content/cards.json as written, checked for its structure only.</summary>
    public static CardCollectionFile ReadCardsFile(string path) => ReadFile<CardCollectionFile>(path);

    /// <summary>One of the card files as written, checked for its structure only, with the card files' wording of faults.</summary>
    public static T ReadFile<T>(string path) where T : class => ContentJson.Read<T>(path, Wording);

    /// <summary>
    /// Builds the cards in file order and adds each to both the dictionary and the collection.
    /// Value rules are checked here; the shape of the JSON was dealt with when the file was read.
    /// </summary>
    private void ReadCards(CardCollectionFile file, string path)
    {
        var f = new Faults(path);
        string list = ContentPath.Member(ContentPath.Root, "cards");
        if (file.Cards.Count == 0) f.Fail(list, "the file", "\"cards\" lists no card");

        for (int index = 0; index < file.Cards.Count; index++)
        {
            var e = file.Cards[index];
            string at = ContentPath.Item(list, index);
            // The returned text, such as "card 0 (Forge_Common_Gold)", opens the problem part of
            // later messages about this card.
            string where = f.Entry("card", index, e.Id, at, _cardsById);

            var card = new CardProperties
            {
                ID = e.Id,
                Title = e.Title,
                Type = e.Type,
                Description = e.Description,
                Rarity = e.Rarity,
                ResourceType = e.ResourceType,
                RequiredCastle = f.AtLeast(e.RequiredCastle, 0, at, where, "requiredCastle"),
                RequiredCastleHeroic = f.AtLeast(e.RequiredCastleHeroic, 0, at, where, "requiredCastleHeroic"),
            };
            if (card.Title.Length == 0) f.Fail(ContentPath.Member(at, "title"), where, "\"title\" is empty");
            if (card.ResourceType is not (ResourceType.Gold or ResourceType.Topaz or ResourceType.Emerald))
                f.Fail(ContentPath.Member(at, "resourceType"), where,
                    "\"resourceType\" must be Gold, Topaz or Emerald (the forge and the three shaft kinds), not " + card.ResourceType);

            // With an empty name the sprite is not assigned, and the card keeps whatever
            // CardProperties starts with.
            if (e.Sprite.Length > 0) card.Sprite = Sprite.Named(e.Sprite);

            // Without a table the card keeps its default one. The table is set before the level
            // further down, because the level is compared with MaxLevel and has to be judged with
            // the card's own table in place.
            if (e.MaxCountOnLevel is { } table)
            {
                f.EntriesAtLeast(table, 1, at, where, "maxCountOnLevel");
                if (table.Count == 0) f.Fail(ContentPath.Member(at, "maxCountOnLevel"), where, "\"maxCountOnLevel\" is empty");
                card.SetMaxCountOnLevel(table);
            }
            if (e.StandardBonus is { } bonus)
            {
                f.EntriesAtLeast(bonus, 1, at, where, "standardBonus");
                // The list is indexed by rarity value, so its length must exceed the value of Epic
                // for that last index to exist. A longer list is accepted.
                if (bonus.Count <= (int)ItemRarity.Epic)
                    f.Fail(ContentPath.Member(at, "standardBonus"), where, "\"standardBonus\" needs an entry for each rarity (Common to Epic), it has " + bonus.Count);
                // The spread copies the entries, so the card does not share the list of the parsed
                // file.
                card.StandardBonus = [.. bonus];
            }

            card.Level = f.AtLeast(e.Level, 1, at, where, "level");
            if (card.Level > card.MaxLevel) f.Fail(ContentPath.Member(at, "level"), where, "\"level\" " + card.Level + " is above the top level " + card.MaxLevel);
            card.Count = f.AtLeast(e.Count, 0, at, where, "count");
            card.Unlocked = e.Unlocked;
            card.Found = e.Found;
            // Taken after rarity, bonus table and level are set, so that the multiplier is
            // computed from this card's final values.
            card.BonusMultiplier = card.LevelBonusMultiplier;

            // Add would throw on a repeated id, but Entry has already refused one with a message
            // that names the place in the file.
            _cardsById.Add(e.Id, card);
            CardHolder.CollectedCards.Add(card);
        }

        // Stored records are matched to cards by "record ID contains card ID": a card whose ID sits
        // inside another card's ID would take that card's progress.
        var cards = CardHolder.CollectedCards;
        // Both orders of a pair are tried, because containment works one way only: "Gold" is
        // inside "Forge_Gold" but not the reverse. The fault is reported at the contained, shorter
        // id. Case matters in the comparison.
        for (int i = 0; i < cards.Count; i++)
        for (int j = 0; j < cards.Count; j++)
        {
            if (i == j) continue;
            if (cards[j].ID.Contains(cards[i].ID, StringComparison.Ordinal))
                f.Fail(ContentPath.Member(ContentPath.Item(list, i), "id"), "card " + i + " (" + cards[i].ID + ")",
                    "its id is part of the id of card " + j + " (" + cards[j].ID + "); saved progress would be matched to the wrong card");
        }
    }

    // ------------------------------------------------------------------ kingdom rewards

    private void ReadKingdomRewards(KingdomRewardListFile file, string path)
    {
        // Needs the cards to be read already, since the bundles are resolved to card instances.
        var f = new Faults(path);
        string list = ContentPath.Member(ContentPath.Root, "kingdomRewards");
        var rewards = new List<KingdomReward>();
        for (int index = 0; index < file.KingdomRewards.Count; index++)
        {
            var e = file.KingdomRewards[index];
            string at = ContentPath.Item(list, index);
            string where = "kingdom reward " + index;
            int kingdom = f.AtLeast(e.FinishedKingdom, 1, at, where, "finishedKingdom");
            // Position and number must agree because the array is later used by position: entry 0
            // must say kingdom 1, and it is the reward shown when the scene with build index 2
            // starts. A gap, a swap or a repeat in the file therefore fails at the first entry out
            // of step.
            if (kingdom != index + 1)
                f.Fail(ContentPath.Member(at, "finishedKingdom"), where,
                    "\"finishedKingdom\" is " + kingdom + " but entry " + index + " is the reward for finishing kingdom " + (index + 1));
            rewards.Add(ReadBundle(f, e.Cards, ContentPath.Member(at, "cards"), where + ", \"cards\"", allowEmpty: false));
        }
        // Assigned only after the whole list has passed. An empty list is allowed and gives an
        // empty array.
        KingdomRewards = [.. rewards];
    }

    // ------------------------------------------------------------------ chests

    private void ReadChests(ChestListFile file, string path)
    {
        // Builds each chest with its bundles; the cards must be read before, and the shop after,
        // as its items refer to these chests.
        var f = new Faults(path);
        string list = ContentPath.Member(ContentPath.Root, "chests");
        for (int index = 0; index < file.Chests.Count; index++)
        {
            var e = file.Chests[index];
            string at = ContentPath.Item(list, index);
            string where = f.Entry("chest", index, e.Id, at, _chestsById);

            int price = f.AtLeast(e.Price, 0, at, where, "price");
            // AtLeast has let 0 through, which suits a free chest; a priced one must cost at least
            // 1.
            if (e.Priced && price <= 0) f.Fail(ContentPath.Member(at, "price"), where, "a priced chest needs a \"price\" above 0");

            // Named by the chest alone, as the key is named in the text.
            if (e.RewardList.Count == 0) f.Fail(null, where, "\"rewardList\" holds no bundle");
            // One KingdomReward per inner list, in file order. Each must hold a card, so
            // allowEmpty is false.
            var bundles = new List<KingdomReward>();
            string rewardList = ContentPath.Member(at, "rewardList");
            for (int b = 0; b < e.RewardList.Count; b++)
                bundles.Add(ReadBundle(f, e.RewardList[b], ContentPath.Item(rewardList, b), where + ", bundle " + b, allowEmpty: false));

            var chest = new ChestProperties
            {
                Title = e.Title,
                Icon = e.Icon.Length > 0 ? Sprite.Named(e.Icon) : null,
                Priced = e.Priced,
                Price = price,
                CardsCount = e.CardsCount,
                UncommonCards = f.AtLeast(e.UncommonCards, 0, at, where, "uncommonCards"),
                EpicCards = f.AtLeast(e.EpicCards, 0, at, where, "epicCards"),
                RewardList = bundles,
            };
            // The id is kept only as the dictionary key and is not copied into the chest, so
            // Register takes it from the dictionary.
            _chestsById.Add(e.Id, chest);
            Chests.Add(chest);
        }
    }

    // ------------------------------------------------------------------ shop

    private static readonly string[] PackItemKeys = ["name", "kind", "pack"];
    /// <summary>
    /// OnlyKeys tests just "pack", "chest" and "offer"; "name" and "kind" stand in these arrays so
    /// that its message can list the full set of keys an author may use.
    /// </summary>
    private static readonly string[] ChestItemKeys = ["name", "kind", "chest"];
    private static readonly string[] FreeChestItemKeys = ["name", "kind", "chest", "offer"];

    private void ReadShop(ShopCatalogueFile file, string path)
    {
        // Packs come first, then items, because an item of kind "pack" is resolved through
        // _packsByKey.
        var f = new Faults(path);

        // A pack has two identities, both unique: "key" is how the content refers to it, while
        // "id" is the store's product identifier. This set covers the second; the dictionary
        // covers the first.
        var productIds = new HashSet<string>(StringComparer.Ordinal);
        string packs = ContentPath.Member(ContentPath.Root, "packs");
        for (int index = 0; index < file.Packs.Count; index++)
        {
            var e = file.Packs[index];
            string at = ContentPath.Item(packs, index);
            string where = f.Entry("pack", index, "key", e.Key, at, _packsByKey.ContainsKey);

            if (e.Id.Length == 0) f.Fail(ContentPath.Member(at, "id"), where, "\"id\" (the store product identifier) is empty");
            if (!productIds.Add(e.Id)) f.Fail(ContentPath.Member(at, "id"), where, "the product identifier '" + e.Id + "' is used by an earlier pack");

            string rewardAt = ContentPath.Member(at, "reward");
            string rewardWhere = where + ", \"reward\"";
            var reward = new IAP_Reward
            {
                Resource = f.AtLeast(e.Reward.Resource, 0, rewardAt, rewardWhere, "resource"),
                ResourceType = e.Reward.ResourceType,
            };
            // A pack may give only a resource, so both a missing and an empty card list are
            // accepted. When it is missing, Cards and Count keep the initial values of IAP_Reward.
            if (e.Reward.Cards is { } rewardCards)
            {
                var cards = ReadBundle(f, rewardCards, ContentPath.Member(rewardAt, "cards"), rewardWhere + ", \"cards\"", allowEmpty: true);
                // The two lists are handed over together, not copied, and belong to the reward
                // from here on, as the temporary bundle is dropped. Entry i of Count is the number
                // for entry i of Cards.
                reward.Cards = cards.RewardCards;
                reward.Count = cards.Count;
            }

            var pack = new IAP_Pack
            {
                Title = e.Title,
                ID = e.Id,
                Price = e.Price,
                Icon = e.Icon.Length > 0 ? Sprite.Named(e.Icon) : null,
                IapReward = reward,
            };
            _packsByKey.Add(e.Key, pack);
            Packs.Add(pack);
            // The catalogue entry is made from the parsed file entry and not from the pack, and it
            // is added in step with Packs, so both lists have the same order.
            Products.Add(CardFileSet.Product(e));
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        string items = ContentPath.Member(ContentPath.Root, "items");
        for (int index = 0; index < file.Items.Count; index++)
        {
            var e = file.Items[index];
            string at = ContentPath.Item(items, index);
            // HashSet.Add answers false for a name it already holds, so this test also records the
            // name. It has to run exactly once per item: a second call would report the item as a
            // duplicate of itself.
            string where = f.Entry("item", index, "name", e.Name, at, name => !names.Add(name));
            var item = new ShopItemData { Name = e.Name };
            switch (e.Kind)
            {
                case "pack":
                {
                    // Checked before the pack is looked up, so a stray "chest" or "offer" is
                    // reported ahead of a missing or unknown pack.
                    f.OnlyKeys(e, PackItemKeys, at, where);
                    string key = f.Needed(e.Pack, at, where, "pack");
                    if (!_packsByKey.TryGetValue(key, out var pack)) f.Fail(ContentPath.Member(at, "pack"), where, "\"pack\" names the unknown pack '" + key + "'");
                    item.Kind = ShopItemKind.Pack;
                    item.Pack = pack;
                    break;
                }
                case "chest":
                {
                    f.OnlyKeys(e, ChestItemKeys, at, where);
                    var chest = ChestOf(f, e, at, where);
                    // Together with the opposite test under "freeChest", this ties the kind to the
                    // chest: a priced chest is sold only through "chest", a free one is offered
                    // only through "freeChest".
                    if (!chest.Priced) f.Fail(ContentPath.Member(at, "chest"), where, "the chest '" + e.Chest + "' is free; a \"chest\" item sells a priced chest (use \"freeChest\")");
                    item.Kind = ShopItemKind.Chest;
                    item.Chest = chest;
                    // The window shows the chest's price; the purchase takes the same amount.
                    item.Price = chest.Price;
                    break;
                }
                case "freeChest":
                {
                    f.OnlyKeys(e, FreeChestItemKeys, at, where);
                    var chest = ChestOf(f, e, at, where);
                    if (chest.Priced) f.Fail(ContentPath.Member(at, "chest"), where, "the chest '" + e.Chest + "' is priced; the free chest must not be");
                    // This throws directly instead of calling Fail, because the compiler treats
                    // offer as assigned afterwards only if the branch visibly ends; DoesNotReturn
                    // informs just the null analysis.
                    if (e.Offer is not { } offer) throw f.Bad(ContentPath.Member(at, "offer"), where, "\"offer\" (the countdown) is missing");
                    string offerAt = ContentPath.Member(at, "offer");
                    string offerWhere = where + ", \"offer\"";
                    item.Kind = ShopItemKind.FreeChest;
                    item.Chest = chest;
                    item.OfferSaveName = offer.SaveName;
                    if (item.OfferSaveName.Length == 0) f.Fail(ContentPath.Member(offerAt, "saveName"), offerWhere, "\"saveName\" is empty");
                    item.OfferInterval = offer.Interval;
                    // Both bounds are exclusive: 3599 passes, while 0 and 3600 fail. Written as a
                    // negated test, it also refuses NaN, for which both comparisons are false.
                    if (!(item.OfferInterval > 0 && item.OfferInterval < MaxFreeChestInterval))
                        f.Fail(ContentPath.Member(offerAt, "interval"), offerWhere,
                            "\"interval\" must be above 0 and below " + MaxFreeChestInterval + " s (the countdown shows minutes and seconds only)");
                    break;
                }
                // Kind is compared exactly, so a different case, such as "Pack", ends here too.
                default:
                    f.Fail(ContentPath.Member(at, "kind"), where, "\"kind\" must be \"pack\", \"chest\" or \"freeChest\", not \"" + e.Kind + "\"");
                    break;
            }
            ShopItems.Add(item);
        }
    }

    /// <summary>
    /// Resolves the item's "chest" to the shared instance and never returns null: a missing key and
    /// an unknown id both throw. Whether the chest is priced is left to the caller.
    /// </summary>
    private ChestProperties ChestOf(Faults f, ShopItemJson e, string at, string where)
    {
        string id = f.Needed(e.Chest, at, where, "chest");
        if (!_chestsById.TryGetValue(id, out var chest)) f.Fail(ContentPath.Member(at, "chest"), where, "\"chest\" names the unknown chest '" + id + "'");
        return chest!;
    }

    // ------------------------------------------------------------------ bundles

    /// <summary>A list of { "card": ID, "count": n } entries as a bundle of shared card instances.</summary>
    private KingdomReward ReadBundle(Faults f, IReadOnlyList<CardCountJson> list, string at, string where, bool allowEmpty)
    {
        // An empty list returns an empty bundle where the caller allows it.
        if (!allowEmpty && list.Count == 0) f.Fail(at, where, "the bundle holds no card");
        var bundle = new KingdomReward();
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            string entryAt = ContentPath.Item(at, i);
            string entryWhere = where + ", entry " + i;
            if (!_cardsById.TryGetValue(entry.Card, out var card))
                f.Fail(ContentPath.Member(entryAt, "card"), entryWhere, "\"card\" names the unknown card '" + entry.Card + "'");
            // RewardCards and Count grow in the same step, so index i in one belongs to index i in
            // the other. A card listed twice stays as two entries and its counts are not added up.
            // The card is not null here, since Fail throws on an unknown name.
            bundle.RewardCards.Add(card!);
            bundle.Count.Add(f.AtLeast(entry.Count, 1, entryAt, entryWhere, "count"));
        }
        return bundle;
    }

    // ------------------------------------------------------------------ faults

    // The card files name a place by its JSON path and by the entry it is in ("card 0 (Forge_Common_Gold)",
    // "chest 1 (Common), bundle 0, entry 2"), as an author finds it in the file.
    private static readonly Dictionary<string, (string noun, string? idKey)> TopLists = new(StringComparer.Ordinal)
    {
        ["cards"] = ("card", "id"),
        ["chests"] = ("chest", "id"),
        ["kingdomRewards"] = ("kingdom reward", null),
        ["packs"] = ("pack", "key"),
        ["items"] = ("item", "name"),
    };

    /// <summary>A structural fault of a card file, in the card files' terms.</summary>
    private static string Wording(ContentFault fault, JsonNode root)
    {
        // Splits the path of the fault into a container, given as the number of leading steps that
        // Label turns into words, and a subject inside it. For cards, 0, title with the key set,
        // the container is 2 steps and the subject is "title". For chests, 1, rewardList, 0, 2
        // without a key, the last two steps are both indices, so the container is 4 steps and the
        // subject is "entry 2".
        var steps = fault.Steps;
        int n = steps.Count;
        string? key = fault.Key;
        int container;
        string subject;
        if (key is not null) (container, subject) = (n - 1, "\"" + key + "\"");
        else if (fault.ExpectsObject) (container, subject) = (n, "");
        else if (n >= 2 && steps[n - 2].IsKey) (container, subject) = (n - 2, "\"" + steps[n - 2].Key + "\" entry " + steps[n - 1].Index);
        else (container, subject) = (Math.Max(0, n - 1), "entry " + (n > 0 ? steps[n - 1].Index : 0));

        // The order of the arms matters. The two key faults go first, then the empty subject,
        // where an object was expected and there is nothing to name; only after that may the
        // subject be used in the text. A fault that carries its text lists the allowed names, and
        // the last arm covers wrong types.
        string problem = fault.Kind switch
        {
            ContentFaultKind.UnknownKey => "unknown property " + subject + " (expected one of " + string.Join(", ", fault.Keys) + ")",
            ContentFaultKind.MissingKey => subject + " is missing",
            _ when subject.Length == 0 => "expected an object, found " + fault.Found,
            _ when fault.Text is not null => subject + " is \"" + fault.Text + "\", expected one of " + string.Join(", ", fault.Names),
            _ => subject + " must be " + fault.Expected + ", found " + fault.Found,
        };
        return fault.Path + ": " + Label(root, steps, container) + ": " + problem;
    }

    /// <summary>
    /// Puts the first count steps into words while following them through the JSON, so that the
    /// entry's id can be read. The steps chests, 1, rewardList, 0, 2 become "chest 1 (Common),
    /// bundle 0, entry 2": the list names are held back, the first index takes its noun from
    /// TopLists, and later indices are appended.
    /// </summary>
    private static string Label(JsonNode root, IReadOnlyList<ContentPathStep> steps, int count)
    {
        string label = "the file";
        string? list = null;
        JsonNode? node = root;
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            var step = steps[i];
            if (step.IsKey)
            {
                // Becomes null once the path leaves the document, for instance at a missing key.
                // The loop still goes on, since the label needs only the steps; just the id in
                // brackets depends on the node.
                node = node is JsonObject o && o.TryGetPropertyValue(step.Key!, out var v) ? v : null;
                bool listed = i + 1 < count && !steps[i + 1].IsKey;
                // Remembers the latest key that is followed by an index, because the wording of
                // that index depends on which list it is in.
                if (listed) list = step.Key;
                if (entries == 0 && !listed) label = "\"" + step.Key + "\"";
                else if (entries > 0 && !(listed && step.Key == "rewardList")) label += ", \"" + step.Key + "\"";
            }
            else
            {
                node = node is JsonArray a && step.Index < a.Count ? a[step.Index] : null;
                if (entries == 0 && list is not null && TopLists.TryGetValue(list, out var top))
                {
                    // The id is added only if it is present and a string, as this runs on files
                    // already found faulty and the id itself may be the fault.
                    label = top.noun + " " + step.Index;
                    if (top.idKey is not null && node is JsonObject entry && entry.TryGetPropertyValue(top.idKey, out var id)
                        && id?.GetValueKind() == JsonValueKind.String)
                        label += " (" + id.GetValue<string>() + ")";
                }
                else if (list == "rewardList" && steps[i - 1].IsKey) label += ", bundle " + step.Index;
                else label += ", entry " + step.Index;
                // From the second index on, TopLists is no longer asked, so an inner list named
                // "cards" gives "entry 1" and not a second "card 1".
                entries++;
            }
        }
        return label;
    }

    /// <summary>Checks of one card file; every failure names the file, the JSON path and the entry.</summary>
    private sealed class Faults(string path)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that it can stand in a throw
        /// expression. The parts are joined as file, JSON path, entry, problem; a null path is left
        /// out with its separator.
        /// </summary>
        public InvalidDataException Bad(string? at, string where, string problem) =>
            new(path + ": " + (at is null ? "" : at + ": ") + where + ": " + problem);

        [DoesNotReturn]
        public void Fail(string? at, string where, string problem) => throw Bad(at, where, problem);

        /// <summary>
        /// Entry <paramref name="index"/> of a list of <paramref name="kind"/>s, whose "id" must be
        /// set and not used by an earlier entry. Returns how later messages name the entry.
        /// </summary>
        public string Entry<T>(string kind, int index, string id, string at, IReadOnlyDictionary<string, T> seen) =>
            Entry(kind, index, "id", id, at, seen.ContainsKey);

        /// <summary>
        /// The same for an entry named by its <paramref name="key"/> (a pack's "key", an item's "name"):
        /// set, and not one <paramref name="usedBefore"/> answers true for.
        /// </summary>
        public string Entry(string kind, int index, string key, string name, string at, Func<string, bool> usedBefore)
        {
            // The empty name is refused first and reported by index alone, since there is no name
            // to put in brackets. After that the entry is called, for example, "pack 2 (gems)",
            // and the duplicate fault already uses this form.
            if (name.Length == 0) Fail(ContentPath.Member(at, key), kind + " " + index, "\"" + key + "\" is empty");
            string where = kind + " " + index + " (" + name + ")";
            if (usedBefore(name)) Fail(ContentPath.Member(at, key), where, "the " + key + " is used by an earlier " + kind);
            return where;
        }

        /// <summary>
        /// The bound is inclusive, and the value is returned unchanged so that the check can sit
        /// inside an object initialiser.
        /// </summary>
        public int AtLeast(int value, int min, string at, string where, string key)
        {
            if (value < min) Fail(ContentPath.Member(at, key), where, "\"" + key + "\" is " + value + ", it must be at least " + min);
            return value;
        }

        public void EntriesAtLeast(IReadOnlyList<int> list, int min, string at, string where, string key)
        {
            // Stops at the first entry below the bound and gives its index in the path. An empty
            // list passes, so callers test the length themselves.
            for (int i = 0; i < list.Count; i++)
                if (list[i] < min)
                    Fail(ContentPath.Item(ContentPath.Member(at, key), i), where, "\"" + key + "\" entry " + i + " is " + list[i] + ", it must be at least " + min);
        }

        /// <summary>
        /// Only null counts as missing. An empty string is returned as it is and then fails in the
        /// caller's lookup as an unknown name, because Entry admits no empty key or id.
        /// </summary>
        public string Needed(string? value, string at, string where, string key) =>
            value ?? throw Bad(ContentPath.Member(at, key), where, "\"" + key + "\" is missing");

        /// <summary>A shop entry holds only the keys of its kind.</summary>
        public void OnlyKeys(ShopItemJson e, string[] allowed, string at, string where)
        {
            // A key counts as present when its value is not null. An item of kind "pack" that also
            // sets "chest" fails here, with the allowed keys of its kind in the message.
            foreach (var (key, present) in new[] { ("pack", e.Pack is not null), ("chest", e.Chest is not null), ("offer", e.Offer is not null) })
                if (present && Array.IndexOf(allowed, key) < 0)
                    Fail(ContentPath.Member(at, key), where, "unknown property \"" + key + "\" (expected one of " + string.Join(", ", allowed) + ")");
        }
    }
}
