using Ambervale.Desktop.Platform;

namespace Ambervale.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before the window closes by itself (null = until the player closes it).</summary>
    public int? Frames { get; set; }

    public string? DataDir { get; set; }

    /// <summary>The content folder (null: the one next to the program, else above it or the working folder).</summary>
    public string? ContentDir { get; set; }

    public bool Headless { get; set; }
    public bool Classic { get; set; }
    public int? Seed { get; set; }
    public string? ScriptPath { get; set; }
    public bool Help { get; set; }

    /// <summary>Developer tools: the debug panel and keys, and every log line on standard error.</summary>
    public bool Dev { get; set; }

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

    /// <summary>The window's size and place for this start (<c>--window WxH+X+Y</c>), over the kept one.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>Frames to run when a screenshot is asked for without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 60;

    public int? EffectiveFrames => Frames ?? (ScreenshotPath is not null ? DefaultScreenshotFrames : null);
}

/// <summary>The outcome of reading the command line: options, or a message and an exit code.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

/// <summary>Reads the game's options (the command line without a subcommand); see <see cref="AppCommandLine"/>.</summary>
public static class DesktopOptionsParser
{
    public static ParseResult Parse(IReadOnlyList<string> args) => AppCommandLine.ParseGameOptions(args);
}
