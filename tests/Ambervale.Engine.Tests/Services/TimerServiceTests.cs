/*
 * Pins down how TimerService counts, repeats, cancels and drops timers when time moves only
 * through explicit Tick calls. Start returns a handle that later calls use to query or cancel the
 * timer, and Count tells how many timers are still held. Callbacks run inside Tick, so several
 * tests change the service or an owner from within one. Ownership is tried with an IOwnerLifetime,
 * with components and scene objects, and with plain objects, whose liveness can come from a
 * function given to the constructor.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;

namespace Ambervale.Engine.Tests.Services;

public class TimerServiceTests
{
    /// <summary>
    /// An owner whose death the test decides by clearing the flag; the service has to read it again
    /// each time, since nothing notifies it.
    /// </summary>
    private sealed class Owner : IOwnerLifetime
    {
        public bool IsAlive { get; set; } = true;
    }

    /// <summary>
    /// A count of 0 behaves like 1. Ten seconds is twice what the longest row needs, so an extra
    /// firing would show up.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Repeat_count_fires_that_many_times_then_stops(int repeatCount, int expectedFires)
    {
        var timers = new TimerService();
        int fired = 0;
        var h = timers.Start(1f, repeatCount, () => fired++);

        for (int i = 0; i < 40; i++) timers.Tick(0.25f); // 10 seconds

        Assert.Equal(expectedFires, fired);
        Assert.False(timers.IsRunning(h));
        Assert.Equal(0f, timers.Remaining(h));
        Assert.Equal(0, timers.Count);
    }

    /// <summary>
    /// Twenty ticks of 0.25 make 5 seconds, which is 10 firings of a 0.5 second timer. A second
    /// Cancel on the same handle returns false.
    /// </summary>
    [Fact]
    public void Negative_repeat_count_runs_until_cancelled()
    {
        var timers = new TimerService();
        int fired = 0;
        var h = timers.Start(0.5f, -1, () => fired++);

        for (int i = 0; i < 20; i++) timers.Tick(0.25f);
        Assert.Equal(10, fired);
        Assert.True(timers.IsRunning(h));

        Assert.True(timers.Cancel(h));
        for (int i = 0; i < 20; i++) timers.Tick(0.25f);
        Assert.Equal(10, fired);
        Assert.False(timers.Cancel(h));
    }

    /// <summary>
    /// Remaining is compared to four decimals because 0.3 and 0.1 have no exact float form and the
    /// error builds up over the ticks.
    /// </summary>
    [Fact]
    public void Counts_down_with_frame_time_and_fires_when_it_reaches_zero()
    {
        var timers = new TimerService();
        int fired = 0;
        var h = timers.Start(1f, 1, () => fired++);

        timers.Tick(0.3f);
        Assert.Equal(0.7f, timers.Remaining(h), 4);
        timers.Tick(0.3f);
        timers.Tick(0.3f);
        Assert.Equal(0, fired);
        Assert.Equal(0.1f, timers.Remaining(h), 4);
        timers.Tick(0.1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Each_repetition_restarts_and_carries_the_overshoot()
    {
        var timers = new TimerService();
        int fired = 0;
        var h = timers.Start(1f, 3, () => fired++);

        // The timer fires at 1 second and the extra 0.25 counts towards the next round, leaving
        // 0.75. Dropping it would make repeating timers drift later with every long frame.
        timers.Tick(1.25f);
        Assert.Equal(1, fired);
        Assert.Equal(0.75f, timers.Remaining(h), 4);

        // A frame long enough for two repetitions fires both.
        timers.Tick(2f);
        Assert.Equal(3, fired);
        Assert.False(timers.IsRunning(h));
    }

    /// <summary>
    /// Start must not call back by itself, even for a zero duration. The endless timer is limited
    /// to one call a tick, because catching up on an interval of zero would never finish.
    /// </summary>
    [Fact]
    public void Zero_duration_fires_on_the_next_tick_and_a_forever_timer_of_zero_fires_once_a_tick()
    {
        var timers = new TimerService();
        int once = 0, forever = 0;
        timers.Start(0f, 1, () => once++);
        timers.Start(0f, -1, () => forever++);

        Assert.Equal(0, once);
        timers.Tick(0.016f);
        timers.Tick(0.016f);
        timers.Tick(0.016f);
        Assert.Equal(1, once);
        Assert.Equal(3, forever);
    }

    /// <summary>
    /// Handles have to stay distinct across reuse of a slot. Otherwise code holding an old handle
    /// could cancel or read a stranger's timer.
    /// </summary>
    [Fact]
    public void A_finished_handle_does_not_touch_the_timer_that_reuses_its_slot()
    {
        var timers = new TimerService();
        var first = timers.Start(0.1f, 1, () => { });
        timers.Tick(0.2f);
        Assert.False(timers.IsRunning(first));

        int fired = 0;
        var second = timers.Start(1f, 1, () => fired++);
        Assert.NotEqual(first, second);
        Assert.False(timers.Cancel(first));
        Assert.Equal(0f, timers.Remaining(first));
        Assert.True(timers.IsRunning(second));

        timers.Tick(1f);
        Assert.Equal(1, fired);
        Assert.False(timers.IsRunning(TimerHandle.None));
    }

    [Fact]
    public void CancelAll_stops_only_that_owners_timers()
    {
        var timers = new TimerService();
        var a = new object();
        var b = new object();
        int firedA = 0, firedB = 0;
        timers.Start(1f, 1, () => firedA++, a);
        timers.Start(2f, -1, () => firedA++, a);
        var hb = timers.Start(1f, 1, () => firedB++, b);

        // The return value is the number of timers stopped, here the one-shot and the endless one.
        // The later call finds none left and returns 0.
        Assert.Equal(2, timers.CancelAll(a));
        timers.Tick(5f);
        Assert.Equal(0, firedA);
        Assert.Equal(1, firedB);
        Assert.False(timers.IsRunning(hb));
        Assert.Equal(0, timers.CancelAll(a));
    }

    [Fact]
    public void An_owner_that_dies_stops_its_timers_without_a_last_call()
    {
        var timers = new TimerService();
        var owner = new Owner();
        int fired = 0;
        var h = timers.Start(1f, -1, () => fired++, owner);

        timers.Tick(1f);
        Assert.Equal(1, fired);

        // Death is noticed during the next Tick, which is due to fire: the owner is checked before
        // the callback, and the timer is then removed instead of kept idle.
        owner.IsAlive = false;
        timers.Tick(1f);
        Assert.Equal(1, fired);
        Assert.False(timers.IsRunning(h));
        Assert.Equal(0, timers.Count);
    }

    /// <summary>
    /// Liveness has to be checked between the repetitions owed by one long frame, not just once per
    /// timer, or the callback would run four more times on a dead owner.
    /// </summary>
    [Fact]
    public void An_owner_that_dies_inside_its_callback_gets_no_further_repetition_in_the_same_frame()
    {
        var timers = new TimerService();
        var owner = new Owner();
        int fired = 0;
        timers.Start(1f, -1, () => { fired++; owner.IsAlive = false; }, owner);

        timers.Tick(5f); // owes five repetitions
        Assert.Equal(1, fired);
        Assert.Equal(0, timers.Count);
    }

    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// The service gets no liveness function here, so destroying the object in the world is enough
    /// to end its timers. Each callback stays at the one call made before the destruction.
    /// </summary>
    [Fact]
    public void A_destroyed_component_or_scene_object_stops_the_timers_it_owns()
    {
        var world = new World();
        var holder = world.CreateObject("offer");
        var component = holder.AddComponent<Probe>();
        var other = world.CreateObject("other");
        var timers = new TimerService();
        int byComponent = 0, byObject = 0;
        timers.Start(1f, -1, () => byComponent++, component);
        timers.Start(1f, -1, () => byObject++, other);

        timers.Tick(1f);
        world.Destroy(component);
        world.Destroy(other);
        timers.Tick(1f);

        Assert.Equal(1, byComponent);
        Assert.Equal(1, byObject);
        Assert.Equal(0, timers.Count);
    }

    /// <summary>
    /// A plain object carries no liveness of its own, so the function decides: it returns true
    /// while the owner lives. Adding the owner to the set makes it count as dead on the next tick.
    /// </summary>
    [Fact]
    public void A_liveness_test_given_at_construction_covers_other_owners()
    {
        var dead = new HashSet<object>();
        var timers = new TimerService(o => !dead.Contains(o));
        var owner = new object();
        int fired = 0;
        timers.Start(1f, -1, () => fired++, owner);

        timers.Tick(1f);
        dead.Add(owner);
        timers.Tick(1f);
        Assert.Equal(1, fired);
        Assert.Equal(0, timers.Count);
    }

    [Fact]
    public void A_timer_started_from_a_callback_first_counts_on_the_next_tick()
    {
        var timers = new TimerService(initialCapacity: 2);
        int inner = 0;
        // The IsValid test in the callback keeps the outer timer's second call from starting
        // another inner timer and replacing this handle.
        TimerHandle innerHandle = default;
        // Two repetitions, so the outer keeps its slot while its first call runs.
        timers.Start(1f, 2, () => { if (!innerHandle.IsValid) innerHandle = timers.Start(0.5f, 1, () => inner++); });
        // Free a later slot, so the timer started inside the tick lands where the tick has yet to visit.
        timers.Cancel(timers.Start(9f, 1, () => { }));

        timers.Tick(1f);
        Assert.Equal(0, inner);
        // Still the full 0.5, so the running tick took nothing off the timer it had just seen
        // started.
        Assert.Equal(0.5f, timers.Remaining(innerHandle));
        timers.Tick(0.5f);
        Assert.Equal(1, inner);
    }

    /// <summary>
    /// Capacity 1 forces the table to grow during the callbacks, so state read before a call may
    /// belong to the old table afterwards. After 2.5 seconds two calls are done and 0.5 remains;
    /// two more seconds bring the last two.
    /// </summary>
    [Fact]
    public void A_repeating_timer_keeps_its_count_while_its_callbacks_grow_the_table()
    {
        var timers = new TimerService(initialCapacity: 1);
        int fired = 0;
        var h = timers.Start(1f, 4, () =>
        {
            fired++;
            for (int i = 0; i < 8; i++) timers.Start(100f, 1, () => { });
        });

        timers.Tick(2.5f);
        Assert.Equal(2, fired);
        Assert.Equal(0.5f, timers.Remaining(h), 4);
        timers.Tick(2f);
        Assert.Equal(4, fired);
        // Four calls started eight long timers each, 4 * 8 = 32, and the finished outer timer is
        // no longer counted.
        Assert.Equal(32, timers.Count);
    }

    [Fact]
    public void A_callback_may_cancel_its_own_repeating_timer()
    {
        var timers = new TimerService();
        int fired = 0;
        // Declared first so that the callback can capture the variable; by the time it runs, Start
        // has returned and the handle is filled in.
        TimerHandle h = default;
        h = timers.Start(1f, -1, () => { fired++; timers.Cancel(h); });

        // Ten repetitions are owed, but cancelling from inside the first must stop the other nine
        // in the same tick.
        timers.Tick(10f);
        Assert.Equal(1, fired);
        Assert.False(timers.IsRunning(h));
    }

    /// <summary>
    /// The throwing timer is started first, so the second one only fires if the exception stays
    /// inside the service. A failure uses up one repetition and does not cancel the timer.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_other_timers_go_on()
    {
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var timers = new TimerService(log: log);
        int fired = 0;
        timers.Start(1f, 2, () => throw new InvalidOperationException("boom"));
        timers.Start(1f, 1, () => fired++);

        timers.Tick(1f);
        Assert.Equal(1, fired);
        Assert.True(sink.Contains("boom"));
        Assert.Equal(1, timers.Count); // the failing one still has a repetition to go
    }

    [Fact]
    public void Ticking_allocates_nothing_once_warm()
    {
        var timers = new TimerService();
        int fired = 0;
        // One delegate is made up front and shared, so the test's own code adds nothing inside the
        // measured loop. Owned and unowned timers are mixed to cover both paths.
        Action onComplete = () => fired++;
        var owner = new Owner();
        for (int i = 0; i < 50; i++) timers.Start(0.05f + i * 0.01f, -1, onComplete, i % 2 == 0 ? owner : null);
        for (int i = 0; i < 10; i++) timers.Tick(0.016f);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) timers.Tick(0.016f);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.True(fired > 0);
        Assert.Equal(0, after - before);
    }
}
