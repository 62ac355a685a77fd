using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

/// <summary>
/// A small level for the box and HUD tests: a camera over the 5 × 5 board, the data container, the
/// grid, the HUD and the box generator (as the builders make them), in a build list whose scene
/// <see cref="LevelIndex"/> is loaded. Frames are stepped by hand at 60 per second.
/// </summary>
public sealed class BoxTestBoard
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public DataContainer Container { get; private set; } = null!;
    public EntityGrid Grid { get; private set; } = null!;
    public HUD Hud { get; private set; } = null!;
    public BoxPlacement Placement { get; private set; } = null!;
    public FirstTutorial? Tutorial { get; private set; }
    public LevelManager? Levels { get; private set; }
    public Camera Camera { get; private set; } = null!;
    public int LevelIndex { get; }
    public CaptureLogSink Log { get; } = new();

    public Inventory Inventory => Container.Inventory;

    public static readonly BoxContent DefaultContent = BoxContent.Parse("""
        {
          "knightPrice": 100,
          "spawnPoint": [5, 0, -1.6],
          "heroGenerationPattern": ["Priest", "Tank", "Ranged", "Tank"],
          "boxDescriptions": [
            { "heroClass": "Priest" }, { "heroClass": "Tank" }, { "heroClass": "Ranged" }, { "heroClass": "Priest" }
          ],
          "jump": { "duration": 0.8, "height": 2, "curve": { "times": [0, 0.5, 1], "values": [0, 1, 0] } }
        }
        """);

    /// <param name="levelIndex">build index of the level scene (the kingdom number)</param>
    /// <param name="tutorialCompleted">null: no tutorial director in the scene</param>
    /// <param name="classicBuild">a level manager in classic mode joins the scene</param>
    /// <param name="gold">the gold balance at the start</param>
    /// <param name="content">the box content; the default pattern when not given</param>
    /// <param name="seed">the world's random seed</param>
    public BoxTestBoard(int levelIndex = 4, bool? tutorialCompleted = true, bool classicBuild = false, float gold = 0, BoxContent? content = null, int seed = 7)
    {
        LevelIndex = levelIndex;
        World = new World(new WorldOptions { Seed = seed, WallClock = new ManualWallClock() });
        World.Log.AddSink(Log);
        var scenes = new List<SceneDefinition>();
        for (int i = 0; i <= levelIndex; i++)
        {
            int n = i;
            scenes.Add(new SceneDefinition(n == 0 ? "Boot" : "Level " + n, w => Build(w, content ?? DefaultContent, tutorialCompleted, classicBuild, gold)));
        }
        World.Scenes.SetBuildList(scenes);
        World.Scenes.LoadScene(levelIndex);
        World.Step(Frame);
    }

    private void Build(World w, BoxContent content, bool? tutorialCompleted, bool classicBuild, float gold)
    {
        var camObject = w.CreateObject("Main Camera", new Vector3(5, 14, -6));
        camObject.Transform.LookAt(new Vector3(5, 0, 4.5f));
        Camera = camObject.AddComponent<Camera>();

        Container = w.CreateObject("DataContainer").AddComponent<DataContainer>();
        Container.levelSave.mainInfo.Gold = gold;
        Container.Inventory.Gold = gold;

        if (classicBuild)
        {
            Levels = w.CreateObject("LevelManager").AddComponent<LevelManager>();
            Levels.classicBuild = true;
        }
        if (tutorialCompleted is bool done)
        {
            Tutorial = w.CreateObject("FirstTutorial").AddComponent<FirstTutorial>();
            Tutorial.TutorialCompleted = done;
        }

        Hud = HudBuilder.Build(w, content.knightPrice);
        Grid = w.CreateObject("EntityGrid").AddComponent<EntityGrid>();
        Placement = BoxBuilder.Build(w, content, HeroPrefab);
    }

    private readonly Dictionary<HeroClass, Prefab<Hero>> _heroes = new();

    public Prefab<Hero> HeroPrefab(HeroClass cls)
    {
        if (_heroes.TryGetValue(cls, out var p)) return p;
        var props = new HeroProperties { heroClass = cls, Level = 1, Delay = 1f };
        p = new Prefab<Hero>("test/Hero_" + cls, w =>
        {
            var o = w.CreateObject("Hero_" + cls);
            var h = o.AddComponent<Hero>();
            h._properties = props;
            h.isHero = true;
            h.CanDrag = true;
            var c = o.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, 0.5f, 0);
            return h;
        });
        _heroes[cls] = p;
        return p;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Frame);

    /// <summary>Steps until no box is in flight (at most <paramref name="maxSeconds"/>).</summary>
    public void WaitForLanding(float maxSeconds = 5f)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames && (Placement.busyFlag || Exists(Placement._generatedBox)); i++) Step();
        Assert.False(Placement.busyFlag, "the box did not land in time");
    }

    private static bool Exists(Component? c) => Component.Exists(c);

    /// <summary>No hook threw (the engine logs and swallows exceptions).</summary>
    public void AssertNoExceptions()
    {
        var thrown = Log.Entries.Find(e => e.Message.StartsWith("Exception:", StringComparison.Ordinal));
        Assert.True(thrown.Message is null, thrown.Message);
    }

    /// <summary>Fills every playable cell except the listed ones with props.</summary>
    public void FillBoardExcept(params (int x, int y)[] free)
    {
        for (int y = 1; y < 10; y += 2)
            for (int x = 1; x < 10; x += 2)
            {
                if (Array.IndexOf(free, (x, y)) >= 0) continue;
                var o = World.CreateObject("Rock", new Vector3(x, 0, y));
                var prop = o.AddComponent<Prop>();
                prop.Initialize();
            }
    }

    /// <summary>The live box registered at a cell, or null.</summary>
    public Box? BoxAt(int x, int y) => Grid.GetCell(x, y) as Box;

    /// <summary>Presses and releases the pointer over a world point (a tap on whatever collider is there).</summary>
    public void TapWorld(Vector3 point)
    {
        var screen = Camera.WorldToScreenPoint(point);
        World.Input.SetPointerPosition(new Vector2(screen.X, screen.Y));
        World.Input.SetPointerButton(true);
        Step();
        World.Input.SetPointerButton(false);
        Step();
    }
}
