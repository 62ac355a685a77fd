/*
 * Checks keyboard control of the windows by playing a whole script and looking at the answers
 * afterwards. Keys turns key names into down and up commands, and States runs the script and keeps
 * the answers to "state", so states[n] belongs to the n-th "state" line, counted from 0. Adding
 * such a line to a script therefore shifts the later indices. The key list test works differently:
 * it starts a driver itself and reads the labels from the game's world.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Cards;

/// <summary>
/// The windows played with the keyboard through the driver's "key" command: Escape closes the window
/// in front (or, with none open, opens the settings), Enter and Space press the focused button (the
/// default one until Tab moves the ring), Tab and Shift+Tab move round the window's buttons, F1 shows
/// the key list over whatever is open.
/// </summary>
public sealed class WindowKeyboardTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-keyboard-windows-");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Starts with a line break because a raw string literal does not end with one; without it the
    /// last command before the keys would run together with the first key command.
    /// </summary>
    private static string Keys(params string[] keys)
    {
        var sb = new StringBuilder("\n");
        foreach (var k in keys)
        {
            // Shift has to be down before Tab and up after it, or the game would see a plain Tab.
            if (k.StartsWith("shift+", StringComparison.Ordinal))
                sb.Append("key shift down\nkey tab down\nkey tab up\nkey shift up\n");
            else sb.Append("key ").Append(k).Append(" down\nkey ").Append(k).Append(" up\n");
        }
        return sb.ToString();
    }

    private List<JsonObject> States(string script) =>
        _session.Run(script).Where(a => a["command"]!.GetValue<string>() == "state").ToList();

    private static List<string> Open(JsonObject state) => state["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()).ToList();

    /// <summary>
    /// Gives null when no button has the focus.
    /// </summary>
    private static string? Focus(JsonObject state) => state["keyboard"]!["focus"]?.GetValue<string>();

    [Fact]
    public void The_focus_ring_shows_once_the_keyboard_is_used_and_hides_at_the_next_click()
    {
        // The three states are taken after opening the settings with the pointer, after a Tab, and
        // after a tap on the screen.
        var states = States(
            """
            start
            debug clear-tutorial
            wait 1
            press settingsButton
            wait 0.3
            state
            """ + Keys("tab") + "wait 0.1\nstate\ntap 270 20\nwait 0.1\nstate\n");

        static bool Ring(JsonObject state) => state["keyboard"]!["ringShown"]!.GetValue<bool>();
        Assert.Equal(["_settingsPanel"], Open(states[0]));
        Assert.False(Ring(states[0]), "a window opened with the pointer shows no ring");
        Assert.True(Ring(states[1]), "Tab shows the ring");
        Assert.False(Ring(states[2]), "a click hides it again");
    }

    [Fact]
    public void Escape_opens_the_settings_and_closes_the_window_in_front()
    {
        // The waits after the closing keys are 0.6 s, as a closed panel stays listed for half a
        // second; 0.3 s is enough after an opening.
        var states = States(
            """
            start
            debug clear-tutorial
            """ + Keys("escape") + "wait 0.3\nstate\n" + Keys("f1") + "wait 0.3\nstate\n" +
            Keys("escape") + "wait 0.6\nstate\n" + Keys("escape") + "wait 0.6\nstate\n");

        Assert.Equal(["_settingsPanel"], Open(states[0]));
        Assert.Equal("_settingsPanel", states[0]["keyboard"]!["window"]!.GetValue<string>());
        Assert.Equal("settingsDoneButton", Focus(states[0]));
        // F1 over the settings: the key list is in front; Escape closes it first, then the settings.
        Assert.Equal("_keysPanel", states[1]["keyboard"]!["window"]!.GetValue<string>());
        // The first Escape took away the key list alone, and the second one closes the settings.
        Assert.Equal(["_settingsPanel"], Open(states[2]));
        Assert.Empty(Open(states[3]));
        Assert.False(states[3]["windowOpen"]!.GetValue<bool>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_list_names_every_key_the_game_answers_to(bool development)
    {
        // The session keeps the driver it makes here, so the "start" below goes to the one with
        // the wanted development setting.
        var driver = _session.NewDriver(out _, development: development);
        _session.Execute("start");
        driver.World!.MakeCurrent();
        // The list is never opened in this test, so the search has to include inactive objects.
        var list = driver.World.FindObject("KeysList", includeInactive: true)!;
        var texts = new List<string>();
        // Takes just the labels inside the list, so a key named elsewhere on the screen cannot
        // satisfy the check.
        foreach (var label in driver.World.FindAll<Ambervale.Engine.UI.TextLabel>(includeInactive: true))
            if (label.Transform.IsSelfOrDescendantOf(list.Transform)) texts.Add(label.Text);
        string all = string.Join(" | ", texts);
        foreach (var key in new[] { "Arrows", "W A S D", "Space", "Enter", "Escape", "Tab", "Shift+Tab", "B", "F", "C", "F1", "F11" })
            Assert.Contains(key, all, StringComparison.Ordinal);
        // The developer keys are answered, and listed, only in a development game.
        foreach (var key in new[] { "N, 1 to 9", "F5", "F9" })
        {
            if (development) Assert.Contains(key, all, StringComparison.Ordinal);
            else Assert.DoesNotContain(key, all, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Tab_moves_the_ring_round_the_buttons_and_Enter_presses_the_focused_one()
    {
        // One session carries the focus from step to step: Escape opens the settings on Done, two
        // Tabs go to the close button and to volume down, Enter presses that, two Shift+Tabs go
        // back to Done, and Space presses it.
        var states = States(
            """
            start
            debug clear-tutorial
            """ + Keys("escape") + "wait 0.3\n" + Keys("tab") + "state\n" + Keys("tab") + "state\n" + Keys("enter") + "state\n" +
            Keys("shift+tab") + "state\n" + Keys("shift+tab") + "state\n" + Keys("space") + "wait 0.6\nstate\n");

        // From the default (Done, the last button) Tab goes round to the first, the close button, then on.
        Assert.Equal("closeSettingsButton", Focus(states[0]));
        Assert.Equal("masterVolumeDownButton", Focus(states[1]));
        Assert.Equal(70, states[2]["settings"]!["masterVolume"]!.GetValue<int>());
        // One Shift+Tab from volume down leads to the close button, so pressing Enter did not move
        // the focus.
        Assert.Equal("closeSettingsButton", Focus(states[3]));
        Assert.Equal("settingsDoneButton", Focus(states[4]));
        Assert.Empty(Open(states[5]));
    }

    [Fact]
    public void Enter_presses_the_default_button_and_in_the_reset_confirmation_that_keeps_the_progress()
    {
        var states = States(
            """
            start
            debug clear-tutorial
            debug gold 1234
            press settingsButton
            wait 0.3
            press resetProgressButton
            wait 0.3
            state
            """ + Keys("enter") + "wait 0.6\nstate\n" + Keys("enter") + "wait 0.6\nstate\n");

        // The confirmation's default button is the cancelling one. The first Enter therefore
        // returns to the settings, and the second presses their default, Done, which closes them.
        Assert.Equal("_resetConfirmPanel", states[0]["keyboard"]!["window"]!.GetValue<string>());
        Assert.Equal("cancelResetButton", Focus(states[0]));
        Assert.Equal(["_settingsPanel"], Open(states[1]));
        Assert.Empty(Open(states[2]));
        // A lower bound and not an exact amount, as the game goes on running during the waits; a
        // reset would have lost the 1234.
        Assert.True(states[2]["gold"]!.GetValue<float>() >= 1234f);
    }

    [Fact]
    public void Escape_in_the_absence_window_collects_its_gold()
    {
        // The game runs for a while, then restarts as if time had passed, which is what makes it
        // owe gold and show the absence window.
        var states = States(
            """
            start
            debug clear-tutorial
            wait 5
            restart +3600
            wait 1
            state
            """ + Keys("escape") + "wait 0.6\nstate\n");

        Assert.Contains("_absentPanel", Open(states[0]));
        float owed = states[0]["collectedGold"]!.GetValue<float>();
        Assert.True(owed > 0f);
        Assert.DoesNotContain("_absentPanel", Open(states[1]));
        Assert.Equal(0f, states[1]["collectedGold"]!.GetValue<float>());
        // The owed sum has to arrive in the purse, not just disappear from collectedGold; more is
        // allowed, because income can go on.
        Assert.True(states[1]["gold"]!.GetValue<float>() >= states[0]["gold"]!.GetValue<float>() + owed);
    }
}
