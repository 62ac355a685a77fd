using Ambervale.Engine.Core;

namespace Ambervale.Game.Services;

/// <summary>The level scene's advertising manager. There are no ads in this game; the object only holds the place.</summary>
public sealed class AdsManager : Component
{
}
