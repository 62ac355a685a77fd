/*
 * Tests the window manager's timing and stacking. EnableWindow is a toggle: it opens a closed
 * panel and closes an open one, and the fixture's Toggle also runs the game until the change is
 * complete. Tests that look at a state in the middle of an animation call EnableWindow and count
 * the frames or seconds themselves. The dim screen and the OpenWindow flag are shared by the
 * windows, so several tests use two panels to see how one affects the other.
 */
using System.Numerics;
using Ambervale.Engine.UI;
using Ambervale.Game.UI;
using static Ambervale.Game.Tests.WindowsFixture;

namespace Ambervale.Game.Tests;

/// <summary>Opening and closing windows: the scale animations, the dim, the open flag and the card record on every close.</summary>
public class WindowManagerTests
{
    [Fact]
    public void Opening_shows_the_panel_with_the_dim_just_behind_it_and_scales_it_in()
    {
        using var f = new WindowsFixture();
        var panel = f.Windows._bankPanel!;
        var dim = f.Windows.dimmedScreen!;

        f.Windows.EnableWindow(panel);

        Assert.True(panel.ActiveSelf);
        Assert.True(f.Windows.OpenWindow);
        Assert.True(dim.ActiveSelf);
        Assert.Same(panel.Transform.Parent, dim.Transform.Parent);
        // A higher sibling index is further in front, so one less than the panel means directly
        // behind it, with nothing in between.
        Assert.Equal(panel.Transform.SiblingIndex - 1, dim.Transform.SiblingIndex);
        f.Step(3);
        Assert.InRange(panel.Transform.LocalScale.X, 0.01f, 0.99f); // growing
        f.Seconds(0.5f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void The_dim_moves_behind_a_window_opened_over_another_and_takes_the_presses_behind_it()
    {
        using var f = new WindowsFixture([Card("Forge_Common_Gold", count: 1, unlocked: true, found: true)]);
        var w = f.Windows;
        f.Toggle(w._cardsPanel);
        f.Toggle(w._cardInfoPanel);

        var dim = w.dimmedScreen!.Transform;
        Assert.Equal(w._cardInfoPanel!.Transform.SiblingIndex - 1, dim.SiblingIndex);
        Assert.True(dim.SiblingIndex > w._cardsPanel!.Transform.SiblingIndex); // the collection is dimmed too
        // As a raycast target the dim catches the presses meant for whatever lies behind it.
        Assert.True(dim.Object.GetComponent<Image>()!.RaycastTarget);

        // The card window closes: the collection stays open and the dim goes back behind it.
        f.Toggle(w._cardInfoPanel);
        Assert.False(w._cardInfoPanel.ActiveSelf);
        Assert.True(w._cardsPanel.ActiveSelf);
        Assert.True(dim.Object.ActiveSelf);
        Assert.Equal(w._cardsPanel.Transform.SiblingIndex - 1, dim.SiblingIndex);
    }

    [Fact]
    public void A_window_opened_over_another_is_in_front_of_it_whatever_their_order_in_the_canvas()
    {
        using var f = new WindowsFixture();
        var w = f.Windows;
        // The automation window is opened first and must end up behind, so opening has to move a
        // panel forward and not rely on its place in the canvas.
        f.Toggle(w._cardAutomationPanel);

        f.Toggle(w._bankPanel); // the automation window's gem button with too few gems

        Assert.True(w._bankPanel!.Transform.SiblingIndex > w._cardAutomationPanel!.Transform.SiblingIndex);
        Assert.Equal(w._bankPanel.Transform.SiblingIndex - 1, w.dimmedScreen!.Transform.SiblingIndex);
    }

    [Fact]
    public void Closing_scales_out_and_hides_the_panel_and_the_dim_half_a_second_later_until_then_the_window_counts_as_open()
    {
        using var f = new WindowsFixture();
        var panel = f.Windows._absentPanel!;
        f.Toggle(panel);

        f.Windows.EnableWindow(panel);
        // After 0.3 s the scale has reached 0, but the hiding at half a second is still to come.
        f.Seconds(0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.True(f.Windows.OpenWindow);
        Assert.Equal(0f, panel.Transform.LocalScale.X, 3); // scaled out

        // Makes 0.55 s since the close, just past the half second.
        f.Seconds(0.25f);
        Assert.False(panel.ActiveSelf);
        Assert.False(f.Windows.dimmedScreen!.ActiveSelf);
        Assert.False(f.Windows.OpenWindow);

        // Opened again it comes back at full size.
        f.Toggle(panel);
        // Closing left the scale at 0, so opening has to bring it back, or the panel would be
        // active but invisible.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void A_toggle_while_a_scale_animation_plays_or_while_closing_is_ignored()
    {
        using var f = new WindowsFixture();
        var panel = f.Windows._bankPanel!;
        f.Windows.EnableWindow(panel);
        // Two frames in, the panel is still growing. Had the next toggle counted as a close, the
        // panel would be hidden after the 0.6 s that follow.
        f.Step(2);

        f.Windows.EnableWindow(panel); // still scaling in: ignored
        f.Seconds(0.6f);
        Assert.True(panel.ActiveSelf);
        Assert.True(f.Windows.OpenWindow);

        f.Windows.EnableWindow(panel);
        f.Seconds(0.35f); // scaled out, not yet hidden
        f.Windows.EnableWindow(panel); // closing: ignored
        // Makes 0.65 s since the close, so the hide is over; the ignored toggle neither cancelled
        // it nor opened the panel again.
        f.Seconds(0.3f);
        Assert.False(panel.ActiveSelf);
        Assert.False(f.Windows.OpenWindow);
    }

    [Fact]
    public void Opening_a_window_while_another_closes_leaves_OpenWindow_false_once_the_first_is_hidden()
    {
        using var f = new WindowsFixture();
        var first = f.Windows._bankPanel!;
        var second = f.Windows._absentPanel!;
        f.Toggle(first);

        f.Windows.EnableWindow(first);
        // Three frames later the first panel is still scaling out, and its hide is still pending.
        f.Step(3);
        f.Windows.EnableWindow(second);
        Assert.True(second.ActiveSelf);
        Assert.True(f.Windows.OpenWindow);
        Assert.Equal(Vector3.One, second.Transform.LocalScale); // shown at full size, without its scale-in

        f.Seconds(0.55f);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        // The flag is shared, so the late hide of the first panel clears it while the second one
        // stays on screen.
        Assert.False(f.Windows.OpenWindow);
    }

    /// <summary>
    /// Holds object names, which the test below looks up in the world; a renamed panel has to be
    /// renamed here as well.
    /// </summary>
    public static TheoryData<string> Panels => new()
    {
        "_cardsPanel", "_cardInfoPanel", "_cardRewardPanel", "_bankPanel", "_chestInfoPanel", "_cardAutomationPanel", "_absentPanel",
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Closing_any_window_writes_the_card_record_and_commits_the_store(string panelName)
    {
        var card = Card("Forge_Common_Gold", level: 2, count: 3, unlocked: true, found: true);
        using var f = new WindowsFixture([card]);
        // A closed panel is inactive, so an ordinary search would not find it.
        var panel = f.World.FindObject(panelName, includeInactive: true)!;
        f.Toggle(panel);
        Assert.False(f.CardRecordOnDisk);

        // Changed after the opening, so a stored count of 4 can only have been written by the
        // close.
        card.Count = 4;
        f.Windows.EnableWindow(panel);

        // No frame has run since the toggle, so the record is written as the close begins, not
        // when the panel is hidden half a second later.
        var record = Assert.Single(f.StoredCards().CardSavesInfo);
        Assert.Equal(("Forge_Common_Gold", 2, 4), (record.ID, record.Level, record.Count));
    }

    [Fact]
    public void The_HUD_buttons_open_the_collection_and_the_shop_and_the_collection_turns_the_upgrade_badge_off()
    {
        // Five copies exceed the 2 that level 1 needs, which is what lights the badge.
        using var f = new WindowsFixture([Card("Forge_Common_Gold", count: 5, unlocked: true, found: true)]);
        var hud = HUD.Instance!;
        Assert.True(hud.UpgradeIndicator!.ActiveSelf); // a card can be upgraded

        f.Press(f.Level.CardsButton);
        Assert.True(f.Windows._cardsPanel!.ActiveSelf);
        // The badge goes off because the collection was opened; the copies are still unspent.
        Assert.False(hud.UpgradeIndicator.ActiveSelf);
        Assert.Same(hud.Transform, f.Level.CardsButton.Transform.Parent);

        // Toggles are ignored during an animation, so the close has to wait for the opening to
        // end, and the shop for the close.
        f.Seconds(0.6f);
        f.Press(f.Button("closeCardsButton"));
        f.Seconds(0.6f);
        f.Press(f.Level.BankButton);
        Assert.True(f.Windows._bankPanel!.ActiveSelf);
    }

    [Fact]
    public void While_a_window_is_open_the_board_takes_no_press_anywhere_on_the_screen()
    {
        using var f = new WindowsFixture();
        f.Toggle(f.Windows._absentPanel);
        var input = f.World.Input;

        // Two points near opposite corners and one between them, well away from the window's own
        // buttons at the edges.
        foreach (var at in new[] { new Vector2(10, 10), new Vector2(270, 480), new Vector2(530, 950) })
        {
            input.SetPointerPosition(at);
            input.SetPointerButton(true);
            f.Step();
            Assert.True(input.PressTakenByUI, "a press at " + at + " reached the board");
            // Releases the button and runs a frame, so that the next point gets a fresh press and
            // not a held one.
            input.SetPointerButton(false);
            f.Step();
        }
    }
}
