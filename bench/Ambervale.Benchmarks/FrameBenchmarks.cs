using Ambervale.Driver.Autoplay;
using Ambervale.Game.Services;
using BenchmarkDotNet.Attributes;

namespace Ambervale.Benchmarks;

/// <summary>
/// One frame of the first kingdom with a full board (every playable cell taken, the heroes
/// attacking, one hero held in a running drag preview, the kingdom's tutorial finished and closed):
/// time and allocated bytes per frame. The name and the board stay, so runs compare across versions.
/// <see cref="Frames60"/> is one second of play, so the attack steps of every hero fall inside it.
/// The analytics play-time ticker is stopped: once a game minute it writes the preference file and
/// appends an event to the analytics file, file work that is not a frame's (the probe measures it).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private AutoplayFullBoard _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _board = AutoplayFullBoard.Create();
        _board.World.MakeCurrent();
        _board.World.FindFirst<AnalyticsManager>()?.CancelRepeats();
    }

    [GlobalCleanup]
    public void Cleanup() => _board.Dispose();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame() => _board.Frame();

    /// <summary>One second of frames; the figures are per second of play (divide by 60 for a frame).</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Frames60() => _board.Steps(60);
}
