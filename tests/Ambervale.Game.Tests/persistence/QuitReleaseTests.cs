/*
 * Plays a short game, quits it, and checks that the progress is on disk and that nothing still
 * holds on to the data folder. The stores and the analytics service are fetched while the game
 * runs, so that the same objects can be tried after the quit.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>The game's quit: the quit save lands first, then the stores and services are released along with the data folder.</summary>
public sealed class QuitReleaseTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-quit-");

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Quit_saves_then_releases_the_stores_the_services_and_the_folder()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial"); // the tutorial holds the saves back
        _session.Execute("wait 1");
        var world = driver.Host!.World;
        var saves = world.RequireService<SaveStore>();
        var prefs = world.RequireService<PreferenceStore>();
        var analytics = world.RequireService<IAnalyticsService>();

        _session.Execute("quit");

        Assert.Throws<ObjectDisposedException>(() => saves.Save());
        Assert.Throws<ObjectDisposedException>(() => prefs.Save());
        Assert.Throws<ObjectDisposedException>(() => analytics.Report("late", []));
        // Reads the folder through a store of its own, which is disposed before the lock is tried
        // below.
        using (var disk = new SaveStore(GameHost.Product, _session.DataDir, GameHost.SaveFileName, new EngineLog()))
            Assert.True(disk.HasKey(DataContainer.LEVEL_PROGRESS_SAVEKEY));
        // A null result means the folder is still held, and the message then becomes the failure
        // text.
        using var next = DataFolderLock.TryAcquire(_session.DataDir, GameHost.Product, out var message);
        Assert.True(next is not null, message);
    }
}
