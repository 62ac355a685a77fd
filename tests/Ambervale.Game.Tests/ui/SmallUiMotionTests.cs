/*
 * Tests small motion components one at a time: each test builds a fresh seeded world, attaches the
 * component, advances the clock by chosen steps and compares the outcome with a value worked out
 * from the elapsed time or from the positions set up. Nothing moves between steps, so fields such
 * as speed, target and offset are filled in before the first one. Tolerances cover float and frame
 * rounding, and rotations are compared by the absolute dot product, since a quaternion and its
 * negative are the same rotation.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Scenery;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests.SmallUi;

/// <summary>Spinner, light pulse, floater, follower and camera-facing label.</summary>
public class SmallUiMotionTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1 });

    [Fact]
    public void The_spinner_turns_clockwise_and_flips_its_fill_direction_once_per_half_period()
    {
        var world = NewWorld();
        var obj = world.CreateObject("spinnerImage");
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        var spinner = obj.AddComponent<SpinnerScript>();

        const float dt = 1f / 60;
        var flips = new List<(float time, bool value)>();
        // Taken before the first frame, so that the flip in that frame is counted too.
        bool last = spinner.switched;
        for (int i = 0; i < 6 * 60; i++)
        {
            world.Step(dt);
            // The fill climbs from 0 to 1 in one second and falls back in the next: at 1.25 s it
            // is 0.75.
            Assert.Equal(SceneryMath.PingPong(world.Clock.Time, 1f), image.FillAmount, 5);
            Assert.Equal(spinner.switched, image.FillClockwise);
            if (spinner.switched != last) { flips.Add((world.Clock.Time, spinner.switched)); last = spinner.switched; }
        }

        Assert.Same(image, spinner.spinnerImage);
        // On at the first frame (the arc starts empty), then off near full, on near empty, … one flip a second.
        Assert.Equal(7, flips.Count);
        Assert.True(flips[0].value);
        Assert.InRange(flips[0].time, 0f, 0.021f);
        for (int i = 1; i < flips.Count; i++)
        {
            Assert.NotEqual(flips[i - 1].value, flips[i].value);
            // Flip i is due 0.02 s before second i, when the fill is within 0.02 of its end, and
            // shows on the first frame from then on. For i = 1 that is 0.98 s; frame 59 comes at
            // 0.9833 s, 0.0033 s later and so within one frame.
            float sinceStart = flips[i].time - (i - 0.02f);
            Assert.InRange(sinceStart, -1e-4f, dt + 1e-4f);
        }
        // The angle runs at -270 degrees a second, negative being clockwise, and is not wrapped at
        // 360: after six seconds it stands near -1620.
        Assert.True(MathF.Abs(-270f * world.Clock.Time - spinner.spinnerRotation.Z) < 0.05f);
    }

    /// <summary>
    /// The rows follow speed times time folded back and forth between 0 and 6, plus 2. Speed 3 at 3
    /// s gives 9, which folds back to 3 and makes 5; at 4 s, 12 folds to 0 and makes 2. Speed 0
    /// stays at 2.
    /// </summary>
    public static readonly TheoryData<float, float, float> Pulses = new()
    {
        // speed, game time, expected intensity
        { 0f, 0.5f, 2f }, { 0f, 7f, 2f }, { 0f, 100f, 2f },
        { 3f, 1f, 5f }, { 3f, 2f, 8f }, { 3f, 3f, 5f }, { 3f, 4f, 2f }, { 3f, 5f, 5f },
        { 0.5f, 12f, 8f }, { 0.5f, 24f, 2f },
    };

    [Theory]
    [MemberData(nameof(Pulses))]
    public void The_light_pulses_between_2_and_8(float speed, float time, float expected)
    {
        var world = NewWorld();
        var obj = world.CreateObject("Beacon");
        var light = obj.AddComponent<Light>();
        obj.AddComponent<LightFlash>()._speed = speed;

        world.StepSeconds(time, 0.05f);

        // Many steps of 0.05 s are added up, so the clock is checked first: the expected intensity
        // holds only at that time.
        Assert.Equal(time, world.Clock.Time, 3);
        Assert.Equal(expected, light.Intensity, 2);
    }

    [Fact]
    public void The_floater_bobs_on_the_physics_clock_and_turns_about_the_world_vertical()
    {
        var world = NewWorld();
        var parent = world.CreateObject("Tilted");
        // The tilted parent tells local from world axes: the bobbing is read from the local
        // position, the turning must be about the world's vertical.
        parent.Transform.Rotation = Transform.FromEuler(0, 0, 30);
        var obj = world.CreateObject("Island", new Vector3(2, 1, 3), parent.Transform);
        var floater = obj.AddComponent<Floater>();

        world.StepSeconds(0.5f, 0.02f); // fixed time 0.5 s: sin(π/2) = 1

        Assert.Equal(new Vector3(2, 1, 3), floater.posOffset);
        Assert.Equal(1.5f, obj.Transform.LocalPosition.Y, 4);
        Assert.Equal(2f, obj.Transform.LocalPosition.X);
        // Half a second at 15 degrees a second gives 7.5. The turn stands on the left of the
        // product, so it applies after the parent's tilt and about the world axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 7.5f * Transform.Deg2Rad) * parent.Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void The_follower_keeps_its_rotation_when_its_target_turns_and_moves()
    {
        var world = NewWorld();
        var target = world.CreateObject("Aircraft", new Vector3(1, 6, 2));
        var shadow = world.CreateObject("Shadow");
        var follow = shadow.AddComponent<FollowInitialPlace>();
        follow._target = target.Transform;
        follow._offset = new Vector3(0, -6, 0);
        follow._initialRotation = new Vector3(0, 90, 0);

        // Lets the follower take its place before the target turns, so that the second step shows
        // whether a turn carries over.
        world.Step(0.02f);
        target.Transform.Rotation = Transform.FromEuler(20, 45, 70);
        target.Transform.Position = new Vector3(4, 6, -3);
        world.Step(0.02f);

        // The offset is added along world axes: (4, 6, -3) plus (0, -6, 0), although the target is
        // now turned about all three axes.
        Assert.Equal(new Vector3(4, 0, -3), shadow.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Transform.FromEuler(0, 90, 0), shadow.Transform.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_label_faces_the_rig_camera_mirrored(bool rigWithChildCamera)
    {
        var world = NewWorld();
        var rig = world.CreateObject("Main Camera", new Vector3(0, 10, -10));
        var mainCam = rig.AddComponent<Camera>();
        Camera looked = mainCam;
        if (rigWithChildCamera)
        {
            var eye = world.CreateObject("Eye", new Vector3(0, 2, 0), rig.Transform);
            looked = eye.AddComponent<Camera>();
            // The child is not the main camera, yet it is the one expected below: a camera under
            // the main one is preferred, and the main one serves when there is none.
            looked.IsMain = false;
        }
        var label = world.CreateObject("Label", new Vector3(3, 0, 4));
        label.AddComponent<Canvas>().Mode = CanvasMode.WorldAnchored;
        var look = label.AddComponent<LookAtCamera>();

        world.Step(0.02f);

        Assert.Same(looked, look._mainCam);
        Assert.Same(label.GetComponent<Canvas>(), look._canvas);
        // The direction uses the child's world position, (0, 12, -10) under the rig, or the rig's
        // own (0, 10, -10) without a child.
        var toCamera = Vector3.Normalize(looked.Transform.Position - label.Transform.Position);
        Assert.True(Vector3.Distance(toCamera, label.Transform.Forward) < 1e-4f);
        Assert.Equal(new Vector3(-1, 1, 1), label.Transform.LocalScale);
    }
}
