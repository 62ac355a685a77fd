/*
 * Checks that integer preferences survive a restart, stay apart from the save file, and recover
 * from damage. Each call to Open builds a new store on the same folder, which plays the part of
 * restarting the game, so what it reads must have come from disk. LoadedFrom tells whether that
 * was the main file, the backup or nothing.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private PreferenceStore Open() => new(TestProduct.Ambervale, _folder.Path, _log);

    [Fact]
    public void IntsRoundTripInTheirOwnFileBesideTheSave()
    {
        // The same key goes into the save first, with a different value. Preferences must still
        // start fresh and return the default -1, and the save must still hold 5 at the end.
        var save = new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", _log);
        save.SetInt("NoAds", 5);
        save.Save();

        var prefs = Open();
        Assert.Equal(StoreLoadSource.Fresh, prefs.LoadedFrom);
        Assert.Equal(-1, prefs.GetInt("NoAds", -1));
        prefs.SetInt("NoAds", 1);
        prefs.SetInt("StarterPack01", 0);
        prefs.SetInt("Timer", int.MaxValue);
        Assert.Equal(StoreWriteStatus.Saved, prefs.Save().Status);
        // Nothing changed since the last save, so the store reports that instead of Saved.
        Assert.Equal(StoreWriteStatus.Unchanged, prefs.Save().Status);

        var again = Open();
        Assert.Equal(StoreLoadSource.Main, again.LoadedFrom);
        Assert.Equal(1, again.GetInt("NoAds"));
        Assert.True(again.HasKey("StarterPack01"));
        Assert.Equal(int.MaxValue, again.GetInt("Timer"));
        Assert.Equal(5, new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", _log).GetInt("NoAds"));

        again.DeleteKey("Timer");
        again.Save();
        Assert.False(Open().HasKey("Timer"));
    }

    /// <summary>
    /// Two saves leave 20 in the main file and 10 in the backup, so reading 10 after the damage
    /// proves the backup was used.
    /// </summary>
    [Theory]
    [InlineData("{\"foo\":1}")]
    [InlineData("")]
    [InlineData("not a value but a save")]
    [InlineData("a float among the ints")]
    public void ADamagedFileFallsBackToThePreviousOneAndIsKept(string damage)
    {
        var prefs = Open();
        prefs.SetInt("Timer", 10);
        prefs.Save();
        prefs.SetInt("Timer", 20);
        prefs.Save();
        // Two rows are names for documents built with Encode, where only the document kind or the
        // value type is wrong. The other rows are written as they stand, the empty one giving a
        // file of zero bytes.
        byte[] bad = damage switch
        {
            "not a value but a save" => CrashSafeDocumentFile.Encode(SaveStore.DocumentKind, 1, "{\"Timer\":{\"int\":20}}"u8),
            "a float among the ints" => CrashSafeDocumentFile.Encode(PreferenceStore.DocumentKind, 1, "{\"Timer\":{\"float\":20}}"u8),
            _ => System.Text.Encoding.UTF8.GetBytes(damage),
        };
        File.WriteAllBytes(prefs.FilePath, bad);

        var again = Open();
        Assert.Equal(StoreLoadSource.Backup, again.LoadedFrom);
        Assert.Equal(10, again.GetInt("Timer"));
        Assert.NotNull(again.TakeUserMessage());
        // Exactly one copy of the damaged file is kept, byte for byte, so its contents are not
        // lost when the next save writes the main file.
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(_folder.BadCopies(PreferenceStore.DefaultFileName))));
        // Recovery must leave the store usable: the next save succeeds and a restart reads the new
        // value.
        again.SetInt("Timer", 30);
        Assert.Equal(StoreWriteStatus.Saved, again.Save().Status);
        Assert.Equal(30, Open().GetInt("Timer"));
    }

    [Fact]
    public void ANewerFileIsNotOverwritten()
    {
        // One format above the current one stands for a file left by a later release. Saving is
        // refused and the bytes stay the same, because overwriting would destroy data this version
        // cannot read.
        var newer = CrashSafeDocumentFile.Encode(PreferenceStore.DocumentKind, CrashSafeDocumentFile.CurrentFormat + 1, "{}"u8);
        File.WriteAllBytes(_folder.File(PreferenceStore.DefaultFileName), newer);
        var prefs = Open();
        prefs.SetInt("NoAds", 1);
        Assert.Equal(StoreWriteStatus.Refused, prefs.Save().Status);
        Assert.Equal(newer, File.ReadAllBytes(prefs.FilePath));
        Assert.Contains("newer version of Ambervale", prefs.UserMessage);
    }
}
