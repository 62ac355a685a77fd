using Ambervale.Engine.UI;

namespace Ambervale.Game.Economy;

/// <summary>
/// A building whose levels are bought on a held button (the forge, a mine shaft); the press, the
/// release, the click and the repeat are <see cref="UpgradeHold"/>'s, the same for every such building.
/// </summary>
public interface IHoldToUpgrade
{
    /// <summary>The hold on the upgrade button.</summary>
    UpgradeHold Hold { get; }

    /// <summary>The upgrade button is being held (a refused payment, or a price out of reach, ends it).</summary>
    bool UpgradeHeld { get; set; }

    /// <summary>The upgrade button.</summary>
    Button? UpgradeButton { get; }

    /// <summary>Buys one level, paid first.</summary>
    void BuyLevel();

    /// <summary>The button went down (true) or came up (false).</summary>
    void HoldUpgrade(bool held);

    /// <summary>The button went down: the hold begins and one level is bought at once.</summary>
    void PressUpgrade();

    /// <summary>The button's click: buys one level unless it only ends a press that bought already.</summary>
    void ClickUpgrade();
}
