/*
 * Puts the driver at the edge of what it accepts and checks that it answers and keeps running. The
 * input tests send a script through the session's RunScript, which gives back the exit code, the
 * answers in command order and the error text. A good command placed after the bad one proves that
 * the run went on, and the exit code must be 0 even when a command was refused. The broken output
 * is tested on a ScriptDriver built directly, because the test has to supply its writer.
 */
using System.Text;
using Ambervale.Driver;

namespace Ambervale.Game.Tests.Driver;

/// <summary>
/// The driver never aborts and never runs away: a number JSON cannot hold is answered in its stated
/// form (null, named in "nonFinite"), undefined key codes are refused, <c>wait</c> and <c>frames</c>
/// are bounded, an over-long line is refused without being echoed, and an output that breaks does
/// not take the driver down.
/// </summary>
public sealed class DriverInputLimitTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-driver-limits-");

    public void Dispose() => _session.Dispose();

    [Fact]
    public void An_answer_with_an_infinite_number_names_it_and_writes_it_as_null()
    {
        // Level 1000 pushes the Tank's damage beyond what a finite number can hold. The answer to
        // the first state command is the fourth, at index 3.
        var (code, answers, err) = _session.RunScript("""
            start
            debug clear-tutorial
            debug spawn-hero Tank 1000 5 3
            state
            state
            """);
        Assert.True(code == 0, err);
        Assert.Equal(5, answers.Count);
        var state = answers[3];
        Assert.True(state["ok"]!.GetValue<bool>());
        // The hero's index in the board array is kept because nonFinite names a value by its path:
        // a hero at index 4 is listed as board[4].damage.
        var hero = state["board"]!.AsArray().Select((e, i) => (e: e!, i)).Single(p => p.e["kind"]!.GetValue<string>() == "Hero");
        // A missing key also reads as null here, so it is the nonFinite entry checked next that
        // shows a number was replaced.
        Assert.Null(hero.e["damage"]);
        Assert.Contains("board[" + hero.i + "].damage", state["nonFinite"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.True(answers[4]["ok"]!.GetValue<bool>()); // and the driver goes on
    }

    /// <summary>
    /// The bounds are inclusive, so 216001 frames is one too many; 216000 frames of 1/60 s make the
    /// same 3600 seconds that wait allows. Key 65 is refused although "key a" works, so a number
    /// must be a defined key code.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "key -1 down", "unknown key: -1" },
        { "key 99999 down", "unknown key: 99999" },
        { "key 65 down", "unknown key: 65" },
        { "wait 10000000", "SECONDS must be between 0 and 3600: 10000000" },
        { "wait 3600.5", "SECONDS must be between 0 and 3600" },
        { "frames 216001", "N must be between 0 and 216000: 216001" },
        { "hold knightButton 4000", "SECONDS must be between 0 and 3600" },
        { "fly" + new string('y', 200), "unknown command: fl" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Undefined_keys_and_unbounded_waits_are_refused_with_the_bound(string line, string error)
    {
        var (code, answers, err) = _session.RunScript("start\n" + line + "\nkey a down\n");
        Assert.True(code == 0, err);
        Assert.False(answers[1]["ok"]!.GetValue<bool>());
        var message = answers[1]["error"]!.GetValue<string>();
        Assert.StartsWith(error, message, StringComparison.Ordinal);
        Assert.True(answers[1].ToJsonString().Length < 300, "the answer echoes the input: " + answers[1].ToJsonString());
        Assert.True(answers[2]["ok"]!.GetValue<bool>());
    }

    [Fact]
    public void An_over_long_line_is_refused_with_a_short_error_that_does_not_echo_it()
    {
        string huge = "debug gold " + new string('9', 2_000_000);
        var (code, answers, err) = _session.RunScript("start\n" + huge + "\nstate\n");
        Assert.True(code == 0, err);
        // Three answers for three lines: the two million digits give one refusal and are not cut
        // up into further commands.
        Assert.Equal(3, answers.Count);
        var refused = answers[1];
        Assert.False(refused["ok"]!.GetValue<bool>());
        Assert.Equal("the line is longer than 4096 characters; it was not run", refused["error"]!.GetValue<string>());
        Assert.True(refused.ToJsonString().Length < 200);
        Assert.True(answers[2]["ok"]!.GetValue<bool>());

        // The same line given to the driver directly.
        var driver = _session.NewDriver();
        Assert.False(driver.Execute(huge)!["ok"]!.GetValue<bool>());
    }

    /// <summary>An output whose pipe has closed.</summary>
    private sealed class BrokenOutput : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// The base class's other text overloads end in this method, so writing a character through
        /// them fails too.
        /// </summary>
        public override void Write(char value) => throw new IOException("Broken pipe");

        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }

    [Fact]
    public void An_output_that_refuses_the_answer_does_not_stop_the_driver()
    {
        var error = new StringWriter();
        var driver = new ScriptDriver(new DriverOptions { DataDir = _session.DataDir }, new BrokenOutput(), error);
        // Execute returns the answer as well as writing it, so success can still be read here. The
        // failed write is reported on the error writer and leaves the exit code from Finish at 0.
        Assert.True(driver.Execute("start")!["ok"]!.GetValue<bool>());
        Assert.True(driver.Execute("state")!["ok"]!.GetValue<bool>());
        Assert.Equal(0, driver.Finish());
        Assert.Contains("the answer could not be written out: Broken pipe", error.ToString(), StringComparison.Ordinal);
    }
}
