using Ambervale.Engine.Diagnostics;

namespace Ambervale.Driver;

/// <summary>
/// The driver's log: lines to standard error (from <paramref name="errorLevel"/> up: every line by
/// default), and every line since the last <c>state</c> kept for it.
/// </summary>
public sealed class DriverLogSink(TextWriter error, LogLevel errorLevel = LogLevel.Info) : ILogSink
{
    public const int MaxKept = 2000;

    private readonly Queue<string> _pending = new();
    private int _dropped;

    public int ExceptionCount { get; private set; }

    public void Write(in LogEntry entry)
    {
        string line = TextWriterLogSink.Prefix(entry.Level) + entry.Message;
        if (entry.Level >= errorLevel) error.WriteLine(line);
        if (entry.Level == LogLevel.Error && entry.Message.StartsWith("Exception: ", StringComparison.Ordinal)) ExceptionCount++;
        if (_pending.Count >= MaxKept) { _pending.Dequeue(); _dropped++; }
        _pending.Enqueue(line);
    }

    /// <summary>The lines since the previous call (oldest first), and then forgets them.</summary>
    public List<string> Take()
    {
        var lines = new List<string>(_pending.Count + 1);
        if (_dropped > 0) lines.Add($"({_dropped} earlier lines left out)");
        lines.AddRange(_pending);
        _pending.Clear();
        _dropped = 0;
        return lines;
    }
}
