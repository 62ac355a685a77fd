namespace Ambervale.Engine.Services;

/// <summary>The game's answer to a completed purchase.</summary>
public enum PurchaseProcessingResult : byte
{
    /// <summary>Handled: the store may close the transaction.</summary>
    Complete = 0,

    /// <summary>Not yet handled: the store keeps the transaction open until <see cref="IPurchaseService.ConfirmPendingPurchase"/>.</summary>
    Pending = 1,
}
