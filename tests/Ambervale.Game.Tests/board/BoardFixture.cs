using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Board;

/// <summary>
/// A fresh world with one level-like scene: the main camera of the real level, the grid, the
/// selection and the feedback director; heroes, enemies and props are added by the test.
/// </summary>
internal sealed class BoardFixture
{
    public World World { get; }
    public EntityGrid Grid { get; private set; } = null!;
    public SelectionManager Selection { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public CaptureLogSink Log { get; } = new();
    public Dictionary<HeroClass, HeroProperties> Properties { get; } = new();
    private readonly Dictionary<HeroClass, Prefab<Hero>> _prefabs = new();

    public BoardFixture()
    {
        World = new World(new WorldOptions { Seed = 7, WallClock = new ManualWallClock() });
        World.Log.AddSink(Log);
        foreach (HeroClass c in Enum.GetValues<HeroClass>())
        {
            var p = new HeroProperties { heroClass = c, Level = 1, Delay = 1f };
            p.configurations.Add(new HeroProperties.MultiplierConfiguration(1, 2, 0, 50));
            p.configurations.Add(new HeroProperties.MultiplierConfiguration(3, 3, 1, 50));
            Properties[c] = p;
            _prefabs[c] = HeroPrefabBuilder.Create(p);
        }
        World.Scenes.SetBuildList([new SceneDefinition("Board", Build)]);
        World.Scenes.LoadScene(0);
        World.Step(1f / 60f);
    }

    private void Build(World w) => (Camera, Grid, Selection) = BoardSceneKit.Build(w);

    public void Frames(int n) => World.StepFrames(n, 1f / 60f);

    /// <summary>A hero of a class and level standing on a cell, registered as the board restore does it.</summary>
    public Hero Hero(HeroClass c, int level, int x, int y)
    {
        World.MakeCurrent();
        var hero = _prefabs[c].Instantiate(World, new Vector3(x, 0f, y));
        hero.Initialize();
        hero.Level = level;
        hero.UpdateStats();
        hero.Damage = HeroDamage.ForLevel(level);
        return hero;
    }

    public Enemy Enemy(int x, int y, int health = 1000)
    {
        World.MakeCurrent();
        var o = World.CreateObject("Enemy", new Vector3(x, 0f, y));
        var h = o.AddComponent<EntityHealth>();
        var e = o.AddComponent<Enemy>();
        e._properties = new EnemyProperties { Level = 1, Health = health };
        e.EntityHealth = h;
        h.HealthPoints = health;
        e.Initialize();
        return e;
    }

    public Prop Prop(int x, int y) => BoardSceneKit.Prop(World, "Rock", x, y);

    /// <summary>Picks <paramref name="hero"/> up and drops it on a cell, with the grid's availability as given.</summary>
    public void DragAndDrop(Hero hero, int x, int y, bool available)
    {
        World.MakeCurrent();
        Selection.Drag(hero);
        hero.Transform.Position = new Vector3(x, 0.5f, y);
        Grid.Available = available;
        Selection.Drop(x, y);
    }

    public Vector2 Screen(int x, int y)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(x, 0f, y));
        return new Vector2(p.X, p.Y);
    }
}
