using System.Numerics;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// Fits the logical screen (a phone-shaped 540 × 960 by default) into a window of any size,
/// keeping its aspect: the view is centred with bars on the long sides. Maps window pixels to
/// logical pixels for the pointer.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int LogicalWidth, int LogicalHeight)
{
    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => LogicalWidth <= 0 || LogicalHeight <= 0 || WindowWidth <= 0 || WindowHeight <= 0
        ? 1f
        : MathF.Min((float)WindowWidth / LogicalWidth, (float)WindowHeight / LogicalHeight);

    /// <summary>The view in window pixels (whole pixels, centred).</summary>
    public int ViewWidth => Math.Max(1, (int)MathF.Round(LogicalWidth * Scale));
    public int ViewHeight => Math.Max(1, (int)MathF.Round(LogicalHeight * Scale));
    public int ViewX => (WindowWidth - ViewWidth) / 2;
    public int ViewY => (WindowHeight - ViewHeight) / 2;

    /// <summary>A window pixel position as a logical screen position (outside the view it lies outside 0..size).</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        float sx = (float)ViewWidth / LogicalWidth, sy = (float)ViewHeight / LogicalHeight;
        return new Vector2((window.X - ViewX) / sx, (window.Y - ViewY) / sy);
    }

    public Vector2 LogicalToWindow(Vector2 logical)
    {
        float sx = (float)ViewWidth / LogicalWidth, sy = (float)ViewHeight / LogicalHeight;
        return new Vector2(logical.X * sx + ViewX, logical.Y * sy + ViewY);
    }
}
