using Ambervale.Engine.Stores;

namespace Ambervale.Driver;

/// <summary>How the scripted driver runs the game.</summary>
public sealed class DriverOptions
{
    public string? DataDir { get; init; }
    public bool Classic { get; init; }
    public string? ContentDir { get; init; }

    /// <summary>Seed of the rules' random source (fixed by default, so a script plays the same each run).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The wall clock's start (UTC); the driver's clock only moves with the frames and with <c>restart +SECONDS</c>.</summary>
    public DateTime StartTimeUtc { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The disk under the data folder; null means the real one (tests give a read-only or refusing one).</summary>
    public IStoreFileSystem? FileSystem { get; init; }
}
