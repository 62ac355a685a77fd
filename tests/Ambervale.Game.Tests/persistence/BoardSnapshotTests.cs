/*
 * Checks that a save turns the board into a list of entries and that the next start rebuilds the
 * board from it. A SaveInstall keeps the storage, clock and level across runs: a test starts a
 * run, changes the board, saves by pausing or quitting, then starts again from the same install.
 * FirstRun has to clear the flag that suspends saving, or there would be nothing to restore. The
 * restore comes shortly after a start and not during it, so tests step the new run before reading
 * the restored board. The last test skips the game and loads a handwritten record.
 */
using System.Numerics;
using System.Text.Json;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>The board snapshot taken at a save and the board rebuilt from it on the next start.</summary>
public class BoardSnapshotTests
{
    // Shaft over (1, 7) and (3, 7), castle over (5, 9) and (7, 9), a prop, two enemies.
    private static void Kingdom(LevelKit kit)
    {
        kit.Shaft("Shaft", (1, 7), (3, 7));
        kit.Castle("Castle", (5, 9), (7, 9));
        // Takes a place on the board but must leave no entry in a save.
        kit.Prop(9, 1);
        kit.Enemy(5, 5, health: 400);
        kit.Enemy(7, 5, health: 400);
    }

    private static SaveInstall NewKingdom() => new() { Level = Kingdom };

    /// <summary>A first start whose progress is kept (the tutorial's end clears the flag that suspends saving).</summary>
    private static SaveRun FirstRun(SaveInstall install)
    {
        var run = install.Start();
        run.Data.dontSave = false;
        run.StepSeconds(0.1f);
        return run;
    }

    [Fact]
    public void A_building_makes_one_entry_at_its_board_position_and_a_prop_none()
    {
        using var install = NewKingdom();
        var run = FirstRun(install);
        // Called directly so the entries can be read from this run's own record, without a
        // restart.
        run.Data.SaveData(true);

        var saves = run.Record.gridSaves;
        var kinds = saves.Select(g => (g.entityInfo.entityType, g.entityPosition)).ToList();
        // Entries follow the cells by x first and then by y, so (5, 5) comes before (5, 9) and (7,
        // 5) comes last. The second cells of the shaft and the castle, (3, 7) and (7, 9), add
        // nothing.
        Assert.Equal(
        [
            (EntityType.Shaft, new Vector2Int(1, 7)),
            (EntityType.Enemy, new Vector2Int(5, 5)),
            (EntityType.Castle, new Vector2Int(5, 9)),
            (EntityType.Enemy, new Vector2Int(7, 5)),
        ], kinds);
        Assert.Equal(run.Find<MineShaft>("Shaft")!.entityPosition, saves[0].entityPosition);
        Assert.Equal(run.Find<Mine>("Castle")!.entityPosition, saves[2].entityPosition);

        // A standing shaft and the castle are still hostile: their health is kept, the shaft is not active.
        Assert.False(saves[0].entityInfo.activate);
        Assert.Equal(500f, saves[0].entityInfo.currentHp);
        Assert.Equal(2, saves[2].entityInfo.currentLevel);
        // 3000 health for the castle at level 2.
        Assert.Equal(1000f * 3f, saves[2].entityInfo.currentHp);
        // The shaft is met once per cell it covers, and logs its interval each time.
        Assert.Equal(2, run.Lines("Give some points: ").Count);
    }

    [Fact]
    public void A_board_without_saved_entries_is_never_rebuilt()
    {
        using var install = NewKingdom();
        var run = install.Start();
        run.StepSeconds(1f);
        // The restore logs such a line per entry, so none means it did not touch the board. An
        // empty list has to count as no snapshot: read as an empty board, it would remove both
        // enemies, as happens to the killed one in the next test.
        Assert.Empty(run.Lines("<color=#00FF7F>LOAD ENTITY TYPE"));
        Assert.True(run.Exists("Enemy_5_5") && run.Exists("Enemy_7_5"));
        Assert.Empty(run.World.FindAll<Hero>());
    }

    [Fact]
    public void An_enemy_killed_before_the_save_is_removed_and_destroyed_after_a_restart()
    {
        using var install = NewKingdom();
        var run = FirstRun(install);
        run.Find<EntityHealth>("Enemy_7_5")!.HealthPoints = 0f;
        run.StepSeconds(1f); // the death sequence runs out
        Assert.False(run.Exists("Enemy_7_5"));
        // Pausing stores the board without an entry for (7, 5). Since other entries exist, that
        // gap is what makes the restore remove the enemy the scene brings back.
        run.Pause();

        var next = install.Start();
        Assert.True(next.Exists("Enemy_7_5")); // the authored scene has it again, until the restore
        next.StepSeconds(0.3f);
        next.AssertNoExceptions();
        Assert.False(next.Exists("Enemy_7_5"));
        // The cell must be freed along with the object.
        Assert.Null(next.Grid.GetCell(7, 5));
        Assert.True(next.Exists("Enemy_5_5"));
        Assert.IsType<Enemy>(next.Grid.GetCell(5, 5));
    }

    [Fact]
    public void Heroes_boxes_pickups_and_buildings_come_back_with_the_shared_assets()
    {
        using var install = NewKingdom();
        var run = FirstRun(install);
        var w = run.World;
        HeroFactory.SpawnLikeRestore(w, HeroClass.Tank, 3, 1, 1);
        HeroFactory.SpawnLikeRestore(w, HeroClass.Priest, 1, 3, 1);
        // World x and z are the board's axes, so (5, 0, 1) is cell (5, 1).
        var box = BoxBuilder.BoxPrefab(w).Instantiate(w, new Vector3(5, 0, 1));
        box._properties = new GeneratedObjectProperties { heroClass = HeroClass.Ranged, heroPrefab = HeroPrefabBuilder.Registered(w, HeroClass.Ranged) };
        box.Initialize();
        var gold = w.Assets.Get<Prefab<Resource>>(AssetIds.ResourcePrefab(ResourceType.Gold)).Instantiate(w, new Vector3(9, 0, 3));
        gold.Value = 42f;
        var chest = w.Assets.Get<Prefab<Resource>>(AssetIds.ResourcePrefab(ResourceType.Chest)).Instantiate(w, new Vector3(9, 0, 5));
        chest.Value = 2f;
        // Taken from the asset store, so after the restart the card can be compared with the
        // shared instance found under the same id.
        chest._cardsProperties = [w.Assets.Get<CardProperties>("cards/Shaft_Rare_Topaz")];
        chest.count = [4];
        var shaft = run.Find<MineShaft>("Shaft")!;
        // Activating ends the shaft's hostile state; the scene builds it hostile again on the next
        // start, so the restore has to undo that.
        shaft.ActivateShaft(false);
        shaft._level = 3;
        run.Find<EntityHealth>("Castle")!.HealthPoints = 700f;
        run.StepSeconds(0.5f);
        run.AssertNoExceptions();
        run.Quit();

        install.Clock.Advance(5.0);
        var next = install.Start();
        next.StepSeconds(0.5f);
        next.AssertNoExceptions();
        var nw = next.World;
        var loadLines = next.Lines("<color=#00FF7F>LOAD ENTITY TYPE = ");
        // Every stored entry must be restored, with none skipped.
        Assert.Equal(next.Record.gridSaves.Count, loadLines.Count);
        // The tank at (1, 1) comes first in the x-then-y order, ahead of the shaft at (1, 7).
        Assert.Equal("<color=#00FF7F>LOAD ENTITY TYPE = Hero INDEX = 0</color>", loadLines[0]);

        // An inexact match, so a class derived from Hero is accepted too.
        var tank = Assert.IsType<Hero>(next.Grid.GetCell(1, 1), exactMatch: false);
        // Compares identity, not content: the hero must point to the new run's shared properties
        // and not to a copy read from the save.
        Assert.Same(next.Heroes[HeroClass.Tank], tank._properties);
        Assert.Equal((3, 441f), (tank.Level, tank.Damage));
        var priest = Assert.IsType<Hero>(next.Grid.GetCell(3, 1), exactMatch: false);
        Assert.Same(next.Heroes[HeroClass.Priest], priest._properties);

        var restoredBox = Assert.IsType<Box>(next.Grid.GetCell(5, 1));
        Assert.Equal(HeroClass.Ranged, restoredBox.BoxClass);
        // Looked up in the new world, since the prefab has to be the one registered there and not
        // the first run's.
        Assert.Same(HeroPrefabBuilder.Registered(nw, HeroClass.Ranged), restoredBox._properties.heroPrefab);

        var restoredGold = Assert.IsType<Resource>(next.Grid.GetCell(9, 3));
        Assert.Equal((ResourceType.Gold, 42f), (restoredGold._resourceType, restoredGold.Value));
        var restoredChest = Assert.IsType<Resource>(next.Grid.GetCell(9, 5));
        Assert.Equal(ResourceType.Chest, restoredChest._resourceType);
        Assert.Same(nw.Assets.Get<CardProperties>("cards/Shaft_Rare_Topaz"), Assert.Single(restoredChest._cardsProperties));
        Assert.Equal([4], restoredChest.count);

        var restoredShaft = next.Find<MineShaft>("Shaft")!;
        Assert.True(restoredShaft.Activated);
        Assert.Equal(3, restoredShaft._level);
        // No enemy component may remain on a shaft the player had already activated.
        Assert.Null(restoredShaft.Object.GetComponent<Enemy>());
        Assert.Equal(700f, next.Find<EntityHealth>("Castle")!.HealthPoints);
        Assert.Equal(2, next.Find<Enemy>("Castle")!.Level);
        Assert.True(next.Exists("Enemy_5_5") && next.Exists("Enemy_7_5"));
    }

    [Fact]
    public void A_save_before_the_board_is_rebuilt_keeps_the_stored_board()
    {
        using var install = NewKingdom();
        var run = FirstRun(install);
        // The scene itself has no hero, so one in the stored board can only come from this run's
        // snapshot.
        HeroFactory.SpawnLikeRestore(run.World, HeroClass.Tank, 2, 1, 1);
        run.Step();
        run.Pause();

        // Backgrounded on the very first frame of the next start, before the restore has run.
        var next = install.Start();
        // Pausing triggers a save while the board still shows the bare scene; writing that out
        // would lose the hero.
        next.Pause();
        var stored = install.StoredRecord(DataContainer.LEVEL_PROGRESS_SAVEKEY).GetProperty("gridSaves");
        Assert.Contains(stored.EnumerateArray(), g => g.GetProperty("entityInfo").GetProperty("entityType").GetInt32() == (int)EntityType.Hero);
        Assert.Contains(next.Log.Entries, e => e.Message == "The saved board is not rebuilt yet; its snapshot is kept");

        next.World.NotifyPause(false);
        next.StepSeconds(0.5f);
        // After resuming, the restore still runs and uses the snapshot that was kept.
        Assert.IsType<Hero>(next.Grid.GetCell(1, 1), exactMatch: false);
    }

    [Fact]
    public void The_level_record_is_stored_as_three_properties_in_order_with_assets_as_ids()
    {
        using var install = NewKingdom();
        var run = FirstRun(install);
        HeroFactory.SpawnLikeRestore(run.World, HeroClass.Tank, 2, 1, 1);
        run.Record.collectedGold = 12.5f;
        run.Step();
        run.Pause();

        var record = install.StoredRecord(DataContainer.LEVEL_PROGRESS_SAVEKEY);
        // Compares names and order together, so adding, renaming or moving a property of the
        // record fails here.
        Assert.Equal(["gridSaves", "mainInfo", "collectedGold"], record.EnumerateObject().Select(p => p.Name));
        var hero = record.GetProperty("gridSaves").EnumerateArray()
            .First(g => g.GetProperty("entityInfo").GetProperty("entityType").GetInt32() == (int)EntityType.Hero);
        // An asset is written as its id string, which lets a load find the shared instance again.
        Assert.Equal("heroes/Tank", hero.GetProperty("entityInfo").GetProperty("heroProperties").GetString());
        Assert.Equal(12.5f, record.GetProperty("collectedGold").GetSingle());
        Assert.Equal(JsonValueKind.Object, record.GetProperty("mainInfo").ValueKind);
        // The default of -1 tells a stored level 0 from a missing key.
        Assert.Equal(0, install.OpenStore().GetInt(DataContainer.CURRENT_LVL_SAVEKEY, -1));
    }

    [Fact]
    public void A_record_read_back_takes_any_order_skips_unknown_properties_and_keeps_absent_ones()
    {
        using var install = new SaveInstall();
        var world = new World(new WorldOptions { WallClock = install.Clock });
        var store = install.OpenStore(world);
        // Puts collectedGold first, adds an unknown property and leaves out mainInfo, to cover the
        // three cases in the test's name.
        store.SetRecord(DataContainer.LEVEL_PROGRESS_SAVEKEY, new Dictionary<string, object>
        {
            ["collectedGold"] = 7f,
            ["fromANewerGame"] = new List<int> { 1, 2 },
            ["gridSaves"] = new object[]
            {
                new Dictionary<string, object>
                {
                    // The same holds one level down: the fields are out of order, one is unknown,
                    // and the type is a plain number, where 2 reads back as Enemy.
                    ["entityInfo"] = new Dictionary<string, object> { ["currentHp"] = 9f, ["entityType"] = 2, ["unknown"] = "x" },
                    ["entityPosition"] = new Dictionary<string, int> { ["X"] = 3, ["Y"] = 5 },
                },
            },
        });
        var record = new LevelSaveProperties();
        // Set before the load, so the 55 can survive only if the absent mainInfo is left alone.
        record.mainInfo.Gold = 55f;
        var mainInfo = record.mainInfo;

        Assert.True(store.LoadInto(DataContainer.LEVEL_PROGRESS_SAVEKEY, record));
        record.RepairAfterLoad();

        Assert.Equal(7f, record.collectedGold);
        // The load fills the existing record, so references taken to mainInfo beforehand stay
        // valid.
        Assert.Same(mainInfo, record.mainInfo);
        Assert.Equal(55f, record.mainInfo.Gold);
        var entry = Assert.Single(record.gridSaves);
        Assert.Equal((new Vector2Int(3, 5), EntityType.Enemy, 9f), (entry.entityPosition, entry.entityInfo.entityType, entry.entityInfo.currentHp));
        // The stored entry has no cardProperties, yet the field must not be null after loading and
        // repair.
        Assert.NotNull(entry.entityInfo.cardProperties);
    }
}
