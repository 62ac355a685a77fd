namespace Ambervale.Game.Cards;

/// <summary>
/// A bundle of cards: the unit of every card reward (chest contents, a kingdom's reward, the cards
/// a drop carries). <see cref="Count"/> runs parallel to <see cref="RewardCards"/>: element i is
/// the number of copies of card i. Card references are the shared instances of the world's assets.
/// </summary>
public sealed class KingdomReward
{
    public List<CardProperties> RewardCards = new();
    public List<int> Count = new();

    public KingdomReward() { }

    public KingdomReward(IEnumerable<CardProperties> cards, IEnumerable<int> counts)
    {
        RewardCards.AddRange(cards);
        Count.AddRange(counts);
    }

    /// <summary>Total number of copies in the bundle.</summary>
    public int TotalCopies
    {
        get
        {
            int total = 0;
            for (int i = 0; i < Count.Count; i++) total += Count[i];
            return total;
        }
    }
}
