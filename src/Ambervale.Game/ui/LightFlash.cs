using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Scenery;

namespace Ambervale.Game.UI;

/// <summary>A light that pulses between intensity 2 and 8 and back every 12 / <see cref="_speed"/> seconds.</summary>
public sealed class LightFlash : Component
{
    public Light? _light;
    public float _speed;

    protected override void OnStarted()
    {
        _light = GetComponent<Light>();
    }

    protected override void OnFrame()
    {
        if (!Component.Exists(_light)) return;
        _light!.Intensity = 2f + SceneryMath.PingPong(_speed * World.Clock.Time, 6f);
    }
}
