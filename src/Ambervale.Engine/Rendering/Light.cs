using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

public enum LightKind : byte { Directional, Point }

/// <summary>A scene light. Directional lights shine along the transform's forward; point lights fall off with <see cref="Range"/>.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}
