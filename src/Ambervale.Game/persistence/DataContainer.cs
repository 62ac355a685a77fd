using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// Holds the shared data assets of the run (level record, inventory, …).
/// Minimal until its own work lands: no loading or saving yet.
/// </summary>
public sealed class DataContainer : Singleton<DataContainer>
{
    public const string CURRENT_LVL_SAVEKEY = "current_level";
    public const string LEVEL_PROGRESS_SAVEKEY = "level_progress";
    public const string CARDS_SAVEKEY = "cards_savekey";

    public bool useManualInitialization;
    public int currentLevel;
    public LevelSaveProperties levelSave = new();
    public CardHolder CardHolder = new();
    public CardSaver CardSaver = new();
    public Inventory Inventory = new();
    public bool dontSave;

    public DataContainer() => Inventory._saves = levelSave;

    /// <summary>A full save (true) or the closing stamp only (false). Minimal until its own work lands: does nothing.</summary>
    public void SaveData(bool needToSave) { }

    /// <summary>Resets the level progress, or all progress. Minimal: the level part only.</summary>
    public void ClearData(bool deleteAll)
    {
        levelSave.mainInfo.knightPrice = 0;
        levelSave.mainInfo.Gold = 0;
        levelSave.mainInfo.summonedKnights = 0;
        levelSave.collectedGold = 0;
        Inventory.Gold = 0;
        if (!deleteAll) return;
        levelSave.mainInfo.Gems = 0;
        Inventory.Gems = 0;
        currentLevel = 1;
        dontSave = true;
    }
}
