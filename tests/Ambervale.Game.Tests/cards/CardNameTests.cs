using static Ambervale.Game.Tests.CardFixtures;

namespace Ambervale.Game.Tests;

/// <summary>A building's card reads the same everywhere: the card window's title is the name on the card.</summary>
public class CardNameTests
{
    [Fact]
    public void Every_shipped_cards_window_title_is_the_name_its_card_shows()
    {
        var world = NewWorld();
        var cards = LoadShippedContent(world).CardHolder.CollectedCards;
        Assert.NotEmpty(cards);
        foreach (var card in cards) Assert.True(card.Title == card.Type, $"{card.ID}: the window says \"{card.Title}\", the card \"{card.Type}\"");
    }
}
