using System.Text.Json.Nodes;
using Ambervale.Driver;

namespace Ambervale.Game.Tests.Tutorial;

/// <summary>
/// The first kingdom's tutorial played through the scripted driver by a follower that does only what
/// the driver's state says the tutorial points at, as a new player following the sword would.
/// </summary>
public sealed class TutorialDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-tutorial-driver-");

    public void Dispose() => _session.Dispose();

    private static JsonObject Run(ScriptDriver driver, string line) => DriverSession.Execute(driver, line);

    private static int[] Cell(JsonNode? node) => node!["cell"]!.AsArray().Select(v => v!.GetValue<int>()).ToArray();

    private static bool Pressable(JsonObject state, string button) =>
        state["buttons"]![button] is JsonObject b && b["active"]!.GetValue<bool>() && b["interactable"]!.GetValue<bool>();

    /// <summary>One move of the follower: answers an open window, else acts on the tutorial's target, else waits.</summary>
    private static string Move(JsonObject state, JsonObject tutorial)
    {
        if (state["windowOpen"]!.GetValue<bool>())
        {
            // A card reward is tapped through; the automation window is answered with "Automate".
            var buttons = state["buttons"]!.AsObject().Where(b => b.Value!["window"] is not null && Pressable(state, b.Key)).Select(b => b.Key).ToList();
            var pick = buttons.FirstOrDefault(b => b.Contains("Automate", StringComparison.Ordinal))
                ?? buttons.FirstOrDefault(b => b.Contains("changeCard", StringComparison.Ordinal));
            return pick is null ? "wait 0.5" : "press " + pick;
        }
        string kind = tutorial["kind"]!.GetValue<string>();
        var target = tutorial["target"];
        if (target?["button"] is { } name)
        {
            string button = name.GetValue<string>();
            bool shown = tutorial["cursorShown"]!.GetValue<bool>();
            return shown && Pressable(state, button) ? "press " + button : "wait 1";
        }
        if (target?["cell"] is null) return "wait 1";
        var at = Cell(target);
        if (kind == "Open_Box") return $"tap-cell {at[0]} {at[1]}";
        if (kind == "Drag" && tutorial["dropTo"]?["cell"] is not null)
        {
            var to = Cell(tutorial["dropTo"]);
            return $"drag {at[0]} {at[1]} {to[0]} {to[1]}";
        }
        return "wait 1"; // a fight or a working mine: the player waits
    }

    [Fact]
    public void A_fresh_game_follows_the_first_kingdoms_tutorial_to_its_end_and_a_restart_shows_no_tutorial()
    {
        var driver = _session.NewDriver();
        Run(driver, "start");
        var first = Run(driver, "state");
        var tutorial = first["tutorial"]!.AsObject();
        Assert.True(tutorial["present"]!.GetValue<bool>());
        Assert.False(tutorial["completed"]!.GetValue<bool>());
        Assert.Equal("knightButton", tutorial["target"]!["button"]!.GetValue<string>());
        Assert.Equal(40f, first["gold"]!.GetValue<float>());
        Assert.True(first["dontSave"]!.GetValue<bool>());

        var seen = new List<string>();
        JsonObject state = first;
        for (int moves = 0; moves < 600; moves++)
        {
            state = Run(driver, "state");
            tutorial = state["tutorial"]!.AsObject();
            if (tutorial["completed"]!.GetValue<bool>()) break;
            string step = tutorial["stepName"]!.GetValue<string>();
            if (seen.Count == 0 || seen[^1] != step) seen.Add(step);
            string move = Move(state, tutorial);
            Run(driver, move);
            if (!move.StartsWith("wait", StringComparison.Ordinal)) Run(driver, "wait 0.5");
        }

        Assert.True(tutorial["completed"]!.GetValue<bool>(), "stuck at " + tutorial.ToJsonString());
        Assert.False(state["dontSave"]!.GetValue<bool>());
        // The steps came in the order of the list (a pick-up and its drop pass within one drag), up to
        // the automation that ends it.
        var order = new[]
        {
            "buy_first_box", "open_first_box", "lift_priest", "place_priest", "buy_second_box", "open_second_box",
            "lift_second_priest", "merge_priests", "lift_strong_priest", "next_goblin", "open_gift_box", "upgrade_forge",
            "lift_tank", "place_tank", "break_mine", "build_mine", "mine_works", "collect_topaz", "automate_mine",
        };
        var indices = seen.Select(s => Array.IndexOf(order, s)).ToList();
        Assert.DoesNotContain(-1, indices);
        Assert.Equal(indices.OrderBy(i => i), indices);
        Assert.Equal("automate_mine", seen[^1]);
        Assert.Contains("upgrade_forge", seen);
        Assert.Contains("break_mine", seen);
        Run(driver, "wait 4");
        var after = Run(driver, "state");
        Assert.Null(after["tutorial"]!["dialog"]); // the closing words have closed

        Run(driver, "restart +60");
        Run(driver, "wait 2");
        var restarted = Run(driver, "state");
        var again = restarted["tutorial"]!.AsObject();
        Assert.True(again["present"]!.GetValue<bool>());
        Assert.True(again["completed"]!.GetValue<bool>());
        Assert.False(again["cursorShown"]!.GetValue<bool>());
        Assert.Null(again["dialog"]);
        Assert.Equal(0, again["step"]!.GetValue<int>());
        Assert.False(restarted["dontSave"]!.GetValue<bool>());
        Assert.Equal(0, driver.Finish());
    }

}
