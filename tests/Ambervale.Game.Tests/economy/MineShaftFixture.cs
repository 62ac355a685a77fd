/*
 * Sets up a small level in which buildings can be tested without the full game. A test names its
 * buildings through the With methods, then calls Start, which loads the scene; Build creates the
 * camera, grid, data, HUD and windows first and the buildings last. After that the test moves time
 * on with Frames or Seconds and reads the exposed objects. Break, Gold and Card are shortcuts for
 * wearing a building down, changing the gold and making a card. CountingHaptics stands in for a
 * device, so a test can count vibrations.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Services;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using Ambervale.Game.Services;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

/// <summary>A haptics service that counts what it is asked to play.</summary>
internal sealed class CountingHaptics : IHapticsService
{
    /// <summary>
    /// Counts one-shot and continuous requests together, even while Enabled is false; Cancel leaves
    /// the count alone.
    /// </summary>
    public int Played;
    public bool Enabled { get; set; } = true;
    public bool IsSupported => true;
    public void PlayOneShot(float amplitude, float durationSeconds) => Played++;
    public void PlayContinuous(float amplitude, float frequency, float durationSeconds) => Played++;
    public void Cancel() { }
}

/// <summary>
/// A level-like scene for the buildings: the real camera, the grid, the data container (no store),
/// the HUD, a window manager with a card reward and an automation panel, the vibration controller
/// with a "building_upgrade" preset on a counting haptics service, and the buildings the test asks
/// for, built by the level's own builders in the same scene build (so the grid registers them as a
/// level does).
/// </summary>
internal sealed class MineShaftFixture
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public CountingHaptics Haptics { get; } = new();
    /// <summary>
    /// This and the other scene objects are filled in by Build, so they are null until Start has
    /// run.
    /// </summary>
    public EntityGrid Grid { get; private set; } = null!;
    public DataContainer Data { get; private set; } = null!;
    public HUD Hud { get; private set; } = null!;
    public ModalWindow_Manager Windows { get; private set; } = null!;
    /// <summary>
    /// Keeps the order of the WithShaft calls, so Shafts[0] is the first shaft asked for.
    /// </summary>
    public List<MineShaft> Shafts { get; } = new();
    public Forge? Forge { get; private set; }
    public Mine? Castle { get; private set; }

    /// <summary>
    /// What the With methods ask for is only stored here. Build reads it while the scene loads, so
    /// a request made after Start has no effect on that scene.
    /// </summary>
    private readonly List<(LevelContent.BuildingEntry entry, BuildingsContent.ShaftEntry values)> _shafts = new();
    private BuildingsContent.ForgeEntry? _forge;
    private (LevelContent.BuildingEntry entry, BuildingsContent.CastleEntry values)? _castle;
    private int _savedForgeLevel = 1;

    /// <summary>
    /// One instance shared by every building of every fixture, so a test that changed it would
    /// affect the others.
    /// </summary>
    public static readonly EnemyProperties Guard = new() { Level = 1, Health = 1000, RewardValue = 0f };

    /// <summary>
    /// The fixed seed and the manual wall clock keep a run from depending on chance or real time.
    /// The sink and the haptics service go in before any scene object exists, so nothing built
    /// later can miss them.
    /// </summary>
    public MineShaftFixture()
    {
        World = new World(new WorldOptions { Seed = 7, WallClock = new ManualWallClock() });
        World.Log.AddSink(Log);
        World.SetService<IHapticsService>(Haptics);
        World.MakeCurrent();
        PickupBuilder.Register(World);
    }

    public static LevelContent.BuildingEntry Entry(string name, ResourceType resource, params Vector2Int[] cells) =>
        new(name, cells, "Guard", 1, resource);

    public MineShaftFixture WithShaft(LevelContent.BuildingEntry entry, BuildingsContent.ShaftEntry values)
    {
        _shafts.Add((entry, values));
        return this;
    }

    /// <summary>
    /// savedLevel goes into the level save before the forge is built, so it acts as the level left
    /// by an earlier run.
    /// </summary>
    public MineShaftFixture WithForge(BuildingsContent.ForgeEntry values, int savedLevel = 1)
    {
        _forge = values;
        _savedForgeLevel = savedLevel;
        return this;
    }

    public MineShaftFixture WithCastle(LevelContent.BuildingEntry entry, BuildingsContent.CastleEntry values)
    {
        _castle = (entry, values);
        return this;
    }

    /// <summary>Builds the scene and runs its first frame.</summary>
    public MineShaftFixture Start()
    {
        // Boot is an empty scene that takes index 0, so Level_1 gets index 1, which is the one
        // loaded.
        World.Scenes.SetBuildList([new SceneDefinition("Boot", _ => { }), new SceneDefinition("Level_1", Build)]);
        World.Scenes.LoadScene(1);
        World.Step(Frame);
        return this;
    }

    private void Build(World w)
    {
        var cam = w.CreateObject("Main Camera", CameraBuilder.StartPosition);
        cam.Transform.Rotation = Transform.FromEuler(CameraBuilder.Pitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 10f;
        Grid = w.CreateObject("EntityGrid").AddComponent<EntityGrid>();

        Data = w.CreateObject("DataContainer").AddComponent<DataContainer>();
        Data.useManualInitialization = true;
        // Must come before ForgeBuilder runs below, so that the forge finds the saved level
        // already in place.
        Data.levelSave.mainInfo.forgeLevel = _savedForgeLevel;

        Hud = HudBuilder.Build(w, 100f);

        var vibration = w.CreateObject("VibrationController").AddComponent<VibrationController>();
        vibration.pressets.Add(new VibrationPreset { key = "building_upgrade", type = HapticKind.Success });

        Windows = w.CreateObject("ModalWindow_Manager").AddComponent<ModalWindow_Manager>();
        var reward = w.CreateObject("_cardRewardPanel", Windows.Transform);
        // Both panels start hidden, so a test that finds one active knows that a window was
        // opened.
        reward.SetActive(false);
        Windows._cardRewardPanel = reward;
        var automation = w.CreateObject("_cardAutomationPanel", Windows.Transform);
        automation.SetActive(false);
        Windows._cardAutomationPanel = automation;

        // The buildings come last because the grid, data, HUD, vibration and windows they work
        // with should already exist.
        foreach (var (entry, values) in _shafts) Shafts.Add(ShaftBuilder.Build(w, null, entry, values, Guard));
        if (_forge is not null) Forge = ForgeBuilder.Build(w, _forge);
        if (_castle is { } c) Castle = CastleBuilder.Build(w, null, c.entry, c.values, Guard);
    }

    public Inventory Inventory => Data.Inventory;

    /// <summary>
    /// Goes through the normal change path, so a negative amount larger than the balance is refused
    /// and the gold is mirrored into the level record.
    /// </summary>
    public void Gold(float amount) => Inventory.ChangeResourceData(amount, ResourceType.Gold, false);

    public void Frames(int n) => World.StepFrames(n, Frame);

    public void Seconds(float s) => World.StepSeconds(s, Frame);

    /// <summary>Wears the building's health down to nothing (as the last hit would).</summary>
    public static void Break(Component building)
    {
        // Needs a building that still has its health: a collapsed shaft has lost the component,
        // and a second call would then fail on null.
        var health = building.GetComponent<EntityHealth>()!;
        health.HealthPoints = 0f;
    }

    public static CardProperties Card(string id, ItemRarity rarity = ItemRarity.Common, int level = 1, ResourceType resource = ResourceType.Gold)
    {
        var card = new CardProperties { ID = id, Title = id, Rarity = rarity, ResourceType = resource, Level = level };
        // Set after the initializer because the bonus is read from the finished card, with its
        // level and rarity in place.
        card.BonusMultiplier = card.LevelBonusMultiplier;
        return card;
    }
}
