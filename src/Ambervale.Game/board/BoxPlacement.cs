using System.Collections;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Board;

/// <summary>
/// The box generator. A purchase queues a request; one box at a time is spawned at the spawn point
/// beside the board, paid for, and kicked in a jump onto the first free cell. Box classes are dealt
/// from an authored pattern that is reshuffled each time it is used up.
/// </summary>
public sealed class BoxPlacement : Singleton<BoxPlacement>
{
    /// <summary>The trigger of the kicker's animator that sends a box off.</summary>
    public const string KickTrigger = "Kick";

    /// <summary>The event the kick clip raises at the moment the foot meets the box.</summary>
    public const string KickEvent = "Kick";

    public List<HeroClass> heroGenerationPattern = new();
    public Prefab<Box>? _boxPrefab;
    public Transform? _boxPosition;
    public BoxJumpCurve _yAnimation = BoxJumpCurve.Hop();
    public float _animationDuration = 0.8f;
    public float _jumpHeight = 1f;

    /// <summary>Box descriptions, indexed by hero class value; the tutorial also uses the last entry.</summary>
    public List<GeneratedObjectProperties> objectsProperties = new();

    public Box? _generatedBox;
    public Animator? _animator;
    public bool busyFlag;

    /// <summary>Pending purchase requests (each entry is the box template).</summary>
    public Queue<Prefab<Box>?> BoxQueue = new();

    public List<HeroClass> currentPattern = new();
    public int currentIteration;

    /// <summary>A soft shadow on the ground under a box in the air (a look only; may be absent).</summary>
    public SceneObject? jumpShadow;

    // Boxes paid for in an earlier run that had not landed when it was saved; they land first, free.
    private readonly List<PendingBox> _paidBoxes = new();

    // The cell the box in the air is jumping to, (−1, −1) before its jump has chosen one.
    private Vector2Int _landingCell = new(-1, -1);

    protected override void OnStarted()
    {
        currentPattern = heroGenerationPattern;
        TakeSavedPurchases();
    }

    /// <summary>Queues one purchase request (the HUD's hero button).</summary>
    public void EnqueueBox() => BoxQueue.Enqueue(_boxPrefab);

    // The queue drains in physics steps. Only the first pass can spawn a box: the others find a box
    // in flight and return, and their requests leave the queue all the same. Boxes already paid for
    // (brought back from the save) land before new purchases, once the saved board is rebuilt.
    protected override void OnPhysicsStep()
    {
        if (busyFlag || !SavedBoardReady()) return;
        if (_paidBoxes.Count > 0)
        {
            var paid = _paidBoxes[0];
            _paidBoxes.RemoveAt(0);
            LandPaidBox(paid);
            return;
        }
        for (int i = 0; i < BoxQueue.Count; i++)
        {
            GenerateBox(-1);
            BoxQueue.Dequeue();
        }
    }

    // ------------------------------------------------------------------ purchases in the save

    /// <summary>The boxes paid for and not landed in this run: those waiting for a free cell and the one in the air.</summary>
    public int PaidBoxesWaiting => _paidBoxes.Count + (Exists(_generatedBox) ? 1 : 0);

    /// <summary>
    /// Puts the purchases that are not on the board yet into the level record, so that a save at any
    /// moment between a payment and the landing brings the box back once: the box in the air as a box
    /// in the cell it will land in (<paramref name="snapshotGrid"/>, when the board was just recorded
    /// and that cell is free), otherwise as a paid box the next start lands; the paid boxes still to
    /// land; and the requests waiting in the queue, which are paid when they are served.
    /// </summary>
    public void RecordPurchases(LevelSaveProperties save, EntityGrid? snapshotGrid)
    {
        ArgumentNullException.ThrowIfNull(save);
        var info = save.mainInfo;
        info.pendingBoxes.Clear();
        info.queuedBoxes = BoxQueue.Count;
        if (Exists(_generatedBox))
        {
            var box = _generatedBox!;
            if (snapshotGrid is not null && LandingCellFor(snapshotGrid, save) is { } cell)
            {
                save.gridSaves.Add(new GridInfo
                {
                    entityPosition = cell,
                    entityInfo = new EntityInfo { entityType = EntityType.Box, currentLevel = box._summonedLevel, boxProperties = box._properties },
                });
            }
            else info.pendingBoxes.Add(new PendingBox { boxProperties = box._properties });
        }
        foreach (var paid in _paidBoxes) info.pendingBoxes.Add(paid);
    }

    // Where the box in the air will come down: the cell its jump aims at, or the first free cell it
    // will choose; none when that cell is not free any more.
    private Vector2Int? LandingCellFor(EntityGrid grid, LevelSaveProperties save)
    {
        var cell = _landingCell;
        if (cell.X + cell.Y < 0 || grid.GetCell(cell) is not null) cell = grid.GetFirstEmptyPositionOnGrid();
        if (cell.X + cell.Y < 0 || grid.GetCell(cell) is not null || save.ContainsPosition(cell)) return null;
        return cell;
    }

    // The paid boxes and waiting requests of the record this run started from become this board's.
    private void TakeSavedPurchases()
    {
        var info = DataContainer.Instance?.levelSave.mainInfo;
        if (info is null) return;
        foreach (var paid in info.pendingBoxes)
            if (paid?.boxProperties is not null) _paidBoxes.Add(paid);
        for (int i = 0; i < info.queuedBoxes; i++) EnqueueBox();
        if (_paidBoxes.Count > 0 || info.queuedBoxes > 0)
            World.Log.Info("Purchases brought back from the save: " + _paidBoxes.Count + " paid box(es), " + info.queuedBoxes + " request(s)");
        info.pendingBoxes.Clear();
        info.queuedBoxes = 0;
    }

    private static bool SavedBoardReady()
    {
        var grid = EntityGrid.Instance;
        var save = DataContainer.Instance?.levelSave;
        return grid is null || save is null || !save.IsRestorePending(grid.grid);
    }

    // A box paid for before the save: it is spawned and kicked like a new one, without a charge.
    private void LandPaidBox(PendingBox paid)
    {
        if (_boxPrefab is null || paid.boxProperties is null) return;
        var box = SpawnBox(_boxPrefab, paid.boxProperties);
        FeelsManager.Instance?.RunSpawnBoxFeedBack(box);
        RunKickAnimation();
        box.Initialize();
    }

    // A box of the template beside the board, the one in the air from now on, described by props.
    private Box SpawnBox(Prefab<Box> template, GeneratedObjectProperties props)
    {
        busyFlag = true;
        var spawn = _boxPosition ?? Transform;
        var box = template.Instantiate(World, spawn.Position, spawn.Rotation);
        _generatedBox = box;
        _landingCell = new Vector2Int(-1, -1);
        box.Init(props);
        return box;
    }

    /// <summary>For testing: one purchase now.</summary>
    public void GenerateBoxTest() => GenerateBox(-1);

    /// <summary>
    /// Spawns one box now: −1 for a purchase, a box description index for the tutorial. A purchase
    /// is refused before anything happens when no cell is free or the gold does not cover the price,
    /// and it is paid before the box appears, so a player never pays for a box that cannot land and
    /// never gets one unpaid.
    /// </summary>
    public void GenerateBox(int index)
    {
        if (Exists(_generatedBox)) return;

        var hud = HUD.Instance;
        var inventory = DataContainer.Instance?.Inventory;
        if (index < 0 && !CanBuyBox(hud, inventory)) return;
        if (_boxPrefab is null)
        {
            World.Log.Error("BoxPlacement has no box template");
            return;
        }
        // A purchase pays first, with the inventory's own balance: no box comes without the payment.
        bool paid = index < 0 && hud is not null && inventory is not null;
        if (paid && !inventory!.Pay(hud!.knightPrice, ResourceType.Gold)) return;

        var props = GetRandomBoxProperties(index);
        var box = SpawnBox(_boxPrefab, props);

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && tutorial.CompareTutorialSteps(TutorialSteps.Generate_Hero, true) && props.heroClass == HeroClass.Priest)
            tutorial.RaiseNextEvent();

        FeelsManager.Instance?.RunSpawnBoxFeedBack(box);
        RunKickAnimation();

        if (hud is not null)
        {
            // The tutorial's boxes are charged here as the rules have it (a refused charge is silent).
            if (!paid) inventory?.ChangeResourceData(-hud.knightPrice, ResourceType.Gold, true);
            hud.knightPrice *= 4f;
            hud.summonedKnights += 1;
            StatisticsKeeper.Instance?.CountHeroBought();
            var mainInfo = DataContainer.Instance?.levelSave.mainInfo;
            if (mainInfo is not null)
            {
                mainInfo.knightPrice = hud.knightPrice;
                mainInfo.summonedKnights = hud.summonedKnights;
            }
        }

        box.Initialize();
    }

    /// <summary>A purchase can go ahead: a cell is free and the gold covers the price.</summary>
    private static bool CanBuyBox(HUD? hud, Inventory? inventory)
    {
        var grid = EntityGrid.Instance;
        if (grid is not null && grid.GetFirstEmptyPositionOnGrid().X < 0) return false;
        if (hud is not null && inventory is not null && inventory.Gold - hud.knightPrice < 0) return false;
        return true;
    }

    /// <summary>The description of the next box: classic build, tutorial or the dealt pattern.</summary>
    public GeneratedObjectProperties GetRandomBoxProperties(int index)
    {
        if (LevelManager.Instance is { classicBuild: true }) return objectsProperties[0];

        var tutorial = FirstTutorial.Instance;
        bool tutorialRunning = tutorial is not null && !tutorial.TutorialCompleted;
        if (tutorialRunning && World.Scenes.ActiveScene.BuildIndex < 3)
            return index == -1 ? objectsProperties[objectsProperties.Count - 1] : objectsProperties[index];

        if (currentPattern.Count == 0) currentPattern = ShuffleAndGetNewPattern();
        int position;
        if (currentIteration < currentPattern.Count - 1)
        {
            currentIteration += 1;
            position = currentIteration;
        }
        else
        {
            currentPattern = ShuffleAndGetNewPattern();
            currentIteration = 0;
            position = 0;
        }
        return objectsProperties[(int)currentPattern[position]];
    }

    /// <summary>A fresh order of the authored pattern: each class gets a random key; equal keys keep the authored order.</summary>
    public List<HeroClass> ShuffleAndGetNewPattern()
    {
        int n = heroGenerationPattern.Count;
        var keys = new int[n];
        var result = new List<HeroClass>(heroGenerationPattern);
        for (int i = 0; i < n; i++) keys[i] = World.Random.Range(0, int.MaxValue);
        // Insertion sort: stable, and the pattern is a handful of entries.
        for (int i = 1; i < n; i++)
        {
            int k = keys[i];
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                result[j + 1] = result[j];
                j--;
            }
            keys[j + 1] = k;
            result[j + 1] = c;
        }
        return result;
    }

    /// <summary>Sets the kicker's "Kick" trigger; its kick moment calls <see cref="PositionateBox"/>.</summary>
    public void RunKickAnimation()
    {
        if (!Exists(_animator)) _animator = GetComponentInChildren<Animator>();
        _animator?.SetTrigger(KickTrigger);
    }

    /// <summary>The kick moment: the spawned box starts its jump.</summary>
    public void PositionateBox()
    {
        if (Exists(_generatedBox)) StartRoutine(AnimationByTime(_generatedBox!.Transform, _animationDuration));
    }

    private void HideShadow()
    {
        if (SceneObject.Exists(jumpShadow)) jumpShadow!.SetActive(false);
    }

    private void ShowShadow(Vector3 over)
    {
        if (!SceneObject.Exists(jumpShadow)) return;
        if (!jumpShadow!.ActiveSelf) jumpShadow.SetActive(true);
        jumpShadow.Transform.Position = new Vector3(over.X, 0.08f, over.Z);
        float s = 1f / (1f + 0.35f * over.Y);
        jumpShadow.Transform.LocalScale = new Vector3(s, 1f, s);
    }

    /// <summary>
    /// The jump: the box eases towards the first free cell while its height follows the curve, then
    /// lands and registers itself there. When no cell is free, or the chosen cell was taken while the
    /// box was in the air, it keeps looking, one frame at a time, instead of landing on an occupant.
    /// </summary>
    public IEnumerator AnimationByTime(Transform jumper, float duration)
    {
        var grid = EntityGrid.Instance;
        var box = jumper.Object.GetComponent<Box>();
        var cell = grid?.GetFirstEmptyPositionOnGrid() ?? new Vector2Int(-1, -1);
        World.Log.Info("NEW POS = " + cell.X + " " + cell.Y);

        while (true)
        {
            while (cell.X + cell.Y < 0)
            {
                yield return null;
                if (!jumper.Object.IsAlive) { HideShadow(); yield break; }
                cell = grid?.GetFirstEmptyPositionOnGrid() ?? new Vector2Int(-1, -1);
                if (cell.X + cell.Y >= 0) World.Log.Info("NEW POS = " + cell.X + " " + cell.Y);
            }

            _landingCell = cell;
            jumper.EulerAngles = Vector3.Zero;
            var target = new Vector3(cell.X, 0f, cell.Y);
            float t = Vector3.Distance(jumper.Position, target) / duration;
            float elapsed = 0f, progress = 0f;
            do
            {
                float dt = World.Clock.DeltaTime;
                elapsed += dt;
                progress = elapsed / duration;
                var p = Vector3.Lerp(jumper.Position, target, Math.Clamp(t / 1.3f * dt, 0f, 1f));
                p.Y = _yAnimation.Evaluate(progress) * _jumpHeight;
                jumper.Position = p;
                ShowShadow(p);
                yield return null;
                if (!jumper.Object.IsAlive) { HideShadow(); yield break; }
            } while (progress < 1f);

            // Something else took the cell while the box was in the air: find another one.
            var occupant = grid?.GetCell(cell);
            if (occupant is not null && !ReferenceEquals(occupant, box))
            {
                cell = grid!.GetFirstEmptyPositionOnGrid();
                World.Log.Info("NEW POS = " + cell.X + " " + cell.Y);
                continue;
            }
            break;
        }

        HideShadow();
        if (box is not null)
        {
            grid?.SetCell(cell, box);
            grid?.GetCell(cell)?.Initialize();
            FeelsManager.Instance?.RunPlaceBoxFeedBack(box);
        }
        _generatedBox = null;
        _landingCell = new Vector2Int(-1, -1);
        busyFlag = false;
        yield return null;
    }
}
