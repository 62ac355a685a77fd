using System.Globalization;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// The automation window of a mine shaft, the chest window of the shop and the absence window, all
/// opened and closed with <see cref="EnableWindow"/>.
/// </summary>
public sealed partial class ModalWindow_Manager
{
    /// <summary>The shortest absence that opens the absence window.</summary>
    public static readonly TimeSpan AbsenceThreshold = TimeSpan.FromMinutes(5);

    /// <summary>Real seconds after the first frame at which the absence window opens.</summary>
    public const float AbsenceWindowDelay = 0.5f;

    public const string AutomationDescription = "Upgrading will make a mine collect resources automatically.";

    /// <summary>Colour of a chest price the player cannot pay (the standard palette's; the colour-blind one has its own).</summary>
    public static Color UnaffordableColor => Palette.Standard.Unaffordable;

    public SceneObject? _cardAutomationPanel;
    public TextLabel? _automationTitle;
    public TextLabel? _automationDescription;
    public TextLabel? _automationLevelTMP;
    public TextLabel? _automationRarityTMP;

    /// <summary>Label of the automation window's gem upgrade button.</summary>
    public TextLabel? _automationCardUpgradeTMP;

    /// <summary>The shaft's card in the automation window.</summary>
    public UpgradableCard? _automationCard;

    /// <summary>In the order of <see cref="AutomationButtons"/>: NotFound, Upgrade, UpgradeWithHard, Automate.</summary>
    public Button?[] _automationButtons = new Button?[4];

    /// <summary>Marks shown when the level requirement, respectively the rarity requirement, counts as met.</summary>
    public SceneObject? _automationLevelStatus;
    public SceneObject? _automationRarityStatus;

    /// <summary>The shaft whose automation window is open or was last opened.</summary>
    public MineShaft? _selectedShaft;

    public SceneObject? _chestInfoPanel;
    public TextLabel? _chestPopupTitleTMP;
    public TextLabel? _chestTitleTMP;
    public TextLabel? _chestCardsCountTMP;
    public TextLabel? _chestPriceTMP;
    public Image? _chestImage;

    /// <summary>In the order of <see cref="ChestBuyButtons"/>: Free, Buy.</summary>
    public Button?[] _chestInteractionButtons = new Button?[2];

    /// <summary>Rows advertising guaranteed cards of a rarity: row 1 uncommon, row 2 epic (row 0 is never touched).</summary>
    public List<RarityCards> ChestRarityCards = new();

    /// <summary>The shop item whose chest window was last filled.</summary>
    public ShopItem? currentShopItem;

    /// <summary>The shop's scroll view.</summary>
    public ScrollView? BankScrollView;

    public SceneObject? _absentPanel;
    public TextLabel? _kingdomTMP;
    public TextLabel? _absentTimeTMP;
    public TextLabel? _absentDescription;

    /// <summary>The level record (the data container's, unless set).</summary>
    public LevelSaveProperties? _levelSaveProperties;

    /// <summary>A row of the chest window that advertises guaranteed cards of one rarity.</summary>
    public struct RarityCards
    {
        public string Title;
        public TextLabel? ChestCardsCountTMP;
        public SceneObject? ChestCardsGO;
    }

    // ------------------------------------------------------------------ automation

    /// <summary>Fills the automation window for a shaft: its card, its requirements and the one button that applies.</summary>
    public void UpdateShaftAutomationInfo(MineShaft mineShaft)
    {
        if (!Component.Exists(mineShaft)) return;
        _selectedShaft = mineShaft;
        var card = mineShaft.ShaftCard;
        if (_automationCard is not null)
        {
            _automationCard._cardProperties = card;
            if (card is not null) _automationCard.UpdateStats();
        }
        if (_automationTitle is not null) _automationTitle.Text = "Automation: " + (card is null ? "" : card.ResourceType.ToString());
        if (_automationDescription is not null) _automationDescription.Text = AutomationDescription;
        if (_automationLevelTMP is not null) _automationLevelTMP.Text = "Level " + mineShaft.RequiredLevel.ToString(CultureInfo.InvariantCulture) + ":";
        if (_automationRarityTMP is not null) _automationRarityTMP.Text = "Rarity:" + mineShaft.RequiredRarity.ToString();
        for (int i = 0; i < _automationButtons.Length; i++) ShowButton(_automationButtons[i], false);
        CheckAutomationAvailability(mineShaft, false);
    }

    /// <summary>
    /// Whether the shaft's card allows the next step: upgrading it on the spot with its copies, or
    /// automating the shaft. With <paramref name="onlyCheck"/> false it also sets up the window's
    /// buttons and marks. Called by every shaft every frame with <paramref name="onlyCheck"/> true.
    /// </summary>
    public bool CheckAutomationAvailability(MineShaft mineShaft, bool onlyCheck)
    {
        var card = mineShaft?.ShaftCard;
        if (mineShaft is null || card is null || !card.Found || !card.Unlocked || card.Rarity != mineShaft.RequiredRarity)
        {
            if (!onlyCheck) SetUpAutomation(AutomationButtons.NotFound, false, false);
            return false;
        }
        bool ready = card.Count >= card.MaxCount;
        if (card.Level < mineShaft.RequiredLevel && ready)
        {
            if (!onlyCheck) SetUpAutomation(AutomationButtons.Upgrade, false, true);
            return true;
        }
        if (card.Level >= mineShaft.RequiredLevel)
        {
            if (!onlyCheck) SetUpAutomation(AutomationButtons.Automate, true, true);
            return true;
        }
        if (!onlyCheck)
        {
            SetUpAutomation(AutomationButtons.UpgradeWithHard, false, true);
            int price = ((int)card.Rarity + 1) * (card.MaxCount - card.Count);
            float gems = DataContainer.Instance?.Inventory.Gems ?? 0f;
            if (_automationCardUpgradeTMP is not null)
                _automationCardUpgradeTMP.Text = "Upgrade <color=" + (gems < price ? Palette.Of(World).UnaffordableTag : "white") + ">" + price.ToString(CultureInfo.InvariantCulture) + "</color> <sprite=0>";
        }
        return false;
    }

    private void SetUpAutomation(AutomationButtons shown, bool levelMet, bool rarityMet)
    {
        var button = ButtonAt(_automationButtons, (int)shown);
        ShowButton(button, true);
        if (button is not null) button.Interactable = true;
        SetActive(_automationLevelStatus, levelMet);
        SetActive(_automationRarityStatus, rarityMet);
    }

    /// <summary>
    /// The button of the open automation window for <paramref name="shaft"/> that takes the next step
    /// with copies (Upgrade card, then Automate), or null when that window is not open for it or shows
    /// neither (a tutorial pointer moves on to it).
    /// </summary>
    public Button? AutomationNextButton(MineShaft shaft)
    {
        if (!ReferenceEquals(_selectedShaft, shaft) || !SceneObject.Exists(_cardAutomationPanel) || !_cardAutomationPanel!.ActiveInHierarchy
            || IsClosing(_cardAutomationPanel)) return null;
        var automate = ButtonAt(_automationButtons, (int)AutomationButtons.Automate);
        if (automate is not null && automate.Object.ActiveInHierarchy) return automate;
        var upgrade = ButtonAt(_automationButtons, (int)AutomationButtons.Upgrade);
        return upgrade is not null && upgrade.Object.ActiveInHierarchy ? upgrade : null;
    }

    /// <summary>The Automate button: automates the selected shaft, refreshes and closes the window.</summary>
    public void AutomateSelectedShaft()
    {
        var shaft = _selectedShaft;
        // Automating and closing go together: a press while the window cannot close is ignored.
        if (!Component.Exists(shaft) || !CanClose(_cardAutomationPanel)) return;
        shaft!.AutomateShaft();
        UpdateShaftAutomationInfo(shaft);
        EnableWindow(_cardAutomationPanel);
        _selectedShaft = null;
    }

    // ------------------------------------------------------------------ chests

    /// <summary>Fills the chest window for a shop item and toggles it (a chest entry's button in the shop).</summary>
    public void OpenChestInfo(ShopItem shopItem)
    {
        UpdateChestInfoPopup(shopItem);
        EnableWindow(_chestInfoPanel);
    }

    /// <summary>Fills the chest window: the chest's name, card count, price, picture, rows and its Buy or Free button.</summary>
    public void UpdateChestInfoPopup(ShopItem shopItem)
    {
        if (!Component.Exists(shopItem)) return;
        currentShopItem = shopItem;
        var chest = shopItem.ChestProperties;
        if (chest is null) return;
        if (_chestTitleTMP is not null) _chestTitleTMP.Text = chest.Title;
        if (_chestCardsCountTMP is not null) _chestCardsCountTMP.Text = "<sprite=0> " + chest.CardsCount;

        var free = ButtonAt(_chestInteractionButtons, (int)ChestBuyButtons.Free);
        var buy = ButtonAt(_chestInteractionButtons, (int)ChestBuyButtons.Buy);
        ShowButton(buy, chest.Priced);
        ShowButton(free, !chest.Priced);
        if (_chestPopupTitleTMP is not null) _chestPopupTitleTMP.Text = chest.Priced ? "Buy" : "Free";
        if (free is not null) free.Interactable = shopItem.IsClaimable;

        if (_chestPriceTMP is not null)
        {
            _chestPriceTMP.Text = chest.Price.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
            _chestPriceTMP.Color = DisplayedGems() - chest.Price >= 0 ? Color.White : Palette.Of(World).Unaffordable;
        }
        if (_chestImage is not null) _chestImage.Sprite = chest.Icon;

        // The rows are only ever shown here, never hidden.
        if (chest.UncommonCards > 0) ShowRarityRow(1, chest.UncommonCards);
        if (chest.EpicCards > 0) ShowRarityRow(2, chest.EpicCards);
    }

    private void ShowRarityRow(int row, int cards)
    {
        if (row >= ChestRarityCards.Count) return;
        var r = ChestRarityCards[row];
        SetActive(r.ChestCardsGO, true);
        if (r.ChestCardsCountTMP is not null) r.ChestCardsCountTMP.Text = "x" + cards.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The Buy button of the chest window: buys a priced chest; a free chest is not bought here.</summary>
    public void BuyChest()
    {
        var item = currentShopItem;
        if (!Component.Exists(item) || item!.ChestProperties is not { Priced: true }) return;
        item.BuyItem();
    }

    /// <summary>The Free button of the chest window: claims the free chest once its countdown has ended.</summary>
    public void ClaimFreeChest()
    {
        var item = currentShopItem;
        if (!Component.Exists(item) || item!.ChestProperties is not { Priced: false }) return;
        item.ClaimFreeChest();
    }

    // The HUD's displayed gem balance (last frame's), or the inventory's when there is no HUD.
    private static float DisplayedGems() =>
        HUD.Instance is { } hud ? hud.oldGems : DataContainer.Instance?.Inventory.Gems ?? 0f;

    // ------------------------------------------------------------------ absence

    /// <summary>
    /// Once before the first frame: when the game was closed for at least five minutes and the
    /// tutorial is complete (a scene without a tutorial director has nothing to complete), the
    /// absence window opens half a second later (real time).
    /// </summary>
    private void ScheduleAbsenceWindow()
    {
        var save = _levelSaveProperties ??= DataContainer.Instance?.levelSave;
        if (save?.mainInfo is null || save.mainInfo.idledTime < AbsenceThreshold) return;
        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && !tutorial.TutorialCompleted) return;
        World.Tweens.DelayedCall(AbsenceWindowDelay, _openAbsence);
    }

    private void OpenAbsenceWindow()
    {
        if (!IsAlive || !SceneObject.Exists(_absentPanel)) return;
        UpdateAbsentInfo();
        if (!_absentPanel!.ActiveSelf) EnableWindow(_absentPanel);
    }

    /// <summary>Fills the absence window; the player receives half of what was produced meanwhile.</summary>
    public void UpdateAbsentInfo()
    {
        var save = _levelSaveProperties ??= DataContainer.Instance?.levelSave;
        if (save is null) return;
        save.collectedGold *= 0.5f;
        if (_kingdomTMP is not null) _kingdomTMP.Text = "Kingdom " + World.Scenes.ActiveScene.BuildIndex.ToString(CultureInfo.InvariantCulture);
        var idle = save.mainInfo?.idledTime ?? TimeSpan.Zero;
        if (_absentTimeTMP is not null)
            _absentTimeTMP.Text = "Absent Time: " + idle.Hours.ToString(CultureInfo.InvariantCulture) + "h " +
                                  idle.Minutes.ToString(CultureInfo.InvariantCulture) + "m " +
                                  idle.Seconds.ToString(CultureInfo.InvariantCulture) + "s";
        if (_absentDescription is not null)
            _absentDescription.Text = "During your absence you have earned <sprite=0> " + HUD.Humanize(save.collectedGold);
    }

    /// <summary>The absence window's collect button: pays the gold and closes the window.</summary>
    public void CollectAbsenceGold()
    {
        var save = _levelSaveProperties ??= DataContainer.Instance?.levelSave;
        if (save is null) return;
        // While the window cannot close (its scale animation plays, or it is closing already) the press
        // is ignored: the gold is paid once, by the press that closes the window.
        if (!CanClose(_absentPanel)) return;
        DataContainer.Instance?.Inventory.ChangeResourceData(save.collectedGold, ResourceType.Gold, true);
        save.collectedGold = 0f;
        if (save.mainInfo is not null) save.mainInfo.timeWhenGameWasOpened = LevelSaveProperties.LocalNow(World);
        EnableWindow(_absentPanel);
    }
}
