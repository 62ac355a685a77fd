using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Services;

/// <summary>
/// The desktop store's confirmation: while a purchase waits for the player's answer, the panel shows
/// what is being bought; the confirm button completes the purchase, the cancel button declines it
/// (the store then reports it as cancelled by the player). Sits on an object that stays active; the
/// buttons are bound to <see cref="Confirm"/> and <see cref="Cancel"/> by the scene assembly.
/// </summary>
public sealed class PurchaseConfirmation : Component
{
    public SceneObject? purchaseConfirmPanel;
    public Button? confirmPurchaseButton;
    public Button? cancelPurchaseButton;
    public TextLabel? purchaseConfirmText;

    private Product? _shown;

    public void Confirm() => World.GetService<LocalPurchaseService>()?.ConfirmPending();

    public void Cancel() => World.GetService<LocalPurchaseService>()?.CancelPending();

    protected override void OnFrame()
    {
        var pending = World.GetService<LocalPurchaseService>()?.PendingProduct;
        if (SceneObject.Exists(purchaseConfirmPanel) && purchaseConfirmPanel!.ActiveSelf != (pending is not null))
            purchaseConfirmPanel.SetActive(pending is not null);

        if (ReferenceEquals(pending, _shown)) return;
        _shown = pending;
        if (pending is not null && Component.Exists(purchaseConfirmText))
            purchaseConfirmText!.Text = "Buy " + pending.Title + " for " + pending.Price + "?";
    }
}
