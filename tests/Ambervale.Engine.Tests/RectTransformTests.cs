/*
 * Checks where interface elements land on screen. Canvas makes a world with a root canvas, Element
 * adds a RectTransform below a given parent, and Set or Stretch lays it out. The tests then
 * compare ScreenRect with rectangles worked out by hand. Screen coordinates start at the top left
 * and Y grows downwards.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class RectTransformTests
{
    private static (World world, SceneObject canvas) Canvas(int width = 540, int height = 960)
    {
        var world = NewWorld(out _, out _, width, height);
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        return (world, canvas);
    }

    private static RectTransform Element(World world, Transform parent, string name = "element")
    {
        var o = world.CreateObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    [Theory]
    // anchor x, y; position x, y; size w, h; pivot x, y; expected screen rect x, y, w, h (540 × 960 screen)
    [InlineData(0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 10f, 20f, 100f, 50f)]            // top-left
    [InlineData(1f, 1f, -10f, -20f, 100f, 50f, 1f, 1f, 430f, 890f, 100f, 50f)]        // bottom-right
    [InlineData(0.5f, 0.5f, 0f, 0f, 200f, 100f, 0.5f, 0.5f, 170f, 430f, 200f, 100f)]  // centred
    [InlineData(0.5f, 0f, 0f, 30f, 200f, 60f, 0.5f, 0f, 170f, 30f, 200f, 60f)]        // top centre
    [InlineData(0.5f, 0.5f, 0f, 0f, 200f, 100f, 0f, 1f, 270f, 380f, 200f, 100f)]      // pivot at its bottom-left
    public void An_element_sits_at_its_anchor_by_its_pivot(
        float ax, float ay, float px, float py, float w, float h, float vx, float vy,
        float ex, float ey, float ew, float eh)
    {
        var (world, canvas) = Canvas();
        // The pivot point is the anchor's point in the parent plus the position, and the rect
        // extends around it. Bottom-right case: (540, 960) + (-10, -20) = (530, 940), less the
        // full size of 100 × 50 for pivot (1, 1), gives (430, 890).
        var rt = Element(world, canvas.Transform).Set(new Vector2(ax, ay), new Vector2(px, py), new Vector2(w, h), new Vector2(vx, vy));
        Assert.Equal(new Rect(ex, ey, ew, eh), rt.ScreenRect);
    }

    [Fact]
    public void Stretch_keeps_its_margins_inside_the_parent()
    {
        var (world, canvas) = Canvas();
        // Margins run left, top, right, bottom: the width is 540 - 10 - 30 = 500 and the height
        // 960 - 20 - 40 = 900.
        var rt = Element(world, canvas.Transform).Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 500, 900), rt.ScreenRect);
        Assert.Equal(new Vector2(500, 900), rt.LayoutSize);
    }

    [Fact]
    public void A_child_anchors_inside_its_parent()
    {
        var (world, canvas) = Canvas();
        var panel = Element(world, canvas.Transform, "panel").Set(new Vector2(0, 0), new Vector2(100, 100), new Vector2(300, 200));
        // With no pivot given, the element uses its anchor as its pivot. The panel's bottom-right
        // corner is (400, 300); moved by -10 and less the size of 50, that gives (340, 240).
        var child = Element(world, panel.Transform, "child").Set(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50));
        Assert.Equal(new Rect(340, 240, 50, 50), child.ScreenRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 120f, 405f, 300f, 150f)] // grows about its centre
    [InlineData(0f, 0f, 170f, 430f, 300f, 150f)]      // grows from its top-left corner
    [InlineData(1f, 1f, 70f, 380f, 300f, 150f)]       // grows towards the top-left
    public void The_transform_scale_scales_the_element_about_its_pivot(float vx, float vy, float ex, float ey, float ew, float eh)
    {
        var (world, canvas) = Canvas();
        var rt = Element(world, canvas.Transform);
        // Place the pivot at the same point (the unscaled rect is 170,430 200×100) whatever pivot is tested.
        rt.Set(new Vector2(0, 0), new Vector2(170 + 200 * vx, 430 + 100 * vy), new Vector2(200, 100), new Vector2(vx, vy));
        Assert.Equal(new Rect(170, 430, 200, 100), rt.ScreenRect);

        // The pivot stays fixed while the size grows to 300 × 150. For pivot (1, 1) it lies at
        // (370, 530), so the corner moves to (70, 380).
        rt.Transform.LocalScale = new Vector3(1.5f);

        Assert.Equal(new Rect(ex, ey, ew, eh), rt.ScreenRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_with_it()
    {
        var (world, canvas) = Canvas();
        var panel = Element(world, canvas.Transform, "panel").Set(new Vector2(0, 0), Vector2.Zero, new Vector2(200, 200));
        // The scale applies to the child's offset as well as to its size: 10 becomes 20, and 20
        // becomes 40.
        panel.Transform.LocalScale = new Vector3(2f);
        var child = Element(world, panel.Transform, "child").Set(new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 20));
        Assert.Equal(new Rect(20, 20, 40, 40), child.ScreenRect);
        Assert.Equal(2f, child.EffectiveScale);
    }

    /// <summary>
    /// The smaller of width / 540 and height / 960 is the scale. At 1080 × 960 these are 2 and 1,
    /// so it is 1, and the centred element starts at 540 - 100 = 440 and 480 - 50 = 430.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 170f, 430f)]
    [InlineData(1080, 1920, 2f, 340f, 860f)]
    [InlineData(1080, 960, 1f, 440f, 430f)] // wider than the reference: the height sets the scale
    public void The_overlay_canvas_scales_from_its_reference_resolution(int width, int height, float scale, float ex, float ey)
    {
        var (world, canvas) = Canvas(width, height);
        var rt = Element(world, canvas.Transform).Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFactor);
        Assert.Equal(new Rect(ex, ey, 200 * scale, 100 * scale), rt.ScreenRect);
    }

    [Fact]
    public void SetScreenPivot_moves_the_pivot_onto_a_screen_point()
    {
        var (world, canvas) = Canvas(1080, 1920);
        var panel = Element(world, canvas.Transform, "panel").Set(new Vector2(0, 0), new Vector2(50, 50), new Vector2(300, 300));
        var rt = Element(world, panel.Transform).Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        // The target is in screen pixels, but the element lives in a panel on a canvas scaled by
        // 2. Its pivot starts at (400, 400), so the move of (100, 200) pixels is only (50, 100) in
        // layout units. The rounded comparison allows for float error in that conversion.
        rt.SetScreenPivot(new Vector2(500, 600));
        Assert.Equal(500f, rt.ScreenPivot.X, 3);
        Assert.Equal(600f, rt.ScreenPivot.Y, 3);
    }

    [Fact]
    public void A_world_anchored_canvas_follows_its_object_on_screen()
    {
        var world = NewWorld();
        var cam = TopDownCamera(world);
        var o = world.CreateObject("label", new Vector3(2, 0, 1));
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldAnchored;
        canvas.WorldSize = new Vector2(100, 40);
        var at = cam.WorldToScreenPoint(o.Transform.Position);
        // The canvas is centred on the projected point, so half of 100 × 40 is taken off.
        Assert.Equal(new Rect(at.X - 50, at.Y - 20, 100, 40), canvas.RootRect);
    }
}
