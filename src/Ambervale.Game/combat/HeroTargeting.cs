using System.Numerics;
using Ambervale.Engine;
using Quillmark.Debugging;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// The hero's side of targeting and of the Priest's buff zone. Minimal until its own work lands:
/// the class selection rules are in place; the zone itself comes from the grid, which reports none yet.
/// </summary>
public partial class Hero
{
    /// <summary>A covered cell of a Priest's zone: (x, 0.2, y), and whether it held a hero.</summary>
    public struct BuffPosition
    {
        public Vector3 position;
        public bool isHero;

        public BuffPosition(Vector2Int cell, bool isHero)
        {
            position = new Vector3(cell.X, 0.2f, cell.Y);
            this.isHero = isHero;
        }
    }

    /// <summary>Priest only: the cells of its buff zone.</summary>
    public List<BuffPosition> buffedPositions = new();

    /// <summary>Priest only: the zone markers.</summary>
    public PristEffect?[] effects = new PristEffect?[6];

    /// <summary>The Priest that currently buffs this hero.</summary>
    public Hero? nearestBuffetTmp;

    /// <summary>Fills the candidates and the targets of the next attack.</summary>
    public void SelectNearestEnemies(bool onDrop)
    {
        _selectedEnemies.Clear();
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        var found = grid.NearestEnemy(this, _heroClass, onDrop);
        _nearestEnemies.Clear();
        _nearestEnemies.AddRange(found);
        if (_nearestEnemies.Count > 0 && Exists(_nearestEnemies[0]))
        {
            switch (_heroClass)
            {
                case HeroClass.Priest: SelectAllEnemiesForKnight(); break;
                case HeroClass.Tank: SelectAllEnemiesForTank(); break;
                case HeroClass.Ranged: SelectAllEnemiesForRange(); break;
            }
        }
        else
        {
            FeelsManager.Instance?.DisableEnemyCell();
        }
    }

    public void SelectAllEnemiesForKnight()
    {
        var closest = FindClosestEnemy();
        if (closest is not null) _selectedEnemies.Add(closest);
    }

    public void SelectAllEnemiesForTank() => _selectedEnemies.AddRange(_nearestEnemies);

    public void SelectAllEnemiesForRange()
    {
        var closest = FindClosestEnemy();
        if (closest is null) return;
        World.Log.Info("CLOSEST ENEMY : " + closest.Name);
        var grid = EntityGrid.Instance;
        if (grid is null || _properties is null) return;

        var aim = closest.entityPosition;
        if (closest.isShaft && closest.entityPositions.Length > 0)
        {
            float best = float.PositiveInfinity;
            foreach (var cell in closest.entityPositions)
            {
                float d = Vector3.Distance(new Vector3(cell.X, 0f, cell.Y), placePosition);
                if (d < best) { best = d; aim = cell; }
            }
        }

        int dx = Math.Clamp(nearestCell.X - aim.X, -2, 2);
        int dy = Math.Clamp(nearestCell.Y - aim.Y, -2, 2);
        var step = dy == 0 ? new Vector2Int(dx, 0) : new Vector2Int(0, dy);
        World.Log.Info("CELL OFFSET : " + step);

        int n = _properties.GetConfigurationByLevel(Level).multiplier;
        if (n < 1) return;
        var cur = nearestCell;
        for (int i = 0; i < n; i++)
        {
            cur = new Vector2Int(Math.Clamp(cur.X - step.X, 1, grid.GridSize.X - 1), Math.Clamp(cur.Y - step.Y, 1, grid.GridSize.Y - 1));
            var enemy = grid.GetEnemyOnPosition(cur);
            if (enemy is null) return;
            if (_selectedEnemies.Contains(enemy)) continue;
            _selectedEnemies.Add(enemy);
        }
    }

    /// <summary>The candidate nearest to <see cref="placePosition"/>; the earlier one wins a tie.</summary>
    public Enemy? FindClosestEnemy()
    {
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _nearestEnemies.Count; i++)
        {
            var e = _nearestEnemies[i];
            if (!Exists(e)) continue;
            float d = Vector3.Distance(new Vector3(e.entityPosition.X, 0f, e.entityPosition.Y), placePosition);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        return best;
    }

    /// <summary>A Priest's zone on (recomputed) or off; nothing in the classic edition.</summary>
    public void ChangeKnightEffectState(bool state)
    {
        if (LevelManager.Instance?.classicBuild == true) return;
        if (state) EnableBuffs();
        else
        {
            CheckAndDisableRimShader();
            buffedPositions.Clear();
            EnableEffects(null);
        }
    }

    public void EnableBuffs()
    {
        var grid = EntityGrid.Instance;
        buffedPositions = grid is null ? new List<BuffPosition>() : grid.GetCellToBuffOnPosition(nearestCell);
        EnableEffects(buffedPositions);
    }

    public void EnableEffects(List<BuffPosition>? positions)
    {
        for (int i = 0; i < effects.Length; i++)
            if (Exists(effects[i])) effects[i]!.DisableEffect();
        if (positions is null) return;
        for (int k = 0; k < positions.Count && k < effects.Length; k++)
            if (Exists(effects[k])) effects[k]!.EnableOnPosition(positions[k].position, positions[k].isHero);
    }

    public void ChangeBuffRendererRimState(bool state)
    {
        QuillmarkDebugging.InfoLog("CHANGING STATE - " + (state ? "True" : "False"), this, "yellow");
        var material = state ? rimMaterial : defaultMaterial;
        if (material is null) return;
        for (int i = 0; i < renderersToChangeBuffEffect.Count; i++)
            if (Exists(renderersToChangeBuffEffect[i])) renderersToChangeBuffEffect[i].Material = material;
    }

    public void CheckAndDisableRimShader()
    {
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        for (int i = 0; i < buffedPositions.Count; i++)
        {
            var p = buffedPositions[i].position;
            var h = grid.GetCell((int)p.X, (int)p.Z)?.GetComponent<Hero>();
            if (h is not null && h.IsAlive) h.ChangeBuffRendererRimState(false);
        }
    }

    public void DestroyAllBuffEfects()
    {
        buffedPositions.Clear();
        for (int i = 0; i < effects.Length; i++)
            if (Exists(effects[i])) effects[i]!.Object.Destroy();
    }
}
