using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>Clips the element's children to its rectangle, for drawing and for presses.</summary>
public sealed class RectMask : Component
{
}
