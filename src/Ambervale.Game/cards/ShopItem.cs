using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// One entry of the shop ("bank"): a pack bought with real money, a chest bought with gems, or the
/// free chest on a countdown.
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>Duration the shop list scrolls back over after a purchase the player could not pay.</summary>
    public const float ScrollBackDuration = 0.5f;

    /// <summary>Text of the free chest once its countdown has ended.</summary>
    public const string ClaimText = "<sprite=0> CLAIM";

    public IAP_Pack? _iapPack;
    public TextLabel? title;
    public TextLabel? reward;
    public TextLabel? price;
    public Image? icon;

    /// <summary>The entry's button, found on the same scene element when the item is created.</summary>
    public Button? button;

    /// <summary>The item is a chest (bought with gems or free), not a money pack.</summary>
    public bool _inGameItem;

    /// <summary>Gems taken when the chest is bought.</summary>
    public int _price;

    /// <summary>The item is the free chest on a timer.</summary>
    public bool _claimChest;

    public ChestProperties? ChestProperties;

    /// <summary>The chest's reward list, taken at purchase (the chest's own list, rotated by each purchase).</summary>
    public List<KingdomReward>? _chestRewards;

    /// <summary>Countdown or claim text of the free chest.</summary>
    public TextLabel? _claimTMP;

    /// <summary>The countdown of the free chest.</summary>
    public OfferBehavior? _chestOffer;

    // The countdown text is rebuilt only when the shown second changes.
    private int _shownWholeSeconds = int.MinValue;
    private string _countdownText = "";
    private string _countdownLogLine = "";

    protected override void OnCreated()
    {
        if (!_inGameItem && _iapPack is not null)
        {
            if (title is not null) title.Text = _iapPack.Title.ToUpperInvariant();
            if (Component.Exists(reward)) reward!.Text = _iapPack.IapReward.Resource + " <sprite=0>";
            if (price is not null) price.Text = _iapPack.Price;
            if (Component.Exists(icon)) icon!.Sprite = _iapPack.Icon;
        }
        button = GetComponent<Button>();
    }

    protected override void OnFrame()
    {
        if (_claimChest) UpdateClaimCountdown();
    }

    /// <summary>
    /// Buys the chest with gems. When the player can pay, the gems are taken, the chest's next bundle
    /// starts the card reward sequence and the reward window opens, and the chest's list turns by
    /// one so the next purchase pays the next bundle. Otherwise nothing is taken, the chest window
    /// closes and the shop list scrolls back over half a second.
    /// </summary>
    public void BuyItem()
    {
        var windows = ModalWindow_Manager.Instance;
        if (windows is null) return; // nothing could show the reward: take nothing either

        var inventory = DataContainer.Instance?.Inventory;
        // Paid first, with the inventory's own balance: the player never pays without a reward nor
        // gets a reward the inventory refused to charge.
        if (inventory is not null && inventory.Pay(_price, ResourceType.Gems))
        {
            World.PlaySound(SoundCues.PurchaseDone);
            _chestRewards = ChestProperties?.RewardList;
            if (_chestRewards is { Count: > 0 } && _chestRewards[0] is { } bundle)
            {
                windows.UpdateCardRewardInfo(bundle.RewardCards, bundle.Count, true);
                Utils.SimpleMath.ReAssignItems(_chestRewards);
            }
            windows.EnableWindow(windows._cardRewardPanel);
            return;
        }

        windows.EnableWindow(windows._chestInfoPanel);
        var scroll = windows.BankScrollView;
        if (Component.Exists(scroll))
            World.Tweens.Scalar(() => scroll!.NormalizedPosition, v => scroll!.NormalizedPosition = v, 0f, ScrollBackDuration, scroll);
    }

    /// <summary>Has no effect (claiming the free chest is <see cref="ClaimFreeChest"/>).</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The shop item's claim operation, kept on the item though it does nothing.")]
    public void ClaimItem() { }

    /// <summary>
    /// Claims the free chest once its countdown has ended: its next bundle starts the card reward
    /// sequence, the reward window opens and the countdown starts again. Returns false (and does
    /// nothing) while the countdown runs or for an item that is not the free chest. Meant for the
    /// chest window's <c>Free</c> button and the entry's claim button.
    /// </summary>
    public bool ClaimFreeChest()
    {
        if (!_claimChest || !IsClaimable) return false;
        var windows = ModalWindow_Manager.Instance;
        if (windows is null) return false;
        _chestRewards = ChestProperties?.RewardList;
        if (_chestRewards is { Count: > 0 } && _chestRewards[0] is { } bundle)
        {
            windows.UpdateCardRewardInfo(bundle.RewardCards, bundle.Count, true);
            Utils.SimpleMath.ReAssignItems(_chestRewards);
        }
        if (Component.Exists(_chestOffer)) _chestOffer!.InitiateOffer();
        if (button is not null) button.Interactable = false;
        windows.EnableWindow(windows._cardRewardPanel);
        return true;
    }

    /// <summary>True when the free chest's countdown has ended (or it has none).</summary>
    public bool IsClaimable => !Component.Exists(_chestOffer) || _chestOffer!.RemainingTime <= 0;

    /// <summary>
    /// The countdown display of the free chest: the remaining time as minutes and two-digit seconds
    /// (hours are not shown), locked while it runs, claimable from the moment it reaches zero.
    /// </summary>
    private void UpdateClaimCountdown()
    {
        var offer = _chestOffer;
        if (!Component.Exists(offer)) return;
        float remaining = offer!.RemainingTime;

        int wholeSeconds = WholeSeconds(remaining);
        if (wholeSeconds != _shownWholeSeconds)
        {
            _shownWholeSeconds = wholeSeconds;
            _countdownText = FormatCountdown(remaining);
            _countdownLogLine = "<color=red>ClaimTMP: " + _countdownText + "</color>";
        }

        var log = World.Log;
        if (log.Enabled)
        {
            log.Info(_countdownLogLine);
            log.Info("<color=green>ClaimTMP: " + remaining + "</color>");
        }

        string shown;
        if (remaining <= 0)
        {
            offer.InitiatedOffer = false;
            if (button is not null) button.Interactable = true;
            shown = ClaimText;
        }
        else
        {
            if (button is not null) button.Interactable = false;
            shown = _countdownText;
        }
        if (_claimTMP is not null && _claimTMP.Text != shown) _claimTMP.Text = shown;
    }

    /// <summary>
    /// A number of seconds as the duration pattern "%m\:ss": the minutes component (0 to 59), a
    /// colon and two-digit seconds. 65 s reads 1:05; 3,700 s reads 1:40 (the hour is not shown).
    /// </summary>
    public static string FormatCountdown(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0) return "0:00";
        // Past TimeSpan's range the hours are dropped anyway; clamp so the conversion cannot overflow.
        var span = TimeSpan.FromSeconds(Math.Min(seconds, 1e9));
        return span.ToString(@"%m\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int WholeSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0) return 0;
        return (int)MathF.Min(seconds, 1e9f);
    }
}
