/*
 * Plays the game through text commands sent to a DriverSession and checks the JSON that the state
 * command returns, reaching into live objects only where that JSON is not enough. Each test
 * creates a driver, sends start and then debug commands that set up gold and heroes, and lets game
 * time pass with wait. StatisticsKeeper holds the running counts, and StatisticsRecord.SaveKey
 * names their entry in the save. A world is made current before its static instances are used.
 */
using System.Text.Json.Nodes;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.UI;

/// <summary>
/// The statistics: what the game counts, the income sampled minute by minute on game time (each point
/// the sum of the gains of its minute), the plot drawing exactly the sampled points, the record kept
/// in the save across a restart, a save from before the record still loading, and the reset of all
/// progress clearing them with the rest while the settings stay.
/// </summary>
public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests do not share a session;
    /// drivers created within one test do share its data folder, which the reload checks depend on.
    /// </summary>
    private readonly DriverSession _session = new("ambervale-statistics-");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// A missing key arrives here as null and throws, so the test fails instead of comparing empty
    /// lists.
    /// </summary>
    private static float[] Points(JsonNode? array) => array!.AsArray().Select(v => v!.GetValue<float>()).ToArray();

    [Fact]
    public void Each_minute_of_income_is_the_sum_of_its_gains_and_the_plot_draws_those_points()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        var world = driver.World!;
        world.MakeCurrent();
        var keeper = StatisticsKeeper.Instance!;
        // Every gain the inventory takes, filed under the minute the keeper is counting when it comes.
        var seen = new Dictionary<int, float>();
        // Passes no game time, and comes before the baseline reads so that they both see the
        // keeper after this step.
        keeper.Advance(0f);
        // The number of finished minutes is also the index of the minute now being counted: with 0
        // finished, the next sample lands at index 0.
        int already = keeper.SampleCount;
        DataContainer.Instance!.Inventory.Earned += (type, amount) =>
        {
            if (type != ResourceType.Gold) return;
            int minute = keeper.SampleCount;
            // The key is read when the gain arrives, so gains on either side of a minute's end go
            // to different entries.
            seen[minute] = seen.GetValueOrDefault(minute) + amount;
        };
        // Gold earned before the handler was attached is missing from seen, so it is added to the
        // first minute's expected sum below.
        float firstMinuteSoFar = keeper.CurrentMinuteIncome(ResourceType.Gold);

        _session.Execute("debug gold 500");
        // If counting starts near zero, 70 seconds close the first minute and run ten into the
        // second, which puts the 250 gold there; 60 more close the second at about 130, leaving a
        // third open and unsampled.
        _session.Execute("wait 70");
        _session.Execute("debug gold 250");
        _session.Execute("wait 60");
        _session.Execute("press statisticsButton");
        _session.Execute("wait 0.5");
        var state = _session.Execute("state");

        var stats = state["statistics"]!;
        var gold = Points(stats["income"]!["gold"]);
        Assert.Equal(already + 2, gold.Length);
        Assert.Equal(firstMinuteSoFar + seen[already], gold[already], 3);
        Assert.Equal(seen[already + 1], gold[already + 1], 3);
        // The lower bounds prove that both debug gifts were counted as income, each in its own
        // minute; the sums above would also agree if neither gift had been.
        Assert.True(gold[already] >= 500f && gold[already + 1] >= 250f);
        Assert.All(Points(stats["income"]!["topaz"]), v => Assert.Equal(0f, v));

        var plot = stats["plot"]!;
        Assert.True(plot["shown"]!.GetValue<bool>());
        Assert.Equal(gold, Points(plot["gold"]));
        Assert.Null(plot["topaz"]); // no topaz earned: no topaz line
        Assert.True(plot["top"]!.GetValue<float>() >= gold.Max());
        Assert.InRange(stats["playedSeconds"]!.GetValue<double>(), 130.0, 160.0);
    }

    [Fact]
    public void The_record_survives_a_restart_and_a_save_made_before_it_still_loads()
    {
        _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        _session.Execute("debug spawn-hero Tank 2 1 1");
        _session.Execute("debug spawn-hero Tank 2 3 1");
        // Dragging the level 2 Tank from 1 1 onto its twin at 3 1 merges them into one of level 3,
        // hence the 1 merge and highest level 3 expected below.
        _session.Execute("drag 1 1 3 1");
        // Longer than one minute, so the income compared across the restart holds at least one
        // finished sample.
        _session.Execute("wait 65");
        var before = _session.Execute("state")["statistics"]!;
        Assert.Equal(1, before["merges"]!.GetValue<int>());
        Assert.Equal(3, before["highestHeroLevel"]!.GetValue<int>());

        _session.Execute("restart +30");
        var after = _session.Execute("state")["statistics"]!;
        Assert.Equal(1, after["merges"]!.GetValue<int>());
        Assert.Equal(3, after["highestHeroLevel"]!.GetValue<int>());
        Assert.Equal(Points(before["income"]!["gold"]), Points(after["income"]!["gold"]));
        // Not an equality, since the restarted game may already have played a little more.
        Assert.True(after["playedSeconds"]!.GetValue<double>() >= before["playedSeconds"]!.GetValue<double>());

        // The same save without the statistics record, as every save made before it: it loads, from zero.
        _session.Execute("quit");
        // Opened only after the game has quit, with the same product, folder and file name, so it
        // edits the very save the next driver loads.
        var store = new SaveStore(GameHost.Product, _session.DataDir, GameHost.SaveFileName, new EngineLog());
        // Without this check, a record that was never saved would make the deletion do nothing and
        // the test prove nothing.
        Assert.True(store.HasKey(StatisticsRecord.SaveKey));
        store.DeleteKey(StatisticsRecord.SaveKey);
        store.Save();
        store.Dispose();
        var driver = _session.NewDriver(out var error);
        _session.Execute("start");
        _session.Execute("wait 0.3"); // the board is rebuilt 0.2 s after the level starts
        var fresh = _session.Execute("state");
        Assert.Equal(0, fresh["statistics"]!["merges"]!.GetValue<int>());
        // The level 3 hero shows that the rest of the save was loaded; a game begun from nothing
        // would also report 0 merges.
        Assert.Contains(fresh["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Hero" && e["level"]!.GetValue<int>() == 3);
        Assert.Equal(0, driver.ExceptionCount);
        Assert.DoesNotContain("[error]", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_passed_kingdom_is_kept_with_the_game_time_it_took()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        _session.Execute("wait 20");
        driver.World!.MakeCurrent();
        var keeper = StatisticsKeeper.Instance!;
        // Read before the kingdom is counted, so the expected duration does not depend on what
        // that call does to the field.
        double began = keeper.kingdomStartedAt;
        keeper.CountKingdomPassed(1);
        var kingdoms = _session.Execute("state")["statistics"]!["kingdomsPassed"]!.AsArray();
        var passed = Assert.Single(kingdoms)!;
        Assert.Equal(1, passed["kingdom"]!.GetValue<int>());
        Assert.Equal(keeper.playedSeconds - began, passed["seconds"]!.GetValue<double>(), 0.05);
        Assert.True(passed["seconds"]!.GetValue<double>() >= 20.0);
    }

    [Fact]
    public void Resetting_all_progress_names_what_is_lost_and_starts_a_new_game_with_the_settings_kept()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        _session.Execute("debug gold 5000");
        _session.Execute("debug spawn-hero Ranged 3 1 1");
        _session.Execute("debug spawn-hero Ranged 3 3 1");
        // The merge leaves one hero, matching "1 hero on the board" in the question, and makes the
        // merge count nonzero so that its later 0 means something.
        _session.Execute("drag 1 1 3 1");
        _session.Execute("set uiScale 120");
        _session.Execute("press settingsButton");
        _session.Execute("wait 0.3");
        _session.Execute("press resetProgressButton");
        _session.Execute("wait 0.3");
        var asked = _session.Execute("state");
        Assert.Contains("_resetConfirmPanel", asked["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        driver.World!.MakeCurrent();
        string text = driver.World.FindObject("resetDescription", includeInactive: true)!.GetComponent<Engine.UI.TextLabel>()!.Text;
        Assert.Contains("your progress in Kingdom 1", text, StringComparison.Ordinal);
        Assert.Contains("1 hero on the board", text, StringComparison.Ordinal);
        Assert.Contains("5K gold", text, StringComparison.Ordinal);
        Assert.Contains("statistics", text, StringComparison.Ordinal);
        Assert.Contains("Settings and purchases are kept", text, StringComparison.Ordinal);

        _session.Execute("press confirmResetButton");
        _session.Execute("wait 1");
        var reset = _session.Execute("state");
        Assert.Equal("Level_1", reset["scene"]!.GetValue<string>());
        Assert.True(reset["gold"]!.GetValue<float>() < 1000f); // what the forge makes in the first second, not the 5K
        // Levels count from zero here, so 0 goes with the scene Level_1 and the text's Kingdom 1.
        Assert.Equal(0, reset["currentLevel"]!.GetValue<int>());
        Assert.DoesNotContain(reset["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Hero");
        Assert.False(reset["tutorial"]!["completed"]!.GetValue<bool>());
        Assert.Equal(0, reset["statistics"]!["merges"]!.GetValue<int>());
        Assert.Equal(120, reset["settings"]!["uiScale"]!.GetValue<int>());

        // And it stays reset after a restart.
        _session.Execute("restart");
        // This state comes from a reloaded game, so it shows that the reset reached the save and
        // not just the running world.
        var again = _session.Execute("state");
        Assert.DoesNotContain(again["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Hero");
        Assert.Equal(0, again["statistics"]!["merges"]!.GetValue<int>());
        Assert.Equal(120, again["settings"]!["uiScale"]!.GetValue<int>());
    }
}
