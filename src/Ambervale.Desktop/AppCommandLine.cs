/*
 * Turns the executable's arguments into a checked DesktopOptions for the game, or into the run of
 * a subcommand. Run builds a fresh command tree, looks for switches given a value, parses, refuses
 * on errors and then invokes the matched action; the root's action reads the options through
 * GameSymbols and passes them through Check before it calls play. ParseGameOptions takes the same
 * steps but returns the options or a message instead of running anything. Values can only be read
 * with the symbols of the tree that was parsed, which is why one Build overload hands them out.
 * The help is generated from the same symbols, so a new option appears there once it is
 * registered.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Ambervale.Desktop.Platform;

namespace Ambervale.Desktop;

/// <summary>Where a command writes: standard output and standard error (a test's writers in tests).</summary>
public sealed record CommandIo(TextWriter Out, TextWriter Error);

/// <summary>
/// The executable's one command line (System.CommandLine): the game's options and the
/// subcommands (<see cref="Subcommands"/>). <c>--help</c> lists every option and subcommand, each
/// subcommand has its own <c>--help</c>, <c>--version</c> prints the version, and a wrong command
/// line is answered on standard error with exit code 2.
/// </summary>
public static class AppCommandLine
{
    public const int UsageExitCode = 2;
    public const string Name = "ambervale";

    /// <summary>
    /// The group titles are printed as headings and also looked up in HelpText's order array. A
    /// title missing from that array gets index -1 and is sorted ahead of the others, so a new
    /// group must be added there too.
    /// </summary>
    private const string WindowGroup = "Window (the default)";
    private const string HeadlessGroup = "Headless";
    private const string BenchmarkGroup = "Benchmark";
    /// <summary>
    /// Also the fallback for root options that have no group of their own, which is how --help and
    /// --version get their heading.
    /// </summary>
    private const string CommonGroup = "Both";

    /// <summary>What the help prints after the options: the window's keys and how to run without a display.</summary>
    public const string Epilog =
        """
        Keys in the window: F11 full screen (also the settings' switch), F1 the list of keys.
        With --dev: the Dev panel, N next kingdom, 1-9 kingdom by number, M +1000 gold,
        F5 give gold, F6 the Dev panel, F8 save the cards, F9 delete all saves (asks first).

        The log is written to logs/ambervale.log in the data folder; the terminal shows warnings
        and errors (with --dev every line).

        Without a display (no DISPLAY or WAYLAND_DISPLAY) run headless, or under a virtual display:
          xvfb-run -a ambervale
        """;

    /// <summary>The game's options, as symbols of the command line.</summary>
    private sealed class GameSymbols
    {
        public readonly Option<string> Screenshot = Text("--screenshot", "PATH", "run the frames, save a PNG of the whole frame (UI included) to PATH, exit", "--screenshot needs a file path");
        /// <summary>
        /// NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail to parse, as does a
        /// number too large for an int; 0 parses but fails the lower bound. All of them end as
        /// null, which Number turns into the second message.
        /// </summary>
        public readonly Option<int> Frames = Number<int>("--frames", "N", "run N frames, then close (with --screenshot: default 60)", "--frames needs a number of frames",
            v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : (int?)null,
            v => $"--frames needs a whole number of at least 1, not '{v}'");
        /// <summary>
        /// When the option is absent its value is null, the default of the nullable type, so Read
        /// can take it without asking Has.
        /// </summary>
        public readonly Option<WindowPlacement?> Window = new("--window")
        {
            HelpName = "WxH[+X+Y]",
            Description = "the window's size (and place) for this start, instead of the kept one",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                // The arity admits zero values so that a bare --window is answered with this
                // wording.
                if (r.Tokens.Count == 0) { r.AddError("--window needs a size such as 540x960 or 540x960+100+40"); return null; }
                var v = r.Tokens[0].Value;
                if (TryParseGeometry(v, out var placement)) return placement;
                r.AddError($"--window needs a size such as 540x960 or 540x960+100+40, not '{v}'");
                return null;
            },
        };
        public readonly Option<bool> TestScene = Flag("--test-scene", "show the renderer's test scene instead of the game");
        public readonly Option<bool> TestLifecycle = Flag("--test-lifecycle", "play a focus loss, a focus return and a close in the test scene", hidden: true);
        /// <summary>
        /// No lower bound is tested because a minus sign already fails under NumberStyles.None. 0
        /// and 400 pass, 401 is refused.
        /// </summary>
        public readonly Option<int> Notch = Number<int>("--notch", "PX", "simulate a notch: the safe area loses PX logical pixels at the top", "--notch needs a number of pixels",
            v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int px) && px <= 400 ? px : (int?)null,
            v => $"--notch needs a whole number of pixels from 0 to 400, not '{v}'");

        public readonly Option<bool> Headless = Flag("--headless", "no window: the scripted driver reads commands");
        public readonly Option<string> Script = Text("--script", "FILE", "the driver's commands (default: standard input)", "--script needs a file");
        public readonly Option<bool> Autoplay = Flag("--autoplay", "the playthrough bot plays (JSON lines per kingdom and a summary)");
        /// <summary>
        /// Accepts values above 0 up to and including 100000. The Float style takes fractions and
        /// exponents, so "0.5" and "1e3" pass, and the invariant culture keeps the decimal point a
        /// dot on every system; "1,5" is refused.
        /// </summary>
        public readonly Option<double> Minutes = Number<double>("--minutes", "M", "game minutes the bot plays (default 60)", "--minutes needs a number of game minutes",
            v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && double.IsFinite(m) && m > 0 && m <= 100_000 ? m : (double?)null,
            v => $"--minutes needs a number of game minutes above 0, not '{v}'");
        public readonly Option<bool> Fast = Flag("--fast", "the bot's fast mode for long runs");

        /// <summary>
        /// The range is above 0 up to 3600, so one measurement lasts at most an hour.
        /// </summary>
        public readonly Option<double> BenchRender = Number<double>("--bench-render", "S", "frames per second of the full board as the window draws it, of a replay of one recorded frame, of a hand-written loop for the same picture and of a bare reference loop, S seconds each, with ratios", "--bench-render needs a number of seconds",
            v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0 && s <= 3600 ? s : (double?)null,
            v => $"--bench-render needs a number of seconds above 0, not '{v}'");

        public readonly Option<string> DataDir = DataDirOption();
        public readonly Option<string> ContentDir = Text("--content-dir", "DIR", "the game's content folder (default: the one next to the program)", "--content-dir needs a folder");
        /// <summary>
        /// Unlike the other whole numbers, a seed may carry a sign, so "-7" is valid.
        /// </summary>
        public readonly Option<int> Seed = Number<int>("--seed", "N", "seed of the rules' random source", "--seed needs a number",
            v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : (int?)null,
            v => $"--seed needs a whole number, not '{v}'");
        public readonly Option<bool> Classic = Flag("--classic", "play the rules exactly as first written");
        public readonly Option<bool> Dev = Flag("--dev", "developer tools: the Dev panel and keys, every log line on standard error");

        /// <summary>
        /// Build registers exactly what is yielded here, so an option that is declared above but
        /// not listed would be unknown to the parser. The order is also the order of the rows
        /// within each help group.
        /// </summary>
        public IEnumerable<(Option Option, string Group)> All()
        {
            yield return (Screenshot, WindowGroup);
            yield return (Frames, WindowGroup);
            yield return (Window, WindowGroup);
            yield return (TestScene, WindowGroup);
            yield return (TestLifecycle, WindowGroup);
            yield return (Notch, WindowGroup);
            yield return (Headless, HeadlessGroup);
            yield return (Script, HeadlessGroup);
            yield return (Autoplay, HeadlessGroup);
            yield return (Minutes, HeadlessGroup);
            yield return (Fast, HeadlessGroup);
            yield return (BenchRender, BenchmarkGroup);
            yield return (DataDir, CommonGroup);
            yield return (ContentDir, CommonGroup);
            yield return (Seed, CommonGroup);
            yield return (Classic, CommonGroup);
            yield return (Dev, CommonGroup);
        }

        /// <summary>
        /// Reached only after a parse without errors, since both Run and ParseGameOptions refuse
        /// those first. --autoplay also sets Headless here, so Check's rules for headless runs
        /// cover the bot without naming it.
        /// </summary>
        public DesktopOptions Read(System.CommandLine.ParseResult r)
        {
            // Has keeps "not given" apart from a type's default. Without it an absent --frames
            // would read as 0 rather than null, and Check would refuse every headless run as if
            // --frames had been passed.
            var o = new DesktopOptions
            {
                ScreenshotPath = Has(r, Screenshot) ? r.GetValue(Screenshot) : null,
                Frames = Has(r, Frames) ? r.GetValue(Frames) : null,
                Window = r.GetValue(Window),
                TestScene = r.GetValue(TestScene),
                TestLifecycle = r.GetValue(TestLifecycle),
                Notch = Has(r, Notch) ? r.GetValue(Notch) : 0,
                Headless = r.GetValue(Headless) || r.GetValue(Autoplay),
                ScriptPath = Has(r, Script) ? r.GetValue(Script) : null,
                Autoplay = r.GetValue(Autoplay),
                Minutes = Has(r, Minutes) ? r.GetValue(Minutes) : null,
                Fast = r.GetValue(Fast),
                BenchRenderSeconds = Has(r, BenchRender) ? r.GetValue(BenchRender) : null,
                DataDir = Has(r, DataDir) ? r.GetValue(DataDir) : null,
                ContentDir = Has(r, ContentDir) ? r.GetValue(ContentDir) : null,
                Seed = Has(r, Seed) ? r.GetValue(Seed) : null,
                Classic = r.GetValue(Classic),
                Dev = r.GetValue(Dev),
            };
            return o;
        }
    }

    /// <summary>
    /// The options here have no default value factory, so a result exists only when the option
    /// stood on the command line.
    /// </summary>
    private static bool Has(System.CommandLine.ParseResult r, Option option) => r.GetResult(option) is not null;

    // ------------------------------------------------------------------ symbols

    internal static Option<bool> Flag(string name, string description, bool hidden = false) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero, Hidden = hidden };

    /// <summary>
    /// ZeroOrOne instead of exactly one lets an option without its value reach the custom parser,
    /// which answers with the caller's own message.
    /// </summary>
    internal static Option<string> Text(string name, string helpName, string description, string missing) => new(name)
    {
        HelpName = helpName,
        Description = description,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            // An empty or blank value counts as missing, so a path option never yields a blank
            // path. The returned null is not used, because the added error stops the run.
            if (r.Tokens.Count == 0 || string.IsNullOrWhiteSpace(r.Tokens[0].Value)) { r.AddError(missing); return null; }
            return r.Tokens[0].Value;
        },
    };

    /// <summary>
    /// Each call makes a new option, so several commands can offer the same name and wording
    /// without sharing an instance.
    /// </summary>
    internal static Option<string> DataDirOption() =>
        Text("--data-dir", "DIR", "the player's data folder (saves, preferences, events, the log)", "--data-dir needs a folder");

    /// <summary>An option with one number: <paramref name="missing"/> without a value, <paramref name="wrong"/> for a value <paramref name="convert"/> refuses.</summary>
    internal static Option<T> Number<T>(string name, string helpName, string description, string missing, Func<string, T?> convert, Func<string, string> wrong)
        where T : struct => new(name)
    {
        HelpName = helpName,
        Description = description,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            // The default returned after an error would be 0, but it is not read: the error makes
            // the caller refuse before the options are collected.
            if (r.Tokens.Count == 0) { r.AddError(missing); return default; }
            var v = r.Tokens[0].Value;
            // The pattern matches only when convert returned a value. Convert therefore decides
            // both syntax and range, and a malformed number and one out of range get the same
            // message.
            if (convert(v) is T value) return value;
            r.AddError(wrong(v));
            return default;
        },
    };

    /// <summary>"540x960" or "540x960+100+40" (a place may be negative: "540x960+-20+40").</summary>
    public static bool TryParseGeometry(string text, out WindowPlacement? placement)
    {
        // Set first so that every early return leaves the result null.
        placement = null;
        // Splitting at '+' keeps a minus sign inside its part: "540x960+-20+40" gives "540x960",
        // "-20" and "40". Two parts, as in "540x960+100", are refused because a place needs both
        // coordinates.
        var parts = text.Split('+');
        if (parts.Length is not (1 or 3)) return false;
        var size = parts[0].Split('x', 'X');
        // Both sides must be plain digits from 1 to WindowPlacement.MaxSide. "540x" fails on its
        // empty second part and "1x2x3" on the number of parts.
        if (size.Length != 2
            || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 1 || h < 1 || w > WindowPlacement.MaxSide || h > WindowPlacement.MaxSide) return false;
        // Both stay null when no place was given; they are set together, never one alone.
        int? x = null, y = null;
        if (parts.Length == 3)
        {
            // Unlike the size, the place allows a leading sign, since a window may start left of
            // or above the screen's origin.
            if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int px)
                || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int py)) return false;
            x = px;
            y = py;
        }
        placement = new WindowPlacement(w, h, x, y, false, false);
        return true;
    }

    // ------------------------------------------------------------------ building and running

    /// <summary>The command line: the game's options (running <paramref name="play"/>) and every subcommand.</summary>
    public static RootCommand Build(CommandIo io, Func<DesktopOptions, int> play) => Build(io, play, out _);

    /// <summary>
    /// Hands out the symbols along with the tree, because ParseGameOptions reads the values itself
    /// instead of through the root's action.
    /// </summary>
    private static RootCommand Build(CommandIo io, Func<DesktopOptions, int> play, out GameSymbols symbols)
    {
        // The extra local is needed because a lambda cannot capture an out parameter, and the
        // root's action below uses the symbols.
        var game = symbols = new GameSymbols();
        var root = new RootCommand("Ambervale: a merge-and-idle kingdom game for a portrait window.");
        var groups = new Dictionary<Option, string>();
        foreach (var (option, group) in game.All())
        {
            root.Options.Add(option);
            groups[option] = group;
        }
        // Runs only when no subcommand was matched. Combinations are checked here and not in the
        // option parsers, because each parser sees just its own value.
        root.SetAction(r =>
        {
            var checkedOptions = Check(game.Read(r));
            if (!checkedOptions.Ok) return Refuse(io, checkedOptions.Error!, null);
            return play(checkedOptions.Options!);
        });
        // Each entry is a factory that receives the writers, so a tree gets its own commands and
        // their output goes where the caller asked.
        foreach (var make in Subcommands.All) root.Subcommands.Add(make(io));

        // The built-in help and version answer in this program's words (and only as -h, --help).
        foreach (var option in root.Options.Where(o => o is HelpOption or VersionOption).ToList()) root.Options.Remove(option);
        // Must be added after the removal above, which selects by type and would take this one out
        // as well. Recursive makes it valid after each subcommand, and the action finds out from
        // the parse result which command was meant.
        root.Options.Add(new HelpOption("--help", "-h") { Description = "this text (after a command: that command's)", Recursive = true, Action = new HelpWriterAction(io, groups) });
        root.Options.Add(new VersionOption("--version") { Description = "print the version and exit", Action = new VersionAction(io) });
        return root;
    }

    /// <summary>
    /// Walks the whole tree depth first, a command's own options before those of its subcommands,
    /// hidden ones included.
    /// </summary>
    private static IEnumerable<Option> AllOptions(Command command)
    {
        foreach (var o in command.Options) yield return o;
        foreach (var sub in command.Subcommands)
            foreach (var o in AllOptions(sub))
                yield return o;
    }

    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>Runs the command line; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, CommandIo io, Func<DesktopOptions, int> play)
    {
        var root = Build(io, play);
        // Looks at the raw arguments before parsing, so the refusal names the switch in this
        // program's own words.
        if (FlagWithValue(root, args) is string flagError) return Refuse(io, flagError, null);
        var result = root.Parse(args, Parsing);
        // Help and version declare that they clear parse errors, so "--bogus --help" still prints
        // the help instead of being refused.
        if (result.Errors.Count > 0 && result.Action is not { ClearsParseErrors: true })
            return Refuse(io, FirstError(result), result.CommandResult.Command);
        // With the default handler off, an exception from play or a subcommand reaches the caller
        // of Run instead of being turned into an exit code by the library.
        return result.Invoke(new InvocationConfiguration { Output = io.Out, Error = io.Error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>The game's options alone (no subcommand), read and checked: for tests and the window's own use.</summary>
    public static ParseResult ParseGameOptions(IReadOnlyList<string> args)
    {
        // Nothing is invoked on this path, so the play delegate is only a filler and the null
        // writers receive no output.
        var root = Build(new CommandIo(TextWriter.Null, TextWriter.Null), _ => 0, out var game);
        if (FlagWithValue(root, args) is string flagError) return new ParseResult(null, flagError);
        var result = root.Parse(args, Parsing);
        // Tested before the errors, matching Run, where a request for help wins over a wrong
        // option beside it.
        if (result.Action is HelpWriterAction) return new ParseResult(new DesktopOptions { Help = true }, null);
        if (result.Errors.Count > 0) return new ParseResult(null, FirstError(result));
        // The matched command is compared by instance: anything but this tree's root means that a
        // subcommand's name was given.
        if (result.CommandResult.Command != root) return new ParseResult(null, $"'{result.CommandResult.Command.Name}' is a command, not an option");
        return Check(game.Read(result));
    }

    /// <summary>"--classic=yes": a switch was given a value.</summary>
    private static string? FlagWithValue(Command root, IReadOnlyList<string> args)
    {
        foreach (var a in args)
        {
            // By convention everything after a bare "--" is positional, so later text with '=' is
            // not a switch.
            if (a == "--") break;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            // At least one character must stand between "--" and '='. For "--classic=yes" the
            // index is 9 and the name "--classic"; "--=x" has index 2 and is left to the parser,
            // as is an argument without '=', with index -1.
            if (!a.StartsWith("--", StringComparison.Ordinal) || eq < 3) continue;
            string name = a[..eq];
            // Searches the options of all commands, since it is not yet known which one will
            // match. Options that can hold a value pass, so "--frames=60" is left alone.
            foreach (var option in AllOptions(root))
                if ((option.Name == name || option.Aliases.Contains(name)) && option.Arity.MaximumNumberOfValues == 0)
                    return $"{name} takes no value";
        }
        return null;
    }

    private static string FirstError(System.CommandLine.ParseResult result)
    {
        // Both callers make sure there is at least one error; only the first is reported.
        var e = result.Errors[0];
        // An error attached to a command together with leftover tokens means unrecognized input,
        // which is reworded: "--bogus" becomes an unknown option, "foo" an unexpected argument.
        // Errors raised by the option parsers belong to an option and keep their own message.
        if (e.SymbolResult is CommandResult && result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }
        return e.Message;
    }

    private static int Refuse(CommandIo io, string message, Command? command)
    {
        // The root is always shown under the fixed name, whatever the library calls it; a
        // subcommand's name follows it, so the hint on the next line can be typed as printed.
        string where = command is null || command is RootCommand ? Name : Name + " " + command.Name;
        io.Error.WriteLine(where + ": " + message);
        io.Error.WriteLine($"Run '{where} --help' for the options.");
        return UsageExitCode;
    }

    /// <summary>The combinations that make no sense.</summary>
    private static ParseResult Check(DesktopOptions o)
    {
        static ParseResult Fail(string message) => new(null, message);
        // Comes before the headless rules, because --autoplay implies headless and the script
        // would otherwise pass as an ordinary headless run.
        if (o.Autoplay && o.ScriptPath is not null) return Fail("--autoplay plays by itself; it cannot be combined with --script");
        // Depends on Minutes being null when not given; a default number there would refuse every
        // start without the bot.
        if (!o.Autoplay && (o.Minutes is not null || o.Fast)) return Fail("--minutes and --fast are for the bot; add --autoplay");
        if (o.BenchRenderSeconds is not null && o.Headless) return Fail("--bench-render needs the window; it cannot be combined with --headless");
        if (o.Headless)
        {
            if (o.ScreenshotPath is not null) return Fail("--screenshot needs the window; it cannot be combined with --headless");
            if (o.TestScene || o.TestLifecycle) return Fail("--test-scene and --test-lifecycle need the window; they cannot be combined with --headless");
            if (o.Frames is not null) return Fail("--frames is for the window; headless runs step frames with the script's 'frames N'");
            if (o.Window is not null) return Fail("--window is for the window; it cannot be combined with --headless");
        }
        else if (o.ScriptPath is not null)
        {
            // Reached only without --headless and --autoplay, since either of them takes the
            // branch above.
            return Fail("--script is read by the headless driver; add --headless");
        }
        return new ParseResult(o, null);
    }

    // ------------------------------------------------------------------ help and version

    /// <summary>The help of a command: its usage, description, arguments, options by group and subcommands.</summary>
    private sealed class HelpWriterAction(CommandIo io, IReadOnlyDictionary<Option, string> groups) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(System.CommandLine.ParseResult parseResult)
        {
            // The command is the innermost one matched, so --help after a subcommand prints that
            // subcommand's text.
            io.Out.Write(HelpText(parseResult.CommandResult.Command, groups));
            return 0;
        }
    }

    /// <summary>
    /// Without groups, root options all fall under the common heading and a subcommand's under
    /// "Options".
    /// </summary>
    public static string HelpText(Command command, IReadOnlyDictionary<Option, string>? groups = null)
    {
        groups ??= new Dictionary<Option, string>();
        var sb = new StringBuilder();
        bool isRoot = command is RootCommand;
        string path = isRoot ? Name : Name + " " + command.Name;
        // An argument that may be left out is bracketed, as in " [NAME]", and a required one is
        // bare. Each piece brings its own leading space, so a command without arguments adds
        // nothing.
        var args = string.Concat(command.Arguments.Where(a => !a.Hidden).Select(a => a.Arity.MinimumNumberOfValues == 0 ? $" [{a.Name}]" : $" {a.Name}"));
        sb.Append("Usage: ").Append(path).Append(args).AppendLine(" [options]");
        if (isRoot && command.Subcommands.Count > 0) sb.Append("       ").Append(Name).AppendLine(" COMMAND [options]");
        sb.AppendLine();
        if (!string.IsNullOrEmpty(command.Description)) sb.AppendLine(command.Description).AppendLine();

        // The rows are gathered before printing because the column width depends on the longest
        // left side.
        var rows = new List<(string Group, string Left, string Right)>();
        foreach (var a in command.Arguments.Where(a => !a.Hidden)) rows.Add(("Arguments", a.Name, a.Description ?? ""));
        var options = command.Options.Where(o => !o.Hidden).ToList();
        // The recursive help option belongs to the root and is not among a subcommand's own
        // options, so a row is made for it. This instance serves only the listing and is not added
        // to the command.
        if (!isRoot) options.Add(new HelpOption("--help", "-h") { Description = "this text" });
        foreach (var o in options)
        {
            // Aliases come first, shortest leading, and the full name last, which gives "-h,
            // --help".
            string left = string.Join(", ", o.Aliases.Where(a => a != o.Name).OrderBy(a => a.Length).Append(o.Name));
            if (o.Arity.MaximumNumberOfValues > 0) left += " " + (o.HelpName ?? "VALUE");
            string group = groups.TryGetValue(o, out var g) ? g : isRoot ? CommonGroup : "Options";
            rows.Add((group, left, o.Description ?? ""));
        }
        foreach (var c in command.Subcommands.Where(c => !c.Hidden))
        {
            string left = c.Name + string.Concat(c.Arguments.Where(a => !a.Hidden).Select(a => a.Arity.MinimumNumberOfValues == 0 ? $" [{a.Name}]" : $" {a.Name}"));
            rows.Add(("Commands", left, c.Description ?? ""));
        }
        // The column is the longest left side plus two spaces, capped at 28. With a longest entry
        // of 18 characters the width is 20, and descriptions start after 22 characters, counting
        // the indent. The test for no rows is needed because Max throws on an empty sequence.
        int width = Math.Min(28, rows.Count == 0 ? 0 : rows.Max(r => r.Left.Length) + 2);
        var order = new[] { "Arguments", WindowGroup, HeadlessGroup, BenchmarkGroup, CommonGroup, "Options", "Commands" };
        foreach (var group in rows.Select(r => r.Group).Distinct().OrderBy(g => Array.IndexOf(order, g)))
        {
            sb.Append(group).AppendLine(":");
            foreach (var r in rows.Where(r => r.Group == group))
            {
                sb.Append("  ").Append(r.Left);
                // Only the cap can cause this: a left side over 26 characters puts its description
                // on the next line, indented to the same column as the others.
                if (r.Left.Length + 2 > width) sb.AppendLine().Append(' ', width + 2);
                else sb.Append(' ', width - r.Left.Length);
                sb.AppendLine(r.Right);
            }
            sb.AppendLine();
        }
        if (isRoot)
        {
            if (command.Subcommands.Count > 0) sb.Append("Run '").Append(Name).AppendLine(" COMMAND --help' for a command's own options.").AppendLine();
            sb.Append(Epilog);
            // A raw string literal does not include the line break before its closing quotes, so
            // the final newline is added here.
            if (!Epilog.EndsWith('\n')) sb.AppendLine();
        }
        return sb.ToString();
    }

    private sealed class VersionAction(CommandIo io) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Lets Run carry out --version even when the rest of the command line has errors.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(System.CommandLine.ParseResult parseResult)
        {
            io.Out.WriteLine(AppVersion.Text);
            return 0;
        }
    }
}
