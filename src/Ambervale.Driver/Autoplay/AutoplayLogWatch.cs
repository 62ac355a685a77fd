using System.Text;

namespace Ambervale.Driver.Autoplay;

/// <summary>
/// The bot's ear on the game's log: the scripted driver writes every log line to its error
/// stream ("[error] " before an error, which includes every exception thrown by game code and
/// logged as "Exception: …"). This writer counts those lines, keeps the first one since the last
/// look, and passes everything on to <paramref name="inner"/> (nothing in the fast mode).
/// </summary>
public sealed class AutoplayLogWatch(TextWriter inner) : TextWriter
{
    private readonly StringBuilder _line = new();
    private string? _first;

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Error lines since the watch was made.</summary>
    public int Errors { get; private set; }

    /// <summary>The first error line since the previous call, or null; then forgets it.</summary>
    public string? TakeFirst()
    {
        var line = _first;
        _first = null;
        return line;
    }

    public override void Write(char value)
    {
        if (value == '\n') EndLine();
        else if (value != '\r') _line.Append(value);
        inner.Write(value);
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        foreach (char c in value)
        {
            if (c == '\n') EndLine();
            else if (c != '\r') _line.Append(c);
        }
        inner.Write(value);
    }

    public override void WriteLine(string? value)
    {
        if (value is not null)
        {
            foreach (char c in value)
            {
                if (c == '\n') EndLine();
                else if (c != '\r') _line.Append(c);
            }
        }
        EndLine();
        inner.WriteLine(value);
    }

    public override void WriteLine() => WriteLine((string?)null);

    public override void Flush() => inner.Flush();

    private void EndLine()
    {
        if (_line.Length >= 8 && _line.ToString(0, 8) == "[error] ")
        {
            Errors++;
            _first ??= _line.ToString();
        }
        _line.Clear();
    }
}
