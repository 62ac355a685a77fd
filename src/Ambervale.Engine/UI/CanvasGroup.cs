using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>Fades a UI subtree (<see cref="Alpha"/>) and switches its interaction.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
