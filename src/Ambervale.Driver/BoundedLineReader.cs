using System.Text;

namespace Ambervale.Driver;

/// <summary>
/// Reads lines of at most a given length from a script or standard input. A longer line is not kept:
/// what follows is skipped up to its end and the line is reported as too long, so that neither the
/// memory it would take nor an answer echoing it can grow with it.
/// </summary>
internal sealed class BoundedLineReader(TextReader input, int maxLength)
{
    private readonly StringBuilder _line = new();

    /// <summary>False at the end of the input; otherwise a line (without its line break), or <paramref name="tooLong"/>.</summary>
    public bool ReadLine(out string? line, out bool tooLong)
    {
        _line.Clear();
        line = null;
        tooLong = false;
        int c = input.Read();
        if (c < 0) return false;
        while (c >= 0 && c != '\n')
        {
            if (!tooLong)
            {
                if (_line.Length < maxLength) _line.Append((char)c);
                else tooLong = true;
            }
            c = input.Read();
        }
        if (tooLong) return true;
        if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
        line = _line.ToString();
        return true;
    }
}
