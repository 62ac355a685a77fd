namespace Ambervale.Engine.Stores;

/// <summary>What a <c>Save()</c> did, and why when it did not write.</summary>
public readonly record struct StoreWriteResult(StoreWriteStatus Status, string? Reason = null)
{
    /// <summary>True when the store's contents are on disk (written now or already there).</summary>
    public bool Succeeded => Status is StoreWriteStatus.Saved or StoreWriteStatus.Unchanged;

    /// <summary>True when the contents did not reach the disk and will not by themselves: the write failed or was refused.</summary>
    public bool Failed => Status is StoreWriteStatus.Failed or StoreWriteStatus.Refused;

    public static StoreWriteResult Saved => new(StoreWriteStatus.Saved);
    public static StoreWriteResult Unchanged => new(StoreWriteStatus.Unchanged);
    public static StoreWriteResult Deferred => new(StoreWriteStatus.Deferred);
}
