/*
 * Checks what happens when a castle falls: its cue, its activate button, the passage to the next
 * kingdom and the reward shown there. The nested Kingdoms class builds a world whose boot scene
 * holds the lasting data and whose two levels are built alike. A test wears the castle down with
 * Fell, starts the passage by PassToNewLevel or the button, then steps time until the next scene
 * has loaded. The TakeKingdomReward flag in the saved data links the two kingdoms: leaving the
 * first sets it, and entering the second uses it up.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Services;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Scenes;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

public class CastleTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A boot scene with the data container, the level manager and the analytics reporter, and two
    /// kingdoms, each with a window manager (reward panel) and its castle; the kingdom rewards hold
    /// one bundle per kingdom.
    /// </summary>
    private sealed class Kingdoms
    {
        public World World { get; }
        public RecordingAnalyticsService Analytics { get; } = new();
        /// <summary>
        /// Filled in by Boot while the constructor runs, so it is set by the time a test holds the
        /// object.
        /// </summary>
        public DataContainer Data { get; private set; } = null!;
        public CardProperties Forge { get; } = MineShaftFixture.Card("Forge_Common_Gold");
        public CardProperties Goldmine { get; } = MineShaftFixture.Card("Goldmine_Common_Gold");
        /// <summary>
        /// Counts the loads made by the constructor too, so a test compares it with a value taken
        /// earlier, not with a fixed number.
        /// </summary>
        public int Loads { get; private set; }

        public Kingdoms()
        {
            World = new World(new WorldOptions { Seed = 3, WallClock = new ManualWallClock() });
            World.MakeCurrent();
            // Registered before any scene loads, so the events of the whole run land in this
            // recorder.
            World.SetService<IAnalyticsService>(Analytics);
            // Boot must stay first, as the constructor loads it by index 0. The level names have
            // to match those given to the LevelManager in Boot.
            World.Scenes.SetBuildList([
                new SceneDefinition("Boot", Boot),
                new SceneDefinition("Level_1", Level),
                new SceneDefinition("Level_2", Level),
            ]);
            World.Scenes.SceneLoaded += _ => Loads++;
            // The boot scene is loaded and stepped before the level, so that the data container
            // and the level manager exist when the kingdom's objects start.
            World.Scenes.LoadScene(0);
            World.Step(Frame);
            World.Scenes.LoadScene("Level_1");
            World.Step(Frame);
        }

        private void Boot(World w)
        {
            var dataObject = w.CreateObject("DataContainer");
            Data = dataObject.AddComponent<DataContainer>();
            Data.useManualInitialization = true;
            // The bundle at index 0 is handed out on entering kingdom two, so the index is that of
            // the kingdom just finished. It gives 2 Forge and 3 Goldmine cards.
            Data.KingdomRewards =
            [
                new KingdomReward([Forge, Goldmine], [2, 3]),
                new KingdomReward([Goldmine], [5]),
            ];
            // The container has to outlive the level loads, because it carries the reward flag and
            // the current level from one kingdom to the next.
            w.Scenes.DontDestroyOnLoad(dataObject);
            var manager = w.CreateObject("LevelManager").AddComponent<LevelManager>();
            manager.levelSettings = [new LevelSettings { sceneName = "Level_1" }, new LevelSettings { sceneName = "Level_2" }];
            w.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        }

        private void Level(World w)
        {
            var cam = w.CreateObject("Main Camera", CameraBuilder.StartPosition);
            cam.Transform.Rotation = Transform.FromEuler(CameraBuilder.Pitch, 0f, 0f);
            cam.AddComponent<Camera>().IsMain = true;
            w.CreateObject("EntityGrid").AddComponent<EntityGrid>();
            var windows = w.CreateObject("ModalWindow_Manager").AddComponent<ModalWindow_Manager>();
            var panel = w.CreateObject("_cardRewardPanel", windows.Transform);
            // Hidden from the start, so an active panel later proves that the reward sequence
            // opened it.
            panel.SetActive(false);
            windows._cardRewardPanel = panel;
            var entry = MineShaftFixture.Entry("Castle", ResourceType.Gold, new Vector2Int(5, 9), new Vector2Int(5, 11));
            CastleBuilder.Build(w, null, entry, new BuildingsContent.CastleEntry { health = 500 }, MineShaftFixture.Guard);
        }

        /// <summary>
        /// Looked up anew at each use: a scene load replaces the castle and the window manager, and
        /// a reference kept from the scene before would be stale.
        /// </summary>
        public Mine Castle => World.FindFirst<Mine>()!;
        public ModalWindow_Manager Windows => World.FindFirst<ModalWindow_Manager>()!;
        public string Scene => World.Scenes.ActiveScene.Name;
        public void Seconds(float s) => World.StepSeconds(s, Frame);

        /// <summary>
        /// The 0.7 seconds, 42 frames, let the fall run to the point where the activate button is
        /// shown. PassToNewLevel and the button are used only after this.
        /// </summary>
        public void Fell()
        {
            MineShaftFixture.Break(Castle);
            Seconds(0.7f);
        }

        public int Finishes() => Analytics.Events.Count(e => e.Name == "level_finish");
    }

    [Fact]
    public void A_castle_worn_to_zero_plays_its_cue_once_and_offers_one_activate_button()
    {
        var k = new Kingdoms();
        var castle = k.Castle;
        // Taken before the fall, because the castle loses this component in it. The held reference
        // does not become null by itself, so Component.Exists is asked below.
        var enemy = castle._enemyComponent!;
        Assert.True(castle.isEnemy);
        Assert.Equal(500f, castle.EntityHealth!.HealthPoints);

        k.Fell();

        // A count of exactly one after 42 frames shows that the cue is not started again on later
        // frames while the health stays at zero.
        Assert.Equal(1, castle.activateFeedBack!.PlayCount);
        Assert.Equal(1, castle.destroyFeedBack!.PlayCount);
        Assert.True(castle.activateButton!.ActiveSelf);
        Assert.False(castle.destroyProgressPanel!.ActiveSelf);
        Assert.False(castle.isEnemy);
        Assert.False(Component.Exists(enemy));
        Assert.Null(castle.GetComponent<EntityHealth>());
        // The castle stays on its cell; the enemy's own death (a pickup, the object gone) never ran.
        Assert.True(castle.IsAlive);
        Assert.Same(castle, EntityGrid.Instance!.GetCell(5, 9));
    }

    [Fact]
    public void Finishing_kingdom_one_loads_kingdom_two_which_shows_the_first_reward_once()
    {
        var k = new Kingdoms();
        k.Fell();
        k.Castle.PassToNewLevel();
        // These checks run with no step in between: the button is hidden, the flag set and the
        // event sent during the call itself, before the next scene loads.
        Assert.False(k.Castle.activateButton!.ActiveSelf);
        Assert.True(k.Data.levelSave.mainInfo.TakeKingdomReward);
        Assert.Equal(1, k.Finishes());
        Assert.Equal("1", k.Analytics.Events.Single(e => e.Name == "level_finish").Parameters.Single(p => p.Key == "level").Value);

        k.Seconds(1.2f);

        Assert.Equal("Level_2", k.Scene);
        // The index counts from zero, so 1 is kingdom two, while the analytics event above numbers
        // the finished kingdom from one.
        Assert.Equal(1, k.Data.currentLevel);
        Assert.True(k.Windows._cardRewardPanel!.ActiveSelf);
        Assert.False(k.Data.levelSave.mainInfo.TakeKingdomReward);
        // The sequence shows the first card of the reward at once (its copies are added as it is shown).
        Assert.Equal(2, k.Forge.Count);
        Assert.True(k.Forge.Found && k.Forge.Unlocked);
        // Compares references: the window works on the bundle's own card list, here the one at
        // index 0.
        Assert.Same(k.Data.KingdomRewards[0].RewardCards, k.Windows._cardProperties);

        // Starting kingdom two again (as after a restart) shows nothing more.
        k.World.Scenes.LoadScene("Level_2");
        // The flag was cleared on the first entry, so loading the scene again finds nothing to
        // hand out and the Forge count stays at 2.
        k.Seconds(0.2f);
        Assert.False(k.Windows._cardRewardPanel!.ActiveSelf);
        Assert.Equal(2, k.Forge.Count);
    }

    [Fact]
    public void Two_presses_of_the_activate_button_start_one_passage()
    {
        var k = new Kingdoms();
        k.Fell();
        int loads = k.Loads;

        var button = k.Castle.activateButton!.GetComponent<Button>()!;
        Assert.True(button.SimulateClick());
        Assert.False(button.SimulateClick()); // hidden at once
        k.Castle.PassToNewLevel();              // and the passage itself starts once

        // One passage is over within 1.2 seconds, as the test above shows, so 2.5 seconds leave
        // time for a second one to show up as another load or event.
        k.Seconds(2.5f);
        Assert.Equal(1, k.Finishes());
        Assert.Equal(loads + 1, k.Loads);
        Assert.Equal("Level_2", k.Scene);
        Assert.Equal(1, k.Data.currentLevel);
    }

    [Fact]
    public void The_first_kingdom_never_shows_a_reward_and_a_missing_reward_only_clears_the_flag()
    {
        var k = new Kingdoms();
        // Set by hand to show that kingdom one neither opens the panel nor clears the flag; the
        // flag is still set when kingdom two loads below.
        k.Data.levelSave.mainInfo.TakeKingdomReward = true;
        k.World.Scenes.LoadScene("Level_1");
        k.Seconds(0.1f);
        Assert.False(k.Windows._cardRewardPanel!.ActiveSelf);
        Assert.True(k.Data.levelSave.mainInfo.TakeKingdomReward);

        // With an empty list there is no bundle at index 0. Kingdom two then clears the flag
        // without opening the panel or adding cards.
        k.Data.KingdomRewards = [];
        k.World.Scenes.LoadScene("Level_2");
        k.Seconds(0.1f);
        Assert.False(k.Windows._cardRewardPanel!.ActiveSelf);
        Assert.False(k.Data.levelSave.mainInfo.TakeKingdomReward);
        Assert.Equal(0, k.Forge.Count);
    }
}
