using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Combat;

/// <summary>A fight played through the scripted driver, as a player would: the real level, the real heroes.</summary>
public sealed class CombatDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-combat-");

    public void Dispose() => _session.Dispose();

    private List<JsonObject> Run(string script) => _session.Run(script);

    private static JsonObject? At(JsonObject state, int x, int y) =>
        state["board"]!.AsArray().Select(e => e!.AsObject())
            .FirstOrDefault(e => e["x"]!.GetValue<int>() == x && e["y"]!.GetValue<int>() == y);

    [Fact]
    public void APriestBesideAnOrcKillsItInFourStepsAndATapCreditsThePickup()
    {
        // Level 1: an Orc of level 1 (600 health) at (7, 5). A level-1 Priest at (7, 7) hits it for
        // 187.5 every 1.2 s, each hit landing 0.72 s after its step (the first step 0.1 s after it starts).
        var states = Run("""
            start
            debug clear-tutorial
            debug spawn-hero Priest 1 7 7
            wait 0.9
            state
            wait 1.2
            state
            wait 1.2
            state
            wait 1.2
            state
            wait 0.6
            state
            tap-cell 7 5
            wait 1.5
            state
            """).Where(a => a["command"]?.GetValue<string>() == "state").ToList();

        float Hp(JsonObject s) => At(s, 7, 5)!["hp"]!.GetValue<float>();
        var orc = At(states[0], 7, 5)!;
        Assert.Equal("Orc", orc["name"]!.GetValue<string>());
        Assert.Equal(600f, orc["maxHp"]!.GetValue<float>());
        Assert.Equal([412.5f, 225f, 37.5f], states.Take(3).Select(Hp));
        Assert.True(At(states[2], 7, 5)!["alive"]!.GetValue<bool>());

        // The fourth hit: health 0, the death has begun.
        var dying = At(states[3], 7, 5)!;
        Assert.Equal(0f, dying["hp"]!.GetValue<float>());
        Assert.False(dying["alive"]!.GetValue<bool>());

        // Half a second later the pickup stands in its cell.
        var pickup = At(states[4], 7, 5)!;
        Assert.Equal("Resource", pickup["kind"]!.GetValue<string>());
        Assert.Equal("Gold", pickup["resource"]!.GetValue<string>());
        float value = pickup["value"]!.GetValue<float>();
        Assert.True(value > 0f);

        // A tap on it sends its value to the balance and frees the cell.
        float before = states[4]["gold"]!.GetValue<float>();
        ForgeIncome(before + value, states[5]);
        Assert.Null(At(states[5], 7, 5));
    }

    // The forge beside the board pays its batch every two seconds while the game runs: the balance is
    // the expected one plus a whole number of forge batches.
    private static void ForgeIncome(float expected, JsonObject state)
    {
        float gold = state["gold"]!.GetValue<float>();
        float batch = state["economy"]!["forge"]!["lastPaid"]!.GetValue<float>();
        float extra = gold - expected;
        Assert.True(extra >= 0f && batch > 0f && extra % batch == 0f, $"gold {gold}: expected {expected} plus forge batches of {batch}");
    }
}
