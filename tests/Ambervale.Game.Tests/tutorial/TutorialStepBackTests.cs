using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Tutorial;

/// <summary>
/// The game's own windows (settings and the windows it leads to) opened in the middle of a tutorial
/// step: the step's dialog and pointer step back, so nothing of the tutorial covers the window or
/// shows through it, and come back unchanged when it closes.
/// </summary>
public sealed class TutorialStepBackTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-tutorial-stepback-");

    public void Dispose() => _session.Dispose();

    private static List<string> CoveredButtons(JsonObject state, string window) =>
        state["buttons"]!.AsObject()
            .Where(b => b.Value!["window"]?.GetValue<string>() == window && b.Value["active"]!.GetValue<bool>() &&
                        b.Value["covered"]?.GetValue<bool>() == true)
            .Select(b => b.Key).ToList();

    [Fact]
    public void The_settings_window_opened_during_a_step_is_not_covered_by_the_tutorial_which_comes_back_after()
    {
        _session.NewDriver();
        _session.Execute("start");
        _session.Execute("wait 3");
        var before = _session.Execute("state");
        string dialog = before["tutorial"]!["dialog"]!.GetValue<string>();
        Assert.NotNull(before["tutorial"]!["dialogRect"]);

        _session.Execute("press settingsButton");
        _session.Execute("wait 0.5");
        var open = _session.Execute("state");
        Assert.Contains("_settingsPanel", open["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        Assert.Empty(CoveredButtons(open, "_settingsPanel"));
        Assert.Null(open["tutorial"]!["dialogRect"]);

        _session.Execute("press settingsKeysButton");
        _session.Execute("wait 0.5");
        var keys = _session.Execute("state");
        Assert.Null(keys["tutorial"]!["dialogRect"]);

        _session.Execute("key escape down");
        _session.Execute("key escape up");
        _session.Execute("wait 0.5");
        _session.Execute("press settingsDoneButton");
        _session.Execute("wait 0.5");
        var after = _session.Execute("state");
        Assert.Empty(after["openPanels"]!.AsArray());
        Assert.Equal(dialog, after["tutorial"]!["dialog"]!.GetValue<string>());
        Assert.NotNull(after["tutorial"]!["dialogRect"]);
    }
}
