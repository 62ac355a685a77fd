/*
 * Measures the screen rectangles of windows and HUD buttons in a started game, once for each UI
 * scale listed. The scale is set by command before anything is measured; then each window is
 * checked against the screen's edges and each pair of buttons against one another. Failure
 * messages carry the name, scale and rectangle.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;

namespace Ambervale.Game.Tests.UI;

/// <summary>
/// The layout at every UI scale the settings offer: every window stays whole on the screen, and the
/// HUD's buttons never run into each other.
/// </summary>
public sealed class UiScaleLayoutTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-ui-scale-");

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(100)]
    [InlineData(110)]
    [InlineData(120)]
    [InlineData(130)]
    [InlineData(140)]
    [InlineData(150)]
    public void Windows_stay_on_the_screen_and_the_hud_buttons_apart(int uiScale)
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        _session.Execute("set uiScale " + uiScale);
        var world = driver.World!;
        world.MakeCurrent();
        var screen = new Rect(0, 0, world.Screen.Width, world.Screen.Height);

        // Inactive windows are included, so closed ones are measured without being opened.
        var windows = world.FindAll<WindowKeys>(includeInactive: true);
        // Guards the loop below, which would pass without checking anything if no windows were
        // found.
        Assert.True(windows.Count >= 12);
        foreach (var w in windows)
        {
            var r = w.GetComponent<RectTransform>()!.ScreenRect;
            // Half a unit of slack on each side absorbs rounding: a left edge at -0.4 passes, one
            // at -0.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f, $"{w.Name} at {uiScale} %: {r}");
        }

        var hud = world.FindObject("HUDCanvas")!.Transform;
        var free = world.FindObject("FreeModeCanvas")!.Transform;
        var buttons = world.FindAll<Button>()
            .Where(b => b.Transform.IsSelfOrDescendantOf(hud) || b.Transform.IsSelfOrDescendantOf(free))
            .Select(b => (b.Name, Rect: b.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        Assert.Contains(buttons, b => b.Name == "settingsButton");
        for (int i = 0; i < buttons.Count; i++)
        {
            Assert.True(buttons[i].Rect.X >= -0.5f && buttons[i].Rect.XMax <= screen.XMax + 0.5f, $"{buttons[i].Name} at {uiScale} %: {buttons[i].Rect}");
            // Starting at i + 1 compares each pair once and never a button with itself.
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                // The comparisons are strict, so buttons that only touch pass: spans 0 to 100 and
                // 100 to 200 do not overlap, because 100 < 100 is false.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{buttons[i].Name} {a} and {buttons[j].Name} {b} overlap at {uiScale} %");
            }
        }
    }
}
