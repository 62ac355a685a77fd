/*
 * Checks how a card grows and what follows from its state: copies, upgrades, multipliers, gem
 * prices, unlocking, clearing and naming. Most tests build one card through CardFixtures and read
 * its computed values before and after an operation. Upgrading spends MaxCount copies, raises the
 * level and multiplies the bonus by a factor that depends on rarity. The CardHolder tests work on
 * lists of cards, and only the ClearData test needs a world and a save store.
 */
using Ambervale.Engine.Stores;
using Ambervale.Game.Cards;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.CardFixtures;

namespace Ambervale.Game.Tests;

public class CardProgressTests
{
    [Fact]
    public void A_fresh_common_card_after_three_copies_and_one_upgrade_is_level_two_with_one_copy()
    {
        // Level 1 needs 2 copies, so 3 - 2 leaves 1, and the multiplier goes from 3 to 3 × 3 = 9.
        // One copy is then short of the 5 that level 2 asks for.
        var card = Card("Forge_Common_Gold");
        Assert.Equal((1, 0, 2, 3), (card.Level, card.Count, card.MaxCount, card.BonusMultiplier));

        card.AddCopies(3);
        Assert.True(card.CanUpgrade);
        Assert.True(card.Upgrade());

        Assert.Equal((2, 1, 5, 9), (card.Level, card.Count, card.MaxCount, card.BonusMultiplier));
        Assert.False(card.CanUpgrade);
    }

    /// <summary>
    /// The factors are 3 for common, 4 for uncommon, 5 for rare and 6 for epic, so a rare card at
    /// level 3 gives 5 × 5 × 5 = 125.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, 1, 3)]
    [InlineData(ItemRarity.Common, 2, 9)]
    [InlineData(ItemRarity.Uncommon, 1, 4)]
    [InlineData(ItemRarity.Rare, 3, 125)]
    [InlineData(ItemRarity.Epic, 3, 216)]
    [InlineData(ItemRarity.Epic, 7, 279936)]
    public void The_multiplier_is_the_rarity_factor_to_the_power_of_the_level_and_upgrades_reach_the_same(
        ItemRarity rarity, int level, int expected)
    {
        Assert.Equal(expected, Card("x", rarity, level).LevelBonusMultiplier);

        // Upgrading from level 1 one step at a time multiplies to the same value.
        var grown = Card("y", rarity);
        // Each pass adds exactly the copies the current level needs, so nothing is left over at
        // the end. For a level 1 row the loop does not run.
        while (grown.Level < level)
        {
            grown.AddCopies(grown.MaxCount);
            Assert.True(grown.Upgrade());
        }
        Assert.Equal(expected, grown.BonusMultiplier);
        Assert.Equal(0, grown.Count);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    [InlineData(4, 20)]
    [InlineData(5, 50)]
    [InlineData(6, 100)]
    [InlineData(7, 200)]
    [InlineData(0, 2)]   // a damaged record's level reads the nearest entry instead of failing
    [InlineData(9, 200)]
    public void MaxCount_follows_the_copies_table(int level, int expected) =>
        Assert.Equal(expected, Card("x", level: level).MaxCount);

    [Fact]
    public void A_card_at_the_top_level_refuses_a_further_upgrade_and_keeps_its_state()
    {
        // 500 copies are more than the 200 listed for level 7, so only the level can cause the
        // refusal.
        var card = Card("x", ItemRarity.Rare, level: 7, count: 500);
        int multiplier = card.BonusMultiplier;

        Assert.True(card.IsMaxLevel);
        Assert.False(card.Upgrade());
        Assert.Equal((7, 500, multiplier), (card.Level, card.Count, card.BonusMultiplier));
    }

    [Fact]
    public void A_card_can_carry_its_own_copies_table()
    {
        var card = Card("x");
        // The table's length also sets the top level: with two entries, level 2 is the last one.
        card.SetMaxCountOnLevel([1, 3]);
        Assert.Equal(1, card.MaxCount);
        card.AddCopies(1);
        Assert.True(card.Upgrade());
        Assert.Equal(3, card.MaxCount);
        Assert.True(card.IsMaxLevel);
    }

    /// <summary>
    /// The price is (MaxCount - Count) times a step for the rarity, and does not go below zero. A
    /// rare card at level 2 with 2 copies lacks 5 - 2 = 3, and 3 × 3 gives 9 gems.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, 1, 1, 1)]   // 1 missing copy × 1
    [InlineData(ItemRarity.Epic, 1, 0, 8)]     // 2 missing copies × 4
    [InlineData(ItemRarity.Rare, 2, 2, 9)]     // 3 missing copies × 3
    [InlineData(ItemRarity.Common, 1, 5, 0)]   // more than enough: nothing to buy
    public void Missing_copies_cost_one_gem_each_per_rarity_step(ItemRarity rarity, int level, int count, int gems) =>
        Assert.Equal(gems, Card("x", rarity, level, count).GemPriceForMissingCopies);

    [Fact]
    public void The_next_multiplier_is_the_current_one_times_the_rarity_factor()
    {
        // Neither card has the 2 copies needed, so the preview does not depend on the card being
        // ready. An epic card at level 1 goes from 6 to 6 × 6 = 36.
        Assert.Equal(9, Card("x", ItemRarity.Common, count: 1).NextBonusMultiplier);
        Assert.Equal(36, Card("x", ItemRarity.Epic).NextBonusMultiplier);
    }

    /// <summary>
    /// Classic builds compare the scene index with the castle value, others with the heroic one,
    /// and reaching the threshold is enough. In the first row index 2 is below 3, so the card stays
    /// unfound although it holds a copy.
    /// </summary>
    [Theory]
    // classic, castle, heroic, scene index, copies → unlocked, found
    [InlineData(true, 3, 5, 2, 1, false, false)]
    [InlineData(true, 3, 5, 3, 0, true, false)]
    [InlineData(true, 3, 5, 3, 2, true, true)]
    [InlineData(false, 3, 5, 4, 2, false, false)]
    [InlineData(false, 3, 5, 5, 2, true, true)]
    public void The_unlock_rule_uses_the_threshold_of_the_build_and_finds_cards_that_hold_copies(
        bool classic, int castle, int heroic, int sceneIndex, int copies, bool unlocked, bool found)
    {
        var card = Card("x", count: copies);
        card.RequiredCastle = castle;
        card.RequiredCastleHeroic = heroic;

        card.ApplyUnlockRule(sceneIndex, classic);

        Assert.Equal((unlocked, found), (card.Unlocked, card.Found));
    }

    [Fact]
    public void IsAvailableCardsToUpgrade_finds_a_ready_card_after_an_empty_entry_and_nothing_in_an_empty_list()
    {
        var holder = new CardHolder();
        var ready = Card("ready", count: 2);
        var notReady = Card("notReady", count: 1);

        Assert.True(holder.IsAvailableCardsToUpgrade(new CardProperties?[] { null, notReady, ready }));
        Assert.False(holder.IsAvailableCardsToUpgrade(new CardProperties?[] { null, notReady }));
        Assert.False(holder.IsAvailableCardsToUpgrade(Array.Empty<CardProperties>()));
        Assert.False(holder.IsAvailableCardsToUpgrade(null));
    }

    [Fact]
    public void ClearData_puts_a_level_four_rare_card_back_to_its_initial_state_and_deletes_the_card_record()
    {
        var world = NewWorld();
        using var folder = new CardsTempFolder();
        var store = new SaveStore(GameHost.Product, folder.Path, "save.json", world.Log, world.Assets, world.WallClock);
        // ClearData takes no store argument, so the store has to be registered with the world
        // before the call.
        world.SetService(store);
        store.SetRecord(CardSaver.SaveKey, new CardSaver());
        store.SetInt("current_level", 3);

        var rare = Card("Goldmine_Rare_Gold", ItemRarity.Rare, level: 4, count: 7);
        rare.Unlocked = rare.Found = true;
        var holder = new CardHolder { CollectedCards = { rare } };

        holder.ClearData();

        // The multiplier returns to 5, the rare factor at level 1, along with the level; resetting
        // the level alone would leave the stored value stale.
        Assert.Equal((1, 0, 5, false, false), (rare.Level, rare.Count, rare.BonusMultiplier, rare.Unlocked, rare.Found));
        Assert.False(store.HasKey(CardSaver.SaveKey));
        Assert.Equal(3, store.GetInt("current_level")); // other keys stay
    }

    [Fact]
    public void GenerateID_names_every_card_after_title_rarity_and_resource()
    {
        // The cards start without an ID, so the expected names can only come from GenerateID.
        var holder = new CardHolder
        {
            CollectedCards =
            {
                new CardProperties { Title = "Forge", Rarity = ItemRarity.Common, ResourceType = ResourceType.Gold },
                new CardProperties { Title = "Emeraldmine", Rarity = ItemRarity.Epic, ResourceType = ResourceType.Emerald },
            },
        };

        holder.GenerateID();

        Assert.Equal(["Forge_Common_Gold", "Emeraldmine_Epic_Emerald"], holder.CollectedCards.Select(c => c.ID));
    }
}
