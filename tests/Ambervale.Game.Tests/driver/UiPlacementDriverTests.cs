/*
 * Plays the game through text commands and checks the JSON answers: where buttons and panels lie,
 * what covers them, and whether a tap at a computed centre reaches its button. Every test takes a
 * driver from the session, sends `start` first, then mixes commands with `state` reads; the state
 * is read again after a move, because the choice of the next move and the assertions rest on fresh
 * rectangles and flags. Small static helpers turn JSON nodes into rectangles, cells and booleans.
 * The longest test is a loop that picks its next command from the tutorial's own target until the
 * tutorial is completed.
 */
using System.Text.Json.Nodes;
using Ambervale.Driver;

namespace Ambervale.Game.Tests.Driver;

/// <summary>
/// The state's placement facts, as a script checks a layout: each open panel's and shown button's
/// rectangle in the logical 540 × 960 space and whether something drawn in front covers its centre,
/// the tutorial's dialog rectangle and pointer count; and a tap at a screen point.
/// </summary>
public sealed class UiPlacementDriverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a session belongs to one
    /// case and is disposed when that case ends.
    /// </summary>
    private readonly DriverSession _session = new("ambervale-placement-");

    public void Dispose() => _session.Dispose();

    private static JsonObject Run(ScriptDriver driver, string line) => DriverSession.Execute(driver, line);

    /// <summary>
    /// The four numbers are x, y, width and height. A hidden button has a null rect, on which this
    /// throws, so callers that may meet one check the rect first.
    /// </summary>
    private static float[] RectOf(JsonNode? node) => node!["rect"]!.AsArray().Select(v => (float)v!.GetValue<double>()).ToArray();

    /// <summary>
    /// A button name missing from the state throws here instead of reading as uncovered, so a
    /// renamed button fails the test.
    /// </summary>
    private static bool Covered(JsonObject state, string button) => state["buttons"]![button]!["covered"]!.GetValue<bool>();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with [0,
    /// 0, 10, 10] and [10, 0, 10, 10] the test 10 &lt; 0 + 10 is false.
    /// </summary>
    private static bool Overlap(float[] a, float[] b) => a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    [Fact]
    public void An_open_window_covers_the_HUD_behind_its_dim_and_its_own_buttons_lie_uncovered_where_the_state_says()
    {
        var driver = _session.NewDriver();
        Run(driver, "start");
        Run(driver, "debug clear-tutorial");
        Run(driver, "wait 1");
        var before = Run(driver, "state");
        Assert.False(Covered(before, "knightButton"));
        // The button's centre is (145 + 125, 816 + 59) = (270, 875). That point lies within the
        // bank window's rectangle checked below, x 12 to 528 and y 50 to 910, which is why the
        // button turns covered once the window is open.
        Assert.Equal([145f, 816f, 250f, 118f], RectOf(before["buttons"]!["knightButton"]));
        Assert.Null(before["buttons"]!["closeBankButton"]!["rect"]); // hidden buttons have no place

        Run(driver, "press bankButton");
        Run(driver, "wait 1");
        var open = Run(driver, "state");
        Assert.True(Covered(open, "knightButton"));
        Assert.False(Covered(open, "closeBankButton"));
        var bank = open["panels"]!["_bankPanel"]!;
        Assert.False(bank["covered"]!.GetValue<bool>());
        Assert.Equal([12f, 50f, 516f, 860f], RectOf(bank));

        // A finger at the close button's centre closes the window.
        var close = RectOf(open["buttons"]!["closeBankButton"]);
        // The point is worked out from the rectangle the state reported, so the window closes only
        // if the reported place agrees with where the button takes taps.
        Run(driver, $"tap {close[0] + close[2] / 2} {close[1] + close[3] / 2}");
        Run(driver, "wait 1");
        var closed = Run(driver, "state");
        Assert.DoesNotContain("_bankPanel", closed["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        Assert.False(Covered(closed, "knightButton"));
    }

    /// <summary>
    /// One case for each kind of refusal: a missing argument, a number beyond the 540 wide logical
    /// screen, and text that is not a number.
    /// </summary>
    [Theory]
    [InlineData("tap 10", "tap takes 2 arguments, got 1")]
    [InlineData("tap 600 10", "X must be between 0 and 540")]
    [InlineData("tap 10 nowhere", "bad number for Y: nowhere")]
    public void A_tap_outside_the_screen_or_without_a_point_is_refused(string line, string error)
    {
        var driver = _session.NewDriver();
        Run(driver, "start");
        // The driver is called directly because the refusal is the expected result: it comes back
        // as an answer with ok false and an error text.
        var answer = driver.Execute(line)!;
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.Contains(error, answer["error"]!.GetValue<string>());
    }

    /// <summary>
    /// The pattern match makes an absent button count as not pressable, where Covered would throw.
    /// Whether something covers the button is not looked at here.
    /// </summary>
    private static bool Pressable(JsonObject state, string button) =>
        state["buttons"]![button] is JsonObject b && b["active"]!.GetValue<bool>() && b["interactable"]!.GetValue<bool>();

    /// <summary>
    /// Gives the two grid coordinates in the order the tap-cell and drag commands take them. It
    /// throws on a node without a cell, so callers test for one first.
    /// </summary>
    private static int[] Cell(JsonNode? node) => node!["cell"]!.AsArray().Select(v => v!.GetValue<int>()).ToArray();

    /// <summary>
    /// The first kingdom's tutorial followed as a player reads the screen, to its automation step:
    /// never more than one pointer, the dialog never over what the pointer shows, and in the
    /// automation window an Automate button that is shown, uncovered and answers a tap at its centre.
    /// </summary>
    [Fact]
    public void The_first_kingdoms_tutorial_shows_one_pointer_at_a_time_and_leaves_the_Automate_button_free_to_tap()
    {
        var driver = _session.NewDriver();
        Run(driver, "start");
        bool tapped = false;
        var pointed = new HashSet<string>();
        JsonObject state = Run(driver, "state");
        // The bound of 600 moves ends a tutorial that is stuck; the assertions after the loop then
        // fail instead of the test running on for ever.
        for (int moves = 0; moves < 600 && !state["tutorial"]!["completed"]!.GetValue<bool>(); moves++)
        {
            var tutorial = state["tutorial"]!.AsObject();
            string step = tutorial["stepName"]!.GetValue<string>();
            int pointers = tutorial["pointers"]!.GetValue<int>();
            Assert.True(pointers <= 1, $"{pointers} pointers at {step}");
            // Collects the steps that were seen with exactly one pointer; the end of the test
            // looks for three of them by name.
            if (pointers == 1) pointed.Add(step);
            // The overlap is checked only when a dialog is shown and the single pointer aims at a
            // button. Steps that aim at a grid cell are not compared, as a cell is not a screen
            // rectangle.
            if (tutorial["dialogRect"] is JsonArray dialogRect && tutorial["target"]?["button"] is { } shown && pointers == 1)
            {
                var d = dialogRect.Select(v => (float)v!.GetValue<double>()).ToArray();
                if (state["buttons"]![shown.GetValue<string>()]!["rect"] is JsonArray)
                    Assert.False(Overlap(d, RectOf(state["buttons"]![shown.GetValue<string>()])), $"the dialog covers {shown} at {step}");
            }

            string move;
            // An open window decides the move before the tutorial's target does, since the HUD
            // buttons behind a window are covered.
            if (state["windowOpen"]!.GetValue<bool>())
            {
                if (state["openPanels"]!.AsArray().Any(p => p!.GetValue<string>() == "_cardAutomationPanel"))
                {
                    var automate = state["buttons"]!["_automationButtons_Automate"]!;
                    // The Automate button may not be shown yet when its window opens. The loop
                    // then waits, reads the state anew and starts over, and that round still
                    // counts towards the 600.
                    if (!automate["active"]!.GetValue<bool>())
                    {
                        Run(driver, "wait 0.5");
                        state = Run(driver, "state");
                        continue;
                    }
                    Assert.True(automate["interactable"]!.GetValue<bool>());
                    Assert.False(automate["covered"]!.GetValue<bool>(), "something covers the Automate button");
                    Assert.Equal(1, pointers);
                    Assert.Equal("_automationButtons_Automate", tutorial["target"]!["button"]!.GetValue<string>());
                    var r = RectOf(automate);
                    // A tap by position, not a press by name, so that the reported rectangle
                    // itself is put to the test.
                    move = $"tap {r[0] + r[2] / 2} {r[1] + r[3] / 2}";
                    tapped = true;
                }
                else
                {
                    // In any other window the first pressable button whose name contains
                    // "changeCard" is pressed; if there is none, half a second passes and the
                    // state is read again.
                    var buttons = state["buttons"]!.AsObject().Where(b => b.Value!["window"] is not null && Pressable(state, b.Key)).Select(b => b.Key).ToList();
                    var pick = buttons.FirstOrDefault(b => b.Contains("changeCard", StringComparison.Ordinal));
                    move = pick is null ? "wait 0.5" : "press " + pick;
                }
            }
            else
            {
                string kind = tutorial["kind"]!.GetValue<string>();
                var target = tutorial["target"];
                // The fallback for whatever the branches below do not handle: a cursor not shown
                // yet, a button that cannot be pressed, or a cell step that is neither Open_Box
                // nor a Drag with a drop cell.
                move = "wait 1";
                if (target?["button"] is { } name)
                {
                    string button = name.GetValue<string>();
                    if (tutorial["cursorShown"]!.GetValue<bool>() && Pressable(state, button)) move = "press " + button;
                }
                else if (target?["cell"] is not null)
                {
                    // For a target cell [3, 4], Open_Box gives "tap-cell 3 4", and Drag with the
                    // drop cell [5, 6] gives "drag 3 4 5 6".
                    var at = Cell(target);
                    if (kind == "Open_Box") move = $"tap-cell {at[0]} {at[1]}";
                    else if (kind == "Drag" && tutorial["dropTo"]?["cell"] is not null)
                    {
                        var to = Cell(tutorial["dropTo"]);
                        move = $"drag {at[0]} {at[1]} {to[0]} {to[1]}";
                    }
                }
            }
            Run(driver, move);
            // A real move gets half a second to take effect before the state is read; a wait has
            // already let time pass.
            if (!move.StartsWith("wait", StringComparison.Ordinal)) Run(driver, "wait 0.5");
            state = Run(driver, "state");
        }

        Assert.True(tapped, "the automation window never showed its Automate button");
        Assert.True(state["tutorial"]!["completed"]!.GetValue<bool>(), "the tap at the Automate button's centre did not automate the mine");
        Assert.Contains("automate_mine", pointed);
        Assert.Contains("buy_first_box", pointed);
        Assert.Contains("upgrade_forge", pointed);
        Assert.Equal(0, driver.Finish());
    }
}
