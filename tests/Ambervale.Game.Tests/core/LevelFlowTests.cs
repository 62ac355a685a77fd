/*
 * Tests how LevelManager turns a level index into a scene load, together with the boot loader and
 * the debug tools that lead into it. The nested Flow builds a small world whose Boot scene creates
 * the data container and the manager, with empty scenes standing for the levels, and its Load
 * requests a level and steps one frame so that the load takes effect. Tests then compare the
 * active scene with the stored currentLevel. Time is simulated, so waits are written as
 * StepSeconds and delays are bracketed by a step just short of them and one just past.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Timing;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Tests.Core;

public sealed class LevelFlowTests
{
    private sealed class Flow
    {
        public World World { get; } = new(new WorldOptions { Seed = 3, WallClock = new ManualWallClock() });
        public CaptureLogSink Log { get; } = new();
        /// <summary>
        /// Manager and Data are filled in by the Boot scene's build callback, which runs during the
        /// constructor, so tests can rely on both once it returns.
        /// </summary>
        public LevelManager Manager { get; private set; } = null!;
        public DataContainer Data { get; private set; } = null!;

        public Flow(bool classic, params (string name, bool exclude)[] levels)
        {
            // Attached before the first scene loads, so messages from booting are captured too.
            World.Log.AddSink(Log);
            var scenes = new List<SceneDefinition>
            {
                new("Boot", w =>
                {
                    var dataObject = w.CreateObject("DataContainer");
                    Data = dataObject.AddComponent<DataContainer>();
                    // Keeps the data object when a level replaces Boot; the tests go on reading
                    // Data after the load. The manager is not marked here, yet a later test
                    // requires it to survive.
                    w.Scenes.DontDestroyOnLoad(dataObject);
                    Manager = w.CreateObject("LevelManager").AddComponent<LevelManager>();
                    Manager.classicBuild = classic;
                    var list = new List<LevelSettings>();
                    foreach (var (name, exclude) in levels) list.Add(new LevelSettings { sceneName = name, exclude = exclude });
                    Manager.levelSettings = list.ToArray();
                }),
            };
            // A scene name may occur more than once in the level list but is registered only once.
            foreach (var (name, _) in levels)
                if (!scenes.Exists(s => s.Name == name)) scenes.Add(new SceneDefinition(name, _ => { }));
            scenes.Add(new SceneDefinition(LevelManager.ClassicFirstScene, _ => { }));
            World.Scenes.SetBuildList(scenes);
            World.Scenes.LoadScene(0);
            World.Step(1f / 60f);
        }

        public string Scene => World.Scenes.ActiveScene.Name;

        public void Load(int index)
        {
            // Singletons are looked up in the current world, so this world must be made current
            // before the manager runs.
            World.MakeCurrent();
            Manager.LoadLevel(index);
            // The load is requested first and carried out by the step; reading Scene without it
            // could still show the old one.
            World.Step(1f / 60f);
        }
    }

    private static readonly (string, bool)[] Three = { ("A", false), ("B", false), ("C", false) };

    /// <summary>
    /// Index 17 shows that this is not a modulo: 17 % 3 is 2, which would give C, but any index
    /// past the end goes to entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, "A", 0)]
    [InlineData(2, "C", 2)]
    [InlineData(3, "A", 0)]   // one past the last entry wraps to the first
    [InlineData(17, "A", 0)]
    public void LoadLevelWrapsPastTheEnd(int index, string scene, int current)
    {
        var f = new Flow(false, Three);
        f.Load(index);
        Assert.Equal(scene, f.Scene);
        Assert.Equal(current, f.Data.currentLevel);
    }

    [Theory]
    [InlineData(1, "C", 2)]   // B is excluded: the next entry that is not
    [InlineData(3, "D", 3)]   // D and E excluded to the end: D itself stays chosen
    [InlineData(0, "A", 0)]
    public void LoadLevelSkipsExcludedEntriesForward(int index, string scene, int current)
    {
        var f = new Flow(false, ("A", false), ("B", true), ("C", false), ("D", true), ("E", true));
        f.Load(index);
        Assert.Equal(scene, f.Scene);
        // The stored index is the one finally chosen, not the one asked for: asking for 1 skips B
        // and stores 2.
        Assert.Equal(current, f.Data.currentLevel);
    }

    [Fact]
    public void TheClassicEditionPlaysItsOwnFirstLevel()
    {
        var f = new Flow(true, Three);
        f.Load(0);
        // Entry 0 is named A, but the classic flag sends the first level to the classic scene
        // instead.
        Assert.Equal(LevelManager.ClassicFirstScene, f.Scene);
    }

    [Fact]
    public void AFailedLoadIsLoggedAndTheGameStaysInItsScene()
    {
        var f = new Flow(false, ("A", false), ("Missing", false));
        // Flow registers a scene for each listed level, so the build list is replaced here to
        // leave Missing known to the manager but not to the engine.
        f.World.Scenes.SetBuildList(new[] { new SceneDefinition("Boot", _ => { }), new SceneDefinition("A", _ => { }) });
        f.Load(0);
        f.Load(1);
        Assert.Equal("A", f.Scene);
        // The index moves on even though the load failed, so currentLevel and the active scene
        // disagree after this.
        Assert.Equal(1, f.Data.currentLevel);
        Assert.True(f.Log.Contains("LOADING SCENE WITH NAME Missing IS FAILED. PLEASE CHECK THE BUILD SETTINGS!"));
    }

    [Fact]
    public void TheNextLevelAfterTheLastIsTheFirstAndItsChangeClearsThenSaves()
    {
        var f = new Flow(false, Three);
        f.Load(2);
        f.Data.Inventory.Gold = 50;
        f.Data.Inventory.lastChangeSum = 9;
        f.World.MakeCurrent();
        f.Manager.StartRoutine(f.Manager.LoadNextLevel());
        // No time has passed yet: the routine resets this sum in the part that runs as soon as it
        // is started.
        Assert.Equal(0f, f.Data.Inventory.lastChangeSum);
        // The load falls between 0.95 and 1.05 seconds. The save comes later still, after 1.05 and
        // by 1.55 seconds, so what gets saved is the cleared progress.
        f.World.StepSeconds(0.95f);
        Assert.Equal("C", f.Scene);
        f.World.StepSeconds(0.1f);
        Assert.Equal("A", f.Scene);
        Assert.Equal(0, f.Data.currentLevel);
        Assert.Equal(0f, f.Data.Inventory.Gold); // the level part of the progress was cleared
        Assert.False(f.Log.Contains("Saved Once"));
        f.World.StepSeconds(0.5f);
        Assert.True(f.Log.Contains("Saved Once"));
    }

    [Fact]
    public void ALevelByNumberIsOneBased()
    {
        var f = new Flow(false, Three);
        f.World.MakeCurrent();
        // Number 2 means index 1, hence B with a stored level of 1.
        f.Manager.StartRoutine(f.Manager.LoadLevelByNumber(2));
        f.World.StepSeconds(0.6f);
        Assert.Equal("B", f.Scene);
        Assert.Equal(1, f.Data.currentLevel);
    }

    [Fact]
    public void TheBootLoaderRequestsTheSavedLevelAboutOnePointOneSecondsAfterBoot()
    {
        var f = new Flow(false, Three);
        // Set before MainLoader is added, because the loader takes the level to open from the data
        // container. The value is a zero-based index, so 1 is B.
        f.Data.currentLevel = 1;
        f.World.MakeCurrent();
        f.World.CreateObject("MainLoader").AddComponent<MainLoader>();
        f.World.StepSeconds(1.05f);
        Assert.Equal("Boot", f.Scene);
        f.World.StepSeconds(0.1f);
        Assert.Equal("B", f.Scene);
    }

    [Fact]
    public void TheLevelManagerAsksForThreeHundredFramesAndEightyPercentResolution()
    {
        var f = new Flow(false, Three);
        // Nothing but the boot has run so far, so the manager applies these settings on its own
        // start.
        Assert.Equal(300, f.World.Application.TargetFrameRate);
        // Eighty percent of a 540 by 960 screen: 540 * 0.8 = 432 and 960 * 0.8 = 768.
        Assert.Equal((432, 768), (f.World.Screen.ResolutionWidth, f.World.Screen.ResolutionHeight));
        f.Load(1);
        Assert.True(f.Manager.IsAlive); // kept across the load
        Assert.Same(f.Manager, LevelManager.Instance);
    }

    [Fact]
    public void DebugToolsInALevelStartedWithoutTheBootSceneGoBackToIt()
    {
        // Flow always starts in Boot, so this test builds its own world in order to enter Level_1
        // directly.
        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        var config = new DebugConfig();
        world.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Boot", _ => { }),
            new SceneDefinition("Level_1", w => w.CreateObject("DebugTools").AddComponent<DebugTools>()._config = config),
        });
        world.Scenes.LoadScene(1);
        // Gives the level a frame to start and the request for Boot a frame to be carried out.
        world.StepFrames(2);
        Assert.True(log.Contains("GONE TO THE PERSISTENT SCENE!"));
        Assert.Equal((1, true), (config.startedLevelNumber, config.startedNotFromPersistant));
        Assert.Equal("Boot", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void DebugToolsAddMoneyAsGold()
    {
        var f = new Flow(false, Three);
        f.World.MakeCurrent();
        var tools = f.World.CreateObject("DebugTools").AddComponent<DebugTools>();
        // Called straight after creation without a step, so AddMoney must work before the
        // component's first frame.
        tools.AddMoney(250);
        Assert.Equal(250f, f.Data.Inventory.Gold);
    }
}
