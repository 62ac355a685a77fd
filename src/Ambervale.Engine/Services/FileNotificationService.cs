/*
 * Keeps notification channels and reminders in two in-memory lists and mirrors both to disk. The
 * constructor fills the lists through Load, and each method that changes them ends in Save, which
 * writes the whole state again rather than a difference. TryRead, ToPending and DropExpired are
 * shared by Load and the static ReadPending, so a separate reader sees the same order and expiry
 * rules as a live service. Times are turned into UTC on the way in, and the pending list stays
 * sorted by time, then id.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Services;

/// <summary>
/// Local notifications for a desktop: the channels and pending reminders are kept in one JSON file in
/// the player's data folder (nothing pops up; the executable's reminders command lists them). Every change
/// rewrites the file through a temporary file that then replaces it, so a crash leaves either the old
/// or the new list, never half of one. Reminders whose time has passed are dropped when read.
/// Failures to read or write are logged, never thrown; the list in memory stays right either way.
/// </summary>
public sealed class FileNotificationService : INotificationService
{
    /// <summary>The file name inside the player's data folder.</summary>
    public const string DefaultFileName = "reminders.json";

    private readonly IWallClock _clock;
    private readonly EngineLog? _log;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _pending = new();
    /// <summary>
    /// The id the next reminder gets. It is saved with the lists, so numbering continues after a
    /// restart.
    /// </summary>
    private int _nextId = 1;

    /// <summary>
    /// Load runs last because it uses the path, the clock and the log. The path is made absolute so
    /// that a later change of working directory cannot redirect saves.
    /// </summary>
    public FileNotificationService(string filePath, IWallClock clock, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log;
        Load();
    }

    public string FilePath { get; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>
    /// Returns the live list, not a copy: later calls to Schedule or Cancel show through it and
    /// would break a running foreach. Expired entries leave memory here, but stay in the file until
    /// the next Save.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Pending
    {
        get
        {
            DropExpired(_pending, _clock.UtcNow);
            return _pending;
        }
    }

    /// <summary>
    /// An id names at most one channel here: registering it again replaces the entry in place and
    /// keeps its position. When the stored channel equals the new one, the file is not rewritten.
    /// </summary>
    public void RegisterChannel(string id, string name, NotificationImportance importance, string description)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        var channel = new NotificationChannel(id, name ?? "", importance, description ?? "");
        int at = _channels.FindIndex(c => c.Id == id);
        if (at >= 0)
        {
            if (_channels[at] == channel) return;
            _channels[at] = channel;
        }
        else
        {
            _channels.Add(channel);
        }
        Save();
    }

    /// <summary>
    /// Channels and the id counter are kept, so ids of cancelled reminders are not handed out again
    /// straight away.
    /// </summary>
    public void CancelAll()
    {
        _pending.Clear();
        Save();
    }

    /// <summary>
    /// Returns the id that Cancel takes. An unregistered channel only causes a warning, and a time
    /// already past is accepted too; that reminder is gone at the next read of Pending.
    /// </summary>
    public int Schedule(string channelId, string title, string text, DateTime fireTimeUtc, string? smallIcon = null, string? largeIcon = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(channelId);
        if (!_channels.Exists(c => c.Id == channelId))
            _log?.Warning("Notification scheduled on channel '" + channelId + "', which is not registered.");

        var item = new ScheduledNotification(_nextId++, channelId, title ?? "", text ?? "", ToUtc(fireTimeUtc), smallIcon, largeIcon);
        // After handing out 2147483646 the counter reaches int.MaxValue and restarts at 1.
        if (_nextId == int.MaxValue) _nextId = 1;
        _pending.Add(item);
        Sort(_pending);
        Save();
        return item.Id;
    }

    /// <summary>
    /// False means no reminder had this id, and nothing is written.
    /// </summary>
    public bool Cancel(int id)
    {
        int removed = _pending.RemoveAll(n => n.Id == id);
        if (removed == 0) return false;
        Save();
        return true;
    }

    /// <summary>
    /// The reminders stored in <paramref name="file"/> that are not yet due at the clock's time (the
    /// system clock when none is given), soonest first. A missing or unreadable file gives none.
    /// </summary>
    public static IReadOnlyList<ScheduledNotification> ReadPending(string file, IWallClock? clock = null)
    {
        var now = (clock ?? new SystemWallClock()).UtcNow;
        // Unlike Load, this leaves an unreadable file where it is and logs nothing.
        if (!TryRead(file, out var data, out _) || data is null) return Array.Empty<ScheduledNotification>();
        var list = ToPending(data);
        DropExpired(list, now);
        return list;
    }

    private void Load()
    {
        if (!TryRead(FilePath, out var data, out string? error))
        {
            // Moving the bad file away matters because the next Save would replace it. Only the
            // latest such copy is kept.
            string aside = FilePath + ".unreadable";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log?.Warning("Reminder file " + FilePath + " could not be read (" + error + "); set aside as " + aside + ", starting with no reminders.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning("Reminder file " + FilePath + " could not be read (" + error + "); starting with no reminders.");
            }
            return;
        }
        if (data is null) return;

        foreach (var c in data.Channels ?? new List<ChannelRecord>())
            if (!string.IsNullOrEmpty(c.Id)) _channels.Add(new NotificationChannel(c.Id, c.Name ?? "", c.Importance, c.Description ?? ""));
        _pending.AddRange(ToPending(data));
        // Ids are counted before expired reminders are dropped, so theirs are not reused either.
        // With a stored NextId of 3 and reminders 5 and 7, the next id is 8; a missing NextId
        // reads as 0 and is raised to at least 1.
        int highest = 0;
        foreach (var n in _pending) highest = Math.Max(highest, n.Id);
        _nextId = Math.Max(Math.Max(1, data.NextId), highest + 1);
        DropExpired(_pending, _clock.UtcNow);
    }

    /// <summary>False only for a file that exists and cannot be understood; a missing file reads as no data.</summary>
    private static bool TryRead(string file, out FileRecord? data, out string? error)
    {
        data = null;
        error = null;
        try
        {
            if (!File.Exists(file)) return true;
            // The wide sharing lets another process replace the file while it is being read here.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            data = JsonSerializer.Deserialize<FileRecord>(stream, JsonOptions);
            // A file holding just the JSON literal null parses without an exception, so it is
            // turned into a failure here.
            if (data is null) error = "empty document";
            return data is not null;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file we cannot open is not set aside: it may be fine once the lock is gone.
            error = e.Message;
            data = null;
            return true;
        }
    }

    /// <summary>
    /// Entries without a channel are skipped, and the result is sorted because the file's order is
    /// not relied on.
    /// </summary>
    private static List<ScheduledNotification> ToPending(FileRecord data)
    {
        var list = new List<ScheduledNotification>();
        foreach (var p in data.Pending ?? new List<PendingRecord>())
        {
            if (string.IsNullOrEmpty(p.Channel)) continue;
            list.Add(new ScheduledNotification(p.Id, p.Channel, p.Title ?? "", p.Text ?? "", ToUtc(p.FireTimeUtc), p.SmallIcon, p.LargeIcon));
        }
        Sort(list);
        return list;
    }

    private void Save()
    {
        var data = new FileRecord
        {
            NextId = _nextId,
            Channels = _channels.ConvertAll(c => new ChannelRecord { Id = c.Id, Name = c.Name, Importance = c.Importance, Description = c.Description }),
            Pending = _pending.ConvertAll(n => new PendingRecord
            {
                Id = n.Id,
                Channel = n.ChannelId,
                Title = n.Title,
                Text = n.Text,
                FireTimeUtc = n.FireTimeUtc,
                SmallIcon = n.SmallIcon,
                LargeIcon = n.LargeIcon,
            }),
        };

        string temp = FilePath + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The stream is flushed to disk and closed before the move: the target must not be
            // replaced by unfinished data, and the open handle shares nothing.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, data, JsonOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The lists keep the change, so the next successful Save writes it as well.
            _log?.Warning("Reminders could not be saved to " + FilePath + ": " + e.Message);
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Left for the next save to overwrite.
            }
        }
    }

    private static void DropExpired(List<ScheduledNotification> list, DateTime nowUtc)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be checked. A reminder
        // due exactly now counts as expired.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].FireTimeUtc <= nowUtc) list.RemoveAt(i);
    }

    /// <summary>
    /// List.Sort is not stable, so the id decides between equal times.
    /// </summary>
    private static void Sort(List<ScheduledNotification> list) =>
        list.Sort(static (a, b) => a.FireTimeUtc != b.FireTimeUtc ? a.FireTimeUtc.CompareTo(b.FireTimeUtc) : a.Id.CompareTo(b.Id));

    /// <summary>
    /// DateTime comparison ignores Kind, so all times must be UTC first. At UTC+2, a local 09:00
    /// becomes 07:00, while an unspecified 09:00 is taken as 09:00 UTC.
    /// </summary>
    private static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };

    /// <summary>
    /// Shared by reading and writing, so the property names match; changing the naming policy would
    /// make existing files read as empty.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Members are nullable because a file may omit them; Load and ToPending supply the defaults.
    /// </summary>
    private sealed class FileRecord
    {
        public int NextId { get; set; }
        public List<ChannelRecord>? Channels { get; set; }
        public List<PendingRecord>? Pending { get; set; }
    }

    private sealed class ChannelRecord
    {
        public string? Id { get; set; }
        public string? Name { get; set; }
        public NotificationImportance Importance { get; set; }
        public string? Description { get; set; }
    }

    private sealed class PendingRecord
    {
        public int Id { get; set; }
        public string? Channel { get; set; }
        public string? Title { get; set; }
        public string? Text { get; set; }
        public DateTime FireTimeUtc { get; set; }
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
    }
}
