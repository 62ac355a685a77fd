/*
 * Maps shapes from design units onto a target cell and draws them with Raylib. Begin stores the
 * cell's corner and scale, and the drawing methods send positions through P and multiply lengths
 * by the same scale, so one set of coordinates suits any cell size. Call Begin before drawing each
 * cell, because its values stay in force until the next call. Polygons and stars are broken into
 * triangles that go through Tri.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Icons;

/// <summary>
/// Draws into one cell of the icon atlas in cell units: every icon is designed on a 128 × 128
/// canvas with the origin at its top-left. Triangle winding does not matter (culling is off).
/// </summary>
internal sealed class IconPainter
{
    public const float Design = 128f;

    private Vector2 _origin;
    private float _k = 1f;

    public void Begin(float x, float y, float cellSize)
    {
        // A 64-pixel cell gives a scale of 0.5, so design point (128, 128) lands 64 pixels right
        // of and below the corner.
        _origin = new Vector2(x, y);
        _k = cellSize / Design;
    }

    public static RlColor Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    private Vector2 P(float x, float y) => _origin + new Vector2(x, y) * _k;
    private Vector2 P(Vector2 v) => _origin + v * _k;

    public void Circle(float x, float y, float r, RlColor c) => Raylib.DrawCircleV(P(x, y), r * _k, c);

    public void Ring(float x, float y, float inner, float outer, RlColor c, float start = 0, float end = 360) =>
        Raylib.DrawRing(P(x, y), inner * _k, outer * _k, start, end, 48, c);

    public void Rect(float x, float y, float w, float h, RlColor c) =>
        Raylib.DrawRectangleRec(new Rectangle(P(x, y), w * _k, h * _k), c);

    /// <summary>
    /// Roundness is passed on unscaled because Raylib takes it as a ratio of the rectangle, not a
    /// length.
    /// </summary>
    public void Round(float x, float y, float w, float h, float roundness, RlColor c) =>
        Raylib.DrawRectangleRounded(new Rectangle(P(x, y), w * _k, h * _k), roundness, 12, c);

    public void RoundLines(float x, float y, float w, float h, float roundness, float thick, RlColor c) =>
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(P(x, y), w * _k, h * _k), roundness, 12, thick * _k, c);

    public void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        var pa = P(a); var pb = P(b); var pc = P(c);
        // Both vertex orders are submitted, so one of them faces the viewer whichever way round
        // the caller lists the points.
        Raylib.DrawTriangle(pa, pb, pc, col);
        Raylib.DrawTriangle(pa, pc, pb, col);
    }

    public void Tri(float ax, float ay, float bx, float by, float cx, float cy, RlColor col) =>
        Tri(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), col);

    /// <summary>A convex polygon, filled as a fan from its first point.</summary>
    public void Poly(RlColor col, params float[] xy)
    {
        // Eight floats (four corners) give i = 2 and 4, hence two triangles; fewer than six floats
        // draw nothing.
        for (int i = 2; i + 3 < xy.Length; i += 2)
            Tri(xy[0], xy[1], xy[i], xy[i + 1], xy[i + 2], xy[i + 3], col);
    }

    public void Line(float ax, float ay, float bx, float by, float thick, RlColor c) =>
        Raylib.DrawLineEx(P(ax, ay), P(bx, by), thick * _k, c);

    /// <summary>A five-pointed star.</summary>
    public void Star(float x, float y, float outer, float inner, RlColor c, float rotationDeg = -90)
    {
        var centre = new Vector2(x, y);
        // Ten slices of 36 degrees alternate between outer and inner radius. With y pointing down,
        // the default -90 puts the first tip at the top, and the next inner corner follows at -54.
        for (int i = 0; i < 10; i++)
        {
            float a0 = (rotationDeg + i * 36) * MathF.PI / 180f;
            float a1 = (rotationDeg + (i + 1) * 36) * MathF.PI / 180f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Tri(centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, c);
        }
    }
}
