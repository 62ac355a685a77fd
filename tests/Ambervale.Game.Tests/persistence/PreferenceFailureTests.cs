using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>A settings file that cannot be written reaches the player like a save that cannot: told once, and tried again.</summary>
public sealed class PreferenceFailureTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-prefs-");

    public void Dispose() => _session.Dispose();

    [Fact]
    public void The_play_timers_failed_settings_save_is_told_once()
    {
        _session.NewDriver(out var error, new GuardedDisk().FullFor("preferences.json"));
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        _session.Execute("wait 61"); // the play-time ticker writes the settings once a game minute
        var state = _session.Execute("state");
        const string told = "The game could not save your settings: the disk is full. It will try again.";
        Assert.Equal([told], state["notices"]!.AsArray().Select(n => n!.GetValue<string>()));

        _session.Execute("wait 61");
        _session.Execute("pause");
        _session.Execute("resume");
        state = _session.Execute("state");
        Assert.Equal([told], state["notices"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.True(error.ToString().Split('\n').Count(l => l.Contains("could not save", StringComparison.Ordinal) && l.Contains("preferences.json", StringComparison.Ordinal)) >= 2);
        _session.Execute("quit");
    }
}
