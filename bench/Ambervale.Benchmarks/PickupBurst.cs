using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ambervale.Driver.Autoplay;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Benchmarks;

/// <summary>
/// "burst [ROUNDS] [WARM-UP]": 100 gold pickups collected in one frame on the full board, so a
/// thousand icons are made in one frame and fly to the gold counter. A round times every frame from
/// the collection until the last pickup is gone. The warm-up rounds come first and are not counted:
/// the burst's code runs only in these frames, and the runtime compiles it fully only after some
/// tens of thousands of icons (before that a burst frame takes several times longer). Each round
/// starts after a full collection, as after a loading screen; collections inside a round count.
/// Prints each round's worst and median frame and, at the end, the median and the worst of the
/// rounds' worst frames.
/// </summary>
public static class PickupBurst
{
    public const int Pickups = 100;

    public static int Run(int rounds, int warmUp)
    {
        using var board = AutoplayFullBoard.Create(drag: false);
        var world = board.World;
        world.MakeCurrent();
        world.FindFirst<AnalyticsManager>()?.CancelRepeats();
        var prefab = PickupBuilder.Prefab(world, ResourceType.Gold) ?? throw new InvalidOperationException("no gold pickup template");
        var inv = CultureInfo.InvariantCulture;
        var worst = new List<double>();
        var pickups = new List<Resource>(Pickups);
        var frames = new List<double>(120);
        var pauses = new List<double>(120);
        var clock = new Stopwatch();

        for (int round = 1 - warmUp; round <= rounds; round++)
        {
            // Pickups beside the board, outside the grid's table (they take no cell), in view of the camera.
            pickups.Clear();
            for (int i = 0; i < Pickups; i++)
            {
                var at = new Vector3(-3.5f + (i % 10) * 0.25f, 0f, 1f + (i / 10) * 0.9f);
                var p = prefab.Instantiate(world, at, Quaternion.Identity, null);
                p.Value = 5f;
                pickups.Add(p);
            }
            board.Steps(10);
            GC.Collect();
            GC.WaitForPendingFinalizers();

            foreach (var p in pickups) p.StartRoutine(p.CollectCurrency());
            frames.Clear();
            pauses.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (frames.Count < 600 && pickups.Exists(p => p.IsAlive))
            {
                var paused = GC.GetTotalPauseDuration();
                clock.Restart();
                board.Frame();
                frames.Add(clock.Elapsed.TotalMilliseconds);
                pauses.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            board.Steps(30);
            if (round <= 0) continue;

            int at12 = 0;
            for (int i = 1; i < frames.Count; i++) if (frames[i] > frames[at12]) at12 = i;
            var sorted = frames.OrderBy(f => f).ToList();
            Console.WriteLine(string.Create(inv,
                $"round {round}: {frames.Count} frames, worst {frames[at12]:F2} ms (frame {at12 + 1}, collections {pauses[at12]:F2} ms of it), median {sorted[sorted.Count / 2]:F3} ms, {bytes / 1024.0:F0} KB allocated"));
            worst.Add(frames[at12]);
        }

        worst.Sort();
        Console.WriteLine(string.Create(inv,
            $"pickup burst ({Pickups} pickups, {Pickups * Resource.IconCount} icons, {warmUp} rounds of warm-up): worst frame {worst[worst.Count / 2]:F2} ms (median of {rounds} rounds; best {worst[0]:F2}, worst {worst[^1]:F2})"));
        return 0;
    }
}
