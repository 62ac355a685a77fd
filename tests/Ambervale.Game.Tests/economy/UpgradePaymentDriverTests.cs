using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

/// <summary>The forge's upgrade button in the real game, pressed and held as a player would, and the cards' paid upgrade.</summary>
public sealed class UpgradePaymentDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-upgrades-");
    private ScriptDriver _driver = null!;

    public void Dispose()
    {
        _driver?.Finish();
        _session.Dispose();
    }

    private JsonObject Run(string line) => _session.Execute(line);

    private static int ForgeLevel(JsonObject state) => state["forge"]!["level"]!.GetValue<int>();

    /// <summary>The first kingdom after its tutorial, with exactly <paramref name="gold"/> gold; the state then.</summary>
    private JsonObject StartWith(float gold)
    {
        _driver = _session.NewDriver();
        Run("start");
        Run("debug clear-tutorial");
        float have = Run("state")["gold"]!.GetValue<float>();
        Run(FormattableString.Invariant($"debug gold {gold - have}"));
        Run("frames 90"); // the HUD has counted up to it
        return Run("state");
    }

    [Fact]
    public void Two_presses_one_frame_apart_with_sixty_gold_buy_one_level()
    {
        var before = StartWith(60f);
        Assert.Equal(40f, before["forge"]!["upgradePrice"]!.GetValue<float>());
        float gold = before["gold"]!.GetValue<float>();

        Run("press Forge/upgradeButton");
        _driver.Execute("press Forge/upgradeButton"); // answered either way: the button may still show the balance of the frame before
        var after = Run("state");

        Assert.Equal(2, ForgeLevel(after));
        Assert.Equal(gold - 40f, after["gold"]!.GetValue<float>());
    }

    [Theory]
    // how the button is used → levels bought
    [InlineData("press Forge/upgradeButton", 1)]
    [InlineData("hold Forge/upgradeButton 0.3", 1)]
    public void A_press_or_a_short_hold_buys_exactly_one_level(string command, int levels)
    {
        StartWith(1e9f);
        Run(command);
        Run("frames 30");
        Assert.Equal(1 + levels, ForgeLevel(Run("state")));
    }

    [Fact]
    public void A_one_second_hold_buys_the_press_and_then_a_level_every_fourth_frame_after_the_delay()
    {
        StartWith(1e9f);
        Run("hold Forge/upgradeButton 1");
        int bought = ForgeLevel(Run("state")) - 1;
        // 0.6 s of repeats at most one every fourth frame (about nine), and the press's own level.
        Assert.InRange(bought, 7, 11);
        var forge = _driver.World!.FindFirst<Forge>()!;
        Assert.Equal(bought, forge.boughtLabel!.Count);
        Assert.Equal("+1  ×" + bought, forge.boughtLabel.Text);
    }

    [Fact]
    public void Two_paid_card_upgrades_a_frame_apart_with_gems_for_one_upgrade_the_card_once()
    {
        var card = WindowsFixture.Card("Goldmine_Rare_Gold", ItemRarity.Rare, 2, 2, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: 15f);
        var w = f.Windows;
        w.UpdateCardInfoPopup(card);
        Assert.True(w.upgradeButtons[(int)UpgradeButtons.UpgradeWithHard]!.Object.ActiveSelf);

        w.UpgradeWithHard(w._upgradeCard); // 3 missing copies × 3 = 9 gems
        f.Step();
        Assert.Equal((3, 0, 6f), (card.Level, card.Count, f.Gems));
        w.UpgradeWithHard(w._upgradeCard); // the next frame's press: 10 copies × 3 = 30 gems, not there
        f.Step();

        Assert.Equal((3, 0, 6f), (card.Level, card.Count, f.Gems));
        Assert.True(w._bankPanel!.ActiveSelf);
    }
}
