namespace Ambervale.Engine.Services;

/// <summary>
/// Receives what the store reports. Every call comes on the main thread, from the service's
/// <see cref="IPurchaseService.Tick"/> or from a main-thread call into the service.
/// </summary>
public interface IPurchaseListener
{
    /// <summary>The connection is open; <paramref name="store"/> serves the catalogue and purchases.</summary>
    void OnInitialized(IPurchaseService store);

    /// <summary>The connection did not open; <paramref name="message"/> adds detail when the store gives any.</summary>
    void OnInitializeFailed(InitializationFailureReason reason, string? message);

    /// <summary>A purchase completed. Answer <see cref="PurchaseProcessingResult.Pending"/> to acknowledge it later.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseRecord purchase);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}
