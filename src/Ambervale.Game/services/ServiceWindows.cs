using Ambervale.Engine.Core;
using Ambervale.Game.Cards;

namespace Ambervale.Game.Services;

/// <summary>Opens and closes the services' panels through the modal window manager, or plainly when a scene has none.</summary>
public static class ServiceWindows
{
    public static void Show(SceneObject? panel, bool open)
    {
        if (!SceneObject.Exists(panel) || panel!.ActiveSelf == open) return;
        var windows = ModalWindow_Manager.Instance;
        if (windows is not null) windows.EnableWindow(panel);
        else panel.SetActive(open);
    }
}
