using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

/// <summary>A short text drawn in the 3D scene at the object's position, facing the camera (a level number over a hero).</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the text in pixels of the logical screen.</summary>
    public float FontSize { get; set; } = 18f;
    public bool Outline { get; set; } = true;
}
