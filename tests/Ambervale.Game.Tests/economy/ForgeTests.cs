/*
 * Checks the forge's levels, prices, batches and timing on a small fixture world. ForgeAt builds a
 * started forge from chosen values and hands back the fixture too, through which a test adds gold,
 * steps time and reads the inventory. The forge pays only while it is working and has a card, and
 * ForgeAt gives it none, so tests that expect gold set forgeCard themselves. An upgrade takes the
 * present price, then raises the price and the batch, and starts the cycle again.
 */
using Ambervale.Game.Content;
using Ambervale.Game.Economy;

namespace Ambervale.Game.Tests.Economy;

public class ForgeTests
{
    private static (MineShaftFixture f, Forge forge) ForgeAt(int savedLevel = 1, float batch = 5f, float basePrice = 100f, float speed = 0.5f, bool working = true)
    {
        var values = new BuildingsContent.ForgeEntry { goldAmount = batch, basePrice = basePrice, speed = speed, card = "none", collectionFlag = working };
        var f = new MineShaftFixture().WithForge(values, savedLevel).Start();
        return (f, f.Forge!);
    }

    /// <summary>
    /// Each level adds 3 to the batch and multiplies the price by 1.43: 5, 8, 11 and 100, 143,
    /// 204.49.
    /// </summary>
    [Fact]
    public void A_saved_level_three_is_rebuilt_step_by_step_and_matches_two_bought_levels()
    {
        var (f, restored) = ForgeAt(savedLevel: 3);
        Assert.Equal(11f, restored.goldAmount);
        Assert.Equal(100f * 1.43f * 1.43f, restored._upgradePrice, 1e-3f);
        Assert.Equal(204.49f, restored._upgradePrice, 0.01f);
        Assert.Equal(11f, restored.rewardFromForge);

        var (g, bought) = ForgeAt();
        g.Gold(1000f);
        g.Frames(1);
        bought.ForgeUpgrade(1);
        bought.ForgeUpgrade(1);
        Assert.Equal((3, 11f), (bought._level, bought.goldAmount));
        // Compared without a tolerance: the replay of a saved level has to do the same
        // multiplications in the same order as buying does, or the floats could differ.
        Assert.Equal(restored._upgradePrice, bought._upgradePrice);
        // Each upgrade costs the price before its raise, so two of them take 100 and 143, not 143
        // and 204.49.
        Assert.Equal(1000f - 100f - 143f, g.Inventory.Gold, 0.01f);
        Assert.Equal(3, g.Data.levelSave.mainInfo.forgeLevel);
        Assert.Equal(2, g.Haptics.Played);
        Assert.Equal(0, f.Haptics.Played); // the replay at start does not vibrate
    }

    /// <summary>
    /// The card counts only when both unlocked and found: 11 × 4 × 2 = 88 with everything, 11 × 2 =
    /// 22 when the card is not found, and 11 when neither factor applies.
    /// </summary>
    [Theory]
    // unlocked, found, card multiplier, booster → one batch of 11
    [InlineData(true, true, 4, true, 88f)]
    [InlineData(true, true, 4, false, 44f)]
    [InlineData(true, false, 4, true, 22f)]
    [InlineData(false, true, 4, false, 11f)]
    public void A_batch_is_multiplied_by_an_unlocked_and_found_card_and_by_the_booster(bool unlocked, bool found, int multiplier, bool booster, float paid)
    {
        var (f, forge) = ForgeAt(savedLevel: 3);
        var card = MineShaftFixture.Card("Forge_Common_Gold");
        card.BonusMultiplier = multiplier;
        card.Unlocked = unlocked;
        card.Found = found;
        forge.forgeCard = card;
        // The multiplier is written after the booster's first frame, and the batch is paid with no
        // frame in between, so the booster's own update cannot change the value first.
        if (booster)
        {
            var b = f.World.CreateObject("DoubleIncome").AddComponent<DoubleIncome>();
            f.Frames(1);
            b.doubleMultiplier = 2;
        }
        float before = f.Inventory.Gold;

        forge.ForgeAutomation();

        Assert.Equal(paid, forge.rewardFromForge);
        Assert.Equal(before + paid, f.Inventory.Gold);
        Assert.Equal(0f, forge._radialBar!.FillAmount);
    }

    /// <summary>
    /// The fill is the number of levels into the block divided by ten: 25 gives 0.5 and 11 gives
    /// 0.1. The block ends differ: 10 reads as full, 20 as empty.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(10, 1f)]
    [InlineData(11, 0.1f)]
    [InlineData(20, 0f)]
    [InlineData(25, 0.5f)]
    public void The_ten_level_bar_shows_progress_through_the_current_block_of_ten(int level, float fill)
    {
        Assert.Equal(fill, Forge.ProgressFill(level), 1e-5f);
        var (f, forge) = ForgeAt(savedLevel: level);
        // A new forge (level 1) starts with an empty bar: only an upgrade or a replay draws it.
        Assert.Equal(level == 1 ? 0f : fill, forge._progressFill!.FillAmount, 1e-5f);
        Assert.Equal(level, forge._level);
    }

    [Fact]
    public void The_forge_pays_a_batch_every_cycle_and_an_upgrade_restarts_the_cycle()
    {
        // A speed of 0.5 makes a cycle of 2 seconds, so 2.05 seconds pay exactly one batch.
        var (f, forge) = ForgeAt(speed: 0.5f);
        forge.forgeCard = MineShaftFixture.Card("Forge_Common_Gold");
        f.Seconds(2.05f);
        Assert.Equal(5f, f.Inventory.Gold);
        Assert.Equal("5", forge._amountTMP!.Text);

        f.Gold(200f);
        f.Seconds(1f);
        // The upgrade comes about 1 second into a cycle. Had the cycle run on, the 1.5 seconds
        // below would complete it and pay; restarted, it pays 8 only after 2 seconds, within the
        // further 0.6.
        forge.ForgeUpgrade(1);
        Assert.Equal(0f, forge._radialBar!.FillAmount);
        f.Seconds(1.5f);
        Assert.Equal(205f - 100f, f.Inventory.Gold);
        f.Seconds(0.6f);
        Assert.Equal(205f - 100f + 8f, f.Inventory.Gold);
    }

    [Fact]
    public void Without_a_card_the_bar_fills_but_never_pays_and_an_idle_forge_hides_its_panels()
    {
        var (f, forge) = ForgeAt();
        // More than two cycles pass, yet the bar stays full and no gold comes, as there is no
        // card.
        f.Seconds(5f);
        Assert.Equal(1f, forge._radialBar!.FillAmount);
        Assert.Equal(0f, f.Inventory.Gold);

        var (g, idle) = ForgeAt(working: false);
        idle.forgeCard = MineShaftFixture.Card("Forge_Common_Gold");
        g.Seconds(5f);
        Assert.Equal(0f, g.Inventory.Gold);
        Assert.False(idle._radialBar!.Transform.Parent!.Object.ActiveSelf);
        Assert.False(idle._amountTMP!.Transform.Parent!.Object.ActiveSelf);

        // The flag makes the forge work and the call shows its panels again; one 2 second cycle
        // later the first batch of 5 arrives.
        idle.ForgeCollectionFlag = true;
        idle.EnableForgeVisualization();
        g.Seconds(2.05f);
        Assert.True(idle._radialBar.Transform.Parent!.Object.ActiveSelf);
        Assert.Equal(5f, g.Inventory.Gold);
    }

    [Fact]
    public void Holding_the_upgrade_button_buys_on_every_fourth_frame_until_the_shown_gold_runs_short()
    {
        var (f, forge) = ForgeAt(basePrice: 10f);
        f.Gold(60f);
        f.Frames(2);
        Assert.True(forge.upgradeButton!.Interactable);

        forge.ForgeHoldUpgrade(true);
        var bought = new List<long>();
        int level = forge._level;
        // 40 frames hold ten chances to buy, so it is the gold that stops the purchases at three.
        // Stepping one frame at a time ties each new level to the frame count it was bought on.
        for (int i = 0; i < 40; i++)
        {
            f.Frames(1);
            if (forge._level != level) bought.Add(f.World.Clock.FrameCount);
            level = forge._level;
        }

        // 10 + 14.3 + 20.449 = 44.749 paid; the next level (29.2) is more than the 15.25 left.
        Assert.Equal(4, forge._level);
        Assert.All(bought, frame => Assert.Equal(0, frame % 4));
        Assert.False(forge.upgradeButton.Interactable);
        Assert.Equal(60f - 44.749f, f.Inventory.Gold, 0.01f);
        forge.ForgeHoldUpgrade(false);
        Assert.False(forge.forgeUpgradeFlag);
    }
}
