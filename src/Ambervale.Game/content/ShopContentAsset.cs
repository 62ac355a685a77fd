
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;

namespace Ambervale.Game.Content;

/// <summary>
/// The shop's entries from content/shop.json, in shop order, pointing at the world's own chest and
/// pack assets (the ones the rest of the game shares), registered once per world for the level
/// scenes' shop.
/// </summary>
public sealed class ShopContentAsset : DataAsset
{

    public List<ShopItemData> Items { get; set; } = new();

    /// <summary>
    /// The registered entries; read and registered on the first call. The file is read into a
    /// scratch registry (the world's card content is already registered) and every chest and pack is
    /// then swapped for the world's asset of the same id.
    /// </summary>
    public static ShopContentAsset For(World world, string contentFolder)
    {
        if (world.Assets.TryGet<ShopContentAsset>(AssetIds.ShopItems, out var existing)) return existing;
        var scratch = CardContent.Load(new AssetRegistry(), contentFolder);
        var asset = new ShopContentAsset();
        foreach (var item in scratch.ShopItems)
        {
            asset.Items.Add(new ShopItemData
            {
                Name = item.Name,
                Kind = item.Kind,
                Pack = Shared(world, item.Pack),
                Chest = Shared(world, item.Chest),
                Price = item.Price,
                OfferSaveName = item.OfferSaveName,
                OfferInterval = item.OfferInterval,
            });
        }
        world.Assets.Register(AssetIds.ShopItems, asset);
        return asset;
    }

    private static T? Shared<T>(World world, T? scratch) where T : DataAsset =>
        scratch is null ? null
        : world.Assets.TryGet<T>(scratch.Id, out var shared) ? shared
        : throw new InvalidOperationException("shop content: '" + scratch.Id + "' is not registered in the game's assets");
}
