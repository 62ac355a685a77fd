using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// A lock overlay over one button: while locked the button is not interactable and the overlay (this
/// object, which catches presses) shows over it.
/// </summary>
public sealed class TutorialLock : Component
{
    /// <summary>The button it locks.</summary>
    public Button? _button;

    /// <summary>True unlocks: the button becomes interactable and the overlay hides; false locks.</summary>
    public void UnlockFlag(bool flag)
    {
        if (_button is not null && _button.IsAlive) _button.Interactable = flag;
        Object.SetActive(!flag);
    }

    /// <summary>True while the overlay shows.</summary>
    public bool Locked => Object.ActiveSelf;
}
