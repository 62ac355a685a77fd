namespace Ambervale.Engine.Stores;

public enum StoreWriteStatus : byte
{
    /// <summary>The store is on disk.</summary>
    Saved,

    /// <summary>Nothing changed since the last load or save; the file on disk already holds it.</summary>
    Unchanged,

    /// <summary>The file on disk was made by a newer version of the game and is not overwritten.</summary>
    Refused,

    /// <summary>The write failed (disk full, folder not writable); the previous save is intact.</summary>
    Failed,
}
