/*
 * Plays one hero purchase from start to finish through text commands and compares three JSON
 * snapshots of the game: before the press, once the box has landed, and after the box is opened.
 * The price, gold, cell and class read from the earlier snapshots are the expected values for the
 * later ones, so the snapshots must be taken in that order. Kind picks the board entries of one
 * kind out of a snapshot, and ForgeIncome judges the gold, which goes on growing while the
 * commands run.
 */
using System.Text.Json.Nodes;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests;

/// <summary>The hero purchase as a player makes it, through the scripted driver on the real game.</summary>
public sealed class HudDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-hud-");

    public void Dispose() => _session.Dispose();

    private static List<JsonNode> Kind(JsonObject state, string kind) =>
        state["board"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == kind).Select(e => e!).ToList();

    [Fact]
    public void Buying_a_hero_lands_a_box_that_opens_into_a_hero_of_its_class_on_its_cell()
    {
        var driver = _session.NewDriver();
        JsonObject Run(string line) => _session.Execute(line);

        Run("start");
        Run("debug clear-tutorial");
        Run("debug gold 1000");
        // The hero button refreshes on even frames only; two frames in a row include one, whatever
        // the frame count was.
        Run("frames 2");
        var before = Run("state");
        float price = before["knightPrice"]!.GetValue<float>();
        float gold = before["gold"]!.GetValue<float>();
        Assert.True(before["knightButton"]!["interactable"]!.GetValue<bool>());
        Assert.Equal("affordable", before["knightButton"]!["look"]!.GetValue<string>());
        Assert.Equal(HUD.Humanize(price), before["knightButton"]!["price"]!.GetValue<string>());
        Assert.Empty(Kind(before, "Box"));

        Run("press knightButton");
        Run("wait 2");
        var landed = Run("state");
        var box = Assert.Single(Kind(landed, "Box"));
        int x = box["x"]!.GetValue<int>(), y = box["y"]!.GetValue<int>();
        string cls = box["class"]!.GetValue<string>();

        // The cell comes from the landed box, so the test holds wherever the box falls.
        Run($"tap-cell {x} {y}");
        Run("wait 1");
        var after = Run("state");

        Assert.Empty(Kind(after, "Box"));
        var hero = Assert.Single(Kind(after, "Hero"), h => h["x"]!.GetValue<int>() == x && h["y"]!.GetValue<int>() == y);
        Assert.Equal(cls, hero["class"]!.GetValue<string>());
        Assert.Equal(1, hero["level"]!.GetValue<int>());
        Assert.Equal(price * 4, after["knightPrice"]!.GetValue<float>());
        ForgeIncome(gold - price, after);
        Assert.Equal(1, after["summonedKnights"]!.GetValue<int>());
        Assert.Equal(HUD.Humanize(price * 4), after["knightButton"]!["price"]!.GetValue<string>());
        Assert.Equal(0, driver.Finish());
    }

    // The forge beside the board pays its batch every two seconds while the game runs: the balance is
    // the expected one plus a whole number of forge batches.
    private static void ForgeIncome(float expected, JsonObject state)
    {
        float gold = state["gold"]!.GetValue<float>();
        float batch = state["economy"]!["forge"]!["lastPaid"]!.GetValue<float>();
        float extra = gold - expected;
        // With 900 expected and a batch of 5, a balance of 915 leaves 15 and passes, while 913
        // leaves 13 and fails. A batch of 0 is refused, so the forge must have paid at least once
        // by now.
        Assert.True(extra >= 0f && batch > 0f && extra % batch == 0f, $"gold {gold}: expected {expected} plus forge batches of {batch}");
    }
}
