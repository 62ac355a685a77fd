using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

/// <summary>
/// Every paid upgrade pays first and raises the level only when the payment went through, decided
/// with the inventory's balance (not the buttons' state of the frame before); and the upgrade
/// buttons' hold buys one level at the press and repeats only after a short hold.
/// </summary>
public class UpgradePaymentTests
{
    /// <summary>One building with an upgrade button: its level, its price and its parts, whichever it is.</summary>
    private sealed class Building
    {
        public required MineShaftFixture F;
        public required Func<int> Level;
        public required Func<float> Price;
        public required Button Button;
        public required UpgradeHold Hold;
        public required UpgradeBoughtLabel Badge;
        public required Action Press, Release, Click;
    }

    private static Building Make(string kind)
    {
        if (kind == "forge")
        {
            var values = new BuildingsContent.ForgeEntry { goldAmount = 2, basePrice = 40, speed = 0.5f, card = "none", collectionFlag = true };
            var f = new MineShaftFixture().WithForge(values).Start();
            var forge = f.Forge!;
            return new Building
            {
                F = f, Level = () => forge._level, Price = () => forge._upgradePrice, Button = forge.upgradeButton!, Hold = forge.Hold,
                Badge = forge.boughtLabel!, Press = forge.PressUpgrade, Release = () => forge.ForgeHoldUpgrade(false), Click = forge.ClickUpgrade,
            };
        }
        var shaftValues = new BuildingsContent.ShaftEntry { orderNumber = 1, amount = 5, price = 25, speed = 0.2f, card = "none" };
        var g = new MineShaftFixture().WithShaft(MineShaftFixture.Entry("GoldShaft", ResourceType.Gold, new(1, 9), new(3, 9)), shaftValues).Start();
        var shaft = g.Shafts[0];
        MineShaftFixture.Break(shaft);
        g.Seconds(0.7f);
        shaft.ActivateShaft(false);
        g.Frames(1);
        return new Building
        {
            F = g, Level = () => shaft._level, Price = () => shaft._upgradePrice, Button = shaft.upgradeButton!, Hold = shaft.Hold,
            Badge = shaft.boughtLabel!, Press = shaft.PressUpgrade, Release = () => shaft.ShaftHoldUpgrade(false), Click = shaft.ClickUpgrade,
        };
    }

    public static TheoryData<string> Buildings => new() { "forge", "shaft" };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void Two_presses_a_frame_apart_with_gold_for_one_level_buy_one(string kind)
    {
        var b = Make(kind);
        float price = b.Price();
        b.F.Gold(price * 1.5f);
        b.F.Seconds(1.5f); // the HUD has counted up to the balance
        float gold = b.F.Inventory.Gold;

        Assert.True(b.Button.SimulateClick());
        b.F.Frames(1);
        // A second press in the next frame, as a button still showing the balance of the frame before
        // lets through (what it calls: press, release, click) …
        b.Press();
        b.Release();
        b.Click();
        b.F.Frames(1);

        // … is refused by the payment: one level, paid once.
        Assert.Equal(2, b.Level());
        Assert.Equal(gold - price, b.F.Inventory.Gold, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Buildings))]
    public void No_one_gets_a_level_without_paying_for_it(string kind)
    {
        var b = Make(kind);
        b.F.Frames(2);
        Assert.Equal(0f, b.F.Inventory.Gold);
        b.Press();
        b.Release();
        b.Click();
        b.Click(); // a click of its own (a key), refused all the same
        Assert.Equal(1, b.Level());
        Assert.Equal(0f, b.F.Inventory.Gold);
    }

    /// <summary>Counts the physics steps of each frame, so a test can tell which frames a repeat could buy in.</summary>
    private sealed class StepCounter : Component
    {
        public int Steps { get; set; }

        protected override void OnPhysicsStep() => Steps++;
    }

    [Theory]
    [MemberData(nameof(Buildings))]
    public void A_press_buys_one_level_at_once_and_a_hold_repeats_only_after_a_short_delay_at_the_rules_rhythm(string kind)
    {
        var b = Make(kind);
        b.F.Gold(1e12f);
        b.F.Frames(2);
        var steps = b.F.World.CreateObject("Steps").AddComponent<StepCounter>();
        b.F.Frames(1);
        var clock = b.F.World.Clock;

        double pressedAt = clock.RealTimeExact;
        b.Press();
        Assert.Equal(2, b.Level());
        Assert.Equal("+1", b.Badge.Text);

        // Held for one second: every frame's level change is one the rules allow.
        int level = b.Level(), expected = 2;
        while (clock.RealTimeExact - pressedAt < 1.0 - 1e-6)
        {
            int stepsBefore = steps.Steps;
            b.F.Frames(1);
            bool due = clock.RealTimeExact - pressedAt >= UpgradeHold.RepeatDelay - 1e-6 && clock.FrameCount % 4 == 0 && steps.Steps > stepsBefore;
            if (due) expected++;
            Assert.True(b.Level() == expected, "frame " + clock.FrameCount + " after " + (clock.RealTimeExact - pressedAt) + " s: level " + b.Level() + ", expected " + expected);
            if (b.Level() != level) Assert.Equal("+1  ×" + (b.Level() - 1), b.Badge.Text);
            level = b.Level();
        }
        Assert.InRange(level - 1, 6, 11); // the press, then about every fourth frame of the last 0.6 s

        // Letting go ends it: the click that follows buys nothing more, and the badge fades.
        b.Release();
        b.Click();
        b.F.Seconds(UpgradeBoughtLabel.ShowSeconds + 0.1f);
        Assert.Equal(level, b.Level());
        Assert.Equal("", b.Badge.Text);
    }

    [Theory]
    [MemberData(nameof(Buildings))]
    public void A_tap_buys_one_level_and_a_click_without_a_press_buys_one(string kind)
    {
        var b = Make(kind);
        b.F.Gold(1e6f);
        b.F.Frames(2);

        // A tap shorter than the delay: the press's level only.
        b.Press();
        b.F.Frames(20);
        b.Release();
        b.Click();
        b.F.Frames(30);
        Assert.Equal(2, b.Level());

        // A click with no press of its own (a key): one level, and the badge counts from one again.
        b.Click();
        Assert.Equal(3, b.Level());
        Assert.Equal("+1", b.Badge.Text);

        // The scripted tap (press, release and click at once): one level.
        Assert.True(b.Button.SimulateClick());
        b.F.Frames(1);
        Assert.Equal(4, b.Level());
    }
}
