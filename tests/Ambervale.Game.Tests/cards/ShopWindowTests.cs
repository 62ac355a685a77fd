/*
 * Tests the shop through the windows a player uses: pressing an entry opens the chest window,
 * whose Buy or Free button pays out a bundle and shows the reward. The nested Bank builds the
 * chests, a gem pack and the shop list, hands them to WindowsFixture and opens the shop panel.
 * Tests then press buttons and advance time through that fixture, and read the result from the
 * window manager, the cards and the gem count. Bank must be disposed, since it owns the fixture.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.WindowsFixture;

namespace Ambervale.Game.Tests;

/// <summary>The shop ("bank") as built for a level: its entries, the chest window, buying and the free chest's countdown.</summary>
public class ShopWindowTests
{
    /// <summary>
    /// The cards and chests are kept as fields so that tests can compare what a window shows with
    /// the very objects that were put in.
    /// </summary>
    private sealed class Bank : IDisposable
    {
        public readonly CardProperties A = Card("A_Common_Gold");
        public readonly CardProperties B = Card("B_Common_Topaz", resource: ResourceType.Topaz);
        public readonly CardProperties C = Card("C_Uncommon_Emerald", ItemRarity.Uncommon, resource: ResourceType.Emerald);
        public readonly ChestProperties Common, Royal, Mythical, Wooden;
        public readonly IAP_Pack Pouch;
        public readonly WindowsFixture F;

        public Bank(float gems)
        {
            // One card per bundle, with 1, 2 and 3 copies, lets a test read the paid bundle from
            // the card shown and from the final counts.
            Common = new ChestProperties
            {
                Title = "Common Chest", Icon = Sprite.Named("chest/common"), Priced = true, Price = 40, CardsCount = "x3",
                RewardList = [new([A], [1]), new([B], [2]), new([C], [3])],
            };
            Royal = new ChestProperties { Title = "Royal Chest", Priced = true, Price = 150, CardsCount = "x12", UncommonCards = 2, RewardList = [new([C], [2])] };
            Mythical = new ChestProperties { Title = "Mythical Chest", Priced = true, Price = 400, CardsCount = "x25", UncommonCards = 4, EpicCards = 1, RewardList = [new([C], [5])] };
            // The only chest that is not priced, and the only one whose bundle holds two cards,
            // one copy of each.
            Wooden = new ChestProperties { Title = "Wooden Chest", Priced = false, CardsCount = "x3", RewardList = [new([A, B], [1, 1])] };
            Pouch = new IAP_Pack
            {
                Title = "Pouch of Gems", ID = "ambervale.gems.pack1", Price = "$0.99", Icon = Sprite.Named("pack/gems1"),
                IapReward = new IAP_Reward { Resource = 80, ResourceType = ResourceType.Gems },
            };
            var shop = new List<ShopItemData>
            {
                new() { Name = "FreeChestItem", Kind = ShopItemKind.FreeChest, Chest = Wooden, OfferSaveName = "FreeChestOffer", OfferInterval = 1800 },
                new() { Name = "CommonChestItem", Kind = ShopItemKind.Chest, Chest = Common, Price = Common.Price },
                new() { Name = "RoyalChestItem", Kind = ShopItemKind.Chest, Chest = Royal, Price = Royal.Price },
                new() { Name = "MythicalChestItem", Kind = ShopItemKind.Chest, Chest = Mythical, Price = Mythical.Price },
            };
            // Six entries share one pack. Together with the four chests they make ten entries,
            // enough for the list to outgrow its panel, which the scroll test depends on.
            for (int i = 1; i <= 6; i++) shop.Add(new() { Name = "GemPack" + i + "Item", Kind = ShopItemKind.Pack, Pack = Pouch });
            F = new WindowsFixture([A, B, C], gems: gems, shop: shop);
            // W reads through F, so the fixture must be assigned before the panel is opened.
            F.Toggle(W._bankPanel);
        }

        public ModalWindow_Manager W => F.Windows;
        public OfferBehavior FreeOffer => F.Level.FreeChestOffer!;
        /// <summary>
        /// Inactive objects are searched too, so an entry is found even while its panel is hidden.
        /// A wrong name ends in a null reference here and not in a failed assertion.
        /// </summary>
        public ShopItem Item(string name) => F.World.FindObject(name, includeInactive: true)!.GetComponent<ShopItem>()!;

        /// <summary>
        /// Presses the entry and waits 0.6 s, a little longer than the half second a window takes
        /// to close, so that the test goes on with settled windows. The check stops a test early if
        /// the window did not open.
        /// </summary>
        public void OpenChest(string name)
        {
            F.Press(F.Button(name));
            F.Seconds(0.6f);
            Assert.True(W._chestInfoPanel!.ActiveSelf);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_chest_entry_opens_the_chest_window_with_its_name_cards_price_picture_and_Buy_button()
    {
        // 40 gems is exactly the price, so the white price text also shows that the limit itself
        // counts as affordable.
        using var bank = new Bank(gems: 40f);
        bank.OpenChest("CommonChestItem");
        var w = bank.W;

        Assert.Equal("Buy", w._chestPopupTitleTMP!.Text);
        Assert.Equal("Common Chest", w._chestTitleTMP!.Text);
        Assert.Equal("<sprite=0> x3", w._chestCardsCountTMP!.Text);
        Assert.Equal("40<sprite=0>", w._chestPriceTMP!.Text);
        Assert.Equal(Color.White, w._chestPriceTMP.Color);
        Assert.Same(bank.Common.Icon, w._chestImage!.Sprite);
        Assert.True(w._chestInteractionButtons[(int)ChestBuyButtons.Buy]!.Object.ActiveSelf);
        Assert.False(w._chestInteractionButtons[(int)ChestBuyButtons.Free]!.Object.ActiveSelf);
        // The window remembers which entry opened it.
        Assert.Same(bank.Item("CommonChestItem"), w.currentShopItem);
        // The common chest sets no uncommon or epic count, so rows 1 and 2 have not been switched
        // on.
        Assert.False(w.ChestRarityCards[1].ChestCardsGO!.ActiveSelf);
        Assert.False(w.ChestRarityCards[2].ChestCardsGO!.ActiveSelf);
    }

    [Fact]
    public void The_price_is_red_when_the_shown_gems_are_short()
    {
        using var bank = new Bank(gems: 39f);
        bank.OpenChest("CommonChestItem");
        Assert.Equal(ModalWindow_Manager.UnaffordableColor, bank.W._chestPriceTMP!.Color);
    }

    [Fact]
    public void The_rarity_rows_are_shown_with_their_counts_and_never_hidden_again()
    {
        using var bank = new Bank(gems: 0f);
        var w = bank.W;
        // The popup is filled directly, without opening it, to update the same rows twice. The
        // mythical chest has to come first because it turns on both rows, 4 uncommon and 1 epic.
        w.UpdateChestInfoPopup(bank.Item("MythicalChestItem"));
        Assert.Equal(("x4", "x1"), (w.ChestRarityCards[1].ChestCardsCountTMP!.Text, w.ChestRarityCards[2].ChestCardsCountTMP!.Text));

        w.UpdateChestInfoPopup(bank.Item("RoyalChestItem")); // 2 uncommon, 0 epic

        Assert.True(w.ChestRarityCards[1].ChestCardsGO!.ActiveSelf);
        Assert.Equal("x2", w.ChestRarityCards[1].ChestCardsCountTMP!.Text);
        // A count of 0 leaves the row as it was, so the x1 of the mythical chest is still shown
        // for the royal one. Code that reuses this window must expect this.
        Assert.True(w.ChestRarityCards[2].ChestCardsGO!.ActiveSelf); // keeps its earlier state
        Assert.Equal("x1", w.ChestRarityCards[2].ChestCardsCountTMP!.Text);
        Assert.True(w.ChestRarityCards[0].ChestCardsGO!.ActiveSelf); // row 0 is never touched
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_0_gems_and_shows_the_first_bundle()
    {
        using var bank = new Bank(gems: 40f);
        bank.OpenChest("CommonChestItem");

        bank.F.Press(bank.W._chestInteractionButtons[(int)ChestBuyButtons.Buy]);

        // The whole path is covered here: the gems go from 40 to 0, card A gains its 1 copy and
        // the reward window shows that same card object.
        Assert.Equal(0f, bank.F.Gems);
        Assert.True(bank.W._cardRewardPanel!.ActiveSelf);
        Assert.Equal(1, bank.A.Count);
        Assert.Same(bank.A, bank.W._rewardCard!._cardProperties);
    }

    [Fact]
    public void One_gem_short_takes_nothing_closes_the_chest_window_and_scrolls_the_shop_to_0()
    {
        using var bank = new Bank(gems: 39f);
        var scroll = bank.W.BankScrollView!;
        // With no range to scroll, the final check for position 0 would prove nothing.
        Assert.True(scroll.ScrollRange > 0); // the shop is longer than its panel
        // Any position other than 0 would do; it has to differ from the place where the refused
        // purchase scrolls to.
        scroll.NormalizedPosition = 0.6f;
        bank.OpenChest("CommonChestItem");

        bank.F.Press(bank.W._chestInteractionButtons[(int)ChestBuyButtons.Buy]);
        // Waits past the half second that both the closing window and the scroll need.
        bank.F.Seconds(0.6f);

        Assert.Equal(39f, bank.F.Gems);
        Assert.False(bank.W._chestInfoPanel!.ActiveSelf);
        Assert.False(bank.W._cardRewardPanel!.ActiveSelf);
        Assert.Equal(0, bank.A.Count);
        Assert.Equal(0f, scroll.NormalizedPosition, 3);
    }

    [Fact]
    public void A_chest_pays_bundles_A_B_C_then_A_again()
    {
        using var bank = new Bank(gems: 1000f);
        var shown = new List<CardProperties>();
        // Each round opens the chest, buys, ends the reward and closes the chest window again. The
        // last toggle matters: OpenChest in the next round expects to start from a closed window.
        for (int i = 0; i < 4; i++)
        {
            bank.OpenChest("CommonChestItem");
            bank.F.Press(bank.W._chestInteractionButtons[(int)ChestBuyButtons.Buy]);
            // Read before the reward is ended, while its card is still the one just paid.
            shown.Add(bank.W._rewardCard!._cardProperties!);
            bank.F.Seconds(0.6f);
            bank.F.Press(bank.F.Button("changeCardButton")); // the one-card reward ends
            bank.F.Seconds(0.6f);
            bank.F.Toggle(bank.W._chestInfoPanel);
        }

        Assert.Equal([bank.A, bank.B, bank.C, bank.A], shown);
        // A is paid in rounds one and four, 1 + 1 = 2, while B and C are paid once with 2 and 3
        // copies. Four purchases at 40 take 160 gems and leave 840.
        Assert.Equal((2, 2, 3), (bank.A.Count, bank.B.Count, bank.C.Count));
        Assert.Equal(1000f - 4 * 40, bank.F.Gems);
    }

    [Fact]
    public void The_free_chest_window_shows_Free_and_its_Buy_action_does_nothing()
    {
        // With 100 gems in hand, a refusal cannot come from a lack of gems.
        using var bank = new Bank(gems: 100f);
        bank.OpenChest("FreeChestItem");
        var w = bank.W;

        Assert.Equal("Free", w._chestPopupTitleTMP!.Text);
        Assert.True(w._chestInteractionButtons[(int)ChestBuyButtons.Free]!.Object.ActiveSelf);
        Assert.False(w._chestInteractionButtons[(int)ChestBuyButtons.Buy]!.Object.ActiveSelf);

        // Calls the buy action directly, since its button is hidden for a free chest.
        w.BuyChest();

        Assert.Equal(100f, bank.F.Gems);
        Assert.False(w._cardRewardPanel!.ActiveSelf);
        // Both cards of the wooden chest's bundle are checked, so a partial payout would be
        // noticed too.
        Assert.Equal((0, 0), (bank.A.Count, bank.B.Count));
    }

    [Fact]
    public void The_free_chest_is_claimed_through_its_window_and_then_counts_down()
    {
        using var bank = new Bank(gems: 0f);
        bank.OpenChest("FreeChestItem");

        bank.F.Press(bank.W._chestInteractionButtons[(int)ChestBuyButtons.Free]);

        Assert.True(bank.W._cardRewardPanel!.ActiveSelf);
        Assert.Equal(1, bank.A.Count);
        // Compared to whole seconds, which allows for a little time passing after the claim. 1800
        // s is 30 × 60, hence 30:00 on the entry.
        Assert.Equal(1800f, bank.FreeOffer.RemainingTime, 0);
        Assert.Equal("30:00", bank.Item("FreeChestItem")._claimTMP!.Text);
        Assert.False(bank.F.Button("FreeChestItem").Interactable);
    }

    [Fact]
    public void After_a_claim_the_chest_windows_Free_button_shows_the_countdown_greyed_and_disabled_until_it_ends()
    {
        using var bank = new Bank(gems: 0f);
        bank.OpenChest("FreeChestItem");
        var free = bank.W._chestInteractionButtons[(int)ChestBuyButtons.Free]!;
        var label = free.GetComponent<TextLabel>()!;
        var image = free.GetComponent<Image>()!;
        // The colour is taken before the claim, so it can be compared with the greyed one and
        // again with the restored one.
        var ready = image.Color;
        Assert.Equal(ChestClaimButton.ReadyText, label.Text);

        bank.F.Press(free);
        bank.F.Seconds(0.6f);
        // The reveal sits over the chest window; under it the window's button counts down.
        Assert.True(bank.W._chestInfoPanel!.ActiveSelf);
        // 0.6 s after the claim about 1799.4 s remain, and cutting off the fraction gives 29:59.
        // The window's label puts the sprite before the time, unlike the label on the shop entry.
        Assert.Equal("<sprite=0> 29:59", label.Text);
        Assert.False(free.IsInteractableInHierarchy);
        Assert.NotEqual(ready, image.Color);

        // A press now claims nothing and shows no second reward.
        Assert.Equal(1, bank.A.Count);
        // Goes past the disabled button to the claim method itself, which must refuse on its own
        // while the offer is counting down.
        bank.W.ClaimFreeChest();
        Assert.Equal(1, bank.A.Count);

        // Ends the wait without stepping through half an hour: the time is set to zero and the
        // timer flag is cleared. The label, button and colour change only with the next step.
        bank.FreeOffer.RemainingTime = 0f;
        bank.FreeOffer.InitiatedOffer = false;
        bank.F.Step();
        Assert.Equal(ChestClaimButton.ReadyText, label.Text);
        Assert.True(free.IsInteractableInHierarchy);
        Assert.Equal(ready, image.Color);
    }

    [Theory]
    [InlineData(65f, "1:05", false)]
    [InlineData(3700f, "1:40", false)]
    [InlineData(0f, "<sprite=0> CLAIM", true)]
    public void The_free_chest_entry_shows_its_countdown_and_is_claimable_at_zero(float remaining, string text, bool interactable)
    {
        // Covers the entry as built by the full shop, with its own label and button. 3700 s loses
        // its hour and reads 1:40, yet the button stays off because time remains.
        using var bank = new Bank(gems: 0f);
        var offer = bank.FreeOffer;
        offer.RemainingTime = remaining;
        offer.InitiatedOffer = false; // no running timer: the entry reads the remaining time as set

        bank.F.Step();

        Assert.Equal(text, bank.Item("FreeChestItem")._claimTMP!.Text);
        Assert.Equal(interactable, bank.F.Button("FreeChestItem").Interactable);
    }

    [Fact]
    public void A_pack_entry_shows_its_pack()
    {
        using var bank = new Bank(gems: 0f);
        // All six pack entries share one pack, so checking the first is enough.
        var item = bank.Item("GemPack1Item");
        Assert.Equal("POUCH OF GEMS", item.title!.Text);
        Assert.Equal("80 <sprite=0>", item.reward!.Text);
        Assert.Equal("$0.99", item.price!.Text);
        Assert.Same(bank.Pouch.Icon, item.icon!.Sprite);
    }
}
