using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Raylib_cs;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// The window's place on the desktop: puts it back where the player left it (size, position,
/// maximised, full screen; a position no screen shows any more falls back to centred), follows
/// the requested full-screen state (<see cref="Screen.FullScreen"/>, toggled by F11), and writes
/// the state back to the preferences when the game ends.
/// <para>
/// Sizes and the cursor are in the window's pixels on Windows and Linux, where a window's
/// coordinates are pixels (Raylib's high-DPI scaling of the drawing and the cursor is undone, so
/// the letterbox and picking stay exact after a resize), and in points on macOS, where the system
/// scales the window.
/// </para>
/// </summary>
internal sealed class WindowKeeper
{
    private readonly Screen _screen;
    private readonly PreferenceStore? _prefs;
    private bool _appliedFullScreen;
    private PixelRect _normal;
    private bool _maximized;

    public WindowKeeper(Screen screen, PreferenceStore? prefs)
    {
        _screen = screen;
        _prefs = prefs;
    }

    /// <summary>Window coordinates are pixels (Windows, Linux); on macOS they are points.</summary>
    public static bool PixelCoordinates => !OperatingSystem.IsMacOS();

    /// <summary>The drawable size in window coordinates.</summary>
    public static (int Width, int Height) Size() => PixelCoordinates
        ? (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()))
        : (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    /// <summary>Framebuffer pixels per window coordinate (1 where coordinates are pixels).</summary>
    public static float PixelScale => PixelCoordinates ? 1f : Math.Max(1f, Raylib.GetWindowScaleDPI().X);

    /// <summary>Right after the window opens: the cursor in window coordinates, unscaled.</summary>
    public static void UseWindowCoordinates()
    {
        if (PixelCoordinates) Raylib.SetMouseScale(1, 1);
    }

    /// <summary>
    /// Puts the window where the preferences (or <paramref name="requested"/>, which wins) say;
    /// without either, a first start on a small monitor gets a window that fits.
    /// </summary>
    public void Restore(WindowPlacement? requested, int minWidth, int minHeight)
    {
        var placement = requested ?? (_prefs is null ? null : WindowPlacement.Read(_prefs));
        var monitors = Monitors(out var primary);
        if (placement is null)
        {
            FitToMonitor(primary);
        }
        else
        {
            var r = placement.Resolve(monitors, primary, minWidth, minHeight);
            Raylib.SetWindowSize(r.Width, r.Height);
            Raylib.SetWindowPosition(r.X, r.Y);
            if (placement.Maximized) Raylib.MaximizeWindow();
            if (placement.FullScreen) _screen.FullScreen = true;
        }
        Track();
    }

    private static void FitToMonitor(PixelRect monitor)
    {
        var (w, h) = Size();
        if (monitor.Height <= 0 || h + 60 <= monitor.Height) return;
        float k = (monitor.Height - 90f) / h;
        if (k < 0.3f) return;
        int nw = (int)(w * k), nh = (int)(h * k);
        Raylib.SetWindowSize(nw, nh);
        var c = WindowPlacement.Centred(monitor, nw, nh);
        Raylib.SetWindowPosition(c.X, c.Y);
    }

    /// <summary>Every frame: applies a changed full-screen request and notes the normal window's size and place.</summary>
    public void Update()
    {
        bool actual = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (actual != _appliedFullScreen) _screen.FullScreen = actual; // left or entered by other means
        _appliedFullScreen = actual;
        if (_screen.FullScreen != _appliedFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _appliedFullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _screen.FullScreen = _appliedFullScreen;
        }
        Track();
    }

    private void Track()
    {
        if (_appliedFullScreen || Raylib.IsWindowMinimized()) return;
        _maximized = Raylib.IsWindowMaximized();
        if (_maximized) return;
        var (w, h) = PixelCoordinates
            ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
            : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Vector2 p = Raylib.GetWindowPosition();
        if (w > 0 && h > 0) _normal = new PixelRect((int)p.X, (int)p.Y, w, h);
    }

    /// <summary>The state to keep: the normal window's size and place, and whether it was maximised or full screen.</summary>
    public WindowPlacement Current => new(_normal.Width, _normal.Height, _normal.X, _normal.Y, _maximized, _appliedFullScreen);

    /// <summary>When the game ends: the state into the preferences, written at once.</summary>
    public void Save()
    {
        if (_prefs is null || _normal.Width <= 0) return;
        try
        {
            Current.Write(_prefs);
            _prefs.Save();
        }
        catch (ObjectDisposedException)
        {
            // The game already closed its stores (it ended on its own); nothing to keep then.
        }
    }

    private static List<PixelRect> Monitors(out PixelRect primary)
    {
        var list = new List<PixelRect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var pos = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new PixelRect((int)pos.X, (int)pos.Y, w, h));
        }
        int current = Raylib.GetCurrentMonitor();
        primary = current >= 0 && current < list.Count ? list[current] : list.Count > 0 ? list[0] : new PixelRect(0, 0, 1280, 1024);
        return list;
    }
}
