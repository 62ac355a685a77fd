using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.UI;

namespace Ambervale.Game.Board;

/// <summary>
/// The board for the keyboard: a cell cursor moved with the arrow keys or WASD, one playable cell at a
/// time. Space or Enter on a hero picks it up (as a press on it would); the hero then rides over the
/// cursor, with the same cell highlight and target preview as under a finger, and the next Space or
/// Enter drops it on the cursor's cell, so it places, swaps, merges or collects exactly as a drag
/// released there (the selection manager's own pick-up and drop). Escape puts a carried hero back
/// where it was picked up. On a box or a pickup Space and Enter tap it (open, collect). The board
/// keys rest while a window is open, in free-camera mode, and while the pointer carries a hero.
/// </summary>
public sealed class BoardCursor : Singleton<BoardCursor>
{
    /// <summary>The cursor's cell, in the board's cell coordinates (both odd).</summary>
    public Vector2Int cell = new(5, 5);

    /// <summary>The marker drawn on the cursor's cell (shown once the keyboard has been used on the board).</summary>
    public SceneObject? marker;

    /// <summary>Height of the marker over the ground.</summary>
    public float markerHeight = 0.06f;

    private bool _carrying;
    private Vector2Int _pickedFrom;

    /// <summary>True while a hero picked up with the keyboard is carried.</summary>
    public bool IsCarrying => _carrying;

    protected override void OnStarted()
    {
        var grid = EntityGrid.Instance;
        if (grid is not null)
        {
            // The middle playable cell of the board.
            cell = Clamp(grid, new Vector2Int(grid.GridSize.X / 2, grid.GridSize.Y / 2));
        }
        if (SceneObject.Exists(marker)) marker!.SetActive(false);
        PlaceMarker();
    }

    protected override void OnFrame()
    {
        var selection = SelectionManager.Instance;
        var grid = EntityGrid.Instance;
        if (selection is null || grid is null) return;
        var input = World.Input;

        // The pointer took the carried hero over (or the carry ended another way: a merge, a window).
        if (_carrying && (!Exists(selection.SelectedHero) || (input.PointerHeld && !input.PressTakenByUI))) _carrying = false;

        if (ModalWindow_Manager.Instance is { OpenWindow: true } || HUD.Instance is { FreeMode: true })
        {
            if (_carrying) Carry(selection, grid);
            return;
        }

        bool moved = false;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) moved |= Move(grid, -2, 0);
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) moved |= Move(grid, 2, 0);
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W)) moved |= Move(grid, 0, 2);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S)) moved |= Move(grid, 0, -2);
        if (moved)
        {
            Show();
            // Each new cell is announced once, as a finger crossing into it is.
            if (_carrying) grid.vibrateOnce = false;
        }

        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            Show();
            if (_carrying) DropHere(selection);
            else Act(selection, grid);
        }
        else if (input.GetKeyDown(Key.Escape) && _carrying)
        {
            CancelCarry(selection);
        }

        if (_carrying) Carry(selection, grid);
        if (moved) PlaceMarker();
    }

    private bool Move(EntityGrid grid, int dx, int dy)
    {
        var next = Clamp(grid, new Vector2Int(cell.X + dx, cell.Y + dy));
        if (next == cell) return false;
        cell = next;
        return true;
    }

    /// <summary>The nearest playable cell (both coordinates odd, inside the board).</summary>
    public static Vector2Int Clamp(EntityGrid grid, Vector2Int c)
    {
        int maxX = grid.GridSize.X - 1, maxY = grid.GridSize.Y - 1;
        if ((maxX & 1) == 0) maxX--;
        if ((maxY & 1) == 0) maxY--;
        int x = Math.Clamp(c.X | 1, 1, Math.Max(1, maxX));
        int y = Math.Clamp(c.Y | 1, 1, Math.Max(1, maxY));
        return new Vector2Int(x, y);
    }

    /// <summary>Moves the cursor to a cell (the nearest playable one).</summary>
    public void MoveTo(Vector2Int target)
    {
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        cell = Clamp(grid, target);
        PlaceMarker();
    }

    // Space or Enter with nothing carried: what stands on the cursor's cell decides.
    private void Act(SelectionManager selection, EntityGrid grid)
    {
        if (Exists(selection.SelectedHero)) return;
        var occupant = grid.GetCell(cell);
        if (occupant is null) return;
        var hero = occupant.GetComponent<Hero>();
        if (hero is not null)
        {
            if (!hero.IsAlive || !hero.CanDrag) return;
            grid.LastMousePosition = new Vector3(World.Input.PointerPosition, 0f);
            _pickedFrom = EntityGrid.CellOf(hero.Transform.Position);
            selection.Drag(hero);
            _carrying = Exists(selection.SelectedHero);
            if (_carrying) grid.vibrateOnce = false;
            return;
        }
        if (occupant.GetComponent<Box>() is not null || occupant.GetComponent<Resource>() is not null)
            World.Tap(occupant.Object);
    }

    private void DropHere(SelectionManager selection)
    {
        _carrying = false;
        if (!Exists(selection.SelectedHero)) return;
        selection.Drop(cell.X, cell.Y);
    }

    private void CancelCarry(SelectionManager selection)
    {
        _carrying = false;
        var hero = selection.SelectedHero;
        if (!Exists(hero)) return;
        // Back over its own cell, then the ordinary drop there: the hero stands where it was.
        EntityGrid.Instance?.CarryOver(hero!, new Vector3(_pickedFrom.X, 0f, _pickedFrom.Y));
        selection.Drop(_pickedFrom.X, _pickedFrom.Y);
    }

    // The carried hero rides over the cursor as it would under a finger held there.
    private void Carry(SelectionManager selection, EntityGrid grid)
    {
        var hero = selection.SelectedHero;
        if (!Exists(hero)) { _carrying = false; return; }
        // The pointer has not moved for the grid's own carried-hero step: it leaves the hero to the cursor.
        grid.LastMousePosition = new Vector3(World.Input.PointerPosition, 0f);
        grid.CarryOver(hero!, new Vector3(cell.X, 0f, cell.Y));
        selection.HoldCarried(hero!);
    }

    private void Show()
    {
        if (SceneObject.Exists(marker) && !marker!.ActiveSelf)
        {
            marker.SetActive(true);
            PlaceMarker();
        }
    }

    private void PlaceMarker()
    {
        if (!SceneObject.Exists(marker)) return;
        marker!.Transform.Position = new Vector3(cell.X, markerHeight, cell.Y);
    }
}
