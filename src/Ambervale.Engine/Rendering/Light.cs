using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

public enum LightKind : byte { Directional, Point }

/// <summary>A scene light. Directional lights shine along the transform's forward; point lights fall off with <see cref="Range"/>.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}
