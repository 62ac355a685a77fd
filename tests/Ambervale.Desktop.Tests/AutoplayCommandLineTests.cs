/*
 * Checks how DesktopOptionsParser treats the options --autoplay, --minutes, --fast and
 * --bench-render. Refused lines must come back with Ok false and a telling error, accepted ones as
 * typed option values. The parser is called directly, so no process or window is started.
 */
namespace Ambervale.Desktop.Tests;

/// <summary>The bot's and the render benchmark's options.</summary>
public class AutoplayCommandLineTests
{
    [Theory]
    [InlineData("--autoplay --minutes", "--minutes needs a number")]
    [InlineData("--autoplay --minutes 0", "above 0")]
    [InlineData("--autoplay --minutes soon", "not 'soon'")]
    [InlineData("--autoplay --script s.txt", "cannot be combined with --script")]
    [InlineData("--minutes 5", "add --autoplay")]
    [InlineData("--headless --fast", "add --autoplay")]
    [InlineData("--bench-render", "--bench-render needs a number of seconds")]
    [InlineData("--bench-render -2", "--bench-render needs a number of seconds")]
    [InlineData("--bench-render 5 --headless", "needs the window")]
    public void Bad_bot_and_benchmark_lines_are_refused(string line, string expected)
    {
        // Splitting at spaces makes "--autoplay --minutes" two arguments, which leaves --minutes
        // last with no value to take.
        var r = DesktopOptionsParser.Parse(line.Split(' '));
        Assert.False(r.Ok);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void The_bot_runs_headless_with_its_minutes_seed_and_fast_mode()
    {
        var r = DesktopOptionsParser.Parse(["--headless", "--autoplay", "--minutes", "12.5", "--seed", "3", "--fast"]);
        // The parser's error is the assertion's message, so a failure shows why the line was
        // refused.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.True(o.Autoplay);
        Assert.True(o.Headless);
        // A fraction proves that minutes are not cut to whole numbers.
        Assert.Equal(12.5, o.Minutes);
        Assert.Equal(3, o.Seed);
        Assert.True(o.Fast);

        var bench = DesktopOptionsParser.Parse(["--bench-render", "7"]);
        Assert.True(bench.Ok, bench.Error);
        Assert.Equal(7.0, bench.Options!.BenchRenderSeconds);
    }
}
