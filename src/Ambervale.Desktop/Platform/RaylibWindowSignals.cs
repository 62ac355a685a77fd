/*
 * Copies Raylib's window state into properties on each Poll, so the values hold steady between
 * polls.
 */
using Raylib_cs;

namespace Ambervale.Desktop.Platform;

/// <summary>The real window's focus, minimised state and close button.</summary>
internal sealed class RaylibWindowSignals : IWindowSignals
{
    public void Poll(long frame)
    {
        Focused = Raylib.IsWindowFocused();
        Minimized = Raylib.IsWindowMinimized();
        CloseRequested = Raylib.WindowShouldClose();
    }

    /// <summary>
    /// Starts true so that an unpolled window does not read as unfocused.
    /// </summary>
    public bool Focused { get; private set; } = true;
    public bool Minimized { get; private set; }
    public bool CloseRequested { get; private set; }
}
