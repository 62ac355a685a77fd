using Ambervale.Engine.Stores;

namespace Ambervale.Desktop.Platform;

/// <summary>A rectangle in desktop pixels (a monitor's area, a window's).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The width and height of the part this rectangle shares with <paramref name="other"/> (0 when apart).</summary>
    public (int Width, int Height) Overlap(in PixelRect other)
    {
        int w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        int h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? (w, h) : (0, 0);
    }
}

/// <summary>
/// The window's size, position, maximised and full-screen state as the player left them. Kept in
/// the preferences under "WindowWidth", "WindowHeight", "WindowX", "WindowY", "WindowMaximized"
/// and "FullScreen"; size and position are those of the normal (not maximised, not full-screen)
/// window, so leaving either state goes back to them.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Maximized, bool FullScreen)
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY";
    public const string MaximizedKey = "WindowMaximized", FullScreenKey = "FullScreen";

    /// <summary>How much of a window's top strip must show on one screen for it to be put back there.</summary>
    public const int VisibleWidth = 96, VisibleHeight = 48;

    public const int MaxSide = 16384;

    /// <summary>The placement kept in the preferences, or null when none was kept (or it is not usable).</summary>
    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return null;
        int? x = prefs.HasKey(XKey) && prefs.HasKey(YKey) ? prefs.GetInt(XKey) : null;
        int? y = x is null ? null : prefs.GetInt(YKey);
        return new WindowPlacement(w, h, x, y, prefs.GetInt(MaximizedKey) == 1, prefs.GetInt(FullScreenKey) == 1);
    }

    public void Write(PreferenceStore prefs)
    {
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (X is int x && Y is int y)
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
        }
        prefs.SetInt(MaximizedKey, Maximized ? 1 : 0);
        prefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// Where the window goes on these monitors: the kept size (never larger than the largest
    /// monitor, never below <paramref name="minWidth"/> × <paramref name="minHeight"/>) and the kept
    /// position when enough of the window shows on a screen, else centred on <paramref name="primary"/>.
    /// </summary>
    public PixelRect Resolve(IReadOnlyList<PixelRect> monitors, PixelRect primary, int minWidth, int minHeight)
    {
        int maxW = primary.Width, maxH = primary.Height;
        foreach (var m in monitors) { maxW = Math.Max(maxW, m.Width); maxH = Math.Max(maxH, m.Height); }
        int w = Math.Clamp(Width, minWidth, Math.Max(minWidth, maxW));
        int h = Math.Clamp(Height, minHeight, Math.Max(minHeight, maxH));
        if (X is int x && Y is int y)
        {
            var strip = new PixelRect(x, y, w, Math.Min(h, VisibleHeight));
            foreach (var m in monitors)
            {
                var (ow, oh) = strip.Overlap(m);
                if (ow >= Math.Min(w, VisibleWidth) && oh >= strip.Height) return new PixelRect(x, y, w, h);
            }
        }
        return Centred(primary, w, h);
    }

    public static PixelRect Centred(PixelRect monitor, int w, int h) =>
        new(monitor.X + (monitor.Width - w) / 2, monitor.Y + Math.Max(0, (monitor.Height - h) / 2), w, h);
}
