using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Services;
using Quillmark.Debugging;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Combat;

/// <summary>
/// The hero's side of targeting and of the Priest's buff zone: each class turns the grid's
/// candidates into the targets of its next attack (Priest: the one nearest, Tank: all its matrix
/// marks, Ranged: a line from its cell outwards), and a Priest shows markers on the cells it
/// covers while the heroes standing there are drawn with the rim material.
/// </summary>
public partial class Hero
{
    /// <summary>A covered cell of a Priest's zone: (x, 0.2, y), and whether it held a hero when the zone was computed.</summary>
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

    /// <summary>Priest only: the zone markers (six by default).</summary>
    public PristEffect?[] effects = new PristEffect?[6];

    /// <summary>The Priest that currently buffs this hero.</summary>
    public Hero? nearestBuffetTmp;

    /// <summary>
    /// Fills the candidates and the targets of the next attack from the hero's cell (an attack or a
    /// drop, <paramref name="onDrop"/> true) or from the candidate cell of a drag preview.
    /// </summary>
    public void SelectNearestEnemies(bool onDrop)
    {
        _selectedEnemies.Clear();
        _nearestEnemies.Clear();
        var grid = EntityGrid.Instance;
        if (grid is not null) _nearestEnemies.AddRange(grid.NearestEnemy(this, _heroClass, onDrop));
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

    /// <summary>Priest: the one candidate nearest to <see cref="placePosition"/>.</summary>
    public void SelectAllEnemiesForKnight()
    {
        var closest = FindClosestEnemy();
        if (closest is not null) _selectedEnemies.Add(closest);
    }

    /// <summary>Tank: every candidate, in order and with repeats (a building in two struck cells is hit twice).</summary>
    public void SelectAllEnemiesForTank() => _selectedEnemies.AddRange(_nearestEnemies);

    /// <summary>
    /// Ranged: from its cell towards the nearest candidate, up to <c>multiplier</c> cells, stopping at
    /// the first cell without an enemy. A diagonal aim fires along the column.
    /// </summary>
    public void SelectAllEnemiesForRange()
    {
        var closest = FindClosestEnemy();
        if (closest is null) return;
        World.Log.Info($"CLOSEST ENEMY : {closest.Name}");

        var aim = closest.entityPosition;
        if (closest.isShaft)
        {
            var cells = closest.GetComponent<MineShaft>()?.entityPositions ?? closest.entityPositions;
            float best = float.PositiveInfinity;
            for (int i = 0; i < cells.Length; i++)
            {
                float d = Vector3.Distance(new Vector3(cells[i].X, 0f, cells[i].Y), placePosition);
                if (d < best)
                {
                    best = d;
                    aim = cells[i];
                }
            }
        }

        int dx = Math.Clamp(nearestCell.X - aim.X, -2, 2);
        int dy = Math.Clamp(nearestCell.Y - aim.Y, -2, 2);
        var step = dy == 0 ? new Vector2Int(dx, 0) : new Vector2Int(0, dy);
        World.Log.Info($"CELL OFFSET : {step}");

        var grid = EntityGrid.Instance;
        if (grid is null || _properties is null) return;
        int n = _properties.GetConfigurationByLevel(Level).multiplier;
        if (n < 1) return;
        var cur = nearestCell;
        for (int i = 0; i < n; i++)
        {
            cur = new Vector2Int(
                Math.Clamp(cur.X - step.X, 1, grid.GridSize.X - 1),
                Math.Clamp(cur.Y - step.Y, 1, grid.GridSize.Y - 1));
            var enemy = grid.GetEnemyOnPosition(cur);
            if (enemy is null) return;
            if (_selectedEnemies.Contains(enemy)) continue;
            _selectedEnemies.Add(enemy);
        }
    }

    /// <summary>The candidate nearest to <see cref="placePosition"/> (zero for a hero never dragged); the earlier one wins a tie.</summary>
    public Enemy? FindClosestEnemy()
    {
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _nearestEnemies.Count; i++)
        {
            var e = _nearestEnemies[i];
            if (!Exists(e)) continue;
            float d = Vector3.Distance(new Vector3(e.entityPosition.X, 0f, e.entityPosition.Y), placePosition);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>A Priest's zone on (recomputed from <see cref="nearestCell"/>) or off. The classic edition has no zones.</summary>
    public void ChangeKnightEffectState(bool state)
    {
        if (LevelManager.Instance is { classicBuild: true }) return;
        if (state)
        {
            EnableBuffs();
        }
        else
        {
            CheckAndDisableRimShader();
            buffedPositions.Clear();
            EnableEffects(null);
        }
    }

    /// <summary>Recomputes the zone from <see cref="nearestCell"/> and shows its markers.</summary>
    public void EnableBuffs()
    {
        var grid = EntityGrid.Instance;
        if (grid is null) buffedPositions.Clear();
        else grid.GetCellToBuffOnPosition(nearestCell, buffedPositions);
        EnableEffects(buffedPositions);
    }

    /// <summary>Hides every marker, then shows marker k on zone cell k (coloured when a hero stands there).</summary>
    public void EnableEffects(List<BuffPosition>? positions)
    {
        for (int i = 0; i < effects.Length; i++)
            if (Exists(effects[i])) effects[i]!.DisableEffect();
        if (positions is null) return;
        for (int k = 0; k < positions.Count && k < effects.Length; k++)
            if (Exists(effects[k])) effects[k]!.EnableOnPosition(positions[k].position, positions[k].isHero);
    }

    /// <summary>Gives the buff renderers the rim material (true) or the normal one (false).</summary>
    public void ChangeBuffRendererRimState(bool state)
    {
        QuillmarkDebugging.InfoLog("CHANGING STATE - " + (state ? "True" : "False"), this, "yellow");
        var material = state ? rimMaterial : defaultMaterial;
        if (material is null) return;
        bool gained = false;
        for (int i = 0; i < renderersToChangeBuffEffect.Count; i++)
        {
            if (!Exists(renderersToChangeBuffEffect[i])) continue;
            gained |= state && renderersToChangeBuffEffect[i].Material != material;
            renderersToChangeBuffEffect[i].Material = material;
        }
        // The buff is heard when a hero takes on the rim, not when a zone is drawn again over it.
        if (gained) World.PlaySound(SoundCues.PriestBuff);
    }

    /// <summary>Turns the rim off on every hero standing in the zone's cells.</summary>
    public void CheckAndDisableRimShader()
    {
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        for (int i = 0; i < buffedPositions.Count; i++)
        {
            var p = buffedPositions[i].position;
            var occupant = grid.GetCell((int)p.X, (int)p.Z);
            if (occupant is null || !occupant.isHero) continue;
            var hero = occupant as Hero ?? occupant.GetComponent<Hero>();
            if (hero is not null && hero.IsAlive) hero.ChangeBuffRendererRimState(false);
        }
    }

    /// <summary>Forgets the zone and destroys the markers (they are detached, so they would outlive the Priest).</summary>
    public void DestroyAllBuffEfects()
    {
        buffedPositions.Clear();
        for (int i = 0; i < effects.Length; i++)
            if (Exists(effects[i])) effects[i]!.Object.Destroy();
    }
}
