using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>The level scene's advertising manager. There are no ads in this game; the object only holds the place.</summary>
public sealed class AdsManager : Component
{
}
