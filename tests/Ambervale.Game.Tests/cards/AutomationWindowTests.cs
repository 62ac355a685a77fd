/*
 * Covers the window that tells a player whether a shaft's card is good enough to automate it.
 * Shaft builds a mine shaft with a card and its requirements, and the window then picks one of
 * four buttons and sets a level and a rarity mark. The first tests fill the window directly
 * through UpdateShaftAutomationInfo; the later ones open it from the shaft and press its buttons.
 * The window remembers the shaft in _selectedShaft, which is how an upgrade made elsewhere can
 * refresh it.
 */
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.WindowsFixture;

namespace Ambervale.Game.Tests;

/// <summary>The automation window of a mine shaft: its table of states, its buttons and marks, and automating.</summary>
public class AutomationWindowTests
{
    /// <summary>
    /// The card and requirements are assigned inside the BeginBuild and EndBuild pair, and one step
    /// is run before the shaft is handed out, so a test gets it fully set up.
    /// </summary>
    private static MineShaft Shaft(WindowsFixture f, CardProperties card, int requiredLevel, ItemRarity requiredRarity)
    {
        f.World.BeginBuild();
        var shaft = f.World.CreateObject("GoldShaft").AddComponent<MineShaft>();
        shaft.ShaftCard = card;
        shaft.RequiredLevel = requiredLevel;
        shaft.RequiredRarity = requiredRarity;
        f.World.EndBuild();
        f.Step();
        return shaft;
    }

    /// <summary>
    /// Button positions match the AutomationButtons values, so the index converts straight to the
    /// enum. Single fails the test when no button or more than one is showing.
    /// </summary>
    private static AutomationButtons Shown(ModalWindow_Manager w)
    {
        var shown = new List<AutomationButtons>();
        for (int i = 0; i < 4; i++)
            if (w._automationButtons[i]!.Object.ActiveSelf) shown.Add((AutomationButtons)i);
        return Assert.Single(shown);
    }

    /// <summary>
    /// Rarity, found and unlocked come first: if one fails, the button is NotFound and both marks
    /// are off, even when the level is high enough. After that a level at or above the requirement
    /// gives Automate, and a lower one gives Upgrade with enough copies or UpgradeWithHard without.
    /// The result is true for Upgrade and Automate only.
    /// </summary>
    [Theory]
    // card rarity, level, copies, found, unlocked | shaft needs level, rarity | button, level mark, rarity mark, result
    [InlineData(ItemRarity.Common, 3, 0, true, true, 3, ItemRarity.Rare, AutomationButtons.NotFound, false, false, false)]   // wrong rarity
    [InlineData(ItemRarity.Common, 2, 5, true, true, 3, ItemRarity.Rare, AutomationButtons.NotFound, false, false, false)]   // wrong rarity, ready
    [InlineData(ItemRarity.Common, 2, 5, true, true, 3, ItemRarity.Common, AutomationButtons.Upgrade, false, true, true)]     // 5 of 5
    [InlineData(ItemRarity.Rare, 2, 2, true, true, 3, ItemRarity.Rare, AutomationButtons.UpgradeWithHard, false, true, false)] // 2 of 5
    [InlineData(ItemRarity.Rare, 3, 0, true, true, 3, ItemRarity.Rare, AutomationButtons.Automate, true, true, true)]
    [InlineData(ItemRarity.Rare, 4, 0, true, true, 3, ItemRarity.Rare, AutomationButtons.Automate, true, true, true)]
    [InlineData(ItemRarity.Rare, 3, 0, false, true, 3, ItemRarity.Rare, AutomationButtons.NotFound, false, false, false)]   // not found
    [InlineData(ItemRarity.Rare, 3, 0, true, false, 3, ItemRarity.Rare, AutomationButtons.NotFound, false, false, false)]   // not unlocked
    public void The_window_follows_its_table_of_states(ItemRarity rarity, int level, int copies, bool found, bool unlocked,
        int requiredLevel, ItemRarity requiredRarity, AutomationButtons button, bool levelMark, bool rarityMark, bool result)
    {
        var card = Card("Goldmine_" + rarity + "_Gold", rarity, level, copies, unlocked, found);
        // With 100 gems the player could pay for the missing copies, yet the UpgradeWithHard row
        // still expects false: gems do not count as availability.
        using var f = new WindowsFixture([card], gems: 100f);
        var shaft = Shaft(f, card, requiredLevel, requiredRarity);
        var w = f.Windows;

        Assert.Equal(result, w.CheckAutomationAvailability(shaft, true));
        w.UpdateShaftAutomationInfo(shaft);

        Assert.Equal(button, Shown(w));
        Assert.Equal(levelMark, w._automationLevelStatus!.ActiveSelf);
        Assert.Equal(rarityMark, w._automationRarityStatus!.ActiveSelf);
        Assert.Equal("Automation: Gold", w._automationTitle!.Text);
        Assert.Equal("Level " + requiredLevel + ":", w._automationLevelTMP!.Text);
        Assert.Equal("Rarity:" + requiredRarity, w._automationRarityTMP!.Text);
        Assert.Equal("Upgrading will make a mine collect resources automatically.", w._automationDescription!.Text);
        Assert.Same(card, w._automationCard!._cardProperties);
        Assert.Same(shaft, w._selectedShaft);
    }

    /// <summary>
    /// Having exactly the price is enough for white, and one gem less turns the number red. The 9
    /// gems stand for the three copies missing from five.
    /// </summary>
    [Theory]
    [InlineData(9f, "Upgrade <color=white>9</color> <sprite=0>")]
    [InlineData(8f, "Upgrade <color=red>9</color> <sprite=0>")]
    public void A_rare_card_at_level_2_with_2_of_5_copies_is_priced_9_gems(float gems, string text)
    {
        var card = Card("Goldmine_Rare_Gold", ItemRarity.Rare, 2, 2, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: gems);
        var shaft = Shaft(f, card, 3, ItemRarity.Rare);

        f.Windows.UpdateShaftAutomationInfo(shaft);

        Assert.Equal(text, f.Windows._automationCardUpgradeTMP!.Text);
    }

    [Fact]
    public void The_shaft_opens_the_window_upgrading_the_card_refreshes_it_and_Automate_automates_and_closes()
    {
        var card = Card("Goldmine_Common_Gold", ItemRarity.Common, 2, 5, unlocked: true, found: true);
        using var f = new WindowsFixture([card]);
        var shaft = Shaft(f, card, 3, ItemRarity.Common);
        var w = f.Windows;

        shaft.CallAutomatePanel();
        // Waits for the opening to finish before a button is pressed.
        f.Seconds(0.6f);
        Assert.True(w._cardAutomationPanel!.ActiveSelf);
        Assert.Equal(AutomationButtons.Upgrade, Shown(w));

        f.Press(w._automationButtons[(int)AutomationButtons.Upgrade]);
        // The upgrade spends the five copies, 5 - 5 = 0, and reaches the required level 3, so the
        // same open window moves on to Automate.
        Assert.Equal((3, 0), (card.Level, card.Count));
        Assert.Equal(AutomationButtons.Automate, Shown(w));
        Assert.True(w._automationLevelStatus!.ActiveSelf && w._automationRarityStatus!.ActiveSelf);

        f.Press(w._automationButtons[(int)AutomationButtons.Automate]);
        Assert.True(shaft.Automated);
        // Automating clears the selected shaft, whereas closing the window with its close button
        // leaves it set.
        Assert.Null(w._selectedShaft);
        f.Seconds(0.6f);
        Assert.False(w._cardAutomationPanel.ActiveSelf);
        Assert.False(w.OpenWindow);
    }

    [Fact]
    public void An_upgrade_in_the_card_window_refreshes_the_automation_window_of_the_shaft_last_opened()
    {
        var card = Card("Goldmine_Common_Gold", ItemRarity.Common, 2, 5, unlocked: true, found: true);
        using var f = new WindowsFixture([card]);
        var shaft = Shaft(f, card, 3, ItemRarity.Common);
        var w = f.Windows;
        shaft.CallAutomatePanel();
        f.Seconds(0.6f);
        f.Press(f.Button("closeAutomationButton"));
        f.Seconds(0.6f);
        Assert.Same(shaft, w._selectedShaft); // stays set after a close

        // UpdateCardInfoPopup has to come first, since it gives the card window the card that the
        // upgrade then acts on.
        w.UpdateCardInfoPopup(card);
        w.UpgradeCard(w._upgradeCard);

        // The automation panel was closed before the upgrade, so this reads the buttons' own
        // active flags, which are kept up to date behind a closed panel.
        Assert.Equal(AutomationButtons.Automate, Shown(w));
    }

    [Fact]
    public void Buying_the_missing_copies_in_the_automation_window_upgrades_the_shaft_card()
    {
        var card = Card("Goldmine_Rare_Gold", ItemRarity.Rare, 2, 2, unlocked: true, found: true);
        using var f = new WindowsFixture([card], gems: 20f);
        var shaft = Shaft(f, card, 3, ItemRarity.Rare);
        shaft.CallAutomatePanel();
        f.Seconds(0.6f);

        f.Press(f.Windows._automationButtons[(int)AutomationButtons.UpgradeWithHard]);

        // 20 gems less the price of 9 leaves 11. The three bought copies complete the five and are
        // spent at once, so the count ends at 0 and not at 2.
        Assert.Equal(11f, f.Gems);
        Assert.Equal((3, 0), (card.Level, card.Count));
        Assert.Equal(AutomationButtons.Automate, Shown(f.Windows));
    }
}
