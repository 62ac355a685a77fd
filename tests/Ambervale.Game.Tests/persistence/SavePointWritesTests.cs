using Ambervale.Engine.Stores;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// Each save point of the real game (going to the background, quitting, a level change, a closed
/// window) writes the save file once: the level record, the tutorial, the offers and the rest go
/// into the store, and the store goes to disk at the end, as one document.
/// </summary>
public sealed class SavePointWritesTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-save-points-");

    public void Dispose() => _session.Dispose();

    [Fact]
    public void A_pause_a_level_change_a_closed_window_and_the_quit_each_write_the_save_file_once()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug clear-tutorial");
        _session.Execute("debug spawn-hero Tank 2 1 1");
        var store = driver.World!.GetService<SaveStore>()!;

        int before = store.WriteCount;
        _session.Execute("pause");
        Assert.Equal(before + 1, store.WriteCount);
        _session.Execute("resume");
        Assert.Equal(before + 1, store.WriteCount);

        before = store.WriteCount;
        _session.Execute("press cardsButton");
        _session.Execute("wait 0.6");
        _session.Execute("press closeCardsButton");
        _session.Execute("wait 0.6");
        Assert.Equal(before + 1, store.WriteCount);

        before = store.WriteCount;
        _session.Execute("debug next-level");
        _session.Execute("wait 1");
        Assert.Equal(before + 1, store.WriteCount);

        before = store.WriteCount;
        var quitting = store;
        _session.Execute("quit");
        Assert.Equal(before + 1, quitting.WriteCount);
    }
}
