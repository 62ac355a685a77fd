using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Stores;

/// <summary>
/// The engine's small integer preferences (purchase flags, timers), in their own file in the data
/// folder, written with the same crash-safe mechanism as <see cref="SaveStore"/>. The owner disposes
/// it when the game ends, after the last save; a save after that throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class PreferenceStore : IDisposable, ISavePointStore
{
    public const string DefaultFileName = "preferences.json";
    /// <summary>The tag of the file format (see <see cref="SaveStore.DocumentKind"/>): it never changes.</summary>
    internal const string DocumentKind = "Ambervale.PreferenceStore";
    private const string LogName = "PreferenceStore";

    private Dictionary<string, StoreValue> _entries = new(StringComparer.Ordinal);
    private readonly CrashSafeDocumentFile _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;
    private readonly SavePointWriter _saves;
    private bool _disposed;

    /// <summary>A store kept in <paramref name="folder"/>/<paramref name="fileName"/>.</summary>
    /// <param name="product">whose settings these are: the player's messages name it</param>
    /// <param name="folder">the player's data folder</param>
    /// <param name="log">where the store reports what it did</param>
    /// <param name="fileName">the store's file in that folder</param>
    /// <param name="clock">the clock that stamps damaged files set aside; null means the system clock</param>
    /// <param name="fileSystem">the disk; null means the real one</param>
    public PreferenceStore(ProductIdentity product, string folder, EngineLog log, string fileName = DefaultFileName, IWallClock? clock = null,
        IStoreFileSystem? fileSystem = null)
    {
        ArgumentNullException.ThrowIfNull(product);
        _file = new CrashSafeDocumentFile(folder, fileName, DocumentKind, LogName, StoreMessages.Preferences(product), log, clock,
            fileSystem ?? RealStoreFileSystem.Instance);
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _saves = new SavePointWriter(_file, Encode);
        Load();
    }

    public string FilePath => _file.MainPath;
    public StoreLoadSource LoadedFrom => _file.LoadedFrom;
    public bool WritesRefused => _file.WritesRefused;

    /// <summary>Documents written to disk since the store was opened.</summary>
    public int WriteCount => _file.WriteCount;

    /// <summary>Turns saving off (a data folder the game cannot write to): every later save is refused with <paramref name="reason"/>.</summary>
    public void DisableWrites(string reason) => _file.DisableWrites(reason);
    public string? UserMessage => _file.UserMessage;
    public string? TakeUserMessage() => _file.TakeUserMessage();

    public void Load()
    {
        var from = _file.Load(static data => ReadInts(data.Span), out var entries);
        _entries = entries ?? new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        _saves.Dirty = from != StoreLoadSource.Main;
    }

    private static Dictionary<string, StoreValue> ReadInts(ReadOnlySpan<byte> data)
    {
        var entries = StoreValueCodec.Read(data);
        foreach (var (key, v) in entries)
            if (v.Kind != StoreValueKind.Int)
                throw new InvalidDataException("preference '" + key + "' is " + StoreValue.KindName(v.Kind) + ", not an int");
        return entries;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var v) ? v.Int : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.Int == value) return;
        _entries[key] = StoreValue.FromInt(value);
        _saves.Dirty = true;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _saves.Dirty = true;
    }

    /// <summary>Commits the preferences to disk; inside a save point it only asks for the write, which the save point's end does once.</summary>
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

    private ReadOnlySpan<byte> Encode()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        StoreValueCodec.Write(_writer, _entries);
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
    }
}
