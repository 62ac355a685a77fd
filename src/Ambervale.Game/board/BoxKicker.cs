using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Board;

/// <summary>
/// Sits on the kicker beside the box spawn point, next to its animator: at the kick clip's marked
/// moment it sends the spawned box on its jump.
/// </summary>
public sealed class BoxKicker : Component, IAnimationEventReceiver
{
    public BoxPlacement? placement;

    public void OnAnimationEvent(string eventName)
    {
        if (eventName != BoxPlacement.KickEvent) return;
        var p = Exists(placement) ? placement : GetComponentInParent<BoxPlacement>() ?? BoxPlacement.Instance;
        p?.PositionateBox();
    }
}
