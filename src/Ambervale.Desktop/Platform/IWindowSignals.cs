namespace Ambervale.Desktop.Platform;

/// <summary>The window's state as the frame loop sees it each frame: focus, minimised, asked to close.</summary>
public interface IWindowSignals
{
    /// <summary>Reads the state for frame <paramref name="frame"/> (0-based).</summary>
    void Poll(long frame);

    bool Focused { get; }
    bool Minimized { get; }
    bool CloseRequested { get; }
}
