/*
 * Tests single shop entries: buying chests with gems, claiming the free chest, showing a money
 * pack and formatting the countdown. The nested Shop class sets up the inventory, windows, scroll
 * view and a three-bundle chest; ChestItem and FreeChest then add an entry to its world. A
 * purchase runs from the item to the inventory, the bundle's cards and the reward window, and the
 * tests check all of these. Time moves only when a test steps the world, so scrolls, closing
 * windows and countdowns are checked at chosen moments.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.CardFixtures;

namespace Ambervale.Game.Tests;

public class ShopItemTests
{
    /// <summary>A level scene's worth of what a chest purchase touches: the container, the windows, the shop list.</summary>
    private sealed class Shop
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world is already current and
        /// the sink ready when objects are created.
        /// </summary>
        public readonly World World = NewWorld();
        public readonly CaptureLogSink Log = new();
        public readonly Inventory Inventory;
        public readonly ModalWindow_Manager Windows;
        public readonly ScrollView Scroll;
        public readonly KingdomReward A, B, C;
        public readonly ChestProperties Chest;

        public Shop(float gems, int price = 40)
        {
            World.Log.AddSink(Log);
            World.BeginBuild();
            var container = World.CreateObject("DataContainer").AddComponent<DataContainer>();
            container.useManualInitialization = true;
            Inventory = container.Inventory;
            Inventory.Gems = gems;

            Windows = World.CreateObject("ModalWindow_Manager").AddComponent<ModalWindow_Manager>();
            Windows._cardRewardPanel = World.CreateObject("_cardRewardPanel");
            // The reward panel starts hidden, so finding it active later shows that a purchase or
            // claim opened it. The chest panel is left active so that its closing can be seen.
            Windows._cardRewardPanel.SetActive(false);
            Windows._chestInfoPanel = World.CreateObject("_chestInfoPanel");

            var bank = World.CreateObject("BankScrollView");
            bank.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 400);
            Scroll = bank.AddComponent<ScrollView>();
            Scroll.Content = World.CreateObject("content", bank.Transform).AddComponent<RectTransform>();
            // The content is taller than the 400 high view, which gives the scroll position room
            // to move.
            Scroll.ContentHeight = 1600;
            Windows.BankScrollView = Scroll;
            World.EndBuild();

            // Each bundle has its own card and its own number of copies (2, 3 and 1), so a test
            // can tell which bundle was paid.
            A = new KingdomReward([Card("A_Common_Gold")], [2]);
            B = new KingdomReward([Card("B_Common_Topaz")], [3]);
            C = new KingdomReward([Card("C_Rare_Emerald", ItemRarity.Rare)], [1]);
            Chest = new ChestProperties { Title = "Royal Chest", Priced = true, Price = price, CardsCount = "x3", RewardList = [A, B, C] };
        }

        /// <summary>
        /// Adds a chest entry in a second build phase. Image, Button and ShopItem share one object,
        /// and the data is applied before the phase ends; the single frame lets the entry start up
        /// before a test uses it.
        /// </summary>
        public ShopItem ChestItem()
        {
            World.BeginBuild();
            var o = World.CreateObject("RoyalChestItem");
            o.AddComponent<Image>();
            o.AddComponent<Button>();
            var item = o.AddComponent<ShopItem>();
            new ShopItemData { Name = o.Name, Kind = ShopItemKind.Chest, Chest = Chest, Price = Chest.Price }.ApplyTo(item);
            World.EndBuild();
            World.StepFrames(1);
            return item;
        }
    }

    /// <summary>
    /// The first row pays with exactly the price, the lowest amount that must still succeed: 40 -
    /// 40 = 0.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(100f, 60f)]
    public void Buying_a_chest_the_player_can_pay_takes_the_price_pays_the_first_bundle_and_opens_the_reward_window(
        float gems, float left)
    {
        var shop = new Shop(gems);
        var item = shop.ChestItem();

        item.BuyItem();

        Assert.Equal(left, shop.Inventory.Gems);
        // The window receives the bundle's own lists, not copies, so it shows the same card
        // objects whose counts were raised.
        Assert.Same(shop.A.RewardCards, shop.Windows._cardProperties);
        Assert.Same(shop.A.Count, shop.Windows._count);
        Assert.Equal(2, shop.A.RewardCards[0].Count);
        Assert.True(shop.A.RewardCards[0].Found && shop.A.RewardCards[0].Unlocked);
        Assert.True(shop.Windows._cardRewardPanel!.ActiveSelf);
        // The item and the chest share one list object, so a change of order made through one is
        // seen by the other.
        Assert.Same(shop.Chest.RewardList, item._chestRewards);
    }

    [Fact]
    public void One_gem_short_takes_nothing_closes_the_chest_window_and_scrolls_the_shop_to_0_over_half_a_second()
    {
        var shop = new Shop(39f);
        var item = shop.ChestItem();
        // Starts at the far end, so that reaching 0 can only be the result of the scroll.
        shop.Scroll.NormalizedPosition = 1f;

        item.BuyItem();

        Assert.Equal(39f, shop.Inventory.Gems);
        Assert.True(shop.Windows.IsClosing(shop.Windows._chestInfoPanel)); // hidden half a second later
        Assert.False(shop.Windows._cardRewardPanel!.ActiveSelf);
        Assert.All(new[] { shop.A, shop.B, shop.C }, b => Assert.Equal(0, b.RewardCards[0].Count));
        Assert.Equal([shop.A, shop.B, shop.C], shop.Chest.RewardList); // the turn did not advance

        // A quarter second is midway through the half-second scroll, so the position must lie
        // strictly between the ends. The next 0.3 s brings the total to 0.55 s, just past the end.
        shop.World.StepSeconds(0.25f);
        Assert.InRange(shop.Scroll.NormalizedPosition, 0.01f, 0.99f);
        shop.World.StepSeconds(0.3f);
        Assert.Equal(0f, shop.Scroll.NormalizedPosition, 3);
        Assert.False(shop.Windows._chestInfoPanel!.ActiveSelf);
    }

    [Fact]
    public void A_chest_pays_its_bundles_in_turn_and_starts_over_after_the_last()
    {
        var shop = new Shop(1000f);
        var item = shop.ChestItem();
        var paid = new List<List<CardProperties>>();

        // Four purchases of a three-bundle chest are the fewest that show the return to the first.
        // The one-second steps are longer than the half-second close, so each round begins with
        // the reward window settled.
        for (int i = 0; i < 4; i++)
        {
            item.BuyItem();
            paid.Add(shop.Windows._cardProperties);
            shop.World.StepSeconds(1f);
            shop.Windows.EnableWindow(shop.Windows._cardRewardPanel); // the player closes the reward
            shop.World.StepSeconds(1f);
        }

        Assert.Equal([shop.A.RewardCards, shop.B.RewardCards, shop.C.RewardCards, shop.A.RewardCards], paid);
        Assert.Equal(1000f - 4 * 40, shop.Inventory.Gems);
        // Bundle A was paid in the first and fourth rounds, 2 + 2 = 4 copies.
        Assert.Equal(4, shop.A.RewardCards[0].Count);
    }

    [Fact]
    public void Without_a_window_manager_a_chest_is_not_bought_and_no_gems_are_taken()
    {
        var world = NewWorld();
        world.BeginBuild();
        var container = world.CreateObject("DataContainer").AddComponent<DataContainer>();
        container.useManualInitialization = true;
        // 100 gems would cover the price of 40, so the missing window manager is the only thing
        // that can stop the purchase.
        container.Inventory.Gems = 100;
        var item = world.CreateObject("item").AddComponent<ShopItem>();
        // The fields are set by hand here, where the other tests fill them through
        // ShopItemData.ApplyTo.
        item._inGameItem = true;
        item._price = 40;
        item.ChestProperties = new ChestProperties { Priced = true, Price = 40, RewardList = [new KingdomReward([Card("A")], [1])] };
        world.EndBuild();

        item.BuyItem();

        Assert.Equal(100f, container.Inventory.Gems);
    }

    /// <summary>
    /// Builds a free chest entry with its offer, claim label and button, on a shop with 0 gems so
    /// that no claim can be paid for. The same data is applied to the item and to the offer, which
    /// are then linked by hand before the build phase ends.
    /// </summary>
    private static (Shop shop, ShopItem item, OfferBehavior offer, TextLabel claim, Button button) FreeChest()
    {
        var shop = new Shop(0f);
        var world = shop.World;
        world.BeginBuild();
        var o = world.CreateObject("FreeChestItem");
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var item = o.AddComponent<ShopItem>();
        var offer = world.CreateObject("FreeChestOffer").AddComponent<OfferBehavior>();
        var claim = world.CreateObject("_claimTMP", o.Transform).AddComponent<TextLabel>();
        var free = new ShopItemData
        {
            Name = o.Name, Kind = ShopItemKind.FreeChest, OfferSaveName = "FreeChestOffer", OfferInterval = 1800,
            Chest = new ChestProperties { Title = "Wooden Chest", CardsCount = "x3", RewardList = [shop.A, shop.B] },
        };
        free.ApplyTo(item);
        free.ApplyTo(offer);
        item._chestOffer = offer;
        item._claimTMP = claim;
        world.EndBuild();
        world.StepFrames(1); // every start has run; the countdown is set from here on
        return (shop, item, offer, claim, button);
    }

    /// <summary>
    /// 3700 s is 61 min 40 s, and dropping the hour leaves 1:40. At 0.5 s the text already reads
    /// 0:00 but the chest is not claimable, because that depends on the real remaining time and not
    /// on the rounded text.
    /// </summary>
    [Theory]
    [InlineData(65f, "1:05", false)]
    [InlineData(3700f, "1:40", false)]   // the hours are not shown
    [InlineData(0.5f, "0:00", false)]
    [InlineData(0f, "<sprite=0> CLAIM", true)]
    [InlineData(-3f, "<sprite=0> CLAIM", true)]
    public void The_free_chest_shows_minutes_and_seconds_while_it_counts_down_and_the_claim_text_at_zero(
        float remaining, string text, bool claimable)
    {
        var (shop, item, offer, claim, button) = FreeChest();
        offer.RemainingTime = remaining;
        // The flag is set only for the rows that have run out, where the frame must clear it. For
        // the others it stays off, so the countdown stands still and the text matches the value
        // given.
        offer.InitiatedOffer = remaining <= 0;

        shop.World.StepFrames(1);

        Assert.Equal(text, claim.Text);
        Assert.Equal(claimable, button.Interactable);
        Assert.Same(button, item.button);
        Assert.False(offer.InitiatedOffer);
    }

    [Fact]
    public void Every_frame_the_free_chest_logs_its_label_and_its_remaining_seconds()
    {
        var (shop, _, offer, _, _) = FreeChest();
        offer.RemainingTime = 65f;
        // Drops the lines logged while the entry was being set up, so only the two stepped frames
        // are counted.
        shop.Log.Clear();

        shop.World.StepFrames(2);

        // Each frame writes the formatted label first, then the raw seconds. Both frames show
        // 1:05; had the time moved at all, the cut-off fraction would have made it 1:04.
        Assert.Equal(
            ["<color=red>ClaimTMP: 1:05</color>", "<color=green>ClaimTMP: 65</color>", "<color=red>ClaimTMP: 1:05</color>", "<color=green>ClaimTMP: 65</color>"],
            shop.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_free_chest_can_be_claimed_only_once_its_countdown_ended_and_claiming_starts_it_again()
    {
        var (shop, item, offer, _, button) = FreeChest();
        offer.RemainingTime = 65f;
        shop.World.StepFrames(1);

        item.ClaimItem(); // the design's claim operation does nothing
        Assert.False(item.ClaimFreeChest());
        Assert.Equal(0, shop.A.RewardCards[0].Count);

        // The button follows the remaining time only when a frame runs, so the step must come
        // before the check.
        offer.RemainingTime = 0f;
        shop.World.StepFrames(1);
        Assert.True(button.Interactable);
        Assert.True(item.ClaimFreeChest());

        Assert.Equal(2, shop.A.RewardCards[0].Count);
        Assert.True(shop.Windows._cardRewardPanel!.ActiveSelf);
        // A claim sets the offer running again with its full interval of 1800 s, which is why the
        // second claim at the end is refused.
        Assert.True(offer.InitiatedOffer);
        Assert.Equal(1800f, offer.RemainingTime);
        Assert.Equal(0f, shop.Inventory.Gems);
        Assert.False(item.ClaimFreeChest());
    }

    [Fact]
    public void A_money_item_shows_its_pack_when_created_and_finds_its_button()
    {
        var world = NewWorld();
        world.BeginBuild();
        var o = world.CreateObject("GemPack1Item");
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var item = o.AddComponent<ShopItem>();
        item.title = world.CreateObject("title", o.Transform).AddComponent<TextLabel>();
        item.reward = world.CreateObject("reward", o.Transform).AddComponent<TextLabel>();
        item.price = world.CreateObject("price", o.Transform).AddComponent<TextLabel>();
        item.icon = world.CreateObject("icon", o.Transform).AddComponent<Image>();
        var pack = new IAP_Pack
        {
            Title = "Pouch of Gems", ID = "ambervale.gems.pack1", Price = "$0.99", Icon = Sprite.Named("pack/gems1"),
            IapReward = new IAP_Reward { Resource = 80, ResourceType = ResourceType.Gems },
        };
        new ShopItemData { Kind = ShopItemKind.Pack, Pack = pack }.ApplyTo(item);
        world.EndBuild();

        // No frame is stepped before these checks, so the texts, picture and button must be in
        // place by the end of the build phase. The title is shown in capitals although the pack
        // stores it in mixed case.
        Assert.Equal("POUCH OF GEMS", item.title.Text);
        Assert.Equal("80 <sprite=0>", item.reward.Text);
        Assert.Equal("$0.99", item.price.Text);
        Assert.Same(pack.Icon, item.icon.Sprite);
        Assert.Same(button, item.button);
        Assert.False(item._inGameItem);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.99 gives 0:59. Minutes wrap at the hour and are
    /// not padded, while seconds have two digits. Infinity and NaN must still give a text, since
    /// the label is rewritten every frame.
    /// </summary>
    [Theory]
    [InlineData(65f, "1:05")]
    [InlineData(3700f, "1:40")]
    [InlineData(59.99f, "0:59")]
    [InlineData(600f, "10:00")]
    [InlineData(float.PositiveInfinity, "46:40")] // clamped, not thrown
    [InlineData(float.NaN, "0:00")]
    public void FormatCountdown_writes_minutes_and_two_digit_seconds(float seconds, string expected) =>
        Assert.Equal(expected, ShopItem.FormatCountdown(seconds));
}
