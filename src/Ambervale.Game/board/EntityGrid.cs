using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;

namespace Ambervale.Game.Board;

/// <summary>
/// The table of board cells and the entities standing on them. It registers the level's authored
/// occupants when it is created, asks the level record to rebuild a saved board 0.2 s later, answers
/// the placement queries of the drag-and-drop and the box generator, and every frame while a hero is
/// carried moves it under the pointer and decides whether the cell below can take it.
/// Playable cells have both coordinates odd (1, 3, 5, 7, 9 on the default 10 × 10 table).
/// The targeting queries live in the other half of this class (EntityGridTargeting.cs).
/// </summary>
public sealed partial class EntityGrid : Singleton<EntityGrid>
{
    public Vector2Int GridSize = new(10, 10);

    /// <summary>The occupant of each cell, [X, Y]. A destroyed occupant counts as empty.</summary>
    public Entity?[,] grid = new Entity?[0, 0];

    public Camera? mainCamera;

    /// <summary>The cell under the carried hero can take it.</summary>
    public bool Available = true;

    /// <summary>The pointer's current cell has already been announced.</summary>
    public bool vibrateOnce;

    public Entity[] allEntities = Array.Empty<Entity>();

    public int clampedXmin, clampedYmin, clampedXmax, clampedYmax;

    /// <summary>The cell under examination by the targeting queries.</summary>
    public Vector2Int place = new(-1, -1);

    /// <summary>The targeting queries' one result list.</summary>
    public List<Enemy> enemies = new();

    /// <summary>The pointer's screen position at the last carried-hero step (z is 0).</summary>
    public Vector3 LastMousePosition;

    /// <summary>The cell of a world position: the nearest integers to x and z, exact halves to the even neighbour.</summary>
    public static Vector2Int CellOf(Vector3 position) =>
        new((int)MathF.Round(position.X, MidpointRounding.ToEven), (int)MathF.Round(position.Z, MidpointRounding.ToEven));

    /// <summary>True when the cell lies inside the table.</summary>
    public bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1);

    /// <summary>The live occupant of a cell, or null (empty, destroyed or outside the table).</summary>
    public Entity? GetCell(int x, int y)
    {
        if (!InGrid(x, y)) return null;
        var e = grid[x, y];
        return Exists(e) ? e : null;
    }

    public Entity? GetCell(Vector2Int cell) => GetCell(cell.X, cell.Y);

    /// <summary>Writes a cell; a cell outside the table is ignored.</summary>
    public void SetCell(Vector2Int cell, Entity? entity)
    {
        if (InGrid(cell.X, cell.Y)) grid[cell.X, cell.Y] = entity;
    }

    public void SetCell(int x, int y, Entity? entity) => SetCell(new Vector2Int(x, y), entity);

    /// <summary>Empties a cell (a cell outside the table is ignored).</summary>
    public void ClearCell(Vector2Int cell) => SetCell(cell, null);

    // The grid defines its own creation step: it becomes the instance on the first lookup.
    protected override void OnCreated()
    {
        grid = new Entity?[GridSize.X, GridSize.Y];
        mainCamera = World.MainCamera;

        var found = new List<Entity>();
        World.FindAll(found);
        allEntities = found.ToArray();
        for (int i = 0; i < allEntities.Length; i++)
            if (!allEntities[i].isShaft) allEntities[i].Initialize();

        var levelSave = DataContainer.Instance?.levelSave;
        if (levelSave is null) return;
        levelSave.collectedGold = 0;
        if (levelSave.gridSaves.Count > 0)
        {
            var table = grid;
            var size = GridSize;
            World.Tweens.DelayedCall(0.2f, () => levelSave.LoadGrid(table, size));
        }
        levelSave.LoadKnightPrice();
    }

    // The carried-hero step.
    protected override void OnFrame()
    {
        var selection = SelectionManager.Instance;
        var hero = selection?.SelectedHero;
        if (!Exists(hero)) return;
        var cam = Exists(mainCamera) ? mainCamera : World.MainCamera;
        if (cam is null) return;

        var pointer = World.Input.PointerPosition;
        var ray = cam.ScreenPointToRay(pointer);
        if (!Plane3.Ground.Raycast(ray, out float distance)) return;

        var screen = new Vector3(pointer.X, pointer.Y, 0f);
        if (Vector3.DistanceSquared(screen, LastMousePosition) < 9.9999994e-11f) return;

        CarryOver(hero!, ray.GetPoint(distance));
        LastMousePosition = screen;
    }

    /// <summary>
    /// Holds the carried hero over a ground point: decides whether the cell below can take it
    /// (announcing each available cell once), and stands the hero 0.5 above the point. The pointer's
    /// carried-hero step and the keyboard's cursor both carry through here.
    /// </summary>
    public void CarryOver(Hero carried, Vector3 p)
    {
        var cell = CellOf(p);
        int x = cell.X, y = cell.Y;

        if ((x & 1) == 1 && (y & 1) == 1)
        {
            Available = true;
            if (!vibrateOnce)
            {
                VibrationController.Instance?.PlayVibration("cell_available");
                FeelsManager.Instance?.PositionateGridCell(x, y);
                vibrateOnce = true;
            }
        }
        else
        {
            Available = false;
            vibrateOnce = false;
        }

        if (x >= 1 && x < GridSize.X && y >= 1 && y < GridSize.Y)
        {
            var occupant = GetCell(x, y);
            if (occupant is not null && (occupant.isEnemy || occupant.isProp || occupant.isShaft || occupant.isBox || occupant.isMine))
                Available = false;
        }

        if (x < 0 || x > GridSize.X - carried.Size.X) Available = false;
        if (y < 0 || y > GridSize.Y - carried.Size.Y) Available = false;

        carried.CanDrag = false;
        carried.Transform.Position = new Vector3(p.X, 0.5f, p.Z);
    }

    /// <summary>The first free playable cell, row by row from the bottom-left; (−1, −1) when the board is full.</summary>
    public Vector2Int GetFirstEmptyPositionOnGrid()
    {
        for (int y = 1; y < GridSize.Y; y += 2)
            for (int x = 1; x < GridSize.X; x += 2)
                if (GetCell(x, y) is null) return new Vector2Int(x, y);
        return new Vector2Int(-1, -1);
    }

    /// <summary>The first hero, column by column, that could merge with the carried hero.</summary>
    public Hero? GetFirstHeroForMerge()
    {
        var carried = SelectionManager.Instance?.SelectedHero;
        if (!Exists(carried)) return null;
        for (int x = 1; x < GridSize.X; x += 2)
            for (int y = 1; y < GridSize.Y; y += 2)
            {
                var occupant = GetCell(x, y);
                if (occupant is null) continue;
                var h = occupant.GetComponent<Hero>();
                if (h is not null && h.IsAlive && h.Level == carried!.Level && h.HeroClassOf == carried.HeroClassOf) return h;
            }
        return null;
    }

    /// <summary>Sets the query window around a cell; the upper limit is the grid size itself.</summary>
    public void ClampMatrixScale(Vector2Int place)
    {
        clampedXmin = Math.Clamp(place.X - 2, 1, GridSize.X);
        clampedYmin = Math.Clamp(place.Y - 2, 1, GridSize.Y);
        clampedXmax = Math.Clamp(place.X + 2, 1, GridSize.X);
        clampedYmax = Math.Clamp(place.Y + 2, 1, GridSize.Y);
    }
}
