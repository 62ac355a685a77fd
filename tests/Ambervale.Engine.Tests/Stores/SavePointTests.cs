using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>
/// A save point (going to the background, quitting) writes each store once, at its end, however many
/// parts of the game put values in and ask for a save during it: one all-or-nothing document.
/// </summary>
public sealed class SavePointTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A part of the game that puts its own key into the store and saves, when the app pauses or quits.</summary>
    private sealed class Saver : Component
    {
        public string Key = "";
        public int Value;

        private void Put()
        {
            var store = World.GetService<SaveStore>()!;
            store.SetInt(Key, Value);
            store.Save();
            var prefs = World.GetService<PreferenceStore>()!;
            prefs.SetInt(Key, Value);
            prefs.Save();
        }

        protected internal override void OnAppPaused() => Put();

        protected internal override void OnAppQuitting() => Put();
    }

    private (World world, SaveStore store, PreferenceStore prefs, FaultyFileSystem disk) Game(int savers)
    {
        var world = new World();
        var disk = new FaultyFileSystem();
        var store = new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", _log, null, null, disk);
        var prefs = new PreferenceStore(TestProduct.Ambervale, _folder.Path, _log, fileSystem: disk);
        world.SetService(store);
        world.SetService(prefs);
        for (int i = 0; i < savers; i++)
        {
            var s = world.CreateObject("Saver" + i).AddComponent<Saver>();
            s.Key = "k" + i;
            s.Value = i + 1;
        }
        world.StepFrames(1);
        return (world, store, prefs, disk);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void TenPartsSavingInOnePauseOrQuitWriteEachStoreOnce(string point)
    {
        var (world, store, prefs, _) = Game(10);
        int ended = 0;
        world.SavePointEnded += () => ended++;

        if (point == "pause") world.NotifyPause(true);
        else world.NotifyQuit();

        Assert.Equal((1, 1, 1), (store.WriteCount, prefs.WriteCount, ended));
        var disk = new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", _log);
        Assert.Equal(Enumerable.Range(1, 10), Enumerable.Range(0, 10).Select(i => disk.GetInt("k" + i)));
        Assert.False(world.InSavePoint);

        // Coming back is no save point; the next pause is one again.
        world.NotifyPause(false);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void SavesInsideASavePointWaitForItsEndAndNestedSavePointsWriteOnceAtTheOutermostEnd()
    {
        var (_, store, _, _) = Game(0);
        store.BeginSavePoint();
        store.SetInt("a", 1);
        Assert.Equal(StoreWriteStatus.Deferred, store.Save().Status);
        store.BeginSavePoint();
        store.SetInt("b", 2);
        Assert.Equal(StoreWriteStatus.Deferred, store.Save().Status);
        Assert.Equal(StoreWriteStatus.Deferred, store.EndSavePoint().Status);
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(store.FilePath));

        Assert.Equal(StoreWriteStatus.Saved, store.EndSavePoint().Status);
        Assert.Equal(1, store.WriteCount);

        // A save point in which nothing changed writes nothing; values put in without a save are written at its end.
        store.BeginSavePoint();
        Assert.Equal(StoreWriteStatus.Unchanged, store.EndSavePoint().Status);
        store.BeginSavePoint();
        store.SetInt("c", 3);
        store.EndSavePoint();
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(3, new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", _log).GetInt("c"));
    }

    [Fact]
    public void ASavePointWhoseWriteFailsLeavesThePreviousDocumentWholeWithNoneOfItsValues()
    {
        var (world, store, _, disk) = Game(3);
        world.NotifyPause(true);
        world.NotifyPause(false);
        var before = File.ReadAllBytes(store.FilePath);

        foreach (var s in world.FindAll<Saver>()) s.Value += 100;
        disk.FailAt = FaultPoint.Replace;
        world.NotifyPause(true);

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(2, disk.Failures); // one attempt per store: the save store and the preferences
        Assert.NotNull(store.UserMessage);
    }
}
