using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Cards;

/// <summary>
/// The chest window's Free button follows the free chest's countdown: while it runs the button is
/// disabled, greyed and shows the time left (a clock and "m:ss", as the shop's entry does); once it
/// has ended the button reads "Free" again and can be pressed.
/// </summary>
public sealed class ChestClaimButton : Component
{
    public const string ReadyText = "Free";

    public ModalWindow_Manager? manager;
    public Button? button;
    public TextLabel? label;
    public Image? image;
    public Color readyColor = new(0.25f, 0.68f, 0.25f);
    public Color waitingColor = new(0.42f, 0.42f, 0.47f);

    private int _shownSeconds = int.MinValue;

    protected override void OnFrame() => Refresh();

    /// <summary>Shows the current shop item's countdown, or the ready button.</summary>
    public void Refresh()
    {
        var item = manager?.currentShopItem;
        float remaining = Exists(item) && item!._claimChest && Exists(item._chestOffer) ? item._chestOffer!.RemainingTime : 0f;
        bool ready = !(remaining > 0f);
        if (button is not null) button.Interactable = ready;
        if (image is not null) image.Color = ready ? readyColor : waitingColor;
        // The text is rebuilt only when the shown second changes (-1: ready).
        int seconds = ready ? -1 : (int)MathF.Min(remaining, 1e9f);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (label is not null) label.Text = ready ? ReadyText : "<sprite=0> " + ShopItem.FormatCountdown(remaining);
    }
}
