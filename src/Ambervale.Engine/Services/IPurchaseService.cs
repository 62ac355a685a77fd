using System.Diagnostics.CodeAnalysis;

namespace Ambervale.Engine.Services;

/// <summary>
/// The platform store. <see cref="Initialize"/> opens the connection once a process; the outcome and
/// every purchase's outcome arrive through the <see cref="IPurchaseListener"/> on the main thread.
/// </summary>
public interface IPurchaseService
{
    /// <summary>True once the connection has opened.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Opens the connection with <paramref name="listener"/> and the products the game asks for (added to
    /// whatever the store itself lists). Ignored while the connection is opening or open; after a failure
    /// it may be called again.
    /// </summary>
    void Initialize(IPurchaseListener listener, IReadOnlyList<ProductDefinition> products);

    /// <summary>The catalogue of the open connection; empty before it opens.</summary>
    IReadOnlyList<Product> Products { get; }

    /// <summary>Finds a product of the open connection by identifier.</summary>
    bool TryGetProduct(string productId, [NotNullWhen(true)] out Product? product);

    /// <summary>Starts buying a product. The outcome comes through the listener, never as an exception.</summary>
    void Purchase(string productId);

    /// <summary>Closes a transaction that <see cref="IPurchaseListener.ProcessPurchase"/> left pending.</summary>
    void ConfirmPendingPurchase(Product product);

    /// <summary>Whether this store can restore earlier purchases (<see cref="RestorePurchases"/>).</summary>
    bool SupportsRestore { get; }

    /// <summary>The name of the platform the store runs on, as the game logs it.</summary>
    string PlatformName { get; }

    /// <summary>Restores earlier purchases; <paramref name="onDone"/> gets whether the restore ran.</summary>
    void RestorePurchases(Action<bool> onDone);

    /// <summary>Delivers what the store has to report. Called once a frame on the main thread.</summary>
    void Tick();
}
