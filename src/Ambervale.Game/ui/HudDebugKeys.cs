using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Quillmark.Debugging;

namespace Ambervale.Game.UI;

/// <summary>
/// Development keys for the HUD's debug operations, live only in the development configuration:
/// F5 gives money, F6 shows or hides the level changer, F8 writes the card record, F9 deletes all
/// saves. A release build ignores them, so no stray key press can wipe a player's progress.
/// </summary>
public sealed class HudDebugKeys : Component
{
    public HUD? hud;

    protected override void OnFrame()
    {
        if (!QuillmarkDebugging.IsDevelopment) return;
        var h = Exists(hud) ? hud! : GetComponent<HUD>();
        if (h is null) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.F5)) h.TestGiveMoney();
        if (input.GetKeyDown(Key.F6)) h.TestAppearLevelChanger();
        if (input.GetKeyDown(Key.F8)) h.TestSaveData();
        if (input.GetKeyDown(Key.F9)) h.DeleteAllSaves();
    }
}
