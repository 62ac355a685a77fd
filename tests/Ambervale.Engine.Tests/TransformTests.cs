/*
 * Pins down the geometry and the hierarchy rules of Transform: how local and world values convert
 * through a parent, what SetParent preserves, which parents are refused, and how siblings are
 * ordered and found by path. Every test that needs objects builds its own world, and positions are
 * compared through Near to absorb rounding.
 */
using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class TransformTests
{
    /// <summary>
    /// Compares the distance between the two points, not each component, so eps bounds the total
    /// error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_turned_and_scaled_parent()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent", new Vector3(1, 0, 0));
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = world.CreateObject("child", new Vector3(1, 0, 0), parent.Transform);

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about Y to (0, 0, -2),
        // then shifted by the parent to (1, 0, -2).
        Near(new Vector3(1, 0, -2), child.Transform.Position);
        Near(new Vector3(2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(1, 0, -2)));

        // The setter runs the same chain backwards: minus the parent gives (0, 0, 4), turned back
        // (-4, 0, 0), divided by 2 gives (-2, 0, 0).
        child.Transform.Position = new Vector3(1, 0, 4);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent", new Vector3(5, 0, 0));
        parent.Transform.LocalScale = new Vector3(2);
        var o = world.CreateObject("o", new Vector3(1, 2, 3));

        o.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), o.Transform.Position);
            Near(Vector3.One, o.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), o.Transform.LocalPosition);
            // The unchanged local position is now read through the parent: (1, 2, 3) times 2 plus
            // (5, 0, 0).
            Near(new Vector3(7, 4, 6), o.Transform.Position);
        }
        Assert.Same(parent.Transform, o.Transform.Parent);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var world = NewWorld();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        // Either call would close a loop in the parent chain, the first through a child, the
        // second directly.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        var world = NewWorld();
        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root.Transform);
        var b = world.CreateObject("b", root.Transform);
        var c = world.CreateObject("c", root.Transform);
        world.CreateObject("leaf", b.Transform);

        // The order goes from a, b, c to c, a, b, and the next call makes it c, b, a.
        c.Transform.SetSiblingIndex(0);
        a.Transform.SetAsLastSibling();

        Assert.Equal(["c", "b", "a"], root.Transform.Children.Select(t => t.Object.Name));
        Assert.Equal(2, a.Transform.SiblingIndex);
        Assert.Equal("leaf", root.Transform.Find("b/leaf")?.Object.Name);
        Assert.Null(root.Transform.Find("b/missing"));
        Assert.Same(b.Transform, root.Transform.GetChild(1));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 135f, 300f)]
    [InlineData(350f, 5f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles come back between 0 and 360, so 350 must return as 350 and not as -10. The
        // tolerance is wider because the trip goes through a quaternion.
        var e = Transform.ToEuler(Transform.FromEuler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var world = NewWorld();
        var o = world.CreateObject("o", new Vector3(0, 5, -5));
        o.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), o.Transform.Forward);
        // The forward direction alone would also allow a rolled or upside-down pose.
        Assert.True(o.Transform.Up.Y > 0);
    }
}
