using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// The tutorial's overlay (its dialog and pointers, on a canvas above the game's windows) steps back
/// while a window of the game's own is in front: the settings, the statistics, the key list, the
/// reset confirmation, the development question. Those windows are about the program, not the
/// step, so the step's dialog and pointer must neither cover them nor show through them; the
/// overlay comes back, unchanged, when they close. The tutorial itself runs on meanwhile.
/// </summary>
public sealed class TutorialStepBack : Component
{
    /// <summary>The tutorial's canvas.</summary>
    public Canvas? overlay;

    /// <summary>The panels in front of which the overlay steps back.</summary>
    public List<SceneObject> panels = new();

    /// <summary>True while one of <see cref="panels"/> shows and the overlay is hidden.</summary>
    public bool SteppedBack { get; private set; }

    protected override void OnFrame()
    {
        bool any = false;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] is { IsAlive: true } p && p.ActiveInHierarchy) { any = true; break; }
        SteppedBack = any;
        if (overlay is not null && overlay.IsAlive && overlay.Enabled == any) overlay.Enabled = !any;
    }
}
