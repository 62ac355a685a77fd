namespace Ambervale.Engine.Stores;

/// <summary>
/// The write discipline of a store (see <see cref="ISavePointStore"/>): whether the store has
/// changes the disk does not hold yet, how deep the save points are, and whether a save was asked
/// for inside them. A save outside a save point writes at once; inside one it only asks, and the
/// end of the outermost one writes once. A write happens only with changes to write, or while
/// writes are refused (so the refusal is reported again), and a document that reached the disk
/// clears the changes.
/// </summary>
internal sealed class SavePointWriter
{
    /// <summary>Puts the store's data object in a buffer; the span is valid until the next call.</summary>
    internal delegate ReadOnlySpan<byte> DataEncoder();

    private readonly CrashSafeDocumentFile _file;
    private readonly DataEncoder _encode;
    private int _depth;
    private bool _commitWanted;

    public SavePointWriter(CrashSafeDocumentFile file, DataEncoder encode)
    {
        _file = file;
        _encode = encode;
    }

    /// <summary>The store holds changes the disk does not have yet.</summary>
    public bool Dirty { get; set; }

    /// <summary>Writes now, or inside a save point asks the end of the outermost one to.</summary>
    public StoreWriteResult Save()
    {
        if (_depth > 0)
        {
            _commitWanted = true;
            return StoreWriteResult.Deferred;
        }
        return Commit();
    }

    public void Begin() => _depth++;

    /// <summary>Ends a save point; the outermost one writes when anything changed or a save was asked for, unless <paramref name="disposed"/>.</summary>
    public StoreWriteResult End(bool disposed)
    {
        if (_depth == 0) return StoreWriteResult.Unchanged;
        if (--_depth > 0) return StoreWriteResult.Deferred;
        bool wanted = _commitWanted;
        _commitWanted = false;
        if (disposed || !wanted && !Dirty) return StoreWriteResult.Unchanged;
        return Commit();
    }

    private StoreWriteResult Commit()
    {
        if (!Dirty && !_file.WritesRefused) return StoreWriteResult.Unchanged;
        var result = _file.Write(_encode());
        if (result.Status == StoreWriteStatus.Saved) Dirty = false;
        return result;
    }
}
