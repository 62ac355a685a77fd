using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

public enum TextAlign : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A rich-text label. Setting <see cref="Text"/> parses it once into <see cref="Runs"/>; the
/// renderer draws the runs. "&lt;sprite=N&gt;" shows entry N of <see cref="InlineSprites"/>.
/// <see cref="SetText"/> shows plain characters (a number that counts) from the label's own
/// buffer, so a label that changes every frame costs no allocation.
/// </summary>
public sealed class TextLabel : Graphic
{
    // Null while the characters live only in the buffer; made from it when someone asks.
    private string? _text = "";
    private char[]? _chars;
    private int _length;
    private readonly List<TextRun> _runs = new();

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => _text ??= new string(_chars!, 0, _length);
        set
        {
            value ??= "";
            if (_text is not null && (ReferenceEquals(value, _text) || value == _text)) return;
            _text = value;
            RichText.Parse(_text, _runs);
        }
    }

    private ReadOnlySpan<char> Current => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's own buffer when it is plain (no tag can
    /// start in it); nothing happens when the label shows it already. Text with tags goes through
    /// <see cref="Text"/>.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Current)) return;
        if (text.Contains('<'))
        {
            Text = new string(text);
            return;
        }
        if (_chars is null || _chars.Length < text.Length) _chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        _runs.Clear();
        if (_length > 0) _runs.Add(new TextRun(_chars.AsMemory(0, _length), null));
    }

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Font height in UI units.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the font to fit the rectangle when the text is too long.</summary>
    public bool AutoSize { get; set; } = true;
    public bool Outline { get; set; } = true;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.7f);

    /// <summary>The icons "&lt;sprite=N&gt;" refers to.</summary>
    public List<Sprite> InlineSprites { get; } = new();

    /// <summary>The visible text without tags.</summary>
    public string PlainText
    {
        get
        {
            if (_runs.Count == 1 && !_runs[0].IsSprite) return _runs[0].Text;
            var sb = new System.Text.StringBuilder();
            foreach (var r in _runs) sb.Append(r.IsSprite ? " " : r.Text);
            return sb.ToString();
        }
    }
}
