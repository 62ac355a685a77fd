/*
 * Checks the events that AnalyticsManager raises, its once-a-minute play-time counter and what it
 * keeps between runs. Most tests go through Start, which swaps in a recording service, adds the
 * manager and runs one frame, so that its timer is already going when the test begins. Time moves
 * only when the world is stepped, which makes the number of ticks exact. Runs of the same
 * installation are imitated by opening a second world, or a preference store, on the same data
 * folder.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Game.Host;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The recording service is registered before the manager exists, so nothing the manager sends
    /// goes elsewhere. The step then runs the manager's first frame, which starts the timer.
    /// </summary>
    private static (AnalyticsManager Manager, RecordingAnalyticsService Events) Start(ServicesWorld w)
    {
        var events = new RecordingAnalyticsService();
        w.World.SetService<IAnalyticsService>(events);
        var manager = w.World.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        w.Step();
        return (manager, events);
    }

    /// <summary>
    /// Each row holds the call to make, the expected event name and the parameters as key=value
    /// pairs joined by spaces. The time is 0 throughout because no minute has passed yet.
    /// </summary>
    public static IEnumerable<object[]> EventShapes()
    {
        yield return [(Action<AnalyticsManager>)(m => m.Track_Start(2)), "level_start", "level=2 time=0"];
        yield return [(Action<AnalyticsManager>)(m => m.Track_Finish(3)), "level_finish", "level=3 time=0"];
        yield return [(Action<AnalyticsManager>)(m => m.Track_Progress(4)), "progress", "level=4 time=0"];
        yield return [(Action<AnalyticsManager>)(m => m.Track_Tutorial(3, "Merge")), "tutorial", "time=0 step=3 step_name=Merge"];
        yield return [(Action<AnalyticsManager>)(m => m.Track_Reward("booster", 5)), "rv_finish", "placement=booster time=0 level=5"];
        yield return [(Action<AnalyticsManager>)(m => m.Track_Interstitial("level_end")), "it_finish", "placement=level_end time=0"];
        yield return [(Action<AnalyticsManager>)(m => m.Track_Purchase("USD", "0.99", "GPA.1", "gems1")), "af_purchase", "SKU=Ambervale product_ID=gems1 time=0 TRANSACTION_ID=GPA.1"];
    }

    [Theory]
    [MemberData(nameof(EventShapes))]
    public void Each_event_reports_its_parameters_in_order(Action<AnalyticsManager> raise, string name, string parameters)
    {
        using var w = new ServicesWorld();
        var (manager, events) = Start(w);

        raise(manager);

        var e = Assert.Single(events.Events);
        Assert.Equal(name, e.Name);
        // Joining the pairs into one string makes their order part of the check.
        Assert.Equal(parameters, string.Join(" ", e.Parameters.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_purchase_logs_currency_and_revenue_that_it_does_not_send()
    {
        using var w = new ServicesWorld();
        var (manager, _) = Start(w);
        manager.Track_Purchase("USD", "0.99", "GPA.1", "gems1");
        // The line is matched exactly, including the missing space between 0.99 and product_ID.
        // The af_purchase row above shows that the sent event carries neither currency nor
        // revenue.
        Assert.Equal(1, w.Lines("<color=magenta>Purchase debug {currency: USD revenue: 0.99product_ID: gems1 time: 0 transaction_ID: GPA.1 } </color>"));
    }

    [Fact]
    public void The_first_purchase_event_is_sent_once_per_installation_also_in_a_later_run()
    {
        using var first = new ServicesWorld();
        var (manager, events) = Start(first);
        manager.UniquePurchase();
        manager.UniquePurchase();
        Assert.Single(events.Events, e => e.Name == "unique_pu");

        // A second run of the same installation: a new world on the same data folder.
        using var second = new ServicesWorld(first.DataDir);
        // The first world is disposed only when the method ends, so the flag must already be on
        // disk when the second one reads it.
        var (again, laterEvents) = Start(second);
        again.UniquePurchase();

        Assert.DoesNotContain(laterEvents.Events, e => e.Name == "unique_pu");
        Assert.True(again.uniquePurchase);
    }

    [Fact]
    public void Starting_the_timer_twice_keeps_one_ticker()
    {
        using var w = new ServicesWorld();
        var (manager, events) = Start(w); // its first frame started the timer
        manager.StartTimer();
        manager.StartTimer();

        // One minute gives one tick. A ticker left over from an earlier StartTimer call would add
        // a second event and bring _timer to 2.
        w.StepSeconds(60f);

        Assert.Single(events.Events, e => e.Name == "timer");
        Assert.Equal(1, manager._timer);
    }

    [Fact]
    public void Three_ticks_add_three_minutes_to_the_stored_play_time()
    {
        using var folder = new TempFolder();
        // The stored value must be saved before the world opens the folder, since the manager
        // reads it in its first frame.
        var earlier = new PreferenceStore(GameHost.Product, folder.Path, new EngineLog());
        earlier.SetInt(AnalyticsManager.TimesSave, 5);
        earlier.Save();

        using var w = new ServicesWorld(folder.Path);
        var (manager, events) = Start(w);
        Assert.Equal(1, w.Lines("Method(StartTimer) - value in saves = 5"));

        // Three minutes from a stored 5 give the ticks 6, 7 and 8, and each timer event carries
        // the total after its own tick.
        w.StepSeconds(180f);

        Assert.Equal(8, w.Prefs.GetInt(AnalyticsManager.TimesSave));
        Assert.Equal(["6", "7", "8"], events.Events.Where(e => e.Name == "timer").Select(e => e["time"]));
        Assert.Equal(1, w.Lines("Time Tick: 8"));
        Assert.Equal(1, w.Lines("Method(Track_Timer) - value in saves = 8"));
        // Written to disk every minute.
        Assert.Equal(8, new PreferenceStore(GameHost.Product, w.DataDir, w.World.Log, clock: w.Clock).GetInt(AnalyticsManager.TimesSave));
        // Later events carry the play time.
        manager.Track_Start(1);
        Assert.Equal("8", events.Events[^1]["time"]);
    }

    [Fact]
    public void Quitting_stops_the_ticker()
    {
        using var w = new ServicesWorld();
        var (_, events) = Start(w);
        w.StepSeconds(30f);
        // Quitting comes 30 seconds into the first minute. The 60 seconds that follow would pass
        // the one-minute mark if the ticker were still running.
        w.World.NotifyQuit();
        w.StepSeconds(60f);
        Assert.DoesNotContain(events.Events, e => e.Name == "timer");
    }

    [Fact]
    public void Events_reach_the_data_folder_and_the_events_command_prints_them()
    {
        using var w = new ServicesWorld();
        // Start is not used here: its recording service would keep the events in memory, whereas
        // the command reads them from the data folder.
        var manager = w.World.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        w.Step();
        manager.Track_Start(1);
        manager.Track_Tutorial(2, "Tap <b>the box</b>\u001b[2J");

        var output = new StringWriter();
        int code = ServiceCommands.Run(["events", "5", "--data-dir", w.DataDir], output, TextWriter.Null);

        Assert.Equal(0, code);
        // Trimming also removes the carriage return that WriteLine adds on Windows.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("2026-01-01T12:00:00.000Z  level_start level=1 time=0", lines[0]);
        // Control characters from the file are shown escaped, never sent to the terminal.
        Assert.Equal("2026-01-01T12:00:00.000Z  tutorial time=0 step=2 step_name=Tap <b>the box</b>\\u001b[2J", lines[1]);
    }

    [Fact]
    public void The_last_one_started_is_the_instance_and_it_survives_scene_loads()
    {
        using var w = new ServicesWorld();
        var first = w.World.CreateObject("A").AddComponent<AnalyticsManager>();
        w.Step();
        var second = w.World.CreateObject("B").AddComponent<AnalyticsManager>();
        w.Step();

        // A later manager takes over the static Instance, yet the earlier one is not destroyed:
        // both sit in the persistent scene.
        Assert.Same(second, AnalyticsManager.Instance);
        Assert.Equal(w.World.Scenes.Persistent, first.Object.Scene);
        Assert.Equal(w.World.Scenes.Persistent, second.Object.Scene);
    }
}
