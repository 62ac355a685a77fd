using Ambervale.Engine.Stores;

namespace Ambervale.Driver;

/// <summary>How the scripted driver runs the game.</summary>
public sealed class DriverOptions
{
    public string? DataDir { get; init; }
    public bool Classic { get; init; }
    public string? ContentDir { get; init; }

    /// <summary>Developer tools in the game (the Dev panel and keys); the driver's <c>debug</c> commands work either way.</summary>
    public bool Development { get; init; }

    /// <summary>The lowest level of log line echoed on the error stream (the state's "log" keeps every line).</summary>
    public Ambervale.Engine.Diagnostics.LogLevel ErrorStreamLevel { get; init; } = Ambervale.Engine.Diagnostics.LogLevel.Info;

    /// <summary>Seed of the rules' random source (fixed by default, so a script plays the same each run).</summary>
    public int Seed { get; init; } = DefaultSeed;

    /// <summary>The rules' seed when none is given.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The wall clock's start (UTC); the driver's clock only moves with the frames and with <c>restart +SECONDS</c>.</summary>
    public DateTime StartTimeUtc { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The disk under the data folder; null means the real one (tests give a read-only or refusing one).</summary>
    public IStoreFileSystem? FileSystem { get; init; }
}
