using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>Base of UI elements that react to the pointer (buttons, sliders).</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted by state; the object's own image when not set.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);

    public bool IsPressed { get; internal set; }

    /// <summary>True when this element and every group above it allow interaction.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.Object.GetComponent<CanvasGroup>();
                if (g is not null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The tint the renderer applies to the target graphic.</summary>
    public Color StateTint => !IsInteractableInHierarchy ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    internal virtual void PointerPressed(System.Numerics.Vector2 at) { }
    internal virtual void PointerDragged(System.Numerics.Vector2 at) { }
    internal virtual void PointerReleased(bool over) { }
}
