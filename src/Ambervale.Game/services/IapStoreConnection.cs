using Ambervale.Engine.Core;
using Ambervale.Engine.Services;

namespace Ambervale.Game.Services;

/// <summary>
/// The one store connection of a run: the open controller and its extensions, and the listener the
/// store was opened with. It lives on the world, not in a scene, so the connection opened by the first
/// level's <see cref="IAP"/> serves every later one; the store's answers are passed to whichever
/// <see cref="IAP"/> is alive when they arrive, so a purchase started in one level and answered in the
/// next still reaches a live loading panel.
/// </summary>
public sealed class IapStoreConnection : IPurchaseListener
{
    private readonly World _world;

    private IapStoreConnection(World world) => _world = world;

    public IPurchaseService? Controller { get; internal set; }
    public IPurchaseService? Extensions { get; internal set; }

    /// <summary>The world's connection record, made on first use.</summary>
    public static IapStoreConnection Of(World world)
    {
        var c = world.GetService<IapStoreConnection>();
        if (c is null)
        {
            c = new IapStoreConnection(world);
            world.SetService(c);
        }
        return c;
    }

    /// <summary>The connection record of the current world, if one was made.</summary>
    public static IapStoreConnection? OfCurrent() => World.Current?.GetService<IapStoreConnection>();

    private IAP? LiveIap() => _world.FindFirst<IAP>();

    public void OnInitialized(IPurchaseService store)
    {
        var iap = LiveIap();
        if (iap is not null)
        {
            iap.OnInitialized(store, store);
            return;
        }
        _world.Log.Info(IAP.InitializedLine);
        Controller = store;
        Extensions = store;
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        var iap = LiveIap();
        if (iap is not null) iap.OnInitializeFailed(reason, message);
        else _world.Log.Info(IAP.InitializeFailedLine(reason));
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseRecord purchase) =>
        LiveIap()?.ProcessPurchase(purchase) ?? PurchaseProcessingResult.Complete;

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        var iap = LiveIap();
        if (iap is not null)
        {
            iap.OnPurchaseFailed(product, reason);
            return;
        }
        _world.Clock.TimeScale = 1f;
        _world.Log.Info(IAP.PurchaseFailedLine(product, reason));
    }
}
