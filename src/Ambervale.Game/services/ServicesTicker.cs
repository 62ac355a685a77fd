using Ambervale.Engine.Core;
using Ambervale.Engine.Services;

namespace Ambervale.Game.Services;

/// <summary>
/// Ticks the platform services each frame, after routines and tweens: the store delivers its answers,
/// the probe picks up a finished request (real time), the desktop haptics advance their shake (real time).
/// </summary>
public sealed class ServicesTicker : IFrameTicker
{
    public void Tick(World world)
    {
        float real = world.Clock.UnscaledDeltaTime;
        world.GetService<IPurchaseService>()?.Tick();
        world.GetService<IWebProbe>()?.Tick(real);
        world.GetService<ScreenShakeHaptics>()?.Tick(real);
    }
}
