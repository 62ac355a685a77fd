using System.Text.Json.Nodes;
using Ambervale.Driver.Autoplay;

namespace Ambervale.Game.Tests.Driver;

/// <summary>
/// Four hours of game time played by the bot in its fast mode (the frame stays 1/60 s), restarting
/// every few game minutes with the wall clock moved on: no fault, and the managed heap at the end
/// is about what it was after the first half hour.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class AutoplaySoakTests
{
    public const double Minutes = 240;
    public const double WarmUpMinutes = 30;

    /// <summary>Generous: the end may hold up to half as much again plus 64 MB.</summary>
    public static bool Flat(long warm, long end) => end <= warm + warm / 2 + 64L * 1024 * 1024;

    [Fact]
    public void FourHoursOfPlayWithoutAFaultAndWithFlatMemory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ambervale-soak-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        using var bot = new AutoplayBot(new AutoplayOptions
        {
            Seed = 7,
            Minutes = Minutes,
            Fast = true,
            HeapCheckAfterMinutes = WarmUpMinutes,
        }, output);
        int code;
        try { code = bot.Play(dir); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var summary = JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        Assert.True(code == 0, summary.ToJsonString());
        Assert.Equal(0, summary["faults"]!.GetValue<int>());
        Assert.True(summary["gameMinutes"]!.GetValue<double>() >= Minutes, summary.ToJsonString());
        Assert.True(summary["restarts"]!.GetValue<int>() >= 10, summary.ToJsonString());
        long warm = summary["heapAfterWarmUp"]!.GetValue<long>(), end = summary["heapAtEnd"]!.GetValue<long>();
        Assert.True(Flat(warm, end), $"heap after warm-up {warm} bytes, at the end {end} bytes");
    }
}
