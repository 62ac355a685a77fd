/*
 * Converts engine colours and rectangles to Raylib's types and tints one engine colour by another;
 * both colour conversions end in the same rounding and clamping to bytes.
 */
using Ambervale.Engine.Core;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Ambervale.Desktop.Rendering;

/// <summary>Engine values as Raylib values.</summary>
internal static class RlConvert
{
    public static RlColor ToRl(this Color c)
    {
        // The clamp comes before the byte cast so bright values saturate instead of wrapping: 1.2
        // gives 306, then 255, not 50.
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>
    /// Scales the colour's own alpha rather than replacing it: 0.5 faded by 0.5 gives 0.25, byte
    /// 64.
    /// </summary>
    public static RlColor ToRl(this Color c, float alpha) => (c with { A = c.A * alpha }).ToRl();

    public static RlRectangle ToRl(this Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    public static Color Mul(this Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
