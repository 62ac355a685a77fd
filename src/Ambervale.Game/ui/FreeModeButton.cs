using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.UI;

/// <summary>
/// The look of the free-camera toggle: a camera with a caption that says what a press does, "Zoom out"
/// to the wide view and, while the wide view shows (and the rest of the HUD is hidden), "Back" on a
/// highlighted plate, so the way back is always in sight.
/// </summary>
public sealed class FreeModeButton : Component
{
    public const string ZoomOutText = "Zoom out";
    public const string BackText = "Back";

    public HUD? hud;
    public TextLabel? caption;
    public Image? plate;
    public Color normalColor = new(0.08f, 0.07f, 0.12f, 0.92f);
    public Color backColor = new(0.95f, 0.68f, 0.15f, 1f);

    private int _shown = -1;

    protected override void OnFrame() => Refresh();

    /// <summary>Shows the caption and plate of the current mode.</summary>
    public void Refresh()
    {
        int free = hud is not null && hud.IsAlive && hud.FreeMode ? 1 : 0;
        if (free == _shown) return;
        _shown = free;
        if (caption is not null) caption.Text = free == 1 ? BackText : ZoomOutText;
        if (plate is not null) plate.Color = free == 1 ? backColor : normalColor;
    }
}
