using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Scenery;

/// <summary>
/// Runs a particle emitter only while a target is near: full emission within
/// <see cref="fullEmmitDistance"/> of it, none beyond. The distance is checked every
/// <see cref="updateTicker"/> seconds.
/// </summary>
public sealed class DistanceEmit : Component
{
    public SceneObject? target;
    public float starEmmitDistance = 500f;
    public float fullEmmitDistance = 150f;
    public float updateTicker = 1f;
    public int fullEmission;
    public ParticleEmitter? cacheParticleSystem;
    public EmissionModule emission;

    private Action? _check;

    protected override void OnStarted()
    {
        cacheParticleSystem = GetComponent<ParticleEmitter>();
        emission = new EmissionModule(cacheParticleSystem);
        fullEmission = (int)emission.RateOverTimeMultiplier;
        _check ??= CheckDistance;
        Repeat(_check, updateTicker, updateTicker);
        if (!SceneObject.Exists(target)) return;
        emission.RateOverTimeMultiplier = fullEmmitDistance > Distance() ? fullEmission : 0;
    }

    public void CheckDistance()
    {
        if (!SceneObject.Exists(target)) return;
        float d = Distance();
        float range = starEmmitDistance - fullEmmitDistance;
        // A zero-width band would divide by zero; it means full emission up to the distance and none past it.
        float f = range > 0f ? 1f - (d - fullEmmitDistance) / range : (d <= fullEmmitDistance ? 1f : 0f);
        int on = Math.Clamp((int)f, 0, 1);
        emission.RateOverTimeMultiplier = fullEmission * on;
    }

    private float Distance() => System.Numerics.Vector3.Distance(Transform.Position, target!.Transform.Position);
}
