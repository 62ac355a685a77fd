/*
 * Spoils the files of a save store on disk, opens the store again and checks what it loads, what
 * it tells the player and which bytes remain. Most tests start from SaveTwice, overwrite the main
 * file, the backup or both, and then call Open, whose constructor call does the loading and the
 * setting aside. The named entries in Damages supply the spoiled bytes for the tests of one and of
 * two damaged copies. The remaining tests cover a missing backup, a file of a newer format and the
 * limit on kept copies.
 */
using System.Text;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests.Stores;

public sealed class SaveStoreDamageTests : IDisposable
{
    private const string FileName = "save.json";
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();
    /// <summary>
    /// A clock that moves only when told to makes the names of kept copies predictable: this moment
    /// gives the suffix ".bad-20260504T103015Z".
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2026, 5, 4, 10, 30, 15, DateTimeKind.Utc));

    public SaveStoreDamageTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call reads the disk afresh, so opening a second store shows what was really written and
    /// not what the first still holds in memory.
    /// </summary>
    private SaveStore Open() => new(TestProduct.Ambervale, _folder.Path, FileName, _log, null, _clock);
    private string MainPath => _folder.File(FileName);
    private string BackupPath => _folder.File(FileName + ".bak");

    /// <summary>
    /// Encodes with the right kind, format and checksum, so only the data inside can make the store
    /// reject the file.
    /// </summary>
    private static byte[] Document(string data) =>
        CrashSafeDocumentFile.Encode(SaveStore.DocumentKind, CrashSafeDocumentFile.CurrentFormat, Encoding.UTF8.GetBytes(data));

    /// <summary>
    /// The check that the text is present matters: without it, a change in the file's layout would
    /// turn the replacement into a no-op and leave a good file posing as a damaged one.
    /// </summary>
    private static byte[] Replace(byte[] file, string from, string to)
    {
        string text = Encoding.UTF8.GetString(file);
        Assert.Contains(from, text);
        return Encoding.UTF8.GetBytes(text.Replace(from, to));
    }

    /// <summary>Ways a save file gets damaged, each applied to a good save holding n = 2.</summary>
    public static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["empty"] = _ => [],
        ["cut in half"] = f => f[..(f.Length / 2)],
        ["last byte cut"] = f => f[..^1],
        ["random bytes"] = _ =>
        {
            var bytes = new byte[2048];
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(17).NextBytes(bytes);
            return bytes;
        },
        ["one flipped bit in the middle"] = f =>
        {
            var copy = (byte[])f.Clone();
            // The XOR turns over a single bit in a copy of the input: a byte "1" (0x31), for
            // instance, would become "5" (0x35), still plausible text.
            copy[copy.Length / 2] ^= 0x04;
            return copy;
        },
        ["an edited value with a stale checksum"] = f => Replace(f, "\"n\":{\"int\":2}", "\"n\":{\"int\":9}"),
        ["a wrong type with a valid checksum"] = _ => Document("{\"n\":{\"int\":\"two\"},\"name\":{\"string\":\"x\"}}"),
        ["an int too large with a valid checksum"] = _ => Document("{\"n\":{\"int\":4294967296}}"),
        ["a value of unknown shape with a valid checksum"] = _ => Document("{\"n\":{\"int\":2},\"r\":{\"recrod\":{}}}"),
        ["a bare value with a valid checksum"] = _ => Document("{\"n\":2}"),
        ["a record that is not JSON data"] = _ => Document("{\"r\":{\"record\":\"text\"}}"),
        ["a PNG file"] = _ => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, 0x49, 0x48, 0x44, 0x52],
        ["another program's JSON"] = _ => "{\"foo\":1}"u8.ToArray(),
        ["a preference file"] = _ => CrashSafeDocumentFile.Encode(PreferenceStore.DocumentKind, 1, "{\"n\":{\"int\":2}}"u8),
        ["no data"] = _ => "{\"store\":\"Ambervale.SaveStore\",\"format\":1}"u8.ToArray(),
        ["format zero"] = f => Replace(f, "\"format\":1", "\"format\":0"),
        ["trailing garbage"] = f => [.. f, .. "{}"u8.ToArray()],
    };

    /// <summary>
    /// Passes names instead of the functions, so each case is listed under a readable name and
    /// looked up again in the test.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    /// <summary>A store whose main file holds n = 2 and whose backup holds n = 1.</summary>
    private void SaveTwice()
    {
        var store = Open();
        store.SetInt("n", 1);
        store.SetString("name", "first");
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        // The second save pushes the first document, with n = 1, into the backup.
        store.SetInt("n", 2);
        store.SetString("name", "second");
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
    }

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void ADamagedMainFileFallsBackToTheBackupAndIsKeptByteForByte(string damage)
    {
        SaveTwice();
        var damaged = Damages[damage](File.ReadAllBytes(MainPath));
        File.WriteAllBytes(MainPath, damaged);
        var backupBytes = File.ReadAllBytes(BackupPath);

        var store = Open();
        Assert.Equal(StoreLoadSource.Backup, store.LoadedFrom);
        Assert.Equal(1, store.GetInt("n"));
        Assert.Equal("first", store.GetString("name"));
        // Taking the message also clears it, which the next line confirms.
        Assert.Equal(SaveStore.RestoredMessage, store.TakeUserMessage());
        Assert.Null(store.UserMessage);

        var kept = Assert.Single(_folder.BadCopies(FileName));
        Assert.Equal(MainPath + ".bad-20260504T103015Z", kept);
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        // Setting the damaged file aside leaves the main name free. The next save therefore has no
        // old main file to turn into a backup, and the good backup is still unchanged at the end
        // of the test.
        Assert.False(File.Exists(MainPath));
        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath));
        Assert.True(_lines.Contains("it was kept as " + kept));

        // Play goes on: the next save and load work, and the damaged copy stays.
        store.SetInt("n", 3);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        var again = Open();
        Assert.Equal(StoreLoadSource.Main, again.LoadedFrom);
        Assert.Equal(3, again.GetInt("n"));
        Assert.Null(again.UserMessage);
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath));
    }

    /// <summary>
    /// The strings must be keys of Damages; a misspelt one fails at the lookup.
    /// </summary>
    [Theory]
    [InlineData("cut in half", "random bytes")]
    [InlineData("a PNG file", "empty")]
    [InlineData("an edited value with a stale checksum", "a wrong type with a valid checksum")]
    public void BothCopiesDamagedStartsAFreshStoreAndKeepsBothFiles(string mainDamage, string backupDamage)
    {
        SaveTwice();
        var main = Damages[mainDamage](File.ReadAllBytes(MainPath));
        var backup = Damages[backupDamage](File.ReadAllBytes(BackupPath));
        File.WriteAllBytes(MainPath, main);
        File.WriteAllBytes(BackupPath, backup);

        var store = Open();
        Assert.Equal(StoreLoadSource.Fresh, store.LoadedFrom);
        Assert.Empty(store.Keys);
        Assert.Equal(SaveStore.FreshMessage, store.TakeUserMessage());
        // Both copies get the same time stamp but do not collide, because each keeps its own base
        // name in front of it.
        Assert.Equal(main, File.ReadAllBytes(MainPath + ".bad-20260504T103015Z"));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath + ".bad-20260504T103015Z"));
        Assert.Equal(2, _folder.BadCopies(FileName).Length);

        store.SetInt("n", 10);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal(10, Open().GetInt("n"));
        Assert.Equal(2, _folder.BadCopies(FileName).Length);
    }

    [Fact]
    public void OnlyAMainFileAndItIsDamagedStartsAFreshStore()
    {
        // A single save creates no backup, so there is nothing to fall back to once the main file
        // is spoiled.
        var store = Open();
        store.SetInt("n", 1);
        store.Save();
        File.WriteAllText(MainPath, "{\"foo\":1}");

        var again = Open();
        Assert.Equal(StoreLoadSource.Fresh, again.LoadedFrom);
        Assert.Equal(SaveStore.FreshMessage, again.UserMessage);
        Assert.Single(_folder.BadCopies(FileName));
    }

    [Fact]
    public void AFileFromANewerVersionIsLeftUntouchedAndNeverOverwritten()
    {
        SaveTwice();
        // The data has a shape that would count as damage in the current format. The higher format
        // number must win, so the file is reported as newer and not set aside.
        var newer = CrashSafeDocumentFile.Encode(SaveStore.DocumentKind, CrashSafeDocumentFile.CurrentFormat + 1,
            "{\"n\":{\"int128\":\"2\"}}"u8);
        File.WriteAllBytes(MainPath, newer);
        var backup = File.ReadAllBytes(BackupPath);

        var store = Open();
        Assert.Equal(StoreLoadSource.Fresh, store.LoadedFrom);
        Assert.True(store.WritesRefused);
        Assert.Equal(SaveStore.NewerVersionMessage(TestProduct.Ambervale), store.TakeUserMessage());

        store.SetInt("n", 5);
        var result = store.Save();
        Assert.Equal(StoreWriteStatus.Refused, result.Status);
        Assert.False(result.Succeeded);
        // Asking again must not get through either: the refusal lasts as long as the store.
        Assert.Equal(StoreWriteStatus.Refused, store.Save().Status);
        Assert.Equal(newer, File.ReadAllBytes(MainPath));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.Empty(_folder.BadCopies(FileName));
        // The exact list also shows that the refused saves left no temporary file behind.
        Assert.Equal([FileName, FileName + ".bak"], _folder.AllFileNames());
        Assert.True(_lines.Contains("newer version of the game"));
    }

    [Fact]
    public void AtMostFiveDamagedCopiesAreKeptTheNewestOnes()
    {
        var written = new List<byte[]>();
        for (int i = 0; i < 7; i++)
        {
            // Opening sets aside the file spoiled in the previous round, so "damaged 0" is moved
            // when i is 1.
            var store = Open();
            store.SetInt("n", i);
            store.Save();
            var bad = Encoding.UTF8.GetBytes("damaged " + i);
            File.WriteAllBytes(MainPath, bad);
            written.Add(bad);
            // The clock moves after rounds 0, 2, 4 and 6, so copies 0 and 1, 2 and 3, and 4 and 5
            // are set aside at equal times, and copy 6 alone.
            if (i % 2 == 0) _clock.Advance(60); // some in the same second, some not
        }
        // Sets aside the seventh spoiled file, which no later round would pick up.
        Open();

        var kept = _folder.BadCopies(FileName);
        Assert.Equal(5, kept.Length);
        // Skipping two of seven leaves "damaged 2" to "damaged 6". Comparing in sequence also
        // requires copies with equal time stamps to be listed oldest first.
        Assert.Equal(written.Skip(2).ToArray(), kept.Select(File.ReadAllBytes).ToArray());
    }
}
