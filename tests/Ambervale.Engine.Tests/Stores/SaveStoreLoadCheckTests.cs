using System.Text;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>
/// A copy whose bytes and checksum are sound can still be unusable to its owner (a record of the
/// game that does not read). Such a copy is judged before anything is written, set aside like a
/// damaged file, and never swapped in as the backup: the good backup loads and stays as it is until a
/// good new save has taken the main name.
/// </summary>
public sealed class SaveStoreLoadCheckTests : IDisposable
{
    private const string FileName = "save.json";
    private const string Stamp = "20260504T103015Z";
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();
    private readonly ManualWallClock _clock = new(new DateTime(2026, 5, 4, 10, 30, 15, DateTimeKind.Utc));

    public SaveStoreLoadCheckTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(FileName);
    private string BackupPath => _folder.File(FileName + ".bak");

    // The owner's rule for these tests: a copy whose "level" key is not an int is no save.
    private static string? LevelIsANumber(SaveStore s) => s.HasKey("level") && !s.TryGetInt("level", out _) ? "the level is not a number" : null;

    private SaveStore Open(Func<SaveStore, string?>? check = null) => new(TestProduct.Ambervale, _folder.Path, FileName, _log, null, _clock, null, check);

    private static byte[] Document(string data) =>
        CrashSafeDocumentFile.Encode(SaveStore.DocumentKind, CrashSafeDocumentFile.CurrentFormat, Encoding.UTF8.GetBytes(data));

    /// <summary>A good backup (level 1) and a main file with a sound checksum whose level is a string.</summary>
    private (byte[] main, byte[] backup) GoodBackupUnusableMain()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        var main = Document("{\"level\":{\"string\":\"two\"}}");
        File.WriteAllBytes(MainPath, main);
        return (main, File.ReadAllBytes(BackupPath));
    }

    [Fact]
    public void ACopyTheCheckRejectsIsSetAsideAndTheGoodBackupLoadsAndStaysUntilANewSaveReplacesMain()
    {
        var (main, backup) = GoodBackupUnusableMain();

        var store = Open(LevelIsANumber);
        Assert.Equal(StoreLoadSource.Backup, store.LoadedFrom);
        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal(SaveStore.RestoredMessage, store.TakeUserMessage());
        Assert.Equal(main, File.ReadAllBytes(MainPath + ".bad-" + Stamp));
        Assert.True(_lines.Contains("the level is not a number"));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));

        // The first save takes the free main name: the good backup is not touched.
        store.SetInt("level", 3);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        // The next one keeps that good save as the backup; the rejected copy is never one.
        store.SetInt("level", 4);
        store.Save();
        Assert.Equal(3, new SaveStore(TestProduct.Ambervale, _folder.Path, FileName + ".bak", _log).GetInt("level"));
        Assert.Equal(main, File.ReadAllBytes(MainPath + ".bad-" + Stamp));
    }

    [Fact]
    public void BothCopiesRejectedStartsFreshAndKeepsBoth()
    {
        var (main, _) = GoodBackupUnusableMain();
        var backup = Document("{\"level\":{\"bool\":true}}");
        File.WriteAllBytes(BackupPath, backup);

        var store = Open(LevelIsANumber);
        Assert.Equal(StoreLoadSource.Fresh, store.LoadedFrom);
        Assert.Empty(store.Keys);
        Assert.Equal(SaveStore.FreshMessage, store.TakeUserMessage());
        Assert.Equal(main, File.ReadAllBytes(MainPath + ".bad-" + Stamp));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath + ".bad-" + Stamp));
    }

    [Fact]
    public void AnOwnerCanRejectWhatWasLoadedUntilTheFirstWrite()
    {
        var (main, backup) = GoodBackupUnusableMain();
        var store = Open();
        Assert.Equal(StoreLoadSource.Main, store.LoadedFrom);

        Assert.Equal(StoreLoadSource.Backup, store.RejectLoaded("the level is not a number"));
        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal(SaveStore.RestoredMessage, store.UserMessage);
        Assert.Equal(main, File.ReadAllBytes(MainPath + ".bad-" + Stamp));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));

        // Rejecting the backup too leaves an empty store, and the message says so instead.
        Assert.Equal(StoreLoadSource.Fresh, store.RejectLoaded("still not a number"));
        Assert.Empty(store.Keys);
        Assert.Equal(SaveStore.FreshMessage, store.TakeUserMessage());
        Assert.Null(store.UserMessage);

        // Once something has been written, what is on disk is no longer what was read.
        store.SetInt("level", 5);
        store.Save();
        var again = Open();
        again.SetInt("level", 6);
        again.Save();
        Assert.Equal(StoreLoadSource.Main, again.RejectLoaded("too late"));
        Assert.True(_lines.Contains("it has been saved over since"));
        Assert.Equal(6, Open().GetInt("level"));
    }
}
