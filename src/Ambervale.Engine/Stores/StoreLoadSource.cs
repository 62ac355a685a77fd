namespace Ambervale.Engine.Stores;

/// <summary>Where a store's contents came from when it was last loaded.</summary>
public enum StoreLoadSource : byte
{
    /// <summary>The store's own file.</summary>
    Main,

    /// <summary>The previous good copy, because the main file was missing or damaged.</summary>
    Backup,

    /// <summary>Nothing usable on disk (first start, or both copies damaged): an empty store.</summary>
    Fresh,
}
