using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Quillmark.Debugging;

namespace Ambervale.Game.UI;

/// <summary>
/// Development keys for the HUD's debug operations, live only in the development configuration:
/// F5 gives money, F6 shows or hides the level changer, F8 writes the card record, F9 deletes all
/// saves after the player says Yes to the question (<see cref="DebugConfirm"/>). Outside the
/// development configuration they do nothing, so no stray key press can wipe a player's progress.
/// </summary>
public sealed class HudDebugKeys : Component
{
    public HUD? hud;
    public DebugConfirm? confirm;

    public const string DeleteSavesQuestion = "Delete all saves? Every kingdom, card and balance starts over.";

    protected override void OnFrame()
    {
        if (!QuillmarkDebugging.IsDevelopment) return;
        var h = Exists(hud) ? hud! : GetComponent<HUD>();
        if (h is null) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.F5)) h.TestGiveMoney();
        if (input.GetKeyDown(Key.F6)) h.TestAppearLevelChanger();
        if (input.GetKeyDown(Key.F8)) h.TestSaveData();
        if (input.GetKeyDown(Key.F9)) AskToDeleteSaves(h, confirm);
    }

    /// <summary>Deleting every save asks first; without the question's panel it does nothing.</summary>
    public static void AskToDeleteSaves(HUD hud, DebugConfirm? confirm)
    {
        if (confirm is null || !confirm.IsAlive) return;
        if (confirm.IsAsking) confirm.No();
        else confirm.Ask(DeleteSavesQuestion, hud.DeleteAllSaves);
    }
}
