/*
 * Checks the tutorial's pointing finger: where it rests, how it bobs along one axis, and which
 * clock drives it. Pointer builds a small world with a camera, a canvas, a target and a configured
 * finger, and Range steps that world while it records the extremes of one coordinate. The finger
 * has two motions: a glide towards the target, which runs on game time, and a bob, which runs in
 * cycles whose ends are fixed when each begins.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tutorial;

namespace Ambervale.Game.Tests.Tutorial;

public sealed class FingerAnimationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The finger is fully configured before the world takes a step, so its first frame already
    /// sees the target, the offset and the bob's settings.
    /// </summary>
    private static (World world, FingerAnimation finger, Transform target) Pointer(Vector3 targetAt, FingerAnimation.Direction direction, float distance, float duration, Vector3 offset)
    {
        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        var cam = world.CreateObject("Main Camera", CameraBuilder.StartPosition);
        cam.Transform.Rotation = Transform.FromEuler(CameraBuilder.Pitch, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 10f;
        var canvasObject = world.CreateObject("TutorialCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>().Stretch();
        var target = world.CreateObject("Target", targetAt).Transform;
        var o = world.CreateObject("Cursor", canvasObject.Transform);
        o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(60, 60), Vector2.Zero);
        var finger = o.AddComponent<FingerAnimation>();
        finger.parentCanvas = canvas;
        finger.fingerTarget = target;
        finger.direction = direction;
        finger.distance = distance;
        finger.duration = duration;
        finger.offset = offset;
        return (world, finger, target);
    }

    private static (float min, float max) Range(World world, FingerAnimation finger, Func<Vector3, float> axis, int frames)
    {
        // Starting from the opposite extremes lets the first value replace both; with zero frames
        // these would be returned as they are.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
            float v = axis(finger.Position);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(FingerAnimation.Direction.Y, 1f, 1.5f)] // the target's height of 5 is not added
    [InlineData(FingerAnimation.Direction.X, 3.5f, 4f)] // x of the target plus the offset
    [InlineData(FingerAnimation.Direction.Z, 7f, 7.5f)]
    public void The_bob_runs_from_the_rest_coordinate_to_the_distance_beyond_it(FingerAnimation.Direction direction, float low, float high)
    {
        // For X the rest is 3 + 0.5 = 3.5 and the far end 3.5 + 0.5 = 4; for Z they are 7 + 0 = 7
        // and 7.5. For Y the offset's 1 is used alone, giving 1 and 1.5.
        var (world, finger, _) = Pointer(new Vector3(3f, 5f, 7f), direction, 0.5f, 0.3f, new Vector3(0.5f, 1f, 0f));
        Range(world, finger, _ => 0f, 40); // past the glide
        Func<Vector3, float> axis = direction switch
        {
            FingerAnimation.Direction.X => v => v.X,
            FingerAnimation.Direction.Y => v => v.Y,
            _ => v => v.Z,
        };
        var (min, max) = Range(world, finger, axis, 120);
        // The extremes come from sampled frames and need not hit the ends exactly, so they are
        // checked to two decimals, the stored ends to four.
        Assert.Equal(low, min, 2);
        Assert.Equal(high, max, 2);
        Assert.Equal(low, finger.beginValue, 4);
        Assert.Equal(high, finger.endValue, 4);
    }

    [Fact]
    public void A_duration_of_zero_completes_a_cycle_every_frame_and_restarts_on_the_next()
    {
        var (world, finger, _) = Pointer(new Vector3(3f, 0f, 3f), FingerAnimation.Direction.Y, 0.5f, 0f, new Vector3(0f, 1f, 0f));
        // Cycles are counted from after this first step; from here they rise by exactly one a
        // frame.
        world.Step(Frame);
        int before = finger.Cycles;
        for (int i = 1; i <= 10; i++)
        {
            world.Step(Frame);
            Assert.Equal(before + i, finger.Cycles);
            Assert.False(finger.animationStarted); // each frame's cycle is already over when the frame ends
            // A finished cycle leaves the finger at its rest, the offset's 1, not at the far end,
            // 1.5.
            Assert.Equal(1f, finger.Position.Y, 4);
        }
    }

    [Fact]
    public void The_bob_keeps_moving_when_game_time_stands_still_but_the_glide_waits()
    {
        var (world, finger, target) = Pointer(new Vector3(3f, 0f, 3f), FingerAnimation.Direction.Y, 0.5f, 0.25f, Vector3.Zero);
        world.StepFrames(60, Frame);
        // Frames still carry a real duration, but game time no longer advances. The target moves
        // only now, after 60 normal frames, so a shift in X would have to come from the glide.
        world.Clock.TimeScale = 0f;
        target.Position = new Vector3(7f, 0f, 3f);
        int cycles = finger.Cycles;
        var (min, max) = Range(world, finger, v => v.Y, 90);
        Assert.True(finger.Cycles >= cycles + 2);
        Assert.Equal(0f, min, 2);
        Assert.Equal(0.5f, max, 2);
        Assert.Equal(3f, finger.Position.X, 2); // the glide to the moved target runs on game time
    }

    [Fact]
    public void A_new_target_moves_the_bob_only_when_the_next_cycle_starts()
    {
        var (world, finger, _) = Pointer(new Vector3(3f, 0f, 3f), FingerAnimation.Direction.X, 0.5f, 0.5f, Vector3.Zero);
        world.StepFrames(2, Frame); // a cycle under way
        Assert.True(finger.animationStarted);
        var other = world.CreateObject("Other", new Vector3(7f, 0f, 3f)).Transform;
        finger.fingerTarget = other;
        // Twelve frames in all are 0.2 seconds, less than the duration of 0.5, so the first cycle
        // is still running and keeps its old start.
        world.StepFrames(10, Frame);
        Assert.Equal(3f, finger.beginValue, 4);
        world.StepFrames(60, Frame); // the cycle ends and a new one starts
        Assert.Equal(7f, finger.beginValue, 4);
        Assert.Equal(7.5f, finger.endValue, 4);
    }

    [Fact]
    public void A_board_target_is_drawn_where_the_camera_shows_it_and_a_ui_target_where_its_rectangle_is()
    {
        // With a distance of 0 the bob stays at its rest, so the drawn position depends on the
        // target alone.
        var (world, finger, _) = Pointer(new Vector3(5f, 0f, 5f), FingerAnimation.Direction.Y, 0f, 0.3f, Vector3.Zero);
        world.StepFrames(40, Frame);
        var screen = world.MainCamera!.WorldToScreenPoint(new Vector3(5f, 0f, 5f));
        var rect = finger.GetComponent<RectTransform>()!;
        // Screen pixels divided by the canvas scale give the canvas units of AnchoredPosition.
        float k = finger.parentCanvas!.ScaleFactor;
        Assert.Equal(screen.X / k, rect.AnchoredPosition.X, 1);
        Assert.Equal(screen.Y / k, rect.AnchoredPosition.Y, 1);

        var button = world.CreateObject("Button", finger.parentCanvas.Transform);
        // The rectangle starts at (100, 700) and is 80 by 40, so its centre is (140, 720).
        button.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100, 700), new Vector2(80, 40), Vector2.Zero);
        finger.fingerTarget = button.Transform;
        finger.offset = new Vector3(10f, 0f, 0f);
        finger.direction = FingerAnimation.Direction.X; // (a Y bob would take the offset's y as the canvas height itself)
        world.StepFrames(40, Frame);
        Assert.True(finger.InUiSpace);
        Assert.Equal(150f, rect.AnchoredPosition.X, 1); // the button's centre (140) plus the offset
        Assert.Equal(720f, rect.AnchoredPosition.Y, 1);
    }
}
