using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

/// <summary>How a shape is shaded. Materials are shared: changing one changes every shape that uses it.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }

    /// <summary>A lit rim (outline glow) in <see cref="RimColor"/>, as on a buffed hero.</summary>
    public bool Rim { get; set; }
    public Color RimColor { get; set; } = new(1f, 0.9f, 0.3f);
    public float RimPower { get; set; } = 2f;

    /// <summary>Light the surface gives off by itself (0 = none).</summary>
    public float Emission { get; set; }

    /// <summary>Drawn without lighting (flat colour), e.g. markers and effects.</summary>
    public bool Unlit { get; set; }

    /// <summary>Whether the scene's shared lighting shader applies; false draws the shape flat.</summary>
    public bool UseSharedShader { get; set; } = true;

    /// <summary>Draw a dark outline around shapes that use this material.</summary>
    public bool Outline { get; set; } = true;

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Rim = Rim, RimColor = RimColor, RimPower = RimPower, Emission = Emission, Unlit = Unlit,
        UseSharedShader = UseSharedShader, Outline = Outline,
    };

    public override string ToString() => Name;
}
