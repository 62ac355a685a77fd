using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Core;

namespace Ambervale.Game.Services;

/// <summary>
/// Connects the game to the platform store: opens the one store connection of the run, starts
/// purchases by product identifier behind a loading panel, restores earlier purchases where the
/// platform can, logs every outcome, and hides the buttons of one-time packs the player owns.
/// Completed purchases are acknowledged at once; this manager grants nothing itself.
/// </summary>
public sealed class IAP : Singleton<IAP>, IPurchaseListener
{
    public const string NoAdsKey = "NoAds";
    public const string StarterPackKey = "StarterPack01";

    internal const string InitializedLine = "OnInitialized: PASS";
    private const string OrderSeparator = "\\\\\\\"";

    public SceneObject? loadingPanel;
    public Button? noAdsButton;
    public SceneObject? starterPackButton01;

    public IAP_Pack? gemPack1;
    public IAP_Pack? gemPack2;
    public IAP_Pack? gemPack3;
    public IAP_Pack? gemPack4;
    public IAP_Pack? gemPack5;
    public IAP_Pack? gemPack6;
    public IAP_Pack? starterPack01;

    /// <summary>The open connection's controller (catalogue and purchase start); null until it opens. Kept for the whole run.</summary>
    public static IPurchaseService? m_StoreController => IapStoreConnection.OfCurrent()?.Controller;

    /// <summary>The open connection's platform extensions (restore); null until it opens. Kept for the whole run.</summary>
    public static IPurchaseService? m_StoreExtensionProvider => IapStoreConnection.OfCurrent()?.Extensions;

    /// <summary>The purchase manager has a creation step of its own: it does not register itself there.</summary>
    protected override void OnCreated()
    {
    }

    protected override void OnStarted()
    {
        if (IapStoreConnection.Of(World).Controller is null) InitializePurchasing();
        World.Log.Info("Loaded all purchasing modules");
    }

    public bool IsInitialized()
    {
        var c = IapStoreConnection.Of(World);
        return c.Controller is not null && c.Extensions is not null;
    }

    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            var prefs = World.GetService<PreferenceStore>();
            int starter = prefs?.GetInt(StarterPackKey, 0) ?? 0;
            int noAds = prefs?.GetInt(NoAdsKey, 0) ?? 0;
            PackConsumed(starter == 1, starterPackButton01);
            PackConsumed(noAds == 1, Component.Exists(noAdsButton) ? noAdsButton!.Object : null);
            return;
        }

        var store = World.GetService<IPurchaseService>();
        if (store is null)
        {
            OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        // The catalogue comes from the store itself; the game adds no products of its own.
        store.Initialize(IapStoreConnection.Of(World), Array.Empty<ProductDefinition>());
    }

    /// <summary>An owned pack's button disappears.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An operation of the store manager, part of its purchase interface.")]
    public void PackConsumed(bool status, SceneObject? packButton)
    {
        if (SceneObject.Exists(packButton)) packButton!.SetActive(!status);
    }

    public void BuyProductID(string productId)
    {
        SetLoadingPanel(true);
        World.Log.Info("Loading panel true");

        if (!IsInitialized())
        {
            World.Log.Info("BuyProductID FAIL. Not initialized.");
            SetLoadingPanel(false);
            return;
        }

        var controller = IapStoreConnection.Of(World).Controller!;
        if (controller.TryGetProduct(productId ?? "", out var product) && product.AvailableToPurchase)
        {
            World.Log.Info("Purchasing product asychronously: '" + product.Id + "'");
            controller.Purchase(product.Id);
            return;
        }
        World.Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            World.Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }

        var extensions = IapStoreConnection.Of(World).Extensions!;
        if (!extensions.SupportsRestore)
        {
            World.Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + extensions.PlatformName);
            return;
        }

        World.Log.Info("RestorePurchases started ...");
        var log = World.Log;
        extensions.RestorePurchases(result =>
            log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }

    /// <summary>
    /// The store order number inside a receipt: the first piece between escaped quotes (three
    /// backslashes and a quote) that contains "GPA", or the empty string.
    /// </summary>
    public static string GetOrderID(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        foreach (var piece in text.Split(OrderSeparator))
            if (piece.Contains("GPA", StringComparison.Ordinal)) return piece;
        return "";
    }

    /// <summary>The loading panel's own button: dismisses it unless a purchase still waits for the player's answer.</summary>
    public void DismissLoadingPanel()
    {
        if (World.GetService<LocalPurchaseService>() is { HasPendingPurchase: true }) return;
        SetLoadingPanel(false);
    }

    // ------------------------------------------------------------------ store callbacks

    public void OnInitialized(IPurchaseService controller, IPurchaseService extensions)
    {
        World.Log.Info(InitializedLine);
        var c = IapStoreConnection.Of(World);
        c.Controller = controller;
        c.Extensions = extensions;
    }

    void IPurchaseListener.OnInitialized(IPurchaseService store) => OnInitialized(store, store);

    public void OnInitializeFailed(InitializationFailureReason reason) => World.Log.Info(InitializeFailedLine(reason));

    public void OnInitializeFailed(InitializationFailureReason reason, string? message) => OnInitializeFailed(reason);

    /// <summary>Acknowledges the purchase at once. The loading panel goes away: the purchase is over.</summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseRecord purchase)
    {
        SetLoadingPanel(false);
        World.PlaySound(SoundCues.PurchaseDone);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        World.Clock.TimeScale = 1f;
        SetLoadingPanel(false);
        World.Log.Info(PurchaseFailedLine(product, reason));
    }

    internal static string InitializeFailedLine(InitializationFailureReason reason) =>
        "OnInitializeFailed InitializationFailureReason:" + reason;

    internal static string PurchaseFailedLine(Product product, PurchaseFailureReason reason) =>
        "OnPurchaseFailed: FAIL. Product: '" + product.StoreSpecificId + "', PurchaseFailureReason: " + reason;

    private void SetLoadingPanel(bool active)
    {
        if (SceneObject.Exists(loadingPanel)) loadingPanel!.SetActive(active);
    }
}
