namespace Ambervale.Desktop.Platform;

/// <summary>
/// A window that loses focus, is minimised, comes back and is closed on fixed frames, so the
/// pause and quit path can be exercised in a real window without a person or a window manager.
/// Focus is ignored from the real window; everything else flows through the normal frame loop.
/// </summary>
public sealed class ScriptedWindowSignals : IWindowSignals
{
    public const long LoseFocusAt = 10, MinimizeAt = 15, RestoreAt = 20, CloseAt = 30;

    public void Poll(long frame)
    {
        Focused = frame < LoseFocusAt || frame >= RestoreAt;
        Minimized = frame >= MinimizeAt && frame < RestoreAt;
        CloseRequested = frame >= CloseAt;
    }

    public bool Focused { get; private set; } = true;
    public bool Minimized { get; private set; }
    public bool CloseRequested { get; private set; }
}
