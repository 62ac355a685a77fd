using System.Globalization;
using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// The modal window manager. Minimal until its own work lands: the flag that tells the board a
/// window is open, panels shown and hidden at once (no animations, no dim), a card reward shown one
/// card per tap (each card receiving its copies when it is shown), and the shaft automation window
/// (its check, its buttons and marks, upgrading the shaft's card and automating). The collection,
/// card, chest and absence windows are not here yet.
/// </summary>
public sealed class ModalWindow_Manager : Singleton<ModalWindow_Manager>
{
    /// <summary>True while a window is open or closing; board input is ignored then.</summary>
    public bool OpenWindow;

    public SceneObject? _cardsPanel;
    public SceneObject? _cardInfoPanel;
    public SceneObject? _cardRewardPanel;
    public SceneObject? _bankPanel;
    public SceneObject? _internetPanel;
    public SceneObject? _chestInfoPanel;

    /// <summary>The shop's scroll view.</summary>
    public ScrollView? BankScrollView;

    /// <summary>The reward being shown.</summary>
    public List<CardProperties> _cardProperties = new();
    public List<int> _count = new();

    /// <summary>Index of the reward card on screen, 0 between rewards.</summary>
    public int currentCard;

    /// <summary>The shop item whose chest window was last filled.</summary>
    public ShopItem? currentShopItem;

    /// <summary>The reward window's card title and copies labels (minimal: a label instead of the card widget).</summary>
    public TextLabel? _rewardCardTMP;
    public TextLabel? _countTMP;

    /// <summary>Tap rate limit of the reward window, in game seconds.</summary>
    public float _nextClickTime;
    public float clickRate = 3f;

    public SceneObject? _cardAutomationPanel;
    public TextLabel? _automationTitle;
    public TextLabel? _automationDescription;
    public TextLabel? _automationLevelTMP;
    public TextLabel? _automationRarityTMP;
    public TextLabel? _automationCardUpgradeTMP;

    /// <summary>The shaft card's name, level and copies in the automation window (minimal: a label instead of the card widget).</summary>
    public TextLabel? _automationCardTMP;

    /// <summary>In the order of <see cref="AutomationButtons"/>: NotFound, Upgrade, UpgradeWithHard, Automate.</summary>
    public Button?[] _automationButtons = new Button?[4];
    public SceneObject? _automationLevelStatus;
    public SceneObject? _automationRarityStatus;

    /// <summary>The shaft whose automation window is open or was last opened.</summary>
    public MineShaft? _selectedShaft;

    /// <summary>Opens the panel if it is closed, closes it if it is open.</summary>
    public void EnableWindow(SceneObject? activePanel)
    {
        if (!SceneObject.Exists(activePanel)) return;
        bool open = !activePanel!.ActiveSelf;
        activePanel.SetActive(open);
        OpenWindow = open;
    }

    /// <summary>
    /// Starts or advances a card reward: the card at <see cref="currentCard"/> is shown, receives its
    /// copies and becomes unlocked and found; the HUD's badge follows whether a card of the reward
    /// can now be upgraded.
    /// </summary>
    public void UpdateCardRewardInfo(List<CardProperties> cardsProperties, List<int> count, bool outsideOfClass)
    {
        _cardProperties = cardsProperties;
        _count = count;
        if (currentCard >= cardsProperties.Count || currentCard >= count.Count) return;
        var card = cardsProperties[currentCard];
        if (card is null) return;
        if (_rewardCardTMP is not null) _rewardCardTMP.Text = card.Title + " (" + card.Rarity + ")";
        if (_countTMP is not null) _countTMP.Text = "+" + count[currentCard].ToString(CultureInfo.InvariantCulture);
        card.Count += count[currentCard];
        card.Unlocked = true;
        card.Found = true;
        var holder = DataContainer.Instance?.CardHolder;
        HUD.Instance?.ShowUpgradeAvailability(holder is not null && holder.IsAvailableCardsToUpgrade(cardsProperties));
    }

    /// <summary>The tap on the reward window: the next card of the reward, or the end of it.</summary>
    public void ChangeCard()
    {
        if (World.Clock.Time < _nextClickTime) return;
        int next = currentCard + 1;
        if (next < _cardProperties.Count && next < _count.Count)
        {
            currentCard = next;
            UpdateCardRewardInfo(_cardProperties, _count, false);
        }
        else
        {
            EnableWindow(_cardRewardPanel);
            currentCard = 0;
            SaveCards();
        }
        _nextClickTime = World.Clock.Time + (clickRate > 0f ? 1f / clickRate : 0f);
    }

    /// <summary>Fills the automation window for a shaft.</summary>
    public void UpdateShaftAutomationInfo(MineShaft mineShaft)
    {
        _selectedShaft = mineShaft;
        var card = mineShaft.ShaftCard;
        if (_automationTitle is not null) _automationTitle.Text = "Automation: " + (card is null ? "" : card.ResourceType.ToString());
        if (_automationDescription is not null) _automationDescription.Text = "Upgrading will make a mine collect resources automatically.";
        if (_automationLevelTMP is not null) _automationLevelTMP.Text = "Level " + mineShaft.RequiredLevel.ToString(CultureInfo.InvariantCulture) + ":";
        if (_automationRarityTMP is not null) _automationRarityTMP.Text = "Rarity:" + mineShaft.RequiredRarity;
        if (_automationCardTMP is not null)
            _automationCardTMP.Text = card is null ? "" : card.Title + " " + card.Rarity + "  Level " + card.Level.ToString(CultureInfo.InvariantCulture)
                + "  " + card.Count.ToString(CultureInfo.InvariantCulture) + "/" + card.MaxCount.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < _automationButtons.Length; i++) Show(_automationButtons[i], false);
        CheckAutomationAvailability(mineShaft, false);
    }

    /// <summary>
    /// Whether the shaft's card allows the next step (upgrading it on the spot, or automating); with
    /// <paramref name="onlyCheck"/> false it also sets up the window's buttons and marks.
    /// </summary>
    public bool CheckAutomationAvailability(MineShaft mineShaft, bool onlyCheck)
    {
        var card = mineShaft.ShaftCard;
        bool owned = card is not null && card.Found && card.Unlocked;
        bool rarity = card is not null && card.Rarity == mineShaft.RequiredRarity;
        if (owned && rarity && card!.Level < mineShaft.RequiredLevel && card.Count >= card.MaxCount)
        {
            if (!onlyCheck) Setup(AutomationButtons.Upgrade, false, true);
            return true;
        }
        if (owned && rarity && card!.Level >= mineShaft.RequiredLevel)
        {
            if (!onlyCheck) Setup(AutomationButtons.Automate, true, true);
            return true;
        }
        if (owned && rarity)
        {
            if (!onlyCheck)
            {
                Setup(AutomationButtons.UpgradeWithHard, false, true);
                int price = ((int)card!.Rarity + 1) * (card.MaxCount - card.Count);
                float gems = DataContainer.Instance?.Inventory.Gems ?? 0f;
                if (_automationCardUpgradeTMP is not null)
                    _automationCardUpgradeTMP.Text = "Upgrade <color=" + (gems < price ? "red" : "white") + ">" + price.ToString(CultureInfo.InvariantCulture) + "</color> <sprite=0>";
            }
            return false;
        }
        if (!onlyCheck) Setup(AutomationButtons.NotFound, false, false);
        return false;
    }

    private void Setup(AutomationButtons shown, bool levelMet, bool rarityMet)
    {
        var button = _automationButtons.Length > (int)shown ? _automationButtons[(int)shown] : null;
        Show(button, true);
        if (button is not null) button.Interactable = true;
        if (SceneObject.Exists(_automationLevelStatus)) _automationLevelStatus!.SetActive(levelMet);
        if (SceneObject.Exists(_automationRarityStatus)) _automationRarityStatus!.SetActive(rarityMet);
    }

    /// <summary>The automation window's Upgrade button: upgrades the selected shaft's card with its copies and refreshes the window.</summary>
    public void UpgradeSelectedShaftCard()
    {
        var shaft = _selectedShaft;
        var card = shaft?.ShaftCard;
        if (shaft is null || card is null) return;
        card.Upgrade();
        UpdateShaftAutomationInfo(shaft);
    }

    /// <summary>The automation window's Automate button.</summary>
    public void AutomateSelectedShaft()
    {
        var shaft = _selectedShaft;
        if (shaft is null) return;
        shaft.AutomateShaft();
        UpdateShaftAutomationInfo(shaft);
        EnableWindow(_cardAutomationPanel);
        _selectedShaft = null;
    }

    private static void Show(Button? b, bool shown)
    {
        if (b is not null && b.Object.IsAlive && b.Object.ActiveSelf != shown) b.Object.SetActive(shown);
    }

    // The card record goes to the store every time a card reward ends.
    private void SaveCards()
    {
        var data = DataContainer.Instance;
        var store = World.GetService<SaveStore>();
        if (data is null || store is null) return;
        data.CardSaver.WriteTo(store, data.CardHolder.CollectedCards);
    }
}
