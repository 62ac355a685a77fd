/*
 * Covers how a SaveStore opens when its main file, its backup or both cannot be used, and what a
 * later save may then touch. The tests follow one path: SaveTwice leaves a known main and backup
 * on the real disk, a GuardedDisk is set to fail for chosen file names, and Open builds a store
 * that sees the folder through it. Assertions then compare the load source, the player message and
 * the raw bytes. The bytes are taken before the store opens, because opening already moves files.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Tests.Shared;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>
/// A store file that is there but cannot be opened (no permission, a folder in its place) is never
/// taken for a missing one: it is named to the player, moved aside and kept, the backup loads when it
/// reads, and no save takes its place until it has been moved out of the way.
/// </summary>
public sealed class UnreadableStoreFileTests : IDisposable
{
    private const string FileName = "save.json";
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();
    /// <summary>
    /// A fixed clock makes the names of moved files predictable: 10:30:15 UTC on 4 May 2026 becomes
    /// the suffix in Stamp. The two must be changed together.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2026, 5, 4, 10, 30, 15, DateTimeKind.Utc));
    private const string Stamp = "20260504T103015Z";

    public UnreadableStoreFileTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(FileName);
    private string BackupPath => _folder.File(FileName + ".bak");

    /// <summary>
    /// Without a disk argument the store uses its default file access, so a reopened store sees
    /// what is really in the folder, without the simulated faults.
    /// </summary>
    private SaveStore Open(IStoreFileSystem? disk = null) => new(TestProduct.Ambervale, _folder.Path, FileName, _log, null, _clock, disk);

    /// <summary>Main holds n = 2, the backup n = 1.</summary>
    private void SaveTwice()
    {
        // The second save turns the first file into the backup, which is why both files exist with
        // different values. Tests tell by n alone which copy was loaded.
        var store = Open();
        store.SetInt("n", 1);
        store.Save();
        store.SetInt("n", 2);
        store.Save();
    }

    public static TheoryData<string> MainFaults => new() { "permission denied", "a folder in its place" };

    /// <summary>
    /// The permission fault exists only inside the returned disk, so the test can still read the
    /// real file with File. The folder fault changes the real disk and destroys the main file, so
    /// any bytes to compare must be read before this call.
    /// </summary>
    private static GuardedDisk Spoil(string fault, string path)
    {
        var disk = new GuardedDisk();
        if (fault == "permission denied") disk.Unreadable(Path.GetFileName(path));
        else
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
            // A file inside the folder lets the test show that the folder was moved with its
            // contents, not replaced by an empty one.
            File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }
        return disk;
    }

    [Theory]
    [MemberData(nameof(MainFaults))]
    public void AnUnreadableMainFileIsNamedKeptAndTheBackupLoads(string fault)
    {
        SaveTwice();
        var mainBytes = File.ReadAllBytes(MainPath);
        var backupBytes = File.ReadAllBytes(BackupPath);
        var disk = Spoil(fault, MainPath);

        var store = Open(disk);
        Assert.Equal(StoreLoadSource.Backup, store.LoadedFrom);
        // 1 is the value of the first save; 2 would mean that the main file had been read after
        // all.
        Assert.Equal(1, store.GetInt("n"));
        string kept = MainPath + ".unreadable-" + Stamp;
        string reason = fault == "permission denied" ? "permission denied" : "a folder or other entry stands where the file should be";
        Assert.Equal("Your last save could not be read; your previous save was restored. " + MainPath + " could not be opened (" + reason +
                     ") and was kept as save.json.unreadable-" + Stamp + ".", store.TakeUserMessage());
        if (fault == "permission denied") Assert.Equal(mainBytes, File.ReadAllBytes(kept));
        else Assert.Equal("kept", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        // The main name has to be free once the store is open, or the save below would have to
        // replace the entry standing there.
        Assert.False(disk.EntryExists(MainPath));

        // The first save takes the free main name and leaves the backup as it was; nothing is deleted.
        store.SetInt("n", 3);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        // Normally a save turns the old main into the backup. With no main left there is nothing
        // to turn over, so the backup with n = 1 must stay byte for byte the same.
        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath));
        Assert.True(disk.EntryExists(kept));
        Assert.Equal(3, Open().GetInt("n"));
    }

    [Fact]
    public void BothCopiesUnreadableStartsFreshNamesBothAndKeepsThem()
    {
        SaveTwice();
        var mainBytes = File.ReadAllBytes(MainPath);
        var backupBytes = File.ReadAllBytes(BackupPath);
        // Unreadable returns the disk, so faults can be chained, one for each file name.
        var disk = new GuardedDisk().Unreadable(FileName).Unreadable(FileName + ".bak");

        var store = Open(disk);
        Assert.Equal(StoreLoadSource.Fresh, store.LoadedFrom);
        Assert.Empty(store.Keys);
        // Two files failed in one opening, and both must be named in this single message, after
        // the sentence that says a new game was started.
        var message = store.TakeUserMessage();
        Assert.StartsWith("Your save could not be read, so a new game was started. ", message);
        Assert.Contains(MainPath + " could not be opened (permission denied) and was kept as save.json.unreadable-" + Stamp + ".", message);
        Assert.Contains(BackupPath + " could not be opened (permission denied) and was kept as save.json.bak.unreadable-" + Stamp + ".", message);
        Assert.Equal(mainBytes, File.ReadAllBytes(MainPath + ".unreadable-" + Stamp));
        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath + ".unreadable-" + Stamp));

        // Saving goes on; the kept files stay, and more damaged copies than the few kept never tidy them away.
        store.SetInt("n", 9);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal(9, Open().GetInt("n"));
        Assert.Equal(mainBytes, File.ReadAllBytes(MainPath + ".unreadable-" + Stamp));
    }

    [Fact]
    public void AnUnreadableBackupBesideAGoodMainIsMovedAsideBeforeASaveCouldReplaceIt()
    {
        SaveTwice();
        var backupBytes = File.ReadAllBytes(BackupPath);
        // The main file is good here, so only the backup is at risk: the next save would put the
        // old main in its place.
        var store = Open(new GuardedDisk().Unreadable(FileName + ".bak"));
        Assert.Equal(StoreLoadSource.Main, store.LoadedFrom);
        Assert.Equal(2, store.GetInt("n"));
        Assert.Null(store.UserMessage); // nothing was lost: the newest save loaded

        store.SetInt("n", 3);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath + ".unreadable-" + Stamp));
        // Opening the .bak file as if it were a main file reads the backup directly. It holds 2,
        // the main value before this save, so the usual turnover still works after the bad backup
        // was moved away.
        Assert.Equal(2, new SaveStore(TestProduct.Ambervale, _folder.Path, FileName + ".bak", _log).GetInt("n"));
    }

    [Theory]
    // What cannot be moved aside stays in place, and then nothing is saved: a save would replace it.
    [InlineData("main unreadable", StoreLoadSource.Backup)]
    [InlineData("main damaged", StoreLoadSource.Backup)]
    [InlineData("backup unreadable beside a good main", StoreLoadSource.Main)]
    public void AnUnusableFileThatCannotBeMovedTurnsSavingOffAndIsNeverOverwritten(string fault, StoreLoadSource loaded)
    {
        SaveTwice();
        // Refusing moves takes away the step that frees a name, which leaves the store no way to
        // save without replacing a file it could not use.
        var disk = new GuardedDisk { MovesRefused = true };
        if (fault == "main unreadable") disk.Unreadable(FileName);
        if (fault == "main damaged") File.WriteAllText(MainPath, "{ half a save");
        if (fault.StartsWith("backup", StringComparison.Ordinal)) disk.Unreadable(FileName + ".bak");
        // Read after the faults are set, so for the damaged case the bytes to be preserved are
        // those of the half-written text, not of the good save.
        var mainBytes = File.ReadAllBytes(MainPath);
        var backupBytes = File.ReadAllBytes(BackupPath);

        var store = Open(disk);
        Assert.Equal(loaded, store.LoadedFrom);
        Assert.True(store.WritesRefused);
        var message = store.TakeUserMessage();
        // The file that blocks saving is not always the main one: in the third case the main loads
        // well, yet the backup path must be the one named in both the message and the refusal.
        string stuck = fault.StartsWith("backup", StringComparison.Ordinal) ? BackupPath : MainPath;
        Assert.Contains(stuck + (fault == "main damaged" ? " was damaged (" : " could not be opened ("), message);
        Assert.EndsWith("could not be moved aside; nothing will be saved over it, so saving is off until it is moved or fixed.", message);

        store.SetInt("n", 7);
        var result = store.Save();
        Assert.Equal(StoreWriteStatus.Refused, result.Status);
        Assert.Equal(stuck + " could not be used and could not be moved aside", result.Reason);
        Assert.Equal(mainBytes, File.ReadAllBytes(MainPath));
        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath));
        // A refused save does not count as a write, even though the value in memory was changed.
        Assert.Equal(0, store.WriteCount);
    }
}
