/*
 * Starts the game on saves whose values were pushed out of range and checks what comes back. A
 * case takes two plays over the same data folder: the first writes a sound save, SaveDocument.Edit
 * then spoils part of save.json, and the second play loads it. The edits work on the save's JSON,
 * while the checks read the state JSON the driver returns, which has its own field names. The
 * second test adds a third play to see that the mended value was written back.
 */
using System.Text.Json.Nodes;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// Values in a save with a good checksum are checked against the rules' ranges when the game starts:
/// each one out of range is mended to the nearest sound value, logged with its field, and the player
/// is told once.
/// </summary>
public sealed class SavedValueRepairTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-repair-");

    public void Dispose() => _session.Dispose();

    private string MainPath => Path.Combine(_session.DataDir, "save.json");

    private JsonObject Run(string line) => _session.Execute(line);

    /// <summary>A Tank of level 2 at (1, 1) and a Priest at (3, 1), saved; the Goblins of the first kingdom stand at (3, 5) and elsewhere.</summary>
    private void SaveTwoHeroes()
    {
        _session.NewDriver();
        Run("start");
        Run("debug clear-tutorial");
        Run("debug spawn-hero Tank 2 1 1");
        Run("debug spawn-hero Priest 1 3 1");
        // The quit leaves the save on disk, so it must come before a test edits the file.
        Run("quit");
    }

    private static JsonObject Info(JsonObject data) => SaveDocument.LevelRecord(data)["mainInfo"]!.AsObject();

    /// <summary>
    /// Finds the entry by its hero properties, not by its cell or type, so that an edit can change
    /// those. Entries without heroProperties compare as null and are passed over; Single throws if
    /// the Tank is missing or there twice.
    /// </summary>
    private static JsonObject Tank(JsonObject data) =>
        SaveDocument.LevelRecord(data)["gridSaves"]!.AsArray().Select(e => e!.AsObject())
            .Single(e => e["entityInfo"]!["heroProperties"]?.GetValue<string>() == "heroes/Tank");

    private static void Move(JsonObject entry, int x, int y) => entry["entityPosition"] = new JsonObject { ["X"] = x, ["Y"] = y };

    private static IEnumerable<JsonObject> Heroes(JsonObject state) =>
        state["board"]!.AsArray().Select(e => e!.AsObject()).Where(e => e["kind"]!.GetValue<string>() == "Hero");

    /// <summary>
    /// Throws unless the board has exactly one Tank, so a check made through it also fails when
    /// mending lost or doubled the hero.
    /// </summary>
    private static JsonObject TankOn(JsonObject state) => Heroes(state).Single(e => e["class"]!.GetValue<string>() == "Tank");

    /// <summary>
    /// Both coordinates must be odd: (1, 1) and (3, 5) pass, (0, 0) does not. A negative odd number
    /// leaves -1 in C#, so it fails too.
    /// </summary>
    private static bool Playable(JsonObject e) => e["x"]!.GetValue<int>() % 2 == 1 && e["y"]!.GetValue<int>() % 2 == 1;

    public sealed record Damage(string Name, Action<JsonObject> Edit, string Field, Action<JsonObject> Check)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A case holds its name, the edit, the text the log must contain and the check on the loaded
    /// state. Numbers below a range go to its lower end and those above to the SaveLimits bound;
    /// NaN has no nearest value, and for gold it becomes 0. A knightPrice of NaN goes back to 10
    /// and takes summonedKnights from 3 to 0 with it.
    /// </summary>
    public static TheoryData<Damage> Cases => new()
    {
        new("gold below zero", d => Info(d)["Gold"] = -5000, "mainInfo.Gold", s => Assert.Equal(0f, s["gold"]!.GetValue<float>())),
        new("gold not a number", d => Info(d)["Gold"] = "NaN", "mainInfo.Gold", s => Assert.Equal(0f, s["gold"]!.GetValue<float>())),
        new("gold infinite", d => Info(d)["Gold"] = "Infinity", "mainInfo.Gold", s => Assert.Equal(SaveLimits.MaxBalance, s["gold"]!.GetValue<float>())),
        new("gems below zero", d => Info(d)["Gems"] = -3, "mainInfo.Gems", s => Assert.Equal(0f, s["gems"]!.GetValue<float>())),
        new("a price that is no number", d => { Info(d)["knightPrice"] = "NaN"; Info(d)["summonedKnights"] = 3; }, "mainInfo.knightPrice",
            s => Assert.Equal((10f, 0), (s["knightPrice"]!.GetValue<float>(), s["summonedKnights"]!.GetValue<int>()))),
        new("purchases below zero", d => { Info(d)["knightPrice"] = 40; Info(d)["summonedKnights"] = -1; }, "mainInfo.summonedKnights",
            s => Assert.Equal(0, s["summonedKnights"]!.GetValue<int>())),
        new("forge level below one", d => Info(d)["forgeLevel"] = -2, "mainInfo.forgeLevel", s => Assert.Equal(1, s["forge"]!["level"]!.GetValue<int>())),
        new("forge level absurd", d => Info(d)["forgeLevel"] = 2_000_000_000, "mainInfo.forgeLevel",
            s => Assert.Equal(SaveLimits.MaxBuildingLevel, s["forge"]!["level"]!.GetValue<int>())),
        new("hero level below one", d => Tank(d)["entityInfo"]!["currentLevel"] = -3, ".currentLevel", s => Assert.Equal(1, TankOn(s)["level"]!.GetValue<int>())),
        new("hero level absurd", d => Tank(d)["entityInfo"]!["currentLevel"] = 5000, ".currentLevel", s =>
        {
            Assert.Equal(SaveLimits.MaxHeroLevel, TankOn(s)["level"]!.GetValue<int>());
            // Damage must stay finite even at the highest level, because a float that overflows
            // turns into infinity without an exception.
            Assert.True(float.IsFinite(TankOn(s)["damage"]!.GetValue<float>()));
        }),
        new("hero on a cell that is not playable", d => Move(Tank(d), 0, 0), ".entityPosition", s =>
        {
            Assert.Equal(2, Heroes(s).Count());
            Assert.True(Playable(TankOn(s)));
            // (1, 1) is the playable cell nearest to (0, 0), and it is free because the edit moved
            // the Tank off it.
            Assert.Equal((1, 1), (TankOn(s)["x"]!.GetValue<int>(), TankOn(s)["y"]!.GetValue<int>()));
        }),
        new("hero on an enemy's cell", d => Move(Tank(d), 3, 5), ".entityPosition", s =>
        {
            Assert.Contains(s["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Enemy" && (int)e["x"]! == 3 && (int)e["y"]! == 5);
            Assert.Equal((1, 1), (TankOn(s)["x"]!.GetValue<int>(), TankOn(s)["y"]!.GetValue<int>()));
        }),
        new("hero on another hero's cell", d => Move(Tank(d), 3, 1), ".entityPosition", s =>
        {
            // Two distinct cells are needed, so this fails both when the heroes share a cell and
            // when one was dropped. Which of them moves is left open.
            Assert.Equal(2, Heroes(s).Select(h => ((int)h["x"]!, (int)h["y"]!)).Distinct().Count());
        }),
        new("an occupant of an unknown kind", d => Tank(d)["entityInfo"]!["entityType"] = 99, ".entityType", s =>
        {
            // Type 99 has no nearest sound value, so the entry is dropped and only the Priest
            // remains.
            Assert.Equal("Priest", Assert.Single(Heroes(s))["class"]!.GetValue<string>());
        }),
        new("a card below its first level", d => d["cards_savekey"] = Cards(level: 0, count: -4), "cards_savekey[Forge_Common_Gold]", s =>
        {
            var card = s["cards"]!.AsArray().Single(c => c!["id"]!.GetValue<string>() == "Forge_Common_Gold")!;
            Assert.Equal((1, 0), (card["level"]!.GetValue<int>(), card["count"]!.GetValue<int>()));
        }),
    };

    private static JsonObject Cards(int level, int count) => new()
    {
        ["record"] = new JsonObject
        {
            ["CardSavesInfo"] = new JsonArray(new JsonObject
            {
                ["ID"] = "Forge_Common_Gold", ["Unlocked"] = true, ["Found"] = true, ["Level"] = level, ["Count"] = count, ["BonusMultiplier"] = 0,
            }),
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_out_of_range_is_mended_logged_with_its_field_and_told_once(Damage c)
    {
        SaveTwoHeroes();
        SaveDocument.Edit(MainPath, c.Edit);

        _session.NewDriver(out var error);
        Run("start");
        Run("wait 0.5");
        var state = Run("state");

        c.Check(state);
        // Compares the whole list, so a second message fails the test, even in the price case
        // where two fields change.
        Assert.Equal([DataContainer.CorrectedMessage], state["notices"]!.AsArray().Select(n => n!.GetValue<string>()));
        string log = error.ToString();
        Assert.Contains("Save: corrected ", log, StringComparison.Ordinal);
        Assert.Contains(c.Field, log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error] System.", log, StringComparison.Ordinal);
        Run("quit");
    }

    /// <summary>
    /// NaN plus 25 is still NaN, so unmended gold could never grow again; mended to 0 it reaches
    /// 25. The quit writes that value, and the next start must then load it with no notice and no
    /// correction in the log.
    /// </summary>
    [Fact]
    public void Mended_gold_takes_gains_again_and_the_next_start_finds_nothing_to_mend()
    {
        SaveTwoHeroes();
        SaveDocument.Edit(MainPath, d => Info(d)["Gold"] = "NaN");

        _session.NewDriver();
        Run("start");
        Run("debug gold 25");
        Assert.Equal(25f, Run("state")["gold"]!.GetValue<float>());
        Run("quit");

        _session.NewDriver(out var error);
        Run("start");
        var state = Run("state");
        Assert.Equal(25f, state["gold"]!.GetValue<float>());
        Assert.Null(state["notices"]);
        Assert.DoesNotContain("Save: corrected", error.ToString(), StringComparison.Ordinal);
        Run("quit");
    }
}
