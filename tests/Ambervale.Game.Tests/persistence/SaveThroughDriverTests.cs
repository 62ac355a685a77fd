using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>Saving and restarting the real game through the scripted driver, as a player would.</summary>
public sealed class SaveThroughDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-driver-saves-");

    public void Dispose() => _session.Dispose();

    private ScriptDriver NewDriver(out StringWriter error) => _session.NewDriver(out error);

    private static JsonObject Run(ScriptDriver driver, string line) => DriverSession.Execute(driver, line);

    /// <summary>What must survive a restart: the board's occupants (enemy health aside, which the absence may change) and the counters.</summary>
    private static string Survivors(JsonObject state)
    {
        var parts = new List<string>
        {
            "scene " + state["scene"], "level " + state["currentLevel"], "gold " + state["gold"], "gems " + state["gems"],
            "price " + state["knightPrice"], "bought " + state["summonedKnights"], "cards " + state["cards"]!.ToJsonString(),
        };
        foreach (var e in state["board"]!.AsArray())
            parts.Add($"{e!["kind"]} {e["x"]},{e["y"]} level {e["level"]} class {e["class"]} activated {e["activated"]}");
        return string.Join("\n", parts);
    }

    [Fact]
    public void After_play_a_restart_ten_minutes_later_shows_the_same_game_and_measures_the_absence()
    {
        var driver = NewDriver(out var error);
        Run(driver, "start");
        Run(driver, "debug clear-tutorial");
        Run(driver, "debug gold 5000");
        Run(driver, "debug spawn-hero Tank 2 1 1");
        Run(driver, "debug spawn-hero Priest 1 3 1");
        Run(driver, "press knightButton");
        Run(driver, "wait 3");
        var before = Run(driver, "state");

        Run(driver, "restart +600");
        Run(driver, "wait 1");
        var after = Run(driver, "state");
        Assert.Equal(0, driver.Finish());

        Assert.Equal(Survivors(before), Survivors(after));
        Assert.Contains(before["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Box");
        ForgeIncome(4990f, after);
        Assert.Equal(600.0, after["idledSeconds"]!.GetValue<double>(), 1);
        Assert.Equal(0.0, before["idledSeconds"]!.GetValue<double>());
        // The forge's absence earnings wait in the record for the absence window: one batch per 2 s away;
        // by now the window has opened and shows half of it.
        float batch = after["economy"]!["forge"]!["lastPaid"]!.GetValue<float>();
        Assert.Equal(batch * 300f * 0.5f, after["collectedGold"]!.GetValue<float>());
        Assert.Contains("_absentPanel", after["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        Assert.Equal(0f, before["collectedGold"]!.GetValue<float>());
        Assert.DoesNotContain("Exception", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_driver_pause_writes_a_full_save_and_quit_writes_the_last_one()
    {
        var driver = NewDriver(out _);
        Run(driver, "start");
        Run(driver, "debug clear-tutorial");
        Run(driver, "debug spawn-hero Ranged 3 3 3");
        Run(driver, "frames 20");
        Run(driver, "pause");

        var record = new LevelSaveProperties();
        Assert.True(new SaveStore(GameHost.Product, _session.DataDir, GameHost.SaveFileName, new EngineLog()).LoadInto(DataContainer.LEVEL_PROGRESS_SAVEKEY, record));
        Assert.Contains(record.gridSaves, g => g.entityInfo.entityType == EntityType.Hero && g.entityPosition == new Vector2Int(3, 3));

        Run(driver, "resume");
        Run(driver, "debug gold 77");
        Run(driver, "quit");
        var store = new SaveStore(GameHost.Product, _session.DataDir, GameHost.SaveFileName, new EngineLog());
        Assert.True(store.LoadInto(DataContainer.LEVEL_PROGRESS_SAVEKEY, record));
        Assert.Equal(40f + 77f, record.mainInfo.Gold); // the tutorial's start gold, then the 77 added
        Assert.Equal(0, driver.Finish());
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_first_plays_on()
    {
        var first = NewDriver(out _);
        Run(first, "start");

        var second = NewDriver(out _);
        var refused = second.Execute("start")!;
        Assert.False(refused["ok"]!.GetValue<bool>());
        Assert.Contains("Another Ambervale is already running with the data folder", refused["error"]!.GetValue<string>());
        Assert.Equal(2, second.Finish());

        Run(first, "frames 5");
        Run(first, "quit");
        Assert.Equal(0, first.Finish());

        // Once the first game has quit, the folder is free again.
        var third = NewDriver(out _);
        Run(third, "start");
        Assert.Equal(0, third.Finish());
    }

    // The forge beside the board pays its batch every two seconds while the game runs: the balance is
    // the expected one plus a whole number of forge batches.
    private static void ForgeIncome(float expected, JsonObject state)
    {
        float gold = state["gold"]!.GetValue<float>();
        float batch = state["economy"]!["forge"]!["lastPaid"]!.GetValue<float>();
        float extra = gold - expected;
        Assert.True(extra >= 0f && batch > 0f && extra % batch == 0f, $"gold {gold}: expected {expected} plus forge batches of {batch}");
    }
    [Fact]
    public void A_hero_picked_up_right_after_a_restore_ends_in_one_cell_only()
    {
        var driver = NewDriver(out _);
        Run(driver, "start");
        Run(driver, "debug clear-tutorial");
        Run(driver, "debug spawn-hero Tank 2 3 3");
        Run(driver, "frames 30");
        Run(driver, "restart +10");
        // The restore rebuilds the hero at 0.2 s and writes it into its saved cell 0.2 s later;
        // the drag starts in between.
        Run(driver, "frames 14");
        Run(driver, "drag 3 3 7 3");
        Run(driver, "frames 30");
        var state = Run(driver, "state");

        var tanks = state["board"]!.AsArray().Where(e => (string?)e!["kind"] == "Hero").ToList();
        var tank = Assert.Single(tanks);
        Assert.Equal(7, (int)tank!["x"]!);
        Assert.Equal(3, (int)tank["y"]!);
        Assert.Single(tank["cells"]!.AsArray());
    }
}
