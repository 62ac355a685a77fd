/*
 * Plays one long script against a driver session and checks the snapshots it prints, from hostile
 * shafts to the arrival in the second kingdom. States runs the script and keeps the answers to its
 * state commands, in script order. Shaft and Card then pick one entry by name or id out of a
 * snapshot's economy section. The steps build on each other: a ruin must exist before it is
 * activated, and the castle is pressed only after the shafts have been worked. The session lives
 * as long as the test object and is disposed with it.
 */
using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Economy;

/// <summary>The buildings of the first kingdom played through the scripted driver, as a player would.</summary>
public sealed class MineShaftDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-shafts-");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Fails first if the error output mentions an exception, because a broken run would otherwise
    /// surface as a confusing missing snapshot. Answers to other commands are dropped, so an index
    /// counts only the state commands.
    /// </summary>
    private List<JsonObject> States(string script)
    {
        var answers = _session.Run(script, out var error);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
        return answers.Where(a => a["command"]?.GetValue<string>() == "state").ToList();
    }

    /// <summary>
    /// Single makes a missing or doubled name fail at once, which also proves that the shaft is
    /// listed exactly once.
    /// </summary>
    private static JsonObject Shaft(JsonObject state, string name) =>
        state["economy"]!["shafts"]!.AsArray().Select(s => s!.AsObject()).Single(s => s["name"]!.GetValue<string>() == name);

    private static JsonObject Card(JsonObject state, string id) =>
        state["economy"]!["cards"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["id"]!.GetValue<string>() == id);

    [Fact]
    public void A_player_destroys_activates_collects_upgrades_and_automates_a_shaft_then_takes_the_castle()
    {
        // The eight state commands become s[0] to s[7]; adding or removing one shifts every later
        // index below. The waits give fights, production and scene changes time to finish before
        // the next snapshot.
        var s = States("""
            start
            debug clear-tutorial
            debug gold 100000
            state
            debug spawn-hero Tank 8 3 7
            debug spawn-hero Tank 8 7 7
            debug spawn-hero Tank 10 5 7
            wait 6
            state
            press GoldShaft/activateButton
            state
            wait 0.5
            press changeCardButton
            wait 5.2
            state
            press GoldShaft/collectButton
            wait 1.2
            state
            press GoldShaft/upgradeButton
            press TopazShaft/activateButton
            wait 1.1
            press changeCardButton
            press TopazShaft/_automationButton
            state
            wait 0.5
            press _automationButtons_Automate
            wait 9
            state
            press Castle/activateButton
            wait 2
            state
            """);

        var fresh = s[0];
        Assert.Equal("hostile", Shaft(fresh, "GoldShaft")["phase"]!.GetValue<string>());
        Assert.Equal("Kingdom 1", fresh["kingdom"]!.GetValue<string>());

        // Worn down: a ruin waiting to be built.
        var ruins = s[1];
        Assert.Equal("ruin", Shaft(ruins, "GoldShaft")["phase"]!.GetValue<string>());
        // An absent hp value counts as zero.
        Assert.Equal(0f, Shaft(ruins, "GoldShaft")["hp"]?.GetValue<float>() ?? 0f);

        // Built, with the shaft's card reward on screen.
        var built = s[2];
        Assert.Equal("producing", Shaft(built, "GoldShaft")["phase"]!.GetValue<string>());
        Assert.True(built["windowOpen"]!.GetValue<bool>());
        Assert.True(Card(built, "Goldmine_Common_Gold")["found"]!.GetValue<bool>());
        Assert.Equal(1, Card(built, "Goldmine_Common_Gold")["count"]!.GetValue<int>());

        // A full cycle waits for the player; collecting pays it.
        var full = s[3];
        Assert.Equal("full", Shaft(full, "GoldShaft")["phase"]!.GetValue<string>());
        var collected = s[4];
        Assert.Equal("producing", Shaft(collected, "GoldShaft")["phase"]!.GetValue<string>());
        // A lower bound rather than an exact sum, so extra gold earned between the two snapshots
        // does not break the test.
        Assert.True(collected["gold"]!.GetValue<float>() >= full["gold"]!.GetValue<float>() + 5f);

        // The topaz shaft's card allows automation as soon as it is found.
        var window = s[5];
        // The one press on the upgrade button took the shaft from level 1 to level 2.
        Assert.Equal(2, Shaft(window, "GoldShaft")["level"]!.GetValue<int>());
        Assert.Contains("_cardAutomationPanel", window["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        var automated = s[6];
        var topaz = Shaft(automated, "TopazShaft");
        Assert.Equal("automated", topaz["phase"]!.GetValue<string>());
        Assert.True(automated["topaz"]!.GetValue<float>() >= 9f);
        Assert.True(automated["economy"]!["castle"]!["open"]!.GetValue<bool>());

        // The next kingdom, with the first kingdom's reward.
        var next = s[7];
        Assert.Equal("Level_2", next["scene"]!.GetValue<string>());
        Assert.Equal("Kingdom 2", next["kingdom"]!.GetValue<string>());
        Assert.Contains("_cardRewardPanel", next["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        Assert.True(Card(next, "Forge_Common_Gold")["found"]!.GetValue<bool>());
        // The second kingdom has its own shaft of the same name, so the producing one must not
        // have carried over.
        Assert.Equal("hostile", Shaft(next, "GoldShaft")["phase"]!.GetValue<string>());
    }
}
