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

    private readonly List<string> _notices = new();

    /// <summary>
    /// The first of the short texts the game wants the platform layer to show to the player once (e.g.
    /// a save that could not be read), or null. <see cref="DismissNotice"/> takes it off, and the next
    /// one (see <see cref="Notify"/>) comes up.
    /// </summary>
    public string? PendingNotice => _notices.Count > 0 ? _notices[0] : null;

    /// <summary>The first waiting text has been shown: the next one comes up.</summary>
    public void DismissNotice()
    {
        if (_notices.Count > 0) _notices.RemoveAt(0);
    }

    /// <summary>Every text waiting to be shown, first one first.</summary>
    public IReadOnlyList<string> PendingNotices => _notices;

    /// <summary>Adds a text for the player after those already waiting; a text already waiting is not added twice.</summary>
    public void Notify(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        if (!_notices.Contains(text)) _notices.Add(text);
    }
}
