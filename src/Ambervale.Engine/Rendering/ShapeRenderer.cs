using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

public enum ShapeKind : byte { Cube, Sphere, Cylinder, Cone, Plane, Torus }

/// <summary>
/// Draws a primitive shape at the object's transform: a unit shape (1 × 1 × 1) scaled by the
/// transform and <see cref="Size"/>, offset by <see cref="Offset"/> in local space.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Cube;
    public Material? Material { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }

    /// <summary>Tint multiplied with the material colour; lets shapes share one material.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>False hides the shape without disabling the component's object.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The colour the renderer draws: material colour times tint.</summary>
    public Color EffectiveColor
    {
        get
        {
            var m = Material?.Color ?? Color.White;
            return new Color(m.R * Tint.R, m.G * Tint.G, m.B * Tint.B, m.A * Tint.A);
        }
    }
}
