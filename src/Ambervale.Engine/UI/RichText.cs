using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>
/// A piece of parsed rich text: a run of characters in one colour, or an inline icon. The characters
/// are a slice of a string or of a label's own buffer (<see cref="TextLabel.SetText"/>); read them
/// through <see cref="Chars"/> where allocation matters.
/// </summary>
public readonly struct TextRun
{
    public TextRun(string text, Color? color, int spriteIndex = -1, bool bold = false)
        : this(text.AsMemory(), color, spriteIndex, bold) { }

    public TextRun(ReadOnlyMemory<char> chars, Color? color, int spriteIndex = -1, bool bold = false)
    {
        Chars = chars;
        Color = color;
        SpriteIndex = spriteIndex;
        Bold = bold;
    }

    public ReadOnlyMemory<char> Chars { get; }
    public Color? Color { get; }
    public int SpriteIndex { get; }
    public bool Bold { get; }

    /// <summary>The characters as a string (the same string when the run is a whole one).</summary>
    public string Text => Chars.ToString();

    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Parses the rich text the game writes: "&lt;color=red&gt;…&lt;/color&gt;" (names or #hex, nested),
/// "&lt;sprite=0&gt;" inline icons and "&lt;b&gt;…&lt;/b&gt;". Anything else, including a tag that
/// does not close or parse, is kept as literal text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new Stack<Color>();
        int bold = 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, -1, bold > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // A tag starts right after "<": "a < b > c" is text, not a bold tag.
                    var tag = text.AsSpan(i + 1, close - i - 1).TrimEnd();
                    if (TryTag(tag, out var kind, out var arg))
                    {
                        switch (kind)
                        {
                            case TagKind.ColorOpen when Color.TryParse(arg, out var col):
                                Flush(); colors.Push(col); i = close + 1; continue;
                            case TagKind.ColorClose when colors.Count > 0:
                                Flush(); colors.Pop(); i = close + 1; continue;
                            case TagKind.Sprite when int.TryParse(arg, out var idx) && idx >= 0:
                                Flush();
                                runs.Add(new TextRun("", colors.Count > 0 ? colors.Peek() : null, idx, bold > 0));
                                i = close + 1; continue;
                            case TagKind.BoldOpen:
                                Flush(); bold++; i = close + 1; continue;
                            case TagKind.BoldClose when bold > 0:
                                Flush(); bold--; i = close + 1; continue;
                        }
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
    }

    /// <summary>The text without any tag that <see cref="Parse(string?, List{TextRun})"/> understands; icons become a space.</summary>
    public static string StripTags(string? text)
    {
        var runs = Parse(text);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(r.IsSprite ? " " : r.Text);
        return sb.ToString();
    }

    private enum TagKind { ColorOpen, ColorClose, Sprite, BoldOpen, BoldClose }

    private static bool TryTag(ReadOnlySpan<char> tag, out TagKind kind, out string arg)
    {
        arg = "";
        kind = default;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return true; }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldOpen; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldClose; return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorOpen; arg = tag[6..].Trim().Trim('"').ToString(); return true; }
        if (tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Sprite; arg = tag[7..].Trim().Trim('"').ToString(); return true; }
        return false;
    }
}
