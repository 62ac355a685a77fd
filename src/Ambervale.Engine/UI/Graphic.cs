using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>Base of drawn UI elements. A graphic that is a raycast target catches presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => Object.GetComponent<RectTransform>();
}
