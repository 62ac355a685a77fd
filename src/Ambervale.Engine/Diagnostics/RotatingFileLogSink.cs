using System.Globalization;
using System.Text;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Diagnostics;

/// <summary>
/// The full log in a file a player can send with a bug report: every line with its UTC time and
/// frame, written through at once (a crash keeps what came before it). When the file passes
/// <see cref="MaxBytes"/> it becomes NAME.1 (NAME.1 becomes NAME.2, and so on) and a new file
/// starts; only the last <see cref="Keep"/> old files are kept, so the folder stays bounded.
/// A file that cannot be opened or written turns the sink off (the game goes on without it).
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeep = 3;

    private readonly IWallClock _clock;
    private readonly char[] _stamp = new char[32];
    private FileStream? _stream;
    private StreamWriter? _writer;
    private long _length;

    public RotatingFileLogSink(string path, IWallClock clock, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock;
        MaxBytes = maxBytes;
        Keep = keep;
        Open();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int Keep { get; }

    /// <summary>Why the sink stopped writing (null while it writes).</summary>
    public string? Problem { get; private set; }

    /// <summary>The name of an older file: NAME.1 is the newest of them.</summary>
    public string OlderPath(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message.AsSpan(), entry.Frame);

    public void Write(LogLevel level, ReadOnlySpan<char> message, long frame)
    {
        var w = _writer;
        if (w is null) return;
        try
        {
            var now = _clock.UtcNow;
            now.TryFormat(_stamp, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            w.Write(_stamp, 0, n);
            w.Write(' ');
            frame.TryFormat(_stamp, out n, default, CultureInfo.InvariantCulture);
            w.Write(_stamp, 0, n);
            w.Write(' ');
            w.Write(level switch { LogLevel.Warning => "warn ", LogLevel.Error => "error", _ => "info " });
            w.Write(' ');
            w.Write(message);
            w.WriteLine();
            w.Flush();
            _length = _stream!.Length;
            if (_length >= MaxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop(e.Message);
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(_stream, new UTF8Encoding(false), 4096);
            _length = _stream.Length;
            if (_length >= MaxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Stop(e.Message);
        }
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        _stream = null;
        if (Keep == 0)
        {
            File.Delete(Path);
        }
        else
        {
            if (File.Exists(OlderPath(Keep))) File.Delete(OlderPath(Keep));
            for (int i = Keep - 1; i >= 1; i--)
                if (File.Exists(OlderPath(i))) File.Move(OlderPath(i), OlderPath(i + 1));
            File.Move(Path, OlderPath(1));
        }
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(_stream, new UTF8Encoding(false), 4096);
        _length = 0;
    }

    private void Stop(string why)
    {
        Problem = Path + ": " + why;
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
        _stream = null;
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
        _stream = null;
    }
}

/// <summary>Passes on only the lines at or above a level (the player's terminal: warnings and errors).</summary>
public sealed class LevelFilterLogSink(ILogSink inner, LogLevel minimum) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum) inner.Write(entry);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message, long frame)
    {
        if (level >= minimum) inner.Write(level, message, frame);
    }
}
