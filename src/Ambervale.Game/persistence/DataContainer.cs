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

    public DataContainer() => Inventory._saves = levelSave;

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

    /// <summary>The start-up sequence: stamp, load, and stay alive across scene loads. Runs once.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        var store = Store;
        if (store is not null) ShowStoreMessage(store);
        ShowPreferenceMessage();
        SaveData(false);
        LoadData();
        World.Scenes.DontDestroyOnLoad(Object);
    }

    /// <summary>
    /// With <paramref name="needToSave"/> a full save (board snapshot, forge level, level record and
    /// current level); without, only the closing stamp and "False Save". Commits the store.
    /// </summary>
    public void SaveData(bool needToSave)
    {
        levelSave.mainInfo.timeWhenGameWasClosed = LevelSaveProperties.LocalNow(World);
        var store = Store;
        if (needToSave)
        {
            SnapshotScene();
            store?.SetRecord(LEVEL_PROGRESS_SAVEKEY, levelSave);
            store?.SetInt(CURRENT_LVL_SAVEKEY, currentLevel);
        }
        else store?.SetInt(FALSE_SAVEKEY, 0);
        if (store is null) return;
        var result = store.Save();
        if (!result.Succeeded) ShowStoreMessage(store);
    }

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
        if (grid is not null)
        {
            if (levelSave.IsRestorePending(grid.grid))
                World.Log.Info("The saved board is not rebuilt yet; its snapshot is kept");
            else
                levelSave.SaveGrid(grid.grid, grid.GridSize);
        }
        var forge = World.FindFirst<Forge>();
        if (forge is not null) levelSave.mainInfo.forgeLevel = forge._level;
    }

    /// <summary>Reads the current level, the level record and the card record; with no level record it is a first start.</summary>
    public void LoadData()
    {
        var store = Store;
        if (store is null)
        {
            World.Log.Warning("No save store: the game runs without saving");
            return;
        }
        currentLevel = store.GetInt(CURRENT_LVL_SAVEKEY, 0);
        World.Log.Info("CardHolder Count: " + CardHolder.CollectedCards.Count);
        if (store.HasKey(LEVEL_PROGRESS_SAVEKEY))
        {
            if (store.LoadInto(LEVEL_PROGRESS_SAVEKEY, levelSave))
            {
                levelSave.RepairAfterLoad();
                CardSaver.ReadFrom(store);
                levelSave.CalculateIdledTime(LevelSaveProperties.LocalNow(World));
                return;
            }
            // A level record that cannot be read: keep a copy of the file for the player, then go on
            // as a new game rather than play on half a record.
            KeepUnreadableSave(store);
        }
        ClearData(true);
        currentLevel = 0;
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

    // ---------------------------------------------------------------- messages for the player

    /// <summary>Shows the store's pending message to the player once, and logs it.</summary>
    private void ShowStoreMessage(SaveStore store)
    {
        var message = store.TakeUserMessage();
        if (string.IsNullOrEmpty(message)) return;
        World.Log.Warning("Save: " + message);
        World.Application.PendingNotice = message;
    }

    private void ShowPreferenceMessage()
    {
        var message = World.GetService<PreferenceStore>()?.TakeUserMessage();
        if (string.IsNullOrEmpty(message)) return;
        World.Log.Warning("Preferences: " + message);
        // The save's own message matters more; the settings' one is shown when there is none.
        World.Application.PendingNotice ??= message;
    }

    private void KeepUnreadableSave(SaveStore store)
    {
        string path = store.FilePath;
        string kept = path + ".bad-" + World.WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(path)) File.Copy(path, kept, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error("The unreadable save could not be copied to " + kept + ": " + e.Message);
        }
        const string text = "Your level progress could not be read, so a new game was started. A copy of the save was kept in the save folder.";
        World.Log.Error("The level record '" + LEVEL_PROGRESS_SAVEKEY + "' could not be read; a new game is started (copy: " + kept + ")");
        World.Application.PendingNotice = text;
    }
}
