using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Persistence;

namespace Ambervale.Driver.Autoplay;

/// <summary>
/// What must hold after every command the bot gives: no balance below zero; every board cell's
/// occupant is a live, shown object that claims that cell; every occupant stands in exactly the
/// cells it claims; every hero on the board (other than the carried one) is in its cell and stands
/// on it. Moves that the game makes over a short time (a swap's half-second tween, the restore's
/// 0.2 s re-registration) are given <see cref="SettleSeconds"/> of game time to finish.
/// </summary>
public sealed class AutoplayInvariants
{
    /// <summary>Game seconds a hero may be between cells (tweening, being re-registered) before it counts as lost.</summary>
    public const double SettleSeconds = 2.0;

    private readonly HashSet<Entity> _occupants = new();
    private readonly List<Entity> _order = new();
    private readonly List<Hero> _heroes = new();
    private readonly Dictionary<Hero, double> _unsettledSince = new();
    private World? _world;

    /// <summary>Null when everything holds, otherwise what is broken.</summary>
    public string? Check(World world)
    {
        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _unsettledSince.Clear();
        }
        world.MakeCurrent();

        var inventory = DataContainer.Instance?.Inventory;
        if (inventory is not null)
        {
            if (Bad(inventory.Gold)) return $"gold balance is {inventory.Gold}";
            if (Bad(inventory.Topaz)) return $"topaz balance is {inventory.Topaz}";
            if (Bad(inventory.Emerald)) return $"emerald balance is {inventory.Emerald}";
            if (Bad(inventory.Gems)) return $"gems balance is {inventory.Gems}";
        }

        var grid = EntityGrid.Instance;
        if (grid is null) return null;
        var carried = SelectionManager.Instance?.SelectedHero;
        if (!Component.Exists(carried)) carried = null;

        _occupants.Clear();
        _order.Clear();
        int width = grid.grid.GetLength(0), height = grid.grid.GetLength(1);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var e = grid.GetCell(x, y);
                if (e is null) continue;
                if (!e.Object.ActiveInHierarchy) return $"cell ({x}, {y}) holds {e.Name}, which is hidden";
                if (ReferenceEquals(e, carried)) return $"cell ({x}, {y}) holds the carried hero {e.Name}";
                if (!Claims(e, x, y)) return $"cell ({x}, {y}) holds {e.Name}, which claims {Cells(e)}";
                if (_occupants.Add(e)) _order.Add(e);
            }

        foreach (var e in _order)
        {
            if (e.entityPositions.Length > 0)
            {
                foreach (var c in e.entityPositions)
                    if (grid.InGrid(c.X, c.Y) && !ReferenceEquals(grid.GetCell(c), e))
                        return $"{e.Name} claims ({c.X}, {c.Y}) but the cell holds {Describe(grid.GetCell(c))}";
            }
            else if (!ReferenceEquals(grid.GetCell(e.entityPosition), e))
            {
                return $"{e.Name} claims ({e.entityPosition.X}, {e.entityPosition.Y}) but the cell holds {Describe(grid.GetCell(e.entityPosition))}";
            }
        }

        // Heroes: each one on the board is in the grid at its own cell and stands on it.
        double now = world.Clock.Time;
        _heroes.Clear();
        world.FindAll(_heroes);
        foreach (var h in _heroes)
        {
            if (ReferenceEquals(h, carried)) { _unsettledSince.Remove(h); continue; }
            var cell = EntityGrid.CellOf(h.Transform.Position);
            bool settled = _occupants.Contains(h) && cell == h.entityPosition;
            if (settled) { _unsettledSince.Remove(h); continue; }
            if (!_unsettledSince.TryGetValue(h, out double since)) { _unsettledSince[h] = now; continue; }
            if (now - since < SettleSeconds) continue;
            return _occupants.Contains(h)
                ? $"hero {h.Name} claims ({h.entityPosition.X}, {h.entityPosition.Y}) but stands on ({cell.X}, {cell.Y})"
                : $"hero {h.Name} stands on ({cell.X}, {cell.Y}) but no cell holds it";
        }
        if (_unsettledSince.Count > _heroes.Count) Forget();
        return null;
    }

    private void Forget()
    {
        var gone = new List<Hero>();
        foreach (var h in _unsettledSince.Keys) if (!h.IsAlive) gone.Add(h);
        foreach (var h in gone) _unsettledSince.Remove(h);
    }

    private static bool Bad(float balance) => float.IsNaN(balance) || balance < 0f;

    private static bool Claims(Entity e, int x, int y)
    {
        if (e.entityPositions.Length == 0) return e.entityPosition.X == x && e.entityPosition.Y == y;
        foreach (var c in e.entityPositions)
            if (c.X == x && c.Y == y) return true;
        return false;
    }

    private static string Cells(Entity e)
    {
        if (e.entityPositions.Length == 0) return $"({e.entityPosition.X}, {e.entityPosition.Y})";
        return string.Join(" ", e.entityPositions.Select(c => $"({c.X}, {c.Y})"));
    }

    private static string Describe(Entity? e) => e is null ? "nothing" : e.Name;
}
