/*
 * Checks tweens and scheduled calls by stepping a world in fixed frames and looking at values,
 * completion frames and the number of active entries. The world's Tweens service creates each
 * tween, the fluent setters adjust it, and nothing advances until Step or StepFrames runs. Two
 * clocks matter throughout: real time moves by the step itself, game time by the step multiplied
 * by Clock.TimeScale. Later tests cover killing, dead targets, loops, reuse of a finished or
 * running tween, and work added from inside callbacks.
 */
using System.Numerics;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Tweens;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class TweenTests
{
    /// <summary>
    /// Durations turn into frame counts through this step: 1 second is 10 frames, 0.5 seconds is 5.
    /// Changing it breaks the expected frames in most tests.
    /// </summary>
    private const float Dt = 0.1f;

    [Theory]
    [InlineData(true, 10, 1f)]  // real time: done after one real second
    [InlineData(false, -1, 0f)] // game time stands still
    public void With_game_time_paused_only_a_real_time_tween_completes(bool realTime, int completeFrame, float endValue)
    {
        var world = NewWorld();
        world.Clock.TimeScale = 0f;
        float value = 0f;
        int completedAt = -1, frame = 0;
        // The callback captures the variable frame itself, not its value, so it records the number
        // of the frame in which it runs. A result of -1 means it never ran.
        var t = world.Tweens.Scalar(() => value, v => value = v, 1f, 1f).OnComplete(() => completedAt = frame);
        if (realTime) t.SetRealTime();

        // The loop must use the outer variable; declaring a new one here would leave the callback
        // reading 0.
        for (frame = 1; frame <= 30; frame++) world.Step(Dt);

        Assert.Equal(completeFrame, completedAt);
        Assert.Equal(endValue, value, 5);
        Assert.Equal(realTime, t.IsComplete);
    }

    [Fact]
    public void A_delayed_call_runs_in_real_time_by_default()
    {
        var world = NewWorld();
        world.Clock.TimeScale = 0f;
        int calledAt = -1, frame = 0;
        world.Tweens.DelayedCall(0.5f, () => calledAt = frame);
        for (frame = 1; frame <= 10; frame++) world.Step(Dt);
        // 0.5 seconds at 0.1 per frame is frame 5, although the game clock stands still.
        Assert.Equal(5, calledAt);
    }

    [Fact]
    public void A_game_time_tween_follows_the_time_scale()
    {
        var world = NewWorld();
        world.Clock.TimeScale = 0.5f;
        int completedAt = -1, frame = 0;
        world.Tweens.Scalar(() => 0f, _ => { }, 1f, 1f).OnComplete(() => completedAt = frame);
        for (frame = 1; frame <= 30; frame++) world.Step(Dt);
        // Each frame adds only 0.1 × 0.5 = 0.05 seconds of game time, so 1 second takes 20 frames.
        Assert.Equal(20, completedAt);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void Halfway_values_follow_the_easing(Ease ease, float expected)
    {
        var world = NewWorld();
        float value = 0f;
        world.Tweens.Scalar(() => value, v => value = v, 1f, 1f).SetEase(ease);
        world.StepFrames(5, Dt);
        // Five frames are half of the duration, t = 0.5. OutQuad gives 1 - 0.5² = 0.75, InQuad
        // gives 0.5² = 0.25.
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void The_default_easing_is_OutQuad()
    {
        var world = NewWorld();
        var t = world.Tweens.Move(world.CreateObject("o").Transform, Vector3.One, 1f);
        Assert.Equal(Ease.OutQuad, t.EaseType);
        Assert.False(t.RealTime);
    }

    [Fact]
    public void Move_scale_and_turn_reach_their_ends_and_capture_the_start_after_the_delay()
    {
        var world = NewWorld();
        var o = world.CreateObject("o", new Vector3(1, 0, 0));
        world.Tweens.Move(o.Transform, new Vector3(5, 0, 0), 0.5f).SetDelay(0.5f);
        world.Tweens.Scale(o.Transform, 2f, 0.5f);
        world.Tweens.Rotate(o.Transform, new Vector3(0, 90, 0), 0.5f);
        // After 0.2 seconds the move is still waiting out its delay, so the position can be
        // changed by hand without a tween overwriting it.
        world.StepFrames(2, Dt);
        o.Transform.Position = new Vector3(3, 0, 0); // moved before the delayed move starts
        world.StepFrames(3, Dt);
        // At 0.5 seconds the delay has only just run out, and the object must still be where it
        // was put, neither at 1 nor on its way to 5.
        Assert.Equal(3f, o.Transform.Position.X, 4);

        // This brings the total to 1.1 seconds, past the 1.0 that delay and move need together.
        world.StepFrames(6, Dt);

        // Compared without a tolerance: a finished tween has to land on its end value exactly, not
        // near it.
        Assert.Equal(new Vector3(5, 0, 0), o.Transform.Position);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_and_without_leaves_it_where_it_is()
    {
        var world = NewWorld();
        float a = 0, b = 0;
        bool aDone = false, bDone = false;
        world.Tweens.Scalar(() => a, v => a = v, 1f, 1f).SetId("a").OnComplete(() => aDone = true);
        world.Tweens.Scalar(() => b, v => b = v, 1f, 1f).SetId("b").OnComplete(() => bDone = true);
        world.StepFrames(2, Dt);
        // Kept so that the assertion below can show b frozen at precisely this value, whatever the
        // easing made of two frames.
        float bMid = b;

        // Kill returns how many tweens matched the id.
        Assert.Equal(1, world.Tweens.Kill("a", complete: true));
        Assert.Equal(1, world.Tweens.Kill("b"));
        // Long enough for both tweens to have finished if either were still running.
        world.StepFrames(20, Dt);

        Assert.Equal((1f, true), (a, aDone));
        Assert.Equal((bMid, false), (b, bDone));
    }

    [Fact]
    public void A_tween_whose_target_died_is_dropped_without_completing_and_tweens_survive_scene_changes()
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[] { new SceneDefinition("Next", _ => { }) });
        var target = world.CreateObject("target");
        float untargeted = 0;
        bool targetedDone = false;
        world.Tweens.Scale(target.Transform, 3f, 1f).OnComplete(() => targetedDone = true);
        world.Tweens.Scalar(() => untargeted, v => untargeted = v, 1f, 1f);

        world.Scenes.LoadScene("Next");
        // Loading the scene destroys the target but not the tween without one. Twelve frames
        // exceed the 1 second duration, so the targeted tween had time to complete and was dropped
        // instead.
        world.StepFrames(12, Dt);

        Assert.False(target.IsAlive);
        Assert.False(targetedDone);
        Assert.Equal(1f, untargeted);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back()
    {
        var world = NewWorld();
        float v = 0;
        int completions = 0;
        // The duration is that of one pass. Two yoyo passes take 5 frames each, up to 1 and back
        // to 0, and completion comes once, after the second.
        world.Tweens.Scalar(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        world.StepFrames(5, Dt);
        Assert.Equal(1f, v, 4);
        world.StepFrames(5, Dt);
        Assert.Equal(0f, v, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_added_from_a_completion_starts_on_the_next_frame()
    {
        var world = NewWorld();
        float second = 0;
        // The outer call fires in the first frame. The new tween must not advance in that same
        // frame, so it still reads 0; the next frame covers 0.1 of 0.2 seconds and gives 0.5.
        world.Tweens.DelayedCall(0.1f, () => world.Tweens.Scalar(() => second, x => second = x, 1f, 0.2f).SetEase(Ease.Linear));
        world.Step(Dt);
        Assert.Equal(0f, second);
        world.Step(Dt);
        Assert.Equal(0.5f, second, 4);
    }

    [Fact]
    public void A_kept_tween_handed_back_restarts_with_the_new_values_without_completing_the_old_run()
    {
        var world = NewWorld();
        var o = world.CreateObject("o");
        int completions = 0;
        var turn = world.Tweens.Rotate(o.Transform, new Vector3(0, 90, 0), 0.5f).OnComplete(() => completions++);
        world.StepFrames(2, Dt);

        // Mid-run: the same object turns to a new heading, starting from where it is now.
        var again = world.Tweens.Rotate(o.Transform, new Vector3(0, -90, 0), 0.5f, reuse: turn);
        // The restarted run needs 5 frames from here; counting on from the first run would have
        // ended it after 3.
        world.StepFrames(6, Dt);

        Assert.Same(turn, again);
        // The end heading of -90 degrees is read back in the range 0 to 360.
        Assert.Equal(270f, o.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(0, completions); // the first run's completion went with it
        Assert.Equal(Easing.Default, again.EaseType);
        Assert.Equal(0, world.Tweens.ActiveCount);

        // An ended tween comes back into the service's lists, and only once.
        world.Tweens.Move(o.Transform, new Vector3(2, 0, 0), 0.2f, reuse: turn).SetEase(Ease.Linear);
        // The second call takes over the same object before any frame has run, so only its values
        // count: from 0 to 4 in two frames gives 2 and then 4. The replaced move to 2 would have
        // shown 1 after the first frame.
        world.Tweens.Move(o.Transform, new Vector3(4, 0, 0), 0.2f, reuse: turn).SetEase(Ease.Linear);
        Assert.Equal(1, world.Tweens.ActiveCount);
        world.StepFrames(1, Dt);
        Assert.Equal(2f, o.Transform.Position.X, 4);
        world.StepFrames(1, Dt);
        Assert.Equal(4f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void A_tween_restarted_from_its_own_completion_runs_again()
    {
        var world = NewWorld();
        var o = world.CreateObject("o");
        int runs = 0;
        Tween? hop = null;
        // Runs as the completion of every hop. It reads hop only while the world is stepping, by
        // which time the first MoveLocal has returned and assigned it.
        void Next()
        {
            // Reuse discards the old completion, so Next has to be attached again or the chain
            // would stop. The hops end at x = 0, 1 and 2; the third completion raises runs to 3
            // and starts nothing.
            if (++runs < 3) world.Tweens.MoveLocal(o.Transform, new Vector3(runs, 0, 0), 0.2f, reuse: hop).SetEase(Ease.Linear).OnComplete(Next);
        }
        hop = world.Tweens.MoveLocal(o.Transform, Vector3.Zero, 0.2f).OnComplete(Next);
        world.StepFrames(10, Dt);
        Assert.Equal(3, runs);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Scheduled_calls_run_in_order_in_real_or_game_time_and_are_dropped_with_their_target()
    {
        var world = NewWorld(out var log, out _);
        // With the game clock stopped, only calls in real time can fall due.
        world.Clock.TimeScale = 0f;
        var order = new List<string>();
        var target = world.CreateObject("target");
        var killed = world.CreateObject("killed");
        world.Tweens.Schedule(0.2f, () => order.Add("a"));
        // The arguments are handed over with the call and passed to it when it runs, giving the
        // text b12.
        world.Tweens.Schedule(0.2f, (x, y) => order.Add($"b{x}{y}"), 1f, 2f);
        // Due a frame before the others, so the test also shows that an exception is logged and
        // does not stop the calls after it.
        world.Tweens.Schedule(0.1f, () => throw new InvalidOperationException("boom"));
        world.Tweens.Schedule(0.2f, () => order.Add("game time"), realTime: false);
        world.Tweens.Schedule(0.2f, () => order.Add("dead target"), target: target);
        world.Tweens.Schedule(0.2f, () => order.Add("killed"), target: killed);
        // One made by a call waits for the next frame, even with no delay.
        world.Tweens.Schedule(0.2f, () => world.Tweens.Schedule(0f, () => order.Add("next frame")));
        Assert.Equal(7, world.Tweens.ActiveCount);

        // Two ways to drop a call: this target dies and takes its call along, while the other
        // stays alive and its call is removed by Kill.
        target.Destroy();
        Assert.Equal(1, world.Tweens.Kill(killed));
        world.StepFrames(2, Dt);
        Assert.Equal(["a", "b12"], order);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));

        world.Step(Dt);
        Assert.Equal(["a", "b12", "next frame"], order);
        Assert.Equal(1, world.Tweens.ActiveCount); // the game-time call waits for the game clock

        world.Clock.TimeScale = 1f;
        // Game time starts to count only now, and two frames of 0.1 reach the 0.2 seconds the
        // remaining call waits for.
        world.StepFrames(2, Dt);
        Assert.Equal("game time", order[^1]);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }
}
