using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Diagnostics;

public enum LogLevel : byte { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>A place log lines go to (the console, a capture list in tests, the driver's state).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>
    /// A line built in place (see <see cref="LogLine"/>): the characters are valid only during the
    /// call. A sink that keeps lines makes a string of them; one that only writes them out can
    /// override this and allocate nothing.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, long frame) => Write(new LogEntry(level, new string(message), frame));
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

    /// <summary>A line written now would reach a sink: the log is on and someone listens.</summary>
    public bool IsWriting => Enabled && _sinks.Count > 0;

    // The buffer lines built in place are written into (one at a time: the log belongs to the frame loop).
    private char[] _line = new char[256];
    private int _lineLength;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An interpolated line, <c>log.Info($"CLOSEST ENEMY : {name}")</c>, built in the log's own buffer
    /// only when a sink will see it: allocation-free for sinks that write lines out.
    /// </summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The interpolated line takes the log from the receiver (InterpolatedStringHandlerArgument(\"\")), which needs an instance call.")]
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLine line) => line.Finish(LogLevel.Info);

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "As Info: the line takes the log from the receiver.")]
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLine line) => line.Finish(LogLevel.Warning);

    public void Exception(Exception e) => Write(LogLevel.Error, "Exception: " + e);

    internal void BeginLine() => _lineLength = 0;

    internal void AppendToLine(ReadOnlySpan<char> chars)
    {
        EnsureLine(chars.Length);
        chars.CopyTo(_line.AsSpan(_lineLength));
        _lineLength += chars.Length;
    }

    // A constrained call: a value type is formatted in place, never boxed.
    internal void AppendFormattable<T>(T value) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_line.AsSpan(_lineLength), out written, default, CultureInfo.InvariantCulture))
            EnsureLine(_line.Length);
        _lineLength += written;
    }

    internal void AppendToLine<T>(T value)
    {
        if (value is ISpanFormattable formattable) AppendFormattable(formattable);
        else AppendToLine((value?.ToString() ?? "").AsSpan());
    }

    private void EnsureLine(int more)
    {
        if (_lineLength + more <= _line.Length) return;
        Array.Resize(ref _line, Math.Max(_line.Length * 2, _lineLength + more));
    }

    internal void WriteLine(LogLevel level)
    {
        if (!Enabled) return;
        long frame = _frame?.Invoke() ?? 0;
        var message = _line.AsSpan(0, _lineLength);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, message, frame);
    }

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
    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Frame);

    public void Write(LogLevel level, ReadOnlySpan<char> message, long frame)
    {
        writer.Write(Prefix(level).AsSpan());
        writer.Write(message);
        writer.WriteLine();
    }

    public static string Prefix(LogLevel level) => level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
}

/// <summary>
/// The builder of an interpolated log line (<see cref="EngineLog.Info(ref LogLine)"/>): when no sink
/// would see the line, the compiler's code skips every part of it, so its values are not even formatted.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private readonly EngineLog? _log;

    public LogLine(int literalLength, int formattedCount, EngineLog log, out bool isEnabled)
    {
        isEnabled = log.IsWriting;
        _log = isEnabled ? log : null;
        _log?.BeginLine();
    }

    public void AppendLiteral(string s) => _log?.AppendToLine(s.AsSpan());
    public void AppendFormatted(string? value) => _log?.AppendToLine((value ?? "").AsSpan());
    public void AppendFormatted(ReadOnlySpan<char> value) => _log?.AppendToLine(value);
    // The common values by their own type: no boxing even in code the JIT has not optimised yet.
    public void AppendFormatted(int value) => _log?.AppendFormattable(value);
    public void AppendFormatted(long value) => _log?.AppendFormattable(value);
    public void AppendFormatted(float value) => _log?.AppendFormattable(value);
    public void AppendFormatted(double value) => _log?.AppendFormattable(value);
    public void AppendFormatted(Vector2Int value) => _log?.AppendFormattable(value);
    public void AppendFormatted<T>(T value) => _log?.AppendToLine(value);

    internal readonly void Finish(LogLevel level) => _log?.WriteLine(level);
}
