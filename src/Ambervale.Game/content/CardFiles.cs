/*
 * Gives the shop's and the collection's JSON files their shape in memory: cards, kingdom rewards,
 * chests and the store catalogue. CardFileSet.Read loads one root record per file, and
 * System.Text.Json fills it by the names in the JsonPropertyName attributes, so those names are
 * the file format. A `required` member makes an absent key a reading error, which
 * ContentFault.Find reports as missing; other members may be left out. System.Text.Json does not
 * enforce Range, MinLength, AllowedValues or the schema additions, so a record that was read may
 * still break them. Shop entries refer to packs and chests by text, not by object.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Ambervale.Engine.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>content/cards.json as written.</summary>
[Description("The card collection in authored order.")]
public sealed class CardCollectionFile
{
    [JsonPropertyName("cards"), MinLength(1)]
    public required IReadOnlyList<CardJson> Cards { get; init; }
}

public sealed class CardJson
{
    /// <summary>
    /// The substring rule spans the whole list, so no attribute here can express it.
    /// "Axe_Common_Gold" and "BigAxe_Common_Gold" would clash, because the first is contained in
    /// the second.
    /// </summary>
    [JsonPropertyName("id"), Description("The card's ID (\"Title_Rarity_Resource\"); no ID may be part of another."), MinLength(1)]
    public required string Id { get; init; }

    [JsonPropertyName("title"), MinLength(1)]
    public required string Title { get; init; }

    [JsonPropertyName("type")]
    public string Type { get; init; } = "";

    [JsonPropertyName("description")]
    public string Description { get; init; } = "";

    [JsonPropertyName("rarity")]
    public required ItemRarity Rarity { get; init; }

    /// <summary>
    /// Narrower than the property's type: any ResourceType name converts, while the attribute
    /// admits just these three for a card.
    /// </summary>
    [JsonPropertyName("resourceType"), Description("The forge and the three shaft kinds."), AllowedValues("Gold", "Topaz", "Emerald")]
    public required ResourceType ResourceType { get; init; }

    [JsonPropertyName("requiredCastle"), Description("The kingdom from which the card can be found."), Range(0, int.MaxValue)]
    public required int RequiredCastle { get; init; }

    /// <summary>
    /// Required next to requiredCastle, with no fallback from one to the other, so a new card must
    /// state both even when they are equal.
    /// </summary>
    [JsonPropertyName("requiredCastleHeroic"), Description("The same in the heroic build."), Range(0, int.MaxValue)]
    public required int RequiredCastleHeroic { get; init; }

    [JsonPropertyName("sprite"), Description("The card's picture.")]
    public string Sprite { get; init; } = "";

    /// <summary>
    /// The initialiser supplies 1 because int's own default of 0 would lie below the declared
    /// minimum. The upper limit depends on the card's level table, so Range leaves it open.
    /// </summary>
    [JsonPropertyName("level"), Description("The starting level, up to the top level of the card's table."), Range(1, int.MaxValue)]
    public int Level { get; init; } = 1;

    [JsonPropertyName("count"), Description("The starting copies."), Range(0, int.MaxValue)]
    public int Count { get; init; }

    [JsonPropertyName("unlocked")]
    public bool Unlocked { get; init; }

    [JsonPropertyName("found")]
    public bool Found { get; init; }

    /// <summary>
    /// Null means the card has no table of its own, which differs from an empty list, ruled out by
    /// MinLength. MinLength looks at the list as a whole; the schema addition carries the rule for
    /// each entry, that it be at least 1.
    /// </summary>
    [JsonPropertyName("maxCountOnLevel"), Description("Copies needed per level, instead of the usual table."), MinLength(1),
     SchemaAddition("""{ "items": { "minimum": 1 } }""")]
    public IReadOnlyList<int>? MaxCountOnLevel { get; init; }

    /// <summary>
    /// Indexed by rarity from Common to Epic, hence at least four entries. Null selects the usual
    /// table, and the schema addition sets the minimum of 1 for each factor.
    /// </summary>
    [JsonPropertyName("standardBonus"), Description("Base factor per rarity (Common to Epic), instead of the usual table."), MinLength(4),
     SchemaAddition("""{ "items": { "minimum": 1 } }""")]
    public IReadOnlyList<int>? StandardBonus { get; init; }
}

/// <summary>content/kingdom_rewards.json as written.</summary>
[Description("The reward for finishing each kingdom, in kingdom order.")]
public sealed class KingdomRewardListFile
{
    [JsonPropertyName("kingdomRewards")]
    public required IReadOnlyList<KingdomRewardJson> KingdomRewards { get; init; }
}

public sealed class KingdomRewardJson
{
    /// <summary>
    /// Repeats the entry's position, counted from 0: entry 0 holds 1 and entry 4 holds 5. Inserting
    /// or removing an entry therefore means renumbering those after it.
    /// </summary>
    [JsonPropertyName("finishedKingdom"), Description("Entry n is the reward for finishing kingdom n + 1."), Range(1, int.MaxValue)]
    public required int FinishedKingdom { get; init; }

    [JsonPropertyName("cards"), MinLength(1)]
    public required IReadOnlyList<CardCountJson> Cards { get; init; }
}

/// <summary>content/chests.json as written.</summary>
[Description("The chests of the shop, the free chest and the chest drops.")]
public sealed class ChestListFile
{
    [JsonPropertyName("chests")]
    public required IReadOnlyList<ChestJson> Chests { get; init; }
}

public sealed class ChestJson
{
    [JsonPropertyName("id"), MinLength(1)]
    public required string Id { get; init; }

    [JsonPropertyName("title")]
    public required string Title { get; init; }

    [JsonPropertyName("icon")]
    public string Icon { get; init; } = "";

    [JsonPropertyName("priced"), Description("Sold for gems; a free chest is not.")]
    public required bool Priced { get; init; }

    /// <summary>
    /// Range admits 0 because a free chest has no price. That a priced chest needs more than 0
    /// depends on Priced as well, which an attribute on one property cannot state.
    /// </summary>
    [JsonPropertyName("price"), Description("Gems; above 0 for a priced chest."), Range(0, int.MaxValue)]
    public required int Price { get; init; }

    /// <summary>
    /// Display text, not computed from RewardList; when the bundles change, this has to be changed
    /// by hand to match.
    /// </summary>
    [JsonPropertyName("cardsCount"), Description("The copies the window advertises (\"x5\").")]
    public required string CardsCount { get; init; }

    [JsonPropertyName("uncommonCards"), Range(0, int.MaxValue)]
    public int UncommonCards { get; init; }

    [JsonPropertyName("epicCards"), Range(0, int.MaxValue)]
    public int EpicCards { get; init; }

    /// <summary>
    /// Two levels of list: the outer holds the alternatives, the inner what one of them gives.
    /// MinLength keeps the outer from being empty and the schema addition does the same for each
    /// bundle, so a pick has something to choose and something to give.
    /// </summary>
    [JsonPropertyName("rewardList"), Description("The bundles a chest hands out, one picked at random; each a list of { \"card\", \"count\" }."), MinLength(1),
     SchemaAddition("""{ "items": { "minItems": 1 } }""")]
    public required IReadOnlyList<IReadOnlyList<CardCountJson>> RewardList { get; init; }
}

/// <summary>content/shop.json as written.</summary>
[Description("The store packs and the shop's entries in shop order.")]
public sealed class ShopCatalogueFile
{
    [JsonPropertyName("packs")]
    public required IReadOnlyList<PackJson> Packs { get; init; }

    [JsonPropertyName("items")]
    public required IReadOnlyList<ShopItemJson> Items { get; init; }
}

public sealed class PackJson
{
    /// <summary>
    /// Links shop entries to the pack through ShopItemJson.Pack. It is separate from Id, which
    /// CardFileSet.Product passes to the store, so either can change without the other.
    /// </summary>
    [JsonPropertyName("key"), Description("The pack's name for shop entries."), MinLength(1)]
    public required string Key { get; init; }

    [JsonPropertyName("id"), Description("The store product identifier."), MinLength(1)]
    public required string Id { get; init; }

    [JsonPropertyName("productType")]
    public required ProductType ProductType { get; init; }

    [JsonPropertyName("title")]
    public required string Title { get; init; }

    /// <summary>
    /// Kept as text and handed unchanged to the store's ProductDefinition; it is not a number to
    /// calculate with.
    /// </summary>
    [JsonPropertyName("price"), Description("The price as the store shows it (\"$0.99\").")]
    public required string Price { get; init; }

    [JsonPropertyName("icon")]
    public string Icon { get; init; } = "";

    [JsonPropertyName("reward")]
    public required PackRewardJson Reward { get; init; }
}

public sealed class PackRewardJson
{
    /// <summary>
    /// May be 0, for a pack that gives cards alone; resourceType must still be written then.
    /// </summary>
    [JsonPropertyName("resource"), Description("Amount of currency in the pack."), Range(0, int.MaxValue)]
    public required int Resource { get; init; }

    [JsonPropertyName("resourceType")]
    public required ResourceType ResourceType { get; init; }

    /// <summary>
    /// Null when the pack gives no cards, so code that walks the list has to check first.
    /// </summary>
    [JsonPropertyName("cards")]
    public IReadOnlyList<CardCountJson>? Cards { get; init; }
}

/// <summary>A shop entry: a "pack" names a pack, a "chest" a priced chest, the "freeChest" a free chest and its countdown.</summary>
[SchemaAddition("""
    {
      "allOf": [
        { "if": { "properties": { "kind": { "const": "pack" } } }, "then": { "required": ["pack"], "properties": { "chest": false, "offer": false } } },
        { "if": { "properties": { "kind": { "const": "chest" } } }, "then": { "required": ["chest"], "properties": { "pack": false, "offer": false } } },
        { "if": { "properties": { "kind": { "const": "freeChest" } } }, "then": { "required": ["chest", "offer"], "properties": { "pack": false } } }
      ]
    }
    """)]
public sealed class ShopItemJson
{
    [JsonPropertyName("name"), Description("The entry's object name (the driver presses entries by name)."), MinLength(1)]
    public required string Name { get; init; }

    /// <summary>
    /// A plain string rather than an enumeration, so reading accepts any text. The value decides
    /// which of Pack, Chest and Offer belong to the entry: "pack" takes Pack alone, "chest" takes
    /// Chest alone, and "freeChest" takes Chest and Offer.
    /// </summary>
    [JsonPropertyName("kind"), AllowedValues("pack", "chest", "freeChest")]
    public required string Kind { get; init; }

    [JsonPropertyName("pack"), Description("A pack's key (\"pack\" entries).")]
    public string? Pack { get; init; }

    /// <summary>
    /// Matches a ChestJson.Id. Nullable because "pack" entries must leave it out; the type itself
    /// does not tie it to Kind.
    /// </summary>
    [JsonPropertyName("chest"), Description("A chest's ID (\"chest\" and \"freeChest\" entries).")]
    public string? Chest { get; init; }

    [JsonPropertyName("offer"), Description("The free chest's countdown.")]
    public OfferJson? Offer { get; init; }
}

public sealed class OfferJson
{
    [JsonPropertyName("saveName"), Description("The key the countdown is saved under."), MinLength(1)]
    public required string SaveName { get; init; }

    /// <summary>
    /// Both ends are excluded: 0 would be no countdown, and 3600 would need an hours place. 3599
    /// still fits, as 59:59.
    /// </summary>
    [JsonPropertyName("interval"), Description("Seconds; under an hour (the countdown shows minutes and seconds only)."),
     Range(0d, 3600d, MinimumIsExclusive = true, MaximumIsExclusive = true)]
    public required float Interval { get; init; }
}
