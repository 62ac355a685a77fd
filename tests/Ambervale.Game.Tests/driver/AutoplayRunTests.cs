/*
 * Runs the whole autoplay bot on a throwaway data folder and judges it by its exit code, its
 * properties and the JSON lines it wrote. Each test goes through Play, which creates the folder
 * name and the bot and cleans both up. The AfterCommand option is the way into a running game: it
 * gets the world and the command text, so a test can plant a breach or read a setting in mid-run.
 * The last line of output is read as the summary.
 */
using System.Text.Json.Nodes;
using Ambervale.Driver.Autoplay;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Driver;

/// <summary>Whole bot runs: a breach ends the run with its command; from a fresh start the bot passes kingdoms 1 to 3 within 60 game minutes.</summary>
public sealed class AutoplayRunTests
{
    /// <summary>
    /// The bot comes back already disposed, so callers read just its recorded results, such as
    /// Fault and KingdomsPassed. A non-empty output line that is not a JSON object throws here and
    /// fails the test.
    /// </summary>
    private static (int code, AutoplayBot bot, List<JsonObject> lines) Play(AutoplayOptions options)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ambervale-autoplay-test-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var bot = new AutoplayBot(options, output);
        int code;
        try { code = bot.Play(dir); }
        finally
        {
            // Runs even when Play throws. The bot is disposed before its folder is deleted, and a
            // delete that fails with an I/O or permission error does not hide the test's own
            // result.
            bot.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var lines = new List<JsonObject>();
        foreach (var l in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) lines.Add(JsonNode.Parse(l)!.AsObject());
        return (code, bot, lines);
    }

    public static TheoryData<string, string> Breaks => new()
    {
        { "gold", "gold balance is -5" },
        { "error", "error in the log: [error] something broke" },
        { "exception", "error in the log: [error] Exception: System.InvalidOperationException: boom" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABreachEndsTheRunWithTheCommandThatCausedIt(string what, string expected)
    {
        int frames = 0;
        string? culprit = null;
        var (code, bot, lines) = Play(new AutoplayOptions
        {
            Minutes = 5,
            AfterCommand = (world, command) =>
            {
                // Short-circuiting keeps the count right: it grows just for commands starting with
                // "frames" while a world exists and nothing is broken yet. Nineteen such commands
                // pass and the twentieth becomes the culprit; later ones return at once, so the
                // breach is planted a single time.
                if (world is null || culprit is not null || !command.StartsWith("frames", StringComparison.Ordinal) || ++frames < 20) return;
                culprit = command;
                world.MakeCurrent();
                switch (what)
                {
                    case "gold": DataContainer.Instance!.Inventory.Gold = -5; break;
                    case "error": world.Log.Error("something broke"); break;
                    case "exception": world.Log.Exception(new InvalidOperationException("boom")); break;
                }
            },
        });
        Assert.Equal(1, code);
        Assert.NotNull(culprit);
        Assert.Equal(culprit, bot.FaultCommand);
        Assert.StartsWith(expected, bot.Fault);
        // The summary is left out of the search, so exactly one separate line must report the
        // fault.
        var fault = Assert.Single(lines, l => l.ContainsKey("fault") && !l.ContainsKey("summary"));
        Assert.Equal(culprit, fault["command"]!.GetValue<string>());
        var summary = lines[^1];
        Assert.Equal(1, summary["faults"]!.GetValue<int>());
        Assert.Equal(culprit, summary["command"]!.GetValue<string>());
    }

    [Fact]
    public void TheBotKeepsOffTheNetworkAndWritesOneLinePerKingdomAndASummary()
    {
        string? probe = null;
        var (code, bot, lines) = Play(new AutoplayOptions
        {
            Minutes = 3,
            AfterCommand = (world, command) =>
            {
                // Keeps the address seen at the latest state command; if the bot never sent one,
                // probe stays null and the comparison below fails.
                if (world?.GetService<ServicesSettings>() is { } s && command == "state") probe = s.probeUrl;
            },
        });
        Assert.Equal(0, code);
        Assert.Null(bot.Fault);
        Assert.Equal("http://127.0.0.1:9/", probe);
        Assert.Equal(1, lines[0]["kingdom"]!.GetValue<int>());
        var summary = lines[^1];
        Assert.True(summary["summary"]!.GetValue<bool>());
        Assert.Equal(0, summary["faults"]!.GetValue<int>());
        // The run must last its full three minutes and may overshoot by at most 0.1 minute, which
        // is six seconds of game time.
        Assert.InRange(summary["gameMinutes"]!.GetValue<double>(), 3.0, 3.1);
        Assert.True(summary["commands"]!.GetValue<int>() > 100);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [Trait(TestTiers.Category, TestTiers.Long)]
    public void FromAFreshStartTheBotPassesKingdomsOneToThreeWithinAnHour(int seed)
    {
        var (code, bot, lines) = Play(new AutoplayOptions { Seed = seed, Minutes = 60, Fast = true, StopAfterKingdoms = 3 });
        var summary = lines[^1];
        Assert.True(code == 0, summary.ToJsonString());
        Assert.Equal(0, summary["faults"]!.GetValue<int>());
        Assert.True(bot.KingdomsPassed >= 3, summary.ToJsonString());
        // Four lines must carry a kingdom key although the run is set to stop after three passed
        // kingdoms.
        Assert.Equal(4, lines.Count(l => l.ContainsKey("kingdom")));
        Assert.True(summary["gameMinutes"]!.GetValue<double>() <= 60, summary.ToJsonString());
    }
}
