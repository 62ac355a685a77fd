using Ambervale.Engine.Stores;

namespace Ambervale.Game.Persistence;

/// <summary>
/// Whether a copy of the save store can be used at all: every record the game reads at start must
/// read. The store asks this of each copy (the main file, then the backup) before it takes one, so a
/// copy whose bytes are sound but whose level record does not read is set aside like a damaged file,
/// and the good backup is loaded instead of being replaced by it.
/// </summary>
public static class SaveCheck
{
    /// <summary>Null when the store's records read, otherwise what is wrong.</summary>
    public static string? Problem(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(DataContainer.CURRENT_LVL_SAVEKEY) && !store.TryGetInt(DataContainer.CURRENT_LVL_SAVEKEY, out _))
            return "the current level \"" + DataContainer.CURRENT_LVL_SAVEKEY + "\" is not a number";
        if (store.HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY))
        {
            if (!store.LoadInto(DataContainer.LEVEL_PROGRESS_SAVEKEY, new LevelSaveProperties()))
                return "the level record \"" + DataContainer.LEVEL_PROGRESS_SAVEKEY + "\" does not read";
        }
        else if (store.HasKey(DataContainer.CURRENT_LVL_SAVEKEY))
        {
            // Every full save writes both; a current level without its record is half a save.
            return "the level record \"" + DataContainer.LEVEL_PROGRESS_SAVEKEY + "\" is missing";
        }
        if (store.HasKey(DataContainer.CARDS_SAVEKEY) && !store.LoadInto(DataContainer.CARDS_SAVEKEY, new CardSaver()))
            return "the card record \"" + DataContainer.CARDS_SAVEKEY + "\" does not read";
        return null;
    }
}
