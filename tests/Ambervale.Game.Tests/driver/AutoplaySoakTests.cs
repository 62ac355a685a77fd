using System.Text.Json.Nodes;
using Ambervale.Driver.Autoplay;
using Ambervale.Tests.Shared;
using Xunit.Abstractions;

namespace Ambervale.Game.Tests.Driver;

/// <summary>
/// Four hours of game time played by the bot in its fast mode (the frame stays 1/60 s), restarting
/// every few game minutes with the wall clock moved on: no fault, and the managed heap at the end
/// is within a quarter of what it was after the first half hour.
/// </summary>
[Collection(RunsAlone.Name)]
[Trait(TestTiers.Category, TestTiers.Long)]
public sealed class AutoplaySoakTests(ITestOutputHelper output)
{
    public const double Minutes = 240;
    public const double WarmUpMinutes = 30;

    /// <summary>
    /// How much the heap at the end may exceed the heap after warm-up, both taken after a full
    /// collection. The game's steady heap is small (under 2 MB on the machine in the README), so a
    /// quarter is a few hundred kilobytes: a world, a board or a scene's objects kept alive by every
    /// restart would pass it within the four hours, while the run-to-run spread stays well inside.
    /// </summary>
    public const double AllowedGrowth = 0.25;

    public static bool Flat(long warm, long end) => end <= warm + (long)(warm * AllowedGrowth);

    [Fact]
    public void FourHoursOfPlayWithoutAFaultAndWithFlatMemory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ambervale-soak-" + Guid.NewGuid().ToString("N"));
        var lines = new StringWriter();
        using var bot = new AutoplayBot(new AutoplayOptions
        {
            Seed = 7,
            Minutes = Minutes,
            Fast = true,
            HeapCheckAfterMinutes = WarmUpMinutes,
        }, lines);
        int code;
        try { code = bot.Play(dir); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var summary = JsonNode.Parse(lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        Assert.True(code == 0, summary.ToJsonString());
        Assert.Equal(0, summary["faults"]!.GetValue<int>());
        Assert.True(summary["gameMinutes"]!.GetValue<double>() >= Minutes, summary.ToJsonString());
        Assert.True(summary["restarts"]!.GetValue<int>() >= 10, summary.ToJsonString());
        long warm = summary["heapAfterWarmUp"]!.GetValue<long>(), end = summary["heapAtEnd"]!.GetValue<long>();
        output.WriteLine($"heap after warm-up {warm:N0} bytes, at the end {end:N0} bytes ({(end - warm) / (double)warm:P1})");
        Assert.True(Flat(warm, end),
            $"the heap grew from {warm:N0} bytes after warm-up to {end:N0} bytes at the end, {(end - warm) / (double)warm:P1}; " +
            $"at most {AllowedGrowth:P0} is allowed");
    }
}
