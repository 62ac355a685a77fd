using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Quillmark.Debugging;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Persistence;

// The board snapshot and its restore.
public sealed partial class LevelSaveProperties
{
    // The cell table the last restore rebuilt. Until a board with saved entries has been restored,
    // a snapshot of it would record the bare authored scene and lose the saved one.
    private Entity?[,]? _restoredGrid;
    private readonly List<Enemy> _scratchEnemies = new();

    /// <summary>
    /// True when <paramref name="grid"/> is a board whose saved entries have not been rebuilt yet
    /// (the restore runs 0.2 s after the board is created).
    /// </summary>
    public bool IsRestorePending(Entity?[,] grid) => gridSaves.Count > 0 && !ReferenceEquals(grid, _restoredGrid);

    /// <summary>Marks a board as matching the record (a fresh board with nothing to restore, or one just restored).</summary>
    public void MarkRestored(Entity?[,] grid) => _restoredGrid = grid;

    /// <summary>
    /// Rebuilds <see cref="gridSaves"/> from the board: column by column (x outer, y inner), one entry
    /// per occupant at the first of its cells in that order; props make none.
    /// </summary>
    public void SaveGrid(Entity?[,] grid, Vector2Int gridSize)
    {
        gridSaves.Clear();
        var log = World.Current?.Log;
        int w = Math.Min(gridSize.X, grid.GetLength(0)), h = Math.Min(gridSize.Y, grid.GetLength(1));
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var occupant = grid[x, y];
                if (!Component.Exists(occupant)) continue;
                var info = Describe(occupant!, log);
                if (info is null) continue;
                if (ContainsPosition(occupant!.entityPosition)) continue;
                gridSaves.Add(new GridInfo { entityPosition = occupant.entityPosition, entityInfo = info });
            }
        _restoredGrid = grid;
    }

    private static EntityInfo? Describe(Entity occupant, EngineLog? log)
    {
        var o = occupant.Object;
        var info = new EntityInfo();
        bool kept = true;
        MineShaft? shaft = null;
        Mine? castle = null;
        if (occupant.isHero && o.GetComponent<Hero>() is { } hero)
        {
            info.entityType = EntityType.Hero;
            info.currentLevel = hero.Level;
            info.heroProperties = hero._properties;
        }
        else if (occupant.isBox && o.GetComponent<Box>() is { } box)
        {
            info.entityType = EntityType.Box;
            info.currentLevel = box._summonedLevel;
            info.boxProperties = box._properties;
        }
        else if (occupant.isShaft && (shaft = o.GetComponent<MineShaft>()) is not null)
        {
            info.entityType = EntityType.Shaft;
            info.currentLevel = shaft._level;
            info.activate = shaft.Activated;
            info.automated = shaft.Automated;
            info.totalSeconds = (float)shaft.timeToAddMoney.TotalSeconds;
            log?.Info("Give some points: " + Format(info.totalSeconds));
            info.value = shaft.GetResourceAmount();
        }
        else if (occupant.isMine && (castle = o.GetComponent<Mine>()) is not null)
        {
            info.entityType = EntityType.Castle;
            info.currentLevel = EnemyPart(castle) is { } part ? part.Level : 0;
        }
        else if (occupant.isResource && o.GetComponent<Resource>() is { } pickup)
        {
            info.entityType = EntityType.Resource;
            info.value = pickup.Value;
            info.resourceType = pickup._resourceType;
            if (pickup._cardsProperties is { } cards) info.cardProperties = new List<CardProperties>(cards);
            if (pickup.count is { } counts) info.count = new List<int>(counts);
        }
        else kept = false;

        var enemy = occupant.isEnemy ? EnemyPart(occupant) : null;
        if (enemy is not null)
        {
            if (shaft is not null || castle is not null) info.activate = false;
            else
            {
                info.entityType = EntityType.Enemy;
                info.currentLevel = enemy.Level;
            }
            var health = HealthOf(enemy);
            if (health is not null && health.IsAlive)
            {
                info.currentHp = health.HealthPoints;
                info.timeToKill = health.timeToKill;
                info.totalSeconds = (float)health.timeToKill.TotalSeconds;
                info.takenDamage = health.takenDamage;
                info.wasAttacked = health.wasAttacked;
            }
            kept = true;
        }
        return kept ? info : null;
    }

    /// <summary>
    /// Rebuilds the board from <see cref="gridSaves"/>: re-creates heroes, boxes and pickups, restores
    /// the shafts, enemies and castle the scene already holds, lets the absence play out on them, and
    /// removes the authored enemies that had been killed before the save.
    /// </summary>
    public void LoadGrid(Entity?[,] grid, Vector2Int gridSize)
    {
        var world = World.Current;
        if (world is null) return;
        _restoredGrid = grid;
        int w = Math.Min(gridSize.X, grid.GetLength(0)), h = Math.Min(gridSize.Y, grid.GetLength(1));
        if (w <= 0 || h <= 0) return;

        // The plain enemies standing now, before anything changes.
        _scratchEnemies.Clear();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var e = grid[x, y];
                if (!Component.Exists(e) || !e!.isEnemy || e.isShaft || e.isMine) continue;
                var enemy = EnemyPart(e);
                if (enemy is not null && !_scratchEnemies.Contains(enemy)) _scratchEnemies.Add(enemy);
            }

        PlaceNewcomers(grid, w, h);

        double idle = IdleSeconds;
        for (int k = 0; k < gridSaves.Count; k++)
        {
            var entry = gridSaves[k];
            if (entry?.entityInfo is not { } info) continue;
            int x = Math.Clamp(entry.entityPosition.X, 0, w - 1);
            int y = Math.Clamp(entry.entityPosition.Y, 0, h - 1);
            QuillmarkDebugging.InfoLog("LOAD ENTITY TYPE = " + info.entityType + " INDEX = " + k, this, "#00FF7F");
            switch (info.entityType)
            {
                case EntityType.Hero: RestoreHero(world, grid, info, x, y); break;
                case EntityType.Shaft: RestoreShaft(world, grid[x, y], info, idle); break;
                case EntityType.Enemy: RestoreEnemy(world, grid[x, y], info, idle); break;
                case EntityType.Resource: RestorePickup(world, info, x, y); break;
                case EntityType.Box: RestoreBox(world, info, x, y); break;
                case EntityType.Castle: RestoreCastle(world, grid[x, y], info, idle); break;
                default: world.Log.Warning("Unknown saved entity type " + (int)info.entityType + " at index " + k + " ignored"); break;
            }
        }

        // Enemies with no saved entry had been killed before the save.
        for (int i = 0; i < _scratchEnemies.Count; i++)
        {
            var enemy = _scratchEnemies[i];
            if (!Component.Exists(enemy) || ExistEnemyInSaves(enemy)) continue;
            int cx = Math.Clamp(enemy.entityPosition.X, 1, Math.Max(1, w - 1));
            int cy = Math.Clamp(enemy.entityPosition.Y, 1, Math.Max(1, h - 1));
            if (cx < grid.GetLength(0) && cy < grid.GetLength(1)) grid[cx, cy] = null;
            enemy.Object.Destroy();
        }
        _scratchEnemies.Clear();
    }

    private readonly HashSet<Vector2Int> _claimedCells = new();
    private readonly List<int> _misplaced = new();

    /// <summary>
    /// Before the restore: every hero, box and pickup of the snapshot must stand on a playable cell
    /// (both coordinates odd, inside the board) that nothing else holds: an occupant of the scene that
    /// stays (a shaft, the castle, a prop, an enemy the snapshot keeps) or an earlier entry. One that
    /// does not is moved to the first free playable cell (column by column), or dropped when there is
    /// none; each such correction is reported. A hero may stand where an enemy stood that had been
    /// killed before the save: that enemy is removed by the restore.
    /// </summary>
    private void PlaceNewcomers(Entity?[,] grid, int w, int h)
    {
        _claimedCells.Clear();
        _misplaced.Clear();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (Stays(grid[x, y])) _claimedCells.Add(new Vector2Int(x, y));
        for (int k = 0; k < gridSaves.Count; k++)
        {
            var entry = gridSaves[k];
            if (entry?.entityInfo is not { } info || !IsNewcomer(info.entityType)) continue;
            var cell = entry.entityPosition;
            if (IsPlayable(cell, w, h) && _claimedCells.Add(cell)) continue;
            _misplaced.Add(k);
        }
        if (_misplaced.Count == 0) return;
        for (int i = _misplaced.Count - 1; i >= 0; i--)
        {
            int k = _misplaced[i];
            var entry = gridSaves[k];
            string what = entry.entityInfo.entityType + " at (" + entry.entityPosition.X + ", " + entry.entityPosition.Y + ")";
            string why = IsPlayable(entry.entityPosition, w, h) ? "a cell already taken" : "a cell that is not playable";
            var free = FirstFreePlayableCell(w, h);
            string field = "gridSaves[" + k + "].entityPosition";
            if (free is { } cell)
            {
                _claimedCells.Add(cell);
                entry.entityPosition = cell;
                DataContainer.ReportCorrectionOf(World.Current, field, "the " + what + " stood on " + why + "; moved to (" + cell.X + ", " + cell.Y + ")");
            }
            else
            {
                gridSaves.RemoveAt(k);
                DataContainer.ReportCorrectionOf(World.Current, field, "the " + what + " stood on " + why + " and no playable cell is free; it was lost");
            }
        }
    }

    private static bool IsNewcomer(EntityType type) => type is EntityType.Hero or EntityType.Box or EntityType.Resource;

    /// <summary>A playable cell: both coordinates odd and inside the board.</summary>
    public static bool IsPlayable(Vector2Int cell, int width, int height) =>
        cell.X >= 1 && cell.Y >= 1 && cell.X < width && cell.Y < height && (cell.X & 1) == 1 && (cell.Y & 1) == 1;

    private Vector2Int? FirstFreePlayableCell(int w, int h)
    {
        for (int x = 1; x < w; x += 2)
            for (int y = 1; y < h; y += 2)
            {
                var cell = new Vector2Int(x, y);
                if (!_claimedCells.Contains(cell)) return cell;
            }
        return null;
    }

    // An occupant the restore keeps on its cell: anything but an enemy the snapshot has no entry for
    // (that one had been killed before the save and is removed).
    private bool Stays(Entity? occupant)
    {
        if (!Component.Exists(occupant)) return false;
        var e = occupant!;
        if (e.isEnemy && !e.isShaft && !e.isMine && EnemyPart(e) is { } enemy) return ExistEnemyInSaves(enemy);
        return true;
    }

    private void RestoreHero(World world, Entity?[,] grid, EntityInfo info, int x, int y)
    {
        var properties = info.heroProperties;
        if (properties is null)
        {
            world.Log.Warning("A saved hero without a class configuration was not restored");
            return;
        }
        var prefab = GetHeroPrefabByClass(properties.heroClass);
        if (prefab is null)
        {
            world.Log.Warning("No hero template for " + properties.heroClass + "; the saved hero was not restored");
            return;
        }
        var hero = prefab.Instantiate(world, new Vector3(x, 0f, y), Quaternion.Identity);
        hero._properties = properties;
        hero.Initialize();
        hero.Level = info.currentLevel;
        hero.UpdateLevelTextInformation();
        hero.UpdateStats();
        var selection = SelectionManager.Instance;
        hero.Damage = selection is not null ? selection.CalculateHeroDamage(info.currentLevel) : HeroDamage.ForLevel(info.currentLevel);
        world.Tweens.DelayedCall(0.2f, () =>
        {
            // A hero the player picked up or moved in the meantime already stands elsewhere:
            // writing it back would register it in two cells.
            if (!LevelSaveProperties.StillAtRestoredCell(hero, x, y)) return;
            if (x < grid.GetLength(0) && y < grid.GetLength(1)) grid[x, y] = hero;
        });
    }

    private void RestoreShaft(World world, Entity? occupant, EntityInfo info, double idle)
    {
        var shaft = Component.Exists(occupant) ? occupant!.Object.GetComponent<MineShaft>() : null;
        if (shaft is null)
        {
            world.Log.Warning("No shaft stands where the saved shaft was; entry ignored");
            return;
        }
        shaft._level = info.currentLevel;
        if (info.activate)
        {
            var enemyPart = shaft.Object.GetComponent<Enemy>();
            if (enemyPart is not null) world.Destroy(enemyPart);
            shaft.isEnemy = false;
            shaft.ActivateShaft(false);
            if (info.automated)
            {
                collectedGold += ShaftIntervals(idle, info.totalSeconds) * info.value;
                shaft.AutomateShaft();
            }
            else
            {
                if (shaft._radialBar is { } ring) ring.FillAmount = 0f;
                double difference = idle - info.totalSeconds;
                world.Log.Info("Difference: " + difference.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (difference >= 0 && shaft._radialBar is { } full) full.FillAmount = 1f;
            }
            return;
        }
        var health = HealthOf(shaft);
        if (info.keepAuthoredHealth) return;
        if (info.wasAttacked)
        {
            double remaining = info.totalSeconds - idle;
            if (remaining > 0 && health is not null) health.HealthPoints = (float)(info.takenDamage * remaining);
            else if (remaining <= 0) shaft.RunDeathSequence();
        }
        else if (info.currentHp != 0)
        {
            if (health is not null) health.HealthPoints = info.currentHp;
        }
        else shaft.RunDeathSequence();
    }

    private static void RestoreEnemy(World world, Entity? occupant, EntityInfo info, double idle)
    {
        var enemy = Component.Exists(occupant) ? EnemyPart(occupant!) : null;
        if (enemy is null)
        {
            world.Log.Warning("No enemy stands where the saved enemy was; entry ignored");
            return;
        }
        var health = HealthOf(enemy);
        if (info.keepAuthoredHealth) return;
        if (info.wasAttacked)
        {
            double remaining = info.totalSeconds - idle;
            if (remaining > 0)
            {
                if (health is not null) health.HealthPoints = (float)(info.takenDamage * remaining);
            }
            else enemy.KillEnemy();
        }
        else if (health is not null) health.HealthPoints = info.currentHp;
    }

    private void RestorePickup(World world, EntityInfo info, int x, int y)
    {
        var prefab = GetResourcePrefabByClass(info.resourceType);
        if (prefab is null)
        {
            world.Log.Warning("No pickup template for " + info.resourceType + "; the saved pickup was not restored");
            return;
        }
        var pickup = prefab.Instantiate(world, new Vector3(x, 0f, y), Quaternion.Identity);
        pickup.Value = info.value;
        pickup._resourceType = info.resourceType;
        pickup._cardsProperties = info.cardProperties ?? new();
        pickup.count = info.count ?? new();
    }

    private void RestoreBox(World world, EntityInfo info, int x, int y)
    {
        if (BoxPrefab is null)
        {
            world.Log.Warning("No box template; the saved box was not restored");
            return;
        }
        var box = BoxPrefab.Instantiate(world, new Vector3(x, 0f, y), Quaternion.Identity);
        box._properties = info.boxProperties ?? new GeneratedObjectProperties();
        box._summonedLevel = info.currentLevel;
        box.Initialize();
        box.Init(box._properties);
    }

    private static void RestoreCastle(World world, Entity? occupant, EntityInfo info, double idle)
    {
        var castle = Component.Exists(occupant) ? occupant!.Object.GetComponent<Mine>() : null;
        if (castle is null)
        {
            world.Log.Warning("No castle stands where the saved castle was; entry ignored");
            return;
        }
        if (EnemyPart(castle) is { } part) part.Level = info.currentLevel;
        var health = HealthOf(castle);
        if (info.keepAuthoredHealth) return;
        double remaining = info.totalSeconds - idle;
        if (info.wasAttacked && remaining > 0)
        {
            if (health is not null) health.HealthPoints = (float)(info.takenDamage * remaining);
        }
        else if (!info.wasAttacked && info.currentHp != 0)
        {
            if (health is not null) health.HealthPoints = info.currentHp;
        }
        else castle.RunDeathSequence();
    }

    /// <summary>The live enemy role on an occupant's object, or none.</summary>
    private static Enemy? EnemyPart(Entity occupant)
    {
        if (occupant is Enemy self) return self.IsAlive ? self : null;
        var e = occupant.Object.GetComponent<Enemy>();
        return Component.Exists(e) ? e : null;
    }

    /// <summary>The live health of an occupant's enemy role, or none.</summary>
    private static EntityHealth? HealthOf(Entity occupant)
    {
        var h = EnemyPart(occupant)?.EntityHealth ?? occupant.Object.GetComponent<EntityHealth>();
        return Component.Exists(h) ? h : null;
    }

    /// <summary>
    /// True when a restored hero may still be written into its saved cell: it is alive, not being
    /// carried, still records that cell as its own, and no other occupant has taken the cell.
    /// </summary>
    public static bool StillAtRestoredCell(Hero hero, int x, int y)
    {
        if (!hero.IsAlive) return false;
        if (SelectionManager.Instance?.SelectedHero == hero) return false;
        if (hero.entityPosition != new Vector2Int(x, y)) return false;
        var occupant = EntityGrid.Instance?.GetCell(x, y);
        return occupant is null || occupant == hero;
    }
}
