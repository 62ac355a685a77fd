/*
 * Checks which collider a ray hits and which object a tap reaches. Box and Ball build objects that
 * carry a collider and a JournalProbe; rays come from a top-down camera or are written out by
 * hand, and taps are read back from the journal as ".tapped" entries.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class PickingTests
{
    /// <summary>
    /// The middle of a 540 × 960 screen, which the tests treat as lying over the world origin.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private static SceneObject Box(World w, string name, Vector3 at)
    {
        var o = w.CreateObject(name, at);
        o.AddComponent<BoxCollider>();
        o.AddComponent<JournalProbe>();
        return o;
    }

    private static SceneObject Ball(World w, string name, Vector3 at)
    {
        var o = w.CreateObject(name, at);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<JournalProbe>();
        return o;
    }

    [Theory]
    [InlineData(0f, 3f, true, "ball")]
    [InlineData(0f, 3f, false, "ball")]
    [InlineData(3f, 0f, true, "box")]
    [InlineData(3f, 0f, false, "box")]
    public void The_nearest_of_two_colliders_is_picked_whatever_their_order(float boxY, float ballY, bool boxFirst, string expected)
    {
        var world = NewWorld();
        var cam = TopDownCamera(world);
        if (boxFirst) { Box(world, "box", new Vector3(0, boxY, 0)); Ball(world, "ball", new Vector3(0, ballY, 0)); }
        else { Ball(world, "ball", new Vector3(0, ballY, 0)); Box(world, "box", new Vector3(0, boxY, 0)); }

        Assert.True(world.Physics.Raycast(cam.ScreenPointToRay(Centre), out var hit));

        Assert.Equal(expected, hit.Collider.Object.Name);
        // Box and ball both reach 0.5 above their centre, so one formula serves both. With the
        // upper one at 3 the top is 3.5, and the distance from height 10 is 6.5.
        float top = MathF.Max(boxY, ballY) + 0.5f;
        Assert.Equal(10f - top, hit.Distance, 3);
        Assert.Equal(top, hit.Point.Y, 3);
    }

    [Fact]
    public void A_tap_reaches_only_the_nearest_object_under_the_pointer()
    {
        var world = NewWorld(out _, out var j);
        var cam = TopDownCamera(world);
        Box(world, "low", Vector3.Zero);
        Ball(world, "high", new Vector3(0, 2, 0));
        Box(world, "aside", new Vector3(3, 0, 0));
        // Lets the probes go through their first hooks before the journal is cleared and the taps
        // begin.
        world.Step(Frame);
        j.Clear();

        Tap(world, Centre);
        // Projects the middle of the box's top face, so the tap lands on it without the test
        // knowing the camera's scale.
        var aside = cam.WorldToScreenPoint(new Vector3(3, 0.5f, 0));
        Tap(world, new Vector2(aside.X, aside.Y));

        Assert.Equal(["high.tapped", "aside.tapped"], j.Where(e => e.EndsWith(".tapped")));
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_hit()
    {
        var world = NewWorld();
        var cam = TopDownCamera(world);
        var top = Box(world, "top", new Vector3(0, 4, 0));
        var middle = Box(world, "middle", new Vector3(0, 2, 0));
        Box(world, "bottom", Vector3.Zero);
        // Two separate ways out of picking: here only the collider is off, while below the whole
        // object is inactive.
        top.GetComponent<BoxCollider>()!.Enabled = false;
        middle.SetActive(false);

        Assert.True(world.Physics.Raycast(cam.ScreenPointToRay(Centre), out var hit));
        Assert.Equal("bottom", hit.Collider.Object.Name);
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_on_its_real_faces()
    {
        var world = NewWorld();
        var o = world.CreateObject("box", new Vector3(0, 1, 0));
        o.Transform.LocalScale = new Vector3(4, 2, 1);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // its long side now lies along Z
        o.AddComponent<BoxCollider>();

        var alongZ = new Ray(new Vector3(0, 1, -10), Vector3.UnitZ);
        var alongX = new Ray(new Vector3(-10, 1, 0), Vector3.UnitX);
        Assert.True(world.Physics.Raycast(alongZ, out var hz));
        Assert.True(world.Physics.Raycast(alongX, out var hx));
        // After the turn the half sizes are 0.5 along X, 1 along Y and 2 along Z. From 10 away the
        // rays therefore meet a face at 10 - 2 = 8 and 10 - 0.5 = 9.5. The top lies at 1 + 1 = 2,
        // so the last ray, at 2.5, passes over.
        Assert.Equal(8f, hz.Distance, 3);
        Assert.Equal(9.5f, hx.Distance, 3);
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(0, 2.5f, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Nothing_is_tapped_without_a_camera_or_a_collider_under_the_pointer()
    {
        var world = NewWorld(out _, out var j);
        Box(world, "box", new Vector3(5, 0, 0));
        // No camera exists for this tap. The second one has a camera, but the only box is 5 units
        // off to the side.
        Tap(world, Centre);
        TopDownCamera(world);
        Tap(world, Centre);
        Assert.DoesNotContain(j, e => e.EndsWith(".tapped"));
    }
}
