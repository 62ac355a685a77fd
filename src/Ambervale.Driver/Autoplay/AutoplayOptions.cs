using Ambervale.Engine.Core;

namespace Ambervale.Driver.Autoplay;

/// <summary>How the playthrough bot runs.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Game minutes to play (frames of 1/60 s stepped, summed over restarts).</summary>
    public double Minutes { get; init; } = 60;

    /// <summary>Seed of the rules' random source and of the bot's own choices.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The player's data folder; null plays in a fresh temporary folder that is deleted afterwards.</summary>
    public string? DataDir { get; init; }

    /// <summary>The classic edition of the rules.</summary>
    public bool Classic { get; init; }

    /// <summary>The content folder; null finds it as the game does.</summary>
    public string? ContentDir { get; init; }

    /// <summary>
    /// Long runs: the driver's answers and the game's log lines are not written anywhere (errors are
    /// still watched), and the bot looks at the game less often, stepping more frames per command.
    /// The frame stays 1/60 s.
    /// </summary>
    public bool Fast { get; init; }

    /// <summary>Stop once this many kingdoms have been passed (null: play the whole time).</summary>
    public int? StopAfterKingdoms { get; init; }

    /// <summary>Game minutes between two restarts (each with the wall clock moved on); 0 never restarts.</summary>
    public double RestartEveryMinutes { get; init; } = 9;

    /// <summary>Game minutes between two trips to the background (pause, then resume); 0 never pauses.</summary>
    public double PauseEveryMinutes { get; init; } = 4;

    /// <summary>
    /// When set, the managed heap is measured (after a full collection) the first time the run
    /// passes this many game minutes and again at its end; the summary reports both, so a long
    /// run shows whether memory stays flat.
    /// </summary>
    public double? HeapCheckAfterMinutes { get; init; }

    /// <summary>Called after every command with the running game (null when none runs) and the command, before the checks: tests use it to break things on purpose.</summary>
    public Action<World?, string>? AfterCommand { get; init; }

    /// <summary>Where the bot writes each of its moves (a command other than state and frames) with the game minute; null writes none.</summary>
    public TextWriter? Trace { get; init; }

    /// <summary>Where the game's log lines go (standard error for a run from the command line); null drops them.</summary>
    public TextWriter? Log { get; init; }
}
