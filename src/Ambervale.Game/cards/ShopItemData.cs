using Ambervale.Game.Economy;
using Ambervale.Game.Services;

namespace Ambervale.Game.Cards;

/// <summary>
/// The authored description of one shop entry, in shop order. The scene assembly builds a
/// <see cref="ShopItem"/> for each and hands its fields over with <see cref="ApplyTo(ShopItem)"/>.
/// </summary>
public sealed class ShopItemData
{
    /// <summary>Object name of the entry (the driver presses entries by name).</summary>
    public string Name = "";

    public ShopItemKind Kind;

    /// <summary>The pack of a money item.</summary>
    public IAP_Pack? Pack;

    /// <summary>The chest of a chest item or of the free chest.</summary>
    public ChestProperties? Chest;

    /// <summary>Gems taken when the chest is bought: always the chest's own shown price.</summary>
    public int Price;

    /// <summary>Save store key of the free chest's countdown.</summary>
    public string OfferSaveName = "";

    /// <summary>Length of the free chest's countdown in seconds.</summary>
    public float OfferInterval;

    /// <summary>Copies this entry's authored values into a shop entry component.</summary>
    public void ApplyTo(ShopItem item)
    {
        item._inGameItem = Kind != ShopItemKind.Pack;
        item._claimChest = Kind == ShopItemKind.FreeChest;
        item._iapPack = Kind == ShopItemKind.Pack ? Pack : null;
        item.ChestProperties = Kind == ShopItemKind.Pack ? null : Chest;
        item._price = Kind == ShopItemKind.Chest ? Price : 0;
    }

    /// <summary>Copies the free chest's countdown settings into its countdown component.</summary>
    public void ApplyTo(OfferBehavior offer)
    {
        offer.SaveName = OfferSaveName;
        offer.interval = OfferInterval;
    }
}
