using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>A pressable button: press when the pointer goes down on it, release when it comes up, click when it comes up over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();

    internal override void PointerPressed(System.Numerics.Vector2 at) => OnPress.Invoke(World.Log);

    internal override void PointerReleased(bool over)
    {
        OnRelease.Invoke(World.Log);
        if (over && IsInteractableInHierarchy) OnClick.Invoke(World.Log);
    }

    /// <summary>Clicks the button as a tap would (used by the scripted driver). False when it cannot be clicked.</summary>
    public bool SimulateClick()
    {
        if (!IsInteractableInHierarchy) return false;
        OnPress.Invoke(World.Log);
        OnRelease.Invoke(World.Log);
        OnClick.Invoke(World.Log);
        return true;
    }
}
