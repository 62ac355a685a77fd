/*
 * Runs a script against a game held in this process and answers with one JSON object per command.
 * Run reads bounded lines; Execute strips the comment, splits the words and lets Dispatch pick a
 * handler, then Answer writes the result. Handlers let time pass through Step, which moves the
 * manual wall clock and the game together. The running game is shared state: Boot sets it,
 * QuitHost clears it, and Game() refuses commands that need one, so a script has to begin with
 * start or restart. Refusals travel as DriverError and become failed answers, while other
 * exceptions also raise the exit code.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Core;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Driver;

/// <summary>
/// Plays the real game without a window from a script: one command a line ("#" starts a comment),
/// one JSON line answered on the output for every command, log lines on the error stream. The
/// virtual screen is 540 × 960 and every frame is 1/60 s; the pointer is moved like a finger.
/// Bad input is answered with <c>"ok": false</c> and an error; the driver itself never stops on it.
/// The exit code is not zero only when the game failed (it could not start, or game code threw).
/// </summary>
public sealed class ScriptDriver
{
    public const float FrameSeconds = 1f / 60f;
    public const int ScreenWidth = 540, ScreenHeight = 960;
    /// <summary>
    /// Frames the pointer travels between the two cells of a drag; the press before and the release
    /// after take one frame each.
    /// </summary>
    public const int DragFrames = 10;

    /// <summary>The most frames one <c>frames</c> command steps: an hour of play.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>The most seconds one <c>wait</c> (or <c>hold</c>) command lasts: an hour of play.</summary>
    public const float MaxWaitSeconds = 3600f;

    /// <summary>The longest command line read; a longer one is refused without being run or echoed.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>
    /// Both limits are counted in game time by the number of frames stepped, so the real time spent
    /// waiting may be quite different.
    /// </summary>
    private const float MaxBootSeconds = 30f;
    private const float MaxLevelChangeSeconds = 10f;

    /// <summary>
    /// Without indentation an answer stays on one line, which is what lets a reader pair answers
    /// with commands line by line.
    /// </summary>
    private static readonly JsonSerializerOptions LineOptions = new() { WriteIndented = false };

    private readonly DriverOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    /// <summary>
    /// One sink serves each game in turn: Boot attaches it, QuitHost detaches it, State passes its
    /// lines on and ExceptionCount reads its count.
    /// </summary>
    private readonly DriverLogSink _log;
    /// <summary>
    /// Belongs to the driver and not to a game, so it keeps its time over a restart and can be
    /// moved while no game runs.
    /// </summary>
    private readonly ManualWallClock _clock;
    private readonly StateReporter _reporter = new();
    private readonly ButtonDirectory _buttons = new();
    /// <summary>
    /// Set by Boot before the first frame and kept even when no level appears in time; QuitHost
    /// clears it.
    /// </summary>
    private GameHost? _host;
    /// <summary>
    /// Set by Boot on a failed start and not reset, so the run ends with exit code 2 even when a
    /// later restart works.
    /// </summary>
    private bool _startFailed;
    /// <summary>
    /// Counts the exceptions that escaped from a command into Execute; those the log sink counted
    /// are added in ExceptionCount.
    /// </summary>
    private int _earlierExceptions;

    /// <summary>
    /// Creates no game yet, only the log sink and a clock standing at the start time from the
    /// options. The writers stay the caller's to close.
    /// </summary>
    public ScriptDriver(DriverOptions options, TextWriter output, TextWriter error)
    {
        _options = options;
        _output = output;
        _error = error;
        _log = new DriverLogSink(error, options.ErrorStreamLevel);
        _clock = new ManualWallClock(options.StartTimeUtc);
    }

    /// <summary>The running game, or null before <c>start</c> and after <c>quit</c>.</summary>
    public GameHost? Host => _host;

    public World? World => _host?.World;

    public ManualWallClock WallClock => _clock;

    /// <summary>Runs a whole script; returns the process exit code.</summary>
    public static int Run(DriverOptions o, TextReader input, TextWriter output, TextWriter error)
    {
        var driver = new ScriptDriver(o, output, error);
        var reader = new BoundedLineReader(input, MaxLineLength);
        while (reader.ReadLine(out var line, out bool tooLong))
        {
            // The reader marks an overlong line instead of handing it to Execute, so its answer
            // carries a null command.
            if (tooLong) driver.Answer(Fail(TooLongMessage), null);
            else driver.Execute(line!);
        }
        // The end of the input also ends the game, so a script need not finish with quit.
        return driver.Finish();
    }

    private static readonly string TooLongMessage =
        "the line is longer than " + MaxLineLength.ToString(CultureInfo.InvariantCulture) + " characters; it was not run";

    /// <summary>Ends the run: quits a running game and gives the exit code.</summary>
    public int Finish()
    {
        // Quitting comes before the count is read, because the sink stays attached while the game
        // quits and what it counts then must still reach the exit code.
        if (_host is not null) QuitHost();
        // A failed start outranks exceptions: a run with both returns 2, not 1.
        if (_startFailed) return 2;
        return ExceptionCount > 0 ? 1 : 0;
    }

    /// <summary>
    /// Refused commands are in neither part of the sum, so a script full of typing errors can still
    /// end with 0.
    /// </summary>
    public int ExceptionCount => _earlierExceptions + _log.ExceptionCount;

    /// <summary>Runs one script line; returns its answer (null for a blank or comment line), also written to the output.</summary>
    public JsonObject? Execute(string line)
    {
        // Null is a mistake of the calling code and is thrown to it, unlike bad script text, which
        // gets an answer.
        ArgumentNullException.ThrowIfNull(line);
        // Run has already bounded its lines; this check covers callers that use Execute directly.
        if (line.Length > MaxLineLength) return Answer(Fail(TooLongMessage), null);
        // The first "#" cuts the line wherever it stands, even inside a word, so no argument can
        // contain one. "frames 10 # settle" runs as "frames 10", and a line starting with "#"
        // leaves no words and gives null.
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        // A null separator array splits at white space of every kind, and empty entries are
        // dropped, so tabs and repeated blanks do not shift the arguments.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return null;

        JsonObject answer;
        try
        {
            answer = Dispatch(words);
        }
        catch (DriverError e)
        {
            // This handler has to come before the general one: a refusal is answered but must not
            // count as a failure of the game.
            answer = Fail(e.Message);
        }
        catch (Exception e)
        {
            // A failure inside the game while a command ran: report it and go on.
            _error.WriteLine("[error] " + e);
            // The answer carries only the message; the full exception with its stack goes to the
            // error stream. The count raised here makes Finish return at least 1, though the
            // script goes on.
            answer = Fail("the game failed: " + e.Message);
            _earlierExceptions++;
        }
        return Answer(answer, words[0]);
    }

    /// <summary>
    /// Writes one answer line. Everything here is inside the error handling: a number that JSON cannot
    /// hold (infinite or not a number) is written as null and its place named in "nonFinite", and an
    /// answer that still cannot be written, or an output that refuses it, is reported, never fatal.
    /// </summary>
    private JsonObject Answer(JsonObject answer, string? command)
    {
        string text;
        try
        {
            // A command field that is already in the answer is kept.
            if (!answer.ContainsKey("command")) answer["command"] = command is null ? null : Shorten(command);
            var nonFinite = new JsonArray();
            ReplaceNonFinite(answer, "", nonFinite);
            // The list is attached after the walk, so the walk does not visit its own result.
            if (nonFinite.Count > 0) answer["nonFinite"] = nonFinite;
            text = answer.ToJsonString(LineOptions);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or FormatException)
        {
            _error.WriteLine("[error] an answer could not be written: " + e.Message);
            // The replacement answer is built from strings alone, so whatever value stopped the
            // first one is not in it.
            answer = Fail("the answer could not be written: " + e.Message);
            answer["command"] = command is null ? null : Shorten(command);
            text = answer.ToJsonString(LineOptions);
        }
        // Writing has its own handler, so when the output refuses the line the caller of Execute
        // still gets the answer object back.
        try
        {
            _output.WriteLine(text);
            // Flushing after each line lets a program that drives the script interactively read
            // the answer before it sends the next command.
            _output.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _error.WriteLine("[error] the answer could not be written out: " + e.Message);
        }
        return answer;
    }

    /// <summary>Replaces every infinite or not-a-number value under <paramref name="node"/> by null, listing where it was ("board[2].damage").</summary>
    private static void ReplaceNonFinite(JsonNode? node, string path, JsonArray found)
    {
        switch (node)
        {
            case JsonObject o:
                // The keys are copied first because assigning to an entry while the object is
                // being enumerated would break the enumeration.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    string at = path.Length == 0 ? key : path + "." + key;
                    // A replaced value has no children, so only the other values are walked
                    // further. An infinite damage in the second board entry is recorded as
                    // "board[1].damage".
                    if (IsNonFinite(o[key])) { o[key] = null; found.Add(at); }
                    else ReplaceNonFinite(o[key], at, found);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    string at = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    if (IsNonFinite(a[i])) { a[i] = null; found.Add(at); }
                    else ReplaceNonFinite(a[i], at, found);
                }
                break;
        }
    }

    /// <summary>
    /// Both types are tried because a JsonValue made from a float hands itself out as a float and
    /// not as a double, and the other way round. Other values, such as strings and whole numbers,
    /// count as finite.
    /// </summary>
    private static bool IsNonFinite(JsonNode? node) => node is JsonValue v &&
        (v.TryGetValue(out float f) && !float.IsFinite(f) || v.TryGetValue(out double d) && !double.IsFinite(d));

    /// <summary>A piece of the input put into an answer: at most 64 characters of it.</summary>
    private static string Shorten(string s) => s.Length <= 64 ? s : s[..61] + "...";

    /// <summary>
    /// Marks a command that cannot be carried out; its message becomes the error text of the
    /// answer. Public methods such as Step and CellToScreen also throw it, and outside Execute it
    /// reaches their caller.
    /// </summary>
    private sealed class DriverError(string message) : Exception(message);

    /// <summary>
    /// Returns a new object each time, because handlers add their own fields to it.
    /// </summary>
    private static JsonObject Ok() => new() { ["ok"] = true };

    private static JsonObject Fail(string error) => new() { ["ok"] = false, ["error"] = error };

    /// <summary>
    /// Command words are matched exactly, including their case. Argument counts and numbers are
    /// mostly checked before the handler asks for a game, so "frames x" is refused as a bad number
    /// even when nothing is running.
    /// </summary>
    private JsonObject Dispatch(string[] w)
    {
        switch (w[0])
        {
            case "start": Args(w, 0); return Start();
            case "restart": return Restart(w);
            // Only the wall clock jumps here; no frame is stepped, so the game does not play
            // through the skipped time.
            case "clock": Args(w, 1); Game(); _clock.Advance(ParseOffset(w[1], "clock")); return Ok();
            case "frames": Args(w, 1); return Frames(ParseInt(w[1], "N", 0, MaxFrames));
            case "wait": Args(w, 1); return Wait(ParseFloat(w[1], "SECONDS", 0f, MaxWaitSeconds));
            case "tap-cell": Args(w, 2); return TapCell(ParseInt(w[1], "X"), ParseInt(w[2], "Y"));
            case "tap": Args(w, 2); return TapAt(new Vector2(ParseFloat(w[1], "X", 0f, ScreenWidth), ParseFloat(w[2], "Y", 0f, ScreenHeight)));
            case "drag": Args(w, 4); return Drag(ParseInt(w[1], "X1"), ParseInt(w[2], "Y1"), ParseInt(w[3], "X2"), ParseInt(w[4], "Y2"));
            case "press": Args(w, 1); return Press(w[1]);
            case "hold": Args(w, 2); return Hold(w[1], ParseFloat(w[2], "SECONDS", 0f, MaxWaitSeconds));
            case "key": Args(w, 2); return KeyCommand(w[1], w[2]);
            case "set": Args(w, 2); return SetCommand(w[1], w[2]);
            case "pause": Args(w, 0); Game().Pause(); return Ok();
            case "resume": Args(w, 0); Game().Resume(); return Ok();
            // The Game() call is there for its refusal: QuitHost alone would do nothing without a
            // game and the answer would still say ok.
            case "quit": Args(w, 0); Game(); QuitHost(); return Ok();
            case "debug": return Debug(w);
            case "state": Args(w, 0); return State();
            default: throw new DriverError($"unknown command: {Shorten(w[0])}");
        }
    }

    /// <summary>
    /// The command word itself is in the array, hence the minus one: "tap 5" is refused with "tap
    /// takes 2 arguments, got 1".
    /// </summary>
    private static void Args(string[] w, int count)
    {
        if (w.Length - 1 != count)
            throw new DriverError($"{w[0]} takes {count} argument{(count == 1 ? "" : "s")}, got {w.Length - 1}");
    }

    /// <summary>
    /// Both bounds are inclusive. A number too large for an int fails in the parse, so it is
    /// reported as a bad number and not as out of range. The invariant culture keeps scripts
    /// independent of the machine's language.
    /// </summary>
    private static int ParseInt(string s, string what, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) throw new DriverError($"bad number for {what}: {Shorten(s)}");
        if (v < min || v > max) throw new DriverError($"{what} must be between {min} and {max}: {Shorten(s)}");
        return v;
    }

    private static float ParseFloat(string s, string what, float min, float max)
    {
        // The finite test is needed beside the range test, because "NaN" parses and then passes
        // it: comparing NaN with either bound gives false.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new DriverError($"bad number for {what}: {Shorten(s)}");
        if (v < min || v > max) throw new DriverError($"{what} must be between {min} and {max}: {Shorten(s)}");
        return v;
    }

    /// <summary>
    /// Handlers call this for the host or just for the refusal when there is none.
    /// </summary>
    private GameHost Game() => _host ?? throw new DriverError("the game is not running (use start)");

    // ------------------------------------------------------------------ frames

    /// <summary>One frame of 1/60 s; the wall clock moves with it.</summary>
    public void Step()
    {
        var host = Game();
        // The clock moves first, so the frame already sees the wall time at which it ends.
        _clock.Advance(FrameSeconds);
        host.Step(FrameSeconds);
    }

    /// <summary>
    /// Zero or a negative count steps nothing and then does not notice a missing game either.
    /// </summary>
    public void StepFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    private JsonObject Frames(int n)
    {
        // Checked here because "frames 0" takes no step that could refuse a missing game.
        Game();
        StepFrames(n);
        return Ok();
    }

    private JsonObject Wait(float seconds)
    {
        Game();
        // Part of a frame is rounded up, so 0.02 s (1.2 frames) takes 2 frames and 1 s takes 60.
        // The small subtraction keeps a quotient that rounding left just above a whole number from
        // costing one frame more, and 0 s stays at 0 frames.
        StepFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));
        return Ok();
    }

    // ------------------------------------------------------------------ start, restart, quit

    private JsonObject Start()
    {
        if (_host is not null) throw new DriverError("the game is already running (use restart)");
        return Boot();
    }

    /// <summary>
    /// Expects that no game is running: Start refuses otherwise and Restart quits first. A game
    /// still held here would be replaced without being quit.
    /// </summary>
    private JsonObject Boot()
    {
        try
        {
            // The game gets the driver's own clock, so each Step and each clock command moves the
            // wall time it reads. When Create throws, the assignment does not happen and there is
            // still no game.
            _host = GameHost.Create(new GameHostOptions
            {
                DataDir = _options.DataDir,
                Classic = _options.Classic,
                ContentDir = _options.ContentDir,
                Seed = _options.Seed,
                WallClock = _clock,
                Development = _options.Development,
                ScreenWidth = ScreenWidth,
                ScreenHeight = ScreenHeight,
                FileSystem = _options.FileSystem,
            });
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Only these exception types count as a failed start; others go on to Execute, where
            // they are counted as game exceptions.
            _startFailed = true;
            _error.WriteLine("[error] " + e.Message);
            return Fail("the game could not start: " + e.Message);
        }
        // Attached before the first frame, so that what the game logs while it boots is collected.
        _host.World.Log.AddSink(_log);

        // Boot as a player would, until the saved level scene has run its first frame.
        int limit = (int)(MaxBootSeconds / FrameSeconds);
        // 30 s of 1/60 s frames are about 1800 steps.
        for (int i = 0; i < limit; i++)
        {
            Step();
            // A build index of 0 does not count as a level, and a pending load means that the
            // active scene is about to be replaced, so both keep the loop stepping.
            if (_host.World.Scenes.ActiveScene.BuildIndex > 0 && !_host.World.Scenes.IsLoadPending)
            {
                var ok = Ok();
                ok["scene"] = _host.World.Scenes.ActiveScene.Name;
                return ok;
            }
        }
        // The game is left running in this case: other commands still reach it, and start is
        // refused until it is quit or restarted.
        _startFailed = true;
        return Fail($"no level scene was loaded within {MaxBootSeconds} seconds of boot");
    }

    private void QuitHost()
    {
        var host = _host;
        if (host is null) return;
        // Cleared before the quit, so that the driver no longer holds the game if Quit throws.
        _host = null;
        try { host.Quit(); }
        finally { host.World.Log.RemoveSink(_log); }
    }

    private JsonObject Restart(string[] w)
    {
        if (w.Length > 2) throw new DriverError($"restart takes at most 1 argument, got {w.Length - 1}");
        // Parsed before the game is quit, so a bad offset leaves the current game running. Without
        // an argument the clock does not jump.
        double seconds = w.Length == 2 ? ParseOffset(w[1], "restart") : 0;
        // Does nothing when no game runs, so restart also works as a first start.
        QuitHost();
        // The time passes between the two games: after "restart +3600" the new one boots with a
        // wall clock an hour past the moment of quitting.
        _clock.Advance(seconds);
        return Boot();
    }

    /// <summary>"+SECONDS": a wall-clock step forward (up to ten years).</summary>
    private static double ParseOffset(string s, string command)
    {
        // The sign is required and then cut off before parsing: "+90" gives 90, "90" is refused,
        // and "+-5" parses as -5 and fails the test for negative values. The limit is 315,360,000
        // s, ten years of 365 days.
        if (!s.StartsWith('+') || !double.TryParse(s.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) ||
            !double.IsFinite(seconds) || seconds < 0 || seconds > 10 * 365 * 86400.0)
            throw new DriverError($"bad time for {command} (want +SECONDS): {s}");
        return seconds;
    }

    // ------------------------------------------------------------------ pointer

    /// <summary>The screen point of a cell's centre as the main camera shows it.</summary>
    public Vector2 CellToScreen(int x, int y)
    {
        var cam = Game().World.MainCamera ?? throw new DriverError("there is no camera in this scene");
        // The board lies on the ground plane, so a cell's y becomes the world's Z and the height
        // is 0.
        var p = cam.WorldToScreenPoint(new Vector3(x, 0f, y));
        // Z is the depth in front of the camera; a point at or behind it has no usable place on
        // the screen.
        if (p.Z <= 0f) throw new DriverError($"cell ({x}, {y}) is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Where a finger taps to hit what stands on a cell: the lowest point above the cell's centre whose
    /// ray meets the occupant's own collider first (a tall hero in front can hide the ground centre),
    /// else the ground centre.
    /// </summary>
    public Vector2 TapPointOfCell(int x, int y)
    {
        var world = Game().World;
        var cam = world.MainCamera ?? throw new DriverError("there is no camera in this scene");
        // An empty cell, or a scene without a grid, goes straight to the ground centre.
        var occupant = EntityGrid.Instance?.GetCell(x, y);
        if (occupant is not null)
        {
            // Nine heights are tried, from 0 to 1.2 in steps of 0.15, and the first that meets the
            // occupant wins.
            for (int i = 0; i <= 8; i++)
            {
                var p = cam.WorldToScreenPoint(new Vector3(x, i * 0.15f, y));
                // Leaves the search, and CellToScreen below then decides from the ground point
                // whether the cell can be tapped at all.
                if (p.Z <= 0f) break;
                var screen = new Vector2(p.X, p.Y);
                // The collider may sit on a child object, so a hit on a descendant of the occupant
                // counts as well.
                if (world.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit)
                    && hit.Collider.Object.Transform.IsSelfOrDescendantOf(occupant.Transform))
                    return screen;
            }
        }
        return CellToScreen(x, y);
    }

    /// <summary>
    /// The point is worked out before any input is set, so a refusal leaves the pointer as it was.
    /// </summary>
    private JsonObject TapCell(int x, int y) => TapAt(TapPointOfCell(x, y));

    /// <summary>A finger's tap at a point of the screen (logical 540 × 960): down one frame, up the next.</summary>
    private JsonObject TapAt(Vector2 at)
    {
        var input = Game().World.Input;
        // The position is set before the button, so the press happens at the new point and not
        // where the pointer was last.
        input.SetPointerPosition(at);
        input.SetPointerButton(true);
        // A frame has to run between press and release; otherwise both changes would fall between
        // two frames and the game would only see the button up.
        Step();
        input.SetPointerButton(false);
        Step();
        return Ok();
    }

    private JsonObject Drag(int x1, int y1, int x2, int y2)
    {
        // Both ends are worked out before the press, so a refused cell cannot leave the button
        // down. They are fixed screen points and do not follow a camera that moves during the
        // drag.
        var from = CellToScreen(x1, y1);
        var to = CellToScreen(x2, y2);
        var input = Game().World.Input;
        input.SetPointerPosition(from);
        input.SetPointerButton(true);
        Step();
        // Counting from 1 to 10 moves the pointer by tenths and ends exactly on the target, with a
        // frame there before the release. The whole drag takes 12 frames.
        for (int i = 1; i <= DragFrames; i++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)DragFrames));
            Step();
        }
        input.SetPointerButton(false);
        Step();
        return Ok();
    }

    // ------------------------------------------------------------------ buttons and keys

    private Button FindButton(string name, out JsonObject? refusal)
    {
        var world = Game().World;
        refusal = null;
        // There are two ways to fail: an unknown name throws, while a button that exists but
        // cannot be used is returned with a refusal. Callers must look at the refusal before they
        // use the button.
        var button = _buttons.Find(world, name, out var error) ?? throw new DriverError(error ?? $"no such button: {name}");
        // Visibility is tested first, so a button that is both hidden and disabled is reported as
        // not shown.
        if (!button.Object.ActiveInHierarchy) refusal = Fail($"button {name} is not shown");
        else if (!button.IsInteractableInHierarchy) refusal = Fail($"button {name} is not interactable");
        return button;
    }

    private JsonObject Press(string name)
    {
        var button = FindButton(name, out var refusal);
        if (refusal is not null) return refusal;
        // Clicks the button object directly, with no pointer position set here. The click can
        // still be declined after the checks, and then no frame is stepped.
        if (!button.SimulateClick()) return Fail($"button {name} is not interactable");
        Step();
        return Ok();
    }

    private JsonObject Hold(string name, float seconds)
    {
        var button = FindButton(name, out var refusal);
        if (refusal is not null) return refusal;
        var rect = button.GetComponent<RectTransform>() ?? throw new DriverError($"button {name} has no screen rectangle to hold");
        // The centre is read once, so the pointer stays put if the button moves while it is held.
        var at = rect.ScreenRect.Center;
        var input = Game().World.Input;
        input.SetPointerPosition(at);
        input.SetPointerButton(true);
        Step();
        // The frame above already counts as held, hence the minus one: 0.5 s is 1 + 29 frames. For
        // 0 s the difference is negative and is raised to 0, so the pointer is still down for one
        // frame.
        StepFrames(Math.Max(0, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f) - 1));
        input.SetPointerButton(false);
        Step();
        return Ok();
    }

    private JsonObject KeyCommand(string keyName, string direction)
    {
        // Both words are checked before the input changes, so a bad direction does not touch the
        // key.
        if (!KeyNames.TryParse(keyName, out var key)) throw new DriverError($"unknown key: {Shorten(keyName)}");
        bool down = direction switch
        {
            "down" => true,
            "up" => false,
            _ => throw new DriverError($"key wants down or up, got {Shorten(direction)}"),
        };
        // No release follows on its own; a script that sends "down" has to send "up" itself.
        Game().World.Input.SetKey(key, down);
        Step();
        return Ok();
    }

    /// <summary>"set NAME VALUE": a setting changed as its control in the settings window would, then one frame.</summary>
    private JsonObject SetCommand(string name, string value)
    {
        var world = Game().World;
        world.MakeCurrent();
        var settings = GameSettings.Of(world) ?? throw new DriverError("this game has no settings");
        if (!settings.TrySet(name, value, out var error)) throw new DriverError(error ?? $"bad setting: {name} {value}");
        Step();
        var ok = Ok();
        // The value is read back from the settings after the frame, so the answer shows what they
        // hold and not the text that was sent.
        ok[name] = SettingsState.Value(settings, name);
        return ok;
    }

    // ------------------------------------------------------------------ development commands

    private JsonObject Debug(string[] w)
    {
        // Subcommands count their words including "debug" and their own name, so "debug gold 50"
        // has three.
        if (w.Length < 2) throw new DriverError("debug wants a subcommand: gold, level, next-level, spawn-hero, clear-tutorial");
        var world = Game().World;
        // Done before the subcommands below reach for the static Instance properties.
        world.MakeCurrent();
        switch (w[1])
        {
            case "gold":
            {
                if (w.Length != 3) throw new DriverError("debug gold takes AMOUNT");
                // A negative amount is accepted and passed on as it is.
                float amount = ParseFloat(w[2], "AMOUNT", -1e30f, 1e30f);
                Tools(world).AddMoney(amount);
                Step();
                return Ok();
            }
            case "level":
            {
                if (w.Length != 3) throw new DriverError("debug level takes N");
                int n = ParseInt(w[2], "N", 1, 100_000);
                Tools(world).MoveToLevel(n);
                // No step is needed here, as the wait steps frames until the new scene is active.
                return AwaitSceneChange(world);
            }
            case "next-level":
            {
                if (w.Length != 2) throw new DriverError("debug next-level takes no argument");
                Tools(world).MoveNextLevel();
                return AwaitSceneChange(world);
            }
            case "spawn-hero":
            {
                if (w.Length != 6) throw new DriverError("debug spawn-hero takes CLASS LEVEL X Y");
                // Enum.TryParse also accepts plain numbers, even ones without a member, so
                // IsDefined is needed to refuse something like "99". Letter case does not matter.
                if (!Enum.TryParse<HeroClass>(w[2], true, out var heroClass) || !Enum.IsDefined(heroClass))
                    throw new DriverError($"unknown hero class: {w[2]} (Priest, Tank or Ranged)");
                int level = ParseInt(w[3], "LEVEL", 1, 1000);
                int x = ParseInt(w[4], "X"), y = ParseInt(w[5], "Y");
                var grid = EntityGrid.Instance ?? throw new DriverError("there is no board in this scene");
                // Only cells with two odd coordinates below the grid size qualify. On a grid of 10
                // by 10 these are 1, 3, 5, 7 and 9 each way, so (3, 5) is accepted and (3, 4) is
                // not.
                if (x < 1 || y < 1 || x >= grid.GridSize.X || y >= grid.GridSize.Y || (x & 1) == 0 || (y & 1) == 0)
                    throw new DriverError($"({x}, {y}) is not a playable cell");
                if (grid.GetCell(x, y) is { } occupant) throw new DriverError($"cell ({x}, {y}) is taken by {occupant.Name}");
                var hero = HeroFactory.SpawnLikeRestore(world, heroClass, level, x, y) ?? throw new DriverError($"no template for {heroClass}");
                Step();
                var ok = Ok();
                ok["name"] = hero.Name;
                return ok;
            }
            case "clear-tutorial":
            {
                if (w.Length != 2) throw new DriverError("debug clear-tutorial takes no argument");
                var tutorial = FirstTutorial.Instance;
                // The tutorial, the save store and the data container are handled one by one, and
                // a missing one does not stop the others or fail the command.
                if (tutorial is not null) tutorial.TutorialCompleted = true;
                var store = world.GetService<SaveStore>();
                // The key ends with the build index, so the saved flag covers only the active
                // scene.
                store?.SetBool(FirstTutorial.SaveKeyPrefix + world.Scenes.ActiveScene.BuildIndex.ToString(CultureInfo.InvariantCulture), true);
                var data = DataContainer.Instance;
                if (data is not null) data.dontSave = false;
                Step();
                return Ok();
            }
            default:
                throw new DriverError($"unknown debug command: {w[1]}");
        }
    }

    private static DebugTools Tools(World world) =>
        world.FindFirst<DebugTools>() ?? throw new DriverError("there are no debug tools in this scene");

    private JsonObject AwaitSceneChange(World world)
    {
        // Remembered before the first step, because the change is recognised by the active scene
        // being another object. Comparing objects and not names lets a newly loaded scene of the
        // same name count too.
        var before = world.Scenes.ActiveScene;
        int limit = (int)(MaxLevelChangeSeconds / FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            Step();
            if (!ReferenceEquals(world.Scenes.ActiveScene, before) && !world.Scenes.IsLoadPending)
            {
                var ok = Ok();
                ok["scene"] = world.Scenes.ActiveScene.Name;
                return ok;
            }
        }
        // This is only a failed answer: the game runs on, and neither the start flag nor the
        // exception count changes.
        return Fail($"no other scene was loaded within {MaxLevelChangeSeconds} seconds");
    }

    // ------------------------------------------------------------------ state

    public JsonObject State()
    {
        // Steps no frame, so asking for the state does not move the game or the clock.
        var world = Game().World;
        world.MakeCurrent();
        return _reporter.Report(world, _log.Take());
    }
}
