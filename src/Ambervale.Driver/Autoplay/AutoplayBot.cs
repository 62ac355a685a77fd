using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Game.Services;

namespace Ambervale.Driver.Autoplay;

/// <summary>
/// A bot that plays the whole game the way a careful player would, only through the scripted
/// driver's own commands, in the same process: it buys heroes when it can afford them and has a
/// free cell, opens boxes, merges equal heroes, keeps its heroes next to enemies, collects what the
/// enemies drop, builds, works, upgrades and automates the shafts, upgrades the forge, passes the
/// castles, closes the windows that open and follows the tutorial while one runs. Now and then it
/// sends the game to the background and back, and restarts it with the wall clock moved on.
///
/// After every command it checks the invariants (<see cref="AutoplayInvariants"/>), the driver's
/// answer and the log; the first breach ends the run with the command that caused it.
/// It writes one JSON line per kingdom reached and a summary line at the end.
/// </summary>
public sealed class AutoplayBot : IDisposable
{
    /// <summary>Frames stepped between two looks at the game.</summary>
    private const int StepFrames = 12, FastStepFrames = 30;

    /// <summary>Game seconds a window may stay open with nothing the bot may press before the run counts as stuck.</summary>
    private const double StuckWindowSeconds = 120;

    /// <summary>Game seconds after which a tutorial step the bot cannot finish is left to normal play.</summary>
    private const double TutorialPatienceSeconds = 120;

    private static readonly JsonSerializerOptions LineOptions = new() { WriteIndented = false };

    private readonly AutoplayOptions _o;
    private readonly TextWriter _out;
    private readonly GameRandom _random;
    private readonly AutoplayInvariants _invariants = new();
    private AutoplayLogWatch _watch = null!;
    private ScriptDriver _driver = null!;

    private long _frames;
    private int _commands, _refusals, _restarts, _pauses;
    private int _exceptionsSeen;
    private string? _fault, _faultCommand;
    private int _firstKingdom = -1, _maxKingdom = -1;
    private readonly List<double> _kingdomMinutes = new();

    private double _nextRestart, _nextPause;
    private double _passingSince = -1;
    private double _boxBoughtAt = -100;
    private double _windowSince = -1;
    private int _tutorialStepSeen = -1;
    private double _tutorialStepSince;
    private readonly Dictionary<(int, int), double> _tappedAt = new();
    private readonly Dictionary<(int, int), double> _movedAt = new();
    private readonly Dictionary<string, double> _automationLookAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _windowPressAt = new(StringComparer.Ordinal);

    /// <summary>Game seconds before the same window button is pressed again.</summary>
    private const double WindowPressPause = 0.6;

    public AutoplayBot(AutoplayOptions options, TextWriter output)
    {
        _o = options;
        _out = output;
        _random = new GameRandom(options.Seed);
    }

    /// <summary>Game minutes played so far (frames of 1/60 s, over every restart).</summary>
    public double GameMinutes => _frames * (double)ScriptDriver.FrameSeconds / 60.0;

    private double GameSeconds => _frames * (double)ScriptDriver.FrameSeconds;

    public int KingdomsPassed => _firstKingdom < 0 ? 0 : _maxKingdom - _firstKingdom;

    public string? Fault => _fault;

    public string? FaultCommand => _faultCommand;

    /// <summary>The summary line of the run, once it has ended.</summary>
    public JsonObject? Summary { get; private set; }

    /// <summary>Plays a whole run; 0 when no invariant broke, 1 after a fault.</summary>
    public static int Run(AutoplayOptions options, TextWriter output)
    {
        string? temp = null;
        string dataDir = options.DataDir ?? (temp = Path.Combine(Path.GetTempPath(), "ambervale-autoplay-" + Guid.NewGuid().ToString("N")));
        try
        {
            using var bot = new AutoplayBot(options, output);
            return bot.Play(dataDir);
        }
        finally
        {
            if (temp is not null)
            {
                try { Directory.Delete(temp, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Plays in <paramref name="dataDir"/>; 0 when no invariant broke, 1 after a fault.</summary>
    public int Play(string dataDir)
    {
        _watch = new AutoplayLogWatch(_o.Log ?? TextWriter.Null);
        _driver = new ScriptDriver(new DriverOptions { DataDir = dataDir, ContentDir = _o.ContentDir, Seed = _o.Seed, Classic = _o.Classic }, TextWriter.Null, _watch);
        _nextRestart = NextInterval(_o.RestartEveryMinutes);
        _nextPause = NextInterval(_o.PauseEveryMinutes);

        if (Do("start") is not null && _fault is null)
        {
            KeepOffTheNetwork();
            LookFirst();
            Loop();
        }
        if (_o.HeapCheckAfterMinutes is not null && _fault is null) _heapEnd = Heap();
        if (_driver.Host is not null && _fault is null) Do("quit");
        _driver.Finish(); // after a fault the game is still running: it quits (and frees its data folder) here
        Summary = MakeSummary();
        Write(Summary);
        return _fault is null ? 0 : 1;
    }

    /// <summary>Releases the run's log watch; the results of the run stay readable.</summary>
    public void Dispose() => _watch?.Dispose();

    private void Loop()
    {
        double limit = _o.Minutes * 60.0;
        while (_fault is null && GameSeconds < limit)
        {
            var view = Look();
            if (view is null) return;
            NoteKingdom(view);
            if (_heapWarm is null && _o.HeapCheckAfterMinutes is double warm && GameMinutes >= warm) _heapWarm = Heap();
            if (_o.StopAfterKingdoms is int stop && KingdomsPassed >= stop) return;

            if (GameSeconds >= _nextPause && Calm(view))
            {
                _nextPause = GameSeconds + NextInterval(_o.PauseEveryMinutes);
                _pauses++;
                Do("pause");
                if (_fault is null) Do("resume");
                continue;
            }
            if (GameSeconds >= _nextRestart && Calm(view) && !TutorialRunning(view))
            {
                _nextRestart = GameSeconds + NextInterval(_o.RestartEveryMinutes);
                _restarts++;
                Do("restart +" + AbsenceSeconds().ToString(CultureInfo.InvariantCulture));
                if (_fault is null) KeepOffTheNetwork();
                LookFirst();
                continue;
            }

            var command = Decide(view);
            if (command is not null)
            {
                _o.Trace?.WriteLine(GameMinutes.ToString("F2", CultureInfo.InvariantCulture) + " " + view.Scene + " gold=" +
                    view.Gold.ToString("0.#", CultureInfo.InvariantCulture) +
                    (TutorialRunning(view) ? " tutorial=" + view.TutorialStep.ToString(CultureInfo.InvariantCulture) + ":" + view.TutorialMatch : "") + " " + command +
                    "   [" + string.Join(" ", view.Board.Where(o => o.Kind is "Hero" or "Box" or "Resource").Select(o => o.Kind[0] + (o.Class?[..1] ?? "") + o.Level + "@" + o.X + "," + o.Y)) + "]");
                Do(command);
            }
            if (_fault is null) Do("frames " + (_o.Fast ? FastStepFrames : StepFrames).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A player looks at a freshly shown kingdom for a moment before touching it.</summary>
    private void LookFirst()
    {
        if (_fault is null) Do("wait " + ReactionSeconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Game seconds the bot waits after the game has started or restarted before its first move.</summary>
    public const double ReactionSeconds = 1.0;

    /// <summary>Game seconds until the next pause or restart: the interval give or take a third.</summary>
    private double NextInterval(double minutes) =>
        minutes <= 0 ? double.PositiveInfinity : minutes * 60.0 * _random.Range(0.67f, 1.33f);

    /// <summary>How long the player stays away at a restart: from a moment to a few hours.</summary>
    private int AbsenceSeconds() => _random.Range(0, 5) switch
    {
        0 => 30,
        1 => 6 * 60,
        2 => 45 * 60,
        3 => 3 * 3600,
        _ => _random.Range(60, 20 * 60),
    };

    /// <summary>
    /// The connectivity probe goes to the loopback discard port, so that nothing the bot does can
    /// reach the network (the bot never presses the booster's buttons either).
    /// </summary>
    private void KeepOffTheNetwork()
    {
        var world = _driver.World;
        if (world?.GetService<ServicesSettings>() is { } settings)
        {
            settings.probeUrl = "http://127.0.0.1:9/";
            settings.probeTimeoutSeconds = 1f;
        }
    }

    // ------------------------------------------------------------------ commands and checks

    /// <summary>Runs one driver command and checks everything after it; null when it broke something.</summary>
    private JsonObject? Do(string command)
    {
        var before = _driver.World;
        long framesBefore = before?.Clock.FrameCount ?? 0;
        var answer = _driver.Execute(command);
        var after = _driver.World;
        long framesAfter = after?.Clock.FrameCount ?? 0;
        _frames += ReferenceEquals(before, after) ? framesAfter - framesBefore : framesAfter;
        _commands++;
        _o.AfterCommand?.Invoke(after, command);

        if (answer is not null && answer["ok"] is JsonValue ok && !ok.GetValue<bool>())
        {
            string error = answer["error"]?.GetValue<string>() ?? "";
            if (error.StartsWith("the game failed", StringComparison.Ordinal) ||
                error.StartsWith("the game could not start", StringComparison.Ordinal) ||
                error.StartsWith("no level scene", StringComparison.Ordinal) ||
                error.StartsWith("the game is not running", StringComparison.Ordinal))
                return Breach(command, error);
            _refusals++;
        }
        if (_watch.TakeFirst() is { } line) return Breach(command, "error in the log: " + FirstLine(line));
        if (_driver.ExceptionCount > _exceptionsSeen)
        {
            _exceptionsSeen = _driver.ExceptionCount;
            return Breach(command, "game code threw");
        }
        if (after is not null && _invariants.Check(after) is { } broken) return Breach(command, broken);
        return answer;
    }

    private JsonObject? Breach(string command, string what)
    {
        _fault ??= what;
        _faultCommand ??= command;
        var line = new JsonObject
        {
            ["fault"] = what,
            ["command"] = command,
            ["gameMinutes"] = Math.Round(GameMinutes, 2),
            ["commands"] = _commands,
        };
        if (_driver.World is { } w) line["scene"] = w.Scenes.ActiveScene.Name;
        Write(line);
        if (_o.Trace is { } trace && _last is { } seen)
        {
            trace.WriteLine("fault after '" + command + "': " + what + "; the board before it:");
            foreach (var o in seen.Board)
                trace.WriteLine($"  {o.Kind} {o.Name} at ({o.X}, {o.Y}) {o.Class} level {o.Level} targets {o.Targets} hp {o.Hp}");
            if (seen.Carrying is { } c) trace.WriteLine($"  carrying {c.Name} from ({c.X}, {c.Y})");
        }
        return null;
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n >= 0 ? s[..n] : s;
    }

    private AutoplayView? Look()
    {
        var answer = Do("state");
        if (answer is null) return null;
        _last = AutoplayView.Parse(answer);
        return _last;
    }

    private void Write(JsonObject line)
    {
        _out.WriteLine(line.ToJsonString(LineOptions));
        _out.Flush();
    }

    private void NoteKingdom(AutoplayView v)
    {
        if (v.BuildIndex <= 0 || v.BuildIndex <= _maxKingdom) return;
        if (_firstKingdom < 0) _firstKingdom = v.BuildIndex;
        _maxKingdom = v.BuildIndex;
        _passingSince = -1;
        _kingdomMinutes.Add(GameMinutes);
        Write(new JsonObject
        {
            ["kingdom"] = v.BuildIndex,
            ["scene"] = v.Scene,
            ["gameMinutes"] = Math.Round(GameMinutes, 2),
            ["passed"] = KingdomsPassed,
            ["gold"] = v.Gold,
            ["topaz"] = v.Topaz,
            ["emerald"] = v.Emerald,
            ["gems"] = v.Gems,
            ["restarts"] = _restarts,
        });
    }

    private JsonObject MakeSummary()
    {
        var s = new JsonObject
        {
            ["summary"] = true,
            ["seed"] = _o.Seed,
            ["kingdomsPassed"] = KingdomsPassed,
            ["kingdomReached"] = _maxKingdom,
            ["gameMinutes"] = Math.Round(GameMinutes, 2),
        };
        var minutes = new JsonArray();
        foreach (var m in _kingdomMinutes) minutes.Add(Math.Round(m, 2));
        s["kingdomMinutes"] = minutes;
        if (_last is { } b)
        {
            s["gold"] = b.Gold;
            s["topaz"] = b.Topaz;
            s["emerald"] = b.Emerald;
            s["gems"] = b.Gems;
        }
        s["commands"] = _commands;
        s["refused"] = _refusals;
        s["restarts"] = _restarts;
        s["pauses"] = _pauses;
        if (_heapWarm is long hw) s["heapAfterWarmUp"] = hw;
        if (_heapEnd is long he) s["heapAtEnd"] = he;
        s["faults"] = _fault is null ? 0 : 1;
        if (_fault is not null)
        {
            s["fault"] = _fault;
            s["command"] = _faultCommand;
        }
        return s;
    }

    private AutoplayView? _last;
    private long? _heapWarm, _heapEnd;

    /// <summary>The managed heap after a full collection, in bytes.</summary>
    private static long Heap() => GC.GetTotalMemory(forceFullCollection: true);

    // ------------------------------------------------------------------ deciding

    /// <summary>The game is between two moves: nothing carried, no window, no kingdom change under way.</summary>
    private bool Calm(AutoplayView v) => !v.WindowOpen && v.Carrying is null && _passingSince < 0 && !AnyWindowButton(v);

    private static bool TutorialRunning(AutoplayView v) => v.TutorialPresent && !v.TutorialCompleted;

    private static bool AnyWindowButton(AutoplayView v)
    {
        foreach (var b in v.Buttons.Values) if (b.Active && b.Window is not null && WindowIsModal(b.Window)) return true;
        return false;
    }

    /// <summary>HUD panels that are not windows a player must deal with.</summary>
    private static bool WindowIsModal(string window) =>
        !window.Contains("levelChanger", StringComparison.OrdinalIgnoreCase) &&
        !window.Contains("hud", StringComparison.OrdinalIgnoreCase) &&
        !window.Contains("freeMode", StringComparison.OrdinalIgnoreCase) &&
        !window.Contains("loading", StringComparison.OrdinalIgnoreCase);

    /// <summary>The next command, or null to let the game run on.</summary>
    private string? Decide(AutoplayView v)
    {
        double now = GameSeconds;

        // A kingdom change under way: wait for the next scene.
        if (_passingSince >= 0)
        {
            if (now - _passingSince < 20) return null;
            _passingSince = -1;
        }

        if (v.Carrying is not null && !v.WindowOpen) return DropCarried(v);

        if (v.WindowOpen || AnyWindowButton(v))
        {
            if (_windowSince < 0) _windowSince = now;
            var press = WindowButton(v, now);
            if (press is not null)
            {
                _o.Trace?.WriteLine("   window buttons: " + string.Join(" ", v.Buttons.Where(b => b.Value.Active && b.Value.Window is not null)
                    .Select(b => b.Key + (b.Value.Interactable ? "" : "(off)"))));
                _windowPressAt[press] = now;
                return "press " + press;
            }
            if (now - _windowSince > StuckWindowSeconds)
            {
                Breach("state", "a window stayed open for " + StuckWindowSeconds.ToString(CultureInfo.InvariantCulture) +
                    " s with no button to close it (" + string.Join(", ", v.OpenPanels) + ")");
            }
            return null;
        }
        _windowSince = -1;

        // While the tutorial runs, the bot does what its pointer shows and otherwise only takes
        // what the board offers (pickups, boxes): moving heroes or spending gold on its own would
        // undo the tutorial's plan (its steps name cells and amounts).
        bool strict = TutorialRunning(v) && TutorialStrict(v, now);
        if (strict && TutorialAction(v) is { } step) return step;

        if (!strict)
        {
            // The kingdom's castle is open: pass to the next kingdom.
            foreach (var o in v.Board)
                if (o.Kind == "Castle" && Pressable(v, o.Name, "activateButton") is { } pass)
                {
                    _passingSince = now;
                    return "press " + pass;
                }

            foreach (var o in v.Board)
            {
                if (o.Kind != "Shaft") continue;
                if (Pressable(v, o.Name, "activateButton") is { } build) return "press " + build;
                if (Pressable(v, o.Name, "collectButton") is { } collect) return "press " + collect;
            }
        }

        foreach (var o in v.Board)
            if (o.Kind == "Resource" && Fresh(_tappedAt, (o.X, o.Y), now, 3)) { _tappedAt[(o.X, o.Y)] = now; return $"tap-cell {o.X} {o.Y}"; }

        foreach (var o in v.Board)
            if (o.Kind == "Box" && Fresh(_tappedAt, (o.X, o.Y), now, 1.5)) { _tappedAt[(o.X, o.Y)] = now; return $"tap-cell {o.X} {o.Y}"; }

        if (strict)
        {
            // A step that waits for a mine to fall: the heroes go and strike it.
            return v.TutorialMatch == "Shaft_Destroyed" ? Reposition(v, now, shaftsFirst: true) : null;
        }

        if (Merge(v, now) is { } merge) return merge;
        if (Spend(v, now) is { } spend) return spend;
        if (Reposition(v, now, shaftsFirst: false) is { } move) return move;
        if (Automation(v, now) is { } automate) return automate;
        if (Cards(v, now) is { } cards) return cards;
        return null;
    }

    private static bool Fresh(Dictionary<(int, int), double> at, (int, int) cell, double now, double seconds) =>
        !at.TryGetValue(cell, out double t) || now - t >= seconds;

    /// <summary>
    /// While the tutorial runs the bot plays its step; a step the bot has not finished in a few
    /// minutes is left to normal play, so a tutorial the bot cannot read does not stop the run.
    /// </summary>
    private bool TutorialStrict(AutoplayView v, double now)
    {
        if (v.TutorialStep != _tutorialStepSeen)
        {
            _tutorialStepSeen = v.TutorialStep;
            _tutorialStepSince = now;
        }
        return now - _tutorialStepSince < TutorialPatienceSeconds;
    }

    /// <summary>A button of a board occupant (its key is "OWNER/NAME" when the name is shared) if it can be pressed now.</summary>
    private static string? Pressable(AutoplayView v, string owner, string name)
    {
        string key = owner + "/" + name;
        if (v.Pressable(key)) return key;
        return null;
    }

    private static string? FindKey(AutoplayView v, string owner, string name)
    {
        string key = owner + "/" + name;
        if (v.Buttons.ContainsKey(key)) return key;
        return null;
    }

    // ------------------------------------------------------------------ windows

    /// <summary>
    /// The window button to press. A button just pressed is left alone for a moment: a closing
    /// window keeps its buttons on screen while it scales out.
    /// </summary>
    private string? WindowButton(AutoplayView v, double now)
    {
        var collection = new List<string>();
        var others = new List<string>();
        foreach (var (key, b) in v.Buttons)
            if (b.Active && b.Interactable && b.Window is not null && WindowIsModal(b.Window) &&
                (!_windowPressAt.TryGetValue(key, out double t) || now - t >= WindowPressPause))
                (b.Window == CollectionWindow ? collection : others).Add(key);
        // A window opened over the card collection (a card's own window, a reward) comes first.
        if (AutoplayWindows.Choose(others) is { } press) return press;
        if (collection.Count == 0) return null;
        // In the collection: open a card that can be upgraded with its copies, else close it.
        foreach (var card in Upgradable(v))
            foreach (var key in collection)
                if (AutoplayWindows.NameOf(key) == CardWidgetPrefix + card) return key;
        return AutoplayWindows.Choose(collection);
    }

    private const string CollectionWindow = "_cardsPanel";
    private const string CardWidgetPrefix = "Card_";

    /// <summary>Copies a card needs at each level (1 to 7) before it can be upgraded.</summary>
    private static readonly int[] CopiesForLevel = [2, 5, 10, 20, 50, 100, 200];

    /// <summary>The ids of found, unlocked cards that hold enough copies for their next level.</summary>
    private static List<string> Upgradable(AutoplayView v)
    {
        var ids = new List<string>();
        foreach (var c in v.Cards)
            if (c.Found && c.Unlocked && c.Level >= 1 && c.Level <= CopiesForLevel.Length && c.Count >= CopiesForLevel[c.Level - 1])
                ids.Add(c.Id);
        return ids;
    }

    /// <summary>Now and then, when a card can be upgraded, the card collection is opened.</summary>
    private string? Cards(AutoplayView v, double now)
    {
        if (now - _cardsLookAt < 90 || !v.Pressable("cardsButton") || Upgradable(v).Count == 0) return null;
        _cardsLookAt = now;
        return "press cardsButton";
    }

    private double _cardsLookAt = -1000;

    // ------------------------------------------------------------------ the tutorial

    /// <summary>
    /// The current tutorial step, done as the pointer shows it: press the button it points at, tap
    /// the box, lift the hero it points at and carry it where the next step wants it, drop or merge
    /// on its cell. Null when the step waits for the game (a mine to fall, a cycle to fill).
    /// </summary>
    private string? TutorialAction(AutoplayView v)
    {
        if (v.TutorialButton is { } button)
        {
            if (!v.Pressable(button)) return null;
            return button == "knightButton" ? (v.FreeCells() > 0 && GameSeconds - _boxBoughtAt > 3 ? BuyHero() : null) : "press " + button;
        }
        var at = v.TutorialTarget is { } c ? v.At(c.X, c.Y) : null;
        switch (v.TutorialMatch)
        {
            case "Generate_Hero":
                return v.Pressable("knightButton") && v.FreeCells() > 0 && GameSeconds - _boxBoughtAt > 3 ? BuyHero() : null;
            case "Open_Box":
                if (at is { Kind: "Box" }) return $"tap-cell {at.X} {at.Y}";
                foreach (var o in v.Board) if (o.Kind == "Box") return $"tap-cell {o.X} {o.Y}";
                return null;
            case "Drag":
            {
                var hero = at is { Kind: "Hero" } ? at : FirstHero(v);
                if (hero is null) return null;
                if (v.TutorialNextTarget is { } to && (to.X != hero.X || to.Y != hero.Y)) return $"drag {hero.X} {hero.Y} {to.X} {to.Y}";
                return PartnerOf(v, hero) is { } partner ? $"drag {hero.X} {hero.Y} {partner.X} {partner.Y}" : null;
            }
            case "Drop":
            {
                // A hero already on the target cell is lifted and set down again in place.
                if (v.TutorialTarget is not { } t) return null;
                var hero = at is { Kind: "Hero" } ? at : NearestHero(v, t);
                return hero is null ? null : $"drag {hero.X} {hero.Y} {t.X} {t.Y}";
            }
            case "Merge":
                if (at is { Kind: "Hero" } && PartnerOf(v, at) is { } mover) return $"drag {mover.X} {mover.Y} {at.X} {at.Y}";
                return Merge(v, GameSeconds);
            case "Forge":
                return ForgeKey(v) is { } forge && v.Pressable(forge) ? "press " + forge : null;
            case "Activate":
                foreach (var o in v.Board)
                    if (o.Kind == "Shaft" && Pressable(v, o.Name, "activateButton") is { } b) return "press " + b;
                return null;
            case "Collect_Gold":
                foreach (var o in v.Board)
                    if (o.Kind == "Shaft" && Pressable(v, o.Name, "collectButton") is { } b) return "press " + b;
                return null;
            case "Automate":
                foreach (var o in v.Board)
                    if (o.Kind == "Shaft" && o.Activated && !o.Automated && Pressable(v, o.Name, "_automationButton") is { } b) return "press " + b;
                return null;
            default:
                return null;
        }
    }

    private static AutoplayView.Occupant? FirstHero(AutoplayView v)
    {
        foreach (var o in v.Board) if (o.Kind == "Hero") return o;
        return null;
    }

    private static AutoplayView.Occupant? NearestHero(AutoplayView v, (int X, int Y) to)
    {
        AutoplayView.Occupant? best = null;
        int bestD = int.MaxValue;
        foreach (var o in v.Board)
        {
            if (o.Kind != "Hero") continue;
            int d = (o.X - to.X) * (o.X - to.X) + (o.Y - to.Y) * (o.Y - to.Y);
            if (d > 0 && d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    /// <summary>Another hero of the same class and level, or null.</summary>
    private static AutoplayView.Occupant? PartnerOf(AutoplayView v, AutoplayView.Occupant hero)
    {
        foreach (var o in v.Board)
            if (o.Kind == "Hero" && !ReferenceEquals(o, hero) && o.Class == hero.Class && o.Level == hero.Level) return o;
        return null;
    }

    // ------------------------------------------------------------------ the board

    /// <summary>A hero still carried (a window opened during a drag): put it down on a free cell.</summary>
    private static string? DropCarried(AutoplayView v)
    {
        foreach (var (x, y) in v.PlayableCells())
            if (v.At(x, y) is null) return $"tap-cell {x} {y}";
        return $"tap-cell {v.Carrying!.X} {v.Carrying.Y}";
    }

    /// <summary>Two equal heroes: the one with fewer targets goes onto the other.</summary>
    private string? Merge(AutoplayView v, double now)
    {
        var heroes = new List<AutoplayView.Occupant>();
        foreach (var o in v.Board) if (o.Kind == "Hero") heroes.Add(o);
        for (int i = 0; i < heroes.Count; i++)
            for (int j = i + 1; j < heroes.Count; j++)
            {
                var a = heroes[i];
                var b = heroes[j];
                if (a.Class != b.Class || a.Level != b.Level) continue;
                var (mover, keeper) = a.Targets > b.Targets ? (b, a) : (a, b);
                if (!Fresh(_movedAt, (mover.X, mover.Y), now, 2)) continue;
                _movedAt[(keeper.X, keeper.Y)] = now;
                return $"drag {mover.X} {mover.Y} {keeper.X} {keeper.Y}";
            }
        return null;
    }

    /// <summary>
    /// A hero without a target goes to a free cell beside an enemy (or a shaft or castle that still
    /// stands): beside enemies first, then the nearest such cell. Row 1 reaches only the cell above,
    /// so it is used last.
    /// </summary>
    private string? Reposition(AutoplayView v, double now, bool shaftsFirst)
    {
        foreach (var hero in v.Board)
        {
            if (hero.Kind != "Hero" || hero.Targets != 0) continue;
            if (!Fresh(_movedAt, (hero.X, hero.Y), now, 3)) continue;
            (int X, int Y)? best = null;
            int bestScore = int.MaxValue;
            foreach (var (x, y) in v.PlayableCells())
            {
                var at = v.At(x, y);
                if (at is not null && at.Kind != "Resource") continue;
                int priority = int.MaxValue;
                foreach (var (dx, dy) in Neighbours)
                {
                    if (v.At(x + dx, y + dy) is not { Hostile: true } foe) continue;
                    if (y == 1 && dy != 2) continue;
                    int p = shaftsFirst ? (foe.Kind == "Shaft" ? 0 : 1) : (foe.Kind == "Enemy" ? 0 : 1);
                    priority = Math.Min(priority, p);
                }
                if (priority == int.MaxValue) continue;
                int distance = Math.Abs(x - hero.X) + Math.Abs(y - hero.Y);
                int score = priority * 1000 + (y == 1 ? 500 : 0) + distance;
                if (score < bestScore) { bestScore = score; best = (x, y); }
            }
            if (best is not { } cell) continue;
            _movedAt[cell] = now;
            return $"drag {hero.X} {hero.Y} {cell.X} {cell.Y}";
        }
        return null;
    }

    private static readonly (int, int)[] Neighbours = [(-2, 0), (2, 0), (0, -2), (0, 2)];

    // ------------------------------------------------------------------ gold

    private string BuyHero()
    {
        _boxBoughtAt = GameSeconds;
        return "press knightButton";
    }

    /// <summary>
    /// The cheapest improvement first (a hero, a forge level, a gold shaft's level); when it cannot
    /// be afforded yet, the gold is kept for it. Topaz and emerald shafts are not upgraded: their
    /// currencies buy nothing, and the gold is better spent on the kingdom.
    /// </summary>
    private string? Spend(AutoplayView v, double now)
    {
        string? cheapest = null;
        float price = float.MaxValue;
        bool enemiesLeft = false;
        foreach (var o in v.Board) if (o.Hostile) { enemiesLeft = true; break; }

        bool boxPending = now - _boxBoughtAt < 3;
        foreach (var o in v.Board) if (o.Kind == "Box") boxPending = true;
        if (v.Buttons.ContainsKey("knightButton") && v.Shown("knightButton") && enemiesLeft && v.FreeCells() > 0 && !boxPending && v.KnightPrice < price)
        {
            price = v.KnightPrice;
            cheapest = "knightButton";
        }
        if (ForgeKey(v) is { } forge && v.Shown(forge) && v.ForgePrice is float fp && fp < price)
        {
            price = fp;
            cheapest = forge;
        }
        foreach (var o in v.Board)
            if (o.Kind == "Shaft" && o.Activated && o.Resource == "Gold" && v.Shafts.TryGetValue(o.Name, out var shaft) && shaft.Price is var sp && sp < price &&
                FindKey(v, o.Name, "upgradeButton") is { } key && v.Shown(key))
            {
                price = sp;
                cheapest = key;
            }
        if (cheapest is null || !v.Pressable(cheapest)) return null;
        return cheapest == "knightButton" ? BuyHero() : "press " + cheapest;
    }

    private static string? ForgeKey(AutoplayView v)
    {
        if (v.Buttons.ContainsKey("Forge/upgradeButton")) return "Forge/upgradeButton";
        return null;
    }

    /// <summary>Now and then a built shaft's automation window is opened; the window decides what can be done.</summary>
    private string? Automation(AutoplayView v, double now)
    {
        foreach (var o in v.Board)
        {
            if (o.Kind != "Shaft" || !o.Activated || o.Automated) continue;
            if (_automationLookAt.TryGetValue(o.Name, out double t) && now - t < 60) continue;
            if (Pressable(v, o.Name, "_automationButton") is not { } b) continue;
            _automationLookAt[o.Name] = now;
            return "press " + b;
        }
        return null;
    }
}
