/*
 * Loads a font through Raylib and answers width queries from two tables indexed by codepoint,
 * filled once in the constructor. Load walks the candidate paths, keeps the first font that passes
 * IsUsable and otherwise wraps the built-in one. Advance scales the stored widths from the font's
 * base size to the requested size.
 */
using Ambervale.Engine.Diagnostics;
using Raylib_cs;

namespace Ambervale.Desktop.Text;

/// <summary>
/// The UI's font: a TTF from the machine loaded with the game's characters, or Raylib's built-in
/// font (with a logged warning) when none loads. Gives glyph advances for layout.
/// </summary>
internal sealed unsafe class UiFont : IGlyphMetrics, IDisposable
{
    public const int LoadSize = 48;
    private const int TableSize = 0x2800;

    /// <summary>
    /// Holds -1 for a codepoint without a glyph, because 0 is a valid glyph index.
    /// </summary>
    private readonly int[] _index = new int[TableSize];
    private readonly float[] _advance = new float[TableSize];
    private readonly int _fallbackIndex;

    private UiFont(Font font, bool builtIn, string source)
    {
        Font = font;
        IsBuiltIn = builtIn;
        Source = source;
        Array.Fill(_index, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            // The cast turns a negative value into a huge one, so one comparison checks both ends
            // of the table.
            if ((uint)cp >= TableSize) continue;
            _index[cp] = i;
            float adv = font.Glyphs[i].AdvanceX;
            if (adv <= 0) adv = font.Recs[i].Width;
            _advance[cp] = adv;
        }
        _fallbackIndex = (uint)'?' < TableSize && _index['?'] >= 0 ? _index['?'] : 0;
        Spacing = builtIn ? 1f : 0f;
    }

    public Font Font { get; }
    public bool IsBuiltIn { get; }
    public string Source { get; }

    /// <summary>Extra space between characters per unit of size / base size (the built-in font needs one).</summary>
    public float Spacing { get; }

    public float BaseSize => Font.BaseSize <= 0 ? 10 : Font.BaseSize;

    public float Advance(int codepoint, float size)
    {
        // For example, a stored advance of 24 at base size 48 with no spacing gives 6 at size 12.
        float k = size / BaseSize;
        if ((uint)codepoint < TableSize && _index[codepoint] >= 0) return (_advance[codepoint] + Spacing) * k;
        // A character without a table entry is measured as the fallback glyph. This reads the
        // font's native memory, so it must not run after Dispose.
        float adv = Font.Glyphs[_fallbackIndex].AdvanceX;
        if (adv <= 0) adv = Font.Recs[_fallbackIndex].Width;
        return (adv + Spacing) * k;
    }

    public bool HasGlyph(int codepoint) => (uint)codepoint < TableSize && _index[codepoint] >= 0;

    /// <summary>Loads the first candidate that is a valid font; falls back to the built-in one.</summary>
    public static UiFont Load(EngineLog log)
    {
        var codepoints = FontLocator.GameCodepoints();
        foreach (var path in FontLocator.Candidates())
        {
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (IsUsable(font, codepoints.Length))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new UiFont(font, false, path);
            }
            if (font.Texture.Id != 0 && Raylib.IsFontValid(font)) Raylib.UnloadFont(font);
            log.Warning("Font " + path + " could not be loaded; trying the next one");
        }
        log.Warning("No usable TrueType font was found (install fonts-dejavu-core); text uses Raylib's built-in font");
        return new UiFont(Raylib.GetFontDefault(), true, "built-in");
    }

    private static bool IsUsable(Font font, int wanted)
    {
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount < wanted / 2) return false;
        int a = Raylib.GetGlyphIndex(font, 'A');
        // The lookup can return a substitute glyph's index when 'A' is missing, so the glyph's own
        // value is compared too.
        return a >= 0 && a < font.GlyphCount && font.Glyphs[a].Value == 'A' && font.Recs[a].Width > 0;
    }

    public void Dispose()
    {
        // The built-in font belongs to Raylib, so only a font loaded from a path is released here.
        if (!IsBuiltIn) Raylib.UnloadFont(Font);
    }
}
