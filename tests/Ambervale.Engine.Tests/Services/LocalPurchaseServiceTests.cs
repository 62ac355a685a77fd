/*
 * Exercises LocalPurchaseService, a store that plays through the purchase flow by itself. Opening
 * the connection and refusing a purchase are reported on the next Tick, while ConfirmPending and
 * CancelPending tell the listener at once. One purchase at a time can wait for the player's
 * decision. The recording listener writes each callback as a short text in Calls, so tests compare
 * both wording and order. Most tests begin with Open, which returns a connected store.
 */
using Ambervale.Engine.Services;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests.Services;

public class LocalPurchaseServiceTests
{
    /// <summary>
    /// The entries cover an ordinary consumable, a product whose store id differs from its own id,
    /// and one that is listed but cannot be bought.
    /// </summary>
    private static readonly ProductDefinition[] Catalogue =
    {
        new("gems_1", ProductType.Consumable, "$0.99", "Handful of gems"),
        new("NoAds", ProductType.NonConsumable, "$2.99", StoreSpecificId: "com.ambervale.noads"),
        new("retired", ProductType.Consumable, "$9.99", AvailableToPurchase: false),
    };

    private static (LocalPurchaseService Store, RecordingPurchaseListener Listener, ManualWallClock Clock) Open()
    {
        var clock = new ManualWallClock(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        var store = new LocalPurchaseService(Catalogue, clock, platformName: "TestDesktop");
        var listener = new RecordingPurchaseListener();
        store.Initialize(listener, Array.Empty<ProductDefinition>());
        // This tick completes the opening, so Calls already holds "initialized" when a test
        // begins. That is why later checks use Skip(1), the last entry, or a single call to mean
        // that nothing new was reported.
        store.Tick();
        return (store, listener, clock);
    }

    [Fact]
    public void The_connection_opens_on_the_next_tick_and_serves_the_catalogue()
    {
        var store = new LocalPurchaseService(Catalogue, new ManualWallClock());
        var listener = new RecordingPurchaseListener();
        // One additional product is new; the other repeats gems_1 with a different type and price,
        // to show which listing wins.
        store.Initialize(listener, new[] { new ProductDefinition("extra", ProductType.Consumable, "$1"), new ProductDefinition("gems_1", ProductType.NonConsumable, "$5") });

        Assert.False(store.IsInitialized);
        Assert.False(store.TryGetProduct("gems_1", out _));
        Assert.Empty(listener.Calls);

        store.Tick();
        Assert.True(store.IsInitialized);
        Assert.Equal(["initialized"], listener.Calls);
        Assert.Same(store, listener.Store);
        // The store's own products come first, then the additional ones, with the duplicate
        // dropped. "retired" is still listed although it cannot be bought.
        Assert.Equal(["gems_1", "NoAds", "retired", "extra"], store.Products.Select(p => p.Id));

        Assert.True(store.TryGetProduct("gems_1", out var gems));
        Assert.Equal(ProductType.Consumable, gems.Type); // the store's own listing wins over a duplicate
        Assert.Equal("$0.99", gems.Price);
        Assert.True(store.TryGetProduct("NoAds", out var noAds));
        Assert.Equal("com.ambervale.noads", noAds.StoreSpecificId);
        Assert.False(store.TryGetProduct("noads", out _)); // identifiers are case-sensitive

        store.Initialize(listener, Array.Empty<ProductDefinition>()); // already open: ignored
        store.Tick();
        // The second Initialize queued nothing, so the tick after it adds no call.
        Assert.Single(listener.Calls);
    }

    [Fact]
    public void A_confirmed_purchase_completes_at_once_with_a_predictable_order_id()
    {
        var (store, listener, clock) = Open();
        Product? asked = null;
        store.ConfirmationRequested += p => asked = p;

        store.Purchase("gems_1");
        store.Tick();
        // The tick does not settle the purchase; it waits until ConfirmPending or CancelPending is
        // called.
        Assert.True(store.HasPendingPurchase);
        Assert.Equal("gems_1", asked?.Id);
        Assert.Single(listener.Calls); // nothing reported until the player decides

        Assert.True(store.ConfirmPending());
        Assert.False(store.HasPendingPurchase);
        // The order id is the clock's UTC date and time followed by a four-digit counter:
        // 2026-02-03 04:05:06 and the first purchase give 20260203-040506-0001.
        Assert.Equal("purchased gems_1 GPA.LOCAL-20260203-040506-0001", listener.Calls[^1]);

        clock.Advance(60);
        store.Purchase("gems_1");
        store.ConfirmPending();
        // A minute later the time part reads 040606, and the counter has moved on to 0002.
        Assert.Equal("GPA.LOCAL-20260203-040606-0002", listener.Purchases[1].TransactionId);
        Assert.Equal(2, store.CompletedPurchases.Count);
        // Nothing stays open because the listener's default answer finishes the transaction; an
        // answer of Pending would keep it here.
        Assert.Empty(store.OpenTransactions);
        Assert.False(store.ConfirmPending()); // nothing waiting any more
    }

    [Fact]
    public void The_receipt_carries_the_order_id_as_a_piece_between_escaped_quotes()
    {
        var (store, listener, _) = Open();
        store.Purchase("NoAds");
        store.ConfirmPending();

        var purchase = listener.Purchases.Single();
        // The literal stands for three backslashes and a quote, which is how a quote looks after
        // being escaped twice in nested JSON. Splitting there must yield the bare order id as one
        // whole piece.
        var pieces = purchase.Receipt.Split("\\\\\\\"");
        Assert.Equal(purchase.TransactionId, pieces.First(p => p.Contains("GPA", StringComparison.Ordinal)));
        Assert.Contains("com.ambervale.noads", purchase.Receipt);
    }

    [Fact]
    public void A_cancelled_purchase_fails_as_UserCancelled_and_the_store_is_free_again()
    {
        var (store, listener, _) = Open();
        store.Purchase("gems_1");
        Assert.True(store.CancelPending());
        Assert.Equal("failed gems_1 UserCancelled", listener.Calls[^1]);
        // False means there was nothing left to cancel.
        Assert.False(store.CancelPending());

        store.Purchase("gems_1");
        // A cancelled purchase no longer blocks the next one, even for the same product.
        Assert.True(store.HasPendingPurchase);
        Assert.Empty(listener.Purchases);
    }

    [Theory]
    [InlineData("missing", "failed missing ProductUnavailable")]
    [InlineData("retired", "failed retired ProductUnavailable")]
    public void Unknown_or_unavailable_products_fail_on_the_next_tick(string productId, string expected)
    {
        var (store, listener, _) = Open();
        store.Purchase(productId);
        Assert.False(store.HasPendingPurchase);
        // The single call is the opening; the failure is held back until the tick below.
        Assert.Single(listener.Calls);

        store.Tick();
        Assert.Equal(expected, listener.Calls[^1]);
    }

    [Fact]
    public void A_second_purchase_while_one_waits_fails_and_the_first_still_completes()
    {
        var (store, listener, _) = Open();
        store.Purchase("gems_1");
        store.Purchase("NoAds");
        store.Tick();
        // The refused purchase does not displace the one that is waiting, so confirming still buys
        // gems_1.
        Assert.Equal("failed NoAds ExistingPurchasePending", listener.Calls[^1]);

        store.ConfirmPending();
        Assert.Equal("gems_1", listener.Purchases.Single().ProductId);
    }

    [Fact]
    public void Purchases_told_to_fail_fail_with_the_reason_given_and_later_ones_work()
    {
        var (store, listener, _) = Open();
        // Purchases told to fail never wait for the player, so the second one gets PaymentDeclined
        // and not ExistingPurchasePending. Each uses up one of the two, and the third waits as
        // usual.
        store.FailNextPurchases(2, PurchaseFailureReason.PaymentDeclined);

        store.Purchase("gems_1");
        store.Purchase("NoAds");
        store.Tick();
        Assert.Equal(["failed gems_1 PaymentDeclined", "failed NoAds PaymentDeclined"], listener.Calls.Skip(1));

        store.Purchase("gems_1");
        Assert.True(store.HasPendingPurchase);
    }

    [Fact]
    public void Before_the_connection_opens_a_purchase_fails_as_unavailable()
    {
        var store = new LocalPurchaseService(Catalogue, new ManualWallClock());
        store.Purchase("gems_1"); // no listener yet: nothing to tell, nothing thrown

        var listener = new RecordingPurchaseListener();
        store.Initialize(listener, Array.Empty<ProductDefinition>());
        store.Purchase("gems_1"); // opening, not open
        store.Tick();
        // The opening is reported before the failure, although both were waiting for the same
        // tick. The purchase made without a listener is not reported afterwards.
        Assert.Equal(["initialized", "failed gems_1 PurchasingUnavailable"], listener.Calls);
        Assert.False(store.HasPendingPurchase);
    }

    [Fact]
    public void A_failed_opening_reports_its_reason_and_may_be_retried()
    {
        var store = new LocalPurchaseService(Catalogue, new ManualWallClock())
        {
            InitializationFailure = InitializationFailureReason.PurchasingUnavailable,
        };
        var listener = new RecordingPurchaseListener();
        store.Initialize(listener, Array.Empty<ProductDefinition>());
        store.Tick();
        Assert.Equal(["init failed PurchasingUnavailable"], listener.Calls);
        Assert.False(store.IsInitialized);
        Assert.Empty(store.Products);

        store.InitializationFailure = null;
        // After a failed opening Initialize works again with the same listener, whereas on an open
        // store it is ignored.
        store.Initialize(listener, Array.Empty<ProductDefinition>());
        store.Tick();
        Assert.True(store.IsInitialized);
    }

    [Fact]
    public void An_empty_catalogue_does_not_open()
    {
        var store = new LocalPurchaseService(Array.Empty<ProductDefinition>(), new ManualWallClock());
        var listener = new RecordingPurchaseListener();
        // Neither the store's own catalogue nor the additional list has a product, and that alone
        // makes the opening fail.
        store.Initialize(listener, Array.Empty<ProductDefinition>());
        store.Tick();
        Assert.Equal(["init failed NoProductsAvailable"], listener.Calls);
    }

    [Fact]
    public void A_purchase_answered_pending_stays_open_until_confirmed()
    {
        var (store, listener, _) = Open();
        // Has to be set before ConfirmPending, since the listener's answer at that moment decides
        // whether the transaction closes.
        listener.Answer = PurchaseProcessingResult.Pending;
        store.Purchase("NoAds");
        store.ConfirmPending();

        var open = Assert.Single(store.OpenTransactions);
        Assert.Equal("NoAds", open.ProductId);
        // ConfirmPending was the player's yes; this call is the game's later word that the
        // purchase was handled, and it closes the transaction.
        store.ConfirmPendingPurchase(open.Product);
        Assert.Empty(store.OpenTransactions);
    }

    [Fact]
    public void Restore_is_not_supported_and_says_so()
    {
        var (store, _, _) = Open();
        // Starts as null so that a callback that never ran would fail the check below, which
        // accepts only false.
        bool? restored = null;
        store.RestorePurchases(r => restored = r);
        Assert.False(store.SupportsRestore);
        Assert.False(restored);
        Assert.Equal("TestDesktop", store.PlatformName);
        // With no platformName given, the service still supplies a name of its own.
        Assert.False(string.IsNullOrEmpty(new LocalPurchaseService(Catalogue, new ManualWallClock()).PlatformName));
    }
}
