using Ambervale.Game.Cards;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Services;

/// <summary>
/// What a store pack contains: cards with a parallel list of copies, and an amount of one currency.
/// The shop shows it; nothing grants it on purchase yet.
/// </summary>
public sealed class IAP_Reward
{
    public List<CardProperties> Cards = new();

    /// <summary>How many of each card, parallel to <see cref="Cards"/>.</summary>
    public List<int> Count = new();

    /// <summary>Amount of currency in the pack.</summary>
    public int Resource;

    public ResourceType ResourceType;
}
