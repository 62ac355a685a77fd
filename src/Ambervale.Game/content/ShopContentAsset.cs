using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;

namespace Ambervale.Game.Content;

/// <summary>
/// The shop's entries from content/shop.json, in shop order, pointing at the world's own chest and
/// pack assets (the ones the rest of the game shares), registered once per world with the card
/// content for the level scenes' shop.
/// </summary>
public sealed class ShopContentAsset : DataAsset
{
    public List<ShopItemData> Items { get; set; } = new();

    /// <summary>Registers the world's shop entries (built with its card content); once per world.</summary>
    public static ShopContentAsset Register(World world, IEnumerable<ShopItemData> items)
    {
        ArgumentNullException.ThrowIfNull(world);
        var asset = new ShopContentAsset();
        asset.Items.AddRange(items);
        world.Assets.Register(AssetIds.ShopItems, asset);
        return asset;
    }

    /// <summary>The world's shop entries; none before the card content is registered.</summary>
    public static IReadOnlyList<ShopItemData> Of(World world) =>
        world.Assets.TryGet<ShopContentAsset>(AssetIds.ShopItems, out var asset) ? asset.Items : [];
}
