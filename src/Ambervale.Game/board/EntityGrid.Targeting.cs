using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Board;

/// <summary>
/// The grid's neighbourhood questions for the heroes: which enemies a hero can strike, which cells a
/// Priest's buff zone covers, and which Priest covers a cell. The enemy queries visit the query
/// window around a cell (at most 3 × 3 board cells, columns outer, rows inner) and fill the grid's
/// one result list <see cref="enemies"/>, which the next query clears again: a caller consumes the
/// answer at once. Nothing is allocated per query.
/// </summary>
public sealed partial class EntityGrid
{
    /// <summary>One answer of <see cref="IsBufferNear"/>: whether a Priest covers the cell, and which.</summary>
    public readonly record struct NearBufferData(bool isNear, Hero? buffer);

    // The answer when nothing was found: always handed back empty, never the result list itself.
    private readonly List<Enemy> _noEnemies = new();
    private readonly List<Hero> _buffers = new();

    private const float SamePositionSquared = 1e-5f * 1e-5f;

    private List<Enemy> Answer()
    {
        if (enemies.Count > 0) return enemies;
        _noEnemies.Clear();
        return _noEnemies;
    }

    /// <summary>The candidate enemies of a hero by class (Tank: its matrix; Priest and Ranged: the plus).</summary>
    public List<Enemy> NearestEnemy(Hero _hero, HeroClass heroClass, bool onDrop)
    {
        switch (heroClass)
        {
            case HeroClass.Tank: return FindNearestEnemiesForTank(_hero, onDrop);
            case HeroClass.Priest:
            case HeroClass.Ranged: return FindNearestEnemies(_hero.Transform.Position, onDrop);
            default:
                enemies.Clear();
                return Answer();
        }
    }

    // The query cell: the selection's candidate cell for a preview while the grid is not available,
    // otherwise (and always on a drop or an attack) the cell under the hero.
    private void DeterminePlace(Vector3 heroPosition, bool onDrop)
    {
        if (!Available)
        {
            var selection = SelectionManager.Instance;
            if (selection is not null) place = selection.nearestCell;
        }
        if (onDrop || Available) place = CellOf(heroPosition);
    }

    /// <summary>
    /// The enemies in the orthogonal neighbour cells of the query cell (and the cell itself). Corners
    /// of the clamped window are left out; in column 1 the cells above and below are restored, in row 1
    /// the cells beside are not.
    /// </summary>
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
                bool rowEdge = y == clampedYmin || y == clampedYmax;
                if (x == 1 && clampedXmin == place.X && rowEdge)
                {
                    enemies.Add(enemy);
                    continue;
                }
                bool corner = (x == clampedXmin || x == clampedXmax) && rowEdge;
                if (!corner) enemies.Add(enemy);
            }
        return Answer();
    }

    /// <summary>
    /// The enemies in the cells that the Tank's attack matrix for its level marks. The window maps onto
    /// the matrix from its lower corner; in column 1 the Tank's own column still maps to matrix column 1,
    /// in row 1 its own row maps to matrix row 0.
    /// </summary>
    public List<Enemy> FindNearestEnemiesForTank(Hero hero, bool onDrop)
    {
        enemies.Clear();
        DeterminePlace(hero.Transform.Position, onDrop);
        ClampMatrixScale(place);
        var props = hero._properties;
        if (props is null) return Answer();
        var matrix = props.GetAttackMatrix(hero.Level);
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
        return Answer();
    }

    /// <summary>The enemy of the occupant of a cell when that occupant is an enemy; null otherwise or outside the table.</summary>
    public Enemy? GetEnemyOnPosition(Vector2Int position)
    {
        var occupant = GetCell(position);
        if (occupant is null || !occupant.isEnemy) return null;
        if (occupant is Enemy self) return self;
        var enemy = occupant.GetComponent<Enemy>();
        return Exists(enemy) ? enemy : null;
    }

    /// <summary>The cells a Priest at <paramref name="position"/> covers (a new list).</summary>
    public List<Hero.BuffPosition> GetCellToBuffOnPosition(Vector2Int position)
    {
        var result = new List<Hero.BuffPosition>(5);
        GetCellToBuffOnPosition(position, result);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the zone of a Priest at <paramref name="position"/>: the cells
    /// beside it in its row and the three cells of the next row up, minus cells holding a prop, shaft,
    /// mine, box or enemy. Heroes in covered cells get the rim.
    /// </summary>
    public void GetCellToBuffOnPosition(Vector2Int position, List<Hero.BuffPosition> into)
    {
        into.Clear();
        int xMin = Math.Clamp(position.X - 2, 1, GridSize.X), xMax = Math.Clamp(position.X + 2, 1, GridSize.X);
        int yMin = Math.Clamp(position.Y, 1, GridSize.Y), yMax = Math.Clamp(position.Y + 2, 1, GridSize.Y);
        for (int x = xMin; x <= xMax; x += 2)
            for (int y = yMin; y <= yMax; y += 2)
            {
                if (x == position.X && y == position.Y) continue;
                if (!InGrid(x, y)) continue;
                var cell = new Vector2Int(x, y);
                var occupant = GetCell(x, y);
                if (occupant is null)
                {
                    into.Add(new Hero.BuffPosition(cell, false));
                    continue;
                }
                if (occupant.isProp || occupant.isShaft || occupant.isMine || occupant.isBox || occupant.isEnemy) continue;
                if (occupant.isHero && occupant is Hero hero) hero.ChangeBuffRendererRimState(true);
                else if (occupant.isHero) occupant.GetComponent<Hero>()?.ChangeBuffRendererRimState(true);
                into.Add(new Hero.BuffPosition(cell, occupant.isHero));
            }
    }

    /// <summary>The first Priest around a cell whose zone covers it, or (false, null).</summary>
    public NearBufferData IsBufferNear(Vector2Int position)
    {
        int xMin = Math.Clamp(position.X - 2, 1, GridSize.X), xMax = Math.Clamp(position.X + 2, 1, GridSize.X);
        int yMin = Math.Clamp(position.Y - 2, 1, GridSize.Y), yMax = Math.Clamp(position.Y + 2, 1, GridSize.Y);
        var spot = new Vector3(position.X, 0.2f, position.Y);
        for (int x = xMin; x <= xMax; x += 2)
            for (int y = yMin; y <= yMax; y += 2)
            {
                var priest = PriestAt(x, y);
                if (priest is null) continue;
                var zone = priest.buffedPositions;
                for (int k = 0; k < zone.Count; k++)
                    if (Vector3.DistanceSquared(zone[k].position, spot) < SamePositionSquared) return new NearBufferData(true, priest);
            }
        return new NearBufferData(false, null);
    }

    /// <summary>Every Priest in the 3 × 3 window around a cell, in visiting order (the grid's reused list).</summary>
    public List<Hero> GetBuffersNearEnemy(Vector2Int position)
    {
        _buffers.Clear();
        int xMin = Math.Clamp(position.X - 2, 1, GridSize.X), xMax = Math.Clamp(position.X + 2, 1, GridSize.X);
        int yMin = Math.Clamp(position.Y - 2, 1, GridSize.Y), yMax = Math.Clamp(position.Y + 2, 1, GridSize.Y);
        for (int x = xMin; x <= xMax; x += 2)
            for (int y = yMin; y <= yMax; y += 2)
            {
                var priest = PriestAt(x, y);
                if (priest is not null) _buffers.Add(priest);
            }
        return _buffers;
    }

    /// <summary>The Priests around a cell an enemy has freed recompute their zones, so the cell can join them.</summary>
    public void RefreshBuffZonesWhenEnemyDeath(Vector2Int enemyPosition)
    {
        var list = GetBuffersNearEnemy(enemyPosition);
        for (int i = 0; i < list.Count; i++) list[i].ChangeKnightEffectState(true);
    }

    private Hero? PriestAt(int x, int y)
    {
        var occupant = GetCell(x, y);
        if (occupant is null || !occupant.isHero) return null;
        var hero = occupant as Hero ?? occupant.GetComponent<Hero>();
        return hero is not null && hero.IsAlive && hero.HeroClassOf == HeroClass.Priest ? hero : null;
    }
}
