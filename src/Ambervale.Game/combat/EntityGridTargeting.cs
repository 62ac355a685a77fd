using System.Numerics;
using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// The grid's neighbourhood queries for the heroes' targeting and the Priests' buff zones.
/// Minimal until its own work lands: the enemy queries follow the query window and the Tank's
/// matrix; the buff-zone queries report no zones yet.
/// </summary>
public sealed partial class EntityGrid
{
    /// <summary>One answer of <see cref="IsBufferNear"/>: whether a Priest covers the cell, and which.</summary>
    public readonly record struct NearBufferData(bool isNear, Hero? buffer);

    private readonly List<Hero> _buffers = new();

    /// <summary>The candidate enemies of a hero by class.</summary>
    public List<Enemy> NearestEnemy(Hero _hero, HeroClass heroClass, bool onDrop) => heroClass switch
    {
        HeroClass.Tank => FindNearestEnemiesForTank(_hero, onDrop),
        HeroClass.Priest or HeroClass.Ranged => FindNearestEnemies(_hero.Transform.Position, onDrop),
        _ => new List<Enemy>(),
    };

    private void DeterminePlace(Vector3 heroPosition, bool onDrop)
    {
        if (!Available)
        {
            var selection = SelectionManager.Instance;
            if (selection is not null) place = selection.nearestCell;
        }
        if (onDrop || Available) place = CellOf(heroPosition);
    }

    /// <summary>The enemies in the orthogonal neighbour cells (a plus around the query cell).</summary>
    public List<Enemy> FindNearestEnemies(Vector3 heroPosition, bool onDrop)
    {
        enemies.Clear();
        DeterminePlace(heroPosition, onDrop);
        ClampMatrixScale(place);
        for (int x = clampedXmin; x <= clampedXmax; x += 2)
            for (int y = clampedYmin; y <= clampedYmax; y += 2)
            {
                var enemy = GetEnemyOnPosition(new Vector2Int(x, y));
                if (enemy is null) continue;
                bool yEdge = y == clampedYmin || y == clampedYmax;
                if (x == 1 && clampedXmin == place.X && yEdge) { enemies.Add(enemy); continue; }
                bool corner = (x == clampedXmin || x == clampedXmax) && yEdge;
                if (!corner) enemies.Add(enemy);
            }
        return enemies.Count > 0 ? enemies : new List<Enemy>();
    }

    /// <summary>The enemies in the cells the Tank's attack matrix for its level marks.</summary>
    public List<Enemy> FindNearestEnemiesForTank(Hero hero, bool onDrop)
    {
        enemies.Clear();
        DeterminePlace(hero.Transform.Position, onDrop);
        ClampMatrixScale(place);
        var props = hero._properties;
        if (props is null) return new List<Enemy>();
        var matrix = props.GetAttackMatrix(hero.Level);
        if (matrix is null) return new List<Enemy>();
        for (int x = clampedXmin; x <= clampedXmax; x += 2)
            for (int y = clampedYmin; y <= clampedYmax; y += 2)
            {
                var enemy = GetEnemyOnPosition(new Vector2Int(x, y));
                if (enemy is null) continue;
                int c = (x - clampedXmin) / 2;
                if (place.X == 1) c += 1;
                if (place.X == GridSize.X) c -= 1;
                int r = (y - clampedYmin) / 2;
                c = Math.Clamp(c, 0, 2);
                r = Math.Clamp(r, 0, 2);
                if (matrix[c, r]) enemies.Add(enemy);
            }
        return enemies.Count > 0 ? enemies : new List<Enemy>();
    }

    /// <summary>The enemy standing in a cell, or null (no occupant, not an enemy, outside the table).</summary>
    public Enemy? GetEnemyOnPosition(Vector2Int position)
    {
        var occupant = GetCell(position);
        if (occupant is null || !occupant.isEnemy) return null;
        var enemy = occupant.GetComponent<Enemy>();
        return Exists(enemy) ? enemy : null;
    }

    /// <summary>The cells a Priest at <paramref name="position"/> would cover. Minimal: no zones yet.</summary>
    public List<Hero.BuffPosition> GetCellToBuffOnPosition(Vector2Int position) => new();

    /// <summary>Whether a Priest's zone covers the cell. Minimal: no zones yet, so never.</summary>
    public NearBufferData IsBufferNear(Vector2Int position) => new(false, null);

    /// <summary>The Priests around a cell, in window order.</summary>
    public List<Hero> GetBuffersNearEnemy(Vector2Int position)
    {
        _buffers.Clear();
        ClampMatrixScale(position);
        for (int x = clampedXmin; x <= clampedXmax; x += 2)
            for (int y = clampedYmin; y <= clampedYmax; y += 2)
            {
                var h = GetCell(x, y)?.GetComponent<Hero>();
                if (h is not null && h.IsAlive && h.HeroClassOf == HeroClass.Priest) _buffers.Add(h);
            }
        return _buffers;
    }

    /// <summary>Priests near a freed cell recompute their zones.</summary>
    public void RefreshBuffZonesWhenEnemyDeath(Vector2Int enemyPosition)
    {
        var list = GetBuffersNearEnemy(enemyPosition);
        for (int i = 0; i < list.Count; i++) list[i].ChangeKnightEffectState(true);
    }
}
