/*
 * Checks when progress reaches disk and what a later run finds there. Each test owns a
 * SaveInstall, whose temporary folder and hand-driven clock are shared by the runs started on it;
 * it acts on a run, triggers a save by pause, quit or level change, then opens a separate store on
 * the same folder. Assertions on run.Store or run.Data therefore concern memory, while those on
 * install.OpenStore() concern the file. A new game starts with Data.dontSave true, and most tests
 * clear it by hand to reach the state that follows the tutorial. The engine logs and swallows
 * exceptions from hooks, so a failure there shows only through AssertNoExceptions.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>When the game reads and writes its progress: first start, restart, the tutorial's rule, deleting all, level changes.</summary>
public class SaveOrchestrationTests
{
    /// <summary>
    /// The restart test finds this enemy by its name Enemy_5_5, and the level-change test expects
    /// it to be the only occupant of the new board, so adding another occupant here breaks that
    /// test. The HUD is needed for DeleteAllSaves and for the default price of 100.
    /// </summary>
    private static void KingdomWithHud(LevelKit kit)
    {
        kit.WithHud = true;
        kit.Enemy(5, 5, health: 400);
    }

    [Fact]
    public void A_first_start_begins_a_new_game_at_the_first_level()
    {
        using var install = new SaveInstall { Level = KingdomWithHud };
        var run = install.Start();
        run.StepSeconds(1f);

        Assert.Equal(0, run.Data.currentLevel);
        Assert.Equal("Level_1", run.SceneName);
        Assert.Equal((0f, 0f), (run.Inventory.Gold, run.Inventory.Gems));
        Assert.All(run.Cards, c => Assert.Equal((false, false, 1, 0), (c.Unlocked, c.Found, c.Level, c.Count)));
        Assert.Equal(TimeSpan.Zero, run.Record.mainInfo.idledTime);
        Assert.True(run.Data.dontSave); // until the tutorial ends
        // The two are the cards that SaveAssets registers.
        Assert.Contains(run.Log.Entries, e => e.Message == "CardHolder Count: 2");

        var disk = install.OpenStore();
        Assert.True(disk.HasKey(DataContainer.FALSE_SAVEKEY));
        // The fallback of -1 differs from the expected 0, so a missing key cannot pass for a
        // stored zero.
        Assert.Equal(0, disk.GetInt(DataContainer.FALSE_SAVEKEY, -1));
        Assert.False(disk.HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY));
        run.AssertNoExceptions();
    }

    [Fact]
    public void A_start_after_a_save_brings_back_level_board_balances_and_cards_and_measures_the_absence()
    {
        using var install = new SaveInstall { Level = KingdomWithHud };
        var run = install.Start();
        run.Data.dontSave = false;
        run.Data.currentLevel = 0;
        run.Inventory.ChangeResourceData(1234f, ResourceType.Gold, true);
        run.Inventory.ChangeResourceData(17f, ResourceType.Gems, true);
        HeroFactory.SpawnLikeRestore(run.World, HeroClass.Ranged, 4, 3, 3);
        // Index 1 is the second card SaveAssets adds, Shaft_Rare_Topaz, which is looked up by that
        // ID after the restart.
        var card = run.Cards[1];
        card.Unlocked = card.Found = true;
        card.Count = 3;
        // The card windows write the card record when one closes.
        run.Data.CardSaver.WriteTo(run.Store, run.Data.CardHolder.CollectedCards);
        run.StepSeconds(0.5f);
        // The first run is paused and never quits, so the next run finds only what had been
        // written by this point.
        run.Pause();
        var closed = run.Record.mainInfo.timeWhenGameWasClosed;

        install.Clock.Advance(TimeSpan.FromMinutes(42));
        var next = install.Start();
        next.StepSeconds(0.5f);
        next.AssertNoExceptions();

        Assert.Equal("Level_1", next.SceneName);
        Assert.Equal((1234f, 17f), (next.Inventory.Gold, next.Inventory.Gems));
        var hero = Assert.IsType<Hero>(next.Grid.GetCell(3, 3), exactMatch: false);
        Assert.Equal((HeroClass.Ranged, 4), (hero.HeroClassOf, hero.Level));
        Assert.True(next.Exists("Enemy_5_5"));
        var record = Assert.Single(next.Data.CardSaver.CardSavesInfo, r => r.ID == "Shaft_Rare_Topaz");
        Assert.Equal((true, true, 3), (record.Unlocked, record.Found, record.Count));
        // The absence is exactly 42 minutes, without a stray frame: Step runs the world before it
        // advances the clock, so an opening time taken in the first frame equals the closing time
        // plus the 42 minutes.
        Assert.Equal(next.Record.mainInfo.timeWhenGameWasOpened - closed, next.Record.mainInfo.idledTime);
        Assert.Equal(TimeSpan.FromMinutes(42), next.Record.mainInfo.idledTime);
        Assert.False(next.Data.dontSave);
    }

    [Theory]
    // While the tutorial runs saving is suspended; with the director's DeleteProgress off the game saves all the same.
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Backgrounding_during_the_tutorial_saves_only_when_the_director_keeps_progress(bool deleteProgress, bool saved)
    {
        // Tutorial has three states: null builds no director, false builds one that is still
        // running, and true builds one already completed. Here it is running, so DeleteProgress
        // alone decides the outcome.
        using var install = new SaveInstall { Level = kit => { kit.Tutorial = false; kit.DeleteProgress = deleteProgress; } };
        var run = install.Start();
        Assert.True(run.Data.dontSave);
        run.Inventory.ChangeResourceData(40f, ResourceType.Gold, true);
        run.Pause();
        Assert.Equal(saved, install.OpenStore().HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY));
        run.World.NotifyPause(false);

        // The tutorial's end lifts the suspension: from then on every pause saves.
        run.Data.dontSave = false;
        run.Pause();
        // For the row (true, false) the key appears on disk here for the first time; in the other
        // row the first pause had already written it.
        Assert.True(install.OpenStore().HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY));
    }

    [Theory]
    // No tutorial is running to lift the suspension: a level scene is saved all the same, the boot scene is not.
    [InlineData("level without a tutorial", true)]
    [InlineData("level whose tutorial is completed", true)]
    [InlineData("boot scene", false)]
    public void A_suspension_that_no_running_tutorial_will_lift_does_not_lose_the_progress(string where, bool saved)
    {
        using var install = new SaveInstall
        {
            Level = kit =>
            {
                // The director is built as not completed and with DeleteProgress on, the
                // combination that blocks saving while the tutorial runs. Completion comes only
                // from the stored flag set below. The other two cases leave Tutorial null, and the
                // boot case never builds a level at all.
                if (where == "level whose tutorial is completed") { kit.Tutorial = false; kit.DeleteProgress = true; }
            },
        };
        if (where == "level whose tutorial is completed")
        {
            // Completed in an earlier game: the flag outlives a progress reset.
            var store = install.OpenStore();
            store.SetBool("Tutorial1", true);
            // The run opens its own store on the folder, so the flag has to be on disk before
            // Start.
            store.Save();
        }
        var run = install.Start(loadLevel: where != "boot scene");
        // The suspension is still on when the game quits, so a save that follows cannot be
        // explained by someone having lifted it.
        Assert.True(run.Data.dontSave);
        run.Quit();
        Assert.Equal(saved, install.OpenStore().HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY));
    }

    [Fact]
    public void Deleting_all_progress_moves_to_the_second_level_and_removes_the_card_key_for_good()
    {
        // DeleteProgress keeps its default of false, which is why the pause after the deletion
        // still saves although dontSave is true again.
        using var install = new SaveInstall { Level = kit => { KingdomWithHud(kit); kit.Tutorial = true; } };
        var run = install.Start();
        run.Data.dontSave = false;
        run.Inventory.ChangeResourceData(500f, ResourceType.Gold, true);
        run.Inventory.ChangeResourceData(9f, ResourceType.Gems, true);
        run.Cards[0].Unlocked = true;
        run.Data.CardSaver.WriteTo(run.Store, run.Data.CardHolder.CollectedCards);
        run.Pause();
        run.World.NotifyPause(false);
        // The card key has to be on disk first, or its absence after the deletion would prove
        // nothing.
        Assert.True(install.OpenStore().HasKey(DataContainer.CARDS_SAVEKEY));

        HUD.Instance!.DeleteAllSaves();

        // The level index counts from zero and leaves out the boot scene: 1 means Level_2, as the
        // restart at the end confirms.
        Assert.Equal(1, run.Data.currentLevel);
        Assert.True(run.Data.dontSave);
        Assert.Equal((0f, 0f), (run.Inventory.Gold, run.Inventory.Gems));
        Assert.False(run.Cards[0].Unlocked);
        Assert.Empty(run.Data.CardSaver.CardSavesInfo);
        Assert.False(run.Store.HasKey(DataContainer.CARDS_SAVEKEY));

        // The next automatic save (the director keeps progress) writes the level key again, not the card key.
        run.Pause();
        var disk = install.OpenStore();
        Assert.True(disk.HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY));
        Assert.False(disk.HasKey(DataContainer.CARDS_SAVEKEY));
        Assert.Equal(1, disk.GetInt(DataContainer.CURRENT_LVL_SAVEKEY));
        run.Quit();

        var next = install.Start();
        Assert.Equal("Level_2", next.SceneName);
        Assert.Equal((0f, 0f), (next.Inventory.Gold, next.Inventory.Gems));
    }

    [Fact]
    public void A_level_change_keeps_gems_and_cards_and_resets_gold_price_count_forge_and_board()
    {
        using var install = new SaveInstall { Level = kit => { KingdomWithHud(kit); kit.Forge(batch: 5); } };
        var run = install.Start();
        run.Data.dontSave = false;
        run.Inventory.ChangeResourceData(800f, ResourceType.Gold, true);
        run.Inventory.ChangeResourceData(6f, ResourceType.Gems, true);
        run.Record.mainInfo.knightPrice = 1600f;
        run.Record.mainInfo.summonedKnights = 4;
        // The level is set on the forge itself, not in the record; the pause copies it over, as
        // the check for 7 below shows. Only then does the later value of 1 prove a reset.
        run.World.FindFirst<Forge>()!._level = 7;
        run.Cards[1].Unlocked = true;
        HeroFactory.SpawnLikeRestore(run.World, HeroClass.Tank, 2, 1, 1);
        run.StepSeconds(0.3f);
        run.Pause();
        run.World.NotifyPause(false);
        Assert.Equal(7, run.Record.mainInfo.forgeLevel);

        var manager = LevelManager.Instance!;
        // This routine takes a number counted from one, so 2 leads to level index 1, whereas
        // LoadLevel takes the index itself. It advances only as frames are stepped, hence the 1.5
        // seconds (90 frames) that follow.
        manager.StartRoutine(manager.LoadLevelByNumber(2));
        run.StepSeconds(1.5f);
        run.AssertNoExceptions();

        Assert.Equal("Level_2", run.SceneName);
        Assert.Contains(run.Log.Entries, e => e.Message == "Saved Once");
        var disk = install.OpenStore(run.World);
        Assert.Equal(1, disk.GetInt(DataContainer.CURRENT_LVL_SAVEKEY));
        var stored = new LevelSaveProperties();
        Assert.True(disk.LoadInto(DataContainer.LEVEL_PROGRESS_SAVEKEY, stored));
        var info = stored.mainInfo;
        // Of 800 gold, 6 gems, price 1600, 4 knights and forge level 7 only the gems remain; the
        // forge goes back to 1, not 0.
        Assert.Equal((0f, 6f, 0f, 0, 1), (info.Gold, info.Gems, info.knightPrice, info.summonedKnights, info.forgeLevel));
        // The new level's own board: its authored enemy, no hero.
        Assert.Equal([EntityType.Enemy], stored.gridSaves.Select(g => g.entityInfo.entityType));
        Assert.Equal((0f, 6f), (run.Inventory.Gold, run.Inventory.Gems));
        Assert.True(run.Cards[1].Unlocked);
        // The record's price is 0 after the reset, yet the HUD shows the 100 it was built with, so
        // a stored zero does not replace the authored price.
        Assert.Equal(100f, HUD.Instance!.knightPrice);
    }

    [Fact]
    public void A_pause_while_the_next_level_is_loading_does_not_store_the_old_board_for_it()
    {
        using var install = new SaveInstall { Level = KingdomWithHud };
        var run = install.Start();
        run.Data.dontSave = false;
        HeroFactory.SpawnLikeRestore(run.World, HeroClass.Tank, 2, 1, 1);
        run.Step();

        // What a level change does in its frame: the next scene is asked for and the level progress cleared.
        LevelManager.Instance!.LoadLevel(1);
        run.Data.ClearData(false);
        // No frame has been stepped since the request, so the old scene with its Tank and enemy is
        // still the live one when this save runs. Storing that board beside level index 1 would
        // hand it to Level_2 on the next start.
        run.Pause();

        var stored = new LevelSaveProperties();
        Assert.True(install.OpenStore(run.World).LoadInto(DataContainer.LEVEL_PROGRESS_SAVEKEY, stored));
        Assert.Empty(stored.gridSaves);
        Assert.Equal(1, install.OpenStore().GetInt(DataContainer.CURRENT_LVL_SAVEKEY));
    }

    [Fact]
    public void Loading_the_boot_scene_again_keeps_the_running_progress()
    {
        using var install = new SaveInstall { Level = KingdomWithHud };
        var run = install.Start();
        run.Data.dontSave = false;
        run.Data.SaveData(true);
        run.Inventory.ChangeResourceData(300f, ResourceType.Gold, true); // not saved yet

        // Building the boot scene again creates a second DataContainer; the first has to stay the
        // Instance and keep its data. Progress read again from disk would show 0 gold, since the
        // 300 came after the save.
        run.World.Scenes.LoadScene(0);
        run.Step();
        run.AssertNoExceptions();
        Assert.Same(run.Data, DataContainer.Instance);
        Assert.Equal(300f, run.Record.mainInfo.Gold);
        Assert.False(run.Data.dontSave);
    }

    [Fact]
    public void A_store_that_could_not_be_read_is_told_to_the_player_once()
    {
        using var install = new SaveInstall();
        install.Seed(r => r.mainInfo.Gold = 10);
        install.Seed(r => r.mainInfo.Gold = 20); // the first copy is now the backup
        // The main file with 20 gold becomes unreadable, which leaves the backup with 10 as the
        // only source.
        File.WriteAllText(install.StorePath, "{ not a save");
        var run = install.Start(loadLevel: false);
        Assert.Equal(SaveStore.RestoredMessage, run.World.Application.PendingNotice);
        Assert.Contains(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Save: " + SaveStore.RestoredMessage);
        // The message has moved from the store to the application's pending notice, so it is not
        // there to be told a second time.
        Assert.Null(run.Store.UserMessage);
        Assert.Equal(10f, run.Record.mainInfo.Gold); // the previous good copy
    }

    [Fact]
    public void A_level_record_of_the_wrong_shape_starts_a_new_game_and_keeps_a_copy()
    {
        using var install = new SaveInstall();
        var world = new World(new WorldOptions { WallClock = install.Clock });
        var store = install.OpenStore(world);
        // The store writes this itself, so the file is sound as a document and only the record's
        // shape is wrong: mainInfo is text where an object is expected.
        store.SetRecord(DataContainer.LEVEL_PROGRESS_SAVEKEY, new Dictionary<string, object> { ["mainInfo"] = "not a record" });
        store.SetInt(DataContainer.CURRENT_LVL_SAVEKEY, 1);
        store.Save();

        var run = install.Start(loadLevel: false);
        // The stored index was 1, so 0 shows that the current level is given up together with the
        // unreadable record.
        Assert.Equal(0, run.Data.currentLevel);
        Assert.NotNull(run.World.Application.PendingNotice);
        var kept = Assert.Single(Directory.GetFiles(install.Folder, "save.json.bad-*"));
        Assert.Contains("not a record", File.ReadAllText(kept), StringComparison.Ordinal);

        // Playing on overwrites the record in the store, never the copy.
        run.Data.dontSave = false;
        run.Data.SaveData(true);
        Assert.Contains("not a record", File.ReadAllText(kept), StringComparison.Ordinal);
    }
}
