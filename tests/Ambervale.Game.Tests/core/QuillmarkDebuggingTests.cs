/*
 * Covers the logging helper that wraps messages in colour tags and passes them to the engine log.
 * Logging goes through two gates: development must be enabled for the world, and the settings
 * record must allow the kind of message. The settings are read from the world's assets on the
 * first log call and then kept, so a test has to register its record before it logs anything. Each
 * test creates its own world with a capturing sink, which keeps the gates and the entries of one
 * test out of the next.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Core;
using Quillmark.Debugging;

namespace Ambervale.Game.Tests;

public class QuillmarkDebuggingTests
{
    /// <summary>
    /// Creating a world also makes it the current one, which is how the static log calls reach this
    /// sink without being given a world.
    /// </summary>
    private static (World world, CaptureLogSink log) NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        return (world, log);
    }

    /// <summary>
    /// A null or empty colour returns the message untouched, while an empty message with a colour
    /// still gets its pair of tags.
    /// </summary>
    [Theory]
    [InlineData("a", "", "a")]
    [InlineData("a", null, "a")]
    [InlineData("a", "red", "<color=red>a</color>")]
    [InlineData("CHANGING STATE - True", "yellow", "<color=yellow>CHANGING STATE - True</color>")]
    [InlineData("LOAD ENTITY TYPE = Hero INDEX = 3", "#00FF7F", "<color=#00FF7F>LOAD ENTITY TYPE = Hero INDEX = 3</color>")]
    [InlineData("", "red", "<color=red></color>")]
    public void PrepareCompleteMessage_wraps_in_a_colour_tag_only_when_a_colour_is_given(string message, string? color, string expected)
    {
        Assert.Equal(expected, QuillmarkDebugging.PrepareCompleteMessage(message, color));
    }

    [Fact]
    public void A_prepared_message_parses_back_to_one_coloured_run()
    {
        var runs = RichText.Parse(QuillmarkDebugging.PrepareCompleteMessage("LOAD", "#00FF7F"));
        var run = Assert.Single(runs);
        Assert.Equal("LOAD", run.Text);
        // The hexadecimal colour has to survive the round trip through the parser: #00FF7F becomes
        // the bytes 0, 255 and 127.
        Assert.Equal(Color.FromBytes(0x00, 0xFF, 0x7F), run.Color);
    }

    [Fact]
    public void The_release_configuration_is_silent_and_not_initialized()
    {
        var (world, log) = NewWorld();
        // All three switches are on, so the silence below can only come from development not being
        // enabled.
        world.Assets.Register(QuillmarkDebugging.SettingsPath,
            new QuillmarkDebuggingSettings { enableInfoLogs = true, enableWarningLogs = true, enableErrorLogs = true });

        QuillmarkDebugging.InfoLog("info", null, "yellow");
        QuillmarkDebugging.WarningLog("warning", null);
        QuillmarkDebugging.ErrorLog("error", null);

        Assert.False(QuillmarkDebugging.Initialized());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_settings_defaults_let_info_and_errors_through_but_not_warnings()
    {
        var s = new QuillmarkDebuggingSettings();
        Assert.True(s.enableInfoLogs);
        // Warnings start switched off, so a project without a settings record does not see them.
        Assert.False(s.enableWarningLogs);
        Assert.True(s.enableErrorLogs);
        Assert.Equal("Quillmark/Debugging/Settings", QuillmarkDebugging.SettingsPath);
    }

    [Fact]
    public void Development_without_a_settings_record_uses_the_defaults()
    {
        var (world, log) = NewWorld();
        QuillmarkDebugging.EnableDevelopment(world);

        QuillmarkDebugging.InfoLog("CHANGING STATE - True", null, "yellow");
        QuillmarkDebugging.WarningLog("hidden", null);
        QuillmarkDebugging.ErrorLog("broken", null);

        Assert.True(QuillmarkDebugging.Initialized());
        // Compares the full list, so a leaked warning or a changed order fails. ErrorLog takes no
        // colour argument; the red tag is its own.
        Assert.Equal(
            new[]
            {
                new LogEntry(LogLevel.Info, "<color=yellow>CHANGING STATE - True</color>", 0),
                new LogEntry(LogLevel.Error, "<color=red>broken</color>", 0),
            },
            log.Entries);
    }

    [Theory]
    [InlineData(true, false, false, "info")]
    [InlineData(false, true, false, "warning")]
    [InlineData(false, false, true, "error")]
    [InlineData(false, false, false, "")]
    public void Development_gates_each_operation_by_its_switch(bool info, bool warning, bool error, string expected)
    {
        var (world, log) = NewWorld();
        // Registered before the first log call, since a record added after it would be ignored.
        world.Assets.Register(QuillmarkDebugging.SettingsPath,
            new QuillmarkDebuggingSettings { enableInfoLogs = info, enableWarningLogs = warning, enableErrorLogs = error });
        QuillmarkDebugging.EnableDevelopment(world);

        QuillmarkDebugging.InfoLog("info", world.CreateObject("context"), "");
        QuillmarkDebugging.WarningLog("warning", null);
        QuillmarkDebugging.ErrorLog("error", null);

        // Joining the messages shows a leak at once: with only info switched on, a stray warning
        // would give "infowarning". Tags are stripped because errors are coloured even when no
        // colour is passed.
        Assert.Equal(expected, string.Concat(log.Entries.Select(e => RichText.StripTags(e.Message))));
    }

    [Fact]
    public void Settings_are_read_on_first_use_and_kept_per_world()
    {
        var (first, firstLog) = NewWorld();
        QuillmarkDebugging.EnableDevelopment(first);
        QuillmarkDebugging.WarningLog("before", null); // loads the defaults: warnings off
        // Comes too late on purpose. The call above has already fixed this world's settings, so
        // the next warning is dropped as well.
        first.Assets.Register(QuillmarkDebugging.SettingsPath, new QuillmarkDebuggingSettings { enableWarningLogs = true });
        QuillmarkDebugging.WarningLog("after", null);
        Assert.Empty(firstLog.Entries);

        // A second world loads its own record, not the first world's cached one.
        var (second, secondLog) = NewWorld();
        // Registered before this world's first log call, so its warning gets through although the
        // first world's cached settings have warnings off.
        second.Assets.Register(QuillmarkDebugging.SettingsPath, new QuillmarkDebuggingSettings { enableWarningLogs = true });
        QuillmarkDebugging.EnableDevelopment(second);
        QuillmarkDebugging.WarningLog("second", null);
        Assert.Equal("second", RichText.StripTags(Assert.Single(secondLog.Entries).Message));
        Assert.Equal(LogLevel.Warning, secondLog.Entries[0].Level);
    }

    [Fact]
    public void DisableLog_switches_the_engine_log_off_before_the_first_frame()
    {
        var (world, log) = NewWorld();
        // Adding the component changes nothing yet; the log is switched off during the first step,
        // so messages written before that are kept.
        world.CreateObject("logOff").AddComponent<DisableLog>();
        world.Log.Info("still on");
        Assert.True(world.Log.Enabled);

        world.Step(1 / 60f);
        world.Log.Info("dropped");
        world.Log.Error("dropped too");

        Assert.False(world.Log.Enabled);
        // Once disabled, the log drops errors as well as information, so the entry from before the
        // step is the only one left.
        Assert.Equal("still on", Assert.Single(log.Entries).Message);
    }
}
