using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// The collection: every card of the game in authored order. The card window shows it, the card
/// record is built from it, and the HUD's upgrade indicator asks it whether any card can be upgraded.
/// </summary>
public sealed class CardHolder : DataAsset
{
    /// <summary>Every card of the game, in authored order (the shared instances of the world's assets).</summary>
    public List<CardProperties> CollectedCards = new();

    /// <summary>
    /// True at the first card of <paramref name="cardList"/> that is present and holds enough copies
    /// for its level; false when there is none (or the list itself is absent).
    /// </summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An operation of the card collection asset: the HUD and the card reward ask the holder.")]
    public bool IsAvailableCardsToUpgrade(IReadOnlyList<CardProperties?>? cardList)
    {
        if (cardList is null) return false;
        for (int i = 0; i < cardList.Count; i++)
        {
            var card = cardList[i];
            if (card is not null && card.Count >= card.MaxCount) return true;
        }
        return false;
    }

    /// <summary>
    /// Deletes all card progress: every card back to level 1 with no copies, locked and not found,
    /// with its level-1 multiplier; and the stored card record is removed from the save store of
    /// the current world.
    /// </summary>
    public void ClearData() => ClearData(World.Current?.GetService<SaveStore>());

    /// <summary><see cref="ClearData()"/> against a given store (none: only the cards are reset).</summary>
    public void ClearData(SaveStore? store)
    {
        for (int i = 0; i < CollectedCards.Count; i++)
            CollectedCards[i]?.ResetProgress();
        store?.DeleteKey(CardSaver.SaveKey);
    }

    /// <summary>
    /// Authoring action: gives every card the ID Title_Rarity_Resource (a common gold card titled
    /// Forge becomes Forge_Common_Gold). The game never calls it: IDs travel with the card content
    /// and must stay stable once players hold saves keyed by them.
    /// </summary>
    public void GenerateID()
    {
        for (int i = 0; i < CollectedCards.Count; i++)
        {
            var card = CollectedCards[i];
            if (card is null) continue;
            card.ID = GeneratedId(card.Title, card.Rarity, card.ResourceType);
        }
    }

    /// <summary>The ID the authoring scheme gives a card of this title, rarity and resource.</summary>
    public static string GeneratedId(string title, ItemRarity rarity, ResourceType resourceType) =>
        title + "_" + rarity.ToString() + "_" + resourceType.ToString();
}
