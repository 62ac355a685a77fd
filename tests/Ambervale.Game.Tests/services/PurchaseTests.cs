/*
 * Follows purchases from the IAP component through the local store to the confirmation and loading
 * panels. Level builds the services the way a scene does and steps one frame, which opens the
 * store connection; a test that wants the opening to fail must therefore set the failure
 * beforehand. A purchase then takes three stages: BuyProductID raises the loading panel, the next
 * step brings the question or a failure, and a button click settles it. The store controller is
 * static, so the connection outlives the level that opened it.
 */
using Ambervale.Engine.Services;
using Ambervale.Engine.UI;
using Ambervale.Game.Content;
using Ambervale.Game.Scenes;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

public class PurchaseTests
{
    private const string Gems = "ambervale.gems.pack1";

    /// <summary>A level's services as the scene assembly builds them; the first frame opens the store connection.</summary>
    private static ServicesBuilder.LevelServices Level(ServicesWorld w, bool open = true)
    {
        // The objects are created between BeginBuild and EndBuild, so the level is complete before
        // its components run in the step below.
        w.World.BeginBuild();
        var level = ServicesBuilder.BuildLevel(w.World, new ServicesContent());
        w.World.EndBuild();
        if (open) w.Step();
        return level;
    }

    private static bool LoadingShown(ServicesBuilder.LevelServices level) => level.Iap.loadingPanel!.ActiveSelf;

    [Fact]
    public void The_first_frame_opens_the_one_connection_of_the_run()
    {
        using var w = new ServicesWorld();
        var level = Level(w);

        Assert.True(level.Iap.IsInitialized());
        // The controller is the store object itself, so the tests can steer the store directly and
        // IAP sees the effect.
        Assert.Same(w.Store, IAP.m_StoreController);
        Assert.Equal(1, w.Lines("OnInitialized: PASS"));
        Assert.Equal(1, w.Lines("Loaded all purchasing modules"));
    }

    [Fact]
    public void Buying_before_the_connection_opens_logs_not_initialised_and_hides_the_panel()
    {
        using var w = new ServicesWorld();
        // Has to be set before Level, whose first frame tries to connect.
        w.Store.InitializationFailure = InitializationFailureReason.AppNotKnown;
        var level = Level(w);

        Assert.Equal(1, w.Lines("OnInitializeFailed InitializationFailureReason:AppNotKnown"));
        level.Iap.BuyProductID(Gems);

        // The panel goes up before the connection is checked, which is why this line is logged
        // although the panel ends up hidden.
        Assert.Equal(1, w.Lines("Loading panel true"));
        Assert.Equal(1, w.Lines("BuyProductID FAIL. Not initialized."));
        Assert.False(LoadingShown(level));
        Assert.False(w.Store.HasPendingPurchase);
    }

    [Theory]
    [InlineData("ambervale.unknown")]
    [InlineData("ambervale.retired")] // listed, but not for sale
    public void A_product_that_cannot_be_bought_logs_not_found_and_leaves_the_panel_up(string productId)
    {
        using var w = new ServicesWorld();
        var level = Level(w);

        level.Iap.BuyProductID(productId);
        w.Step();

        Assert.Equal(1, w.Lines("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
        Assert.True(LoadingShown(level));
        Assert.False(w.Store.HasPendingPurchase);

        // What dismisses it: a tap on the dimmed screen, as nothing waits for an answer.
        Assert.True(w.World.FindObject("loadingPanel")!.GetComponent<Button>()!.SimulateClick());
        Assert.False(LoadingShown(level));
    }

    [Fact]
    public void A_confirmed_purchase_completes_at_once_and_closes_both_panels()
    {
        using var w = new ServicesWorld();
        var level = Level(w);

        level.Iap.BuyProductID(Gems);
        // The store answers on the next frame, so the confirmation panel can be expected only
        // after this step.
        w.Step();
        Assert.Equal(1, w.Lines("Purchasing product asychronously: '" + Gems + "'"));
        var confirmPanel = level.Confirmation.purchaseConfirmPanel!;
        Assert.True(confirmPanel.ActiveSelf);
        // The question is put together from the product's title and price.
        Assert.Equal("Buy Pouch of Gems for $0.99?", level.Confirmation.purchaseConfirmText!.Text);

        // The dimmed screen does not dismiss itself while the player is being asked.
        w.World.FindObject("loadingPanel")!.GetComponent<Button>()!.SimulateClick();
        Assert.True(LoadingShown(level));

        Assert.True(level.Confirmation.confirmPurchaseButton!.SimulateClick());
        w.Step();

        Assert.Single(w.Store.CompletedPurchases);
        Assert.Empty(w.Store.OpenTransactions); // acknowledged as complete
        Assert.False(LoadingShown(level));
        Assert.False(confirmPanel.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_purchase_fails_restores_the_time_scale_and_hides_the_panel()
    {
        using var w = new ServicesWorld();
        var level = Level(w);
        // Stands for a paused game. The question must still appear in the step below, so the
        // purchase flow cannot depend on scaled time, and the failure must set the scale back to
        // 1.
        w.World.Clock.TimeScale = 0f;

        level.Iap.BuyProductID(Gems);
        w.Step();
        // No step follows: the failure is reported and the panel hidden within the click itself.
        level.Confirmation.cancelPurchaseButton!.SimulateClick();

        Assert.Equal(1, w.Lines("OnPurchaseFailed: FAIL. Product: '" + Gems + "', PurchaseFailureReason: UserCancelled"));
        Assert.Equal(1f, w.World.Clock.TimeScale);
        Assert.False(LoadingShown(level));
        Assert.Empty(w.Store.CompletedPurchases);
    }

    [Fact]
    public void A_store_told_to_fail_reports_the_failure_on_the_next_frame()
    {
        using var w = new ServicesWorld();
        var level = Level(w);
        w.Store.FailNextPurchases(1, PurchaseFailureReason.PaymentDeclined);

        level.Iap.BuyProductID(Gems);
        // Right after the call the panel is still up, because the store's refusal arrives with the
        // next step.
        Assert.True(LoadingShown(level));
        w.Step();

        Assert.Equal(1, w.Lines("OnPurchaseFailed: FAIL. Product: '" + Gems + "', PurchaseFailureReason: PaymentDeclined"));
        Assert.False(LoadingShown(level));
    }

    [Fact]
    public void Restore_is_refused_before_the_connection_and_on_this_platform()
    {
        using var w = new ServicesWorld();
        w.Store.InitializationFailure = InitializationFailureReason.PurchasingUnavailable;
        var level = Level(w);
        level.Iap.RestorePurchases();
        Assert.Equal(1, w.Lines("RestorePurchases FAIL. Not initialized."));

        // Clearing the failure and connecting again gets past the first refusal, so the second
        // call reaches the platform check.
        w.Store.InitializationFailure = null;
        level.Iap.InitializePurchasing();
        w.Step();
        level.Iap.RestorePurchases();

        Assert.Equal(1, w.Lines("RestorePurchases FAIL. Not supported on this platform. Current = " + ServicesWorld.PlatformName));
        Assert.Equal(0, w.Lines("RestorePurchases started ..."));
    }

    /// <summary>
    /// The first four rows cover each combination of owned and not owned, showing that one pack
    /// does not affect the other's button.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 0, true, true)] // only exactly 1 means owned
    public void Owned_one_time_packs_hide_their_buttons_once_the_connection_is_open(int noAds, int starter, bool noAdsShown, bool starterShown)
    {
        using var w = new ServicesWorld();
        var level = Level(w);
        var noAdsButton = w.World.CreateObject("noAdsButton");
        noAdsButton.AddComponent<Image>();
        // The buttons are attached after Level has opened the connection, so that first opening
        // could not hide them.
        level.Iap.noAdsButton = noAdsButton.AddComponent<Button>();
        var starterButton = w.World.CreateObject("starterPackButton01");
        level.Iap.starterPackButton01 = starterButton;
        w.Prefs.SetInt(IAP.NoAdsKey, noAds);
        w.Prefs.SetInt(IAP.StarterPackKey, starter);

        // Calling this on an open connection applies the ownership flags again, at once and
        // without a step.
        level.Iap.InitializePurchasing();

        Assert.Equal(noAdsShown, noAdsButton.ActiveSelf);
        Assert.Equal(starterShown, starterButton.ActiveSelf);
    }

    [Fact]
    public void The_connection_serves_the_next_level_and_answers_reach_its_panel()
    {
        using var w = new ServicesWorld();
        var first = Level(w);
        first.Iap.BuyProductID(Gems);

        // The level changes while the player is being asked.
        foreach (var o in new[] { "IAP", "ServicesCanvas" }) w.World.FindObject(o, includeInactive: true)!.Destroy();
        w.Step();
        var second = Level(w);

        Assert.True(second.Iap.IsInitialized());
        Assert.Equal(1, w.Lines("OnInitialized: PASS")); // not opened twice
        second.Iap.BuyProductID(Gems); // refused: the first purchase still waits
        w.Step();

        Assert.Equal(1, w.Lines("OnPurchaseFailed: FAIL. Product: '" + Gems + "', PurchaseFailureReason: ExistingPurchasePending"));
        Assert.False(LoadingShown(second));
        // The confirmation panel of the new level shows the question still open from the old one.
        Assert.True(second.Confirmation.purchaseConfirmPanel!.ActiveSelf);
    }

    /// <summary>
    /// The separator is three backslashes and a quote. The third row splits into "{", "orderId",
    /// ":", "GPA.1111" and so on, and the first piece containing an order number wins over the
    /// later GPA.2222. Text without a separator is a single piece, so the fourth and fifth rows
    /// come back whole, and no match gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("no order number here", "")]
    [InlineData("{\\\\\\\"orderId\\\\\\\":\\\\\\\"GPA.1111\\\\\\\",\\\\\\\"x\\\\\\\":\\\\\\\"GPA.2222\\\\\\\"}", "GPA.1111")]
    [InlineData("GPA.3333 at the start", "GPA.3333 at the start")]
    [InlineData("a \\\\\"GPA.4444\\\\\" b", "a \\\\\"GPA.4444\\\\\" b")] // two backslashes and a quote do not split
    public void GetOrderID_returns_the_first_piece_with_an_order_number(string text, string expected)
    {
        Assert.Equal(expected, IAP.GetOrderID(text));
    }

    [Fact]
    public void GetOrderID_finds_the_order_number_in_the_local_store_receipt()
    {
        using var w = new ServicesWorld();
        var level = Level(w);
        level.Iap.BuyProductID(Gems);
        // Confirms on the store directly, so no step or panel click is needed.
        w.Store.ConfirmPending();

        var record = Assert.Single(w.Store.CompletedPurchases);
        Assert.StartsWith("GPA.", record.TransactionId);
        // The number must come out of the receipt without any surrounding text, so the receipt's
        // quoting has to fit the separator that GetOrderID splits on.
        Assert.Equal(record.TransactionId, IAP.GetOrderID(record.Receipt));
    }
}
