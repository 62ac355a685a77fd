/*
 * Starts the driver with the Development option on or off and checks what a player can reach in
 * each case, through commands and the state answers that follow them. The helpers for buttons and
 * gold send a fresh state command on each call, so a value is as current as the call. A key press
 * is a down and an up with frames run after each, so that the game steps while the key is held and
 * again after its release. Each test makes its own session and hands that session's data folder to
 * the driver.
 */
using System.Text.Json.Nodes;
using Ambervale.Driver;

namespace Ambervale.Game.Tests;

/// <summary>
/// A player's game has no developer tools; with them on, deleting every save asks first. The
/// driver's own debug commands work either way.
/// </summary>
public class DevelopmentModeTests
{
    private static ScriptDriver Driver(DriverSession session, bool development) =>
        new(new DriverOptions { DataDir = session.DataDir, Development = development }, new StringWriter(), new StringWriter());

    private static JsonObject Buttons(ScriptDriver driver) => DriverSession.Execute(driver, "state")["buttons"]!.AsObject();

    private static float Gold(ScriptDriver driver) => DriverSession.Execute(driver, "state")["gold"]!.GetValue<float>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_panel_exists_only_with_developer_tools_and_debug_commands_work_either_way(bool development)
    {
        using var session = new DriverSession("ambervale-dev-");
        var driver = Driver(session, development);
        DriverSession.Execute(driver, "start");
        var buttons = Buttons(driver);
        // Compares the end of the key, so a button listed under a longer path still counts.
        // Without developer tools the three must be missing from the list altogether, not just
        // inactive.
        foreach (var name in new[] { "levelChangerButton", "deleteSavesButton", "giveMoneyButton" })
            Assert.Equal(development, buttons.Any(b => b.Key.EndsWith(name, StringComparison.Ordinal)));

        float before = Gold(driver);
        DriverSession.Execute(driver, "debug gold 500");
        Assert.Equal(before + 500, Gold(driver));

        // M is a development key: a player's M does nothing.
        DriverSession.Execute(driver, "key m down");
        DriverSession.Execute(driver, "frames 2");
        DriverSession.Execute(driver, "key m up");
        DriverSession.Execute(driver, "frames 2");
        // The > binds tighter than ==, so this reads development == (gold > before + 500). If
        // before were 100, gold would stand at 600 by now: with developer tools M must raise it
        // above 600, without them it must not.
        Assert.True(development == Gold(driver) > before + 500, $"gold {Gold(driver)}");
        driver.Finish();
    }

    [Fact]
    public void Deleting_every_save_asks_first_and_only_yes_deletes()
    {
        using var session = new DriverSession("ambervale-dev-");
        var driver = Driver(session, development: true);
        DriverSession.Execute(driver, "start");
        // The large sum sets this save apart from a new game, so the drop in gold checked at the
        // end shows that the progress is gone.
        DriverSession.Execute(driver, "debug gold 12345");
        float gold = Gold(driver);

        // The panel's button and F9 only ask; No and Escape leave everything as it was.
        DriverSession.Execute(driver, "press levelChangerButton");
        DriverSession.Execute(driver, "wait 1");
        DriverSession.Execute(driver, "press deleteSavesButton");
        Assert.True(Buttons(driver)["confirmYesButton"]!["active"]!.GetValue<bool>());
        DriverSession.Execute(driver, "press confirmNoButton");
        Assert.False(Buttons(driver)["confirmYesButton"]!["active"]!.GetValue<bool>());
        Assert.Equal(gold, Gold(driver));

        DriverSession.Execute(driver, "key f9 down");
        DriverSession.Execute(driver, "frames 1");
        DriverSession.Execute(driver, "key f9 up");
        DriverSession.Execute(driver, "frames 1");
        Assert.True(Buttons(driver)["confirmYesButton"]!["active"]!.GetValue<bool>());
        // Escape has to count as No: the question closes and the gold is untouched.
        DriverSession.Execute(driver, "key escape down");
        DriverSession.Execute(driver, "frames 1");
        DriverSession.Execute(driver, "key escape up");
        DriverSession.Execute(driver, "frames 1");
        Assert.False(Buttons(driver)["confirmYesButton"]!["active"]!.GetValue<bool>());
        Assert.Equal(gold, Gold(driver));

        // The question is opened afresh, since Escape closed the last one; Yes then has two frames
        // to take effect.
        DriverSession.Execute(driver, "key f9 down");
        DriverSession.Execute(driver, "frames 1");
        DriverSession.Execute(driver, "key f9 up");
        DriverSession.Execute(driver, "frames 1");
        DriverSession.Execute(driver, "press confirmYesButton");
        DriverSession.Execute(driver, "frames 2");
        Assert.True(Gold(driver) < gold, $"gold {Gold(driver)} after deleting every save");
        driver.Finish();
    }
}
