using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Stores;

/// <summary>
/// Typed key-value persistence in the player's data folder: ints, floats, bools, strings and records
/// (plain classes with public fields, and whole data assets). Setters change memory only;
/// <see cref="Save"/> commits the whole store at once, crash-safely (see <see cref="CrashSafeDocumentFile"/>).
/// Nothing here throws on bad bytes or a failed write: problems are logged, and what the player
/// needs to know is in <see cref="UserMessage"/>. The owner disposes it when the game ends, after
/// the last save; a save after that throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class SaveStore : IDisposable, ISavePointStore
{
    public const string RestoredMessage =
        "Your last save could not be read; your previous save was restored. The damaged file was kept in the save folder.";
    public const string FreshMessage =
        "Your save could not be read, so a new game was started. The damaged files were kept in the save folder.";

    /// <summary>What the player is told when the save on disk comes from a newer version of the product.</summary>
    public static string NewerVersionMessage(ProductIdentity product) =>
        "This save was made by a newer version of " + product.Name + ". Please update the game; your save was left untouched.";

    /// <summary>
    /// The tag of the store's file format, in every file since the first save. It names the format,
    /// not the product: it never changes, or every save already on a disk would read as damaged.
    /// </summary>
    internal const string DocumentKind = "Ambervale.SaveStore";
    private const string LogName = "SaveStore";

    private Dictionary<string, StoreValue> _entries = new(StringComparer.Ordinal);
    private readonly CrashSafeDocumentFile _file;
    private readonly RecordSerializer _records;
    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly Utf8JsonWriter _writer;
    private readonly Func<SaveStore, string?>? _validate;
    private readonly Func<ReadOnlyMemory<byte>, Dictionary<string, StoreValue>> _decode;
    private readonly SavePointWriter _saves;
    private bool _disposed;

    /// <summary>Whether the store was opened with a check of its copies (then the copy it loaded has passed it).</summary>
    public bool ChecksCopies => _validate is not null;

    /// <summary>A store kept in <paramref name="folder"/>/<paramref name="fileName"/>.</summary>
    /// <param name="product">whose save this is: the player's messages name it</param>
    /// <param name="folder">the player's data folder</param>
    /// <param name="fileName">the store's file in that folder</param>
    /// <param name="log">where the store reports what it did</param>
    /// <param name="assets">the registry that resolves stored references to data assets</param>
    /// <param name="clock">the clock that stamps damaged files set aside; null means the system clock</param>
    /// <param name="fileSystem">the disk; null means the real one</param>
    /// <param name="validate">
    /// judges a copy whose bytes are sound before it is accepted: given the store holding that copy,
    /// it returns null when the copy can be used, otherwise what is wrong with it (a record of the
    /// game that does not read). A rejected copy is treated like a damaged file: the next one is tried.
    /// </param>
    public SaveStore(ProductIdentity product, string folder, string fileName, EngineLog log, AssetRegistry? assets = null, IWallClock? clock = null,
        IStoreFileSystem? fileSystem = null, Func<SaveStore, string?>? validate = null)
    {
        ArgumentNullException.ThrowIfNull(product);
        _log = log;
        _validate = validate;
        _file = new CrashSafeDocumentFile(folder, fileName, DocumentKind, LogName, StoreMessages.Save(product), log, clock,
            fileSystem ?? RealStoreFileSystem.Instance);
        _records = new RecordSerializer(new AssetResolver(assets, log, LogName));
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _decode = Decode;
        _saves = new SavePointWriter(_file, Encode);
        Load();
    }

    /// <summary>
    /// The player's data folder: <c>$XDG_DATA_HOME/</c> (else <c>~/.local/share/</c>) and the
    /// product's data folder name on Linux, the local application data folder and the product's name elsewhere.
    /// </summary>
    public static string DefaultDataFolder(ProductIdentity product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, product.DataFolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            return Path.Combine(home, ".local", "share", product.DataFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), product.Name);
    }

    public string Folder => _file.Folder;

    /// <summary>Full path of the store's file.</summary>
    public string FilePath => _file.MainPath;

    /// <summary>Where the last load found the store's contents.</summary>
    public StoreLoadSource LoadedFrom => _file.LoadedFrom;

    /// <summary>
    /// True when nothing will be written: the file on disk comes from a newer game, a file that could
    /// not be used could not be moved out of the way, or saving was turned off.
    /// </summary>
    public bool WritesRefused => _file.WritesRefused;

    /// <summary>Documents written to disk since the store was opened: one per save point that wrote.</summary>
    public int WriteCount => _file.WriteCount;

    /// <summary>One message for the player about the last load or a failed save, or null. Stays until taken.</summary>
    public string? UserMessage => _file.UserMessage;

    /// <summary>Returns <see cref="UserMessage"/> and clears it, so it is shown once.</summary>
    public string? TakeUserMessage() => _file.TakeUserMessage();

    /// <summary>
    /// (Re)reads the store from disk: the main file, else the backup, else an empty store. Every copy is
    /// judged (bytes, checksum, values, and the validator's records) before one is taken, and nothing
    /// is written here. Never throws on bad bytes.
    /// </summary>
    public void Load()
    {
        var from = _file.Load(_decode, out var entries);
        _entries = entries ?? new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        _saves.Dirty = from != StoreLoadSource.Main;
    }

    /// <summary>
    /// The loaded copy cannot be used after all (<paramref name="problem"/> says why): it is set aside
    /// like a damaged file and the next copy is loaded, the backup after the main file, an empty
    /// store after the backup. Only before the first write; returns where the contents now come from.
    /// </summary>
    public StoreLoadSource RejectLoaded(string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem);
        var before = LoadedFrom;
        var from = _file.Reject(problem, _decode, out var entries);
        if (from == before) return from;
        _entries = entries ?? new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        _saves.Dirty = from != StoreLoadSource.Main;
        return from;
    }

    /// <summary>Turns saving off (a data folder the game cannot write to): every later save is refused with <paramref name="reason"/>.</summary>
    public void DisableWrites(string reason) => _file.DisableWrites(reason);

    private Dictionary<string, StoreValue> Decode(ReadOnlyMemory<byte> data)
    {
        var entries = StoreValueCodec.Read(data.Span);
        if (_validate is null) return entries;
        // The validator reads the candidate through the store's own getters.
        var current = _entries;
        _entries = entries;
        string? problem;
        try
        {
            problem = _validate(this);
        }
        finally
        {
            _entries = current;
        }
        if (problem is not null) throw new InvalidDataException(problem);
        return entries;
    }

    /// <summary>
    /// Commits the whole store to disk. The previous save stays intact when this fails. Inside a save
    /// point it only asks for the write, which the end of the save point does once.
    /// </summary>
    public StoreWriteResult Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _saves.Save();
    }

    public void BeginSavePoint()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _saves.Begin();
    }

    public StoreWriteResult EndSavePoint() => _saves.End(_disposed);

    /// <summary>The data object as <see cref="Save"/> would write it (reused buffer, valid until the next call).</summary>
    internal ReadOnlySpan<byte> Encode()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        StoreValueCodec.Write(_writer, _entries);
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    /// <summary>The whole document as it would be on disk (tools and crash tests).</summary>
    internal byte[] EncodeDocument() =>
        CrashSafeDocumentFile.Encode(DocumentKind, CrashSafeDocumentFile.CurrentFormat, Encode());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
    }

    // ---------------------------------------------------------------- keys

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _saves.Dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _saves.Dirty = true;
    }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    // ---------------------------------------------------------------- plain values

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoreValueKind.Int, out var v) ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    /// <summary>True (with the value) when <paramref name="key"/> holds an int; false when it is absent or holds another kind.</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = 0;
        if (!_entries.TryGetValue(key, out var v) || v.Kind != StoreValueKind.Int) return false;
        value = v.Int;
        return true;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoreValueKind.Float, out var v) ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, StoreValue.FromFloat(value));

    public bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, StoreValueKind.Bool, out var v) ? v.Bool : defaultValue;

    public void SetBool(string key, bool value) => Set(key, StoreValue.FromBool(value));

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoreValueKind.String, out var v) ? v.Text! : defaultValue;

    public void SetString(string key, string value) => Set(key, StoreValue.FromString(value ?? ""));

    // ---------------------------------------------------------------- records

    /// <summary>
    /// Stores a snapshot of <paramref name="value"/>: its public fields as they are now. Asset
    /// references inside it are stored as ids. A value that cannot be stored is logged and leaves the
    /// key as it was.
    /// </summary>
    public void SetRecord<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] json;
        try
        {
            json = _records.Serialize(value);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _log.Error(LogName + ": could not store the record '" + key + "' (" + typeof(T).Name + "): " + e.Message);
            return;
        }
        Set(key, StoreValue.FromRecord(json));
    }

    /// <summary>A fresh copy of the record under <paramref name="key"/>, or default when absent or unreadable as T.</summary>
    public T? GetRecord<T>(string key) => TryGetRecord<T>(key, out var value) ? value : default;

    public bool TryGetRecord<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (!TryGet(key, StoreValueKind.Record, out var v)) return false;
        try
        {
            var read = _records.Deserialize<T>(v.Json!);
            if (read is null) return false;
            value = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _log.Error(LogName + ": the record '" + key + "' could not be read as " + typeof(T).Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Fills the stored fields of an existing data asset from the record under <paramref name="key"/>;
    /// fields the record does not hold keep their values, and the asset keeps its identity. Returns
    /// false (and changes nothing) when the key is absent or the record cannot be read as T.
    /// </summary>
    public bool LoadInto<T>(string key, T target) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!TryGet(key, StoreValueKind.Record, out var v)) return false;
        try
        {
            _records.Populate(v.Json!, target);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or MissingMethodException)
        {
            _log.Error(LogName + ": the record '" + key + "' could not be loaded into " + typeof(T).Name + ": " + e.Message);
            return false;
        }
    }

    // ---------------------------------------------------------------- helpers

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = value;
        _saves.Dirty = true;
    }

    private bool TryGet(string key, StoreValueKind kind, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        _log.Warning(LogName + ": the key '" + key + "' holds " + StoreValue.KindName(value.Kind) + ", not " +
                     StoreValue.KindName(kind) + "; the default is used");
        return false;
    }
}
