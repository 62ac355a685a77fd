using System.Text;
using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Board;

/// <summary>
/// The board played with the keyboard through the driver's "key" command: the cell cursor, a pick-up
/// and drop that merge, swap and collect as a drag does, Escape putting a carried hero back, and the
/// HUD's keys. Each script sets the board up with debug commands and then plays with keys only.
/// </summary>
public sealed class KeyboardBoardTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-keyboard-board-");

    public void Dispose() => _session.Dispose();

    /// <summary>Script lines that press and release each key once.</summary>
    private static string Keys(params string[] keys)
    {
        // A line of its own, whatever the script before it ended with.
        var sb = new StringBuilder("\n");
        foreach (var k in keys) sb.Append("key ").Append(k).Append(" down\nkey ").Append(k).Append(" up\n");
        return sb.ToString();
    }

    private List<JsonObject> States(string script) =>
        _session.Run(script).Where(a => a["command"]!.GetValue<string>() == "state").ToList();

    private static List<JsonNode> Heroes(JsonObject state) =>
        state["board"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "Hero").Select(e => e!).ToList();

    private static (int, int) Cell(JsonNode e) => (e["x"]!.GetValue<int>(), e["y"]!.GetValue<int>());

    [Fact]
    public void Keys_alone_merge_two_heroes_swap_two_others_and_collect_a_pickup()
    {
        // A strong Tank at (3, 3) clears the goblins at (3, 5) and (5, 5), leaving their gold behind.
        var states = States(
            """
            start
            debug clear-tutorial
            debug spawn-hero Tank 6 3 3
            debug spawn-hero Priest 2 1 1
            debug spawn-hero Priest 2 1 3
            debug spawn-hero Ranged 1 7 1
            debug spawn-hero Tank 1 9 1
            wait 8
            state
            """ +
            // The cursor starts in the middle (5, 5); to (1, 1), pick the Priest up, up to (1, 3), drop: a merge.
            Keys("left", "a", "down", "s", "space", "up") + "state\n" + Keys("space") + "wait 0.6\nstate\n" +
            // Over to the Ranged hero at (7, 1), carry it right onto the Tank at (9, 1): a swap.
            Keys("right", "right", "d", "down", "enter", "right", "enter") + "wait 0.7\nstate\n" +
            // Back to the gold at (3, 5) and collect it.
            Keys("left", "left", "left", "up", "w", "space") + "wait 1.5\nstate\n");

        Assert.Equal(5, states.Count);
        var before = states[0];
        var pickups = before["board"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "Resource").Select(e => Cell(e!)).ToList();
        Assert.Contains((3, 5), pickups);

        var carrying = states[1];
        Assert.Equal("Hero_Priest", carrying["carrying"]!.GetValue<string>());
        Assert.Equal(new JsonArray(1, 3).ToJsonString(), carrying["cursor"]!.ToJsonString());

        var merged = states[2];
        Assert.Null(merged["carrying"]);
        var priests = Heroes(merged).Where(h => h["class"]!.GetValue<string>() == "Priest").ToList();
        var priest = Assert.Single(priests);
        Assert.Equal(((1, 3), 3), (Cell(priest), priest["level"]!.GetValue<int>()));
        Assert.Equal(1, merged["statistics"]!["merges"]!.GetValue<int>());

        var swapped = states[3];
        var byClass = Heroes(swapped).Where(h => h["level"]!.GetValue<int>() == 1).ToDictionary(h => h["class"]!.GetValue<string>(), Cell);
        Assert.Equal((9, 1), byClass["Ranged"]);
        Assert.Equal((7, 1), byClass["Tank"]);

        var collected = states[4];
        Assert.DoesNotContain(collected["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Resource" && Cell(e) == (3, 5));
        Assert.True(collected["gold"]!.GetValue<float>() > swapped["gold"]!.GetValue<float>());
    }

    [Fact]
    public void Escape_puts_a_carried_hero_back_and_the_cursor_stays_on_the_board()
    {
        var states = States(
            """
            start
            debug clear-tutorial
            debug spawn-hero Ranged 2 1 1
            frames 2
            """ +
            Keys("left", "left", "down", "down", "space", "right", "up") + "state\n" + Keys("escape") + "state\n" +
            // The cursor stops at the board's edge however far it is pushed.
            Keys("left", "left", "left", "down", "down") + "state\n");

        var held = states[0];
        Assert.Equal("Hero_Ranged", held["carrying"]!.GetValue<string>());
        Assert.Equal("[3,3]", held["cursor"]!.ToJsonString());

        var back = states[1];
        Assert.Null(back["carrying"]);
        Assert.Equal((1, 1), Cell(Assert.Single(Heroes(back))));
        Assert.Empty(back["openPanels"]!.AsArray()); // Escape was the carry's, not the settings'

        Assert.Equal("[1,1]", states[2]["cursor"]!.ToJsonString());
    }

    [Fact]
    public void B_buys_a_box_F_upgrades_the_forge_and_C_opens_the_cards_and_the_board_keys_rest_while_a_window_is_open()
    {
        var states = States(
            """
            start
            debug clear-tutorial
            debug gold 100000
            state
            """ +
            Keys("b") + "frames 5\n" + Keys("f") + "state\n" + Keys("c") + "wait 0.5\n" + Keys("left", "b") + "state\n");

        var (before, after, open) = (states[0], states[1], states[2]);
        Assert.Equal(before["summonedKnights"]!.GetValue<int>() + 1, after["summonedKnights"]!.GetValue<int>());
        Assert.Equal(before["forge"]!["level"]!.GetValue<int>() + 1, after["forge"]!["level"]!.GetValue<int>());
        Assert.Contains("_cardsPanel", open["openPanels"]!.AsArray().Select(p => p!.GetValue<string>()));
        Assert.Equal(before["cursor"]!.ToJsonString(), open["cursor"]!.ToJsonString());
        Assert.Equal(after["summonedKnights"]!.GetValue<int>(), open["summonedKnights"]!.GetValue<int>());
    }
}
