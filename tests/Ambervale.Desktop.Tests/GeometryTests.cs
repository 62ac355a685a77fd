/*
 * Checks the arithmetic that ties window, screen, camera and input values together. Letterbox,
 * ViewMath, SceneRenderer.TargetSize, UiRenderer.LinearFill, KeyMap and RaylibInput.Dead are
 * called with plain numbers, so no window is opened. The camera test builds a small World, because
 * there the engine's own Camera is the reference that the drawing matrices must agree with.
 */
using System.Numerics;
using Ambervale.Desktop.Platform;
using Ambervale.Desktop.Rendering;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;

namespace Ambervale.Desktop.Tests;

public class GeometryTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exact fit
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // twice as large
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall window: bars top and bottom
    [InlineData(270, 1000, 0, 260, 270, 480)]   // narrow window
    public void The_view_keeps_the_phone_aspect_centred_in_the_window(int ww, int wh, int x, int y, int w, int h)
    {
        // The view takes the smaller of the two window-to-logical ratios and is then centred. A
        // window of 270 × 1000 gives min(0.5, 1.04) = 0.5, so the view is 270 × 480 and starts at
        // y = (1000 - 480) / 2 = 260.
        var box = new Letterbox(ww, wh, 540, 960);
        Assert.Equal((x, y, w, h), (box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight));
    }

    [Theory]
    [InlineData(1280, 960, 370, 0, 0, 0)]
    [InlineData(1280, 960, 910, 960, 540, 960)]
    [InlineData(1080, 1920, 540, 960, 270, 480)]
    [InlineData(540, 1200, 100, 100, 100, -20)] // in the bar above the view: outside the screen
    public void Pointer_positions_go_through_the_letterbox_to_logical_pixels(int ww, int wh, float mx, float my, float lx, float ly)
    {
        // The bar is subtracted before dividing by the scale: in the 540 × 1200 window the top bar
        // is 120 high, so y = 100 becomes -20. The value is not clamped, which lets callers tell
        // that the pointer is outside.
        var box = new Letterbox(ww, wh, 540, 960);
        var p = box.WindowToLogical(new Vector2(mx, my));
        Assert.Equal(lx, p.X, 2);
        Assert.Equal(ly, p.Y, 2);
        // The way back must give the starting point again, also for positions in a bar.
        var back = box.LogicalToWindow(p);
        Assert.Equal(mx, back.X, 2);
        Assert.Equal(my, back.Y, 2);
    }

    public static IEnumerable<object[]> Cameras()
    {
        // position, look-at, vertical field of view
        yield return new object[] { new Vector3(0, 17, -10.5f), new Vector3(0, 0, 1.2f), 55f };
        yield return new object[] { new Vector3(0, 0, -10), new Vector3(0, 0, 0), 60f };
        yield return new object[] { new Vector3(6, 9, 3), new Vector3(-1, 0, 4), 35f };
        yield return new object[] { new Vector3(-4, 3, 12), new Vector3(2, 1, -2), 80f };
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_drawing_matrices_put_points_where_the_engine_camera_says(Vector3 position, Vector3 lookAt, float fov)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var o = world.CreateObject("cam", position);
        // The camera is aimed through its transform, so ViewMath.View has to take both position
        // and rotation from there.
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, world.Screen.Width, world.Screen.Height);

        Vector3[] points =
        {
            lookAt, lookAt + new Vector3(1.5f, 0, 0), lookAt + new Vector3(0, 1, 0), lookAt + new Vector3(-2, 0.5f, 1),
            lookAt + o.Transform.Right * 3, new Vector3(3.2f, 0.7f, 0.2f),
        };
        foreach (var p in points)
        {
            var expected = cam.WorldToScreenPoint(p);
            // Z is the depth in front of the camera. A point at or before the near plane has no
            // useful screen position to compare, so it is left out.
            if (expected.Z <= cam.NearClip) continue;
            var got = ViewMath.ToScreen(p, view, proj, world.Screen.Width, world.Screen.Height);
            // Compared to one decimal of a pixel, since the two sides reach the position by
            // different float calculations.
            Assert.Equal(expected.X, got.X, 1);
            Assert.Equal(expected.Y, got.Y, 1);
        }

        // World +X shows to the right for a camera looking along +Z with +Y up.
        if (Vector3.Dot(o.Transform.Forward, Vector3.UnitZ) > 0.9f)
        {
            // Of the four cameras only the second gets here: its forward is (0, 0, 1), while the
            // first looks down steeply and has a forward Z of about 0.57. The check catches a
            // mirrored picture without relying on WorldToScreenPoint.
            var left = ViewMath.ToScreen(lookAt - Vector3.UnitX, view, proj, 540, 960);
            var right = ViewMath.ToScreen(lookAt + Vector3.UnitX, view, proj, 540, 960);
            Assert.True(right.X > left.X);
        }
    }

    [Theory]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(539, 1169, 1f, 539, 1169)]
    [InlineData(539, 1169, 0.5f, 269, 584)]
    [InlineData(540, 960, 0.75f, 405, 720)]
    public void The_render_texture_follows_the_resolution_and_render_scale(int rw, int rh, float scale, int w, int h)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Screen.SetResolution(rw, rh, true);
        world.Screen.RenderScale = scale;
        // Sizes are cut to whole pixels, not rounded: 539 × 0.5 = 269.5 gives 269 and 1169 × 0.5 =
        // 584.5 gives 584.
        Assert.Equal((w, h), SceneRenderer.TargetSize(world.Screen));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0, 10, 20, 25, 50)]
    [InlineData(FillMethod.Horizontal, 0.25f, 1, 85, 20, 25, 50)]
    [InlineData(FillMethod.Vertical, 0.5f, 0, 10, 45, 100, 25)]
    [InlineData(FillMethod.Vertical, 0.5f, 1, 10, 20, 100, 25)]
    [InlineData(FillMethod.None, 0.1f, 0, 10, 20, 100, 50)]
    public void Linear_fills_show_their_share_from_the_origin_side(FillMethod m, float amount, int origin, float x, float y, float w, float h)
    {
        // Origin 1 fills from the right or the top. A horizontal quarter of the 100 wide box is
        // 25, so from the right it starts at 10 + 100 - 25 = 85. FillMethod.None ignores the
        // amount and keeps the whole box.
        var r = UiRenderer.LinearFill(new Rect(10, 20, 100, 50), m, amount, origin);
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Fact]
    public void Every_engine_key_has_exactly_one_window_key()
    {
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            // Assert.Single fails for a missing key as well as for one mapped twice, so a new
            // engine key needs an entry in KeyMap.
            Assert.Single(KeyMap.Entries, e => e.Engine == k);
        }
        // The other direction: two engine keys must not share one window key.
        Assert.Equal(KeyMap.Entries.Length, KeyMap.Entries.Select(e => e.Raylib).Distinct().Count());
        Assert.True(KeyMap.TryGetRaylib(Key.F11, out var f11) && f11 == Raylib_cs.KeyboardKey.F11);
    }

    /// <summary>
    /// Values outside the dead zone pass unchanged, so 0.5 stays 0.5 and is not rescaled, and
    /// anything beyond full deflection is limited to the range -1 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1.2f, -1f)]
    public void Stick_values_in_the_dead_zone_read_as_zero(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.Dead(raw));
}
