
using Ambervale.Engine.Assets;
using Ambervale.Engine.UI;
using Ambervale.Game.Economy;

namespace Ambervale.Game.Services;

/// <summary>
/// A pack sold through the platform store: its title, store product identifier, price text,
/// picture and contents. The shop shows it; the purchase itself belongs to <see cref="IAP"/>.
/// Packs are read from the shop content and registered as "packs/&lt;key&gt;".
/// </summary>
public sealed class IAP_Pack : DataAsset
{
    /// <summary>Pack title (the shop shows it in upper case).</summary>
    public string Title = "";

    /// <summary>Store product identifier.</summary>
    public string ID = "";

    /// <summary>Price text as shown.</summary>
    public string Price = "";

    public Sprite? Icon;

    public IAP_Reward _iapReward = new();

    /// <summary>The inventory the pack belongs to.</summary>
    public Inventory? _inventory;

    /// <summary>What the pack contains.</summary>
    public IAP_Reward IapReward { get => _iapReward; set => _iapReward = value; }
}
