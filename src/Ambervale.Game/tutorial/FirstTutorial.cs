using System.Collections;
using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// The first-play tutorial director of a level scene. It shows the current step's dialog, points a
/// bobbing sword cursor at the step's target (element 0 of <see cref="_tutorialSwordCursor"/> for UI
/// targets, element 1 for the board, where a highlight marks the target's cell) and may lock the
/// hero-box button. It does not watch the game: the parts where the player acts ask
/// <see cref="CompareTutorialSteps"/> and raise <see cref="NextEvent"/>; the director then moves on
/// and prepares the next step in a timed routine. Completion is kept per level scene in the save
/// store under "Tutorial" followed by the scene's build index.
/// </summary>
public sealed class FirstTutorial : Singleton<FirstTutorial>
{
    public const string SaveKeyPrefix = "Tutorial";

    /// <summary>Lock the cards, double-reward and bank buttons while the tutorial runs.</summary>
    public bool lockButtons = true;

    public TutorialLock? KnightGenerate;
    public TutorialLock? CardsPanel;
    public TutorialLock? doubleReward;
    public TutorialLock? BankPanel;

    private bool _tutorialCompleted;
    private bool _finishingLastStep;

    /// <summary>While the tutorial has saving suspended and this is set, the game is not saved on pause or quit.</summary>
    public bool DeleteProgress;

    /// <summary>Hide the dialog as soon as a step is completed.</summary>
    public bool autoCloseDialog;

    /// <summary>The level's forge; found in the scene at enable when unset.</summary>
    public Forge? forge;

    /// <summary>The highlight placed under a board target's cell.</summary>
    public ParticleEmitter? squareHighlight;

    /// <summary>Element 0 points at UI targets, element 1 at board targets.</summary>
    public FingerAnimation?[] _tutorialSwordCursor = new FingerAnimation?[2];

    /// <summary>The cursor in use.</summary>
    public FingerAnimation? currentSwordCursor;

    public SceneObject? _magicianDialog;
    public TextLabel? _magicianTMP;
    public FeedbackPlayer? dialogInFeedBacks;
    public FeedbackPlayer? dialogOutFeedBacks;

    /// <summary>Index of the current step.</summary>
    public int currentPattern;

    public TutorialPattern[] TutorialPatterns = Array.Empty<TutorialPattern>();

    /// <summary>Raised by the acting parts when the current step is done; its listener is <see cref="OnNextEvent"/>.</summary>
    public UiEvent NextEvent { get; } = new();

    /// <summary>The board occupants at the last refresh.</summary>
    public List<Entity> entityList = new();

    // Saving is suspended by the tutorial through the data container; this mirrors it when there is none.
    private bool _suspended;

    /// <summary>
    /// True from the moment a step is completed until the next one has been prepared and shown (its
    /// cursor placed). A building that points the cursor for a step of its own (a shaft at the
    /// automation step) waits while this is set, so no cursor shows between two steps.
    /// </summary>
    public bool BetweenSteps { get; private set; }

    public FirstTutorial()
    {
        NextEvent.AddListener(OnNextEvent);
    }

    /// <summary>
    /// The tutorial of this level is finished. Turning it on (the last step shown, a shaft automated,
    /// a development command) stores it at once; turned on from outside the step list, it also puts
    /// the cursor and highlight away, closes the dialog and lets saving resume.
    /// </summary>
    public bool TutorialCompleted
    {
        get => _tutorialCompleted;
        set
        {
            bool was = _tutorialCompleted;
            _tutorialCompleted = value;
            if (!value || was || !IsAlive) return;
            StoreCompletion();
            if (!_finishingLastStep) FinishEarly();
        }
    }

    /// <summary>The current step, or null when the list is empty or the index is past its end.</summary>
    public TutorialPattern? CurrentPattern =>
        currentPattern >= 0 && currentPattern < TutorialPatterns.Length ? TutorialPatterns[currentPattern] : null;

    /// <summary>The save store key of this scene's completion flag.</summary>
    public string SaveKey => SaveKeyPrefix + World.Scenes.ActiveScene.BuildIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>True while saving is suspended by the tutorial.</summary>
    public bool SavingSuspended => DataContainer.Instance?.dontSave ?? _suspended;

    // ------------------------------------------------------------------ start

    protected override void OnEnabled()
    {
        if (!_tutorialCompleted)
            _tutorialCompleted = World.GetService<SaveStore>()?.GetBool(SaveKey, false) ?? false;
        if (!Component.Exists(forge)) forge = World.FindFirst<Forge>();
        if (_tutorialCompleted)
        {
            // A finished tutorial left the forge working; a later start (or a progress reset, which
            // keeps this flag) must find it working too, or the kingdom would never earn gold again.
            if (AnyStepEnablesForge()) EnableForge();
            HideAll();
            return;
        }

        DataContainer.Instance?.Inventory.ChangeResourceData(40, ResourceType.Gold, false);
        SetSavingSuspended(true);

        var p = CurrentPattern;
        if (p is null) return;
        if (!p.HideDialog) UpdateKnightDialog(true, p.DialogText);
        currentSwordCursor = Cursor(p.OnUI ? 0 : 1);
        Assign(p, currentSwordCursor);
        if (lockButtons)
        {
            CardsPanel?.UnlockFlag(false);
            doubleReward?.UnlockFlag(false);
            BankPanel?.UnlockFlag(false);
        }
        ShowOnly(p.HideCursor ? null : currentSwordCursor);
    }

    // ------------------------------------------------------------------ the step kinds' questions

    /// <summary>True when the current step is <paramref name="step"/> with that additional-action flag; false without a step.</summary>
    public bool CompareTutorialSteps(TutorialSteps step, bool checkAdditionalAction)
    {
        var p = CurrentPattern;
        return p is not null && p.MatchStep == step && p.AdditionalAction == checkAdditionalAction;
    }

    /// <summary>Raises <see cref="NextEvent"/>.</summary>
    public void RaiseNextEvent() => NextEvent.Invoke(World.Log);

    /// <summary>The current step is done: move to the next one and prepare it.</summary>
    public void OnNextEvent()
    {
        if (_tutorialCompleted) return;
        // The last step needs no action (it completes the tutorial when it shows); an action reported
        // for it before it showed must not run the index past the list.
        if (currentPattern >= TutorialPatterns.Length - 1) return;
        currentPattern++;
        AnalyticsManager.Instance?.Track_Tutorial(currentPattern, TutorialPatterns[currentPattern].StepName);
        // Every cursor the last step showed goes, also one a building pointed for it.
        BetweenSteps = true;
        ShowOnly(null);
        SetHighlight(false);
        if (autoCloseDialog) UpdateKnightDialog(false, "");
        StartRoutine(StepRoutine());
    }

    /// <summary>Refreshes <see cref="entityList"/>: every occupied cell's entity, column by column.</summary>
    public void UpdateEntityList()
    {
        entityList.Clear();
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        for (int x = 0; x < grid.GridSize.X; x++)
            for (int y = 0; y < grid.GridSize.Y; y++)
            {
                var e = grid.GetCell(x, y);
                if (e is not null) entityList.Add(e);
            }
    }

    // ------------------------------------------------------------------ the step routine

    private IEnumerator StepRoutine()
    {
        var p = CurrentPattern;
        if (p is null) yield break;
        KnightGenerate?.UnlockFlag(!p.LockGeneration);

        while (!Stale() && !CurrentPattern!.HaveEnoughGold()) yield return null;
        while (!Stale() && CurrentPattern!.WaitEnemyKill) yield return null;
        if (Stale()) yield break;

        if (CurrentPattern!.TargetBox)
        {
            yield return new WaitSeconds(1f);
            UpdateEntityList();
            yield return new WaitSeconds(0.1f);
        }
        else
        {
            UpdateEntityList();
            yield return new WaitSeconds(0.1f);
        }
        if (Stale()) yield break;

        while (CurrentPattern is { Target: null } q)
        {
            q.Target = FirstOnBoard(q.TargetBox);
            if (q.Target is not null) break;
            yield return null;
            if (Stale()) yield break;
        }

        p = CurrentPattern!;
        if (p.AlternativeTargets.Length > 0 && p.Target is not null && CellTaken(p.Target))
        {
            for (int i = 0; i < p.AlternativeTargets.Length; i++)
            {
                var alt = p.AlternativeTargets[i];
                if (alt is null || !alt.Object.IsAlive || CellTaken(alt)) continue;
                p.Target = alt;
                break;
            }
        }

        if (p.OnUI)
        {
            currentSwordCursor = Cursor(0);
            SetHighlight(false);
        }
        else
        {
            currentSwordCursor = Cursor(1);
            SetHighlight(true);
            if (Component.Exists(squareHighlight) && p.Target is not null)
            {
                var t = p.Target.Position;
                squareHighlight!.Transform.Position = new Vector3(t.X, 0.1f, t.Z);
            }
        }

        Assign(p, currentSwordCursor);
        ShowOnly(p.HideCursor ? null : currentSwordCursor);
        BetweenSteps = false;
        World.PlaySound(SoundCues.TutorialStep);

        bool last = currentPattern == TutorialPatterns.Length - 1;
        if (last)
        {
            StartRoutine(UpdateKnightDialog(true, p.DialogText, 3f, false));
            SetSavingSuspended(false);
            SetHighlight(false);
        }
        else
        {
            UpdateKnightDialog(true, p.DialogText);
            SetSavingSuspended(true);
        }

        if (p.EnableForge) EnableForge();
        if (p.HideDialog) UpdateKnightDialog(false, "");

        _finishingLastStep = true;
        try { TutorialCompleted = !SavingSuspended; }
        finally { _finishingLastStep = false; }
    }

    // A routine that resumes after the tutorial was completed some other way (a shaft automated) stops:
    // it would otherwise show a step again and suspend saving for good.
    private bool Stale() => _tutorialCompleted || CurrentPattern is null;

    private Transform? FirstOnBoard(bool box)
    {
        for (int i = 0; i < entityList.Count; i++)
        {
            var e = entityList[i];
            if (!Component.Exists(e)) continue;
            if (box ? e.GetComponent<Box>() is not null : e.GetComponent<Hero>() is not null) return e.Transform;
        }
        return null;
    }

    private static bool CellTaken(Transform t)
    {
        var grid = EntityGrid.Instance;
        if (grid is null) return false;
        var cell = EntityGrid.CellOf(t.Position);
        return grid.GetCell(cell) is not null;
    }

    // ------------------------------------------------------------------ dialog

    /// <summary>Shows or hides the dialog panel with a text.</summary>
    public void UpdateKnightDialog(bool flag, string text)
    {
        if (SceneObject.Exists(_magicianDialog)) _magicianDialog!.SetActive(flag);
        if (_magicianTMP is not null && _magicianTMP.IsAlive) _magicianTMP.Text = text;
        // Placed at once, before it is drawn where the last step had it.
        if (flag && SceneObject.Exists(_magicianDialog)) _magicianDialog!.GetComponent<TutorialDialogPlacement>()?.Place();
    }

    /// <summary>The timed dialog: shown (or hidden) with its feedback, closed again after <paramref name="delay"/> seconds and the closing feedback.</summary>
    public IEnumerator UpdateKnightDialog(bool flag, string text, float delay, bool needToChangeGeneralInfoFlag)
    {
        UpdateKnightDialog(flag, text);
        if (flag) Play(dialogInFeedBacks); else Play(dialogOutFeedBacks);
        yield return new WaitSeconds(delay);
        Play(dialogOutFeedBacks);
        if (needToChangeGeneralInfoFlag)
        {
            var info = DataContainer.Instance?.levelSave.classNotificationInfo;
            if (info is not null && !info.GeneralInfo) info.GeneralInfo = true;
        }
        yield return new WaitSeconds(0.5f);
        if (SceneObject.Exists(_magicianDialog)) _magicianDialog!.SetActive(false);
    }

    private static void Play(FeedbackPlayer? player)
    {
        if (Component.Exists(player)) player!.Play();
    }

    // ------------------------------------------------------------------ persistence

    protected override void OnAppPaused() => StoreCompletion();

    protected override void OnAppQuitting() => StoreCompletion();

    private void StoreCompletion()
    {
        var store = World.GetService<SaveStore>();
        if (store is null) return;
        store.SetBool(SaveKey, _tutorialCompleted);
        store.Save();
    }

    // ------------------------------------------------------------------ helpers

    private void FinishEarly()
    {
        for (int i = 0; i < _tutorialSwordCursor.Length; i++) SetActive(_tutorialSwordCursor[i], false);
        SetHighlight(false);
        SetSavingSuspended(false);
        // The closing words of the last step still get said, as when the last step shows; otherwise
        // the dialog of the step that was cut short closes.
        int last = TutorialPatterns.Length - 1;
        if (last >= 0 && currentPattern < last && TutorialPatterns[last].DialogText.Length > 0 && SceneObject.Exists(_magicianDialog))
            StartRoutine(UpdateKnightDialog(true, TutorialPatterns[last].DialogText, 3f, false));
        else if (SceneObject.Exists(_magicianDialog) && _magicianDialog!.ActiveSelf)
            StartRoutine(CloseDialog());
    }

    private IEnumerator CloseDialog()
    {
        Play(dialogOutFeedBacks);
        yield return new WaitSeconds(0.5f);
        if (SceneObject.Exists(_magicianDialog)) _magicianDialog!.SetActive(false);
    }

    private void HideAll()
    {
        for (int i = 0; i < _tutorialSwordCursor.Length; i++) SetActive(_tutorialSwordCursor[i], false);
        SetHighlight(false);
        if (SceneObject.Exists(_magicianDialog)) _magicianDialog!.SetActive(false);
    }

    private bool AnyStepEnablesForge()
    {
        for (int i = 0; i < TutorialPatterns.Length; i++) if (TutorialPatterns[i].EnableForge) return true;
        return false;
    }

    private void EnableForge()
    {
        if (!Component.Exists(forge)) return;
        forge!.ForgeCollectionFlag = true;
        forge.EnableForgeVisualization();
    }

    private void SetSavingSuspended(bool value)
    {
        _suspended = value;
        var data = DataContainer.Instance;
        if (data is not null) data.dontSave = value;
    }

    private FingerAnimation? Cursor(int index) =>
        index < _tutorialSwordCursor.Length ? _tutorialSwordCursor[index] : null;

    private static void Assign(TutorialPattern p, FingerAnimation? cursor)
    {
        if (cursor is null) return;
        p.AssignValues(ref cursor.fingerTarget, out cursor.offset, out cursor.direction);
    }

    private static void SetActive(FingerAnimation? cursor, bool on)
    {
        if (cursor is not null && cursor.Object.IsAlive) cursor.Object.SetActive(on);
    }

    /// <summary>Shows <paramref name="cursor"/> (none: no cursor) and hides every other one: one pointer at a time.</summary>
    private void ShowOnly(FingerAnimation? cursor)
    {
        for (int i = 0; i < _tutorialSwordCursor.Length; i++)
        {
            var c = _tutorialSwordCursor[i];
            if (c is not null && !ReferenceEquals(c, cursor)) SetActive(c, false);
        }
        SetActive(cursor, true);
    }

    /// <summary>The cursors shown now (the driver reports it; one at most while the tutorial runs).</summary>
    public int PointersShown
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tutorialSwordCursor.Length; i++)
                if (_tutorialSwordCursor[i] is { } c && c.IsAlive && c.Object.ActiveInHierarchy) n++;
            return n;
        }
    }

    private void SetHighlight(bool on)
    {
        if (squareHighlight is not null && squareHighlight.Object.IsAlive) squareHighlight.Object.SetActive(on);
    }
}
