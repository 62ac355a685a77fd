/*
 * Changes settings by command, by window button and by writing the preference store directly, then
 * reads them back from the JSON state, from the Changed event and from the store. The state names
 * settings in camel case and gives switches as true or false; the store uses capitalised keys and
 * whole numbers, with 1 and 0 for switches. DriverSession supplies the data folder that the game
 * and the tests' own stores share. A test opens its own store only before the driver is created or
 * after "quit", so the two don't hold the preferences at the same time.
 */
using System.Text.Json.Nodes;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Game.Host;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests.UI;

/// <summary>
/// The settings: each changed through the driver's "set" (as the window's control would), kept in
/// the preferences under its own key, back after a restart, and with its effect in the state; "set"
/// refuses unknown names and values out of range; the window's buttons step and switch them.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-settings-");

    public void Dispose() => _session.Dispose();

    private static JsonNode Setting(JsonObject state, string name) => state["settings"]![name]!;

    [Fact]
    public void Every_setting_survives_a_restart_in_the_preferences_and_shows_its_effect()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        var settings = GameSettings.Of(driver.World)!;
        var announced = new List<string>();
        settings.Changed += (_, name) => announced.Add(name);

        // One line for each setting, in the order of GameSettings.All, because the announced names
        // are compared with that list as a sequence. A setting added there needs its line at the
        // same place here.
        string[] lines =
        [
            "set masterVolume 30", "set effectsVolume 0", "set musicVolume 100", "set muted on", "set screenShake off",
            "set fullScreen true", "set uiScale 130", "set colourBlindMode on",
        ];
        foreach (var line in lines) _session.Execute(line);
        Assert.Equal(GameSettings.All.Select(s => s.Name), announced);
        var before = _session.Execute("state");
        _session.Execute("restart");
        var after = _session.Execute("state");

        // The same checks run on both snapshots: the first shows that a change takes effect at
        // once, the second that it was loaded again after the restart.
        foreach (var state in new[] { before, after })
        {
            Assert.Equal(30, Setting(state, "masterVolume").GetValue<int>());
            Assert.Equal(0, Setting(state, "effectsVolume").GetValue<int>());
            Assert.Equal(100, Setting(state, "musicVolume").GetValue<int>());
            Assert.True(Setting(state, "muted").GetValue<bool>());
            Assert.False(Setting(state, "screenShake").GetValue<bool>());
            Assert.True(Setting(state, "fullScreen").GetValue<bool>());
            Assert.Equal(130, Setting(state, "uiScale").GetValue<int>());
            Assert.True(Setting(state, "colourBlindMode").GetValue<bool>());
            var screen = state["screen"]!;
            // The setting is a percentage and the canvas takes a factor, so 130 becomes 1.3. These
            // screen values are effects: hapticsEnabled and palette, for instance, have no "set"
            // line of their own.
            Assert.Equal(1.3, screen["canvasScale"]!.GetValue<double>(), 3);
            Assert.True(screen["fullScreen"]!.GetValue<bool>());
            Assert.False(screen["hapticsEnabled"]!.GetValue<bool>());
            Assert.Equal("colour-blind", screen["palette"]!.GetValue<string>());
        }

        _session.Execute("quit");
        using var preferences = new PreferenceStore(GameHost.Product, _session.DataDir, new EngineLog());
        var expected = new Dictionary<string, int>
        {
            ["MasterVolume"] = 30, ["EffectsVolume"] = 0, ["MusicVolume"] = 100, ["Muted"] = 1, ["ScreenShake"] = 0,
            ["FullScreen"] = 1, ["UiScale"] = 130, ["ColourBlindMode"] = 1,
        };
        // The default of -1 lies outside the expected values, so a key that was never written
        // fails, even where 0 is expected, as for EffectsVolume.
        foreach (var (key, value) in expected) Assert.Equal(value, preferences.GetInt(key, -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_merge_shakes_the_camera_only_while_screen_shake_is_on(bool shake)
    {
        _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        // Two heroes of the same class and level on cells 1 1 and 3 1, so that dragging one onto
        // the other merges them.
        _session.Execute("debug spawn-hero Tank 2 1 1");
        _session.Execute("debug spawn-hero Tank 2 3 1");
        _session.Execute("set screenShake " + (shake ? "on" : "off"));
        // The counter runs on from the start of the game, so only the difference across the drag
        // is judged.
        int before = _session.Execute("state")["screen"]!["shakesStarted"]!.GetValue<int>();
        _session.Execute("drag 1 1 3 1");
        var state = _session.Execute("state");
        // The merge is confirmed in both cases; without this, a drag that did nothing would pass
        // as a merge without a shake.
        Assert.Equal(1, state["statistics"]!["merges"]!.GetValue<int>());
        int started = state["screen"]!["shakesStarted"]!.GetValue<int>() - before;
        if (shake) Assert.True(started > 0);
        else Assert.Equal(0, started);
    }

    [Theory]
    [InlineData("set loudness 5", "unknown setting: loudness")]
    [InlineData("set masterVolume 101", "masterVolume must be between 0 and 100")]
    [InlineData("set uiScale 99", "uiScale must be between 100 and 150")]
    [InlineData("set musicVolume loud", "bad number for musicVolume")]
    [InlineData("set muted maybe", "bad value for muted")]
    [InlineData("set muted", "set takes 2 arguments")]
    public void Set_refuses_unknown_names_and_values_out_of_range(string line, string error)
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        // Sent to the driver itself, since a refusal is the expected answer here: "ok" is false
        // and "error" holds the reason. Only the beginning of the reason is compared, so the
        // message may go on after it.
        var answer = driver.Execute(line)!;
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.StartsWith(error, answer["error"]!.GetValue<string>(), StringComparison.Ordinal);
        var state = _session.Execute("state");
        // The starting values 80, 100 and off are still there: a refused line changes nothing, and
        // a value out of range is not moved to the nearest limit.
        Assert.Equal(80, Setting(state, "masterVolume").GetValue<int>());
        Assert.Equal(100, Setting(state, "uiScale").GetValue<int>());
        Assert.False(Setting(state, "muted").GetValue<bool>());
    }

    [Fact]
    public void The_window_steps_numbers_to_their_ends_and_turns_switches_over()
    {
        _session.NewDriver();
        _session.Execute("start");
        _session.Execute("press settingsButton");
        // Gives the settings window time to open before its buttons are pressed.
        _session.Execute("wait 0.3");
        // Five presses reach the upper end; the other two must leave the value there.
        for (int i = 0; i < 7; i++) _session.Execute("press uiScaleUpButton");
        _session.Execute("press musicVolumeDownButton");
        _session.Execute("press colourBlindModeToggle");
        var state = _session.Execute("state");
        Assert.Equal(150, Setting(state, "uiScale").GetValue<int>()); // 100 + 10 a press, stopped at 150
        Assert.Equal(40, Setting(state, "musicVolume").GetValue<int>());
        Assert.True(Setting(state, "colourBlindMode").GetValue<bool>());
        Assert.Equal(1.5, state["screen"]!["canvasScale"]!.GetValue<double>(), 3);
    }

    [Fact]
    public void A_hand_edited_preference_out_of_range_starts_at_the_nearest_allowed_value()
    {
        Directory.CreateDirectory(_session.DataDir);
        // The values must be saved and the store disposed before the driver starts, because the
        // game reads them as it loads. Unlike "set", which refuses such numbers, loading pulls
        // them to the nearest end: 900 becomes 150 and -5 becomes 0.
        using (var preferences = new PreferenceStore(GameHost.Product, _session.DataDir, new EngineLog()))
        {
            preferences.SetInt("UiScale", 900);
            preferences.SetInt("MasterVolume", -5);
            preferences.Save();
        }
        _session.NewDriver();
        _session.Execute("start");
        var state = _session.Execute("state");
        Assert.Equal(150, Setting(state, "uiScale").GetValue<int>());
        Assert.Equal(0, Setting(state, "masterVolume").GetValue<int>());
    }
}
