/*
 * Checks the HUD on a board built in code, without the scripted driver. A test changes balances on
 * the inventory or calls the HUD directly, steps the world, then reads labels, counters and object
 * states back. The HUD reads the balances and moves its counters as frames run, so a changed
 * balance shows only after a step, while direct calls such as the free mode toggle are checked at
 * once. Two tests build a bare world through HudBuilder instead, to decide themselves whether a
 * DataContainer exists, and reach the HUD through HUD.Instance.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Input;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Persistence;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

public class HudTests
{
    [Fact]
    public void At_start_the_labels_show_the_stored_balances_without_counting_and_the_kingdom_number()
    {
        var board = new BoxTestBoard(levelIndex: 3, gold: 1500f);

        Assert.Equal("Kingdom 3", board.Hud._kingdomLevelTMP!.Text);
        Assert.Equal("1.5K", board.Hud._goldTMP!.Text);
        Assert.Equal("100", board.Hud._knightPriceTMP!.Text);
        Assert.Equal("Lvl 1", board.Hud._knightLevelTMP!.Text);
        // Still 1 and not 1500: loading the stored balance is not recorded as a change.
        Assert.Equal(1f, board.Inventory.lastChangeSum);
    }

    [Fact]
    public void A_large_payment_counts_down_in_about_a_second_and_later_changes_keep_that_rate()
    {
        var board = new BoxTestBoard(gold: 2_000_000f);
        var hud = board.Hud;

        board.Inventory.ChangeResourceData(-1_000_000f, ResourceType.Gold, true);
        board.StepSeconds(0.5f);
        // A payment of 1,000,000 counted down in about a second leaves some 1,500,000 after half
        // of it; the band allows 0.05 s of counting either way.
        Assert.InRange(hud.newGold, 1_450_000f, 1_550_000f);
        board.StepSeconds(0.55f);
        // After 1.05 s the counter must stand exactly on the balance, so it stops at its target
        // and does not run past it.
        Assert.Equal(1_000_000f, hud.newGold);
        Assert.Equal("1M", hud._goldTMP!.Text);

        board.Inventory.ChangeResourceData(-100f, ResourceType.Gold, true);
        board.Step();
        // At a rate of its own size a payment of 100 would also take about a second. The rate kept
        // from the large payment, roughly a million a second, finishes it within a single step.
        Assert.Equal(999_900f, hud.newGold);
    }

    [Fact]
    public void Gems_count_at_a_fixed_rate()
    {
        var board = new BoxTestBoard();
        board.Inventory.ChangeResourceData(1_000_000f, ResourceType.Gold, true); // a huge rate for the others
        board.Inventory.ChangeResourceData(1000f, ResourceType.Gems, true);

        board.StepSeconds(1f);
        // Half of the 1000 gems after one second means about 500 a second, untouched by the gold
        // change above. The second wait brings the total to 2.05 s, just past the two seconds the
        // whole count needs.
        Assert.InRange(board.Hud.newGems, 490f, 510f);
        board.StepSeconds(1.05f);
        Assert.Equal(1000f, board.Hud.newGems);
        Assert.Equal("1K", board.Hud._gemsTMP!.Text);
    }

    /// <summary>
    /// The level is the number of whole eights plus one: 15 holds one eight and gives 2, 16 holds
    /// two and gives 3. 64000 holds 8000 and gives 8001, written with a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(0, "Lvl 1")]
    [InlineData(7, "Lvl 1")]
    [InlineData(8, "Lvl 2")]
    [InlineData(15, "Lvl 2")]
    [InlineData(16, "Lvl 3")]
    [InlineData(64000, "Lvl 8,001")]
    public void The_level_label_follows_the_purchases_in_steps_of_eight(int summoned, string expected)
    {
        Assert.Equal(expected, HUD.LevelLabel(summoned));
    }

    /// <summary>
    /// The value is the change a purchase would make, so a cost is negative, and the purchase is
    /// allowed when balance plus value is not below zero: 100 - 100 passes, 99.5 - 100 fails. Chest
    /// has no balance on the HUD and is refused even for a value of 0.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Gold, 100f, -100f, true)]
    [InlineData(ResourceType.Gold, 99.5f, -100f, false)]
    [InlineData(ResourceType.Topaz, 5f, -5f, true)]
    [InlineData(ResourceType.Emerald, 0f, -1f, false)]
    [InlineData(ResourceType.Gems, 10f, -10f, true)]
    [InlineData(ResourceType.Chest, 1e9f, 0f, false)]
    public void Affordability_uses_the_balances_read_in_the_last_frame(ResourceType type, float balance, float value, bool expected)
    {
        var board = new BoxTestBoard();
        var inv = board.Inventory;
        inv.Gold = inv.Topaz = inv.Emerald = inv.Gems = balance;
        // The check works on the copies the HUD takes during a frame, so without this step it
        // would still compare with the balances from before.
        board.Step();
        Assert.Equal(expected, board.Hud.CheckPurchaseAvailability(value, type));
    }

    [Fact]
    public void The_hero_button_refreshes_on_even_frames_only()
    {
        var board = new BoxTestBoard();
        var hud = board.Hud;
        // Brings the clock to an even frame, so that the next step is odd and the one after it
        // even.
        if (board.World.Clock.FrameCount % 2 == 1) board.Step();
        Assert.False(hud.knightButton!.Interactable);
        // Phase 0 is the look shown while the hero can't be afforded, phase 1 the look once it
        // can; the refresh swaps them together with Interactable.
        Assert.True(hud._buttonPhases[0].ActiveSelf);

        board.Inventory.Gold = 100f;
        board.Step(); // an odd frame: the balance is read, the button keeps its look
        Assert.Equal(1, board.World.Clock.FrameCount % 2);
        Assert.Equal(100f, hud.oldGold);
        Assert.False(hud.knightButton.Interactable);

        board.Step();
        Assert.True(hud.knightButton.Interactable);
        Assert.True(hud.availability && hud.lastAvailable);
        Assert.False(hud._buttonPhases[0].ActiveSelf);
        Assert.True(hud._buttonPhases[1].ActiveSelf);
    }

    [Fact]
    public void Pressing_the_hero_button_queues_a_box_and_completes_the_tutorials_plain_generate_step()
    {
        var board = new BoxTestBoard(levelIndex: 3, gold: 500f, tutorialCompleted: false);
        // Two patterns are needed to see the progress: completing the first moves currentPattern
        // from 0 to 1. AdditionalAction stays false here, which makes this the plain form of the
        // generate step.
        board.Tutorial!.TutorialPatterns =
        [
            new TutorialPattern { MatchStep = TutorialSteps.Generate_Hero },
            new TutorialPattern { MatchStep = TutorialSteps.Open_Box },
        ];
        // Two steps include an even frame, so the button has seen the 500 gold and accepts the
        // click.
        board.Step(2);

        Assert.True(board.Hud.knightButton!.SimulateClick());

        Assert.Single(board.Placement.BoxQueue);
        Assert.Equal(1, board.Tutorial.currentPattern);
    }

    [Fact]
    public void A_generated_priest_completes_the_tutorials_additional_generate_step()
    {
        var board = new BoxTestBoard(levelIndex: 1, gold: 500f, tutorialCompleted: false);
        board.Tutorial!.TutorialPatterns =
        [
            new TutorialPattern { MatchStep = TutorialSteps.Generate_Hero, AdditionalAction = true },
            new TutorialPattern { MatchStep = TutorialSteps.Open_Box },
        ];

        // Goes straight to the placement with a chosen description, so that the class in the box
        // is known. The step marked AdditionalAction completes when the box is generated, with no
        // button pressed and no frame run in between.
        board.Placement.GenerateBox(0); // description 0 holds a Priest

        Assert.Equal(1, board.Tutorial.currentPattern);
    }

    [Fact]
    public void The_upgrade_badge_grows_in_and_hides_at_once()
    {
        var board = new BoxTestBoard();
        var badge = board.Hud.UpgradeIndicator!;
        Assert.False(badge.ActiveSelf);

        board.Hud.ShowUpgradeAvailability(true);
        Assert.True(badge.ActiveSelf);
        board.StepSeconds(0.25f);
        // Partly grown after 0.25 s, full size after 0.55 s. Hiding has no such motion: the last
        // check follows the call without a step.
        Assert.InRange(badge.Transform.LocalScale.X, 0.2f, 0.99f);
        board.StepSeconds(0.3f);
        Assert.Equal(1f, badge.Transform.LocalScale.X, 3);

        board.Hud.ShowUpgradeAvailability(false);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_card_ready_to_upgrade_shows_the_badge_at_start()
    {
        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        // The container and its card must exist before the HUD starts, since the badge is expected
        // after the first step with no call to ShowUpgradeAvailability. A count of 2 on an
        // otherwise default card is enough to be ready.
        var container = world.CreateObject("DataContainer").AddComponent<DataContainer>();
        container.CardHolder.CollectedCards.Add(new CardProperties { Count = 2 });
        HudBuilder.Build(world, 100f);
        world.Step(1 / 60f);

        Assert.True(HUD.Instance!.UpgradeIndicator!.ActiveSelf);
    }

    [Fact]
    public void Free_mode_fades_the_hud_out_and_toggling_twice_restores_camera_and_opacity()
    {
        var board = new BoxTestBoard();
        var cam = board.Camera.Transform;
        // The opacity belongs to a group on the HUD's parent, so everything under that parent
        // fades with it.
        var group = board.Hud.Transform.Parent!.Object.GetComponent<CanvasGroup>()!;
        var position = cam.Position;
        var rotation = cam.Rotation;

        board.Hud.ChangeFreeModeFlag();
        Assert.True(board.Hud.FreeMode);
        Assert.Equal(0f, group.Alpha);
        // Moves and turns the camera as free mode would. The pose must then come back from what
        // was kept at the first toggle, which is why position and rotation are compared exactly.
        cam.Position += new Vector3(3, -2, 1);
        cam.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);

        board.Hud.ChangeFreeModeFlag();
        Assert.False(board.Hud.FreeMode);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(position, cam.Position);
        Assert.Equal(rotation, cam.Rotation);
    }

    [Fact]
    public void The_free_mode_toggle_stays_usable_while_the_hud_is_faded_out()
    {
        var board = new BoxTestBoard();
        var toggle = board.World.FindObject("freeModeButton")!.GetComponent<Button>()!;

        Assert.True(toggle.SimulateClick());
        Assert.True(board.Hud.FreeMode);
        // The first click has already taken the opacity to 0, so this one succeeds only if the
        // toggle is not blocked along with the faded HUD; otherwise the player could not leave
        // free mode.
        Assert.True(toggle.SimulateClick());
        Assert.False(board.Hud.FreeMode);
    }

    [Theory]
    [InlineData(ResourceType.Gold, "icon/gold")]
    [InlineData(ResourceType.Topaz, "icon/topaz")]
    [InlineData(ResourceType.Emerald, "icon/emerald")]
    [InlineData(ResourceType.Gems, "icon/gems")]
    [InlineData(ResourceType.Chest, null)]
    public void Each_currency_has_its_icon_and_counter_anchor(ResourceType type, string? icon)
    {
        var board = new BoxTestBoard();
        Assert.Equal(icon, board.Hud.ReturnResourceIcon(type)?.Name);
        // Icon and anchor go together: a type has both or, like Chest, neither, and asking for a
        // missing one gives null.
        Assert.Equal(icon is null, board.Hud.ReturnResourceTransform(type) is null);
    }

    [Fact]
    public void Debug_operations_give_money_and_refuse_to_delete_without_a_data_container()
    {
        var board = new BoxTestBoard(gold: 5f);
        board.Hud.TestGiveMoney();
        // The starting 5 leaves no trace, because a float near 1e25 keeps only about seven digits.
        // The same holds for the sum 1e25f + 5f expected by the debug key test below.
        Assert.Equal(1e25f, board.Inventory.Gold);

        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        var log = new CaptureLogSink();
        // The sink is added before the HUD is built and called, so the refusal can be caught. This
        // world has no DataContainer, and HUD.Instance now answers for its HUD.
        world.Log.AddSink(log);
        HudBuilder.Build(world, 10f);
        world.Step(1 / 60f);
        HUD.Instance!.DeleteAllSaves();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "No DataContainer, Sorry");
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 1e25f + 5f)]
    public void The_debug_keys_work_only_in_the_development_configuration(bool development, float expectedGold)
    {
        var board = new BoxTestBoard(gold: 5f);
        if (development) Quillmark.Debugging.QuillmarkDebugging.EnableDevelopment(board.World);

        // One press: the key is down for a single step and up for the next. Development has to be
        // enabled before it, and without it the same press leaves the gold at 5.
        board.World.Input.SetKey(Key.F5, true);
        board.Step();
        board.World.Input.SetKey(Key.F5, false);
        board.Step();

        Assert.Equal(expectedGold, board.Inventory.Gold);
    }
}
