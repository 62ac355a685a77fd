using Ambervale.Engine.Audio;

namespace Ambervale.Engine.UI;

/// <summary>
/// A pressable button: press when the pointer goes down on it, release when it comes up, click when
/// it comes up over it. An interactable button sounds its press cue as it goes down.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();

    /// <summary>The cue of a press: null takes the UI's <see cref="UiSystem.DefaultPressSound"/>, "" is silent.</summary>
    public string? PressSound { get; set; }

    internal override void PointerPressed(System.Numerics.Vector2 at)
    {
        SoundPress();
        OnPress.Invoke(World.Log);
    }

    private void SoundPress()
    {
        if (IsInteractableInHierarchy) World.PlaySound(PressSound ?? World.Ui.DefaultPressSound);
    }

    internal override void PointerReleased(bool over)
    {
        OnRelease.Invoke(World.Log);
        if (over && IsInteractableInHierarchy) OnClick.Invoke(World.Log);
    }

    /// <summary>Clicks the button as a tap would (used by the scripted driver). False when it cannot be clicked.</summary>
    public bool SimulateClick()
    {
        if (!IsInteractableInHierarchy) return false;
        SoundPress();
        OnPress.Invoke(World.Log);
        OnRelease.Invoke(World.Log);
        OnClick.Invoke(World.Log);
        return true;
    }
}
