using Ambervale.Engine.Services;

namespace Ambervale.Game.Content;

/// <summary>
/// The four card files of a content folder as written (cards, kingdom rewards, chests, shop), read
/// once at start; the card content is built from them for each world (<see cref="CardContent.Build"/>),
/// which checks their values.
/// </summary>
public sealed class CardFileSet
{
    public required string Folder { get; init; }
    public required CardCollectionFile Cards { get; init; }
    public required KingdomRewardListFile KingdomRewards { get; init; }
    public required ChestListFile Chests { get; init; }
    public required ShopCatalogueFile Shop { get; init; }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Reads the files of <paramref name="folder"/>; <paramref name="cards"/> is content/cards.json when it was read already.</summary>
    public static CardFileSet Read(string folder, CardCollectionFile? cards = null) => new()
    {
        Folder = folder,
        Cards = cards ?? CardContent.ReadCardsFile(Path.Combine(folder, CardContent.CardsFile)),
        KingdomRewards = CardContent.ReadFile<KingdomRewardListFile>(Path.Combine(folder, CardContent.KingdomRewardsFile)),
        Chests = CardContent.ReadFile<ChestListFile>(Path.Combine(folder, CardContent.ChestsFile)),
        Shop = CardContent.ReadFile<ShopCatalogueFile>(Path.Combine(folder, CardContent.ShopFile)),
    };

    /// <summary>The store's catalogue entry of a pack.</summary>
    public static ProductDefinition Product(PackJson pack) => new(pack.Id, pack.ProductType, pack.Price, pack.Title);

    /// <summary>The store's catalogue: one entry per pack, in shop order.</summary>
    public List<ProductDefinition> Products()
    {
        var list = new List<ProductDefinition>(Shop.Packs.Count);
        foreach (var pack in Shop.Packs) list.Add(Product(pack));
        return list;
    }
}
