using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;

namespace Ambervale.Game.UI;

/// <summary>
/// Keys for the HUD's buttons while no window is open: B buys a hero box, F upgrades the forge, C
/// opens the cards. Each presses its button as a click would, so a button the player could not press
/// (unaffordable, locked by the tutorial) does nothing. The number keys are left to the player.
/// </summary>
public sealed class HudKeys : Component
{
    public Button? cardsButton;

    protected override void OnFrame()
    {
        if (ModalWindow_Manager.Instance is { OpenWindow: true }) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.B)) Press(HUD.Instance?.knightButton);
        if (input.GetKeyDown(Key.F)) Press(World.FindFirst<Forge>()?.upgradeButton);
        if (input.GetKeyDown(Key.C)) Press(cardsButton);
    }

    private static void Press(Button? b)
    {
        if (Exists(b) && b!.Object.ActiveInHierarchy) b.SimulateClick();
    }
}
