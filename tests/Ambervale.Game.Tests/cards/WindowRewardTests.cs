/*
 * Checks how the card reward window hands out a list of cards with their copies. The nested Reward
 * class opens the window with three cards worth 2, 3 and 1 copies, and the tests then alternate
 * taps on changeCardButton with stepped time. Each accepted tap moves currentCard on and pays the
 * card now shown; the tap after the last payable card ends the reward, sets currentCard back to 0
 * and hides the panel after its closing animation. Time must pass between taps, since the window
 * limits how fast it accepts them.
 */
using Ambervale.Game.Cards;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.WindowsFixture;

namespace Ambervale.Game.Tests;

/// <summary>The card reward sequence: one card per accepted tap, each receiving its copies when it is shown.</summary>
public class WindowRewardTests
{
    private sealed class Reward : IDisposable
    {
        public readonly CardProperties A = Card("A_Common_Gold");
        public readonly CardProperties B = Card("B_Uncommon_Topaz", ItemRarity.Uncommon, resource: ResourceType.Topaz);
        public readonly CardProperties C = Card("C_Rare_Emerald", ItemRarity.Rare, resource: ResourceType.Emerald);
        public readonly WindowsFixture F;

        public Reward()
        {
            F = new WindowsFixture([A, B, C]);
            var w = F.Windows;
            w.EnableWindow(w._cardRewardPanel);
            // This call pays the first card straight away, so Counts is [2, 0, 0] before any tap.
            // The 0.6 s that follow let the opening finish, so the first tap of a test is
            // accepted.
            w.UpdateCardRewardInfo([A, B, C], [2, 3, 1], true);
            F.Seconds(0.6f);
        }

        public ModalWindow_Manager W => F.Windows;
        public int[] Counts => [A.Count, B.Count, C.Count];

        public void Tap()
        {
            F.Press(F.Button("changeCardButton"));
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_reward_of_three_cards_adds_the_copies_one_card_at_a_time_and_the_third_accepted_tap_closes_and_saves()
    {
        using var r = new Reward();
        Assert.Equal([2, 0, 0], r.Counts);
        Assert.True(r.A.Unlocked && r.A.Found);
        Assert.False(r.B.Found);
        Assert.Same(r.A, r.W._rewardCard!._cardProperties);
        Assert.Equal("+2", r.W._countTMP!.Text);

        r.Tap();
        Assert.Equal([2, 3, 0], r.Counts);
        Assert.Equal(1, r.W.currentCard);
        Assert.Equal("+3", r.W._countTMP.Text);
        Assert.Same(r.B, r.W._rewardCard._cardProperties);
        Assert.True(r.B.Unlocked && r.B.Found);
        // The widget is hidden and pops in again 0.2 s later.
        Assert.False(r.W._rewardCard.Object.ActiveSelf);
        // Press has already run one frame. 0.21 s is rounded up to 13 more, about 0.217 s, which
        // is just past the pop-in.
        r.F.Seconds(0.21f);
        Assert.True(r.W._rewardCard.Object.ActiveSelf);

        r.F.Seconds(0.5f);
        r.Tap();
        Assert.Equal([2, 3, 1], r.Counts);
        // The last copies are counted in memory by now, but no card record exists on disk until
        // the tap that ends the reward.
        Assert.False(r.F.CardRecordOnDisk);

        r.F.Seconds(0.6f);
        r.Tap();
        Assert.Equal(0, r.W.currentCard);
        Assert.Equal([2, 3, 1], r.Counts);
        var stored = r.F.StoredCards().CardSavesInfo;
        Assert.Equal([2, 3, 1], stored.Select(s => s.Count));
        r.F.Seconds(0.6f);
        Assert.False(r.W._cardRewardPanel!.ActiveSelf);
        Assert.False(r.W.OpenWindow);
    }

    [Fact]
    public void Taps_faster_than_the_click_rate_are_ignored()
    {
        using var r = new Reward();
        float gap = 1f / r.W.clickRate;

        r.Tap();
        r.Tap();
        r.Tap();
        Assert.Equal(1, r.W.currentCard);
        Assert.Equal([2, 3, 0], r.Counts);

        r.F.Seconds(gap * 0.8f);
        r.Tap();
        Assert.Equal(1, r.W.currentCard);

        // The wait runs from the last accepted tap: 0.8 + 0.3 = 1.1 gaps have passed since then.
        // If the refused tap at 0.8 had restarted the wait, only 0.3 of a gap would count and this
        // tap would be ignored too.
        r.F.Seconds(gap * 0.3f);
        r.Tap();
        Assert.Equal(2, r.W.currentCard);
        Assert.Equal([2, 3, 1], r.Counts);
    }

    [Fact]
    public void Once_the_reward_ended_further_taps_pay_nothing_again()
    {
        using var r = new Reward();
        for (int i = 0; i < 3; i++)
        {
            r.Tap();
            r.F.Seconds(0.6f);
        }
        Assert.False(r.W._cardRewardPanel!.ActiveSelf);

        // ChangeCard is called directly because the panel is hidden and Press would fail on a
        // button that is not shown.
        r.W.ChangeCard();
        r.F.Seconds(0.6f);
        r.W.ChangeCard();

        Assert.Equal([2, 3, 1], r.Counts);
    }

    [Fact]
    public void A_reward_switches_the_HUD_badge_to_whether_a_card_of_the_reward_can_be_upgraded()
    {
        var card = Card("A_Common_Gold", count: 1, unlocked: true, found: true);
        using var f = new WindowsFixture([card]);
        var badge = HUD.Instance!.UpgradeIndicator!;
        Assert.False(badge.ActiveSelf);

        f.Windows.EnableWindow(f.Windows._cardRewardPanel);
        // One copy is added to the one already held, and the badge is read without stepping a
        // frame, so the call itself must update it.
        f.Windows.UpdateCardRewardInfo([card], [1], true);

        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void A_reward_with_fewer_counts_than_cards_shows_only_the_cards_that_have_a_count()
    {
        var a = Card("A_Common_Gold");
        var b = Card("B_Common_Gold");
        using var f = new WindowsFixture([a, b]);
        var w = f.Windows;
        w.EnableWindow(w._cardRewardPanel);
        // One count for two cards: a is paid 4 at once, and the tap moves to index 1, which has no
        // count.
        w.UpdateCardRewardInfo([a, b], [4], true);
        f.Seconds(0.6f);

        f.Press(f.Button("changeCardButton")); // no count for b: the reward ends

        Assert.Equal((4, 0), (a.Count, b.Count));
        Assert.Equal(0, w.currentCard);
        f.Seconds(0.6f);
        Assert.False(w._cardRewardPanel!.ActiveSelf);
    }
}
