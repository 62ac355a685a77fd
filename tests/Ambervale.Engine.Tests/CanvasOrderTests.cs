using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// Panels over the scene (world-anchored canvases) lie under the screen's own UI whatever their sort
/// order, for drawing and for presses alike; and with a reference lens they keep their size relative
/// to the scene when the camera's lens widens.
/// </summary>
public class CanvasOrderTests
{
    private static Canvas CanvasAt(World world, string name, CanvasMode mode, int order)
    {
        var o = world.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.Mode = mode;
        c.SortOrder = order;
        o.AddComponent<RectTransform>();
        return c;
    }

    [Fact]
    public void World_anchored_canvases_come_before_every_overlay_canvas_and_keep_their_own_order()
    {
        var world = NewWorld();
        TopDownCamera(world);
        var hud = CanvasAt(world, "hud", CanvasMode.Overlay, 10);
        var panelHigh = CanvasAt(world, "panelHigh", CanvasMode.WorldAnchored, 500);
        var windows = CanvasAt(world, "windows", CanvasMode.Overlay, 20);
        var panelLow = CanvasAt(world, "panelLow", CanvasMode.WorldAnchored, -10);
        var back = CanvasAt(world, "back", CanvasMode.Overlay, -50);
        world.Step(Frame);

        Assert.Equal(["panelLow", "panelHigh", "back", "hud", "windows"], world.Ui.Canvases.Select(c => c.Name));

        // A canvas that turns into a panel over the scene moves with the new order.
        hud.Mode = CanvasMode.WorldAnchored;
        Assert.Equal(["panelLow", "hud", "panelHigh", "back", "windows"], world.Ui.Canvases.Select(c => c.Name));
        GC.KeepAlive((panelHigh, windows, panelLow, back));
    }

    [Fact]
    public void A_press_where_a_panel_over_the_scene_lies_under_an_overlay_button_goes_to_the_button()
    {
        var world = NewWorld();
        TopDownCamera(world);
        var overlay = CanvasAt(world, "overlay", CanvasMode.Overlay, 0);
        var ob = world.CreateObject("overlayButton", overlay.Transform);
        ob.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        ob.AddComponent<Image>();
        var overlayButton = ob.AddComponent<Button>();

        var panel = CanvasAt(world, "panel", CanvasMode.WorldAnchored, 100);
        panel.WorldSize = new Vector2(300, 300);
        var pb = world.CreateObject("panelButton", panel.Transform);
        pb.AddComponent<RectTransform>().Stretch();
        pb.AddComponent<Image>();
        pb.AddComponent<Button>();
        world.Step(Frame);

        var hit = world.Ui.HitTest(new Vector2(270, 480));
        Assert.Same(overlayButton.Object, hit!.Object);
    }

    [Theory]
    [InlineData(10f, 10f, 1f)]
    [InlineData(10f, 60f, 0.15154f)] // tan 5° / tan 30°
    [InlineData(10f, 5f, 2.00382f)] // a narrower lens shows it bigger
    [InlineData(0f, 60f, 1f)]       // no reference: the same size whatever the lens
    public void With_a_reference_lens_a_panel_over_the_scene_grows_and_shrinks_as_the_scene_does(float reference, float fov, float zoom)
    {
        var world = NewWorld();
        var cam = TopDownCamera(world);
        cam.FieldOfView = fov;
        var panel = CanvasAt(world, "panel", CanvasMode.WorldAnchored, 0);
        panel.WorldSize = new Vector2(200, 100);
        panel.ReferenceFieldOfView = reference;
        world.Step(Frame);

        Assert.Equal(zoom, panel.Zoom(cam), 3);
        var r = panel.RootRect;
        Assert.Equal(200f * zoom, r.Width, 1);
        Assert.Equal(100f * zoom, r.Height, 1);
        Assert.Equal(zoom, panel.UnitScale, 3);
        // Still centred on its object's point on the screen.
        var p = cam.WorldToScreenPoint(panel.Transform.Position);
        Assert.Equal(p.X, r.Center.X, 2);
        Assert.Equal(p.Y, r.Center.Y, 2);
    }
}
