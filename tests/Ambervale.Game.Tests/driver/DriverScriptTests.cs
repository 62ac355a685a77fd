/*
 * Plays short scripts through the driver and checks the JSON answers, covering normal play,
 * refused input, scene changes and drags. RunScript passes a text of one command per line to the
 * session, and answers[i] belongs to the i-th line, counted from zero, that is neither blank nor a
 * comment. The tests therefore depend on the order of the script lines: a command added in the
 * middle shifts the later indices. State is the usual source of the values compared, as its answer
 * holds the scene, the board and the counters.
 */
using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Driver;

public sealed class DriverScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own
    /// session, disposed when it ends.
    /// </summary>
    private readonly DriverSession _session = new("ambervale-driver-");

    public void Dispose() => _session.Dispose();

    private (int code, List<JsonObject> answers, string err) RunScript(string script, bool classic = false) => _session.RunScript(script, classic);

    [Fact]
    public void StartDragAndState()
    {
        var (code, answers, err) = RunScript("""
            # a player starts, gets two tanks and merges them
            start
            debug spawn-hero Tank 2 1 1
            debug spawn-hero Tank 2 3 1
            frames 20
            drag 1 1 3 1
            frames 5
            state
            """);
        Assert.True(code == 0, err);
        // The script has eight lines, but the comment gets no answer, which leaves seven.
        Assert.Equal(7, answers.Count);
        Assert.All(answers, a => Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString()));
        var state = answers[^1];
        Assert.Equal("Level_1", state["scene"]!.GetValue<string>());
        var heroes = state["board"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "Hero").ToList();
        // Merging leaves one hero: two Tanks of level 2 become a single level 3 Tank on the cell
        // of the drop, (3, 1).
        var hero = Assert.Single(heroes)!;
        Assert.Equal(3, hero["x"]!.GetValue<int>());
        Assert.Equal(1, hero["y"]!.GetValue<int>());
        Assert.Equal(3, hero["level"]!.GetValue<int>());
        Assert.Equal(441f, hero["damage"]!.GetValue<float>());

        foreach (var field in new[] { "scene", "buildIndex", "frame", "time", "gold", "topaz", "emerald", "gems", "knightPrice",
                     "summonedKnights", "windowOpen", "openPanels", "tutorial", "forge", "board", "buttons", "log" })
            Assert.True(state.ContainsKey(field), "state has no " + field);
        var forge = state["forge"]!;
        // The forge is reported in two places under different names, for instance batch here
        // against goldAmount above; the paired values must agree.
        var shown = state["economy"]!["forge"]!;
        Assert.Equal(shown["level"]!.GetValue<int>(), forge["level"]!.GetValue<int>());
        Assert.Equal(shown["batch"]!.GetValue<float>(), forge["goldAmount"]!.GetValue<float>());
        Assert.Equal(shown["price"]!.GetValue<float>(), forge["upgradePrice"]!.GetValue<float>());
        Assert.Equal(shown["lastPaid"]!.GetValue<float>(), forge["rewardFromForge"]!.GetValue<float>());
    }

    /// <summary>
    /// Each expected text need be just a part of the error. The rows rely on the game having been
    /// started first: the second "start" is refused for that very reason, and the cell checks need
    /// a board.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "fly away", "unknown command: fly" },
        { "frames", "frames takes 1 argument, got 0" },
        { "frames -3", "N must be between 0" },
        { "frames 1.5", "bad number for N: 1.5" },
        { "wait soon", "bad number for SECONDS: soon" },
        { "tap-cell 3", "tap-cell takes 2 arguments, got 1" },
        { "drag 1 1 x 3", "bad number for X2: x" },
        { "press nosuchButton", "no such button: nosuchButton" },
        { "key hyperspace down", "unknown key: hyperspace" },
        { "key a sideways", "key wants down or up, got sideways" },
        { "restart 30", "bad time for restart (want +SECONDS): 30" },
        { "debug fly", "unknown debug command: fly" },
        { "debug spawn-hero Wizard 1 1 1", "unknown hero class: Wizard" },
        { "debug spawn-hero Tank 1 2 1", "(2, 1) is not a playable cell" },
        { "debug spawn-hero Tank 1 5 5", "cell (5, 5) is taken by" },
        { "start", "the game is already running (use restart)" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void BadInputIsAnsweredWithAnErrorAndTheRunGoesOn(string line, string error)
    {
        var (code, answers, err) = RunScript("start\n" + line + "\nframes 1\n");
        // A refused command does not change the exit code; the "frames 1" after it shows that the
        // driver still takes commands.
        Assert.True(code == 0, err);
        Assert.Equal(3, answers.Count);
        Assert.False(answers[1]["ok"]!.GetValue<bool>());
        Assert.Contains(error, answers[1]["error"]!.GetValue<string>());
        Assert.True(answers[2]["ok"]!.GetValue<bool>());
    }

    [Fact]
    public void CommandsBeforeStartAreRefused()
    {
        var (code, answers, _) = RunScript("frames 3\nstate\n# only a comment\n\nstart\nquit\nstate\n");
        Assert.Equal(0, code);
        // Seven lines give five answers, because the comment and the blank line give none. The two
        // commands before start fail, start and quit succeed, and the state after quit is still
        // answered, but with a refusal.
        Assert.Equal(5, answers.Count);
        Assert.Equal([false, false, true, true, false], answers.Select(a => a["ok"]!.GetValue<bool>()));
        Assert.Contains("not running", answers[0]["error"]!.GetValue<string>());
    }

    [Fact]
    public void TheClassicEditionStartsInItsOwnFirstKingdom()
    {
        var (code, answers, err) = RunScript("start\nstate\n", classic: true);
        Assert.True(code == 0, err);
        Assert.Equal("Level 1 Classic", answers[1]["scene"]!.GetValue<string>());
        Assert.Equal(1, answers[1]["buildIndex"]!.GetValue<int>());
    }

    [Fact]
    public void DebugLevelCommandsChangeTheSceneAndRestartBootsAgainOnTheSameFolder()
    {
        var (code, answers, err) = RunScript("""
            start
            debug level 3
            debug next-level
            state
            restart +600
            state
            """);
        Assert.True(code == 0, err);
        Assert.All(answers, a => Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString()));
        Assert.Equal("Level_3", answers[1]["scene"]!.GetValue<string>());
        Assert.Equal("Level_4", answers[2]["scene"]!.GetValue<string>());
        Assert.Equal(4, answers[3]["buildIndex"]!.GetValue<int>());
        Assert.Contains(answers[3]["log"]!.AsArray(), l => l!.GetValue<string>() == "Saved Once");
        // Just the prefix is checked, so the level that a restart lands in is left open.
        Assert.StartsWith("Level_", answers[5]["scene"]!.GetValue<string>());
        Assert.True(answers[5]["frame"]!.GetValue<long>() < answers[3]["frame"]!.GetValue<long>()); // a new game
    }

    [Fact]
    public void TappingAndDraggingEmptyGroundDoesNotPickAnythingUp()
    {
        var (code, answers, err) = RunScript("""
            start
            debug spawn-hero Priest 1 3 3
            tap-cell 1 1
            drag 1 1 3 1
            state
            """);
        Assert.True(code == 0, err);
        var state = answers[^1];
        // With nothing held the key must be absent altogether, not present with a null value.
        Assert.False(state.ContainsKey("carrying"));
        var hero = state["board"]!.AsArray().Single(e => e!["kind"]!.GetValue<string>() == "Hero")!;
        Assert.Equal((3, 3), (hero["x"]!.GetValue<int>(), hero["y"]!.GetValue<int>()));
    }

    [Fact]
    public void AHeroDroppedOnAnUnequalHeroSwapsThroughTheFinger()
    {
        // The wait of 0.6 seconds outlasts the half second the displaced hero takes to move back,
        // so both heroes are at rest when state is read.
        var (code, answers, err) = RunScript("""
            start
            debug spawn-hero Priest 1 1 1
            debug spawn-hero Ranged 2 5 3
            frames 20
            drag 1 1 5 3
            wait 0.6
            state
            """);
        Assert.True(code == 0, err);
        // Keying by class works because the two heroes differ in it; ToDictionary would throw on
        // two of the same class.
        var heroes = answers[^1]["board"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "Hero")
            .ToDictionary(e => e!["class"]!.GetValue<string>(), e => (e!["x"]!.GetValue<int>(), e!["y"]!.GetValue<int>()));
        Assert.Equal((5, 3), heroes["Priest"]);
        Assert.Equal((1, 1), heroes["Ranged"]);
    }
}
