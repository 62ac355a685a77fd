using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>One line of a <see cref="LineGraph"/>: its values, left to right, and its colour.</summary>
public sealed class GraphSeries
{
    public GraphSeries(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Length of the dashes (and of the gaps between them) in UI units; 0 draws a solid line. Lines
    /// that differ in dash read apart even where their colours do not.
    /// </summary>
    public float Dash { get; set; }

    /// <summary>The values, oldest first; the renderer spaces them evenly across the graph.</summary>
    public List<float> Values { get; } = new();
}

/// <summary>
/// A line plot inside its rectangle: each visible series is drawn as a line through its values,
/// <see cref="Slots"/> values spanning the width, its last value at the right edge (a series with
/// fewer values starts further right: the newest is always "now"), zero at the bottom and
/// <see cref="MaxValue"/> at the top. <see cref="Graphic.Color"/> is the colour of the axes.
/// </summary>
public sealed class LineGraph : Graphic
{
    public LineGraph() => RaycastTarget = false;

    public List<GraphSeries> Series { get; } = new();

    /// <summary>How many values span the width.</summary>
    public int Slots { get; set; } = 30;

    /// <summary>The value at the top edge; values above it are drawn at the top.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>Line thickness in UI units.</summary>
    public float Thickness { get; set; } = 3f;

    /// <summary>
    /// The point of value <paramref name="index"/> of a series of <paramref name="count"/> values as
    /// fractions of the rectangle (x from the left, y from the top), which is where the renderer draws it.
    /// </summary>
    public System.Numerics.Vector2 PointAt(int index, int count, float value)
    {
        int slots = Math.Max(1, Slots);
        int gaps = Math.Max(1, slots - 1);
        int slot = index + Math.Max(0, slots - Math.Max(count, 1));
        float x = slots == 1 ? 1f : Math.Clamp(slot / (float)gaps, 0f, 1f);
        float top = MaxValue > 0f && float.IsFinite(MaxValue) ? MaxValue : 1f;
        float v = float.IsFinite(value) ? Math.Clamp(value / top, 0f, 1f) : 0f;
        return new System.Numerics.Vector2(x, 1f - v);
    }
}
