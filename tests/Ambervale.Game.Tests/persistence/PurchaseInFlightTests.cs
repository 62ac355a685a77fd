using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Game.Board;
using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// A hero box is part of the save from the moment it is paid: a pause (and then a kill) or a quit at
/// any frame between the payment and the landing brings back exactly one box or hero more, paid once.
/// </summary>
public sealed class PurchaseInFlightTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-purchase-");
    private readonly List<string> _copies = new();

    public void Dispose()
    {
        _session.Dispose();
        foreach (var c in _copies)
            try { Directory.Delete(c, true); } catch (IOException) { }
    }

    private static JsonObject Run(ScriptDriver driver, string line) => DriverSession.Execute(driver, line);

    private static int HeroesAndBoxes(JsonObject state) =>
        state["board"]!.AsArray().Count(e => e!["kind"]!.GetValue<string>() is "Hero" or "Box");

    /// <summary>A started game with the tutorial done and 100 gold; the gold before the purchase.</summary>
    private float Begin(out ScriptDriver driver)
    {
        driver = _session.NewDriver(out _);
        Run(driver, "start");
        Run(driver, "debug clear-tutorial");
        Run(driver, "wait 0.5");
        Run(driver, "debug gold 100");
        return Run(driver, "state")["gold"]!.GetValue<float>();
    }

    /// <summary>The frame after the press at which the box lands, found by playing it out.</summary>
    private int LandingFrame()
    {
        Begin(out var driver);
        Run(driver, "press knightButton");
        try
        {
            for (int k = 0; k < 300; k++)
            {
                if (HeroesAndBoxes(Run(driver, "state")) == 1) return k;
                Run(driver, "frames 1");
            }
            throw new InvalidOperationException("the box never landed");
        }
        finally
        {
            driver.Finish();
            foreach (var f in Directory.GetFiles(_session.DataDir)) File.Delete(f);
        }
    }

    /// <summary>
    /// Buys a box, lets <paramref name="frames"/> frames pass, then ends the game at the save point
    /// <paramref name="end"/> ("quit", or "pause" followed by a kill: the folder as the pause left it),
    /// and starts again: the state after the next start, and the gold before the purchase.
    /// </summary>
    private (JsonObject after, float goldBefore) BuyAndEnd(int frames, string end)
    {
        float before = Begin(out var driver);
        Run(driver, "press knightButton");
        if (frames > 0) Run(driver, "frames " + frames);
        string folder = _session.DataDir;
        if (end == "pause")
        {
            Run(driver, "pause");
            folder = CopyOfFolder();
        }
        Run(driver, "quit");

        var next = new ScriptDriver(new DriverOptions { DataDir = folder }, new StringWriter(), new StringWriter());
        Run(next, "start");
        Run(next, "wait 2.5");
        var after = Run(next, "state");
        Run(next, "quit");
        return (after, before);
    }

    private string CopyOfFolder()
    {
        string copy = _session.DataDir + "-killed";
        _copies.Add(copy);
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(_session.DataDir))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    private static void AssertOneBoxPaidOnce(JsonObject after, float goldBefore, string what)
    {
        Assert.True(HeroesAndBoxes(after) == 1, what + ": " + after["board"]!.ToJsonString());
        Assert.Equal(1, after["summonedKnights"]!.GetValue<int>());
        Assert.Equal(40f, after["knightPrice"]!.GetValue<float>());
        // Paid once: 10 gold, against a forge that adds at most 2 gold every 2 s meanwhile.
        float gold = after["gold"]!.GetValue<float>();
        Assert.True(gold >= goldBefore - 10f && gold <= goldBefore - 10f + 8f, what + ": gold " + gold + " from " + goldBefore);
    }

    [Theory]
    // The request still queued, the box just spawned, in the air before its kick, and in its jump.
    [InlineData("pause", 0)]
    [InlineData("quit", 1)]
    [InlineData("quit", 12)]
    [InlineData("pause", 40)]
    public void A_save_point_soon_after_a_purchase_brings_the_box_back_once(string end, int frames)
    {
        var (after, before) = BuyAndEnd(frames, end);
        AssertOneBoxPaidOnce(after, before, end + " " + frames + " frames after the press");
    }

    [Fact]
    public void A_box_in_the_air_whose_last_free_cell_was_taken_comes_back_paid_and_lands_once_a_cell_frees()
    {
        Begin(out var driver);
        var board = Run(driver, "state")["board"]!.AsArray();
        var taken = board.SelectMany(e => e!["cells"]!.AsArray()).Select(c => ((int)c![0]!, (int)c[1]!)).ToHashSet();
        var free = (from x in PlayableRows from y in PlayableRows where !taken.Contains((x, y)) select (x, y)).ToList();
        Assert.True(free.Count >= 4, "free cells: " + free.Count);
        // Every free cell but the last gets a Tank; the box is bought and, while it flies, the last one is taken too.
        for (int i = 0; i < free.Count - 1; i++) Run(driver, $"debug spawn-hero Tank 1 {free[i].x} {free[i].y}");
        float gold = Run(driver, "state")["gold"]!.GetValue<float>();
        Run(driver, "press knightButton");
        Run(driver, "frames 10");
        Run(driver, $"debug spawn-hero Tank 1 {free[^1].x} {free[^1].y}");
        Run(driver, "quit");

        var next = _session.NewDriver();
        Run(next, "start");
        Run(next, "wait 3");
        var state = Run(next, "state");
        Assert.Equal(0, state["board"]!.AsArray().Count(e => e!["kind"]!.GetValue<string>() == "Box"));
        Assert.Equal(1, BoxPlacementOf(next).PaidBoxesWaiting);
        Assert.Equal((1, 40f), (state["summonedKnights"]!.GetValue<int>(), state["knightPrice"]!.GetValue<float>()));

        // Two Tanks merged: a cell frees, and the paid box lands there; nothing more is charged.
        Run(next, $"drag {free[0].x} {free[0].y} {free[1].x} {free[1].y}");
        Run(next, "wait 3");
        state = Run(next, "state");
        Assert.Equal(1, state["board"]!.AsArray().Count(e => e!["kind"]!.GetValue<string>() == "Box"));
        Assert.Equal(0, BoxPlacementOf(next).PaidBoxesWaiting);
        Assert.Equal(1, state["summonedKnights"]!.GetValue<int>());
        Assert.True(state["gold"]!.GetValue<float>() >= gold - 10f);
        Run(next, "quit");
    }

    private static readonly int[] PlayableRows = [1, 3, 5, 7, 9];

    private static BoxPlacement BoxPlacementOf(ScriptDriver driver) =>
        driver.World!.FindFirst<BoxPlacement>()!;

    public static TheoryData<string> Ends => new() { "pause", "quit" };

    [Theory]
    [Trait(TestTiers.Category, TestTiers.Long)]
    [MemberData(nameof(Ends))]
    public void Ending_the_game_at_any_frame_between_the_payment_and_the_landing_brings_the_box_back_once(string end)
    {
        int landing = LandingFrame();
        Assert.InRange(landing, 30, 120);
        // Every frame from the press (the request still queued) to the landing, and one after.
        for (int k = 0; k <= landing + 1; k++)
        {
            var (after, before) = BuyAndEnd(k, end);
            AssertOneBoxPaidOnce(after, before, end + " " + k + " frames after the press");
            foreach (var c in _copies)
                try { Directory.Delete(c, true); } catch (IOException) { }
            _copies.Clear();
            foreach (var f in Directory.GetFiles(_session.DataDir)) File.Delete(f);
        }
    }
}
