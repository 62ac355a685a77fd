/*
 * Tests how cards are sorted into the collection, drawn by their widget, and upgraded with copies
 * or gems. A test builds a WindowsFixture from its own card objects, then opens a panel with
 * Toggle or fills the card window with UpdateCardInfoPopup, and reads the texts, colours and
 * active flags that result. The windows work on the very card instances the test made, so changes
 * to level and copies are checked on those objects. Filling the card window does not open it, so
 * tests that press its buttons also toggle its panel.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Persistence;
using Ambervale.Game.Scenes;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.WindowsFixture;

namespace Ambervale.Game.Tests;

/// <summary>The collection, the card widget and the card window with its upgrades.</summary>
public class WindowCardTests
{
    /// <summary>
    /// Reads the card IDs of a section in child order, so comparing the result checks the order of
    /// the widgets as well as their presence. The container must exist, and its children must carry
    /// an UpgradableCard with its card already set.
    /// </summary>
    private static List<string> Ids(Transform? container)
    {
        var ids = new List<string>();
        for (int i = 0; i < container!.ChildCount; i++) ids.Add(container.GetChild(i).Object.GetComponent<UpgradableCard>()!._cardProperties!.ID);
        return ids;
    }

    [Theory]
    [InlineData(3, 3, "3/10")]
    [InlineData(3, 12, "3/10")]  // whatever the size of the collection
    [InlineData(0, 4, "0/10")]
    public void The_found_counter_shows_the_found_cards_out_of_ten(int found, int total, string text)
    {
        // The first cards, as many as found says, are unlocked and found. The others also hold a
        // copy but have neither flag, which shows that a copy alone does not raise the counter.
        var cards = Enumerable.Range(0, total).Select(i => Card("C" + i, count: 1, unlocked: i < found, found: i < found));
        using var f = new WindowsFixture(cards);
        f.Toggle(f.Windows._cardsPanel);

        Assert.Equal(text, f.Windows.foundCardsCount!.Text);
        Assert.Equal(found, f.Windows._foundTransform!.ChildCount);
    }

    [Fact]
    public void The_collection_sorts_found_not_found_and_locked_cards_into_their_sections_and_a_locked_card_names_its_castle()
    {
        var found = Card("Found_Common_Gold", count: 1, unlocked: true, found: true);
        var notFound = Card("NotFound_Common_Gold", unlocked: true);
        var locked = Card("Locked_Rare_Gold", ItemRarity.Rare, castle: 4);
        var stray = Card("Stray_Common_Gold", found: true); // found but not unlocked: in no section
        // The locked card is passed first on purpose: the log line checked at the end names it by
        // its index, 0.
        using var f = new WindowsFixture([locked, notFound, found, stray]);
        f.Toggle(f.Windows._cardsPanel);
        var w = f.Windows;

        Assert.Equal(["Found_Common_Gold"], Ids(w._foundTransform));
        Assert.Equal(["NotFound_Common_Gold"], Ids(w._notFoundTransform));
        Assert.Equal(["Locked_Rare_Gold"], Ids(w._lockedTransform));
        Assert.Equal([found], w._foundCards);
        Assert.Equal([notFound], w._notFoundCards);
        Assert.Equal([locked], w._lockedCards);

        var lockedWidget = w._lockedTransform!.GetChild(0).Object.GetComponent<UpgradableCard>()!;
        Assert.Equal("Castle 4", lockedWidget.lockedText!.Text);
        Assert.True(lockedWidget._lockedBackground!.ActiveSelf);
        Assert.False(lockedWidget.countProgress!.Object.ActiveSelf);
        // The widget component itself is switched off for a locked card, on top of the different
        // background and the hidden copies bar.
        Assert.False(lockedWidget.Enabled);
        var notFoundWidget = w._notFoundTransform!.GetChild(0).Object.GetComponent<UpgradableCard>()!;
        Assert.True(notFoundWidget._notFoundBackground!.ActiveSelf);
        Assert.False(notFoundWidget.countProgress!.Object.ActiveSelf);
        var foundWidget = w._foundTransform!.GetChild(0).Object.GetComponent<UpgradableCard>()!;
        Assert.False(foundWidget._notFoundBackground!.ActiveSelf || foundWidget._lockedBackground!.ActiveSelf);
        Assert.True(foundWidget.countProgress!.Object.ActiveSelf);
        // Four cards went in but three have an entry here, as the stray belongs to no section; the
        // logged count below still includes it and says 4.
        Assert.Equal(3, w._allCards.Count);
        Assert.Contains(f.Log.Entries, e => e.Message == "COLLECTED CARDS COUNT = 4");
        Assert.Contains(f.Log.Entries, e => e.Message == "CARD PROPERTY IS LOCKED WITH INDEX = 0");
    }

    [Fact]
    public void A_card_unlocked_by_its_castle_without_copies_stays_not_found_until_a_reward_adds_copies()
    {
        // Castle 2 equals the fixture's buildIndex, so loading unlocks the card. It holds no
        // copies, and that keeps it from becoming found.
        var card = Card("Goldmine_Common_Gold", castle: 2);
        var other = Card("Forge_Common_Gold", count: 1, unlocked: true, found: true);
        using var f = new WindowsFixture([card, other], buildIndex: 2);
        var w = f.Windows;
        f.Toggle(w._cardsPanel);

        Assert.True(card.Unlocked);
        Assert.False(card.Found);
        Assert.Equal(["Goldmine_Common_Gold"], Ids(w._notFoundTransform));
        // Closes the collection, so that the toggle after the reward is an opening, which is when
        // cards are sorted again.
        f.Toggle(w._cardsPanel);

        w.UpdateCardRewardInfo([card], [2], true);
        Assert.Equal(["Goldmine_Common_Gold"], Ids(w._notFoundTransform)); // moved at the next sort, not before
        f.Toggle(w._cardsPanel);

        // Goldmine was passed first but comes last here: its widget joins a section that already
        // holds Forge.
        Assert.Equal(["Forge_Common_Gold", "Goldmine_Common_Gold"], Ids(w._foundTransform));
        Assert.Empty(Ids(w._notFoundTransform));
        Assert.Equal("2/10", w.foundCardsCount!.Text);
    }

    [Fact]
    public void A_card_below_its_castle_stays_locked_and_a_card_with_copies_reached_by_its_castle_becomes_found()
    {
        var below = Card("Below_Common_Gold", castle: 3);
        var withCopies = Card("Copies_Common_Gold", count: 1, castle: 2);
        // With buildIndex 2 a card of castle 2 is reached and one of castle 3 is not. Loading
        // alone settles both flags; no window is opened.
        using var f = new WindowsFixture([below, withCopies], buildIndex: 2);

        Assert.False(below.Unlocked || below.Found);
        Assert.True(withCopies.Unlocked && withCopies.Found);
    }

    /// <summary>
    /// A common card's multiplier is 3 to the power of its level: 3, 9 and 27 for levels 1, 2 and
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "x3")]
    [InlineData(2, 5, "x9")]
    [InlineData(3, 5, "x27")]
    public void The_widget_shows_level_copies_and_recomputes_the_multiplier_from_the_level(int level, int copies, string multiplier)
    {
        var card = Card("Forge_Common_Gold", level: level, count: copies, unlocked: true, found: true);
        card.BonusMultiplier = 1; // whatever it held, a refresh gives the level's multiplier
        using var f = new WindowsFixture([card]);
        f.Windows.UpdateCardInfoPopup(card);

        Assert.Equal(multiplier, f.Windows._bonusMultiplier!.Text);
        var widget = f.Windows._upgradeCard!;
        Assert.Equal("Level " + level, widget._level!.Text);
        // The maximum is read from the card, because it depends on the level: 2 copies at level 1,
        // 5 at level 2.
        Assert.Equal(copies + "/" + card.MaxCount, widget._count!.Text);
        Assert.Equal("Gold", widget._resourceType!.Text);
        Assert.Equal("Forge_Common_Gold type", widget._title!.Text);
    }

    /// <summary>
    /// The colour depends on whether copies reach the maximum, 2 for this card: 1 of 2 is yellow,
    /// while 2 and 3 are both green.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1f, 0.86f, 0.19f)] // partly filled: yellow
    [InlineData(2, 2, 0.26f, 1f, 0.19f)] // full: green
    [InlineData(3, 2, 0.26f, 1f, 0.19f)] // more than enough reads full
    public void The_copies_bar_is_green_when_full_and_yellow_otherwise(int copies, int max, float r, float g, float b)
    {
        var card = Card("Forge_Common_Gold", count: copies, unlocked: true, found: true);
        using var f = new WindowsFixture([card]);
        f.Windows.UpdateCardInfoPopup(card);

        var slider = f.Windows._upgradeCard!.countProgress!;
        Assert.Equal(max, slider.MaxValue);
        Assert.Equal(new Color(r, g, b, 1f), slider.FillColor);
    }

    /// <summary>
    /// The price is the number of missing copies times a rate set by rarity. The common card lacks
    /// 1 of 2 at 1 gem; the epic one lacks 2 at 4 gems, and 8 is more than the 5 held, so it is
    /// red. The rare one costs exactly the 9 gems held and stays white. With no copy missing the
    /// price is 0, white even with no gems, and the plain button shows. Multipliers are 3, 5 or 6
    /// to the power of the level, then of the next level.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, 1, 1, 5f, UpgradeButtons.UpgradeWithHard, "Upgrade <color=white>1</color> <sprite=0>", "x3", "x9")]
    [InlineData(ItemRarity.Epic, 1, 0, 5f, UpgradeButtons.UpgradeWithHard, "Upgrade <color=red>8</color> <sprite=0>", "x6", "x36")]
    [InlineData(ItemRarity.Rare, 2, 2, 9f, UpgradeButtons.UpgradeWithHard, "Upgrade <color=white>9</color> <sprite=0>", "x25", "x125")]
    [InlineData(ItemRarity.Common, 1, 2, 0f, UpgradeButtons.Upgrade, "Upgrade <color=white>0</color> <sprite=0>", "x3", "x9")]
    public void The_card_window_offers_one_upgrade_button_and_prices_the_missing_copies_in_the_gems_colour(
        ItemRarity rarity, int level, int copies, float gems, UpgradeButtons shown, string hardText, string now, string next)
    {
        var card = Card("Card_" + rarity, rarity, level, copies, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: gems);
        var w = f.Windows;

        w.UpdateCardInfoPopup(card);

        // The enum value is the button's index in the array, so reordering either one breaks this.
        // Checking the three slots proves that the other two buttons are hidden.
        for (int i = 0; i < 3; i++) Assert.Equal(i == (int)shown, w.upgradeButtons[i]!.Object.ActiveSelf);
        Assert.Equal(hardText, w.upgradeWithHardTMP!.Text);
        Assert.Equal(now, w._bonusMultiplier!.Text);
        Assert.Equal(next, w._nextBonusMultiplier!.Text);
        Assert.Equal(rarity.ToString(), w._rarityType!.Text);
        // The rarity's enum value picks the ribbon and the frame in the same way, and Same demands
        // the very sprite from the builder's tables.
        Assert.Same(WindowsBuilder.RarityRibbons[(int)rarity], w._rarityBackground!.Sprite);
        Assert.Same(WindowsBuilder.CardFrames[(int)rarity], w._upgradeCard!._rarityBackground!.Sprite);
    }

    /// <summary>
    /// Both flags are needed for an upgrade button; the rows try one without the other, and
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_card_that_is_not_found_or_not_unlocked_shows_only_the_not_found_button(bool unlocked, bool found)
    {
        // Three copies would be enough for an upgrade at level 1, so it is the flags and not the
        // copies that hide the upgrade buttons.
        var card = Card("Forge_Common_Gold", count: 3, unlocked: unlocked, found: found);
        using var f = new WindowsFixture([card]);
        f.Windows.UpdateCardInfoPopup(card);

        Assert.True(f.Windows.upgradeButtons[(int)UpgradeButtons.NotFound]!.Object.ActiveSelf);
        Assert.False(f.Windows.upgradeButtons[(int)UpgradeButtons.Upgrade]!.Object.ActiveSelf);
        Assert.False(f.Windows.upgradeButtons[(int)UpgradeButtons.UpgradeWithHard]!.Object.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_found_card_in_the_collection_opens_its_card_window_and_Upgrade_uses_the_copies()
    {
        var card = Card("Forge_Common_Gold", count: 3, unlocked: true, found: true);
        using var f = new WindowsFixture([card]);
        var w = f.Windows;
        f.Toggle(w._cardsPanel);

        f.Press(f.Button("Card_Forge_Common_Gold"));
        // Lets the opening animation finish before the button in the new window is pressed.
        f.Seconds(0.6f);
        Assert.True(w._cardInfoPanel!.ActiveSelf);
        Assert.Same(card, w._upgradeCard!._cardProperties);

        f.Press(w.upgradeButtons[(int)UpgradeButtons.Upgrade]);

        // Level 1 uses up 2 of the 3 copies, leaving 1. Level 2 asks for 5 copies and multiplies
        // by 3 * 3 = 9.
        Assert.Equal((2, 1, 5, 9), (card.Level, card.Count, card.MaxCount, card.BonusMultiplier));
        Assert.True(w.upgradeButtons[(int)UpgradeButtons.UpgradeWithHard]!.Object.ActiveSelf); // 1 of 5 now
        Assert.Equal("x27", w._nextBonusMultiplier!.Text);
        Assert.Equal("Level 2", w._upgradeCard._level!.Text);
        Assert.Equal(1, w.upgradeFeedbacks!.PlayCount);
    }

    [Fact]
    public void A_locked_card_in_the_collection_opens_nothing()
    {
        var card = Card("Locked_Common_Gold", castle: 5);
        using var f = new WindowsFixture([card]);
        f.Toggle(f.Windows._cardsPanel);

        f.Button("Card_Locked_Common_Gold").SimulateClick();
        // One frame is enough to notice a wrong opening, since a panel becomes active at the
        // moment it is opened, before it has scaled in.
        f.Step();

        Assert.False(f.Windows._cardInfoPanel!.ActiveSelf);
    }

    [Fact]
    public void Buying_the_missing_copies_with_gems_upgrades_the_card_and_takes_the_price()
    {
        var card = Card("Forge_Epic_Gold", ItemRarity.Epic, count: 1, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: 10f);
        var w = f.Windows;
        // Fills the window before it is shown; the gem button acts on the card that was put there
        // last.
        w.UpdateCardInfoPopup(card);
        f.Toggle(w._cardInfoPanel);

        f.Press(w.upgradeButtons[(int)UpgradeButtons.UpgradeWithHard]);

        Assert.Equal(6f, f.Gems); // one missing copy of an epic card: 4 gems
        // The held copy and the bought one are both used, so 0 remain, and level 2 of an epic card
        // gives 6 * 6 = 36.
        Assert.Equal((2, 0, 36), (card.Level, card.Count, card.BonusMultiplier));
        Assert.False(w._bankPanel!.ActiveSelf);
    }

    /// <summary>
    /// Two missing copies cost 8 gems, so 7 tests the amount just below the price and 0 an empty
    /// purse.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(7f)]
    public void With_too_few_gems_the_gem_price_is_red_and_the_button_opens_the_shop_without_changing_the_card(float gems)
    {
        var card = Card("Forge_Epic_Gold", ItemRarity.Epic, count: 0, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: gems);
        var w = f.Windows;
        w.UpdateCardInfoPopup(card);
        f.Toggle(w._cardInfoPanel);
        Assert.Equal("Upgrade <color=red>8</color> <sprite=0>", w.upgradeWithHardTMP!.Text);

        f.Press(w.upgradeButtons[(int)UpgradeButtons.UpgradeWithHard]);

        Assert.True(w._bankPanel!.ActiveSelf);
        Assert.Equal(gems, f.Gems);
        // The refusal leaves level and copies as they were; 6 is simply the epic multiplier of
        // level 1.
        Assert.Equal((1, 0, 6), (card.Level, card.Count, card.BonusMultiplier));
    }

    [Fact]
    public void A_card_at_the_top_level_cannot_be_upgraded_further_nor_paid_for()
    {
        var card = Card("Forge_Common_Gold", level: 7, count: 10, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: 1000f);
        var w = f.Windows;
        w.UpdateCardInfoPopup(card);

        Assert.False(w.upgradeButtons[(int)UpgradeButtons.UpgradeWithHard]!.Interactable);
        // Calls the upgrade methods directly, past the disabled button, so the level limit has to
        // hold inside them too. The 1000 gems rule out a refusal for lack of money.
        w.UpgradeWithHard(w._upgradeCard);
        w.UpgradeCard(w._upgradeCard);

        Assert.Equal((7, 10), (card.Level, card.Count));
        Assert.Equal(1000f, f.Gems);
    }

    [Fact]
    public void The_stored_card_records_are_applied_before_the_collection_is_built()
    {
        var card = Card("Forge_Common_Gold");
        // The callback puts a record into the store before the fixture loads it. The card itself
        // is made with default values, so what is asserted below can only come from the record.
        using var f = new WindowsFixture([card], beforeLoad: x =>
        {
            x.Data.CardSaver.CardSavesInfo.Add(new CardSaver.CardSaveProperties
            {
                ID = "Forge_Common_Gold", Unlocked = true, Found = true, Level = 2, Count = 1, BonusMultiplier = 9,
            });
        });

        Assert.Equal((2, 1, true), (card.Level, card.Count, card.Found));
        // No panel is toggled here: the sections are already filled when loading ends, so records
        // applied later would leave the card in the wrong one.
        Assert.Equal(["Forge_Common_Gold"], Ids(f.Windows._foundTransform));
    }

    [Fact]
    public void The_collection_scrolls_when_its_cards_are_taller_than_the_panel()
    {
        // Gives 2 found cards, 2 unlocked but not found, and 6 locked ones.
        var cards = Enumerable.Range(0, 10).Select(i => Card("C" + i, count: 1, unlocked: i < 4, found: i < 2));
        using var f = new WindowsFixture(cards);
        f.Toggle(f.Windows._cardsPanel);

        var scroll = f.Windows._cardsPanel!.GetComponentInChildren<ScrollView>()!;
        Assert.True(scroll.ScrollRange > 0);
        Assert.Equal(1f, scroll.NormalizedPosition);
        // Three sections of 1, 1 and 2 rows of widgets, one under the other.
        var found = f.Windows._foundTransform!.Object.GetComponent<RectTransform>()!;
        var notFound = f.Windows._notFoundTransform!.Object.GetComponent<RectTransform>()!;
        var locked = f.Windows._lockedTransform!.Object.GetComponent<RectTransform>()!;
        // Y grows downwards here, so a section's position plus its height must not pass the start
        // of the next section.
        Assert.True(found.AnchoredPosition.Y + found.SizeDelta.Y <= notFound.AnchoredPosition.Y);
        Assert.True(notFound.AnchoredPosition.Y + notFound.SizeDelta.Y <= locked.AnchoredPosition.Y);
        // Six locked cards do not fit in one row: the height is two cells plus a gap of 10 between
        // them.
        Assert.Equal(2 * WindowsBuilder.CardCellSize.Y + 10, locked.SizeDelta.Y);
    }
}
