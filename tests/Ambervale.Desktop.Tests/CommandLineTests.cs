/*
 * Checks the general command line rules and the display test that do not need a running window.
 * DesktopOptionsParser gets argument arrays directly and must return either an error naming the
 * problem or filled options. DisplayCheck.HasDisplay gets a lookup function in place of the real
 * environment, so its cases do not depend on the machine that runs them.
 */
using Ambervale.Desktop.Platform;

namespace Ambervale.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames x", "not 'x'")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--notch 900", "--notch needs")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--help=yes", "takes no value")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--headless --test-scene", "cannot be combined with --headless")]
    [InlineData("--headless --frames 5", "--frames is for the window")]
    [InlineData("--script cmds.txt", "add --headless")]
    public void Bad_command_lines_are_refused_with_a_message(string line, string expected)
    {
        var r = DesktopOptionsParser.Parse(line.Split(' '));
        Assert.False(r.Ok);
        // The expected text is only a fragment, so the wording around it may change as long as the
        // named option or value stays.
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed of -7 must be read as a value although it begins with a dash, and --notch=44
        // covers the form with an equals sign beside the spaced form.
        var r = DesktopOptionsParser.Parse([
            "--screenshot", "/tmp/x/shot.png", "--frames", "12", "--data-dir", "/tmp/d", "--classic", "--seed", "-7", "--test-scene", "--notch=44",
        ]);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/x/shot.png", o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Classic);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.TestScene);
        Assert.Equal(44, o.Notch);
        // An option that was not given stays off.
        Assert.False(o.Headless);
    }

    [Fact]
    public void Headless_takes_a_script_and_a_screenshot_without_frames_gets_a_default()
    {
        var h = DesktopOptionsParser.Parse(["--headless", "--script", "play.txt", "--data-dir", "d"]);
        Assert.True(h.Ok, h.Error);
        Assert.True(h.Options!.Headless);
        Assert.Equal("play.txt", h.Options.ScriptPath);

        var s = DesktopOptionsParser.Parse(["--screenshot", "a.png"]);
        // Without --frames, a screenshot run still needs an end, so EffectiveFrames falls back to
        // the default count.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, s.Options!.EffectiveFrames);
        // With neither a screenshot nor a frame count there is no limit, which null stands for.
        Assert.Null(DesktopOptionsParser.Parse(Array.Empty<string>()).Options!.EffectiveFrames);
    }

    /// <summary>
    /// Empty and blank variables count as unset, and either variable alone is enough. The last row
    /// has neither but expects true, because the variables do not decide on a system without X11.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_display_is_named_by_DISPLAY_or_WAYLAND_DISPLAY_on_X11_systems(string? display, string? wayland, bool x11, bool expected)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(expected, DisplayCheck.HasDisplay(Env, x11));
    }
}
