using System.Numerics;
using System.Text.Json;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// One installation of the game: a data folder and a wall clock that outlive the runs. Every
/// <see cref="Start"/> is a fresh world, as a new start of the program is: a boot scene with the
/// data container, then the level scene that <see cref="Level"/> describes (the same authored scene
/// on every start). Frames are stepped by hand at 60 per second.
/// </summary>
internal sealed class SaveInstall : IDisposable
{
    public const float Frame = 1f / 60f;

    // Runs started and stores opened on this installation, disposed with it.
    private readonly List<IDisposable> _owned = new();

    public SaveInstall(DateTime? utcStart = null, TimeSpan? localOffset = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "ambervale-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Clock = new ManualWallClock(utcStart ?? new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), localOffset);
    }

    public string Folder { get; }
    public ManualWallClock Clock { get; }

    /// <summary>The authored level scene (build index 1).</summary>
    public Action<LevelKit>? Level { get; set; }

    public string StorePath => Path.Combine(Folder, "save.json");

    /// <summary>
    /// Leaves the store as a previous run would have: a level record closed now (local time) and
    /// filled by <paramref name="fill"/>, and the current level.
    /// </summary>
    public void Seed(Action<LevelSaveProperties> fill, int currentLevel = 0)
    {
        var world = new World(new WorldOptions { WallClock = Clock });
        SaveAssets.Register(world);
        var store = OpenStore(world);
        var record = new LevelSaveProperties();
        record.mainInfo.timeWhenGameWasClosed = LevelSaveProperties.LocalNow(world);
        fill(record);
        store.SetRecord(DataContainer.LEVEL_PROGRESS_SAVEKEY, record);
        store.SetInt(DataContainer.CURRENT_LVL_SAVEKEY, currentLevel);
        Assert.True(store.Save().Succeeded);
    }

    public SaveRun Start(bool loadLevel = true) => Own(new SaveRun(this, loadLevel));

    /// <summary>The store as it is on disk now.</summary>
    public SaveStore OpenStore(World? world = null) =>
        Own(new SaveStore(GameHost.Product, Folder, "save.json", world?.Log ?? new EngineLog(), world?.Assets, Clock));

    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>The stored record under <paramref name="key"/>, as written in the file.</summary>
    public JsonElement StoredRecord(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        return doc.RootElement.GetProperty("data").GetProperty(key).GetProperty("record").Clone();
    }

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One run of the game on a <see cref="SaveInstall"/>; the installation disposes it.</summary>
internal sealed class SaveRun : IDisposable
{
    private readonly SaveInstall _install;

    public SaveRun(SaveInstall install, bool loadLevel)
    {
        _install = install;
        World = new World(new WorldOptions { Seed = 3, WallClock = install.Clock });
        World.Log.AddSink(Log);
        Quillmark.Debugging.QuillmarkDebugging.EnableDevelopment(World);
        Heroes = SaveAssets.Register(World);
        Store = new SaveStore(GameHost.Product, install.Folder, "save.json", World.Log, World.Assets, install.Clock);
        World.SetService(Store);
        World.Scenes.SetBuildList([
            new SceneDefinition("Boot", BuildBoot),
            new SceneDefinition("Level_1", BuildLevel),
            new SceneDefinition("Level_2", BuildLevel),
        ]);
        World.Scenes.LoadScene(0);
        Step();
        Data = DataContainer.Instance!;
        if (!loadLevel) return;
        // What the boot loader does after its waits: the level stored as the current one.
        LevelManager.Instance!.LoadLevel(Data.currentLevel);
        Step();
    }

    private void BuildBoot(World w)
    {
        w.CreateObject("DataContainer").AddComponent<DataContainer>();
        var manager = w.CreateObject("LevelManager").AddComponent<LevelManager>();
        manager.levelSettings = [new LevelSettings { sceneName = "Level_1" }, new LevelSettings { sceneName = "Level_2" }];
    }

    private void BuildLevel(World w)
    {
        var kit = new LevelKit(w);
        _install.Level?.Invoke(kit);
        kit.Finish();
    }

    public World World { get; }
    public SaveStore Store { get; }
    public DataContainer Data { get; }
    public CaptureLogSink Log { get; } = new();
    public IReadOnlyDictionary<HeroClass, HeroProperties> Heroes { get; }

    public LevelSaveProperties Record => Data.levelSave;
    public Inventory Inventory => Data.Inventory;
    public IReadOnlyList<CardProperties> Cards => Data.CardHolder.CollectedCards;
    public string SceneName => World.Scenes.ActiveScene.Name;
    public EntityGrid Grid => World.FindFirst<EntityGrid>()!;

    public void Step(int frames = 1)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            World.Step(SaveInstall.Frame);
            _install.Clock.Advance(SaveInstall.Frame);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / SaveInstall.Frame - 1e-4f));

    public void Pause() => World.NotifyPause(true);

    public void Quit() => World.NotifyQuit();

    public T? Find<T>(string name) where T : Component => World.FindObject(name)?.GetComponent<T>();

    public bool Exists(string name) => World.FindObject(name) is { IsAlive: true };

    public List<string> Lines(string start) =>
        Log.Entries.Where(e => e.Message.StartsWith(start, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    public void Dispose() => Store.Dispose();

    /// <summary>No hook threw (the engine logs and swallows exceptions).</summary>
    public void AssertNoExceptions()
    {
        var thrown = Log.Entries.Find(e => e.Message.StartsWith("Exception:", StringComparison.Ordinal));
        Assert.True(thrown.Message is null, thrown.Message);
    }
}

/// <summary>The assets and templates a level needs to re-create saved occupants.</summary>
internal static class SaveAssets
{
    public static Dictionary<HeroClass, HeroProperties> Register(World world)
    {
        var heroes = new Dictionary<HeroClass, HeroProperties>();
        foreach (var c in Enum.GetValues<HeroClass>())
        {
            var p = new HeroProperties { heroClass = c, Level = 1, Delay = 1f };
            world.Assets.Register(AssetIds.HeroProperties(c), p);
            world.Assets.RegisterPrefab(HeroPrefabBuilder.Create(p));
            heroes[c] = p;
        }
        BoxBuilder.BoxPrefab(world);
        // The shared records the data container adopts, as the real game registers them.
        world.Assets.Register(AssetIds.LevelSave, new LevelSaveProperties());
        world.Assets.Register(AssetIds.Inventory, new Inventory());
        foreach (var r in new[] { ResourceType.Gold, ResourceType.Gems, ResourceType.Chest })
        {
            var type = r;
            world.Assets.RegisterPrefab(new Prefab<Resource>(AssetIds.ResourcePrefab(type), w =>
            {
                var o = w.CreateObject("Pickup_" + type);
                var pickup = o.AddComponent<Resource>();
                pickup._resourceType = type;
                pickup.isResource = true;
                return pickup;
            }));
        }
        var collection = new CardHolder();
        foreach (var id in new[] { "Forge_Common_Gold", "Shaft_Rare_Topaz" })
            collection.CollectedCards.Add(world.Assets.Register("cards/" + id, new CardProperties { ID = id }));
        world.Assets.Register(AssetIds.CardHolder, collection);
        return heroes;
    }
}

/// <summary>Builds the authored occupants of a level scene; the grid comes last, as it registers them.</summary>
internal sealed class LevelKit(World world)
{
    public World World { get; } = world;
    public bool WithGrid { get; set; } = true;
    public bool WithHud { get; set; }
    public float HudPrice { get; set; } = 100f;
    public bool? Tutorial { get; set; }
    public bool DeleteProgress { get; set; }

    public Enemy Enemy(int x, int y, int health = 300, int level = 1)
    {
        var o = World.CreateObject($"Enemy_{x}_{y}", new Vector3(x, 0f, y));
        var h = o.AddComponent<EntityHealth>();
        var e = o.AddComponent<Enemy>();
        e._properties = new EnemyProperties { Level = level, Health = health };
        e.EntityHealth = h;
        e.isEnemy = true;
        return e;
    }

    public MineShaft Shaft(string name, params (int x, int y)[] cells)
    {
        var o = World.CreateObject(name, new Vector3(cells[0].x, 0f, cells[0].y));
        var shaft = o.AddComponent<MineShaft>();
        shaft.entityParentTransform = Markers(o, cells);
        // A slow cycle, so the ring the restore sets is still where it was put a few frames later.
        shaft._speed = 0.001f;
        var ringHolder = World.CreateObject("RingHolder", o.Transform);
        shaft._radialBar = World.CreateObject("Ring", ringHolder.Transform).AddComponent<Image>();
        var h = o.AddComponent<EntityHealth>();
        var e = o.AddComponent<Enemy>();
        e._properties = new EnemyProperties { Level = 1, Health = 500 };
        e.EntityHealth = h;
        return shaft;
    }

    public Mine Castle(string name, params (int x, int y)[] cells)
    {
        var o = World.CreateObject(name, new Vector3(cells[0].x, 0f, cells[0].y));
        var castle = o.AddComponent<Mine>();
        castle.entityParentTransform = Markers(o, cells);
        var h = o.AddComponent<EntityHealth>();
        var e = o.AddComponent<Enemy>();
        e._properties = new EnemyProperties { Level = 2, Health = 1000 };
        e.EntityHealth = h;
        return castle;
    }

    public Prop Prop(int x, int y)
    {
        var o = World.CreateObject($"Prop_{x}_{y}", new Vector3(x, 0f, y));
        var p = o.AddComponent<Prop>();
        p.isProp = true;
        return p;
    }

    /// <summary>A forge whose batch is <paramref name="batch"/> gold at level 1 (no card).</summary>
    public Forge Forge(float batch)
    {
        var f = World.CreateObject("Forge").AddComponent<Forge>();
        f.goldAmount = batch;
        return f;
    }

    private Transform Markers(SceneObject owner, (int x, int y)[] cells)
    {
        var markers = World.CreateObject("Cells", owner.Transform);
        foreach (var (x, y) in cells)
            World.CreateObject($"Cell_{x}_{y}", new Vector3(x, 0f, y) - owner.Transform.Position, markers.Transform);
        return markers.Transform;
    }

    public void Finish()
    {
        if (WithHud) HudBuilder.Build(World, HudPrice);
        if (Tutorial is bool completed)
        {
            var t = World.CreateObject("FirstTutorial").AddComponent<FirstTutorial>();
            t.TutorialCompleted = completed;
            t.DeleteProgress = DeleteProgress;
        }
        if (WithGrid) World.CreateObject("EntityGrid").AddComponent<EntityGrid>();
    }
}
