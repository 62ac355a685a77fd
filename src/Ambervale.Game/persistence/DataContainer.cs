using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Tutorial;

namespace Ambervale.Game.Persistence;

/// <summary>
/// Owns the persistent state of the game (the level record, the card collection and its record, the
/// inventory, the current level) and decides when it goes to and comes from the save store: it
/// loads everything once at start, writes a full save whenever the app goes to the background or
/// quits, and resets progress on a level change or when all progress is deleted. Created with the
/// boot scene and kept across scene loads.
/// The store is the world's <see cref="SaveStore"/> service; every save point commits it to disk.
/// </summary>
public sealed class DataContainer : Singleton<DataContainer>
{
    public const string CURRENT_LVL_SAVEKEY = "current_level";
    public const string LEVEL_PROGRESS_SAVEKEY = "level_progress";
    public const string CARDS_SAVEKEY = CardSaver.SaveKey;
    public const string FALSE_SAVEKEY = "False Save";

    /// <summary>When set, <see cref="Initialize"/> is not run at creation; another component calls it.</summary>
    public bool useManualInitialization;

    /// <summary>Index of the current level in the level list (0 = the first entry).</summary>
    public int currentLevel;

    public LevelSaveProperties levelSave = new();
    public CardHolder CardHolder = new();
    public CardSaver CardSaver = new();
    public Inventory Inventory = new();

    /// <summary>Kingdom rewards: entry n − 2 is shown when the level scene with build index n starts after a finished kingdom.</summary>
    public KingdomReward[] KingdomRewards = Array.Empty<KingdomReward>();

    /// <summary>Progress must not be saved (during the tutorial and after all progress was deleted).</summary>
    public bool dontSave;

    private bool _initialized;
    private bool _correctionsTold;
    private readonly Action _afterSavePoint;

    /// <summary>What the player is told, once, when loaded values had to be mended.</summary>
    public const string CorrectedMessage = "Some saved values were out of range and were corrected.";

    public DataContainer()
    {
        Inventory._saves = levelSave;
        _afterSavePoint = AfterSavePoint;
    }

    /// <summary>The store this container reads and writes, or none (then everything stays in memory).</summary>
    public SaveStore? Store => World.GetService<SaveStore>();

    // The container defines its own creation step: it becomes the instance on the first lookup.
    protected override void OnCreated()
    {
        // The boot scene loaded a second time brings a second container: the first one keeps the
        // run's state, and the newcomer must not read the last save over it.
        var first = Instance;
        if (first is not null && !ReferenceEquals(first, this))
        {
            World.Log.Info("A DataContainer already holds this run's progress; the new one stays idle");
            return;
        }
        AdoptRegisteredAssets();
        if (!useManualInitialization) Initialize();
    }

    /// <summary>
    /// Takes the shared assets the world registered when authoring left the defaults in place, so the
    /// container and the rest of the game hold the very same instances.
    /// </summary>
    private void AdoptRegisteredAssets()
    {
        var assets = World.Assets;
        if (string.IsNullOrEmpty(levelSave.Id) && assets.TryGet<LevelSaveProperties>(AssetIds.LevelSave, out var save)) levelSave = save;
        if (string.IsNullOrEmpty(Inventory.Id) && assets.TryGet<Inventory>(AssetIds.Inventory, out var inventory)) Inventory = inventory;
        if (string.IsNullOrEmpty(CardHolder.Id) && assets.TryGet<CardHolder>(AssetIds.CardHolder, out var cards)) CardHolder = cards;
        Inventory._saves = levelSave;
        levelSave.AdoptTemplates(assets);
    }

    /// <summary>
    /// The start-up sequence, run once: first everything is read and judged (the store's copies, the
    /// records, the values), and only then is anything written: the closing stamp and "False Save".
    /// Then the container stays alive across scene loads.
    /// </summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        World.SavePointEnded += _afterSavePoint;
        LoadData();
        SaveNotices.Show(World);
        SaveData(false);
        World.Scenes.DontDestroyOnLoad(Object);
    }

    /// <summary>
    /// With <paramref name="needToSave"/> a full save (board snapshot, forge level, purchases not
    /// landed yet, level record and current level); without, only the closing stamp and "False
    /// Save". It is one save point: the store is written once, at its end (or at the end of the save
    /// point it is part of, a pause or a quit).
    /// </summary>
    public void SaveData(bool needToSave)
    {
        levelSave.mainInfo.timeWhenGameWasClosed = LevelSaveProperties.LocalNow(World);
        var store = Store;
        World.BeginSavePoint();
        try
        {
            if (needToSave)
            {
                SnapshotScene();
                store?.SetRecord(LEVEL_PROGRESS_SAVEKEY, levelSave);
                store?.SetInt(CURRENT_LVL_SAVEKEY, currentLevel);
            }
            else store?.SetInt(FALSE_SAVEKEY, 0);
            store?.Save();
        }
        finally
        {
            World.EndSavePoint();
        }
    }

    // After every save point: a failed or refused write is told to the player (once: the stores give
    // their message once per run of failures).
    private void AfterSavePoint()
    {
        if (IsAlive) SaveNotices.Show(World);
    }

    protected override void OnDestroyed() => World.SavePointEnded -= _afterSavePoint;

    // The board and the forge of the level scene, when one is loaded. Without a board (a pause during
    // boot), while a saved board is still waiting to be rebuilt, or while another scene is about to
    // replace this one (a level change under way), the record is kept as it is: writing the bare or
    // the outgoing scene over it would lose the player's heroes or mix two kingdoms.
    private void SnapshotScene()
    {
        if (World.Scenes.IsLoadPending)
        {
            World.Log.Info("A scene change is under way; the board snapshot is kept");
            return;
        }
        var grid = EntityGrid.Instance;
        bool recorded = false;
        if (grid is not null)
        {
            if (levelSave.IsRestorePending(grid.grid))
                World.Log.Info("The saved board is not rebuilt yet; its snapshot is kept");
            else
            {
                levelSave.SaveGrid(grid.grid, grid.GridSize);
                recorded = true;
            }
        }
        // What was paid for and has not landed yet is part of the save from the moment it was paid.
        BoxPlacement.Instance?.RecordPurchases(levelSave, recorded ? grid : null);
        var forge = World.FindFirst<Forge>();
        if (forge is not null) levelSave.mainInfo.forgeLevel = forge._level;
    }

    /// <summary>
    /// Reads the current level, the level record and the card record; with no level record it is a
    /// first start. A copy of the store whose records do not read is rejected (set aside as damaged)
    /// before anything is written, and the next copy is used: the backup, else a new game. The values
    /// read are then checked against the rules' ranges and mended where they are out of them.
    /// </summary>
    public void LoadData()
    {
        var store = Store;
        if (store is null)
        {
            World.Log.Warning("No save store: the game runs without saving");
            return;
        }
        RejectUnreadableCopies(store);
        currentLevel = store.GetInt(CURRENT_LVL_SAVEKEY, 0);
        World.Log.Info("CardHolder Count: " + CardHolder.CollectedCards.Count);
        if (store.HasKey(LEVEL_PROGRESS_SAVEKEY) && store.LoadInto(LEVEL_PROGRESS_SAVEKEY, levelSave))
        {
            levelSave.RepairAfterLoad();
            SaveRepair.Mend(levelSave, ReportCorrection);
            if (currentLevel < 0)
            {
                ReportCorrection(CURRENT_LVL_SAVEKEY, currentLevel + " read as 0");
                currentLevel = 0;
            }
            CardSaver.ReadFrom(store);
            levelSave.CalculateIdledTime(LevelSaveProperties.LocalNow(World));
            return;
        }
        ClearData(true);
        currentLevel = 0;
    }

    // The store judged its copies already when it was opened with the game's check; a store opened
    // without it (tools, tests) is judged here, still before the first write.
    private void RejectUnreadableCopies(SaveStore store)
    {
        if (store.ChecksCopies) return;
        for (string? problem = SaveCheck.Problem(store); problem is not null; problem = SaveCheck.Problem(store))
        {
            var before = store.LoadedFrom;
            World.Log.Error("The save " + store.FilePath + " cannot be used: " + problem);
            if (store.RejectLoaded(problem) == before)
            {
                // It could not be set aside: play on as a new game, and write nothing over it.
                store.DisableWrites(problem);
                store.DeleteAll();
                World.Application.Notify("Your save could not be read, so a new game was started; it will not be saved over.");
                return;
            }
        }
    }

    /// <summary>
    /// A loaded value was out of range and has been mended: logged with its field, and the player is
    /// told once per run.
    /// </summary>
    /// <summary>Reports a mended value through the running game's save orchestrator; only logged when there is none.</summary>
    public static void ReportCorrectionOf(World? world, string field, string detail)
    {
        var data = Instance;
        if (data is not null) data.ReportCorrection(field, detail);
        else world?.Log.Warning("Save: corrected " + field + ": " + detail);
    }

    public void ReportCorrection(string field, string detail)
    {
        World.Log.Warning("Save: corrected " + field + ": " + detail);
        if (_correctionsTold) return;
        _correctionsTold = true;
        World.Application.Notify(CorrectedMessage);
    }

    /// <summary>Resets the level part of the progress; with <paramref name="deleteAll"/> all progress.</summary>
    public void ClearData(bool deleteAll)
    {
        var info = levelSave.mainInfo;
        levelSave.gridSaves.Clear();
        levelSave.collectedGold = 0;
        info.knightPrice = 0;
        info.Gold = 0;
        info.summonedKnights = 0;
        info.forgeLevel = 1;
        info.timeWhenGameWasOpened = LevelSaveProperties.LocalNow(World);
        info.idledTime = TimeSpan.Zero;
        info.pendingBoxes.Clear();
        info.queuedBoxes = 0;
        Inventory.Gold = 0;
        if (!deleteAll) return;

        CardHolder.ClearData(Store);
        CardSaver.CardSavesInfo.Clear();
        info.Gems = 0;
        Inventory.Gems = 0;
        currentLevel = 1;
        levelSave.classNotificationInfo.Reset();
        dontSave = true;
    }

    /// <summary>
    /// True when the automatic save on pause and quit writes: saving is not suspended, or the
    /// tutorial keeps progress while it runs. The suspension waits for a running tutorial to end; in a
    /// level scene where no tutorial runs (none there, or already completed) nothing would ever lift
    /// it and the player's progress would never be kept, so there it does not hold the save back.
    /// </summary>
    public bool AutoSaveAllowed()
    {
        if (!dontSave) return true;
        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null) return !tutorial.DeleteProgress || tutorial.TutorialCompleted;
        return EntityGrid.Instance is not null;
    }

    protected override void OnAppPaused() => AutoSave();

    protected override void OnAppQuitting() => AutoSave();

    private void AutoSave()
    {
        if (AutoSaveAllowed()) SaveData(true);
    }
}
