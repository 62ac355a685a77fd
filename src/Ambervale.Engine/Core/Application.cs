namespace Ambervale.Engine.Core;

/// <summary>Process-level settings and notifications: frame rate, vertical sync, platform, pause and quit.</summary>
public sealed class Application
{
    /// <summary>Frames per second the game asks for; −1 = the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 = off, 1 = every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The platform's name ("Linux", "Windows", "macOS", "Headless").</summary>
    public string Platform { get; set; } = "Headless";

    public bool IsPaused { get; internal set; }
    public bool IsQuitting { get; internal set; }

    /// <summary>Set when the game asks to quit; the platform layer ends the loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>A short text the game wants the platform layer to show to the player once (e.g. a save that could not be read).</summary>
    public string? PendingNotice { get; set; }
}
