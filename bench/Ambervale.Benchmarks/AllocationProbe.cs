using System.Diagnostics.Tracing;
using System.Globalization;
using Ambervale.Driver.Autoplay;
using Ambervale.Engine.Core;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Benchmarks;

/// <summary>
/// "probe [FRAMES]": where frames allocate. Steps the full board in three set-ups (the board alone
/// with no hero, the full board with the heroes attacking, the full board with the attacks stopped
/// and the drag preview running) and prints, for each, the bytes per frame, how many frames
/// allocated nothing (the play-time ticker's frame once a game minute counted apart), and the
/// types the runtime's allocation sampling saw most (one sample about every 100 KB allocated).
/// </summary>
public static class AllocationProbe
{
    public static int Run(int frames)
    {
        Measure("empty board (no hero), no drag", () => AutoplayFullBoard.Create(drag: false, heroLevel: 0), frames);
        Measure("full board, heroes attacking, drag preview", () => AutoplayFullBoard.Create(drag: true), frames);
        foreach (var held in new[] { HeroClass.Tank, HeroClass.Ranged, HeroClass.Priest })
            Measure($"full board, attacks stopped, drag preview of a {held}", () => Quiet(AutoplayFullBoard.Create(drag: true, held: held)), frames);
        return 0;
    }

    /// <summary>
    /// "probe find": on the bare board, switches off the components of one type at a time and names
    /// the types without which the frames stop allocating.
    /// </summary>
    public static int Find(int frames)
    {
        using var board = AutoplayFullBoard.Create(drag: false, heroLevel: 0);
        var world = board.World;
        world.MakeCurrent();
        int baseline = AllocatingFrames(board, frames);
        Console.WriteLine($"bare board: {baseline} of {frames} frames allocate");
        var all = world.FindAll<Component>(includeInactive: true);
        foreach (var type in all.Select(c => c.GetType()).Distinct().OrderBy(t => t.Name))
        {
            var ofType = all.Where(c => c.GetType() == type && c.Enabled).ToList();
            foreach (var c in ofType) c.Enabled = false;
            int n = AllocatingFrames(board, frames);
            foreach (var c in ofType) c.Enabled = true;
            if (n < baseline) Console.WriteLine($"   without {type.Name} ({ofType.Count}): {n} frames allocate");
        }
        return 0;
    }

    private static int AllocatingFrames(AutoplayFullBoard board, int frames)
    {
        int n = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            board.Frame();
            if (GC.GetAllocatedBytesForCurrentThread() != before) n++;
        }
        return n;
    }

    private static AutoplayFullBoard Quiet(AutoplayFullBoard b)
    {
        b.World.MakeCurrent();
        foreach (var h in b.Heroes)
        {
            if (!h.IsAlive || h == b.Carried) continue;
            h.UpdateEnemies();
            h.CancelRepeats();
        }
        b.Steps(120);
        return b;
    }

    private static void Measure(string title, Func<AutoplayFullBoard> make, int frames)
    {
        using var board = make();
        board.World.MakeCurrent();
        var analytics = board.World.FindFirst<AnalyticsManager>();
        using var listener = new AllocationListener();
        long zero = 0, max = 0, ticks = 0, tickBytes = 0;
        var allocating = new List<string>();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            int minutes = analytics?._timer ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            board.Frame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The play-time ticker's frame (once a game minute) writes two files: counted apart.
            if ((analytics?._timer ?? 0) != minutes)
            {
                ticks++;
                tickBytes += used;
                continue;
            }
            if (used == 0) zero++;
            else if (allocating.Count < 12) allocating.Add(string.Create(CultureInfo.InvariantCulture, $"{board.World.Clock.FrameCount}:{used}"));
            if (used > max) max = used;
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - start - tickBytes;
        long others = frames - ticks;
        Console.WriteLine($"== {title}: {frames} frames, {board.Heroes.Count} heroes");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   {total / (double)Math.Max(1, others):F1} bytes per frame on average, {zero} of {others} frames allocated nothing, the largest frame {max} bytes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   play-time ticker frames (preference file and analytics event written): {ticks}, {(ticks > 0 ? tickBytes / ticks : 0)} bytes each"));
        if (allocating.Count > 0) Console.WriteLine("   first allocating frames (frame:bytes): " + string.Join(" ", allocating));
        foreach (var (type, n) in listener.Top(15)) Console.WriteLine($"   {n,6} samples  {type}");
    }

    /// <summary>The runtime's allocation sampling events (about one per 100 KB), counted by type.</summary>
    private sealed class AllocationListener : EventListener
    {
        private readonly Dictionary<string, int> _byType = new(StringComparer.Ordinal);
        private readonly object _gate = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0 || e.Payload?[i] is not string type) return;
            lock (_gate) _byType[type] = _byType.TryGetValue(type, out int n) ? n + 1 : 1;
        }

        public List<(string, int)> Top(int count)
        {
            lock (_gate)
                return _byType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
