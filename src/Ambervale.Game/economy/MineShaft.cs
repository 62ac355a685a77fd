using System.Collections;
using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Economy;

/// <summary>
/// A mine shaft on the board, producing gold, topaz or emerald. It starts hostile (an
/// <see cref="Enemy"/> and an <see cref="EntityHealth"/> on the same object, worn down by the heroes);
/// at zero health it collapses into a ruin with an activate button. Once activated a radial bar fills
/// at <see cref="_speed"/>; a full cycle waits for the collect button, or pays by itself once the
/// shaft is automated (which its card allows when strong enough). Levels are bought with gold.
/// </summary>
public sealed class MineShaft : Entity, IHoldToUpgrade
{
    public const int IconCount = 10;

    /// <summary>Where the tutorial's pointer sits above the automation button.</summary>
    public static readonly Vector3 TutorialPointerOffset = new(0f, 5f, 0f);

    /// <summary>Where the pointer rests on the automation window's button: on its right part, clear of its caption's middle.</summary>
    public static readonly Vector3 WindowPointerOffset = new(96f, -8f, 0f);

    /// <summary>What each level adds to the next price, as a share of it.</summary>
    public const float PriceStep = 0.46f;

    public bool Activated;
    public bool Automated;
    public EntityHealth? EntityHealth;
    public Enemy? _enemyComponent;

    public FeedbackPlayer? destroyFeedBack;
    public FeedbackPlayer? activateFeedBack;
    public FeedbackPlayer? preActivationFeedback;
    public FeedbackPlayer? workingFeedBack;

    /// <summary>Shown while the shaft is hostile (its level and health ring).</summary>
    public SceneObject? destroyProgressPanel;
    public SceneObject? amountPanel;
    public SceneObject? activateButton;
    public SceneObject? collectButton;

    /// <summary>[0] the ruin, [1] the built shaft.</summary>
    public SceneObject[] shaftBuildingPhases = [];

    /// <summary>The upgrade button is being held.</summary>
    public bool shaftUpgradeFlag;

    /// <summary>The amount per cycle at level 1 (after the order factor).</summary>
    public float _baseAmount = 1f;

    /// <summary>The amount per cycle at the current level, before card bonus and booster.</summary>
    public float _resourceAmount;

    public ResourceType _resourceType;
    public Button? upgradeButton;

    /// <summary>The flying icon of a manual collection (a UI image).</summary>
    public Prefab<Image>? currencyIcon;

    /// <summary>The icons of a running collection.</summary>
    public List<SceneObject> currencyIcons = new();

    /// <summary>The cards granted on activation, with their counts in <see cref="_count"/>.</summary>
    public List<CardProperties> _cardsProperties = new();
    public List<int> _count = new();

    /// <summary>Cycle progress per second.</summary>
    public float _speed = 0.2f;

    /// <summary>The shaft's card: its multiplier raises upgrades and automated pay.</summary>
    public CardProperties? ShaftCard;

    /// <summary>The card level that automation requires.</summary>
    public int RequiredLevel = 1;

    /// <summary>The card rarity that automation requires.</summary>
    public ItemRarity RequiredRarity;

    /// <summary>The shaft's panels use the right-hand layout.</summary>
    public bool _automationRightSide;

    /// <summary>Local positions by layout: [0] left-hand, [1] right-hand.</summary>
    public Vector3[] radialBarPositionTargets = [Vector3.Zero, Vector3.Zero];
    public Vector3[] automationPositionTargets = [Vector3.Zero, Vector3.Zero];
    public Vector3[] upgradePositionTargets = [Vector3.Zero, Vector3.Zero];
    public Vector3[] goldAmountPositionTargets = [Vector3.Zero, Vector3.Zero];

    /// <summary>[0] not automated, [1] automated.</summary>
    public SceneObject[] _automationVisualStates = [];

    /// <summary>Opens the automation window.</summary>
    public Button? _automationButton;

    /// <summary>The automation button's image: [0] automation not available, [1] available.</summary>
    public Sprite[] _automationSprites = [];

    public int _level = 1;

    /// <summary>The cycle length, 1 ÷ <see cref="_speed"/> seconds.</summary>
    public TimeSpan timeToAddMoney;

    public int _maxLevel = 10;
    public float _upgradeRate;
    public float _upgradePrice = 1f;
    public TextLabel? _levelTMP;
    public TextLabel? _amountTMP;
    public TextLabel? _upgradePriceTMP;
    public Image? _upgradeProgress;
    public Image? _radialBar;

    /// <summary>The shaft's order number, 1 to 4: it selects the amount and price factors.</summary>
    public int orderNumber = 1;
    public int[] orderAmount = [1, 50, 500, 1500];
    public int[] upgradeAmount = [1, 15, 180, 400];

    private bool _destroying;

    // What each label last showed, so a label is only rewritten when its number changes.
    private float _shownAmount = float.NaN, _shownPrice = float.NaN;
    private int _shownLevel = int.MinValue;
    private int _shownAffordable = -1;
    private int _shownAutomation = -1;

    private readonly Action _replayLevel;
    private readonly Action _removeEnemy;
    private readonly RisingCue _upgradeSound = new(SoundCues.BuildingUpgrade);

    public MineShaft()
    {
        _replayLevel = ReplayLevel;
        _removeEnemy = RemoveEnemy;
    }

    /// <summary>The card's multiplier, read as it is (found or not); 1 without a card.</summary>
    public int CardMultiplier => ShaftCard?.BonusMultiplier ?? 1;

    /// <summary>The amount a cycle shows and pays: the card bonus applies once automated, the booster always.</summary>
    public float AmountPerCycle => _resourceAmount * (Automated ? CardMultiplier : 1) * Forge.BoosterMultiplier();

    /// <summary>The per-cycle amount with the card's bonus (the base of an automated shaft's absence earnings).</summary>
    public float GetResourceAmount() => _resourceAmount * CardMultiplier;

    /// <summary>The production cycle, 0 to 1.</summary>
    public float Fill => _radialBar?.FillAmount ?? _fill;

    // The cycle when the shaft has no bar of its own (kept the same either way).
    private float _fill;

    private void SetFill(float value)
    {
        _fill = value;
        if (_radialBar is not null) _radialBar.FillAmount = value;
    }

    protected override void OnStarted()
    {
        EntityHealth = GetComponent<EntityHealth>();
        _enemyComponent = GetComponent<Enemy>();

        int k = Math.Clamp(orderNumber, 1, Math.Min(orderAmount.Length, upgradeAmount.Length));
        _baseAmount *= orderAmount[k - 1];
        _resourceAmount = _baseAmount;
        _upgradePrice *= upgradeAmount[k - 1];

        World.Tweens.DelayedCall(1f, _replayLevel);

        timeToAddMoney = _speed > 0f ? TimeSpan.FromSeconds(1.0 / _speed) : TimeSpan.MaxValue;

        if (_automationRightSide && automationPositionTargets.Length > 1)
            for (int i = 0; i < _automationVisualStates.Length; i++) Place(_automationVisualStates[i], automationPositionTargets[1]);
    }

    // The level the shaft had when it was saved (set by the restore before this runs), replayed without payment.
    private void ReplayLevel()
    {
        if (!IsAlive) return;
        for (int i = 1; i < _level; i++) ShaftUpgrade(false);
    }

    protected override void OnPhysicsStep()
    {
        // Hostile phase: the collapse starts once, when the health runs out.
        if (!_destroying && Exists(EntityHealth) && Exists(_enemyComponent) && EntityHealth!.HealthPoints <= 0f)
            RunDeathSequence();

        if (Activated) Produce();

        UpgradeHold.Repeat(this, World.Clock);
    }

    private void Produce()
    {
        float amount = AmountPerCycle;
        if (_amountTMP is not null && _shownAmount != amount)
        {
            _shownAmount = amount;
            NumberFormat.Show(_amountTMP, amount);
        }

        SetFill(MathF.Min(1f, MathF.Max(0f, Fill + _speed * World.Clock.FixedDeltaTime)));

        if (_levelTMP is not null && _shownLevel != _level)
        {
            _shownLevel = _level;
            _levelTMP.Text = _level.ToString(CultureInfo.InvariantCulture);
        }
        if (_upgradePriceTMP is not null && _shownPrice != _upgradePrice)
        {
            _shownPrice = _upgradePrice;
            _upgradePriceTMP.Text = "<sprite=0>" + HUD.Humanize(_upgradePrice);
        }

        bool affordable = Affordable();
        if (upgradeButton is not null) upgradeButton.Interactable = affordable;
        if (_upgradePriceTMP is not null && _shownAffordable != (affordable ? 1 : 0))
        {
            _shownAffordable = affordable ? 1 : 0;
            _upgradePriceTMP.Color = Palette.BuildingPrice(affordable);
        }

        var windows = ModalWindow_Manager.Instance;
        bool available = windows is not null && windows.CheckAutomationAvailability(this, true);
        if (_shownAutomation != (available ? 1 : 0))
        {
            _shownAutomation = available ? 1 : 0;
            var image = _automationButton?.GetComponent<Image>();
            int s = available ? 1 : 0;
            if (image is not null && s < _automationSprites.Length) image.Sprite = _automationSprites[s];
        }

        PointTutorialAtAutomation(available);

        if (Fill >= 1f) MineShaftWorking();
    }

    // While the tutorial waits for an automation, its pointer shows at a shaft whose card allows it.
    // A shaft that cannot be automated hides the pointer only when it points at this shaft's own
    // button, so that with several shafts the one that can be automated keeps it. Between two steps
    // (the automation step not shown yet) no shaft shows it. Once the shaft's automation window is
    // open, the pointer moves on to the window's button that takes the next step.
    private void PointTutorialAtAutomation(bool available)
    {
        var tutorial = FirstTutorial.Instance;
        if (tutorial is null || tutorial.TutorialCompleted || tutorial.BetweenSteps || !tutorial.CompareTutorialSteps(TutorialSteps.Automate, false)) return;
        var pointer = tutorial.currentSwordCursor;
        if (pointer is null || !pointer.IsAlive || _automationButton is null) return;
        var own = _automationButton.Transform;
        var inWindow = ModalWindow_Manager.Instance?.AutomationNextButton(this)?.Transform;
        if (available)
        {
            pointer.fingerTarget = inWindow ?? own;
            pointer.offset = inWindow is null ? TutorialPointerOffset : WindowPointerOffset;
            if (!pointer.Object.ActiveSelf) pointer.Object.SetActive(true);
        }
        else if ((ReferenceEquals(pointer.fingerTarget, own) || (inWindow is not null && ReferenceEquals(pointer.fingerTarget, inWindow))) && pointer.Object.ActiveSelf)
        {
            pointer.Object.SetActive(false);
        }
    }

    /// <summary>A full cycle: an automated shaft pays at once; otherwise the collect button waits for the player.</summary>
    public void MineShaftWorking()
    {
        if (Automated)
        {
            CollectResources();
            return;
        }
        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && tutorial.CompareTutorialSteps(TutorialSteps.Shaft_Worked, false)) tutorial.NextEvent.Invoke(World.Log);
        SetActive(Holder(_radialBar), false);
        SetActive(collectButton, true);
        workingFeedBack?.Stop();
    }

    /// <summary>The collect button (and an automated shaft's full cycle): pays the cycle and starts the next.</summary>
    public void CollectResources()
    {
        if (Automated)
        {
            DataContainer.Instance?.Inventory.ChangeResourceData(AmountPerCycle, _resourceType, false);
            World.PlaySound(SoundCues.ShaftCollect, volume: SoundCues.AutomatedCollectVolume);
        }
        else
        {
            World.PlaySound(SoundCues.ShaftCollect);
            StartRoutine(Collection());
            var tutorial = FirstTutorial.Instance;
            if (tutorial is not null && tutorial.CompareTutorialSteps(TutorialSteps.Collect_Gold, false)) tutorial.NextEvent.Invoke(World.Log);
        }
        SetActive(Holder(_radialBar), true);
        SetActive(Holder(upgradeButton), true);
        SetActive(collectButton, false);
        workingFeedBack?.Play();
        SetFill(0f);
    }

    // Ten icons fly from the collect button to the HUD counter; the amount in force when the last has left is paid.
    private IEnumerator Collection()
    {
        var hud = HUD.Instance;
        var start = ScreenPoint(collectButton);
        var sprite = hud?.ReturnResourceIcon(_resourceType);
        var destination = hud?.ReturnResourceTransform(_resourceType)?.Object.GetComponent<RectTransform>();

        if (hud is not null && currencyIcon is not null)
        {
            for (int i = 0; i < IconCount; i++)
            {
                var icon = currencyIcon.Instantiate(World, Vector3.Zero, Quaternion.Identity, hud.Transform);
                icon.GetComponent<RectTransform>()?.SetScreenPivot(start);
                icon.Transform.LocalScale = Vector3.Zero;
                if (sprite is not null) icon.Sprite = sprite;
                currencyIcons.Add(icon.Object);
            }
            for (int i = 0; i < currencyIcons.Count; i++)
            {
                CurrencyIconFlight.Fly(World, currencyIcons[i], start, destination);
                yield return new WaitRealSeconds(0.05f);
            }
        }

        DataContainer.Instance?.Inventory.ChangeResourceData(AmountPerCycle, _resourceType, false);

        yield return new WaitSeconds(0.5f);
        ClearIcons();
    }

    private void ClearIcons()
    {
        for (int i = 0; i < currencyIcons.Count; i++)
            if (SceneObject.Exists(currencyIcons[i])) currencyIcons[i].Destroy();
        currencyIcons.Clear();
    }

    private Vector2 ScreenPoint(SceneObject? o)
    {
        if (!SceneObject.Exists(o)) return Vector2.Zero;
        var rect = o!.GetComponent<RectTransform>();
        if (rect is not null) return rect.ScreenPivot;
        var cam = World.MainCamera;
        if (cam is null) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// One level step: pays and counts a level when <paramref name="upgrade"/> is true (the button);
    /// false replays a step of a restored level without payment.
    /// </summary>
    public void ShaftUpgrade(bool upgrade)
    {
        if (upgrade)
        {
            // Paid first, with the inventory's own balance: no level without the payment.
            var inventory = DataContainer.Instance?.Inventory;
            if (inventory is null || !inventory.Pay(_upgradePrice, ResourceType.Gold))
            {
                shaftUpgradeFlag = false;
                return;
            }
            _level++;
            // Only a level bought is heard; the levels replayed at start are silent.
            _upgradeSound.Play(World);
            Hold.Bought(boughtLabel);
        }
        VibrationController.Instance?.PlayVibration("building_upgrade");

        _upgradePrice += _upgradePrice * PriceStep;
        int k = orderNumber;
        _resourceAmount += _baseAmount * (CardMultiplier * k);
        SetFill(0f);

        float divider = _level / 10f;
        World.Log.Info("Divider: " + divider.ToString(CultureInfo.InvariantCulture));
        if (_upgradeProgress is not null) _upgradeProgress.FillAmount = Forge.ProgressFill(_level);

        if (_level % 10 == 0) _maxLevel += 10;
        if (!Affordable()) shaftUpgradeFlag = false;
    }

    /// <summary>The "+1" badge over the upgrade button.</summary>
    public UpgradeBoughtLabel? boughtLabel;

    /// <summary>The hold on the upgrade button: a press buys at once, the repeat waits a moment.</summary>
    public UpgradeHold Hold { get; } = new();

    /// <summary>Pressing (true) and releasing (false) the upgrade button: the hold, whose repeat starts after <see cref="UpgradeHold.RepeatDelay"/>.</summary>
    public void ShaftHoldUpgrade(bool flag) => UpgradeHold.Follow(this, flag, World.Clock);

    /// <summary>The upgrade button goes down: the hold begins and one level is bought at once.</summary>
    public void PressUpgrade() => UpgradeHold.PressAndBuy(this);

    /// <summary>The upgrade button's click: buys one level unless it only ends a press that bought already.</summary>
    public void ClickUpgrade() => UpgradeHold.ClickAndBuy(this, World.Clock);

    bool IHoldToUpgrade.UpgradeHeld { get => shaftUpgradeFlag; set => shaftUpgradeFlag = value; }
    Button? IHoldToUpgrade.UpgradeButton => upgradeButton;
    void IHoldToUpgrade.BuyLevel() => ShaftUpgrade(true);
    void IHoldToUpgrade.HoldUpgrade(bool held) => ShaftHoldUpgrade(held);

    /// <summary>The automation button: opens the card automation window for this shaft.</summary>
    public void CallAutomatePanel()
    {
        var windows = ModalWindow_Manager.Instance;
        if (windows is null) return;
        windows.EnableWindow(windows._cardAutomationPanel);
        windows.UpdateShaftAutomationInfo(this);
    }

    /// <summary>From now on every full cycle pays by itself, with the card's bonus.</summary>
    public void AutomateShaft()
    {
        Automated = true;
        World.PlaySound(SoundCues.Automation);
        if (_automationVisualStates.Length > 0) SetActive(_automationVisualStates[0], false);
        if (_automationVisualStates.Length > 1) SetActive(_automationVisualStates[1], true);
        var tutorial = FirstTutorial.Instance;
        if (tutorial is null) return;
        var pointer = tutorial.currentSwordCursor;
        if (pointer is not null && pointer.IsAlive && pointer.Object.ActiveSelf) pointer.Object.SetActive(false);
        tutorial.TutorialCompleted = true;
    }

    /// <summary>The activate button (true: with the card reward) and the save restore (false).</summary>
    public void ActivateShaft(bool giveReward)
    {
        Activated = true;
        SetFill(0f);

        int s = _automationRightSide ? 1 : 0;
        Place(Holder(_radialBar), At(radialBarPositionTargets, s));
        Place(collectButton, At(radialBarPositionTargets, s));
        Place(Holder(upgradeButton), At(upgradePositionTargets, s));
        Place(amountPanel, At(goldAmountPositionTargets, s));

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && tutorial.CompareTutorialSteps(TutorialSteps.Activate, false)) tutorial.NextEvent.Invoke(World.Log);

        SetActive(destroyProgressPanel, false);
        RemoveEnemy();

        SetActive(Holder(_radialBar), true);
        SetActive(amountPanel, true);
        SetActive(activateButton, false);
        preActivationFeedback?.Stop();
        activateFeedBack?.Play();
        // The player's activation is heard; a shaft the save restores as working comes back quietly.
        if (giveReward) World.PlaySound(SoundCues.ShaftActivated);

        if (shaftBuildingPhases.Length > 0) SetActive(shaftBuildingPhases[0], false);
        if (shaftBuildingPhases.Length > 1) SetActive(shaftBuildingPhases[1], true);
        if (_automationVisualStates.Length > 0) SetActive(_automationVisualStates[0], true);
        SetActive(Holder(upgradeButton), true);
        workingFeedBack?.Play();

        if (giveReward)
        {
            var windows = ModalWindow_Manager.Instance;
            if (windows is not null && _cardsProperties.Count > 0 && _count.Count > 0)
            {
                windows.UpdateCardRewardInfo(_cardsProperties, _count, true);
                windows.EnableWindow(windows._cardRewardPanel);
            }
        }
    }

    /// <summary>Starts the collapse (also used by the save restore for a shaft that fell during the absence).</summary>
    public void RunDeathSequence()
    {
        if (_destroying) return;
        _destroying = true;
        StartRoutine(DestructionSequence());
    }

    private IEnumerator DestructionSequence()
    {
        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && tutorial.CompareTutorialSteps(TutorialSteps.Shaft_Destroyed, false)) tutorial.NextEvent.Invoke(World.Log);

        if (Exists(EntityHealth)) World.Destroy(EntityHealth!);
        EntityHealth = null;
        World.Tweens.DelayedCall(0.12f, _removeEnemy);

        destroyFeedBack?.Play();
        World.PlaySound(SoundCues.ShaftCollapse);
        SetActive(destroyProgressPanel, false);
        SetActive(Holder(_radialBar), false);

        yield return new WaitSeconds(0.5f);

        preActivationFeedback?.Play();
        SetActive(activateButton, true);
        isEnemy = false;
    }

    private void RemoveEnemy()
    {
        if (!IsAlive) return;
        if (Exists(_enemyComponent)) World.Destroy(_enemyComponent!);
        _enemyComponent = null;
    }

    protected override void OnDestroyed() => ClearIcons();

    private bool Affordable() => HUD.Instance?.CheckPurchaseAvailability(-_upgradePrice, ResourceType.Gold) ?? false;

    private static Vector3 At(Vector3[] positions, int i) =>
        positions.Length == 0 ? Vector3.Zero : positions[Math.Min(i, positions.Length - 1)];

    // A UI element moves by its anchored position, anything else by its local position.
    private static void Place(SceneObject? o, Vector3 local)
    {
        if (!SceneObject.Exists(o)) return;
        var rect = o!.GetComponent<RectTransform>();
        if (rect is not null) rect.AnchoredPosition = new Vector2(local.X, local.Y);
        else o.Transform.LocalPosition = local;
    }

    private static SceneObject? Holder(Component? c) => c is null ? null : c.Transform.Parent?.Object;

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf != active) o.SetActive(active);
    }
}
