/*
 * Checks how SaveStore turns whole objects into JSON records and back, with asset references
 * written as registry ids instead of copies. The usual path is to Open a store on the test's
 * folder, call SetRecord and Save, then Open again so that the values must come from the file, and
 * compare what GetRecord, TryGetRecord or LoadInto gives. The stores of one test share the folder,
 * the log and, unless another is passed, one asset registry, which is why references can be
 * compared by identity. StoredJson reads the file itself, so it needs a Save first. xUnit builds a
 * new instance for each test case, so no data carries over.
 */
using System.Text;
using System.Text.Json;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

public sealed class SaveStoreRecordTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();
    private readonly AssetRegistry _assets = new();
    private readonly TestCard _gold;
    private readonly TestCard _topaz;
    private readonly TestHero _tank;
    private readonly TestTemplate _heroTemplate = new("prefabs/Hero_Tank");

    public SaveStoreRecordTests()
    {
        _log.AddSink(_lines);
        // The stored id is the path given to Register, not the card's ID: this card appears in the
        // JSON as "cards/Forge_Common_Gold". Register hands the instance back, so the field holds
        // the same object that the id later resolves to.
        _gold = _assets.Register("cards/Forge_Common_Gold", new TestCard { ID = "Forge_Common_Gold" });
        _topaz = _assets.Register("cards/Shaft_Rare_Topaz", new TestCard { ID = "Shaft_Rare_Topaz" });
        _tank = _assets.Register("heroes/Tank", new TestHero { damage = 210f });
        _assets.RegisterPrefab(_heroTemplate);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A second call reads the folder afresh and so acts as the next start of the game. Passing
    /// another registry changes which instances the stored ids resolve to.
    /// </summary>
    private SaveStore Open(AssetRegistry? assets = null) => new(TestProduct.Ambervale, _folder.Path, "save.json", _log, assets ?? _assets);

    /// <summary>The JSON the store holds for <paramref name="key"/>, as written in the file.</summary>
    private string StoredJson(string key)
    {
        // A record sits under "data", then its key, then "record". GetProperty throws when one of
        // them is missing, so a key that was not saved fails the test here. GetRawText returns the
        // text exactly as written, which lets callers compare property order and spacing.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder.Path, "save.json")));
        return doc.RootElement.GetProperty("data").GetProperty(key).GetProperty("record").GetRawText();
    }

    /// <summary>
    /// Fills the stored fields together with three that are not stored: BoxPrefab,
    /// classNotificationInfo and heroPrefabs. The grid entries differ in shape: a direct asset
    /// reference, a nested object holding one, and a list and an array of references.
    /// </summary>
    private TestLevelRecord MakeLevelRecord()
    {
        var record = new TestLevelRecord
        {
            BoxPrefab = _heroTemplate,
            classNotificationInfo = true,
            collectedGold = 1250.5f,
            mainInfo =
            {
                timeWhenGameWasClosed = new DateTime(2026, 3, 1, 23, 50, 0, DateTimeKind.Local),
                idledTime = TimeSpan.FromMinutes(20),
                knightPrice = 4000f,
                forgeLevel = 7,
                Gold = float.PositiveInfinity,
            },
        };
        record.heroPrefabs.Add(_tank);
        record.gridSaves.Add(new TestEntityInfo
        {
            entityType = TestKind.Hero,
            currentLevel = 3,
            heroProperties = _tank,
        });
        record.gridSaves.Add(new TestEntityInfo
        {
            entityType = TestKind.Box,
            boxProperties = new TestBoxInfo { template = _heroTemplate, level = 2 },
        });
        // The repeated _gold and the null array slot check that a round trip keeps duplicates,
        // order and empty places, so the three cards still line up with the counts 5, 1 and 2.
        record.gridSaves.Add(new TestEntityInfo
        {
            entityType = TestKind.Castle,
            cardProperties = { _gold, _topaz, _gold },
            count = { 5, 1, 2 },
            cardArray = [_topaz, null!],
            currentHp = 12.5f,
            timeToKill = TimeSpan.FromSeconds(30.25),
            wasAttacked = true,
        });
        return record;
    }

    [Fact]
    public void AssetReferencesInsideARecordComeBackAsTheSameRegisteredInstances()
    {
        var store = Open();
        var box = new TestEntityInfo
        {
            entityType = TestKind.Shaft,
            heroProperties = _tank,
            cardProperties = { _gold, _topaz },
            cardArray = [_topaz],
            boxProperties = new TestBoxInfo { template = _heroTemplate, level = 4 },
        };
        store.SetRecord("entity", box);
        store.Save();

        // The new store has only the file to read but shares _assets, so each id resolves to the
        // registered object itself and Assert.Same can hold.
        var back = Open().GetRecord<TestEntityInfo>("entity")!;
        Assert.Same(_tank, back.heroProperties);
        Assert.Same(_gold, back.cardProperties[0]);
        Assert.Same(_topaz, back.cardProperties[1]);
        Assert.Same(_topaz, Assert.Single(back.cardArray));
        Assert.Same(_heroTemplate, back.boxProperties!.template);
        Assert.Equal(TestKind.Shaft, back.entityType);

        // Stored as ids, not copies of the assets.
        string json = StoredJson("entity");
        Assert.Contains("\"heroProperties\":\"heroes/Tank\"", json);
        Assert.Contains("\"cardProperties\":[\"cards/Forge_Common_Gold\",\"cards/Shaft_Rare_Topaz\"]", json);
        Assert.Contains("\"template\":\"prefabs/Hero_Tank\"", json);
        // damage is set on _tank, so finding its name here would mean that the hero had been
        // copied into the record.
        Assert.DoesNotContain("damage", json);
    }

    [Fact]
    public void AnUnknownAssetIdReadsAsNoneAndIsLogged()
    {
        var store = Open();
        store.SetRecord("entity", new TestEntityInfo { heroProperties = _tank, cardProperties = { _gold, _topaz } });
        store.Save();

        // Ids are resolved by the registry of the store that reads. This one knows the gold card,
        // as a different instance under the same id, but neither the hero nor the topaz card.
        var otherAssets = new AssetRegistry();
        var gold = otherAssets.Register("cards/Forge_Common_Gold", new TestCard());
        var back = Open(otherAssets).GetRecord<TestEntityInfo>("entity")!;
        Assert.Null(back.heroProperties);
        Assert.Same(gold, back.cardProperties[0]);
        // The unresolved card leaves a null in its place instead of shortening the list, so the
        // positions of other entries do not shift.
        Assert.Null(back.cardProperties[1]);
        Assert.True(_lines.Contains("'heroes/Tank' is not a registered TestHero"));
        Assert.True(_lines.Contains("'cards/Shaft_Rare_Topaz' is not a registered TestCard"));
    }

    [Fact]
    public void AnAssetThatIsNotRegisteredIsStoredAsNone()
    {
        var store = Open();
        store.SetRecord("entity", new TestEntityInfo { heroProperties = new TestHero() });
        // SetRecord itself logs this, before anything is saved or read back, because the reference
        // is turned into an id at that moment.
        Assert.True(_lines.Contains("not registered as an asset was stored as none"));
        Assert.Null(store.GetRecord<TestEntityInfo>("entity")!.heroProperties);
    }

    [Fact]
    public void TheLevelRecordIsStoredAsItsThreeStoredFieldsInDeclarationOrder()
    {
        var store = Open();
        store.SetRecord("level_progress", MakeLevelRecord());
        store.Save();

        using var doc = JsonDocument.Parse(StoredJson("level_progress"));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // EnumerateObject yields properties in document order, so this compares the order as well
        // as the names. It also proves that the prefab fields and classNotificationInfo, although
        // set, are left out.
        Assert.Equal(["gridSaves", "mainInfo", "collectedGold"], names);
        var mainInfo = doc.RootElement.GetProperty("mainInfo").EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["timeWhenGameWasClosed", "idledTime", "knightPrice", "forgeLevel", "Gold"], mainInfo);
        // Entry 0 is the hero, for which MakeLevelRecord sets three fields. All ten names are
        // still expected, so fields left at their defaults are written too.
        var entity = doc.RootElement.GetProperty("gridSaves")[0].EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["entityType", "cardProperties", "count", "cardArray", "currentLevel", "currentHp", "timeToKill",
            "heroProperties", "boxProperties", "wasAttacked"], entity);
    }

    [Fact]
    public void LoadIntoFillsTheStoredFieldsOfTheSameAssetAndKeepsTheRest()
    {
        var store = Open();
        store.SetRecord("level_progress", MakeLevelRecord());
        store.Save();

        // The target starts with the three unstored fields filled and the stored ones at their
        // defaults. Loading must replace the second group without touching the first or the Id
        // that Register gave.
        var live = _assets.Register("persistence/LevelSave", new TestLevelRecord { BoxPrefab = _heroTemplate });
        live.heroPrefabs.Add(_tank);
        live.classNotificationInfo = true;
        Assert.True(Open().LoadInto("level_progress", live));

        Assert.Equal("persistence/LevelSave", live.Id);
        Assert.Same(_heroTemplate, live.BoxPrefab);
        Assert.Same(_tank, Assert.Single(live.heroPrefabs));
        Assert.True(live.classNotificationInfo);
        Assert.Equal(1250.5f, live.collectedGold);
        Assert.Equal(7, live.mainInfo.forgeLevel);
        Assert.Equal(float.PositiveInfinity, live.mainInfo.Gold);
        Assert.Equal(TimeSpan.FromMinutes(20), live.mainInfo.idledTime);
        // DateTime equality compares ticks and ignores Kind, so this checks the clock time 23:50
        // but not that the value came back as local time.
        Assert.Equal(new DateTime(2026, 3, 1, 23, 50, 0), live.mainInfo.timeWhenGameWasClosed);
        Assert.Equal(3, live.gridSaves.Count);
        Assert.Same(_tank, live.gridSaves[0].heroProperties);
        Assert.Same(_heroTemplate, live.gridSaves[1].boxProperties!.template);
        var castle = live.gridSaves[2];
        Assert.Equal([_gold, _topaz, _gold], castle.cardProperties);
        Assert.Equal([5, 1, 2], castle.count);
        Assert.Equal(new TestCard?[] { _topaz, null }, castle.cardArray);
        Assert.Equal(TimeSpan.FromSeconds(30.25), castle.timeToKill);
        Assert.True(castle.wasAttacked);
    }

    [Fact]
    public void LoadIntoSkipsUnknownPropertiesAndLeavesAbsentOnesAsTheyAre()
    {
        // An older or newer game's record: "mainInfo" missing, an extra property, properties in another order.
        var store = Open();
        // A dictionary writes the same kind of JSON object as a typed record, which allows
        // property sets that TestLevelRecord could not produce itself.
        store.SetRecord("level_progress", new Dictionary<string, object>
        {
            ["collectedGold"] = 99f,
            ["somethingElse"] = new List<int> { 1, 2, 3 },
            ["gridSaves"] = Array.Empty<object>(),
        });
        var live = new TestLevelRecord { collectedGold = 1f };
        live.gridSaves.Add(new TestEntityInfo());
        live.mainInfo.forgeLevel = 9;

        Assert.True(store.LoadInto("level_progress", live));
        Assert.Equal(99f, live.collectedGold);
        // An empty list that is present clears the one entry added above, while the missing
        // mainInfo leaves forgeLevel at 9. Present but empty and absent are therefore different
        // cases.
        Assert.Empty(live.gridSaves);
        Assert.Equal(9, live.mainInfo.forgeLevel);
    }

    [Fact]
    public void LoadIntoARecordOfTheWrongShapeReturnsFalseAndChangesNothing()
    {
        var store = Open();
        // collectedGold is valid and comes before the broken mainInfo. If fields were assigned as
        // they were read, live would already hold 5 when the error appeared; staying at 1 shows
        // that a failed load applies nothing.
        store.SetRecord("level_progress", new Dictionary<string, object> { ["collectedGold"] = 5f, ["mainInfo"] = "not a record" });
        var live = new TestLevelRecord { collectedGold = 1f };

        Assert.False(store.LoadInto("level_progress", live));
        Assert.Equal(1f, live.collectedGold);
        Assert.True(_lines.Contains("could not be loaded into TestLevelRecord"));
        // An absent key gives the same false as an unreadable record, so the return value alone
        // does not tell the two apart; the log line does for the unreadable one.
        Assert.False(store.LoadInto("absent", live));
        Assert.Null(store.GetRecord<TestLevelRecord>("level_progress"));
    }

    [Fact]
    public void AWholeDataAssetIsStoredWithItsOwnFieldsAndItsNestedAssetsAsIds()
    {
        // The holder is not registered when it is stored. As the root of the record it is written
        // field by field, while the cards inside it become ids.
        var holder = new TestCardHolder { favourite = _topaz, CollectedCards = { _gold, _topaz } };
        var store = Open();
        store.SetRecord("holder", holder);
        store.Save();
        Assert.Equal("{\"CollectedCards\":[\"cards/Forge_Common_Gold\",\"cards/Shaft_Rare_Topaz\"],\"favourite\":\"cards/Shaft_Rare_Topaz\"}",
            StoredJson("holder"));

        // Registered only now, so its Id comes from this call. The JSON above carries no id for
        // the holder, and loading must not clear the one it has.
        var live = _assets.Register("cards/Holder", new TestCardHolder());
        Assert.True(Open().LoadInto("holder", live));
        Assert.Equal([_gold, _topaz], live.CollectedCards);
        Assert.Same(_topaz, live.favourite);
        Assert.Equal("cards/Holder", live.Id);
    }

    [Fact]
    public void NonFiniteFloatsInsideRecordsNeverFailASave()
    {
        var store = Open();
        // JSON numbers cannot express infinity or NaN, so these values need another form in the
        // file. float.MaxValue * 2f overflows to positive infinity, which is what the list check
        // below expects for its first element.
        store.SetRecord("floats", new TestFloats
        {
            a = float.PositiveInfinity, b = float.NegativeInfinity, c = float.NaN, d = double.PositiveInfinity,
            list = { float.MaxValue * 2f, 1.5f },
        });
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);

        var back = Open().GetRecord<TestFloats>("floats")!;
        Assert.Equal(float.PositiveInfinity, back.a);
        Assert.Equal(float.NegativeInfinity, back.b);
        Assert.True(float.IsNaN(back.c));
        Assert.Equal(double.PositiveInfinity, back.d);
        Assert.Equal([float.PositiveInfinity, 1.5f], back.list);
    }

    [Fact]
    public void ARecordIsASnapshotTakenWhenItIsSet()
    {
        var store = Open();
        var card = new TestCardSave { ID = "Forge_Common_Gold", Level = 2, Unlocked = true };
        store.SetRecord("card", card);
        // This change comes after SetRecord, so the store must still give 2. Code that edits an
        // object has to call SetRecord again before the edit can be saved.
        card.Level = 3;
        var back = store.GetRecord<TestCardSave>("card")!;
        Assert.Equal(2, back.Level);
        Assert.NotSame(card, back);
    }

    [Fact]
    public void ACardRecordListRoundTripsWithTheSixPropertiesInOrder()
    {
        var saves = new List<TestCardSave>
        {
            new() { ID = "Forge_Common_GoldX", Unlocked = true, Found = true, Level = 4, Count = 12, BonusMultiplier = 3 },
            new() { ID = "Forge_Common_Gold" },
        };
        var store = Open();
        store.SetRecord("cards_savekey", saves);
        store.Save();
        // StartsWith pins the exact text of the first entry, with its six properties in order. The
        // second entry sets just its ID, and the check after reloading covers it by that ID.
        Assert.StartsWith("[{\"ID\":\"Forge_Common_GoldX\",\"Unlocked\":true,\"Found\":true,\"Level\":4,\"Count\":12,\"BonusMultiplier\":3}",
            StoredJson("cards_savekey"));
        Assert.True(Open().TryGetRecord<List<TestCardSave>>("cards_savekey", out var back));
        Assert.Equal(["Forge_Common_GoldX", "Forge_Common_Gold"], back.Select(c => c.ID));
        Assert.Equal(12, back[0].Count);
    }

    [Fact]
    public void ATypicalSaveIsSmallAndReadable()
    {
        var store = Open();
        for (int i = 0; i < 30; i++) store.SetInt("key" + i, i);
        var cards = Enumerable.Range(0, 25).Select(i => new TestCardSave { ID = "Card_" + i, Level = i }).ToList();
        store.SetRecord("cards_savekey", cards);
        store.SetString("label", "<color=green>Gold</color>");
        store.Save();
        string text = Encoding.UTF8.GetString(File.ReadAllBytes(store.FilePath));
        Assert.StartsWith("{\"store\":\"Ambervale.SaveStore\",\"format\":1,\"sha256\":\"", text);
        Assert.Contains("\"label\":{\"string\":\"<color=green>Gold</color>\"}", text);
        // The bound covers 30 integers, 25 cards, one string and the header together. The second
        // argument puts the actual length into the failure message.
        Assert.True(text.Length < 4096, text.Length.ToString());
    }

    [Fact]
    public void EngineValueTypesAndPositionalRecordsRoundTrip()
    {
        var store = Open();
        // matrix has 2 rows and 3 columns, so swapped dimensions would show, and the 0 by 0 array
        // checks that empty differs from null. System.Text.Json does not support multidimensional
        // arrays by itself, so these depend on the store's own handling.
        store.SetRecord("grid", new List<TestGridInfo>
        {
            new() { entityPosition = new Vector2Int(3, 5), worldPosition = new System.Numerics.Vector3(1.5f, 0, -2), positional = new TestPositional("Tank", 4),
                matrix = new[,] { { 1, 2, 3 }, { 4, 5, 6 } }, empty = new bool[0, 0] },
        });
        store.Save();
        var back = Assert.Single(Open().GetRecord<List<TestGridInfo>>("grid")!);
        Assert.Equal(new Vector2Int(3, 5), back.entityPosition);
        Assert.Equal(new System.Numerics.Vector3(1.5f, 0, -2), back.worldPosition);
        Assert.Equal(new TestPositional("Tank", 4), back.positional);
        Assert.Equal(new[,] { { 1, 2, 3 }, { 4, 5, 6 } }, back.matrix);
        Assert.Equal(new bool[0, 0], back.empty);
    }
}
