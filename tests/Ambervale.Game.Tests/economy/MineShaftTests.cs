/*
 * Follows a mine shaft through its whole life: the collapse into a ruin, activation, production,
 * collection, upgrades, automation and the restore from a save. The Shaft helper starts a fixture
 * with one gold shaft and gives it a card with a chosen bonus; Activate then takes the shaft
 * through its collapse into production. Time moves only when a test steps frames or seconds, so
 * the waits are chosen around the shaft's own delays. A speed of 0.5 fills a cycle in two seconds,
 * which explains most of the waiting times. The small helpers at the end read panel positions and
 * parent objects.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

public class MineShaftTests
{
    /// <summary>
    /// The two grid cells the gold shaft occupies; the collapse test checks that both stay taken.
    /// </summary>
    private static readonly Vector2Int[] TwoCells = [new(1, 9), new(3, 9)];

    // A shaft of order number k with authored amount A and price P, its card at multiplier B.
    private static (MineShaftFixture f, MineShaft shaft) Shaft(int order = 2, float amount = 2f, float price = 10f, float speed = 0.5f,
        int bonus = 3, bool booster = false)
    {
        var values = new BuildingsContent.ShaftEntry { orderNumber = order, amount = amount, price = price, speed = speed, card = "none" };
        // The entry names no card. The test card is attached once the scene has started, which
        // lets each test choose its own bonus.
        var f = new MineShaftFixture().WithShaft(MineShaftFixture.Entry("GoldShaft", ResourceType.Gold, TwoCells), values).Start();
        var shaft = f.Shafts[0];
        var card = MineShaftFixture.Card("Goldmine_Common_Gold");
        card.BonusMultiplier = bonus;
        shaft.ShaftCard = card;
        if (booster)
        {
            var b = f.World.CreateObject("DoubleIncome").AddComponent<DoubleIncome>();
            // One frame runs before the multiplier is set, so the component's start is over by
            // then and cannot replace the value.
            f.Frames(1);
            b.doubleMultiplier = 2;
        }
        return (f, shaft);
    }

    /// <summary>
    /// Takes the route a player would: break, wait out the collapse, then activate. The 0.7 seconds
    /// outlast the delay after which the ruin offers its activate button. Passing false grants no
    /// cards, so no reward window opens.
    /// </summary>
    private static void Activate(MineShaftFixture f, MineShaft shaft)
    {
        MineShaftFixture.Break(shaft);
        f.Seconds(0.7f);
        shaft.ActivateShaft(false);
        f.Frames(1);
    }

    [Theory]
    // order, amount, price, card multiplier, upgrades, automated, booster → per cycle, next price
    [InlineData(2, 2f, 10f, 3, 0, false, false, 100f, 150f)]
    [InlineData(2, 2f, 10f, 3, 2, false, false, 1300f, 319.74f)]
    [InlineData(2, 2f, 10f, 3, 2, true, true, 7800f, 319.74f)]
    [InlineData(1, 5f, 25f, 9, 1, false, true, 100f, 36.5f)]
    [InlineData(4, 1f, 1f, 3, 1, true, false, 1500f * 13f * 3f, 584f)]
    public void Order_number_card_and_booster_set_the_amount_per_cycle_and_the_price(
        int order, float amount, float price, int bonus, int upgrades, bool automated, bool booster, float perCycle, float nextPrice)
    {
        // With b for the scaled base, the amount is b * (1 + upgrades * card multiplier * order).
        // Order 2 turns an authored 2 into b = 100, so two upgrades give 100 * (1 + 2 * 3 * 2) =
        // 1300. The booster doubles that and automation multiplies it by the card's 3, giving
        // 7800. Without automation the card's multiplier counts only inside the upgrade term.
        var (f, shaft) = Shaft(order, amount, price, bonus: bonus, booster: booster);
        f.Gold(1e6f);
        f.Frames(1);
        for (int i = 0; i < upgrades; i++) shaft.ShaftUpgrade(true);
        if (automated) shaft.AutomateShaft();

        Assert.Equal(perCycle, shaft.AmountPerCycle, 0.01f);
        // The price grows by a factor of 1.46 per upgrade from a base that also depends on the
        // order number: 150 * 1.46 * 1.46 = 319.74 for order 2, and 25 * 1.46 = 36.5 for order 1.
        Assert.Equal(nextPrice, shaft._upgradePrice, 0.01f);
        Assert.Equal(1 + upgrades, shaft._level);
        // The save model's figure: the amount with the card's bonus, whatever the state.
        Assert.Equal(shaft._resourceAmount * bonus, shaft.GetResourceAmount());
    }

    [Fact]
    public void Upgrades_pay_their_price_vibrate_restart_the_cycle_and_fill_the_ten_level_bar()
    {
        var (f, shaft) = Shaft();
        f.Gold(10_000f);
        f.Frames(2);
        Activate(f, shaft);
        // Lets the cycle get visibly under way, so that the zero checked after the upgrades can
        // only come from a restart.
        f.Seconds(1f);
        Assert.True(shaft.Fill > 0.2f);
        int vibrations = f.Haptics.Played;

        shaft.ShaftUpgrade(true);
        shaft.ShaftUpgrade(true);

        // The first upgrade costs 150 and the second 150 * 1.46 = 219.
        Assert.Equal(10_000f - 150f - 219f, f.Inventory.Gold, 0.01f);
        Assert.Equal(vibrations + 2, f.Haptics.Played);
        Assert.Equal(0f, shaft.Fill);
        // Two upgrades bring the shaft to level 3, which is 3 of the 10 steps on the bar.
        Assert.Equal(0.3f, shaft._upgradeProgress!.FillAmount, 1e-5f);
        Assert.True(f.Log.Contains("Divider: 0.3"));
    }

    [Fact]
    public void A_shaft_worn_to_zero_collapses_once_into_a_ruin_that_keeps_its_cells()
    {
        var (f, shaft) = Shaft();
        var enemy = shaft.GetComponent<Enemy>()!;
        Assert.True(shaft.isEnemy);
        Assert.Same(shaft, f.Grid.GetCell(1, 9));
        Assert.Same(shaft, f.Grid.GetCell(3, 9));

        MineShaftFixture.Break(shaft);
        // Three frames are enough for the collapse to begin but not to end: the health is gone and
        // its panel hidden, while the activate button is still to come.
        f.Frames(3);
        Assert.Equal(1, shaft.destroyFeedBack!.PlayCount);
        Assert.Null(shaft.GetComponent<EntityHealth>());
        Assert.False(shaft.destroyProgressPanel!.ActiveSelf);
        Assert.False(shaft.activateButton!.ActiveSelf);

        // Past the delay, the enemy part is removed and the button appears. The feedback count
        // must still be 1, because zero health may start the collapse only once.
        f.Seconds(0.6f);
        Assert.False(Component.Exists(enemy));
        Assert.True(shaft.activateButton.ActiveSelf);
        Assert.False(shaft.isEnemy);
        Assert.Equal(1, shaft.destroyFeedBack.PlayCount);
        Assert.Equal(1, shaft.preActivationFeedback!.PlayCount);
        Assert.True(shaft.IsAlive);
        Assert.Same(shaft, f.Grid.GetCell(1, 9));
        Assert.Same(shaft, f.Grid.GetCell(3, 9));
        // The restore's call on a shaft that has already fallen starts nothing more.
        shaft.RunDeathSequence();
        f.Seconds(0.6f);
        Assert.Equal(1, shaft.destroyFeedBack.PlayCount);
    }

    [Fact]
    public void A_shaft_restored_at_level_four_replays_three_steps_one_second_after_its_start_without_payment()
    {
        var (f, shaft) = Shaft();
        f.Gold(1000f);
        f.Frames(1);
        int vibrations = f.Haptics.Played;
        // The board restore sets the saved level 0.2 s after the scene starts.
        f.Seconds(0.2f);
        // Written straight into the field, as a saved level would be, so amount and price still
        // belong to level 1 until the replay catches up.
        shaft._level = 4;
        // About 0.7 seconds after the start the amount is still the base of 100, which shows that
        // the replay has not run yet.
        f.Seconds(0.5f);
        Assert.Equal(100f, shaft._resourceAmount);

        f.Seconds(0.4f);
        Assert.Equal(4, shaft._level);
        // Going from level 1 to 4 takes three steps, so the amount is 100 * (1 + 18) = 1900. Each
        // step vibrates like a bought upgrade, but the gold stays at 1000.
        Assert.Equal(100f * (1 + 3 * 3 * 2), shaft._resourceAmount);
        Assert.Equal(150f * 1.46f * 1.46f * 1.46f, shaft._upgradePrice, 0.01f);
        Assert.Equal(vibrations + 3, f.Haptics.Played);
        Assert.Equal(1000f, f.Inventory.Gold);
    }

    [Fact]
    public void A_full_cycle_waits_for_the_collect_button_and_an_upgrade_refills_it_behind_the_button()
    {
        var (f, shaft) = Shaft(speed: 0.5f);
        f.Gold(1000f);
        f.Frames(2);
        Activate(f, shaft);
        Assert.True(Holder(shaft._radialBar)!.ActiveSelf);

        // Just over the two seconds a cycle takes at this speed. The full bar then gives way to
        // the collect button.
        f.Seconds(2.1f);
        Assert.Equal(1f, shaft.Fill);
        Assert.True(shaft.collectButton!.ActiveSelf);
        Assert.False(Holder(shaft._radialBar)!.ActiveSelf);
        // Longer than another whole cycle, so a shaft that paid or restarted by itself would be
        // caught here.
        f.Seconds(3f);
        Assert.Equal(1f, shaft.Fill);
        Assert.Equal(1000f, f.Inventory.Gold);

        shaft.ShaftUpgrade(true);
        Assert.Equal(0f, shaft.Fill);
        // Half a second at speed 0.5 refills about a quarter of the bar. The collect button stays
        // visible meanwhile.
        f.Seconds(0.5f);
        Assert.True(shaft.collectButton.ActiveSelf);
        Assert.InRange(shaft.Fill, 0.2f, 0.3f);
    }

    [Fact]
    public void A_manual_collection_flies_ten_icons_and_pays_the_amount_on_the_label_with_the_booster()
    {
        var (f, shaft) = Shaft(speed: 0.5f, booster: true);
        f.Frames(2);
        Activate(f, shaft);
        f.Seconds(2.1f);
        // Base 100 doubled by the booster. The card's bonus of 3 is left out because the shaft is
        // not automated.
        Assert.Equal("200", shaft._amountTMP!.Text);

        shaft.CollectResources();
        Assert.Equal(MineShaft.IconCount, shaft.currencyIcons.Count);
        Assert.All(shaft.currencyIcons, i => Assert.Same(f.Hud.Transform, i.Transform.Parent));
        Assert.False(shaft.collectButton!.ActiveSelf);
        Assert.Equal(0f, shaft.Fill);
        // The click empties the bar at once, but the gold is paid only while the icons are in
        // flight.
        Assert.Equal(0f, f.Inventory.Gold);

        f.Seconds(0.6f);
        Assert.Equal(200f, f.Inventory.Gold);
        // Outlasts the flight: the icons are gone, and the unchanged balance shows that they paid
        // once and not per icon.
        f.Seconds(0.6f);
        Assert.Empty(shaft.currencyIcons);
        Assert.Equal(200f, f.Inventory.Gold);
    }

    [Fact]
    public void An_automated_shaft_pays_every_full_cycle_with_its_card_bonus()
    {
        var (f, shaft) = Shaft(speed: 0.5f);
        f.Frames(2);
        Activate(f, shaft);
        shaft.AutomateShaft();
        Assert.False(shaft._automationVisualStates[0].ActiveSelf);
        Assert.True(shaft._automationVisualStates[1].ActiveSelf);

        // Time for two cycles of two seconds each, with a little to spare. Each pays 100 * 3, so
        // 600 in all, and no icons or collect button appear.
        f.Seconds(4.1f);
        Assert.Equal(2 * 100f * 3, f.Inventory.Gold);
        Assert.False(shaft.collectButton!.ActiveSelf);
        Assert.Empty(shaft.currencyIcons);
    }

    [Fact]
    public void Activation_builds_the_shaft_and_grants_its_cards_while_the_restore_grants_none()
    {
        var (f, shaft) = Shaft();
        var card = shaft.ShaftCard!;
        shaft._cardsProperties.Add(card);
        // Two copies of the card added just above, which the activation must turn into a count of
        // 2.
        shaft._count.Add(2);
        MineShaftFixture.Break(shaft);
        f.Seconds(0.7f);

        shaft.ActivateShaft(true);
        f.Frames(1);

        Assert.True(shaft.Activated);
        Assert.False(shaft.activateButton!.ActiveSelf);
        Assert.False(shaft.shaftBuildingPhases[0].ActiveSelf);
        Assert.True(shaft.shaftBuildingPhases[1].ActiveSelf);
        Assert.True(shaft._automationVisualStates[0].ActiveSelf);
        Assert.True(Holder(shaft.upgradeButton)!.ActiveSelf);
        Assert.True(shaft.amountPanel!.ActiveSelf);
        Assert.Equal((2, true, true), (card.Count, card.Found, card.Unlocked));
        Assert.True(f.Windows._cardRewardPanel!.ActiveSelf);

        // A second fixture with its own world and card, so nothing granted above can leak into the
        // restore case.
        var (g, restored) = Shaft();
        restored._cardsProperties.Add(restored.ShaftCard!);
        restored._count.Add(2);
        // Called on a shaft that was never broken, as a restore would. The enemy part must still
        // be gone one frame later.
        restored.ActivateShaft(false);
        g.Frames(1);
        Assert.Equal(0, restored.ShaftCard!.Count);
        Assert.False(g.Windows._cardRewardPanel!.ActiveSelf);
        Assert.Null(restored.GetComponent<Enemy>());
    }

    [Fact]
    public void The_right_hand_layout_moves_the_panels_to_their_second_places()
    {
        var values = new BuildingsContent.ShaftEntry { orderNumber = 1, amount = 1, price = 1, speed = 0.5f, card = "none", rightSide = true };
        var f = new MineShaftFixture().WithShaft(MineShaftFixture.Entry("TopazShaft", ResourceType.Topaz, new(7, 9), new(9, 9)), values).Start();
        var shaft = f.Shafts[0];
        f.Frames(1);
        // The automation panel is already in its second place before activation; the other panels
        // are checked only after ActivateShaft has run. Index 1 holds the right-hand position of
        // each target pair.
        Assert.Equal(Xy(shaft.automationPositionTargets[1]), Anchored(shaft._automationVisualStates[0]));

        shaft.ActivateShaft(false);
        Assert.Equal(Xy(shaft.radialBarPositionTargets[1]), Anchored(Holder(shaft._radialBar)!));
        Assert.Equal(Xy(shaft.radialBarPositionTargets[1]), Anchored(shaft.collectButton!));
        Assert.Equal(Xy(shaft.upgradePositionTargets[1]), Anchored(Holder(shaft.upgradeButton)!));
        Assert.Equal(Xy(shaft.goldAmountPositionTargets[1]), Anchored(shaft.amountPanel!));
    }

    [Fact]
    public void Holding_the_upgrade_button_buys_a_level_every_fourth_frame_until_the_shown_gold_runs_short()
    {
        var (f, shaft) = Shaft(order: 1, amount: 1f, price: 10f);
        f.Gold(100f);
        f.Frames(2);
        Activate(f, shaft);

        shaft.ShaftHoldUpgrade(true);
        // Sixty frames leave room for fifteen purchases at one in four frames, so it is the gold
        // and not the time that stops the buying.
        f.Frames(60);

        // 10 + 14.6 + 21.3 + 31.1 = 77 paid; the next level (45.4) is more than the 23 left.
        Assert.Equal(5, shaft._level);
        Assert.False(shaft.upgradeButton!.Interactable);
        Assert.Equal(100f - (10f + 14.6f + 21.316f + 31.12136f), f.Inventory.Gold, 0.01f);
    }

    [Fact]
    public void During_the_automation_step_the_pointer_shows_at_a_shaft_that_can_be_automated_and_automating_ends_the_tutorial()
    {
        var values = new BuildingsContent.ShaftEntry { orderNumber = 1, amount = 1, price = 1, speed = 0.5f, card = "none" };
        var f = new MineShaftFixture()
            .WithShaft(MineShaftFixture.Entry("GoldShaft", ResourceType.Gold, TwoCells), values)
            .WithShaft(MineShaftFixture.Entry("TopazShaft", ResourceType.Topaz, new(7, 9), new(9, 9)), values)
            .Start();
        var (ready, locked) = (f.Shafts[0], f.Shafts[1]);
        ready.ShaftCard = MineShaftFixture.Card("Goldmine_Common_Gold");
        // Only this card is found and unlocked, so only this shaft can be automated; the other one
        // serves as the counterexample.
        ready.ShaftCard.Found = ready.ShaftCard.Unlocked = true;
        locked.ShaftCard = MineShaftFixture.Card("Topazmine_Common_Topaz", resource: ResourceType.Topaz);
        var tutorial = f.World.CreateObject("FirstTutorial").AddComponent<FirstTutorial>();
        tutorial.TutorialPatterns = [new TutorialPattern { MatchStep = TutorialSteps.Automate }];
        var pointer = f.World.CreateObject("Cursor").AddComponent<FingerAnimation>();
        // Hidden at first, so the pointer can only be visible later because a shaft switched it
        // on.
        pointer.Object.SetActive(false);
        tutorial.currentSwordCursor = pointer;
        ready.ActivateShaft(false);
        locked.ActivateShaft(false);

        f.Frames(5);

        Assert.True(pointer.Object.ActiveSelf);
        Assert.Same(ready._automationButton!.Transform, pointer.fingerTarget);
        Assert.Equal(MineShaft.TutorialPointerOffset, pointer.offset);
        // Index 1 is the sprite of a shaft that can be automated, index 0 that of one that cannot.
        Assert.Equal(ShaftBuilder.AutomationSprites[1], ready._automationButton.GetComponent<Image>()!.Sprite);
        Assert.Equal(ShaftBuilder.AutomationSprites[0], locked._automationButton!.GetComponent<Image>()!.Sprite);

        ready.AutomateShaft();
        Assert.False(pointer.Object.ActiveSelf);
        Assert.True(tutorial.TutorialCompleted);
        // A few more frames make sure that the shafts do not bring the pointer back once the
        // tutorial has ended.
        f.Frames(5);
        Assert.False(pointer.Object.ActiveSelf);
    }

    /// <summary>
    /// The object that holds a component, found as its parent; null when the component or its
    /// parent is missing.
    /// </summary>
    private static SceneObject? Holder(Component? c) => c?.Transform.Parent?.Object;

    private static System.Numerics.Vector2 Xy(System.Numerics.Vector3 v) => new(v.X, v.Y);

    private static System.Numerics.Vector2 Anchored(SceneObject o) => o.GetComponent<RectTransform>()!.AnchoredPosition;
}
