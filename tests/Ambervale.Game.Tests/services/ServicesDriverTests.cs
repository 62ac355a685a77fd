/*
 * Plays the real game through text commands and checks the store, the income booster, the
 * reminders and the analytics it sets up. Each test gets its own driver and data session, runs
 * start before it touches World, which needs the driver's host, and steps frames after an action
 * before it looks at the result. Dispose quits the game first and then releases the session with
 * its data folder.
 */
using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Game.Economy;
using Ambervale.Game.Host;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

/// <summary>The services in the real game, started through the scripted driver on a fresh data folder.</summary>
public sealed class ServicesDriverTests : IDisposable
{
    private readonly DriverSession _data = new("ambervale-game-services-", createFolder: true);
    private readonly StringWriter _error;
    private readonly ScriptDriver _driver;

    public ServicesDriverTests() => _driver = _data.NewDriver(out _error);

    public void Dispose()
    {
        _driver.Execute("quit");
        _data.Dispose();
    }

    private JsonObject Run(string line) => DriverSession.Execute(_driver, line, _error);

    /// <summary>
    /// Read from the driver at each use, so that lines after a restart see the host's current world
    /// and not a kept one.
    /// </summary>
    private World World => _driver.Host!.World;

    [Fact]
    public void A_level_has_an_open_store_a_booster_and_three_reminders_also_after_a_restart()
    {
        Run("start");
        Run("frames 2");

        Assert.True(IAP.Instance!.IsInitialized());
        Assert.NotNull(DoubleIncome.Instance);
        Assert.Equal(1, DoubleIncome.Instance!.doubleMultiplier);
        Assert.Equal(3, World.RequireService<INotificationService>().Pending.Count);
        var events = JsonLinesAnalyticsService.ReadLast(ServicesSetup.EventsFile(_data.DataDir), 10);
        Assert.Contains(events, e => e.Contains("\"level_start\"", StringComparison.Ordinal));

        Run("restart");
        Run("frames 2");
        // Read back from the reminders file, not from the service. Three again, not six: the
        // second start must not pile its reminders on those already stored.
        Assert.Equal(3, FileNotificationService.ReadPending(ServicesSetup.RemindersFile(_data.DataDir), World.WallClock).Count);
    }

    [Fact]
    public void A_pack_is_bought_through_the_confirmation_panel()
    {
        Run("start");
        Run("frames 2");
        var store = World.RequireService<LocalPurchaseService>();
        var pack = Assert.Single(store.Products, p => p.Id == "ambervale.gems.pack1");

        IAP.Instance!.BuyProductID(pack.Id);
        Run("frames 1");
        Assert.True(World.FindObject("purchaseConfirmPanel")!.ActiveSelf);
        Run("press confirmPurchaseButton");
        Run("frames 1");

        // Single also rules out a purchase completed twice.
        Assert.Equal(pack.Id, Assert.Single(store.CompletedPurchases).ProductId);
        Assert.Null(World.FindObject("loadingPanel"));
        Assert.Null(World.FindObject("purchaseConfirmPanel"));
    }

    [Fact]
    public void The_booster_button_opens_its_offer_window()
    {
        Run("start");
        Run("debug clear-tutorial"); // the first kingdom's tutorial locks the booster button while it runs
        Run("frames 2");
        Run("press doubleIncomeButton");
        Run("frames 1");
        Assert.True(World.FindObject("doubleIncomePanel")!.ActiveSelf);
        Run("wait 0.3"); // a close while the window still scales in is ignored
        Run("press closeDoubleIncomeButton");
        Run("frames 1");
        Assert.True(World.FindObject("doubleIncomePanel")!.ActiveSelf); // scaling out
        // One frame after the press the window is still active, so its removal can be checked only
        // after this wait.
        Run("wait 0.55");
        Assert.Null(World.FindObject("doubleIncomePanel"));
    }
}
