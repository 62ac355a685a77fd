using Ambervale.Driver.Autoplay;
using Ambervale.Game.Combat;
using BenchmarkDotNet.Attributes;

namespace Ambervale.Benchmarks;

/// <summary>The targeting query of an attack step, for every hero on the full board; figures are per hero.</summary>
[MemoryDiagnoser]
public class TargetingBenchmarks
{
    private AutoplayFullBoard _board = null!;
    private Hero[] _heroes = [];

    [GlobalSetup]
    public void Setup()
    {
        _board = AutoplayFullBoard.Create(drag: false);
        _heroes = _board.Heroes.ToArray();
        _board.World.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup() => _board.Dispose();

    private const int Queries = 100;

    /// <summary>One hero's target selection as its attack step runs it, cycling through every hero of the board.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int SelectTargets()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++)
        {
            var h = _heroes[i % _heroes.Length];
            h.SelectNearestEnemies(true);
            n += h.SelectedEnemies.Count;
        }
        return n;
    }
}
