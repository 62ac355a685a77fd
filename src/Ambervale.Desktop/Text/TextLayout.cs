/*
 * Turns rich-text runs into placed glyphs in two stages: LayoutAt breaks the runs into
 * left-aligned lines at one font size, then Align shifts those lines to their place in the
 * rectangle. Layout drives both, repeating the first stage at smaller sizes until the block fits.
 * Lines are index ranges over one shared glyph list, so a wrap can move glyphs that are already
 * placed instead of measuring them again. A new call overwrites the results of the previous one.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Desktop.Text;

/// <summary>
/// Lays out a label's rich-text runs in a rectangle: word wrap, explicit line breaks, the nine
/// alignments, inline icons one line high, and shrinking to fit when auto-size is on.
/// Reuses its buffers, so laying out every frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> _glyphs = new(128);
    /// <summary>
    /// End is exclusive. A space dropped at a wrap lies between two ranges and belongs to neither,
    /// so the later passes over the lines skip it.
    /// </summary>
    private readonly List<(int Start, int End)> _lines = new(8);

    public const float LineHeightFactor = 1.2f;
    public const float SpriteWidthFactor = 1.15f;
    public const float MinAutoSize = 6f;

    /// <summary>
    /// This is the live buffer: the next Layout clears and refills it, so a caller that needs the
    /// glyphs for longer has to copy them.
    /// </summary>
    public List<LaidGlyph> Glyphs => _glyphs;
    public int LineCount => _lines.Count;

    /// <summary>The font size the text was laid out at (smaller than asked when it was shrunk to fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line and height of the block.</summary>
    public float TextWidth { get; private set; }
    public float TextHeight { get; private set; }

    public void Layout(IReadOnlyList<TextRun> runs, Color color, bool bold, float width, float height, float fontSize,
        TextAlign align, bool wrap, bool autoSize, IGlyphMetrics metrics)
    {
        float size = MathF.Max(1f, fontSize);
        for (int attempt = 0; ; attempt++)
        {
            LayoutAt(runs, color, bold, width, size, wrap, metrics);
            bool fits = TextWidth <= width + 0.5f && TextHeight <= height + 0.5f;
            // Sizes shrink by 8% a pass, for example 20, 18.4, 16.93, and stop at MinAutoSize even
            // if the text still overflows. For starting sizes above about 183 the attempt cap ends
            // the loop before that minimum is reached.
            if (fits || !autoSize || size <= MinAutoSize || attempt > 40) break;
            size = MathF.Max(MinAutoSize, size * 0.92f);
        }
        // Align adds offsets to the stored positions, so it runs once, after the last LayoutAt.
        Align(width, height, align);
    }

    private void LayoutAt(IReadOnlyList<TextRun> runs, Color color, bool labelBold, float width, float size, bool wrap, IGlyphMetrics m)
    {
        FontSize = size;
        _glyphs.Clear();
        _lines.Clear();
        bool canWrap = wrap && width > 0;
        float x = 0;
        int lineStart = 0;
        int lastSpace = -1;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var c = run.Color ?? color;
            bool b = run.Bold || labelBold;
            if (run.IsSprite)
            {
                float adv = size * SpriteWidthFactor;
                BreakIfNeeded(ref x, adv, ref lineStart, lastSpace, canWrap, width);
                _glyphs.Add(new LaidGlyph { Codepoint = 0, Sprite = run.SpriteIndex, X = x, Width = adv, Size = size, Color = c, Bold = b, Visible = true });
                x += adv;
                continue;
            }
            var text = run.Chars.Span;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    _lines.Add((lineStart, _glyphs.Count));
                    lineStart = _glyphs.Count;
                    lastSpace = -1;
                    x = 0;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                float adv = m.Advance(cp, size) + (b ? size * 0.04f : 0f);
                // A space never triggers a wrap: it may hang past the right edge, and LineWidth
                // ignores it there.
                if (cp != ' ')
                {
                    if (BreakIfNeeded(ref x, adv, ref lineStart, lastSpace, canWrap, width)) lastSpace = -1;
                }
                if (cp == ' ') lastSpace = _glyphs.Count;
                _glyphs.Add(new LaidGlyph { Codepoint = cp, Sprite = -1, X = x, Width = adv, Size = size, Color = c, Bold = b, Visible = cp != ' ' });
                x += adv;
            }
        }
        // Closes the last line even when it is empty, so empty text or a trailing newline still
        // takes up a line's height.
        _lines.Add((lineStart, _glyphs.Count));

        float lineH = size * LineHeightFactor;
        float maxW = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e) = _lines[l];
            float w = LineWidth(s, e);
            if (w > maxW) maxW = w;
            for (int g = s; g < e; g++)
            {
                var gl = _glyphs[g];
                gl.Y = l * lineH;
                _glyphs[g] = gl;
            }
        }
        TextWidth = maxW;
        TextHeight = _lines.Count * lineH;
    }

    /// <summary>Starts a new line before a glyph that would overflow: at the last space of the line when there is one.</summary>
    private bool BreakIfNeeded(ref float x, float adv, ref int lineStart, int lastSpace, bool canWrap, float width)
    {
        // A glyph that is first on its line stays there even if it is wider than the rectangle;
        // breaking before it would only add an empty line.
        if (!canWrap || x + adv <= width + 0.01f || _glyphs.Count == lineStart) return false;
        if (lastSpace >= lineStart)
        {
            // The space ends the line and is dropped; the word after it moves down.
            var sp = _glyphs[lastSpace];
            sp.Visible = false;
            _glyphs[lastSpace] = sp;
            _lines.Add((lineStart, lastSpace));
            lineStart = lastSpace + 1;
            // With width 50 and advances of 10, the third b of "aa bbb" would end at 60. The first
            // line becomes glyphs 0 and 1, the shift is the first b's X of 30, the placed b's move
            // to 0 and 10, and x drops to 20. When nothing follows the space, the shift is x
            // itself, so the new line starts at 0.
            float shift = lineStart < _glyphs.Count ? _glyphs[lineStart].X : x;
            for (int g = lineStart; g < _glyphs.Count; g++)
            {
                var gl = _glyphs[g];
                gl.X -= shift;
                _glyphs[g] = gl;
            }
            x -= shift;
        }
        else
        {
            _lines.Add((lineStart, _glyphs.Count));
            lineStart = _glyphs.Count;
            x = 0;
        }
        return true;
    }

    /// <summary>Width of a line without its trailing spaces.</summary>
    private float LineWidth(int start, int end)
    {
        for (int g = end - 1; g >= start; g--)
        {
            var gl = _glyphs[g];
            if (gl.Codepoint == ' ' && gl.Sprite < 0) continue;
            return gl.X + gl.Width;
        }
        return 0;
    }

    private void Align(float width, float height, TextAlign align)
    {
        // Relies on the numeric order of TextAlign, three to a row: 5 gives 5 % 3 = 2, right, and
        // 5 / 3 = 1, middle.
        int h = (int)align % 3;      // 0 left, 1 centre, 2 right
        int v = (int)align / 3;      // 0 top, 1 middle, 2 bottom
        float dy = v == 0 ? 0 : v == 1 ? (height - TextHeight) * 0.5f : height - TextHeight;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e) = _lines[l];
            // LineWidth returns a right edge, which equals the width only while the line starts at
            // X 0, so it is read before the glyphs move.
            float w = LineWidth(s, e);
            float dx = h == 0 ? 0 : h == 1 ? (width - w) * 0.5f : width - w;
            for (int g = s; g < e; g++)
            {
                var gl = _glyphs[g];
                gl.X += dx;
                gl.Y += dy;
                _glyphs[g] = gl;
            }
        }
    }
}
