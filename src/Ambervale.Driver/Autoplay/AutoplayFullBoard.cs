using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.Host;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Driver.Autoplay;

/// <summary>
/// The first kingdom with a full board: every free playable cell gets a hero (Tank, Ranged, Priest
/// in turn), the enemies, shafts and castle are made too strong to fall, the forge works, and one
/// hero is held under the finger, which moves a little every frame, so the drag preview (the grid's
/// carried-hero step and the held hero's target preview) runs in every frame while the other heroes
/// attack. The frame is 1/60 s, as in the game. The benchmarks and the render benchmark play on it.
/// </summary>
public sealed class AutoplayFullBoard : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string _dataDir;
    private readonly ManualWallClock _clock;
    private Vector2 _fingerA, _fingerB;
    private bool _flip;

    public GameHost Host { get; }
    public World World => Host.World;
    public List<Hero> Heroes { get; } = new();
    public Hero? Carried { get; private set; }

    private AutoplayFullBoard(string dataDir, ManualWallClock clock, GameHost host)
    {
        _dataDir = dataDir;
        _clock = clock;
        Host = host;
    }

    /// <summary>
    /// Boots the game into the first kingdom and fills the board with heroes of <paramref name="heroLevel"/>
    /// (none for 0); <paramref name="drag"/> holds one hero.
    /// </summary>
    public static AutoplayFullBoard Create(bool drag = true, int heroLevel = 3, int warmUpFrames = 600, HeroClass held = HeroClass.Tank)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ambervale-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

        // A first game marks the first kingdom's tutorial as done (as a player who finished it), so the
        // measured game starts after it: no dialog, no pointer, saving on. The director itself is told:
        // it writes its own flag when the game quits, which would undo a flag set only in the store.
        using (var first = StartHost(dir, clock))
        {
            Boot(first, clock);
            var tutorial = FirstTutorial.Instance ?? throw new InvalidOperationException("the first kingdom has no tutorial");
            // Completing it stores the flag, saves, and lifts the tutorial's hold on saving.
            tutorial.TutorialCompleted = true;
        }

        var board = new AutoplayFullBoard(dir, clock, StartHost(dir, clock));
        Boot(board.Host, clock);
        board.WorkForge();
        board.Fill(heroLevel);
        board.Steps(120);
        if (drag) board.Hold(held);
        board.Steps(warmUpFrames);
        return board;
    }

    private static GameHost StartHost(string dir, ManualWallClock clock) => GameHost.Create(new GameHostOptions
    {
        DataDir = dir,
        Seed = 1,
        WallClock = clock,
        ScreenWidth = ScriptDriver.ScreenWidth,
        ScreenHeight = ScriptDriver.ScreenHeight,
    });

    /// <summary>Steps a game until its saved level scene runs, then a second and a half more.</summary>
    private static void Boot(GameHost host, ManualWallClock clock)
    {
        var world = host.World;
        for (int i = 0; i < 60 * 30; i++)
        {
            clock.Advance(Dt);
            host.Step(Dt);
            if (world.Scenes.ActiveScene.BuildIndex > 0 && !world.Scenes.IsLoadPending) break;
        }
        if (world.Scenes.ActiveScene.BuildIndex <= 0) throw new InvalidOperationException("no level scene was loaded");
        for (int i = 0; i < 90; i++)
        {
            clock.Advance(Dt);
            host.Step(Dt);
        }
        world.MakeCurrent();
    }

    /// <summary>The forge works, as it does once the tutorial has shown it.</summary>
    private void WorkForge()
    {
        World.MakeCurrent();
        if (World.FindFirst<Forge>() is { } forge)
        {
            forge.ForgeCollectionFlag = true;
            forge.EnableForgeVisualization();
        }
    }

    private void Fill(int level)
    {
        World.MakeCurrent();
        foreach (var h in World.FindAll<EntityHealth>())
        {
            h.MaxHealth = 1e30f;
            h.HealthPoints = 1e30f;
        }
        var grid = EntityGrid.Instance ?? throw new InvalidOperationException("there is no board");
        if (level <= 0) return;
        HeroClass[] classes = [HeroClass.Tank, HeroClass.Ranged, HeroClass.Priest];
        int n = 0;
        for (int y = 1; y < grid.GridSize.Y; y += 2)
            for (int x = 1; x < grid.GridSize.X; x += 2)
            {
                if (grid.GetCell(x, y) is not null) continue;
                var hero = HeroFactory.SpawnLikeRestore(World, classes[n++ % classes.Length], level, x, y)
                    ?? throw new InvalidOperationException("no hero template");
                Heroes.Add(hero);
            }
    }

    /// <summary>Picks up the first hero of the class and keeps the finger down on it.</summary>
    private void Hold(HeroClass heroClass)
    {
        World.MakeCurrent();
        Hero? pick = null;
        foreach (var h in Heroes)
            if (h.HeroClassOf == heroClass) { pick = h; break; }
        pick ??= Heroes[0];
        var cam = World.MainCamera ?? throw new InvalidOperationException("no camera");
        var p = cam.WorldToScreenPoint(new Vector3(pick.entityPosition.X, 0f, pick.entityPosition.Y));
        _fingerA = new Vector2(p.X, p.Y);
        _fingerB = _fingerA + new Vector2(3f, 2f);
        World.Input.SetPointerPosition(_fingerA);
        World.Input.SetPointerButton(true);
        Step();
        Carried = SelectionManager.Instance?.SelectedHero;
        if (Carried is null) throw new InvalidOperationException("the hero could not be picked up");
    }

    /// <summary>One frame; the held finger moves between two points of its cell.</summary>
    public void Frame()
    {
        if (Carried is not null)
        {
            _flip = !_flip;
            World.Input.SetPointerPosition(_flip ? _fingerB : _fingerA);
        }
        Step();
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    private void Step()
    {
        _clock.Advance(Dt);
        Host.Step(Dt);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
