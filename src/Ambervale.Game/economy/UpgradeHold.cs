using Ambervale.Engine.Timing;
using Ambervale.Game.UI;

namespace Ambervale.Game.Economy;

/// <summary>
/// Hold to upgrade on a building's button. A press buys one level at once; holding on repeats only
/// after <see cref="RepeatDelay"/> (like a key's auto-repeat), then at the rules' rhythm (a physics
/// step of every fourth frame). The click that ends a press buys nothing more (the press did), while
/// a click that comes without a press of its own (a keyboard, a scripted tap) buys its one level.
/// It counts the levels bought since the press, for the "+1" badge.
/// </summary>
public sealed class UpgradeHold
{
    /// <summary>Real seconds between the press and the first repeat.</summary>
    public const float RepeatDelay = 0.4f;

    private double _pressedAt = double.NaN;
    private bool _pressBought;
    private long _releasedFrame = -1;
    private bool _releaseEndedABuyingPress;

    /// <summary>Levels bought since the last press (or click).</summary>
    public int BoughtInHold { get; private set; }

    /// <summary>True while the button is held.</summary>
    public bool Held => !double.IsNaN(_pressedAt);

    /// <summary>The button went down at <paramref name="now"/> (real seconds): a new hold begins.</summary>
    public void Press(double now)
    {
        _pressedAt = now;
        _pressBought = false;
        BoughtInHold = 0;
    }

    /// <summary>The press bought its level (or tried to: a refused one is not tried again by its click).</summary>
    public void PressBought() => _pressBought = true;

    /// <summary>The button came up in frame <paramref name="frame"/>.</summary>
    public void Release(long frame)
    {
        _releaseEndedABuyingPress = Held && _pressBought;
        _releasedFrame = frame;
        _pressedAt = double.NaN;
        _pressBought = false;
    }

    /// <summary>
    /// A click in frame <paramref name="frame"/>: true when it should buy a level, false when it only
    /// ends a press that bought already (a button reports its click right after its release).
    /// </summary>
    public bool ClickBuys(long frame)
    {
        bool endsPress = _releaseEndedABuyingPress && frame == _releasedFrame;
        _releaseEndedABuyingPress = false;
        if (!endsPress && !Held) BoughtInHold = 0;
        return !endsPress;
    }

    /// <summary>True when a held button may repeat now: the delay has passed since the press.</summary>
    public bool RepeatDue(double now) => Held && now - _pressedAt >= RepeatDelay - 1e-6;

    /// <summary>One level was bought (by the press, a repeat or a click).</summary>
    public void Bought() => BoughtInHold++;

    /// <summary>A level was bought: counted, and shown on <paramref name="badge"/> with the count of the hold.</summary>
    public void Bought(UpgradeBoughtLabel? badge)
    {
        Bought();
        badge?.Show(BoughtInHold);
    }

    // ---------------------------------------------------------------- a building's button

    /// <summary>
    /// <paramref name="building"/>'s button went down (true) or came up (false), on <paramref name="clock"/>:
    /// the hold, whose repeat starts after <see cref="RepeatDelay"/>.
    /// </summary>
    public static void Follow(IHoldToUpgrade building, bool held, GameClock clock)
    {
        building.UpgradeHeld = held;
        if (held) building.Hold.Press(clock.RealTimeExact);
        else building.Hold.Release(clock.FrameCount);
    }

    /// <summary>The button went down: the hold begins and one level is bought at once.</summary>
    public static void PressAndBuy(IHoldToUpgrade building)
    {
        building.HoldUpgrade(true);
        building.Hold.PressBought();
        building.BuyLevel();
    }

    /// <summary>The button's click: buys one level unless it only ends a press that bought already.</summary>
    public static void ClickAndBuy(IHoldToUpgrade building, GameClock clock)
    {
        if (building.Hold.ClickBuys(clock.FrameCount)) building.BuyLevel();
    }

    /// <summary>
    /// A rules step: a held, usable button buys one more level on every fourth frame once the delay
    /// since the press has passed.
    /// </summary>
    public static void Repeat(IHoldToUpgrade building, GameClock clock)
    {
        var button = building.UpgradeButton;
        if (building.UpgradeHeld && button is not null && button.Interactable && clock.FrameCount % 4 == 0 &&
            building.Hold.RepeatDue(clock.RealTimeExact))
            building.BuyLevel();
    }
}
