using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// The player's UI scale: it multiplies every canvas's pixels per unit, so text, pictures, layout and
/// hit areas grow together; an element that asks to shrink to fit stays whole on the screen (and
/// its children and its hit area shrink with it); a line graph's points sit where it says.
/// </summary>
public class UiScaleTests
{
    private static (World, Canvas) CanvasWorld()
    {
        var world = NewWorld();
        var o = world.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<RectTransform>().Stretch();
        return (world, canvas);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1.3f)]
    [InlineData(9f, UiSystem.MaxScale)]
    [InlineData(0.01f, UiSystem.MinScale)]
    [InlineData(float.NaN, 1f)]
    public void The_ui_scale_multiplies_the_canvas_scale_within_its_bounds(float asked, float applied)
    {
        var (world, canvas) = CanvasWorld();
        world.Ui.Scale = asked;
        Assert.Equal(applied, world.Ui.Scale);
        Assert.Equal(applied, canvas.ScaleFactor, 4);
        var label = world.CreateObject("label", canvas.Transform).AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(10, 20), new Vector2(100, 40));
        Assert.Equal(new Rect(10 * applied, 20 * applied, 100 * applied, 40 * applied), label.ScreenRect);
    }

    [Theory]
    [InlineData(1f, 1f)]      // fits as it is: never grows
    [InlineData(1.5f, 0.6744f)] // 360 units wide at 150 %: (360 − 2 × 6) / 516
    public void A_window_that_shrinks_to_fit_stays_whole_on_the_screen_with_its_hit_area(float uiScale, float fit)
    {
        var (world, canvas) = CanvasWorld();
        world.Ui.Scale = uiScale;
        var panel = world.CreateObject("panel", canvas.Transform).AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(516, 600));
        panel.ShrinkToFit = true;
        panel.FitMargin = 6f;
        var buttonRt = world.CreateObject("button", panel.Transform).AddComponent<RectTransform>().Set(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50), new Vector2(1, 1));
        var image = buttonRt.Object.AddComponent<Image>();

        var r = panel.ScreenRect;
        Assert.True(r.X >= 0 && r.XMax <= world.Screen.Width + 0.01f, $"{r}");
        float k = uiScale * fit;
        Assert.Equal(516 * k, r.Width, 0.5f);
        Assert.Equal(600 * k, r.Height, 0.5f);
        Assert.Equal(panel.EffectiveScale, k, 0.002f);
        var b = buttonRt.ScreenRect;
        Assert.Equal(r.XMax, b.XMax, 0.01f); // the child goes with its window
        Assert.Equal(100 * k, b.Width, 0.5f);
        Assert.Same(image, world.Ui.HitTest(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2)));
        // Its own units stay as authored.
        Assert.Equal(516f, panel.LayoutSize.X, 0.01f);
        Assert.Equal(600f, panel.LayoutSize.Y, 0.01f);
    }

    [Theory]
    // index, count, value, slots, top, expected x, y (fractions of the graph, y from the top)
    [InlineData(0, 30, 0f, 30, 10f, 0f, 1f)]
    [InlineData(29, 30, 10f, 30, 10f, 1f, 0f)]
    [InlineData(0, 3, 5f, 5, 10f, 0.5f, 0.5f)]       // a short series ends at the right edge
    [InlineData(2, 3, 5f, 5, 10f, 1f, 0.5f)]
    [InlineData(1, 3, 50f, 3, 10f, 0.5f, 0f)]        // above the top: at the top
    [InlineData(1, 3, float.NaN, 3, 10f, 0.5f, 1f)]  // not a number: at the bottom
    [InlineData(0, 1, 3f, 1, 0f, 1f, 0f)]            // no top: 1
    public void A_line_graph_places_its_points(int index, int count, float value, int slots, float top, float x, float y)
    {
        var graph = new LineGraph { Slots = slots, MaxValue = top };
        Assert.Equal(new Vector2(x, y), graph.PointAt(index, count, value));
    }

    private sealed class Tappable : Component
    {
        public int Taps;
        protected internal override void OnTapped() => Taps++;
    }

    [Fact]
    public void A_tap_without_a_pointer_reaches_every_live_component_of_a_shown_object()
    {
        var world = NewWorld();
        var o = world.CreateObject("box");
        var a = o.AddComponent<Tappable>();
        var b = o.AddComponent<Tappable>();
        var hidden = world.CreateObject("hidden").AddComponent<Tappable>();
        b.Enabled = false;
        hidden.Object.SetActive(false);
        world.Tap(o);
        world.Tap(hidden.Object);
        Assert.Equal((1, 0, 0), (a.Taps, b.Taps, hidden.Taps));
    }
}
