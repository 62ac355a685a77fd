namespace Ambervale.Engine.Stores;

public enum StoreWriteStatus : byte
{
    /// <summary>The store is on disk.</summary>
    Saved,

    /// <summary>Nothing changed since the last load or save; the file on disk already holds it.</summary>
    Unchanged,

    /// <summary>
    /// Nothing may be written over what is on disk: the file there was made by a newer version of the
    /// game, a file that could not be read could not be moved out of the way, or saving was turned off
    /// (a data folder the game cannot write to).
    /// </summary>
    Refused,

    /// <summary>The write failed (disk full, folder not writable); the previous save is intact.</summary>
    Failed,

    /// <summary>A save point is open: the store is written once, when it ends.</summary>
    Deferred,
}
