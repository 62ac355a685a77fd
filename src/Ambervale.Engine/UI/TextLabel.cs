namespace Ambervale.Engine;

public enum TextAlign : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A rich-text label. Setting <see cref="Text"/> parses it once into <see cref="Runs"/>; the
/// renderer draws the runs. "&lt;sprite=N&gt;" shows entry N of <see cref="InlineSprites"/>.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private readonly List<TextRun> _runs = new();

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            RichText.Parse(_text, _runs);
        }
    }

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Font height in UI units.</summary>
    public float FontSize = 24f;
    public TextAlign Alignment = TextAlign.Center;
    public bool Bold;
    public bool WordWrap = true;

    /// <summary>Shrinks the font to fit the rectangle when the text is too long.</summary>
    public bool AutoSize = true;
    public bool Outline = true;
    public Color OutlineColor = new(0, 0, 0, 0.7f);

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
