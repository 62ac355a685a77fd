using Ambervale.Engine.Core;

namespace Ambervale.Desktop.Text;

/// <summary>One placed character or inline icon: top-left of its cell relative to the label's rectangle.</summary>
public struct LaidGlyph
{
    public int Codepoint { get; set; }

    /// <summary>Index into the label's inline sprites, or −1 for a character.</summary>
    public int Sprite { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; }
    public float Size { get; set; }
    public Color Color { get; set; }
    public bool Bold { get; set; }
    public bool Visible { get; set; }
}
