/*
 * Guards the card, chest, shop and reward content in two ways. The first tests load the shipped
 * files and check that they agree with one another: ids, shared card objects, advertised amounts,
 * prices and products. The others copy those files to a temporary folder, spoil one of them and
 * expect CardContent.Load to throw with the file and the fault in its message. BadContent supplies
 * most of those edits as text, which ContentWith applies through ReplaceFirst.
 */
using System.Text.RegularExpressions;
using Ambervale.Game.Cards;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.CardFixtures;

namespace Ambervale.Game.Tests;

public class CardContentTests
{
    [Fact]
    public void The_shipped_cards_are_ten_shared_assets_with_ids_from_the_authoring_scheme()
    {
        var world = NewWorld();
        var content = LoadShippedContent(world);
        var cards = content.CardHolder.CollectedCards;

        Assert.Equal(10, cards.Count);
        // Same, not Equal: the holder, and each card below, must be the very object that the asset
        // registry returns.
        Assert.Same(content.CardHolder, world.Assets.Get<CardHolder>(AssetIds.CardHolder));
        foreach (var card in cards)
        {
            // An id joins title, rarity and resource, as in Forge_Common_Gold, so changing one of
            // the three in the content means changing the id too.
            Assert.Equal(CardHolder.GeneratedId(card.Title, card.Rarity, card.ResourceType), card.ID);
            Assert.Same(card, world.Assets.Get<CardProperties>("cards/" + card.ID));
            Assert.Equal((1, 0, false, false), (card.Level, card.Count, card.Unlocked, card.Found));
            // At the starting level the multiplier is simply the standard bonus for the card's
            // rarity, which is used as the index into the table.
            Assert.Equal(card.StandardBonus[(int)card.Rarity], card.BonusMultiplier);
            Assert.InRange(card.RequiredCastle, 1, 10);
            Assert.True(card.RequiredCastleHeroic >= card.RequiredCastle, card.ID + ": the heroic build unlocks no earlier");
            Assert.NotNull(card.Sprite);
            Assert.False(string.IsNullOrWhiteSpace(card.Description));
        }
        // The forge and the three shaft kinds, across all four rarities; something to play with from the first kingdom.
        Assert.Contains(cards, c => c.Title == "Forge");
        // The forge card has a resource type too, Gold, so it is left out here; otherwise it could
        // stand in for a missing gold shaft.
        foreach (var kind in new[] { ResourceType.Gold, ResourceType.Topaz, ResourceType.Emerald })
            Assert.Contains(cards, c => c.Title != "Forge" && c.ResourceType == kind);
        // Compares the rarities in use, without repeats and in order, with the full enum, so a
        // rarity added there fails until a card has it.
        Assert.Equal(Enum.GetValues<ItemRarity>(), cards.Select(c => c.Rarity).Distinct().Order());
        Assert.Contains(cards, c => c.RequiredCastle == 1);
    }

    [Fact]
    public void Every_card_reference_in_rewards_chests_and_packs_is_the_one_shared_card()
    {
        var world = NewWorld();
        var content = LoadShippedContent(world);
        // Brings kingdom rewards, chest bundles and shop packs into one shape, a list of cards
        // beside a list of counts, so one loop can check all three.
        var bundles = content.KingdomRewards
            .Concat(content.Chests.SelectMany(c => c.RewardList))
            .Select(b => (b.RewardCards, b.Count))
            .Concat(content.Packs.Select(p => (p.IapReward.Cards, p.IapReward.Count)));

        foreach (var (cards, counts) in bundles)
        {
            // The two lists are read by the same index, so a difference in length would leave a
            // card without a count.
            Assert.Equal(cards.Count, counts.Count);
            Assert.All(counts, n => Assert.True(n > 0));
            // Level and Count live on the card object. A second object with the same id would take
            // the reward while the player's card stayed as it was.
            foreach (var card in cards) Assert.Same(world.Assets.Get<CardProperties>("cards/" + card.ID), card);
        }
    }

    [Fact]
    public void There_is_a_reward_for_finishing_each_of_the_first_six_kingdoms_at_least()
    {
        var content = LoadShippedContent(NewWorld());
        // A lower limit only, so more kingdoms can be added without touching the test.
        Assert.True(content.KingdomRewards.Length >= 6);
        Assert.All(content.KingdomRewards, r => Assert.NotEmpty(r.RewardCards));
    }

    [Fact]
    public void Every_chest_delivers_what_its_window_advertises_in_every_bundle()
    {
        var world = NewWorld();
        var content = LoadShippedContent(world);

        Assert.Contains(content.Chests, c => !c.Priced);
        foreach (var chest in content.Chests)
        {
            Assert.StartsWith(CardContent.ChestAssetPrefix, chest.Id);
            Assert.Same(chest, world.Assets.Get<ChestProperties>(chest.Id));
            // CardsCount is display text such as "x3"; the first run of digits is the number
            // promised, here 3.
            int advertised = int.Parse(Regex.Match(chest.CardsCount, @"\d+").Value);
            Assert.NotEmpty(chest.RewardList);
            foreach (var bundle in chest.RewardList)
            {
                // The total must match exactly, while the uncommon and epic rows are minimums, so
                // a bundle may hold more of those rarities than the window says.
                Assert.Equal(advertised, bundle.TotalCopies);
                Assert.True(CopiesOf(bundle, ItemRarity.Uncommon) >= chest.UncommonCards, chest.Title + ": uncommon row");
                Assert.True(CopiesOf(bundle, ItemRarity.Epic) >= chest.EpicCards, chest.Title + ": epic row");
            }
        }
    }

    /// <summary>
    /// Adds up copies, not entries: one rare card with a count of 3 gives 3. A rarity that is
    /// absent gives 0.
    /// </summary>
    private static int CopiesOf(KingdomReward bundle, ItemRarity rarity)
    {
        int n = 0;
        for (int i = 0; i < bundle.RewardCards.Count; i++)
            if (bundle.RewardCards[i].Rarity == rarity) n += bundle.Count[i];
        return n;
    }

    [Fact]
    public void The_shop_lists_priced_chests_at_their_shown_price_the_free_chest_and_store_packs()
    {
        var world = NewWorld();
        var content = LoadShippedContent(world);
        var items = content.ShopItems;

        var free = Assert.Single(items, i => i.Kind == ShopItemKind.FreeChest);
        Assert.False(free.Chest!.Priced);
        // The loader accepts intervals above 0 and below the maximum; this asks the shipped one to
        // keep a full second inside both ends.
        Assert.InRange(free.OfferInterval, 1f, CardContent.MaxFreeChestInterval - 1);
        Assert.False(string.IsNullOrEmpty(free.OfferSaveName));

        var chests = items.Where(i => i.Kind == ShopItemKind.Chest).ToList();
        Assert.NotEmpty(chests);
        // The price is held by the shop item and by the chest, and the two must not drift apart.
        Assert.All(chests, i => Assert.Equal(i.Chest!.Price, i.Price));

        var packs = items.Where(i => i.Kind == ShopItemKind.Pack).Select(i => i.Pack!).ToList();
        Assert.True(packs.Count >= 6);
        // One product for each pack and no repeated product id; together with the check on id and
        // price below, this ties each pack in the shop to its own product.
        Assert.Equal(content.Packs.Count, content.Products.Count);
        Assert.Equal(content.Products.Count, content.Products.Select(p => p.Id).Distinct().Count());
        Assert.All(packs, p => Assert.Contains(content.Products, d => d.Id == p.ID && d.Price == p.Price));
        Assert.Same(content.Pack("gemPack1"), world.Assets.Get<IAP_Pack>("packs/gemPack1"));
        Assert.Equal(items.Count, items.Select(i => i.Name).Distinct().Count());
    }

    // ------------------------------------------------------------------ bad content

    /// <summary>A copy of the shipped content in a temp folder, with one file edited.</summary>
    private static CardsTempFolder ContentWith(string file, Func<string, string> edit)
    {
        // The caller owns the returned folder and disposes of it, hence the using at each call.
        var folder = new CardsTempFolder();
        // Copies all four files, so the three that are not edited stay valid and a failure can be
        // put down to the edit.
        foreach (var name in new[] { CardContent.CardsFile, CardContent.ChestsFile, CardContent.ShopFile, CardContent.KingdomRewardsFile })
            File.Copy(Path.Combine(ContentFolder(), name), folder.File(name));
        var path = folder.File(file);
        string before = File.ReadAllText(path);
        string after = edit(before);
        Assert.NotEqual(before, after); // the edit must hit
        File.WriteAllText(path, after);
        return folder;
    }

    private static Func<string, string> Replace(string from, string to) => s => ReplaceFirst(s, from, to);

    /// <summary>
    /// Changes the first match only, which keeps the fault at a known index such as card 0. Text
    /// that is not found comes back unchanged, and ContentWith then fails the test, so a row that
    /// no longer fits the shipped files is noticed.
    /// </summary>
    private static string ReplaceFirst(string s, string from, string to)
    {
        int at = s.IndexOf(from, StringComparison.Ordinal);
        return at < 0 ? s : s[..at] + to + s[(at + from.Length)..];
    }

    /// <summary>
    /// Each row holds a label, the file to spoil, the edit as "old|new" and a piece of the expected
    /// message. Nothing after the bar means the old text is removed, as for the missing title.
    /// Neither side may contain a bar itself. The old text must match the shipped file to the
    /// letter, spaces included.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        { "not JSON", CardContent.CardsFile, "\"cards\": [|\"cards\": [[", "is not valid JSON" },
        { "unknown rarity", CardContent.CardsFile, "\"rarity\": \"Common\"|\"rarity\": \"Comon\"", "card 0 (Forge_Common_Gold): \"rarity\" is \"Comon\"" },
        { "rarity as a number", CardContent.CardsFile, "\"rarity\": \"Common\"|\"rarity\": \"2\"", "\"rarity\" is \"2\"" },
        { "a card for gems", CardContent.CardsFile, "\"resourceType\": \"Gold\"|\"resourceType\": \"Gems\"", "must be Gold, Topaz or Emerald" },
        { "duplicate id", CardContent.CardsFile, "\"Goldmine_Common_Gold\"|\"Forge_Common_Gold\"", "card 1 (Forge_Common_Gold): the id is used by an earlier card" },
        { "id inside another id", CardContent.CardsFile, "\"Goldmine_Common_Gold\"|\"XForge_Common_Gold\"", "its id is part of the id of card 1 (XForge_Common_Gold)" },
        { "missing title", CardContent.CardsFile, "\"title\": \"Forge\", |", "card 0 (Forge_Common_Gold): \"title\" is missing" },
        { "misspelt property", CardContent.CardsFile, "\"requiredCastle\"|\"requiredCastel\"", "unknown property \"requiredCastel\"" },
        { "negative castle", CardContent.CardsFile, "\"requiredCastle\": 1|\"requiredCastle\": -1", "\"requiredCastle\" is -1, it must be at least 0" },
        { "unknown card in a reward", CardContent.KingdomRewardsFile, "\"card\": \"Forge_Common_Gold\"|\"card\": \"Forge_Comon_Gold\"", "kingdom reward 0, \"cards\", entry 0: \"card\" names the unknown card 'Forge_Comon_Gold'" },
        { "rewards out of order", CardContent.KingdomRewardsFile, "\"finishedKingdom\": 2|\"finishedKingdom\": 3", "kingdom reward 1: \"finishedKingdom\" is 3" },
        { "zero copies", CardContent.ChestsFile, "\"count\": 1|\"count\": 0", "chest 0 (Wooden), bundle 0, entry 0: \"count\" is 0, it must be at least 1" },
        { "priced chest without a price", CardContent.ChestsFile, "\"price\": 40|\"price\": 0", "chest 1 (Common): a priced chest needs a \"price\" above 0" },
        { "misspelt chest property", CardContent.ChestsFile, "\"rewardList\": [|\"rewardList\": [], \"rewards\": [", "unknown property \"rewards\"" },
        { "free chest sold as a priced one", CardContent.ShopFile, "\"kind\": \"chest\", \"chest\": \"Common\"|\"kind\": \"chest\", \"chest\": \"Wooden\"", "item 1 (CommonChestItem): the chest 'Wooden' is free" },
        { "hour-long countdown", CardContent.ShopFile, "\"interval\": 1800|\"interval\": 3600", "\"interval\" must be above 0 and below 3600" },
        { "unknown pack", CardContent.ShopFile, "\"pack\": \"gemPack1\"|\"pack\": \"gemPack9\"", "\"pack\" names the unknown pack 'gemPack9'" },
        { "two packs, one product", CardContent.ShopFile, "\"ambervale.gems.pack2\"|\"ambervale.gems.pack1\"", "pack 1 (gemPack2): the product identifier 'ambervale.gems.pack1' is used by an earlier pack" },
        { "unknown item kind", CardContent.ShopFile, "\"kind\": \"pack\"|\"kind\": \"bundle\"", "\"kind\" must be \"pack\", \"chest\" or \"freeChest\", not \"bundle\"" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_fails_naming_the_file_and_what_is_wrong_and_registers_nothing(
        string name, string file, string edit, string problem)
    {
        // The name is there only to label the case in the test results.
        _ = name;
        var parts = edit.Split('|');
        using var folder = ContentWith(file, Replace(parts[0], parts[1]));
        var world = NewWorld();

        // Throws accepts exactly this exception type, so a parser's own exception escaping from
        // the loader would fail the "not JSON" row.
        var e = Assert.Throws<InvalidDataException>(() => CardContent.Load(world, folder.Path));

        Assert.StartsWith(folder.File(file) + ": ", e.Message);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // Nothing may be registered before all the content has been checked. This matters most for
        // faults in the shop or reward file, when the cards themselves are in order.
        Assert.Empty(world.Assets.Assets);
    }

    [Fact]
    public void A_chest_without_bundles_fails()
    {
        // The edit ignores the shipped text and replaces the whole file with one chest that is
        // complete except for its empty rewardList, so that is the fault reported.
        using var folder = ContentWith(CardContent.ChestsFile, _ =>
            "{ \"chests\": [ { \"id\": \"Wooden\", \"title\": \"Wooden Chest\", \"priced\": false, \"price\": 0, \"cardsCount\": \"x3\", \"rewardList\": [] } ] }");

        var e = Assert.Throws<InvalidDataException>(() => CardContent.Load(NewWorld(), folder.Path));
        Assert.Equal(folder.File(CardContent.ChestsFile) + ": chest 0 (Wooden): \"rewardList\" holds no bundle", e.Message);
    }

    [Fact]
    public void A_missing_file_fails_naming_it()
    {
        // ContentWith insists on a change, so a trailing space, which JSON allows, is added before
        // the file is deleted.
        using var folder = ContentWith(CardContent.ShopFile, s => s + " ");
        File.Delete(folder.File(CardContent.ShopFile));

        var e = Assert.Throws<InvalidDataException>(() => CardContent.Load(NewWorld(), folder.Path));
        Assert.StartsWith(folder.File(CardContent.ShopFile) + ": cannot be read", e.Message);
    }

    [Fact]
    public void A_card_may_carry_its_own_tables_and_a_starting_state()
    {
        // The replacement repeats the text it found and adds the optional properties after it, so
        // the forge card keeps its other values.
        using var folder = ContentWith(CardContent.CardsFile, Replace(
            "\"requiredCastle\": 1, \"requiredCastleHeroic\": 1, \"sprite\": \"card/forge\",",
            "\"requiredCastle\": 1, \"requiredCastleHeroic\": 1, \"sprite\": \"card/forge\", \"maxCountOnLevel\": [1, 4], \"standardBonus\": [2, 3, 4, 5], \"level\": 2, \"count\": 1,"));
        var content = CardContent.Load(NewWorld(), folder.Path);

        var forge = content.Card("Forge_Common_Gold");
        // The copies table [1, 4] has one entry for each level: level 2 reads the second, so
        // MaxCount is 4. There is no third entry, which makes level 2 the card's last.
        Assert.Equal((2, 1, 4, 4), (forge.Level, forge.Count, forge.MaxCount, forge.BonusMultiplier));
        Assert.True(forge.IsMaxLevel);
    }
}
