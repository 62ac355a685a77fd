using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// Opens and closes the modal windows of a level scene (panels over the board with a dimmed screen
/// behind them) and runs the card windows: the collection sorted into found, not found and locked
/// cards, the card window with its upgrade buttons, and the card reward shown one card per tap.
/// The automation, chest and absence windows are in the other half of this class. While a window is
/// open the board ignores taps and drags; every time a window closes the card record is saved.
/// </summary>
public sealed partial class ModalWindow_Manager : Singleton<ModalWindow_Manager>
{
    /// <summary>Real seconds from the start of a panel's scale-out until it is hidden.</summary>
    public const float CloseDelay = 0.5f;

    /// <summary>Real seconds the reward widget stays hidden before the next card pops in.</summary>
    public const float RewardCardDelay = 0.2f;

    /// <summary>The number the found counter counts towards.</summary>
    public const int FoundCardsGoal = 10;

    /// <summary>True from the moment a window opens until 0.5 s after it started closing.</summary>
    public bool OpenWindow;

    /// <summary>Scale-in and scale-out animations, pointed at the panel being opened or closed.</summary>
    public FeedbackPlayer? _popupInFeedback;
    public FeedbackPlayer? _popupOutFeedback;

    /// <summary>Full-screen dimming image placed just behind the open panel.</summary>
    public SceneObject? dimmedScreen;

    public SceneObject? _cardsPanel;
    public SceneObject? _cardInfoPanel;
    public SceneObject? _cardRewardPanel;
    public SceneObject? _bankPanel;
    public SceneObject? _internetPanel;

    /// <summary>The three sections of the collection.</summary>
    public List<CardProperties> _foundCards = new();
    public List<CardProperties> _notFoundCards = new();
    public List<CardProperties> _lockedCards = new();

    /// <summary>The containers that hold the widgets of each section.</summary>
    public Transform? _foundTransform;
    public Transform? _notFoundTransform;
    public Transform? _lockedTransform;

    /// <summary>The widgets created for the collection.</summary>
    public List<UpgradableCard> _allCards = new();

    /// <summary>Widget template of the collection.</summary>
    public Prefab<UpgradableCard>? cardPrefab;

    /// <summary>Label of the found counter ("N/10").</summary>
    public TextLabel? foundCardsCount;

    /// <summary>Lays the collection's widgets out after every sort (optional).</summary>
    public CardCollectionLayout? _collectionLayout;

    /// <summary>The large card widget of the card window.</summary>
    public UpgradableCard? _upgradeCard;

    public TextLabel? _title;
    public TextLabel? _description;
    public TextLabel? _rarityType;
    public TextLabel? _bonusMultiplier;
    public TextLabel? _nextBonusMultiplier;

    /// <summary>Rarity frame image of the card window and its pictures by rarity.</summary>
    public Image? _rarityBackground;
    public Sprite?[] rarityArray = [];

    /// <summary>In the order of <see cref="UpgradeButtons"/>: NotFound, Upgrade, UpgradeWithHard.</summary>
    public Button?[] upgradeButtons = new Button?[3];

    /// <summary>Label of the gem upgrade button (the gem icon through "&lt;sprite=0&gt;").</summary>
    public TextLabel? upgradeWithHardTMP;

    /// <summary>Played on every card upgrade.</summary>
    public FeedbackPlayer? upgradeFeedbacks;

    /// <summary>Card widget of the reward window.</summary>
    public UpgradableCard? _rewardCard;

    /// <summary>The reward being shown.</summary>
    public List<CardProperties> _cardProperties = new();
    public List<int> _count = new();

    /// <summary>Index of the reward card on screen, 0 between rewards.</summary>
    public int currentCard;

    /// <summary>Label of the copies received.</summary>
    public TextLabel? _countTMP;

    /// <summary>Tap rate limit of the reward window, in game seconds.</summary>
    public float _nextClickTime;
    public float clickRate = 2f;

    // Panels opened through EnableWindow and not yet hidden, oldest first.
    private readonly List<SceneObject> _shownPanels = new();
    // Panels between the start of their scale-out and their hiding: a toggle then is ignored.
    private readonly List<SceneObject> _closingPanels = new();
    private readonly Action _showRewardCard;
    private readonly Action _openAbsence;
    private static readonly CardHolder NoCards = new();
    private int _shownFoundCount = -1;

    public ModalWindow_Manager()
    {
        _showRewardCard = ShowRewardCard;
        _openAbsence = OpenAbsenceWindow;
    }

    private static CardHolder? Holder => DataContainer.Instance?.CardHolder;

    /// <summary>The stored card records are applied to the cards, then the collection is built.</summary>
    protected override void OnEnabled()
    {
        var data = DataContainer.Instance;
        if (data is not null)
        {
            _levelSaveProperties ??= data.levelSave;
            data.CardSaver.LoadCardProperties(data.CardHolder.CollectedCards);
        }
        SortAllCards(true);
    }

    protected override void OnStarted() => ScheduleAbsenceWindow();

    protected override void OnFrame()
    {
        int found = _foundCards.Count;
        if (found == _shownFoundCount || foundCardsCount is null) return;
        _shownFoundCount = found;
        foundCardsCount.Text = found.ToString(CultureInfo.InvariantCulture) + "/" + FoundCardsGoal.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ opening and closing

    /// <summary>The window in front: the one opened last of those still shown (closing ones included), or null.</summary>
    public SceneObject? TopWindow
    {
        get
        {
            for (int i = _shownPanels.Count - 1; i >= 0; i--)
            {
                var p = _shownPanels[i];
                if (SceneObject.Exists(p) && p.ActiveInHierarchy) return p;
            }
            return null;
        }
    }

    /// <summary>True while the panel is between the start of its scale-out and its hiding.</summary>
    public bool IsClosing(SceneObject? panel) => panel is not null && _closingPanels.Contains(panel);

    /// <summary>
    /// False while a shown panel would ignore a close (a scale animation plays, or it is closing
    /// already). The buttons whose action ends with closing their window wait for this, so that the
    /// action and the close happen together or not at all.
    /// </summary>
    public bool CanClose(SceneObject? panel) =>
        !SceneObject.Exists(panel) || !panel!.ActiveSelf || (!PopupAnimationPlaying && !IsClosing(panel));

    /// <summary>True while the scale-in or the scale-out animation plays.</summary>
    public bool PopupAnimationPlaying =>
        (Component.Exists(_popupInFeedback) && _popupInFeedback!.IsPlaying) ||
        (Component.Exists(_popupOutFeedback) && _popupOutFeedback!.IsPlaying);

    /// <summary>
    /// Opens the panel if it is closed, closes it if it is open: the one way every part of the game
    /// opens or closes a modal window. Closing plays the scale-out, writes the card record and hides
    /// the panel and the dim 0.5 s later; a request to close while a scale animation plays is
    /// ignored. Opening shows the panel with the dim just behind it and plays the scale-in.
    /// </summary>
    public void EnableWindow(SceneObject? activePanel)
    {
        if (!SceneObject.Exists(activePanel)) return;
        var panel = activePanel!;
        var t = panel.Transform;
        if (Component.Exists(_popupInFeedback)) _popupInFeedback!.Target = t;
        if (Component.Exists(_popupOutFeedback)) _popupOutFeedback!.Target = t;
        bool playing = PopupAnimationPlaying;

        if (panel.ActiveSelf)
        {
            if (playing || _closingPanels.Contains(panel)) return;
            _closingPanels.Add(panel);
            if (Component.Exists(_popupOutFeedback)) _popupOutFeedback!.Play(1f);
            World.PlaySound(SoundCues.WindowCloses);
            SaveCards();
            World.Tweens.DelayedCall(CloseDelay, () => HidePanel(panel));
            return;
        }

        panel.SetActive(true);
        // The window opened last is in front of the others on its canvas (the shop opened from the
        // automation window's gem button shows over it).
        t.SetAsLastSibling();
        if (!_shownPanels.Contains(panel)) _shownPanels.Add(panel);
        if (panel == _cardsPanel)
        {
            SortAllCards(false);
            HUD.Instance?.ShowUpgradeAvailability(false);
        }
        PlaceDimBehind(panel);
        OpenWindow = true;
        // A panel last closed by the scale-out is still at scale 0: it opens at full size, animated or not.
        t.LocalScale = Vector3.One;
        if (!playing && Component.Exists(_popupInFeedback)) _popupInFeedback!.Play(1f);
        World.PlaySound(SoundCues.WindowOpens);
        // The reward window opens on its first card.
        if (panel == _cardRewardPanel) World.PlaySound(SoundCues.CardRevealed);
    }

    private void HidePanel(SceneObject panel)
    {
        // The delayed call outlives the scene; a manager that has gone has nothing to hide.
        if (!IsAlive) return;
        _closingPanels.Remove(panel);
        _shownPanels.Remove(panel);
        if (SceneObject.Exists(panel)) panel.SetActive(false);
        if (SceneObject.Exists(dimmedScreen)) dimmedScreen!.SetActive(false);
        OpenWindow = false;
        // A panel that was opened under the closed one stays open: the dim goes back behind it so the
        // board stays covered (and its presses stay with the UI) while it is shown.
        for (int i = _shownPanels.Count - 1; i >= 0; i--)
        {
            var other = _shownPanels[i];
            if (!SceneObject.Exists(other) || !other.ActiveSelf) { _shownPanels.RemoveAt(i); continue; }
            PlaceDimBehind(other);
            break;
        }
    }

    /// <summary>Shows the dim and moves it to the sibling position just before the panel.</summary>
    private void PlaceDimBehind(SceneObject panel)
    {
        var dim = dimmedScreen;
        if (!SceneObject.Exists(dim) || dim == panel) return;
        var dt = dim!.Transform;
        var parent = panel.Transform.Parent;
        // A panel on another canvas (the services' no-connection window) takes the dim along.
        if (parent is not null && dt.Parent != parent) dt.SetParent(parent, false);
        int panelIndex = panel.Transform.SiblingIndex;
        int dimIndex = dt.SiblingIndex;
        dt.SetSiblingIndex(dimIndex < panelIndex ? panelIndex - 1 : panelIndex);
        if (!dim.ActiveSelf) dim.SetActive(true);
    }

    /// <summary>Copies the collection into the card record and commits it to the save store.</summary>
    public void SaveCards()
    {
        var data = DataContainer.Instance;
        var store = World.GetService<SaveStore>();
        if (data is null || store is null) return;
        data.CardSaver.WriteTo(store, data.CardHolder.CollectedCards);
        if (store.Save().Failed) SaveNotices.Show(World);
    }

    // ------------------------------------------------------------------ the collection

    /// <summary>
    /// Sorts the collection into its sections and either creates the widgets (true) or moves the
    /// existing widgets into their sections (false).
    /// </summary>
    public void SortAllCards(bool instantiate)
    {
        if (instantiate)
        {
            for (int i = 0; i < _allCards.Count; i++)
                if (Component.Exists(_allCards[i])) _allCards[i].Object.Destroy();
            _allCards.Clear();
        }

        _foundCards.Clear();
        _notFoundCards.Clear();
        _lockedCards.Clear();
        var cards = Holder?.CollectedCards;
        World.Log.Info("COLLECTED CARDS COUNT = " + (cards?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        if (cards is not null) SortList(cards);
        World.Log.Info("INSTANTIATION CALLED FOR CARDS!");

        if (instantiate)
        {
            InstantiateListElements(_foundCards, _foundTransform);
            InstantiateListElements(_notFoundCards, _notFoundTransform);
            InstantiateListElements(_lockedCards, _lockedTransform);
        }
        else
        {
            ShowElements();
        }
        if (Component.Exists(_collectionLayout)) _collectionLayout!.Arrange();
    }

    /// <summary>Puts every card of the list into its section by its flags.</summary>
    public void SortList(List<CardProperties> cardList)
    {
        var log = World.Log;
        for (int i = 0; i < cardList.Count; i++)
        {
            var card = cardList[i];
            string index = i.ToString(CultureInfo.InvariantCulture);
            if (card is null)
            {
                log.Info("CARD PROPERTY IS EMPTY ON INDEX = " + index);
                continue;
            }
            if (!card.Unlocked && !card.Found)
            {
                log.Info("CARD PROPERTY IS LOCKED WITH INDEX = " + index);
                _lockedCards.Add(card);
            }
            else if (card.Unlocked && !card.Found)
            {
                log.Info("CARD PROPERTY IS NOT FOUND WITH INDEX = " + index);
                _notFoundCards.Add(card);
            }
            else if (card.Unlocked && card.Found)
            {
                log.Info("CARD PROPERTY IS FOUND WITH INDEX = " + index);
                _foundCards.Add(card);
            }
            // Found but not unlocked: in no section.
        }
    }

    /// <summary>Creates one widget per card of the list inside the container.</summary>
    public void InstantiateListElements(List<CardProperties> cardList, Transform? cardListTransform)
    {
        if (cardPrefab is null) return;
        for (int i = 0; i < cardList.Count; i++)
        {
            var card = cardList[i];
            var widget = cardPrefab.Instantiate(World, Vector3.Zero, Quaternion.Identity, cardListTransform);
            var t = widget.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            widget.Object.Name = WidgetName(card);
            widget._cardProperties = card;
            widget.UpdateStats();
            _allCards.Add(widget);
        }
    }

    /// <summary>The object name of a card's widget in the collection (the driver presses it by this name).</summary>
    public static string WidgetName(CardProperties card) => "Card_" + card.ID;

    /// <summary>Moves every widget into the container of its card's section and refreshes it.</summary>
    public void ShowElements()
    {
        for (int i = 0; i < _allCards.Count; i++)
        {
            var widget = _allCards[i];
            if (!Component.Exists(widget)) continue;
            var card = widget._cardProperties;
            if (card is not null)
            {
                if (!card.Unlocked && !card.Found) MoveInto(widget, _lockedTransform, "Zero Data + ");
                else if (card.Unlocked && !card.Found) MoveInto(widget, _notFoundTransform, "Unlocked Data ");
                else if (card.Unlocked && card.Found) MoveInto(widget, _foundTransform, "Full Data ");
            }
            widget.Transform.LocalScale = Vector3.One;
            widget.UpdateStats();
        }
    }

    private void MoveInto(UpgradableCard widget, Transform? container, string failureHead)
    {
        try
        {
            if (container is null) throw new InvalidOperationException("the section has no container");
            if (widget.Transform.Parent != container) widget.Transform.SetParent(container, false);
        }
        catch (Exception e)
        {
            World.Log.Error(failureHead + e.Message);
            throw;
        }
    }

    // ------------------------------------------------------------------ the card window

    /// <summary>Fills the card window for a card. The flag is not used.</summary>
    public void OpenCardInfo(CardProperties cardProperties, bool flag) => UpdateCardInfoPopup(cardProperties);

    /// <summary>Fills the card window for a card: its texts, its multipliers and the one upgrade button that applies.</summary>
    public void UpdateCardInfoPopup(CardProperties cardProperties)
    {
        var card = cardProperties;
        if (card is null) return;
        int price = card.GemPriceForMissingCopies;
        float gems = DataContainer.Instance?.Inventory.Gems ?? 0f;
        string colour = gems < price ? Palette.Of(World).UnaffordableTag : "white";

        if (_upgradeCard is not null)
        {
            _upgradeCard._cardProperties = card;
            _upgradeCard.UpdateStats();
        }
        if (_title is not null) _title.Text = card.Title;
        if (_description is not null) _description.Text = card.Description;
        if (_rarityType is not null) _rarityType.Text = card.Rarity.ToString();
        int rarity = (int)card.Rarity;
        if (_rarityBackground is not null && rarity < rarityArray.Length) _rarityBackground.Sprite = rarityArray[rarity];
        if (_bonusMultiplier is not null) _bonusMultiplier.Text = "x" + card.BonusMultiplier.ToString(CultureInfo.InvariantCulture);
        if (_nextBonusMultiplier is not null)
            _nextBonusMultiplier.Text = "x" + (card.BonusMultiplier * card.BaseFactor).ToString(CultureInfo.InvariantCulture);

        for (int i = 0; i < upgradeButtons.Length; i++) ShowButton(upgradeButtons[i], false);
        World.Log.Info("UpdateCardInfoPopup");

        if (card.Found && card.Unlocked)
        {
            var shown = ButtonAt(upgradeButtons, card.Count >= card.MaxCount ? (int)UpgradeButtons.Upgrade : (int)UpgradeButtons.UpgradeWithHard);
            ShowButton(shown, true);
            // At the top level there is no further step: the button stays, but cannot be pressed.
            if (shown is not null)
            {
                shown.Interactable = !card.IsMaxLevel;
                World.Log.Info(shown.Object.Name);
            }
        }
        else
        {
            ShowButton(ButtonAt(upgradeButtons, (int)UpgradeButtons.NotFound), true);
        }

        if (upgradeWithHardTMP is not null)
            upgradeWithHardTMP.Text = "Upgrade <color=" + colour + ">" + price.ToString(CultureInfo.InvariantCulture) + "</color> <sprite=0>";
    }

    /// <summary>
    /// Upgrades the widget's card with its copies: Count −= MaxCount, Level + 1, the multiplier times
    /// the rarity's base factor; then refreshes the widget, the card window, the collection and, when
    /// a shaft's automation window was opened, that window. Like the buttons that call it, it does
    /// not test the copies; a card at the top level is not upgraded.
    /// </summary>
    public void UpgradeCard(UpgradableCard? _upgradableCard)
    {
        var card = _upgradableCard?._cardProperties;
        if (_upgradableCard is null || card is null) return;
        if (!card.Upgrade()) return;

        if (Component.Exists(upgradeFeedbacks))
        {
            upgradeFeedbacks!.Target = _upgradableCard.Transform;
            upgradeFeedbacks.Play();
        }
        World.PlaySound(SoundCues.CardUpgraded);
        _upgradableCard.UpdateStats();
        UpdateCardInfoPopup(card);
        SortAllCards(false);
        if (Component.Exists(_selectedShaft)) UpdateShaftAutomationInfo(_selectedShaft!);
    }

    /// <summary>
    /// Buys the widget's missing copies with gems ((MaxCount − Count) × (rarity + 1)) and upgrades the
    /// card; with too few gems the shop opens instead and nothing changes.
    /// </summary>
    public void UpgradeWithHard(UpgradableCard? _upgradableCard)
    {
        var card = _upgradableCard?._cardProperties;
        if (_upgradableCard is null || card is null || card.IsMaxLevel) return;
        int cost = card.GemPriceForMissingCopies;
        var inventory = DataContainer.Instance?.Inventory;
        // Paid first, with the inventory's own balance: the card is upgraded only for gems that were taken.
        if (inventory is not null && inventory.Pay(cost, ResourceType.Gems))
        {
            card.Count = card.MaxCount;
            UpgradeCard(_upgradableCard);
        }
        else
        {
            EnableWindow(_bankPanel);
        }
    }

    // ------------------------------------------------------------------ the card reward

    /// <summary>
    /// Starts or advances a card reward: the reward widget shows the card at <see cref="currentCard"/>,
    /// the card receives its copies and becomes unlocked and found, and the HUD's badge follows
    /// whether a card of the reward can now be upgraded. The flag does not change the behaviour.
    /// </summary>
    public void UpdateCardRewardInfo(List<CardProperties> cardsProperties, List<int> count, bool outsideOfClass)
    {
        _cardProperties = cardsProperties ?? new List<CardProperties>();
        _count = count ?? new List<int>();
        if (currentCard < 0 || currentCard >= _cardProperties.Count || currentCard >= _count.Count) return;
        var card = _cardProperties[currentCard];
        if (card is null) return;

        if (_rewardCard is not null) _rewardCard._cardProperties = card;
        if (_countTMP is not null) _countTMP.Text = "+" + _count[currentCard].ToString(CultureInfo.InvariantCulture);
        card.AddCopies(_count[currentCard]);
        card.Unlocked = true;
        card.Found = true;
        _rewardCard?.UpdateStats();
        HUD.Instance?.ShowUpgradeAvailability((Holder ?? NoCards).IsAvailableCardsToUpgrade(_cardProperties));
    }

    /// <summary>
    /// The tap on the reward window: the next card (its copies are added now), or, after the last
    /// card, the end of the reward (the window closes and the card record is saved). Taps faster
    /// than <see cref="clickRate"/> per game second are ignored.
    /// </summary>
    public void ChangeCard()
    {
        if (World.Clock.Time < _nextClickTime) return;
        // A reward window that is hidden or already closing takes no taps: the reward has ended.
        var panel = _cardRewardPanel;
        if (SceneObject.Exists(panel) && (!panel!.ActiveSelf || IsClosing(panel))) return;
        int next = currentCard + 1;
        if (next < _cardProperties.Count && next < _count.Count)
        {
            currentCard = next;
            UpdateCardRewardInfo(_cardProperties, _count, false);
            if (_rewardCard is not null)
            {
                if (Component.Exists(_popupInFeedback)) _popupInFeedback!.Target = _rewardCard.Transform;
                _rewardCard.Object.SetActive(false);
                World.Tweens.DelayedCall(RewardCardDelay, _showRewardCard);
            }
        }
        else
        {
            // The window cannot close while a scale animation plays; the tap is ignored rather than
            // ending the reward with the window still on screen (a later tap would pay it again).
            if (!CanClose(panel)) return;
            EnableWindow(_cardRewardPanel);
            currentCard = 0;
            SaveCards();
        }
        _nextClickTime = World.Clock.Time + (clickRate > 0f ? 1f / clickRate : 0f);
    }

    private void ShowRewardCard()
    {
        if (!IsAlive || !Component.Exists(_rewardCard)) return;
        _rewardCard!.Object.SetActive(true);
        World.PlaySound(SoundCues.CardRevealed);
        if (Component.Exists(_popupInFeedback))
        {
            _popupInFeedback!.Target = _rewardCard.Transform;
            _popupInFeedback.Play(2f);
        }
    }

    // ------------------------------------------------------------------ helpers

    private static Button? ButtonAt(Button?[] buttons, int index) => index >= 0 && index < buttons.Length ? buttons[index] : null;

    private static void ShowButton(Button? b, bool shown)
    {
        if (Component.Exists(b) && b!.Object.ActiveSelf != shown) b.Object.SetActive(shown);
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf != active) o.SetActive(active);
    }
}
