using Ambervale.Driver.Autoplay;
using Ambervale.Engine.Diagnostics;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Services;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Driver;

/// <summary>
/// The first kingdom with every playable cell taken, the heroes attacking, the forge working and one
/// hero dragged about: once warm, its frames allocate nothing. The one frame a minute on which the
/// play-time ticker writes the preference file and reports its analytics event is the exception.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class FullBoardAllocationTests
{
    [Theory]
    [InlineData(HeroClass.Tank, false)]
    [InlineData(HeroClass.Ranged, true)] // the log written out, as the window writes it to standard error
    public void FramesOfAFullBoardInAFightAllocateNothing(HeroClass held, bool logWrittenOut)
    {
        using var board = AutoplayFullBoard.Create(drag: true, held: held, warmUpFrames: 300);
        var world = board.World;
        world.MakeCurrent();
        var lines = new CountingWriter();
        if (logWrittenOut) world.Log.AddSink(new TextWriterLogSink(lines));
        var analytics = world.FindFirst<AnalyticsManager>() ?? throw new InvalidOperationException("no analytics manager");
        var gold = HUD.Instance?._goldTMP ?? throw new InvalidOperationException("no gold label");
        var healths = world.FindAll<EntityHealth>();
        var ranged = board.Heroes.Where(h => h.IsAlive && h != board.Carried && h._heroClass == HeroClass.Ranged).ToList();
        foreach (var h in healths) h.takenDamage = 0f; // set again by every hit that lands (their health is too great to fall)
        string goldBefore = gold.Text;

        const int Frames = 1500; // 25 seconds: every hero attacks about 20 times
        var allocatingFrames = new long[Frames];
        int allocating = 0, tickerFrames = 0, shotsInTheAir = 0;
        for (int i = 0; i < Frames; i++)
        {
            int minutes = analytics._timer;
            long before = GC.GetAllocatedBytesForCurrentThread();
            board.Frame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (analytics._timer != minutes) tickerFrames++;
            else if (used != 0) allocatingFrames[allocating++] = world.Clock.FrameCount;
            foreach (var h in ranged)
                foreach (var s in h.Shots)
                    if (s.Emitter.Object.ActiveSelf) shotsInTheAir++;
        }

        Assert.True(allocating == 0, $"frames that allocated: {string.Join(", ", allocatingFrames.Take(allocating))}");
        Assert.True(tickerFrames <= 1);
        // The frames did the work: hits landed, projectiles flew, the gold counter moved, the hero is still held.
        Assert.True(healths.Count(h => h.takenDamage > 0f) >= 3);
        Assert.NotEmpty(ranged);
        Assert.True(shotsInTheAir > 0);
        Assert.All(ranged, h => Assert.InRange(h.Shots.Count, 0, 2));
        Assert.Contains(ranged, h => h.Shots.Count > 0);
        Assert.NotEqual(goldBefore, gold.Text);
        Assert.NotNull(SelectionManager.Instance?.SelectedHero);
        if (logWrittenOut) Assert.True(lines.ClosestEnemyLines > 0);
    }

    /// <summary>Writes nowhere and keeps nothing (a growing buffer would allocate); counts the Ranged heroes' lines.</summary>
    private sealed class CountingWriter : TextWriter
    {
        public int ClosestEnemyLines;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { }
        public override void Write(ReadOnlySpan<char> buffer)
        {
            if (buffer.StartsWith("CLOSEST ENEMY : ", StringComparison.Ordinal)) ClosestEnemyLines++;
        }
    }
}
