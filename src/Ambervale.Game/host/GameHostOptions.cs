using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;

namespace Ambervale.Game.Host;

/// <summary>How a game is started: where its data and content live, the edition, the seeds, the clock and the screen.</summary>
public sealed class GameHostOptions
{
    /// <summary>The player's data folder; null means the platform's default folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The classic edition of the rules.</summary>
    public bool Classic { get; init; }

    /// <summary>Seed of the rules' random source; null seeds it from the wall clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The clock that gives dates (saves, absence); null means the system clock.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>A development build: debug keys and development logging.</summary>
    public bool Development { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>The content folder; null means the "content" folder found next to the program or above it.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Where the engine log goes, line by line; null keeps it in memory only.</summary>
    public TextWriter? LogWriter { get; init; }

    /// <summary>The lowest level of line that reaches <see cref="LogWriter"/> (a player's terminal: warnings).</summary>
    public LogLevel LogWriterLevel { get; init; } = LogLevel.Info;

    /// <summary>The full log also goes to "logs/ambervale.log" in the data folder, rotated by size.</summary>
    public bool LogFile { get; init; }

    /// <summary>
    /// Opens the platform's sound for the game's sounds (the world, the library, the folder of the
    /// player's own sounds); null, or a null answer (no audio device), leaves the game silent with a
    /// <see cref="RecordingAudioService"/>.
    /// </summary>
    public Func<World, SoundLibrary, string, IAudioService?>? OpenAudio { get; init; }

    /// <summary>The disk the stores and the data-folder lock use; null means the real one (tests give a read-only or refusing one).</summary>
    public IStoreFileSystem? FileSystem { get; init; }
}
