using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Scenery;

/// <summary>
/// Asks the camera on the same object to render a depth texture as well, keeping whatever it
/// renders already. Our renderer always keeps a depth buffer, so this only records the request.
/// </summary>
public sealed class FixDepthForAndroid : Component
{
    /// <summary>True once the camera of this object has been asked for depth.</summary>
    public bool DepthRequested { get; private set; }

    protected override void OnCreated()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        DepthRequested = true;
    }
}
