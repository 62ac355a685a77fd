using System.Globalization;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Economy;

/// <summary>
/// The forge beside the board: a radial bar fills at <see cref="speed"/> and every time it is full
/// one batch of gold is paid. Each level bought adds 3 to the batch and 43 % to the next price.
/// The forge card, once unlocked and found, multiplies the batch; the double-income booster doubles it.
/// The level is kept in the level record and replayed at start.
/// </summary>
public sealed class Forge : Component, IHoldToUpgrade
{
    /// <summary>What each level adds to the batch.</summary>
    public const float BatchStep = 3f;

    /// <summary>What each level adds to the next price, as a share of it.</summary>
    public const float PriceStep = 0.43f;

    public CardProperties? forgeCard;
    public Image? _radialBar;
    public TextLabel? _amountTMP;

    /// <summary>Cycle progress per second: one batch every 1 ÷ speed seconds.</summary>
    public float speed = 0.5f;

    /// <summary>The batch before the card bonus and the booster.</summary>
    public float goldAmount = 5f;

    /// <summary>The upgrade button is being held.</summary>
    public bool forgeUpgradeFlag;

    /// <summary>The forge works and shows its panels.</summary>
    public bool ForgeCollectionFlag;

    public int _level = 1;

    /// <summary>The last batch paid (shown, and the base of the absence earnings).</summary>
    public float rewardFromForge;

    public int _maxLevel = 10;
    public float _basePrice = 100f;
    public float _upgradeRate;
    public float _upgradePrice;
    public TextLabel? _levelTMP;
    public Image? _progressFill;
    public TextLabel? _upgradePriceTMP;
    public Button? upgradeButton;

    // What each label last showed, so a label is only rewritten when its number changes.
    private float _shownAmount = float.NaN, _shownPrice = float.NaN;
    private readonly RisingCue _upgradeSound = new(SoundCues.BuildingUpgrade);
    private int _shownLevel = int.MinValue;
    private int _shownAffordable = -1;

    protected override void OnStarted()
    {
        if (_progressFill is not null) _progressFill.FillAmount = 0f;
        _upgradePrice = _basePrice;
        ShowLevelAndPrice();

        var save = DataContainer.Instance?.levelSave;
        _level = save is not null ? save.mainInfo.forgeLevel : 1;
        if (_level > 1) StartUpgrade(false, _level - 1);

        rewardFromForge = goldAmount * CardBonus();
        save?.LoadForgeSettingsAndCalculateMoney(this);
    }

    /// <summary>The forge card's multiplier when the card is both unlocked and found, else 1.</summary>
    public float CardBonus() =>
        forgeCard is not null && forgeCard.Unlocked && forgeCard.Found ? forgeCard.BonusMultiplier : 1f;

    /// <summary>The booster's multiplier: 2 while it runs, else 1 (also when there is no booster).</summary>
    public static int BoosterMultiplier() => DoubleIncome.Instance?.doubleMultiplier ?? 1;

    /// <summary>The "+1" badge over the upgrade button.</summary>
    public UpgradeBoughtLabel? boughtLabel;

    /// <summary>The hold on the upgrade button: a press buys at once, the repeat waits a moment.</summary>
    public UpgradeHold Hold { get; } = new();

    /// <summary>
    /// Buys one level: pays the price first, with the inventory's own balance, and raises the level
    /// and applies <paramref name="count"/> level steps only when the payment went through. A refused
    /// payment changes nothing and ends a hold.
    /// </summary>
    public void ForgeUpgrade(int count)
    {
        var inventory = DataContainer.Instance?.Inventory;
        if (inventory is null || !inventory.Pay(_upgradePrice, ResourceType.Gold))
        {
            forgeUpgradeFlag = false;
            return;
        }
        _level++;
        VibrationController.Instance?.PlayVibration("building_upgrade");
        _upgradeSound.Play(World);
        for (int i = 0; i < count; i++) LevelStep();
        Hold.Bought(boughtLabel);

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && tutorial.CompareTutorialSteps(TutorialSteps.Forge, false)) tutorial.NextEvent.Invoke(World.Log);

        ProgressDisplay();
        if (!Affordable()) forgeUpgradeFlag = false;

        var save = DataContainer.Instance?.levelSave;
        if (save is not null) save.mainInfo.forgeLevel = _level;
    }

    /// <summary>Pressing (true) and releasing (false) the upgrade button: the hold, whose repeat starts after <see cref="UpgradeHold.RepeatDelay"/>.</summary>
    public void ForgeHoldUpgrade(bool flag) => UpgradeHold.Follow(this, flag, World.Clock);

    /// <summary>The upgrade button goes down: the hold begins and one level is bought at once.</summary>
    public void PressUpgrade() => UpgradeHold.PressAndBuy(this);

    /// <summary>The upgrade button's click: buys one level unless it only ends a press that bought already.</summary>
    public void ClickUpgrade() => UpgradeHold.ClickAndBuy(this, World.Clock);

    bool IHoldToUpgrade.UpgradeHeld { get => forgeUpgradeFlag; set => forgeUpgradeFlag = value; }
    Button? IHoldToUpgrade.UpgradeButton => upgradeButton;
    void IHoldToUpgrade.BuyLevel() => ForgeUpgrade(1);
    void IHoldToUpgrade.HoldUpgrade(bool held) => ForgeHoldUpgrade(held);

    /// <summary>Replays <paramref name="count"/> level steps without payment; the first argument has no effect.</summary>
    public void StartUpgrade(bool upgrade, int count)
    {
        for (int i = 0; i < count; i++) LevelStep();
        ProgressDisplay();
    }

    /// <summary>Shows the radial bar's holder and the amount label's holder.</summary>
    public void EnableForgeVisualization()
    {
        SetActive(Holder(_radialBar), true);
        SetActive(Holder(_amountTMP), true);
    }

    /// <summary>Pays one batch and starts the next cycle.</summary>
    public void ForgeAutomation()
    {
        float batch = goldAmount * CardBonus();
        rewardFromForge = batch * BoosterMultiplier();
        DataContainer.Instance?.Inventory.ChangeResourceData(rewardFromForge, ResourceType.Gold, false);
        World.PlaySound(SoundCues.ForgeBatch);
        if (_radialBar is not null) _radialBar.FillAmount = 0f;
    }

    private void LevelStep()
    {
        goldAmount += BatchStep;
        _upgradePrice += _upgradePrice * PriceStep;
    }

    private void ProgressDisplay()
    {
        float divider = _level / 10f;
        World.Log.Info("Divider: " + divider.ToString(CultureInfo.InvariantCulture));
        if (_progressFill is not null) _progressFill.FillAmount = ProgressFill(_level);
        if (_radialBar is not null) _radialBar.FillAmount = 0f;
        if (_level % 10 == 0) _maxLevel += 10;
    }

    /// <summary>
    /// Progress through the current block of ten levels: level ÷ 10 up to level 10 (so level 10 is
    /// full), then level ÷ 10 less its whole part (level 11 shows 0.1, level 20 shows 0).
    /// </summary>
    public static float ProgressFill(int level)
    {
        float divider = level / 10f;
        int whole = level > 10 ? level / 10 : 0;
        return divider - whole;
    }

    protected override void OnFrame()
    {
        if (!ForgeCollectionFlag)
        {
            SetActive(Holder(_radialBar), false);
            SetActive(Holder(_amountTMP), false);
            return;
        }

        if (_amountTMP is not null && _shownAmount != rewardFromForge)
        {
            _shownAmount = rewardFromForge;
            NumberFormat.Show(_amountTMP, rewardFromForge);
        }

        if (_radialBar is not null)
            _radialBar.FillAmount = MathF.Min(1f, MathF.Max(0f, _radialBar.FillAmount + speed * World.Clock.DeltaTime));

        ShowLevelAndPrice();

        bool affordable = Affordable();
        if (upgradeButton is not null) upgradeButton.Interactable = affordable;
        if (_upgradePriceTMP is not null && _shownAffordable != (affordable ? 1 : 0))
        {
            _shownAffordable = affordable ? 1 : 0;
            _upgradePriceTMP.Color = Palette.BuildingPrice(affordable);
        }

        if (forgeCard is not null && _radialBar is not null && _radialBar.FillAmount >= 1f) ForgeAutomation();
    }

    protected override void OnPhysicsStep() => UpgradeHold.Repeat(this, World.Clock);

    private bool Affordable() => HUD.Instance?.CheckPurchaseAvailability(-_upgradePrice, ResourceType.Gold) ?? false;

    private void ShowLevelAndPrice()
    {
        if (_levelTMP is not null && _shownLevel != _level)
        {
            _shownLevel = _level;
            _levelTMP.Text = _level.ToString(CultureInfo.InvariantCulture);
        }
        if (_upgradePriceTMP is not null && _shownPrice != _upgradePrice)
        {
            _shownPrice = _upgradePrice;
            NumberFormat.Show(_upgradePriceTMP, _upgradePrice);
        }
    }

    private static SceneObject? Holder(Component? c) => c is null ? null : c.Transform.Parent?.Object;

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf != active) o.SetActive(active);
    }
}
