/*
 * Checks what is released when a world or a store ends. The first test registers counting fakes in
 * a World, calls DisposeServices and compares their Dispose counts. The second takes its kinds
 * from Owners, has Make build the matching file-backed object, then writes, disposes it twice,
 * writes again and reads back what reached the disk. xUnit makes a new instance of the class for
 * every case, so no two cases share a folder.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>What the end of a game releases: the world's disposable services once each, and stores that refuse writes afterwards.</summary>
public sealed class StoreDisposalTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed class CountingService : IDisposable
    {
        public int Disposals { get; private set; }
        public void Dispose() => Disposals++;
    }

    private interface ISomeService;

    private sealed class TwoFacedService : ISomeService, IDisposable
    {
        public int Disposals { get; private set; }
        public void Dispose() => Disposals++;
    }

    [Fact]
    public void A_service_registered_under_two_types_is_disposed_once_and_stays_registered()
    {
        var world = new World(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });
        var counting = new CountingService();
        var twoFaced = new TwoFacedService();
        world.SetService(counting);
        // The same object now sits under two keys, ISomeService and its own class. Disposing entry
        // by entry would bring its count to 2, so the assertion of 1 holds only if repeated
        // instances are recognised.
        world.SetService<ISomeService>(twoFaced);
        world.SetService(twoFaced);
        world.SetService(new List<int>()); // not disposable: left alone

        world.DisposeServices();

        Assert.Equal(1, counting.Disposals);
        Assert.Equal(1, twoFaced.Disposals);
        Assert.Same(twoFaced, world.GetService<ISomeService>());
        Assert.NotNull(world.GetService<List<int>>());
    }

    /// <summary>Each owner: made on a folder, one write that lands, and the write that a disposed owner must refuse.</summary>
    public static TheoryData<string> Owners => new() { "save store", "preference store", "analytics" };

    /// <summary>
    /// The write and landed delegates close over the owner and the folder, which lets the test body
    /// stay the same for all three kinds.
    /// </summary>
    private static (IDisposable owner, Action write, Func<bool> landed) Make(string kind, string folder)
    {
        var log = new EngineLog();
        switch (kind)
        {
            case "save store":
            {
                var store = new SaveStore(TestProduct.Ambervale, folder, "save.json", log);
                // Each write adds 1 to the stored value, so the file shows how many got through: 1
                // after the first, 2 if the write after disposal had landed too. The probe opens a
                // second store on the same file and so reads the disk, not the memory of the
                // disposed one.
                return (store, () => { store.SetInt("n", store.GetInt("n") + 1); store.Save(); },
                    () => { using var again = new SaveStore(TestProduct.Ambervale, folder, "save.json", new EngineLog()); return again.GetInt("n") == 1; });
            }
            case "preference store":
            {
                var prefs = new PreferenceStore(TestProduct.Ambervale, folder, log);
                return (prefs, () => { prefs.SetInt("n", prefs.GetInt("n") + 1); prefs.Save(); },
                    () => { using var again = new PreferenceStore(TestProduct.Ambervale, folder, new EngineLog()); return again.GetInt("n") == 1; });
            }
            default:
            {
                var analytics = new JsonLinesAnalyticsService(Path.Combine(folder, "events.jsonl"), new ManualWallClock(), log);
                // Here the count is the number of lines in the file, one per reported event.
                return (analytics, () => analytics.Report("level_start", []),
                    () => File.ReadAllLines(analytics.FilePath).Length == 1);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_disposed_owner_refuses_writes_and_keeps_what_it_wrote_before(string kind)
    {
        var (owner, write, landed) = Make(kind, _folder.Path);
        write();
        owner.Dispose();
        owner.Dispose(); // twice is harmless

        Assert.Throws<ObjectDisposedException>(write);
        Assert.True(landed());
    }
}
