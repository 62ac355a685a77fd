using System.Globalization;

namespace Ambervale.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before the window closes by itself (null = until the player closes it).</summary>
    public int? Frames { get; set; }

    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public bool Classic { get; set; }
    public int? Seed { get; set; }
    public string? ScriptPath { get; set; }
    public bool Help { get; set; }

    /// <summary>Shows the renderer's own test scene instead of the game.</summary>
    public bool TestScene { get; set; }

    /// <summary>Runs the test scene and plays a focus loss, a focus return and a close through the window-event path.</summary>
    public bool TestLifecycle { get; set; }

    /// <summary>Headless: the playthrough bot plays instead of a script.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Game minutes the bot plays (null: its default).</summary>
    public double? Minutes { get; set; }

    /// <summary>The bot's fast mode for long runs (no log lines, fewer looks at the game).</summary>
    public bool Fast { get; set; }

    /// <summary>Seconds of each half of the render benchmark (null: no benchmark).</summary>
    public double? BenchRenderSeconds { get; set; }

    /// <summary>Simulated notch: logical pixels cut off the top of the safe area (0 = none).</summary>
    public int Notch { get; set; }

    /// <summary>Frames to run when a screenshot is asked for without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 60;

    public int? EffectiveFrames => Frames ?? (ScreenshotPath is not null ? DefaultScreenshotFrames : null);

    public const string Usage =
        """
        Usage: ambervale [options]

        Window (default):
          --screenshot PATH   run the frames, save a PNG of the whole frame (UI included) to PATH, exit
          --frames N          run N frames, then close (with --screenshot: default 60)
          --test-scene        show the renderer's test scene instead of the game
          --notch PX          simulate a notch: the safe area loses PX logical pixels at the top
          F11 toggles full screen.

        Headless:
          --headless          no window: the scripted driver reads commands
          --script FILE       the driver's commands (default: standard input)
          --autoplay          the playthrough bot plays (JSON lines per kingdom and a summary)
          --minutes M         game minutes the bot plays (default 60)
          --fast              the bot's fast mode for long runs

        Benchmark:
          --bench-render S    frames per second of the full board as the window draws it, of a
                              replay of one recorded frame, of a hand-written loop for the same
                              picture and of a bare reference loop, S seconds each, with ratios

        Both:
          --data-dir DIR      the player's data folder (saves, preferences, events)
          --seed N            seed of the rules' random source
          --classic           play the rules exactly as first written
          --help              this text

        Without a display (no DISPLAY or WAYLAND_DISPLAY) run headless, or under a virtual display:
          xvfb-run -a ambervale
        """;
}

/// <summary>The outcome of reading the command line: options, or a message and an exit code.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

public static class DesktopOptionsParser
{
    public const int UsageExitCode = 2;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = a.IndexOf('=');
                if (eq > 2) { inlineValue = a[(eq + 1)..]; a = a[..eq]; }
            }

            string? Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            bool Flag() => inlineValue is null;

            switch (a)
            {
                case "--help":
                case "-h":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.Help = true;
                    break;
                case "--headless":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.Headless = true;
                    break;
                case "--classic":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.Classic = true;
                    break;
                case "--test-scene":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.TestScene = true;
                    break;
                case "--autoplay":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.Autoplay = true;
                    o.Headless = true;
                    break;
                case "--fast":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.Fast = true;
                    break;
                case "--minutes":
                {
                    var v = Value();
                    if (v is null) return Fail("--minutes needs a number of game minutes");
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) || !double.IsFinite(m) || m <= 0 || m > 100_000)
                        return Fail($"--minutes needs a number of game minutes above 0, not '{v}'");
                    o.Minutes = m;
                    break;
                }
                case "--bench-render":
                {
                    var v = Value();
                    if (v is null) return Fail("--bench-render needs a number of seconds");
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double sec) || !double.IsFinite(sec) || sec <= 0 || sec > 3600)
                        return Fail($"--bench-render needs a number of seconds above 0, not '{v}'");
                    o.BenchRenderSeconds = sec;
                    break;
                }
                case "--test-lifecycle":
                    if (!Flag()) return Fail($"{a} takes no value");
                    o.TestLifecycle = true;
                    break;
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file path");
                    o.ScreenshotPath = v;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v is null) return Fail("--frames needs a number of frames");
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--frames needs a whole number of at least 1, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder");
                    o.DataDir = v;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null) return Fail("--seed needs a number");
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail($"--seed needs a whole number, not '{v}'");
                    o.Seed = s;
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--script needs a file");
                    o.ScriptPath = v;
                    break;
                }
                case "--notch":
                {
                    var v = Value();
                    if (v is null) return Fail("--notch needs a number of pixels");
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int px) || px > 400)
                        return Fail($"--notch needs a whole number of pixels from 0 to 400, not '{v}'");
                    o.Notch = px;
                    break;
                }
                default:
                    return Fail(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }

        if (o.Help) return new ParseResult(o, null);
        if (o.Autoplay && o.ScriptPath is not null) return Fail("--autoplay plays by itself; it cannot be combined with --script");
        if (!o.Autoplay && (o.Minutes is not null || o.Fast)) return Fail("--minutes and --fast are for the bot; add --autoplay");
        if (o.BenchRenderSeconds is not null && o.Headless) return Fail("--bench-render needs the window; it cannot be combined with --headless");
        if (o.Headless)
        {
            if (o.ScreenshotPath is not null) return Fail("--screenshot needs the window; it cannot be combined with --headless");
            if (o.TestScene || o.TestLifecycle) return Fail("--test-scene and --test-lifecycle need the window; they cannot be combined with --headless");
            if (o.Frames is not null) return Fail("--frames is for the window; headless runs step frames with the script's 'frames N'");
        }
        else if (o.ScriptPath is not null)
        {
            return Fail("--script is read by the headless driver; add --headless");
        }
        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string message) => new(null, message);
}
