using Ambervale.Driver.Autoplay;
using Ambervale.Engine.Stores;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Persistence;
using BenchmarkDotNet.Attributes;

namespace Ambervale.Benchmarks;

/// <summary>
/// A full save of the full board (snapshot, level record and current level, committed to disk
/// crash-safely) and a full load of it (the store read from disk, the level and card records read
/// back, the board rebuilt from the snapshot: heroes re-created, enemies, shafts and castle restored).
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmarks
{
    private AutoplayFullBoard _board = null!;
    private DataContainer _data = null!;
    private SaveStore _store = null!;
    private EntityGrid _grid = null!;
    private readonly List<Hero> _heroes = new();

    [GlobalSetup]
    public void Setup()
    {
        _board = AutoplayFullBoard.Create(drag: false);
        var world = _board.World;
        world.MakeCurrent();
        _data = DataContainer.Instance ?? throw new InvalidOperationException("no data container");
        _store = world.GetService<SaveStore>() ?? throw new InvalidOperationException("no save store");
        _grid = EntityGrid.Instance ?? throw new InvalidOperationException("no board");
        _data.SaveData(true);
        if (_data.levelSave.gridSaves.Count < _board.Heroes.Count)
            throw new InvalidOperationException($"the snapshot holds {_data.levelSave.gridSaves.Count} entries for {_board.Heroes.Count} heroes");
    }

    [GlobalCleanup]
    public void Cleanup() => _board.Dispose();

    [Benchmark]
    public void FullSave() => _data.SaveData(true);

    /// <summary>The heroes of the previous load go, so each load rebuilds the same board.</summary>
    [IterationSetup(Target = nameof(FullLoad))]
    public void ClearHeroes()
    {
        var world = _board.World;
        world.MakeCurrent();
        _heroes.Clear();
        world.FindAll(_heroes);
        foreach (var h in _heroes)
        {
            _grid.ClearCell(h.entityPosition);
            h.Object.Destroy();
        }
        _board.Steps(20);
    }

    [Benchmark]
    public int FullLoad()
    {
        _board.World.MakeCurrent();
        _store.Load();
        _data.LoadData();
        _data.levelSave.LoadGrid(_grid.grid, _grid.GridSize);
        return _data.levelSave.gridSaves.Count;
    }
}
