/*
 * Checks the plain values in SaveStore and the files around them: typed setters and getters,
 * defaults, deletion, skipped saves, the backup and the temporary file. Setters change the store
 * in memory and Save writes it, so a test calls Open again to see what the next start would read
 * from the same folder. LoadedFrom then tells whether the main file, the backup or neither
 * supplied the data. The last two tests cover the default data folder and the folder sync, both on
 * Linux.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

public sealed class SaveStoreValueTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();

    public SaveStoreValueTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private SaveStore Open() => new(TestProduct.Ambervale, _folder.Path, "save.json", _log);

    /// <summary>
    /// The first item names the setter and getter to use. The rows take in the ends of the ranges,
    /// negative zero, the non-finite floats, the empty string, and text with quotes, control
    /// characters and an emoji outside the 16-bit range.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int", 0 }, { "int", int.MinValue }, { "int", int.MaxValue }, { "int", -17 },
        { "float", 0f }, { "float", -0f }, { "float", 1.1f }, { "float", float.MaxValue }, { "float", float.Epsilon },
        { "float", float.PositiveInfinity }, { "float", float.NegativeInfinity }, { "float", float.NaN },
        { "bool", true }, { "bool", false },
        { "string", "" }, { "string", "Kingdom 3" }, { "string", "<color=green>\"quoted\"\n\ttab</color> ünïcødé 🐉 \\ /" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryTypeComesBackAfterASaveAndAFreshStart(string type, object value)
    {
        var store = Open();
        switch (type)
        {
            case "int": store.SetInt("k", (int)value); break;
            case "float": store.SetFloat("k", (float)value); break;
            case "bool": store.SetBool("k", (bool)value); break;
            default: store.SetString("k", (string)value); break;
        }
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);

        var again = Open();
        Assert.Equal(StoreLoadSource.Main, again.LoadedFrom);
        Assert.Null(again.UserMessage);
        // Each default differs from the stored values, and the bool default is the opposite of the
        // expected one, so a lost key cannot pass as a correct result.
        object back = type switch
        {
            "int" => again.GetInt("k", 12345),
            "float" => again.GetFloat("k", 12345f),
            "bool" => again.GetBool("k", !(bool)value),
            _ => again.GetString("k", "default"),
        };
        // Bits are compared because ordinary float comparison treats -0f and 0f as equal and NaN
        // as unequal to itself. A lost minus sign would go unnoticed without this.
        if (type == "float")
            Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits((float)back));
        else
            Assert.Equal(value, back);
    }

    [Fact]
    public void SettersChangeMemoryOnlyUntilSave()
    {
        var store = Open();
        store.SetInt("current_level", 3);
        Assert.Equal(3, store.GetInt("current_level"));
        // A second store sees the file alone. Nothing has been written yet, so the key is missing
        // there although the first store already returns 3.
        Assert.False(Open().HasKey("current_level"));

        store.Save();
        Assert.Equal(3, Open().GetInt("current_level"));
    }

    [Fact]
    public void MissingKeysGiveTheDefault()
    {
        var store = Open();
        Assert.Equal(StoreLoadSource.Fresh, store.LoadedFrom);
        Assert.Null(store.UserMessage);
        // These defaults differ from the zero values of their types, so the checks pass only if
        // the argument itself is returned.
        Assert.Equal(7, store.GetInt("current_level", 7));
        Assert.Equal(2.5f, store.GetFloat("offer", 2.5f));
        Assert.True(store.GetBool("Tutorial2", true));
        Assert.Equal("x", store.GetString("name", "x"));
        Assert.Null(store.GetRecord<TestCardSave>("cards_savekey"));
        Assert.False(store.TryGetRecord<TestCardSave>("cards_savekey", out _));
    }

    [Fact]
    public void AValueOfAnotherTypeGivesTheDefaultAndIsLogged()
    {
        var store = Open();
        store.SetString("current_level", "three");
        store.SetInt("flag", 1);
        store.SetRecord("rec", new TestCardSave());

        Assert.Equal(5, store.GetInt("current_level", 5));
        Assert.True(_lines.Contains("'current_level' holds a string, not an int"));
        // The stored 1 is not converted to true: a value is read as the type it was set with, and
        // a mismatch falls back to the default, here false.
        Assert.False(store.GetBool("flag"));
        Assert.Equal(0f, store.GetFloat("rec"));
        Assert.Null(store.GetRecord<TestCardSave>("flag"));
        Assert.False(store.LoadInto("current_level", new TestCard()));
    }

    [Fact]
    public void DeletingKeysIsSavedAndAValueMayChangeType()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();

        store.DeleteKey("a");
        store.SetString("b", "two");
        store.Save();
        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal("two", again.GetString("b"));
        Assert.True(again.HasKey("c"));

        again.DeleteAll();
        again.Save();
        // Removing all the keys counts as a change, so the empty state is written and the old
        // values do not return at the next start.
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void SavingWithoutChangesDoesNotRewriteTheFile()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        var written = File.GetLastWriteTimeUtc(store.FilePath);
        // Moving the timestamp back a day makes a rewrite visible even when two saves fall within
        // the clock resolution of the file system.
        File.SetLastWriteTimeUtc(store.FilePath, written.AddDays(-1));

        Assert.Equal(StoreWriteStatus.Unchanged, store.Save().Status);
        // A store that has just loaded the file also counts as unchanged, so opening and saving
        // leaves the file alone.
        Assert.Equal(StoreWriteStatus.Unchanged, Open().Save().Status);
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(store.FilePath));
    }

    [Fact]
    public void TheFirstSaveHasNoBackupAndTheSecondKeepsTheFirstAsBackup()
    {
        var store = Open();
        store.SetInt("n", 1);
        store.Save();
        Assert.Equal(["save.json"], _folder.AllFileNames());

        store.SetInt("n", 2);
        store.Save();
        Assert.Equal(["save.json", "save.json.bak"], _folder.AllFileNames());
        // With the main file gone, the store falls back to the backup, which is one save behind: n
        // is 1, not 2.
        File.Delete(store.FilePath);
        var fromBackup = Open();
        Assert.Equal(StoreLoadSource.Backup, fromBackup.LoadedFrom);
        Assert.Equal(1, fromBackup.GetInt("n"));
    }

    [Fact]
    public void AnUnfinishedTemporaryFileFromACrashIsIgnoredAndRemoved()
    {
        var store = Open();
        store.SetInt("n", 1);
        store.Save();
        // The text stops in the middle of the header, as a write cut short would leave it.
        File.WriteAllText(store.FilePath + ".tmp", "{\"store\":\"Ambervale.SaveStore\",\"format\":1,\"sha");

        var again = Open();
        Assert.Equal(StoreLoadSource.Main, again.LoadedFrom);
        Assert.Equal(1, again.GetInt("n"));
        // No Save was called on the second store, so opening it is what removed the temporary
        // file.
        Assert.Equal(["save.json"], _folder.AllFileNames());
    }

    [Fact]
    public void DefaultDataFolderFollowsXdgDataHomeOnLinux()
    {
        // On other systems the test returns here and is reported as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/ambervale", SaveStore.DefaultDataFolder(TestProduct.Ambervale));
            // Setting null removes the variable, which selects the fallback under the home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "ambervale"), SaveStore.DefaultDataFolder(TestProduct.Ambervale));
        }
        finally
        {
            // The variable belongs to the whole process, so other tests would see the changed
            // value if it were not put back. A null from before removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void TheFolderIsSyncedAfterTheSwapOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(DirectorySync.TrySync(_folder.Path));
        // A folder that does not exist gives false instead of an exception.
        Assert.False(DirectorySync.TrySync(_folder.File("missing")));
    }
}
