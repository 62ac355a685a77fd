using System.Numerics;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class TweenTests
{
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
        var t = world.Tweens.Float(() => value, v => value = v, 1f, 1f).OnComplete(() => completedAt = frame);
        if (realTime) t.SetRealTime();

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
        Assert.Equal(5, calledAt);
    }

    [Fact]
    public void A_game_time_tween_follows_the_time_scale()
    {
        var world = NewWorld();
        world.Clock.TimeScale = 0.5f;
        int completedAt = -1, frame = 0;
        world.Tweens.Float(() => 0f, _ => { }, 1f, 1f).OnComplete(() => completedAt = frame);
        for (frame = 1; frame <= 30; frame++) world.Step(Dt);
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
        world.Tweens.Float(() => value, v => value = v, 1f, 1f).SetEase(ease);
        world.StepFrames(5, Dt);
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
        world.StepFrames(2, Dt);
        o.Transform.Position = new Vector3(3, 0, 0); // moved before the delayed move starts
        world.StepFrames(3, Dt);
        Assert.Equal(3f, o.Transform.Position.X, 4);

        world.StepFrames(6, Dt);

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
        world.Tweens.Float(() => a, v => a = v, 1f, 1f).SetId("a").OnComplete(() => aDone = true);
        world.Tweens.Float(() => b, v => b = v, 1f, 1f).SetId("b").OnComplete(() => bDone = true);
        world.StepFrames(2, Dt);
        float bMid = b;

        Assert.Equal(1, world.Tweens.Kill("a", complete: true));
        Assert.Equal(1, world.Tweens.Kill("b"));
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
        world.Tweens.Float(() => untargeted, v => untargeted = v, 1f, 1f);

        world.Scenes.LoadScene("Next");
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
        world.Tweens.Float(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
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
        world.Tweens.DelayedCall(0.1f, () => world.Tweens.Float(() => second, x => second = x, 1f, 0.2f).SetEase(Ease.Linear));
        world.Step(Dt);
        Assert.Equal(0f, second);
        world.Step(Dt);
        Assert.Equal(0.5f, second, 4);
    }
}
