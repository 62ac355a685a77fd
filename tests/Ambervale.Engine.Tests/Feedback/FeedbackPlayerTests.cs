/*
 * Drives FeedbackPlayer through its step list and its single-cue form, checking the values it
 * writes to scale, position, tint and active state. Tests get a world and player from NewPlayer,
 * add steps, call Play and advance in fixed slices of Dt, so each expected value belongs to a
 * known moment of the run. Much of the coverage concerns how a run ends: finished, stopped,
 * replayed or destroyed with its player, a target should be left at a settled value and not in
 * mid-swing.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class FeedbackPlayerTests
{
    /// <summary>
    /// Frame length for these tests. A 0.4 s punch takes eight frames and peaks on the fourth,
    /// which is why so many tests step four at a time.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// Steps once before returning, so the player has already been through a frame when a test
    /// calls Play.
    /// </summary>
    private static (World world, FeedbackPlayer player) NewPlayer()
    {
        var world = NewWorld();
        var player = world.CreateObject("Player").AddComponent<FeedbackPlayer>();
        world.Step(Dt);
        return (world, player);
    }

    /// <summary>
    /// Builds a scale step that swells and returns within its duration, since Yoyo puts the peak at
    /// half time. From and To are factors of the target's resting scale unless Absolute is set: a
    /// box at scale 2 with swell 0.5 peaks at 2 × 1.5 = 3. Linear easing keeps the values between
    /// easy to work out.
    /// </summary>
    private static FeedbackStep Punch(Transform target, float duration = 0.4f, float swell = 0.5f) => new()
    {
        Kind = FeedbackStepKind.Scale, Target = target, Duration = duration, Yoyo = true, Ease = Ease.Linear,
        From = Vector3.One, To = new Vector3(1f + swell),
    };

    private static void AssertVector(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void Steps_run_side_by_side_each_from_its_delay_with_its_easing()
    {
        var (world, player) = NewPlayer();
        var box = world.CreateObject("Box");
        box.Transform.LocalScale = new Vector3(2f);
        var mover = world.CreateObject("Mover", new Vector3(0, 0, 0));
        var goal = world.CreateObject("Goal", new Vector3(4, 0, 0));
        player.Steps.Add(Punch(box.Transform));
        player.Steps.Add(new FeedbackStep
        {
            Kind = FeedbackStepKind.Position, Target = mover.Transform, Destination = goal.Transform, Offset = new Vector3(0, 1, 0),
            Delay = 0.2f, Duration = 0.4f, Ease = Ease.Linear,
        });

        player.Play();
        // The total is the latest end among the steps, not the sum of their durations: the punch
        // ends at 0.4 s and the move at 0.2 + 0.4 = 0.6 s.
        Assert.Equal(0.6f, player.TotalDuration, 4);
        world.Step(Dt); world.Step(Dt); world.Step(Dt); world.Step(Dt); // 0.2 s: the punch peaks, the move starts
        AssertVector(new Vector3(3f), box.Transform.LocalScale);
        AssertVector(Vector3.Zero, mover.Transform.Position);
        world.StepFrames(4, Dt); // 0.4 s: punch back at rest, move half way
        AssertVector(new Vector3(2f), box.Transform.LocalScale);
        // The move has run 0.2 s of its 0.4 s. Its end is the goal plus the offset, (4, 1, 0), so
        // half way from the origin is (2, 0.5, 0).
        AssertVector(new Vector3(2f, 0.5f, 0f), mover.Transform.Position);
        Assert.True(player.IsPlaying);
        world.StepFrames(4, Dt);
        AssertVector(new Vector3(4f, 1f, 0f), mover.Transform.Position);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_play_while_running_settles_the_old_target_before_a_retargeted_run()
    {
        var (world, player) = NewPlayer();
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        player.Steps.Add(Punch(a.Transform));

        player.Play();
        world.StepFrames(2, Dt);
        // After 0.1 s the punch is half way to its peak, at about 1.25, so the target is plainly
        // swollen when the player is retargeted.
        Assert.True(a.Transform.LocalScale.X > 1.2f);

        player.SetScaleTarget(b.Transform);
        player.Play();
        // No frame has run since the second Play, so A must have been restored within the calls
        // themselves and not by a later update.
        AssertVector(Vector3.One, a.Transform.LocalScale); // never left swollen
        world.StepFrames(4, Dt);
        AssertVector(new Vector3(1.5f), b.Transform.LocalScale);
        AssertVector(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(2, player.PlayCount);
    }

    [Fact]
    public void Stop_ends_running_steps_at_their_end_and_skips_those_not_started()
    {
        var (world, player) = NewPlayer();
        var punched = world.CreateObject("Punched");
        var mover = world.CreateObject("Mover");
        var goal = world.CreateObject("Goal", new Vector3(0, 0, 6));
        var later = world.CreateObject("Later");
        player.Steps.Add(Punch(punched.Transform));
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Position, Target = mover.Transform, Destination = goal.Transform, Duration = 1f });
        // The delay of 0.5 s lies beyond the 0.15 s played before Stop, so this step has not
        // started and must not be carried out.
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.SetActive, Target = later.Transform, Active = false, Delay = 0.5f });

        player.Play();
        world.StepFrames(3, Dt);
        player.Stop();

        Assert.False(player.IsPlaying);
        AssertVector(Vector3.One, punched.Transform.LocalScale);
        // The move was far from done at 0.15 s of 1 s, yet Stop puts it at its goal. The punch,
        // being a yoyo, has its end at the resting size.
        AssertVector(new Vector3(0, 0, 6), mover.Transform.Position);
        // Another full second passes the 0.5 s delay, so a step left pending would have hidden the
        // object by now.
        world.StepFrames(20, Dt);
        Assert.True(later.ActiveSelf);
    }

    /// <summary>
    /// Intensity scales the distance from rest, not the whole scale: the peak is 1 + 0.5 ×
    /// intensity, so 0.5 gives 1.25 and 0 leaves the target at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(0f, 1f)]
    public void Intensity_scales_the_swing(float intensity, float peak)
    {
        var (world, player) = NewPlayer();
        var t = world.CreateObject("T");
        player.Steps.Add(Punch(t.Transform));
        player.Play(intensity);
        world.StepFrames(4, Dt);
        Assert.Equal(peak, t.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_looping_sequence_repeats_until_stopped()
    {
        var (world, player) = NewPlayer();
        var t = world.CreateObject("T");
        player.Steps.Add(Punch(t.Transform));
        player.Loop = true;
        player.Play();
        world.StepFrames(40, Dt); // five rounds
        Assert.True(player.IsPlaying);
        // Forty frames end exactly on a round boundary (2 s / 0.4 s = 5). Four more reach the
        // sixth peak, which shows that rounds do not drift, and Stop is then called at the point
        // furthest from rest.
        world.StepFrames(4, Dt);
        Assert.Equal(1.5f, t.Transform.LocalScale.X, 3);
        player.Stop();
        AssertVector(Vector3.One, t.Transform.LocalScale);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void With_game_time_stopped_only_a_real_time_player_moves(bool realTime, float x)
    {
        var (world, player) = NewPlayer();
        var mover = world.CreateObject("Mover");
        var goal = world.CreateObject("Goal", new Vector3(2, 0, 0));
        player.RealTime = realTime;
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Position, Target = mover.Transform, Destination = goal.Transform, Duration = 0.2f });
        // A time scale of zero freezes game time while frames go on. The ten frames hold 0.5 s of
        // real time, more than the 0.2 s move needs.
        world.Clock.TimeScale = 0f;
        player.Play();
        world.StepFrames(10, Dt);
        Assert.Equal(x, mover.Transform.Position.X, 4);
    }

    [Fact]
    public void An_additive_hop_and_a_shake_leave_the_object_exactly_where_other_motion_put_it()
    {
        var (world, player) = NewPlayer();
        var box = world.CreateObject("Box");
        // An additive step adds its offset on top of wherever the target is, so it can share the
        // position with the travel applied in the loop. A step that wrote absolute positions would
        // overwrite that travel.
        player.Steps.Add(new FeedbackStep
        {
            Kind = FeedbackStepKind.Position, PositionMode = FeedbackPositionMode.Additive, Target = box.Transform,
            Offset = new Vector3(0, 1, 0), Yoyo = true, Duration = 0.4f,
        });
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Shake, Target = box.Transform, Amplitude = 0.3f, Duration = 0.3f });
        player.Play();
        float highest = 0f;
        // Twelve frames last 0.6 s, past both the 0.4 s hop and the 0.3 s shake, and carry the box
        // 12 × 0.5 = 6 along X. Any remainder of the hop or shake would show in the final
        // position.
        for (int i = 0; i < 12; i++)
        {
            box.Transform.Position += new Vector3(0.5f, 0, 0); // the box's own journey
            world.Step(Dt);
            highest = MathF.Max(highest, box.Transform.Position.Y);
        }
        // Proves that the hop did lift the box, so the zero height below means it was taken back
        // and not that it never ran.
        Assert.True(highest > 0.8f);
        AssertVector(new Vector3(6f, 0f, 0f), box.Transform.Position);
    }

    [Fact]
    public void Flash_show_and_particle_steps_touch_their_own_targets()
    {
        var (world, player) = NewPlayer();
        var shape = world.CreateObject("Shape").AddComponent<ShapeRenderer>();
        shape.Tint = Color.Black;
        var hidden = world.CreateObject("Hidden");
        hidden.SetActive(false);
        var sparks = world.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        sparks.Burst = 5;
        // With no steady emission, the burst is the only source of particles set up here.
        sparks.EmissionRate = 0f;
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Flash, Target = shape.Transform, Color = Color.White, Yoyo = true, Duration = 0.2f, Ease = Ease.Linear });
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.SetActive, Target = hidden.Transform, Active = true });
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Particles, Particles = sparks });

        player.Play();
        // Nothing has been stepped yet: steps without a delay take effect inside Play.
        Assert.True(hidden.ActiveSelf);
        Assert.True(sparks.IsPlaying);
        world.StepFrames(2, Dt);
        // 0.1 s is half of the 0.2 s yoyo, so the black tint has reached white. Two frames later
        // it must be back to exactly black.
        Assert.Equal(1f, shape.Tint.R, 3);
        world.StepFrames(2, Dt);
        Assert.Equal(Color.Black, shape.Tint);
    }

    /// <summary>
    /// Each row gives the time to sample, the scale then and the scale at the end. With strength
    /// 0.2 the punch peaks at 1 + 0.2 half way through its 0.2 s. The pops are sampled at time
    /// zero, which checks that PopIn hides its target at once, before a frame can show it at full
    /// size.
    /// </summary>
    [Theory]
    [InlineData(FeedbackKind.Punch, 0.1f, 1.2f, 1f)]
    [InlineData(FeedbackKind.PopIn, 0f, 0f, 1f)]
    [InlineData(FeedbackKind.PopOut, 0f, 1f, 0f)]
    public void The_single_cue_form_plays_on_its_target(FeedbackKind kind, float at, float scaleAt, float end)
    {
        var (world, player) = NewPlayer();
        var t = world.CreateObject("T");
        player.Kind = kind;
        player.Target = t.Transform;
        player.Duration = 0.2f;
        player.Strength = 0.2f;
        player.Play();
        // Rounding keeps the cast from dropping a frame when the float quotient falls just below a
        // whole number; 0.1 / 0.05 gives 2 frames.
        if (at > 0f) world.StepFrames((int)MathF.Round(at / Dt), Dt);
        Assert.Equal(scaleAt, t.Transform.LocalScale.X, 2);
        world.StepFrames(10, Dt);
        Assert.Equal(end, t.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_dead_target_is_skipped_and_a_destroyed_player_settles_its_run()
    {
        var (world, player) = NewPlayer();
        var gone = world.CreateObject("Gone");
        var kept = world.CreateObject("Kept");
        player.Steps.Add(Punch(gone.Transform));
        player.Steps.Add(Punch(kept.Transform));
        // The target dies before Play, so the run begins with a dead step ahead of a live one, and
        // the live one must still play.
        world.Destroy(gone);
        player.Play();
        world.StepFrames(2, Dt);
        Assert.True(kept.Transform.LocalScale.X > 1f);
        world.Destroy(player.Object);
        // Checked without another frame, at 0.1 s of the punch: destroying the player must itself
        // restore the target, since no later update will come from it.
        AssertVector(Vector3.One, kept.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 1.2f)] // relative: the second cue took the swollen size as its rest and keeps it
    [InlineData(true, 1f)]    // absolute: both cues end at the true size
    public void Two_cues_overlapping_on_one_target_end_at_its_size_only_when_absolute(bool absolute, float end)
    {
        var (world, first) = NewPlayer();
        var second = world.CreateObject("Second").AddComponent<FeedbackPlayer>();
        var t = world.CreateObject("T");
        var a = Punch(t.Transform, duration: 0.4f, swell: 0.2f);
        var b = Punch(t.Transform, duration: 0.4f, swell: 0.2f);
        a.Absolute = b.Absolute = absolute;
        first.Steps.Add(a);
        second.Steps.Add(b);
        first.Play();
        // The second cue starts while the scale is 1.2. A relative cue multiplies its factors by
        // that size and returns to 1.2 after the first has ended; an absolute cue writes its own
        // From and To and so ends at 1.
        world.StepFrames(4, Dt); // first at its peak
        second.Play();
        world.StepFrames(20, Dt);
        Assert.Equal(end, t.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_warm_running_sequence_allocates_nothing_per_frame()
    {
        var (world, player) = NewPlayer();
        var t = world.CreateObject("T");
        var goal = world.CreateObject("Goal", new Vector3(3, 0, 0));
        player.Steps.Add(Punch(t.Transform));
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Position, Target = t.Transform, Destination = goal.Transform, Duration = 10f });
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Shake, Target = t.Transform, Duration = 10f });
        player.Loop = true;
        player.Play();
        // The warm-up lets first-use costs, such as JIT compilation and buffer growth, fall
        // outside the measurement. With 10 s steps the 90 frames in all cover only 4.5 s, so the
        // loop does not restart while allocations are counted.
        world.StepFrames(30, Dt);
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(60, Dt);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
