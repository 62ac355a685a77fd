namespace Ambervale.Desktop.Text;

/// <summary>How wide a character is at a font size, in the same units as the size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float size);
}
