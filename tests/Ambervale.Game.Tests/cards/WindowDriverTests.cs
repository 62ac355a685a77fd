/*
 * Plays the real game through text commands and checks the windows from the JSON that comes back.
 * Run sends one line to the driver and returns its answer; the answer to "state" holds the buttons
 * by name and the open panels. xUnit makes a new instance of the class for each test, so a session
 * and its driver are not shared between tests.
 */
using System.Text.Json.Nodes;
using Ambervale.Driver;

namespace Ambervale.Game.Tests;

/// <summary>The windows in the real game, through the scripted driver: every window button by its name, and the open panels in the state.</summary>
public sealed class WindowDriverTests : IDisposable
{
    private readonly DriverSession _data = new("ambervale-cards-", createFolder: true);
    private readonly StringWriter _error;
    private readonly ScriptDriver _driver;

    public WindowDriverTests() => _driver = _data.NewDriver(out _error);

    public void Dispose()
    {
        // Ends the game first, while the session it was started from still exists.
        _driver.Execute("quit");
        _data.Dispose();
    }

    private JsonObject Run(string line) => DriverSession.Execute(_driver, line, _error);

    private static List<string> Panels(JsonObject state) => state["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()).ToList();

    [Fact]
    public void Every_window_button_is_pressed_by_its_own_name()
    {
        Run("start");
        // No window has been opened yet, so the state must also list the buttons of closed
        // windows.
        var buttons = Run("state")["buttons"]!.AsObject();
        foreach (var name in new[]
        {
            "cardsButton", "bankButton", "doubleIncomeButton", "closeCardsButton", "closeCardInfoButton", "closeBankButton",
            "closeChestInfoButton", "closeAutomationButton", "changeCardButton", "collectAbsenceGoldButton",
            "upgradeButtons_NotFound", "upgradeButtons_Upgrade", "upgradeButtons_UpgradeWithHard",
            "_automationButtons_NotFound", "_automationButtons_Upgrade", "_automationButtons_UpgradeWithHard", "_automationButtons_Automate",
            "_chestInteractionButtons_Free", "_chestInteractionButtons_Buy",
            "FreeChestItem", "CommonChestItem", "RoyalChestItem", "MythicalChestItem", "StarterPackItem", "GemPack1Item",
            "Card_Forge_Common_Gold", "Card_Goldmine_Epic_Gold",
        })
            Assert.True(buttons.ContainsKey(name), "no button named " + name);
    }

    [Fact]
    public void The_collection_the_shop_and_a_chest_window_open_and_close_through_their_buttons()
    {
        Run("start");
        Run("debug clear-tutorial");

        Run("press cardsButton");
        Run("wait 0.5");
        var collection = Run("state");
        // Window panels are named with a leading underscore; the filter drops other names from the
        // list, so the collection must be the one such panel open.
        Assert.Equal(["_cardsPanel"], Panels(collection).Where(p => p.StartsWith('_')).ToList());
        Assert.True(collection["windowOpen"]!.GetValue<bool>());
        Run("press closeCardsButton");
        // A closing panel stays active for half a second, so a shorter wait would still find it
        // listed.
        Run("wait 0.6");
        Assert.DoesNotContain("_cardsPanel", Panels(Run("state")));

        Run("press bankButton");
        Run("wait 0.5");
        Run("press CommonChestItem");
        Run("wait 0.5");
        Assert.Contains("_chestInfoPanel", Panels(Run("state")));
        Run("press _chestInteractionButtons_Buy"); // no gems: the chest window closes
        Run("wait 0.6");
        var after = Run("state");
        Assert.DoesNotContain("_chestInfoPanel", Panels(after));
        // The chest window was opened over the shop, and closing it must leave the shop open.
        Assert.Contains("_bankPanel", Panels(after));
        Assert.DoesNotContain("Exception", _error.ToString(), StringComparison.Ordinal);
    }
}
