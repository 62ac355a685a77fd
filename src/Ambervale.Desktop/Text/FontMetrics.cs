using Raylib_cs;

namespace Ambervale.Desktop.Text;

/// <summary>
/// The advances of the UI font's characters, read from the same file and at the same size as
/// <see cref="UiFont"/> loads it, without a window or a texture: what a layout check needs to know
/// whether a text fits its rectangle as the window will draw it.
/// </summary>
internal sealed unsafe class FontMetrics : IGlyphMetrics
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private FontMetrics(string source, Dictionary<int, float> advance)
    {
        Source = source;
        _advance = advance;
        _fallback = advance.TryGetValue('?', out float q) ? q : UiFont.LoadSize * 0.5f;
    }

    /// <summary>The font file the advances come from.</summary>
    public string Source { get; }

    public float Advance(int codepoint, float size)
    {
        float adv = _advance.TryGetValue(codepoint, out float a) ? a : _fallback;
        return adv * size / UiFont.LoadSize;
    }

    public bool HasGlyph(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>The first font <see cref="UiFont.Load"/> would use, or null when the machine has none.</summary>
    public static FontMetrics? LoadFirst()
    {
        var codepoints = FontLocator.GameCodepoints();
        foreach (var path in FontLocator.Candidates())
        {
            var m = Load(path, codepoints);
            if (m is not null) return m;
        }
        return null;
    }

    private static FontMetrics? Load(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, UiFont.LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        try
        {
            var advance = new Dictionary<int, float>(codepoints.Length);
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                float adv = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width;
                // A character the font lacks comes back as an empty glyph: leave it to the fallback.
                if (adv <= 0 && g.Value != ' ') continue;
                advance[g.Value] = adv;
            }
            return advance.Count >= codepoints.Length / 2 && advance.ContainsKey('A') ? new FontMetrics(path, advance) : null;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
