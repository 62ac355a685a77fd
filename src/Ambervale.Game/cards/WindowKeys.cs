using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Cards;

/// <summary>
/// What the keyboard does in a window (the panel this sits on): Enter and Space press its default
/// button, the first of <see cref="defaultButtons"/> that is shown and can be pressed (the focus
/// ring starts there); Escape presses <see cref="cancelButton"/>, the window's own way out (its
/// close button, or the one button that ends it, such as "Collect").
/// </summary>
public sealed class WindowKeys : Component
{
    /// <summary>Candidates for the default button, in order of preference.</summary>
    public Button?[] defaultButtons = [];

    /// <summary>The button Escape presses.</summary>
    public Button? cancelButton;

    /// <summary>The default button now, or null when none of the candidates is shown and pressable.</summary>
    public Button? DefaultButton
    {
        get
        {
            for (int i = 0; i < defaultButtons.Length; i++)
            {
                var b = defaultButtons[i];
                if (Pressable(b)) return b;
            }
            return null;
        }
    }

    /// <summary>True when a button is shown and can be pressed.</summary>
    public static bool Pressable(Button? b) => Exists(b) && b!.Object.ActiveInHierarchy && b.IsInteractableInHierarchy;
}
