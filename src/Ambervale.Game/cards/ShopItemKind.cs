namespace Ambervale.Game.Cards;

/// <summary>The three kinds of shop entries.</summary>
public enum ShopItemKind : byte
{
    /// <summary>A pack bought with real money through the platform store.</summary>
    Pack = 0,

    /// <summary>A chest bought with gems.</summary>
    Chest = 1,

    /// <summary>The free chest on a countdown.</summary>
    FreeChest = 2,
}
