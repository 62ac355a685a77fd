using System.Globalization;
using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Stores;

/// <summary>
/// One store's file on disk: a single JSON document
/// <c>{"store":KIND,"format":N,"sha256":HEX,"data":{...}}</c> whose checksum covers the exact bytes of
/// <c>data</c>. A save goes to NAME.tmp, is flushed to the device, and is swapped in with a replace
/// that keeps the previous good file as NAME.bak; the folder is then synced. A save is never written
/// in place, so a crash at any moment leaves either the old or the new document.
/// Loading tries NAME, then NAME.bak, then gives an empty store; a damaged file is never deleted but
/// set aside as NAME.bad-yyyyMMddTHHmmssZ (the last <see cref="KeptBadCopies"/> are kept), and one
/// that exists but cannot be opened as NAME.unreadable-yyyyMMddTHHmmssZ (all kept). A file that
/// cannot be moved aside stays where it is and nothing is written until it is gone.
/// </summary>
internal sealed class CrashSafeDocumentFile
{
    public const int CurrentFormat = 1;
    public const int KeptBadCopies = 5;
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BadInfix = ".bad-";
    public const string UnreadableInfix = ".unreadable-";
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly string _kind;
    private readonly string _logName;
    private readonly StoreMessages _messages;
    private readonly EngineLog _log;
    private readonly IWallClock _clock;
    private readonly IStoreFileSystem _fs;
    private readonly byte[] _headPrefix;
    private readonly byte[] _head;
    private static readonly byte[] HeadSuffix = "\",\"data\":"u8.ToArray();
    private static readonly byte[] Tail = "}"u8.ToArray();
    private readonly byte[] _hash = new byte[32];
    private bool _failing;

    public CrashSafeDocumentFile(string folder, string fileName, string kind, string logName, StoreMessages messages,
        EngineLog log, IWallClock? clock, IStoreFileSystem fileSystem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or "..")
            throw new ArgumentException("the store's file name must be a plain file name", nameof(fileName));
        Folder = folder;
        FileName = fileName;
        MainPath = Path.Combine(folder, fileName);
        BackupPath = MainPath + BackupSuffix;
        TempPath = MainPath + TempSuffix;
        _kind = kind;
        _logName = logName;
        _messages = messages;
        _log = log;
        _clock = clock ?? new SystemWallClock();
        _fs = fileSystem;
        _headPrefix = EncodeHeadPrefix(kind, CurrentFormat);
        _head = new byte[_headPrefix.Length + 64 + HeadSuffix.Length];
        _headPrefix.CopyTo(_head, 0);
        HeadSuffix.CopyTo(_head, _headPrefix.Length + 64);
    }

    public string Folder { get; }
    public string FileName { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>
    /// Set when nothing may be written: a file on disk comes from a newer version, a file that could
    /// not be used could not be moved out of the way (a save would overwrite it), or the owner turned
    /// saving off (<see cref="DisableWrites"/>).
    /// </summary>
    public bool WritesRefused => _refusal is not null || _disabled is not null;

    /// <summary>Documents committed to disk since this file was opened (one per successful <see cref="Write"/>).</summary>
    public int WriteCount { get; private set; }

    /// <summary>The one message for the player, until taken.</summary>
    public string? UserMessage { get; private set; }

    public string? TakeUserMessage()
    {
        var m = UserMessage;
        UserMessage = null;
        _loadMessage = null;
        return m;
    }

    private void SetUserMessage(string message)
    {
        if (UserMessage is null) UserMessage = message;
        else _log.Warning(_logName + ": " + message);
    }

    /// <summary>
    /// Turns writing off for good (a data folder the game cannot write to): every later
    /// <see cref="Write"/> is refused with <paramref name="reason"/> and no message of its own; the
    /// owner tells the player once.
    /// </summary>
    public void DisableWrites(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        _disabled ??= reason;
    }

    // ---------------------------------------------------------------- loading

    private enum FileState : byte { Missing, Good, Bad, Unreadable, Newer }

    /// <summary>A file the last load could not use: where it was, why, and where it went (null: it could not be moved).</summary>
    private readonly record struct Unusable(string Path, FileState State, string Problem, string? KeptAs);

    /// <summary>Why writes are refused, for the write's result and for the log.</summary>
    private sealed record Refusal(string Reason, string LogLine);

    private readonly List<Unusable> _unusable = new();
    private Refusal? _refusal;
    private string? _disabled;
    private string? _loadMessage;
    private int _writesAtLoad;

    /// <summary>Where the contents of the last load came from.</summary>
    public StoreLoadSource LoadedFrom { get; private set; }

    /// <summary>
    /// Reads main, then backup. <paramref name="decode"/> turns the checksummed data bytes into the
    /// store's contents and throws (<see cref="InvalidDataException"/>, <see cref="JsonException"/>,
    /// <see cref="FormatException"/>) when they are not a valid store. Every file is read and judged
    /// here, before anything is written: a file that is damaged, or that exists but cannot be opened
    /// (no permission, a folder in its place, an I/O error), is moved aside and never deleted; one
    /// that cannot be moved aside turns writing off, so that no save ever replaces it.
    /// </summary>
    public StoreLoadSource Load<T>(Func<ReadOnlyMemory<byte>, T> decode, out T? contents) where T : class
    {
        _refusal = null;
        _unusable.Clear();
        _writesAtLoad = WriteCount;
        _loadMessage = null;
        contents = null;
        DeleteStaleTemp();

        var main = Inspect(MainPath, decode, out var mainContents, out var mainProblem, out int mainFormat);
        if (main == FileState.Good)
        {
            contents = mainContents;
            CheckBackupBesideGoodMain(decode);
            return LoadedFrom = StoreLoadSource.Main;
        }
        if (main == FileState.Newer)
        {
            Refuse(MainPath, mainFormat);
            return LoadedFrom = StoreLoadSource.Fresh;
        }
        if (main is FileState.Bad or FileState.Unreadable) PutAside(MainPath, main, mainProblem);
        return LoadedFrom = LoadBackup(decode, out contents);
    }

    /// <summary>
    /// The contents the last load gave cannot be used after all (the owner found one of its records
    /// unreadable): the file they came from is set aside like a damaged one and the next copy is
    /// loaded (the backup after the main file, an empty store after the backup). Only before the
    /// first write after that load; afterwards the file on disk is no longer the one that was read.
    /// </summary>
    public StoreLoadSource Reject<T>(string problem, Func<ReadOnlyMemory<byte>, T> decode, out T? contents) where T : class
    {
        contents = null;
        if (WriteCount != _writesAtLoad)
        {
            _log.Error(_logName + ": cannot set aside what was loaded (" + problem + "): it has been saved over since");
            return LoadedFrom;
        }
        switch (LoadedFrom)
        {
            case StoreLoadSource.Main:
                PutAside(MainPath, FileState.Bad, problem);
                return LoadedFrom = LoadBackup(decode, out contents);
            case StoreLoadSource.Backup:
                PutAside(BackupPath, FileState.Bad, problem);
                TellLoad(restored: false);
                return LoadedFrom = StoreLoadSource.Fresh;
            default:
                return LoadedFrom;
        }
    }

    private StoreLoadSource LoadBackup<T>(Func<ReadOnlyMemory<byte>, T> decode, out T? contents) where T : class
    {
        contents = null;
        var backup = Inspect(BackupPath, decode, out var backupContents, out var backupProblem, out int backupFormat);
        if (backup == FileState.Newer)
        {
            Refuse(BackupPath, backupFormat);
            return StoreLoadSource.Fresh;
        }
        if (backup == FileState.Good)
        {
            contents = backupContents;
            if (_unusable.Count > 0) TellLoad(restored: true);
            else _log.Warning(_logName + ": " + MainPath + " is missing; loaded the previous copy " + BackupPath);
            return StoreLoadSource.Backup;
        }
        if (backup is FileState.Bad or FileState.Unreadable) PutAside(BackupPath, backup, backupProblem);
        if (_unusable.Count > 0) TellLoad(restored: false);
        return StoreLoadSource.Fresh;
    }

    // The main file is good. A backup beside it that is damaged or cannot be opened would be replaced
    // (deleted) by the next save's swap: it is moved aside now, and when it cannot be, nothing is written.
    private void CheckBackupBesideGoodMain<T>(Func<ReadOnlyMemory<byte>, T> decode) where T : class
    {
        var backup = Inspect(BackupPath, decode, out _, out var problem, out _);
        if (backup is not (FileState.Bad or FileState.Unreadable)) return;
        PutAside(BackupPath, backup, problem);
        var stuck = _unusable[^1];
        if (stuck.KeptAs is null) SetLoadMessage(Describe(stuck));
    }

    private FileState Inspect<T>(string path, Func<ReadOnlyMemory<byte>, T> decode, out T? contents, out string problem,
        out int format) where T : class
    {
        contents = null;
        problem = "";
        format = 0;
        byte[] bytes;
        try
        {
            if (!_fs.FileExists(path))
            {
                if (!_fs.EntryExists(path)) return FileState.Missing;
                problem = "a folder or other entry stands where the file should be";
                _log.Error(_logName + ": could not read " + path + ": " + problem);
                return FileState.Unreadable;
            }
            bytes = _fs.ReadAllBytes(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return FileState.Bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            // Not bad bytes: the file is there but could not be opened. It is never taken for a missing one.
            problem = DescribeReadFailure(e);
            _log.Error(_logName + ": could not read " + path + ": " + e.Message);
            return FileState.Unreadable;
        }

        var state = ParseEnvelope(bytes, _kind, _messages.NotAStore, out format, out var data, out problem);
        if (state == EnvelopeState.Newer) return FileState.Newer;
        if (state == EnvelopeState.Bad) return FileState.Bad;
        try
        {
            contents = decode(bytes.AsMemory(data));
            return FileState.Good;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return FileState.Bad;
        }
    }

    internal static string DescribeReadFailure(Exception e)
    {
        if (e is UnauthorizedAccessException or SecurityException) return "permission denied";
        string m = e.Message.TrimEnd();
        return m.EndsWith('.') ? m[..^1] : m;
    }

    internal enum EnvelopeState : byte { Good, Bad, Newer }

    /// <summary>Checks the outer document; on success <paramref name="data"/> is the checksummed span.</summary>
    internal static EnvelopeState ParseEnvelope(byte[] bytes, string kind, string notAStore, out int format, out Range data, out string problem)
    {
        format = 0;
        data = default;
        problem = "";
        string? storeKind = null, hash = null;
        int dataStart = -1, dataEnd = -1;
        bool haveFormat = false;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 256 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "not a store document";
                return EnvelopeState.Bad;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                switch (name)
                {
                    case "store" when reader.TokenType == JsonTokenType.String:
                        storeKind = reader.GetString();
                        break;
                    case "format" when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int f):
                        format = f;
                        haveFormat = true;
                        break;
                    case "sha256" when reader.TokenType == JsonTokenType.String:
                        hash = reader.GetString();
                        break;
                    case "data" when reader.TokenType == JsonTokenType.StartObject:
                        dataStart = (int)reader.TokenStartIndex;
                        reader.Skip();
                        dataEnd = (int)reader.BytesConsumed;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem = "not a store document";
                return EnvelopeState.Bad;
            }
        }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + e.Message + ")";
            return EnvelopeState.Bad;
        }

        if (storeKind != kind)
        {
            problem = storeKind is null ? notAStore : "a store of another kind (" + storeKind + ")";
            return EnvelopeState.Bad;
        }
        if (!haveFormat || format < 1)
        {
            problem = "no valid format version";
            return EnvelopeState.Bad;
        }
        if (format > CurrentFormat) return EnvelopeState.Newer;
        if (dataStart < 0 || hash is null || hash.Length != 64)
        {
            problem = "no data or checksum";
            return EnvelopeState.Bad;
        }
        Span<byte> expected = stackalloc byte[32];
        Span<byte> actual = stackalloc byte[32];
        if (Convert.FromHexString(hash, expected, out _, out int written) != System.Buffers.OperationStatus.Done || written != 32)
        {
            problem = "a malformed checksum";
            return EnvelopeState.Bad;
        }
        SHA256.HashData(bytes.AsSpan(dataStart, dataEnd - dataStart), actual);
        if (!expected.SequenceEqual(actual))
        {
            problem = "its checksum does not match its content";
            return EnvelopeState.Bad;
        }
        data = dataStart..dataEnd;
        return EnvelopeState.Good;
    }

    private void Refuse(string path, int format)
    {
        _refusal = new Refusal("the save was made by a newer version of the game",
            "not saved, " + MainPath + " belongs to a newer version of the game");
        _log.Error(_logName + ": " + path + " was written by a newer version of the game (format " +
                   format.ToString(CultureInfo.InvariantCulture) + ", this one reads " +
                   CurrentFormat.ToString(CultureInfo.InvariantCulture) + "); it is left untouched and will not be overwritten");
        SetUserMessage(_messages.Newer);
    }

    private void DeleteStaleTemp()
    {
        try
        {
            if (_fs.FileExists(TempPath)) _fs.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning(_logName + ": could not remove the unfinished " + TempPath + ": " + e.Message);
        }
    }

    /// <summary>
    /// Moves an unusable file out of the store's way, keeping it: a damaged one as NAME.bad-STAMP (the
    /// newest few are kept), one that could not be opened as NAME.unreadable-STAMP (never tidied
    /// away). When it cannot be moved, it stays where it is and writing is turned off.
    /// </summary>
    private void PutAside(string path, FileState state, string problem)
    {
        string infix = state == FileState.Unreadable ? UnreadableInfix : BadInfix;
        string stamp = _clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + infix + stamp;
        try
        {
            for (int n = 1; _fs.EntryExists(target); n++)
                target = path + infix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            _fs.MoveEntry(path, target);
            _log.Warning(_logName + ": " + path + " could not be used (" + problem + "); it was kept as " + target);
            _unusable.Add(new Unusable(path, state, problem, target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            _log.Error(_logName + ": " + path + " could not be used (" + problem + ") and could not be set aside: " + e.Message +
                       "; nothing will be saved over it");
            _unusable.Add(new Unusable(path, state, problem, null));
            _refusal ??= new Refusal(path + " could not be used and could not be moved aside",
                "not saved, " + path + " could not be used and a save would overwrite it");
        }
        if (state == FileState.Bad) PruneBadCopies();
    }

    /// <summary>The message of a load that found unusable files: the plain texts when every one was damaged and moved aside, otherwise each file named.</summary>
    private void TellLoad(bool restored)
    {
        bool plain = true;
        foreach (var u in _unusable)
            if (u.State != FileState.Bad || u.KeptAs is null) plain = false;
        if (plain)
        {
            SetLoadMessage(restored ? _messages.Restored : _messages.Fresh);
            return;
        }
        var sb = new StringBuilder(restored ? _messages.RestoredLead : _messages.FreshLead);
        foreach (var u in _unusable) sb.Append(' ').Append(Describe(u));
        SetLoadMessage(sb.ToString());
    }

    private static string Describe(Unusable u)
    {
        string what = u.State == FileState.Unreadable ? " could not be opened (" : " was damaged (";
        return u.KeptAs is not null
            ? u.Path + what + u.Problem + ") and was kept as " + Path.GetFileName(u.KeptAs) + "."
            : u.Path + what + u.Problem + ") and could not be moved aside; nothing will be saved over it, so saving is off until it is moved or fixed.";
    }

    // A later load's message takes the place of an earlier one of the same load (a rejected copy), never of another message.
    private void SetLoadMessage(string message)
    {
        if (_loadMessage is not null && ReferenceEquals(UserMessage, _loadMessage)) UserMessage = null;
        SetUserMessage(message);
        if (ReferenceEquals(UserMessage, message)) _loadMessage = message;
    }

    private void PruneBadCopies()
    {
        try
        {
            var files = _fs.ListFiles(Folder, FileName + "*" + BadInfix + "*");
            if (files.Length <= KeptBadCopies) return;
            Array.Sort(files, CompareBadCopies);
            for (int i = 0; i < files.Length - KeptBadCopies; i++)
            {
                _fs.Delete(files[i]);
                _log.Info(_logName + ": removed the old damaged copy " + files[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning(_logName + ": could not tidy the damaged copies: " + e.Message);
        }
    }

    /// <summary>Oldest first: by the stamp in the name, then by the counter added for copies made in the same second.</summary>
    internal static int CompareBadCopies(string a, string b)
    {
        SplitBadName(a, out var stampA, out int nA);
        SplitBadName(b, out var stampB, out int nB);
        int c = string.CompareOrdinal(stampA, stampB);
        if (c == 0) c = nA.CompareTo(nB);
        return c != 0 ? c : string.CompareOrdinal(a, b);
    }

    private static void SplitBadName(string path, out string stamp, out int counter)
    {
        int i = path.LastIndexOf(BadInfix, StringComparison.Ordinal);
        stamp = i < 0 ? "" : path[(i + BadInfix.Length)..];
        counter = 0;
        int dash = stamp.IndexOf('-');
        if (dash >= 0)
        {
            int.TryParse(stamp.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out counter);
            stamp = stamp[..dash];
        }
    }

    // ---------------------------------------------------------------- saving

    /// <summary>Commits <paramref name="data"/> (a JSON object) as the new document.</summary>
    public StoreWriteResult Write(ReadOnlySpan<byte> data)
    {
        if (_disabled is not null) return new StoreWriteResult(StoreWriteStatus.Refused, _disabled);
        if (_refusal is not null)
        {
            _log.Error(_logName + ": " + _refusal.LogLine);
            return new StoreWriteResult(StoreWriteStatus.Refused, _refusal.Reason);
        }
        try
        {
            _fs.CreateDirectory(Folder);
            SHA256.HashData(data, _hash);
            WriteHex(_hash, _head.AsSpan(_headPrefix.Length, 64));
            using (var temp = _fs.CreateFile(TempPath))
            {
                temp.Write(_head);
                temp.Write(data);
                temp.Write(Tail);
                // On the device before the swap: a swap that survives a power cut must find its bytes there.
                temp.FlushToDisk();
            }
            if (_fs.FileExists(MainPath)) _fs.Replace(TempPath, MainPath, BackupPath);
            else _fs.Move(TempPath, MainPath);
            // After the swap, not before: the folder's new entry is what has to reach the device.
            _fs.SyncDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            try
            {
                if (_fs.FileExists(TempPath)) _fs.Delete(TempPath);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                _log.Warning(_logName + ": could not remove " + TempPath + ": " + e2.Message);
            }
            string reason = DescribeWriteFailure(e);
            _log.Error(_logName + ": could not save " + MainPath + ": " + e.Message);
            if (!_failing)
            {
                _failing = true;
                SetUserMessage(string.Format(CultureInfo.InvariantCulture, _messages.WriteFailedFormat, reason));
            }
            return new StoreWriteResult(StoreWriteStatus.Failed, reason);
        }
        WriteCount++;
        if (_failing)
        {
            _failing = false;
            _log.Info(_logName + ": saved again to " + MainPath);
        }
        return StoreWriteResult.Saved;
    }

    internal static string DescribeWriteFailure(Exception e)
    {
        const int ENOSPC = 28, EDQUOT = 122, EROFS = 30;
        const int ErrorDiskFull = unchecked((int)0x80070070), ErrorHandleDiskFull = unchecked((int)0x80070027);
        int code = e.HResult;
        if (code is ENOSPC or EDQUOT or ErrorDiskFull or ErrorHandleDiskFull ||
            e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) ||
            e.Message.Contains("not enough space", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        if (code == EROFS || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return "the save folder is on a read-only disk";
        if (e is UnauthorizedAccessException)
            return "the save folder cannot be written to";
        if (e is DirectoryNotFoundException)
            return "the save folder could not be found";
        string m = e.Message.TrimEnd();
        return m.EndsWith('.') ? m[..^1] : m;
    }

    // ---------------------------------------------------------------- encoding

    private static byte[] EncodeHeadPrefix(string kind, int format)
    {
        var sb = new StringBuilder();
        sb.Append("{\"store\":");
        sb.Append(JsonSerializer.Serialize(kind));
        sb.Append(",\"format\":").Append(format.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"sha256\":\"");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> into)
    {
        const string digits = "0123456789abcdef";
        for (int i = 0; i < bytes.Length; i++)
        {
            into[2 * i] = (byte)digits[bytes[i] >> 4];
            into[2 * i + 1] = (byte)digits[bytes[i] & 0xF];
        }
    }

    /// <summary>The whole document for <paramref name="data"/>, as <see cref="Write"/> lays it out (tests and tools).</summary>
    internal static byte[] Encode(string kind, int format, ReadOnlySpan<byte> data)
    {
        var prefix = EncodeHeadPrefix(kind, format);
        var result = new byte[prefix.Length + 64 + HeadSuffix.Length + data.Length + Tail.Length];
        var span = result.AsSpan();
        prefix.CopyTo(span);
        WriteHex(SHA256.HashData(data), span.Slice(prefix.Length, 64));
        HeadSuffix.CopyTo(span[(prefix.Length + 64)..]);
        data.CopyTo(span[(prefix.Length + 64 + HeadSuffix.Length)..]);
        Tail.CopyTo(span[^Tail.Length..]);
        return result;
    }
}
