using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tests.Board;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Tutorial;

/// <summary>
/// A first kingdom (build index 1) with what the tutorial touches: the level's camera, the data
/// container with its inventory, the grid, the selection, the feedback director, the HUD, a save
/// store in a folder of its own, and the tutorial built from a content text by the real builder.
/// Frames are stepped by hand at 60 per second.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ambervale-tutorial-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<HeroClass, Prefab<Hero>> _prefabs = new();

    public World World { get; }
    public SaveStore Store { get; }
    public CaptureLogSink Log { get; } = new();
    public DataContainer Data { get; private set; } = null!;
    public EntityGrid Grid { get; private set; } = null!;
    public SelectionManager Selection { get; private set; } = null!;
    public FirstTutorial Tutorial { get; private set; } = null!;
    public Inventory Inventory => Data.Inventory;

    /// <param name="content">the tutorial file's text</param>
    /// <param name="stored">the completion flag already in the store (null: no key)</param>
    /// <param name="gold">the balance before the tutorial starts</param>
    /// <param name="board">adds occupants before the tutorial is built</param>
    public TutorialFixture(string content, bool? stored = null, float gold = 0f, Action<TutorialFixture>? board = null)
    {
        World = new World(new WorldOptions { Seed = 5, WallClock = new ManualWallClock() });
        World.Log.AddSink(Log);
        Store = new SaveStore(GameHost.Product, _folder, "save.json", World.Log, World.Assets);
        if (stored is bool flag)
        {
            Store.SetBool("Tutorial1", flag);
            Store.Save();
        }
        World.SetService(Store);
        foreach (HeroClass c in Enum.GetValues<HeroClass>())
        {
            var p = new HeroProperties { heroClass = c, Level = 1, Delay = 1f };
            p.configurations.Add(new HeroProperties.MultiplierConfiguration(1, 2, 0, 50));
            _prefabs[c] = HeroPrefabBuilder.Create(p);
        }
        var parsed = TutorialContent.Parse(ContentJson.ParseObject(content, "tutorial_Level_1.json"), "tutorial_Level_1.json", "Level_1");
        World.Scenes.SetBuildList([
            new SceneDefinition("Boot", _ => { }),
            new SceneDefinition("Level_1", w => Build(w, parsed, gold, board)),
        ]);
        World.Scenes.LoadScene(1);
        World.Step(Frame);
    }

    private void Build(World w, TutorialContent content, float gold, Action<TutorialFixture>? board)
    {
        Data = w.CreateObject("DataContainer").AddComponent<DataContainer>();
        Data.useManualInitialization = true;
        Data.Inventory.Gold = gold;
        Data.levelSave.mainInfo.Gold = gold;
        (_, Grid, Selection) = BoardSceneKit.Build(w);
        HudBuilder.Build(w, 10f);
        board?.Invoke(this);
        Tutorial = TutorialBuilder.Build(w, content);
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void Seconds(float seconds) => World.StepSeconds(seconds, Frame);

    public Hero Hero(HeroClass c, int x, int y)
    {
        World.MakeCurrent();
        var hero = _prefabs[c].Instantiate(World, new Vector3(x, 0f, y));
        hero.Initialize();
        return hero;
    }

    public Prop Prop(int x, int y) => BoardSceneKit.Prop(World, "Prop", x, y);

    public Box Box(int x, int y)
    {
        World.MakeCurrent();
        var box = World.CreateObject("Box", new Vector3(x, 0f, y)).AddComponent<Box>();
        box.Initialize();
        return box;
    }

    public FingerAnimation UiCursor => Tutorial._tutorialSwordCursor[0]!;
    public FingerAnimation BoardCursor => Tutorial._tutorialSwordCursor[1]!;
    public SceneObject Dialog => Tutorial._magicianDialog!;
    public SceneObject Highlight => Tutorial.squareHighlight!.Object;

    /// <summary>Reports the current step done, as an acting part does.</summary>
    public void Next() => Tutorial.RaiseNextEvent();

    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
