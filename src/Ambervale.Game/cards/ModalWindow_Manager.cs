using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// The modal window manager. Minimal until its own work lands: the flag that tells the board a
/// window is open, panels shown and hidden at once (no animations, no dim), and a card reward that
/// only credits the card where the sequence stands. The collection, card, automation, chest and
/// absence windows are not here yet.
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

    /// <summary>Opens the panel if it is closed, closes it if it is open.</summary>
    public void EnableWindow(SceneObject? activePanel)
    {
        if (!SceneObject.Exists(activePanel)) return;
        bool open = !activePanel!.ActiveSelf;
        activePanel.SetActive(open);
        OpenWindow = open;
    }

    /// <summary>Starts or advances a card reward: the card at <see cref="currentCard"/> receives its copies and is unlocked and found.</summary>
    public void UpdateCardRewardInfo(List<CardProperties> cardsProperties, List<int> count, bool outsideOfClass)
    {
        _cardProperties = cardsProperties;
        _count = count;
        if (currentCard >= cardsProperties.Count || currentCard >= count.Count) return;
        var card = cardsProperties[currentCard];
        if (card is null) return;
        card.Count += count[currentCard];
        card.Unlocked = true;
        card.Found = true;
    }
}
