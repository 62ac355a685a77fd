using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>Fades a UI subtree (<see cref="Alpha"/>) and switches its interaction.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
