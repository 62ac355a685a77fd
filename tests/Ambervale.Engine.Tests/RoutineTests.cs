/*
 * Checks when routines resume by stepping a test world in fixed 0.1 s frames. An Owner component
 * starts each routine, and world.Step then moves it on whenever its current wait is over. The
 * small iterators here supply the bodies: some run a callback, others write to a Journal whose
 * joined text shows the order of events. Waits are therefore measured in frames, and no test
 * sleeps.
 */
using System.Collections;
using Ambervale.Engine.Core;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class RoutineTests
{
    private const float Dt = 0.1f;

    private static IEnumerator After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>Steps 0.1 s frames until <paramref name="done"/> or the limit; returns the frame that saw it done, or -1.</summary>
    private static int FramesUntil(World world, Func<bool> done, int limit = 200)
    {
        // Frames count from 1 and the condition is tested only after a step, so even one that
        // already holds gives 1, not 0.
        for (int frame = 1; frame <= limit; frame++)
        {
            world.Step(Dt);
            if (done()) return frame;
        }
        return -1;
    }

    /// <summary>
    /// One game second needs 1 / (0.1 × scale) frames: 20 at half speed and 5 at double. At scale 0
    /// the callback never runs, so the initial -1 stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 10)]
    [InlineData(0.5f, 20, 10)]   // game seconds pass at half speed
    [InlineData(0f, -1, 10)]     // paused: a game wait never ends, a real wait does
    [InlineData(2f, 5, 10)]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not(float timeScale, int gameFrames, int realFrames)
    {
        var world = NewWorld();
        world.Clock.TimeScale = timeScale;
        var owner = Add<Owner>(world, "owner");
        // Both callbacks capture this frame variable and the loop below advances it, so each
        // records the step it ran in. A separate loop variable would leave them recording 0.
        int gameDone = -1, realDone = -1, frame = 0;
        owner.StartRoutine(After(new WaitSeconds(1f), () => gameDone = frame));
        owner.StartRoutine(After(Wait.RealSeconds(1f), () => realDone = frame));

        for (frame = 1; frame <= 100; frame++) world.Step(Dt);

        Assert.Equal(gameFrames, gameDone);
        Assert.Equal(realFrames, realDone);
    }

    [Fact]
    public void The_first_segment_runs_at_once_and_null_waits_one_frame()
    {
        var world = NewWorld(out _, out var j);
        var owner = Add<Owner>(world, "owner");
        owner.StartRoutine(Segments(j));
        // StartRoutine itself runs the body up to its first yield, before any step.
        Assert.Equal("s0", j.Joined);
        world.Step(Dt);
        Assert.Equal("s0 s1", j.Joined);
        world.Step(Dt);
        Assert.Equal("s0 s1 s2", j.Joined);
    }

    private static IEnumerator Segments(Journal j)
    {
        j.Add("s0");
        yield return null;
        j.Add("s1");
        yield return null;
        j.Add("s2");
    }

    [Fact]
    public void Until_while_nested_routines_and_waiting_for_another_routine()
    {
        var world = NewWorld(out _, out var j);
        var owner = Add<Owner>(world, "owner");
        bool gate = false;
        var inner = owner.StartRoutine(After(new WaitSeconds(0.3f), () => j.Add("inner")));
        owner.StartRoutine(Outer(j, inner!, () => gate));

        int frame = FramesUntil(world, () => j.Contains("until"), 10);
        // Here -1 is the wanted result: the gate is still shut, so ten frames pass without
        // "until".
        Assert.Equal(-1, frame);
        Assert.Equal("nested inner after-inner", j.Joined);

        gate = true;
        world.Step(Dt);
        Assert.Equal("nested inner after-inner until", j.Joined);
    }

    private static IEnumerator Outer(Journal j, Routine inner, Func<bool> gate)
    {
        yield return Nested(j);
        // Waits for a routine that was started separately and has been running since before this
        // one, so its 0.3 s are not counted afresh after the nested 0.2 s.
        yield return inner;
        j.Add("after-inner");
        yield return Wait.Until(gate);
        j.Add("until");
    }

    private static IEnumerator Nested(Journal j)
    {
        yield return new WaitSeconds(0.2f);
        j.Add("nested");
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_StopAllRoutines_stops_only_the_owners()
    {
        var world = NewWorld();
        var a = Add<Owner>(world, "a");
        var b = Add<Owner>(world, "b");
        bool a1 = false, a2 = false, b1 = false;
        var r = a.StartRoutine(After(new WaitSeconds(0.2f), () => a1 = true));
        a.StopRoutine(r);
        a.StartRoutine(After(new WaitSeconds(0.2f), () => a2 = true));
        b.StartRoutine(After(new WaitSeconds(0.2f), () => b1 = true));
        a.StopAllRoutines();

        // Five frames make 0.5 s, well past the 0.2 s waits, so a flag still false means stopped
        // rather than not yet due.
        world.StepFrames(5, Dt);

        Assert.False(a1);
        Assert.False(a2);
        Assert.True(b1);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var world = NewWorld(out var log, out _);
        var owner = Add<Owner>(world, "owner");
        var r = owner.StartRoutine(ThrowsLater());
        world.Step(Dt);
        Assert.False(r!.IsRunning);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Exception: ") && e.Message.Contains("later"));
    }

    private static IEnumerator ThrowsLater()
    {
        // Yielding first puts the throw inside world.Step instead of StartRoutine, so the test
        // also shows that the exception does not escape Step.
        yield return null;
        throw new InvalidOperationException("later");
    }
}
