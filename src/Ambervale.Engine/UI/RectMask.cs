namespace Ambervale.Engine;

/// <summary>Clips the element's children to its rectangle, for drawing and for presses.</summary>
public sealed class RectMask : Component
{
}
