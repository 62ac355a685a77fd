namespace Ambervale.Engine;

public enum LogLevel : byte { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>A place log lines go to (the console, a capture list in tests, the driver's state).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: plain lines, warnings and errors. <see cref="Enabled"/> is the switch that
/// turns every later line off. Sinks receive lines in order.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private Func<long>? _frame;

    public bool Enabled { get; set; } = true;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e) => Write(LogLevel.Error, "Exception: " + e);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message, _frame?.Invoke() ?? 0);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(entry);
    }
}

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();
    public void Write(in LogEntry entry) => Entries.Add(entry);
    public bool Contains(string text) => Entries.Exists(e => e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() => Entries.Clear();
}

/// <summary>Writes lines to a text writer (standard error for the driver and the window).</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        writer.WriteLine(prefix + entry.Message);
    }
}
