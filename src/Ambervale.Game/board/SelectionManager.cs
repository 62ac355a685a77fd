using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Board;

/// <summary>
/// Turns the one pointer into board actions: a press on a hero picks it up, the hold shows where it
/// would go and whom it would strike, the release places it, swaps it with another hero, merges it
/// with an equal hero into one of the next level, or sends it to the nearest free cell. A press on
/// empty ground drags the camera along the board's depth. Presses the UI took and presses while a
/// modal window is open are not the board's.
/// </summary>
public sealed class SelectionManager : Singleton<SelectionManager>
{
    public Hero? SelectedHero;

    /// <summary>Tween length factor of the camera move, in physics steps.</summary>
    public float _cameraSpeedMobile = 6f;

    /// <summary>Authored; no behaviour reads it.</summary>
    public float _cameraSpeedPC = 6f;

    /// <summary>Bounds of the camera's world z.</summary>
    public float _minDistance = -90f, _maxDistance = -70f;

    public Ray _ray;
    public RaycastHit _raycastHit;
    public Vector3 _initialPosition;
    public Camera? _mainCamera;
    public FeelsManager? _feelsManager;

    /// <summary>Fallback cell computed while carrying.</summary>
    public Vector2Int nearestCell;

    public Vector3 dragStartPosition, dragCurrentPosition;

    /// <summary>Camera target position; only its z is used.</summary>
    public Vector3 newPosition;

    /// <summary>Merge candidate announced when a hero is picked up.</summary>
    public Hero? heroToMerge;

    public const float NormalFieldOfView = 10f;
    public const float FreeFieldOfView = 60f;

    protected override void OnStarted()
    {
        _mainCamera = World.MainCamera;
        _feelsManager ??= FeelsManager.Instance;
        if (_mainCamera is not null) newPosition.Z = _mainCamera.Transform.Position.Z;
    }

    private FeelsManager? Feels => Exists(_feelsManager) ? _feelsManager : (_feelsManager = FeelsManager.Instance);

    private Camera? Cam => Exists(_mainCamera) ? _mainCamera : (_mainCamera = World.MainCamera);

    private static bool WindowOpen => ModalWindow_Manager.Instance is { OpenWindow: true };

    private static bool FreeMode => HUD.Instance is { FreeMode: true };

    /// <summary>The hero damage for a level (100 × 2.1^(level − 1), step by step in single precision).</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An operation of the selection manager: the board restore asks the manager for it.")]
    public float CalculateHeroDamage(int currentHeroLevel) => HeroDamage.ForLevel(currentHeroLevel);

    // The pointer step.
    protected override void OnFrame()
    {
        var input = World.Input;
        var cam = Cam;
        bool windowOpen = WindowOpen;
        bool boardPress = !input.PressTakenByUI;

        if (input.PointerDown && !windowOpen && boardPress && cam is not null)
        {
            _ray = cam.ScreenPointToRay(input.PointerPosition);
            var grid = EntityGrid.Instance;
            if (grid is not null) grid.LastMousePosition = new Vector3(input.PointerPosition, 0f);
            if (World.Physics.Raycast(_ray, out _raycastHit))
            {
                var hero = _raycastHit.Collider.Object.GetComponent<Hero>() ?? _raycastHit.Collider.GetComponentInParent<Hero>();
                // One hero at a time: a press while the keyboard carries one does not pick up a second.
                if (hero is not null && hero.IsAlive && hero.CanDrag && !Exists(SelectedHero)) Drag(hero);
            }
        }

        if (input.PointerHeld && !windowOpen && boardPress)
        {
            if (Exists(SelectedHero)) HoldCarried(SelectedHero!);
            else if (!FreeMode && cam is not null) CameraDrag(cam, input);
        }

        if (input.PointerUp && !windowOpen && Exists(SelectedHero))
        {
            var cell = EntityGrid.CellOf(SelectedHero!.Transform.Position);
            Drop(cell.X, cell.Y);
        }

        if (cam is not null)
        {
            bool free = FreeMode;
            cam.FieldOfView = free ? FreeFieldOfView : NormalFieldOfView;
            if (cam.Transform.ChildCount > 0) cam.Transform.GetChild(0).Object.SetActive(!free);
        }
    }

    /// <summary>The hold step for a carried hero: its cell, the enemies it would strike, where it would fall back to.</summary>
    public void HoldCarried(Hero hero)
    {
        var cell = EntityGrid.CellOf(hero.Transform.Position);
        hero.placePosition = new Vector3(cell.X, 0f, cell.Y);
        hero.nearestCell = cell;
        hero.SelectNearestEnemies(false);
        if (hero.SelectedEnemies.Count > 0) Feels?.PositionateEnemyCell(hero.SelectedEnemies);
        nearestCell = NearestEmptyCell(hero, cell.X, cell.Y, false);
        var grid = EntityGrid.Instance;
        if (grid is not null && !grid.Available)
        {
            hero.nearestCell = nearestCell;
            World.Log.Info("Nearest Cell: " + nearestCell);
            Feels?.PositionateGridCell(nearestCell.X, nearestCell.Y);
        }
    }

    private void CameraDrag(Camera cam, InputState input)
    {
        if (input.PointerDown && cam.ScreenToGround(input.PointerPosition, out var start)) dragStartPosition = start;
        if (input.PointerHeld && cam.ScreenToGround(input.PointerPosition, out var current))
        {
            dragCurrentPosition = current;
            newPosition = cam.Transform.Position + dragStartPosition - dragCurrentPosition;
        }
    }

    // The camera motion. Each physics step closes the same share of the gap to the clamped target
    // that a fresh ease-out tween of _cameraSpeedMobile steps would close in its first step, without
    // making a tween object per step. Only z moves.
    protected override void OnPhysicsStep()
    {
        if (FreeMode) return;
        var cam = Cam;
        if (cam is null) return;
        float lo = MathF.Min(_minDistance, _maxDistance), hi = MathF.Max(_minDistance, _maxDistance);
        float target = Math.Clamp(newPosition.Z, lo, hi);
        var p = cam.Transform.Position;
        float steps = MathF.Max(1f, _cameraSpeedMobile);
        float u = 1f / steps;
        float share = 1f - (1f - u) * (1f - u);
        float z = p.Z + (target - p.Z) * share;
        if (MathF.Abs(target - z) < 1e-4f) z = target;
        cam.Transform.Position = new Vector3(p.X, p.Y, Math.Clamp(z, lo, hi));
    }

    /// <summary>Picks a hero up.</summary>
    public void Drag(Hero hero)
    {
        SelectedHero = hero;
        hero.UpdateEnemies();

        _initialPosition = hero.Transform.Position;
        var grid = EntityGrid.Instance;
        grid?.ClearCell(EntityGrid.CellOf(_initialPosition));

        heroToMerge = grid?.GetFirstHeroForMerge();

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && !tutorial.TutorialCompleted)
        {
            if (tutorial.CompareTutorialSteps(TutorialSteps.Drag, true))
            {
                int next = tutorial.currentPattern + 1;
                if (heroToMerge is not null && next < tutorial.TutorialPatterns.Length)
                    tutorial.TutorialPatterns[next].Target = heroToMerge.Transform;
                var target = tutorial.CurrentPattern?.Target;
                World.Log.Info("Value: " + FormatVector(target is null ? Vector3.Zero : target.Position));
                DataContainer.Instance?.Inventory.ChangeResourceData(25, ResourceType.Gold, false);
            }
            if (tutorial.CompareTutorialSteps(TutorialSteps.Drag, false)) tutorial.RaiseNextEvent();
        }

        Feels?.RunTakeEntityFeedBack(hero);
        if (heroToMerge is not null) Feels?.RunMergeIndicatorShowingFeedBack(heroToMerge);

        if (hero.HeroClassOf == HeroClass.Priest) hero.ChangeKnightEffectState(false);

        tutorial?.UpdateEntityList();
    }

    /// <summary>
    /// The landing cell near (placeX, placeY) within the 3 × 3 window of board cells around it: the
    /// nearest empty cell, a pickup's cell, or (on a drop) the first equal hero, which merges at once.
    /// Nothing found: the cell the hero was picked up from.
    /// </summary>
    public Vector2Int NearestEmptyCell(Hero _hero, int placeX, int placeY, bool onDrop)
    {
        var grid = EntityGrid.Instance;
        int px = (placeX & 1) == 0 ? placeX + 1 : placeX;
        int py = (placeY & 1) == 0 ? placeY + 1 : placeY;
        var result = new Vector2Int(0, 0);
        Hero? partner = null;

        if (grid is not null)
        {
            int xMin = Math.Clamp(px - 2, 1, grid.GridSize.X - 1), xMax = Math.Clamp(px + 2, 1, grid.GridSize.X - 1);
            int yMin = Math.Clamp(py - 2, 1, grid.GridSize.Y - 1), yMax = Math.Clamp(py + 2, 1, grid.GridSize.Y - 1);
            float best = float.PositiveInfinity;
            var heroPosition = _hero.Transform.Position;
            var centre = new Vector2Int(px, py);

            for (int x = xMin; x <= xMax && partner is null; x += 2)
                for (int y = yMin; y <= yMax; y += 2)
                {
                    var occupant = grid.GetCell(x, y);
                    if (occupant is null)
                    {
                        float d = Vector3.Distance(heroPosition, new Vector3(x, 0f, y));
                        if (d < best) { best = d; result = new Vector2Int(x, y); }
                        continue;
                    }
                    var other = occupant.GetComponent<Hero>();
                    if (other is not null && other.IsAlive)
                    {
                        if (onDrop && other.Level == _hero.Level && other.HeroClassOf == _hero.HeroClassOf && !ReferenceEquals(other, SelectedHero))
                        {
                            result = new Vector2Int(x, y);
                            partner = other;
                            break;
                        }
                        continue;
                    }
                    if (occupant.GetComponent<Resource>() is not null && result != centre)
                        result = new Vector2Int(x, y);
                }
        }

        if (partner is not null) MergeSelectedHero(partner);

        if (result.X <= 0) result = result with { X = (int)_initialPosition.X };
        if (result.Y <= 0) result = result with { Y = (int)_initialPosition.Z };
        return result;
    }

    /// <summary>The component of type T on the occupant of a cell, or null.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An operation of the selection manager, asked of it like its other board queries.")]
    public T? OverlappedEntity<T>(int placeX, int placeY) where T : Component
    {
        var occupant = EntityGrid.Instance?.GetCell(placeX, placeY);
        var c = occupant?.GetComponent<T>();
        return Exists(c) ? c : null;
    }

    /// <summary>Puts the carried hero down at a cell (or next to it), swapping or merging as the cell asks.</summary>
    public void Drop(int placeX, int placeY)
    {
        Feels?.DisableEnemyCell();
        var carried = SelectedHero;
        if (!Exists(carried)) { SelectedHero = null; return; }
        var grid = EntityGrid.Instance;
        Resource? pickup = null;
        bool swapped = false;

        if (grid is null || grid.Available)
        {
            var h = OverlappedEntity<Hero>(placeX, placeY);
            pickup = OverlappedEntity<Resource>(placeX, placeY);
            if (h is not null && h.Level == carried!.Level && h.HeroClassOf == carried.HeroClassOf && !ReferenceEquals(h, carried))
            {
                MergeSelectedHero(h);
                h.nearestCell = new Vector2Int(placeX, placeY);
            }
            else if (h is not null && !ReferenceEquals(h, carried))
            {
                Swap(carried!, h);
                swapped = true;
            }
        }
        else
        {
            carried!.CanDrag = true;
            var r = NearestEmptyCell(carried, placeX, placeY, true);
            if (Exists(SelectedHero)) SelectedHero!.nearestCell = r;
            placeX = r.X;
            placeY = r.Y;
            pickup = OverlappedEntity<Resource>(r.X, r.Y);
        }

        if (pickup is not null) StartRoutine(pickup.CollectCurrency());

        if (!Exists(SelectedHero)) return;
        carried = SelectedHero!;

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && !tutorial.TutorialCompleted &&
            (tutorial.CompareTutorialSteps(TutorialSteps.Drop, false) || tutorial.CompareTutorialSteps(TutorialSteps.Drop, true) ||
             tutorial.CompareTutorialSteps(TutorialSteps.Merge, false)))
        {
            World.Log.Info("Check here");
            var here = EntityGrid.CellOf(carried.Transform.Position);
            var c = NearestEmptyCell(carried, here.X, here.Y, false);
            var t = tutorial.CurrentPattern?.Target?.Position ?? Vector3.Zero;
            var heroPosition = new Vector3(c.X, t.Y, c.Y);
            float dx = heroPosition.X - t.X, dz = heroPosition.Z - t.Z;
            float squared = dx * dx + dz * dz;
            World.Log.Info("Squared Magnitude: " + squared.ToString(CultureInfo.InvariantCulture));
            World.Log.Info("HeroPosition: " + FormatVector(heroPosition));
            if (squared > 3f)
            {
                // After a swap the displaced hero already stands in the pick-up cell: the carried one
                // cannot be sent back there too, so a far swap stays a plain move (and the step stays).
                if (!swapped)
                {
                    var back = EntityGrid.CellOf(_initialPosition);
                    placeX = back.X;
                    placeY = back.Y;
                }
            }
            else
            {
                if (tutorial.CompareTutorialSteps(TutorialSteps.Drop, true)) StartRoutine(BoxGeneration(1));
                tutorial.RaiseNextEvent();
            }
        }

        PlaceSelectedHero(placeX, placeY);
        tutorial?.UpdateEntityList();
        Feels?.DisableMergeIndicator();
        SelectedHero = null;
    }

    // The displaced hero goes to the carried hero's pick-up cell.
    private void Swap(Hero carried, Hero h)
    {
        World.PlaySound(SoundCues.Swap);
        World.Tweens.Move(carried.Transform, h.Transform.Position, 0.5f);
        if (carried.HeroClassOf == HeroClass.Priest) carried.nearestCell = EntityGrid.CellOf(h.Transform.Position);
        h.UpdateEnemies();
        h.entityPosition = new Vector2Int((int)_initialPosition.X, (int)_initialPosition.Z);
        World.Tweens.Move(h.Transform, _initialPosition, 0.5f);
        h.nearestCell = h.entityPosition;
        h.StopAttackAndFindNearEnemyWhenChangePosition();
        var cell = EntityGrid.CellOf(_initialPosition);
        EntityGrid.Instance?.SetCell(cell, h);
        World.Tweens.DelayedCall(0.1f, () => SwapCallback(h, cell));
    }

    private void SwapCallback(Hero h, Vector2Int cell)
    {
        if (!Exists(h) || h.HeroClassOf == HeroClass.Priest) return;
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        var answer = grid.IsBufferNear(cell);
        h.isBuffed = answer.isNear;
        World.Log.Info("<color=yellow>UNIT : " + h.Name + " ---- IS BUFFED : " + (answer.isNear ? "True" : "False") + "</color>");
        ApplyBuffAnswer(h, answer);
    }

    private static void ApplyBuffAnswer(Hero h, EntityGrid.NearBufferData answer)
    {
        h.ChangeBuffRendererRimState(answer.isNear);
        if (answer.isNear && answer.buffer is not null)
        {
            h.nearestBuffetTmp = answer.buffer;
            answer.buffer.ChangeKnightEffectState(true);
        }
        else if (!answer.isNear && Exists(h.nearestBuffetTmp))
        {
            h.nearestBuffetTmp!.ChangeKnightEffectState(true);
            h.nearestBuffetTmp = null;
        }
    }

    /// <summary>Merges the carried hero into <paramref name="_hero"/>, which gains a level; the carried one disappears.</summary>
    public void MergeSelectedHero(Hero _hero)
    {
        var carried = SelectedHero;
        if (Exists(carried) && carried!.HeroClassOf == HeroClass.Priest) carried.DestroyAllBuffEfects();

        _hero._level += 1;
        _hero.UpdateLevelTextInformation();
        _hero.Damage = CalculateHeroDamage(_hero._level);
        _hero.UpdateStats();

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && !tutorial.TutorialCompleted)
        {
            if (tutorial.CompareTutorialSteps(TutorialSteps.Merge, true)) StartRoutine(BoxGeneration(1));
            else if (tutorial.CompareTutorialSteps(TutorialSteps.Merge, false)) tutorial.RaiseNextEvent();
        }

        Feels?.RunMergeEntityFeedBack(_hero);
        StatisticsKeeper.Instance?.CountMerge(_hero._level);
        if (Exists(carried)) carried!.Object.Destroy();
        Feels?.DisableMergeIndicator();
        SelectedHero = null;
    }

    /// <summary>Stands the carried hero on a cell and starts its attack.</summary>
    public void PlaceSelectedHero(int placeX, int placeY)
    {
        var hero = SelectedHero;
        if (!Exists(hero)) return;
        var cell = new Vector2Int(placeX, placeY);
        hero!.Transform.Position = new Vector3(placeX, 0f, placeY);
        hero.entityPosition = cell;
        hero.nearestCell = cell;
        EntityGrid.Instance?.SetCell(cell, hero);

        hero.Attack();

        if (hero.HeroClassOf != HeroClass.Priest)
        {
            var grid = EntityGrid.Instance;
            var answer = grid is null ? default : grid.IsBufferNear(cell);
            hero.isBuffed = answer.isNear;
            ApplyBuffAnswer(hero, answer);
        }
        else
        {
            hero.ChangeKnightEffectState(true);
            hero.isBuffed = true;
        }

        hero.CanDrag = true;
        Feels?.RunPlaceEntityFeedBack(hero);
    }

    /// <summary>Tutorial only: spawns a box once the current step no longer waits for an enemy's death.</summary>
    public IEnumerator BoxGeneration(int index)
    {
        yield return new WaitSeconds(0.1f);
        var tutorial = FirstTutorial.Instance;
        World.Log.Info("Stage: " + (tutorial?.currentPattern ?? 0).ToString(CultureInfo.InvariantCulture));
        while (FirstTutorial.Instance?.CurrentPattern is { WaitEnemyKill: true }) yield return null;
        BoxPlacement.Instance?.GenerateBox(index);
    }

    /// <summary>A vector as the log lines write it: "(x, y, z)" with two decimals.</summary>
    public static string FormatVector(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
