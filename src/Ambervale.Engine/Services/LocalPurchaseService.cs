using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Services;

/// <summary>
/// The store of a desktop build: it serves the catalogue it is given and completes purchases locally.
/// A purchase first waits for the player's confirmation (<see cref="HasPendingPurchase"/>): the game's
/// confirmation panel calls <see cref="ConfirmPending"/> or <see cref="CancelPending"/>, which report to
/// the listener at once; a cancel fails with <see cref="PurchaseFailureReason.UserCancelled"/>. The
/// opening of the connection and every refusal are reported on the next <see cref="Tick"/>, as a
/// platform store answers later. Order ids come from a counter and the wall clock, so a test knows them.
/// Nothing is charged and nothing is stored: ownership of one-time packs is the game's to keep.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    public const string StoreName = "LocalStore";

    private enum Connection : byte { Closed, Opening, Open }

    private enum DeliveryKind : byte { Initialized, InitializeFailed, PurchaseFailed }

    private readonly record struct Delivery(
        DeliveryKind Kind,
        Product? Product = null,
        PurchaseFailureReason PurchaseReason = default,
        InitializationFailureReason InitReason = default,
        string? Message = null);

    private static readonly JsonSerializerOptions ReceiptJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly List<ProductDefinition> _storeCatalogue;
    private readonly IWallClock _clock;
    private readonly EngineLog? _log;
    private readonly List<Product> _products = new();
    private readonly Queue<Delivery> _deliveries = new();
    private readonly List<PurchaseRecord> _openTransactions = new();
    private readonly List<PurchaseRecord> _completed = new();
    private IPurchaseListener? _listener;
    private Connection _connection;
    private int _nextOrderNumber;
    private int _failNextCount;
    private PurchaseFailureReason _failNextReason = PurchaseFailureReason.PaymentDeclined;
    private Product? _awaiting;

    /// <param name="catalogue">The products this store lists (the authored packs).</param>
    /// <param name="clock">Dates the order ids and receipts.</param>
    /// <param name="log">Where the store's notes, warnings and listener exceptions go; none when not given.</param>
    /// <param name="platformName">Reported as <see cref="PlatformName"/>; the operating system's when not given.</param>
    /// <param name="firstOrderNumber">The counter of the first order id.</param>
    public LocalPurchaseService(
        IEnumerable<ProductDefinition> catalogue,
        IWallClock clock,
        EngineLog? log = null,
        string? platformName = null,
        int firstOrderNumber = 1)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        _storeCatalogue = new List<ProductDefinition>(catalogue);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log;
        PlatformName = string.IsNullOrEmpty(platformName) ? DefaultPlatformName() : platformName;
        _nextOrderNumber = firstOrderNumber;
    }

    public bool IsInitialized => _connection == Connection.Open;

    public IReadOnlyList<Product> Products => _products;

    public bool SupportsRestore => false;

    public string PlatformName { get; }

    /// <summary>When set, the next <see cref="Initialize"/> fails with this reason (for tests).</summary>
    public InitializationFailureReason? InitializationFailure { get; set; }

    /// <summary>True while a purchase waits for the player's confirmation.</summary>
    public bool HasPendingPurchase => _awaiting is not null;

    /// <summary>The product waiting for confirmation, if any.</summary>
    public Product? PendingProduct => _awaiting;

    /// <summary>Raised when a purchase starts waiting for confirmation, so the game can show its panel.</summary>
    public event Action<Product>? ConfirmationRequested;

    /// <summary>Purchases the game answered as pending and has not confirmed yet.</summary>
    public IReadOnlyList<PurchaseRecord> OpenTransactions => _openTransactions;

    /// <summary>Every purchase completed in this run, in order.</summary>
    public IReadOnlyList<PurchaseRecord> CompletedPurchases => _completed;

    /// <summary>The next <paramref name="count"/> purchases fail with <paramref name="reason"/> instead of waiting for confirmation.</summary>
    public void FailNextPurchases(int count, PurchaseFailureReason reason = PurchaseFailureReason.PaymentDeclined)
    {
        _failNextCount = Math.Max(0, count);
        _failNextReason = reason;
    }

    public void Initialize(IPurchaseListener listener, IReadOnlyList<ProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_connection != Connection.Closed)
        {
            _log?.Info("Store connection already " + (_connection == Connection.Open ? "open" : "opening") + "; initialise ignored.");
            return;
        }

        _listener = listener;
        _connection = Connection.Opening;
        if (InitializationFailure is { } failure)
        {
            _deliveries.Enqueue(new Delivery(DeliveryKind.InitializeFailed, InitReason: failure, Message: "local store told to fail"));
            return;
        }

        var merged = new List<ProductDefinition>(_storeCatalogue);
        if (products is not null)
            foreach (var p in products)
                if (p is not null && !merged.Exists(m => m.Id == p.Id)) merged.Add(p);
        merged.RemoveAll(p => string.IsNullOrEmpty(p.Id));

        if (merged.Count == 0)
        {
            _deliveries.Enqueue(new Delivery(DeliveryKind.InitializeFailed, InitReason: InitializationFailureReason.NoProductsAvailable, Message: "the catalogue is empty"));
            return;
        }

        _products.Clear();
        foreach (var d in merged) _products.Add(Product.From(d));
        _deliveries.Enqueue(new Delivery(DeliveryKind.Initialized));
    }

    public bool TryGetProduct(string productId, [NotNullWhen(true)] out Product? product)
    {
        product = null;
        if (_connection != Connection.Open || productId is null) return false;
        foreach (var p in _products)
        {
            if (string.Equals(p.Id, productId, StringComparison.Ordinal))
            {
                product = p;
                return true;
            }
        }
        return false;
    }

    public void Purchase(string productId)
    {
        productId ??= "";
        if (_listener is null)
        {
            _log?.Warning("Purchase of '" + productId + "' before the store connection was opened; nobody to tell.");
            return;
        }
        if (_connection != Connection.Open)
        {
            Refuse(Product.Unknown(productId), PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (!TryGetProduct(productId, out var product))
        {
            Refuse(Product.Unknown(productId), PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Refuse(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (_awaiting is not null)
        {
            Refuse(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (_failNextCount > 0)
        {
            _failNextCount--;
            Refuse(product, _failNextReason);
            return;
        }

        _awaiting = product;
        try
        {
            ConfirmationRequested?.Invoke(product);
        }
        catch (Exception e) when (_log is not null)
        {
            _log.Exception(e);
        }
    }

    /// <summary>The player confirmed: the waiting purchase completes now. False when none was waiting.</summary>
    public bool ConfirmPending()
    {
        var product = _awaiting;
        if (product is null || _listener is null) return false;
        _awaiting = null;

        int number = _nextOrderNumber++;
        var now = _clock.UtcNow;
        string orderId = "GPA.LOCAL-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + number.ToString("D4", CultureInfo.InvariantCulture);
        var record = new PurchaseRecord(product, orderId, BuildReceipt(product, orderId, now));
        _completed.Add(record);

        PurchaseProcessingResult answer;
        try
        {
            answer = _listener.ProcessPurchase(record);
        }
        catch (Exception e) when (_log is not null)
        {
            // Not acknowledged: kept open as a store keeps a transaction the game failed to handle.
            _log.Exception(e);
            answer = PurchaseProcessingResult.Pending;
        }
        if (answer == PurchaseProcessingResult.Pending) _openTransactions.Add(record);
        return true;
    }

    /// <summary>The player declined: the waiting purchase fails with <see cref="PurchaseFailureReason.UserCancelled"/> now.</summary>
    public bool CancelPending()
    {
        var product = _awaiting;
        if (product is null || _listener is null) return false;
        _awaiting = null;
        ReportFailure(product, PurchaseFailureReason.UserCancelled);
        return true;
    }

    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        int at = _openTransactions.FindIndex(r => r.Product.Id == product.Id);
        if (at < 0)
        {
            _log?.Warning("No open transaction for '" + product.Id + "' to confirm.");
            return;
        }
        _openTransactions.RemoveAt(at);
    }

    public void RestorePurchases(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        onDone(false);
    }

    public void Tick()
    {
        int count = _deliveries.Count;
        for (int i = 0; i < count; i++)
        {
            var d = _deliveries.Dequeue();
            var listener = _listener;
            if (listener is null) continue;
            try
            {
                switch (d.Kind)
                {
                    case DeliveryKind.Initialized:
                        _connection = Connection.Open;
                        listener.OnInitialized(this);
                        break;
                    case DeliveryKind.InitializeFailed:
                        _connection = Connection.Closed;
                        listener.OnInitializeFailed(d.InitReason, d.Message);
                        break;
                    case DeliveryKind.PurchaseFailed:
                        listener.OnPurchaseFailed(d.Product!, d.PurchaseReason);
                        break;
                }
            }
            catch (Exception e) when (_log is not null)
            {
                _log.Exception(e);
            }
        }
    }

    private void Refuse(Product product, PurchaseFailureReason reason) =>
        _deliveries.Enqueue(new Delivery(DeliveryKind.PurchaseFailed, product, reason));

    private void ReportFailure(Product product, PurchaseFailureReason reason)
    {
        try
        {
            _listener!.OnPurchaseFailed(product, reason);
        }
        catch (Exception e) when (_log is not null)
        {
            _log.Exception(e);
        }
    }

    /// <summary>
    /// A receipt shaped like a platform's: the order id sits in a payload escaped twice, so a reader that
    /// splits the receipt at escaped quotes finds it as a piece of its own.
    /// </summary>
    private static string BuildReceipt(Product product, string orderId, DateTime utc)
    {
        long ms = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        string inner = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = orderId,
            ["productId"] = product.StoreSpecificId,
            ["purchaseTime"] = ms,
            ["purchaseState"] = 0,
        }, ReceiptJson);
        string payload = JsonSerializer.Serialize(new Dictionary<string, object> { ["json"] = inner, ["signature"] = "" }, ReceiptJson);
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            // The order id outside the payload comes last, so the payload's copy is the first piece found.
            ["Store"] = StoreName,
            ["Payload"] = payload,
            ["TransactionID"] = orderId,
        }, ReceiptJson);
    }

    private static string DefaultPlatformName()
    {
        if (OperatingSystem.IsWindows()) return "WindowsDesktop";
        if (OperatingSystem.IsMacOS()) return "MacDesktop";
        if (OperatingSystem.IsLinux()) return "LinuxDesktop";
        return "Desktop";
    }
}
