using Ambervale.Engine.Core;

namespace Ambervale.Desktop.Text;

/// <summary>One placed character or inline icon: top-left of its cell relative to the label's rectangle.</summary>
public struct LaidGlyph
{
    public int Codepoint;

    /// <summary>Index into the label's inline sprites, or −1 for a character.</summary>
    public int Sprite;
    public float X, Y, Width, Size;
    public Color Color;
    public bool Bold;
    public bool Visible;
}
