namespace Ambervale.Game;

/// <summary>
/// The modal window manager. Minimal until its own work lands: only the flag that tells the board
/// a window is open.
/// </summary>
public sealed class ModalWindow_Manager : Singleton<ModalWindow_Manager>
{
    /// <summary>True while a window is open or closing; board input is ignored then.</summary>
    public bool OpenWindow;
}
