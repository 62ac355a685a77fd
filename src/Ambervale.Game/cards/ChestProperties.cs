
using Ambervale.Engine.Assets;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Cards;

/// <summary>
/// The authored description of a chest: what the chest window shows, and the bundles of cards the
/// chest pays out, first one first. Buying the chest rotates <see cref="RewardList"/> in memory, so
/// every run starts again from the authored order.
/// </summary>
public sealed class ChestProperties : DataAsset
{
    private string title = "";
    private Sprite? icon;
    private bool priced;
    private int price;
    private string cardsCount = "";
    private int uncommonCards;
    private int epicCards;
    private List<KingdomReward> rewardList = new();

    /// <summary>Chest name in the chest window.</summary>
    public string Title { get => title; init => title = value ?? ""; }

    /// <summary>Chest picture.</summary>
    public Sprite? Icon { get => icon; init => icon = value; }

    /// <summary>Bought with gems (true) or free on a timer (false).</summary>
    public bool Priced { get => priced; init => priced = value; }

    /// <summary>Gem price shown in the chest window.</summary>
    public int Price { get => price; init => price = value; }

    /// <summary>Text of the number of cards, shown after the card icon.</summary>
    public string CardsCount { get => cardsCount; init => cardsCount = value ?? ""; }

    /// <summary>Uncommon cards advertised (the row shows when above 0).</summary>
    public int UncommonCards { get => uncommonCards; init => uncommonCards = value; }

    /// <summary>Epic cards advertised (the row shows when above 0).</summary>
    public int EpicCards { get => epicCards; init => epicCards = value; }

    /// <summary>The bundles paid out, first one first (rotated by each purchase).</summary>
    public List<KingdomReward> RewardList { get => rewardList; init => rewardList = value ?? new(); }
}
