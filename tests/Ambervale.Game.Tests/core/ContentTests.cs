/*
 * Checks that the shipped content loads, that its first level puts its entities on the right board
 * cells, and that damaged copies are refused with a message that starts with the file's path.
 * Tests that damage files never touch the shipped folder: CopyShipped clones it below a temporary
 * folder, and the test then overwrites or deletes one file there before calling GameContent.Load.
 * xUnit creates a new instance of the class for each test case, so each case has its own folder,
 * which Dispose removes afterwards.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Host;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Core;

public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The folder appears on disk when a test first writes below it,
    /// and the GUID keeps parallel runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ambervale-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so tests that never created the folder
        // pass through here quietly, and a file still held open does not turn a passed test into a
        // failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Shipped => GameContent.FindDirectory(null);

    [Fact]
    public void TheShippedContentLoadsWithTheBootSceneFirstAndTheClassicLevel()
    {
        var c = GameContent.Load(Shipped);
        Assert.Equal("Boot", c.Build.bootScene);
        var scenes = c.Build.LevelScenes(classic: false);
        Assert.True(scenes.Count >= 6);
        // Order matters as well as presence, because levels are chosen by their index in this
        // list.
        Assert.Equal(["Level_1", "Level_2", "Level_3", "Level_4", "Level_5"], scenes.Take(5));
        Assert.Contains(LevelManager.ClassicFirstScene, scenes);
        // The classic edition keeps the kingdom numbers: its first level takes build index 1.
        Assert.Equal(LevelManager.ClassicFirstScene, c.Build.LevelScenes(classic: true)[0]);
        Assert.Equal(3, c.Heroes.Count);
        foreach (var (cls, p) in c.Heroes)
        {
            // The entry's own class has to agree with the key it is stored under, since callers
            // look heroes up by class.
            Assert.Equal(cls, p.heroClass);
            Assert.True(p.Delay > 0);
            Assert.NotEmpty(p.configurations);
        }
        foreach (var level in c.Levels.Values)
        {
            Assert.NotEmpty(level.enemies);
            Assert.NotEmpty(level.shafts);
            Assert.NotNull(level.castle);
            Assert.All(level.shafts, s => Assert.True(s.cells.Length > 1));
        }
    }

    [Fact]
    public void TheShippedLevelSceneRegistersShaftsAndCastleOnAllTheirBoardCells()
    {
        // A data folder of its own gives the host no earlier progress to resume, so the boot has
        // to end in Level_1.
        var dataDir = Path.Combine(_dir, "data");
        using var host = GameHost.Create(new GameHostOptions { DataDir = dataDir, Seed = 1, WallClock = new ManualWallClock() });
        // LevelFlowTests pins the boot loader's request between 1.05 and 1.15 simulated seconds,
        // so 1.3 seconds gets past the boot scene and into the level.
        host.World.StepSeconds(1.3f);
        Assert.Equal("Level_1", host.World.Scenes.ActiveScene.Name);
        var level = host.Content.Levels["Level_1"];
        var grid = EntityGrid.Instance!;
        foreach (var s in level.shafts)
            foreach (var cell in s.cells)
                Assert.IsType<MineShaft>(grid.GetCell(cell));
        // Castle cells may lie above the top row of the grid. Those have no grid cell to look up,
        // so only cells with Y below the grid height are checked.
        foreach (var cell in level.castle!.cells)
            if (cell.Y < grid.GridSize.Y) Assert.IsType<Mine>(grid.GetCell(cell));
        foreach (var e in level.enemies) Assert.IsType<Enemy>(grid.GetCell(e.cell));
        foreach (var p in level.props) Assert.IsType<Prop>(grid.GetCell(p.cell));
        Assert.NotNull(host.World.MainCamera);
        Assert.Equal(10f, host.World.MainCamera!.FieldOfView);
    }

    private string CopyShipped()
    {
        // Recurses through the subfolders, such as levels. The target must be created before its
        // files are copied, and CreateDirectory also makes the missing parents, including the
        // temporary root.
        void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }
        var dir = Path.Combine(_dir, "content");
        Copy(Shipped, dir);
        return dir;
    }

    /// <summary>
    /// Each text replaces the whole file, unlike the single-fragment edits in StrictContentTests.
    /// The level rows show the board rules by number: (4, 5) is refused as a seam, (3, 5) is
    /// accepted for the enemy and refused for the prop that follows, and (11, 5) is off the board.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "build.json", """{ "bootScene": "Boot", "levels": [ { "exclude": true } ] }""", "levels[0].sceneName is missing" },
        { "build.json", """{ "bootScene": "Boot", "levels": [] }""", "at least one level" },
        { "build.json", "{ not json", "not valid JSON" },
        { "build.json", """{ "bootScene": "Boot", "levels": [ { "sceneName": "../../secrets" } ] }""", "cannot be a scene name" },
        { "heroes.json", """{ "Priest": { "Level": 1, "Delay": 1, "configurations": [] }, "Tank": { "Level": 1, "Delay": 0, "configurations": [] }, "Ranged": { "Level": 1, "Delay": 1, "configurations": [] } }""", "\"Tank\".Delay must be above 0" },
        { "heroes.json", """{ "Priest": { "Level": 1, "Delay": 1, "configurations": [] } }""", "\"Tank\" is missing" },
        { "levels/Level_2.json", """{ "enemies": [ { "cell": [4, 5], "properties": "Goblin" } ] }""", "cell (4, 5) is a seam" },
        { "levels/Level_2.json", """{ "enemies": [ { "cell": [3, 5], "properties": "Goblin" } ], "props": [ { "cell": [3, 5] } ] }""", "cell (3, 5) is already taken" },
        { "levels/Level_2.json", """{ "enemies": [ { "cell": [3, 5], "properties": "Dragon" } ] }""", "\"Dragon\"" },
        { "levels/Level_2.json", """{ "props": [ { "cell": [11, 5] } ] }""", "is not on the board" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadContentFileFailsWithItsPathAndWhatIsWrong(string file, string text, string expected)
    {
        var dir = CopyShipped();
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, text);
        var e = Assert.Throws<InvalidDataException>(() => GameContent.Load(dir));
        // The message has to open with the full path of the damaged file, so a fault reported
        // against another file fails even when its wording fits.
        Assert.StartsWith(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingLevelFileIsNamed()
    {
        var dir = CopyShipped();
        var path = Path.Combine(dir, "levels", "Level_3.json");
        // The copied build.json still lists Level_3, so the loader goes looking for a file that is
        // gone.
        File.Delete(path);
        var e = Assert.Throws<InvalidDataException>(() => GameContent.Load(dir));
        Assert.StartsWith(path, e.Message);
    }

    [Fact]
    public void HeroTemplatesHaveSixDistinctLevelModelsPerClass()
    {
        var c = GameContent.Load(Shipped);
        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        // Shared by all classes, but each key starts with the class name, so models are only
        // compared within one class.
        var seen = new HashSet<string>();
        foreach (HeroClass cls in Enum.GetValues<HeroClass>())
        {
            var hero = HeroPrefabBuilder.Create(c.Heroes[cls]).Instantiate(world, System.Numerics.Vector3.Zero);
            Assert.Equal(6, hero.mergeObjects.Length);
            for (int i = 0; i < 6; i++)
            {
                var parts = new List<ShapeRenderer>();
                // Inactive children are included because a model that is switched off would
                // otherwise be described by an empty part list and could be taken for a duplicate.
                hero.mergeObjects[i].GetComponentsInChildren(parts, includeInactive: true);
                // The key joins the shape, tint and object name of each part with the model's
                // scale, so two levels built from the same parts still count as distinct when
                // their scale differs.
                string look = cls + ":" + string.Join(";", parts.Select(p => p.Shape + "/" + p.Tint + "/" + p.Object.Name)) + ":" + hero.mergeObjects[i].Transform.LocalScale;
                // Add returns false when the key is already present, which is what reports a
                // duplicate; i + 1 turns the index into the level number.
                Assert.True(seen.Add(look), $"{cls} level {i + 1} looks like another model");
            }
        }
    }
}
