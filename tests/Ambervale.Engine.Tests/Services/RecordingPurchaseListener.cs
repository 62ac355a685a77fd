/*
 * Test double for the store's callbacks: they all append to one list, so a test can assert their
 * relative order, while the store, the purchases and the reply to a purchase stay open to the
 * test.
 */
using Ambervale.Engine.Services;

namespace Ambervale.Engine.Tests.Services;

/// <summary>Writes down every store callback as a short line, in order.</summary>
internal sealed class RecordingPurchaseListener : IPurchaseListener
{
    public List<string> Calls { get; } = new();
    public List<PurchaseRecord> Purchases { get; } = new();
    public IPurchaseService? Store { get; private set; }
    /// <summary>
    /// Read afresh on each purchase, so a test has to set it before the store delivers.
    /// </summary>
    public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Complete;

    public void OnInitialized(IPurchaseService store)
    {
        Store = store;
        Calls.Add("initialized");
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string? message) => Calls.Add("init failed " + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseRecord purchase)
    {
        Purchases.Add(purchase);
        Calls.Add("purchased " + purchase.ProductId + " " + purchase.TransactionId);
        return Answer;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Calls.Add("failed " + product.Id + " " + reason);
}
