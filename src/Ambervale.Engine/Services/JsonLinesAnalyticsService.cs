using System.Globalization;
using System.Text;
using System.Text.Json;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Services;

/// <summary>
/// Analytics for a desktop: every event is appended to a local file as one JSON line,
/// <c>{"time":"2026-01-01T12:00:00.000Z","name":"level_start","params":[["level","1"],["time","0"]]}</c>,
/// with the time in UTC from the wall clock and the parameters as ordered pairs. A failure to write
/// is logged and the event dropped; the game never sees an exception from a write. The owner
/// disposes it when the game ends; a report after that throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>The file name inside the player's data folder.</summary>
    public const string DefaultFileName = "events.jsonl";

    private readonly IWallClock _clock;
    private readonly EngineLog? _log;
    private readonly MemoryStream _buffer = new();
    private bool _failing;
    private bool _disposed;

    // Readable text in the file ("<color=...>" stays as it is); quotes and control characters are still escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public JsonLinesAnalyticsService(string filePath, IWallClock clock, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log;
    }

    public string FilePath { get; }

    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        ObjectDisposedException.ThrowIf(_disposed, this);

        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", FormatTime(_clock.UtcNow));
            json.WriteString("name", eventName);
            json.WriteStartArray("params");
            for (int i = 0; i < parameters.Count; i++)
            {
                json.WriteStartArray();
                json.WriteStringValue(parameters[i].Key);
                json.WriteStringValue(parameters[i].Value);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        _buffer.WriteByte((byte)'\n');

        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                // One write per line, so a reader never sees half an event from this process.
                file.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            }
            if (_failing)
            {
                _failing = false;
                _log?.Info("Analytics events are written to " + FilePath + " again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // Logged once per run of failures, not once per event.
            if (!_failing) _log?.Warning("Analytics event '" + eventName + "' could not be written to " + FilePath + ": " + e.Message);
            _failing = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _buffer.Dispose();
    }

    /// <summary>ISO-8601 UTC with milliseconds, e.g. 2026-01-01T12:00:00.000Z.</summary>
    public static string FormatTime(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last <paramref name="count"/> event lines of <paramref name="file"/>, oldest first. A missing
    /// or unreadable file gives an empty list; blank lines are skipped.
    /// </summary>
    public static IReadOnlyList<string> ReadLast(string file, int count)
    {
        if (count <= 0 || string.IsNullOrEmpty(file) || !File.Exists(file)) return Array.Empty<string>();
        var last = new Queue<string>(Math.Min(count, 1024));
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            string? line;
            while ((line = reader.ReadLine()) is not null)
            {
                if (line.Length == 0 || string.IsNullOrWhiteSpace(line)) continue;
                if (last.Count == count) last.Dequeue();
                last.Enqueue(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
        return last.ToArray();
    }
}
