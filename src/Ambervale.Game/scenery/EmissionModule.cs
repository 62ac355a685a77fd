using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Scenery;

/// <summary>The emission settings of one particle emitter: a handle on its rate multiplier.</summary>
public readonly struct EmissionModule
{
    private readonly ParticleEmitter? _emitter;

    public EmissionModule(ParticleEmitter? emitter) => _emitter = emitter;

    public bool IsValid => Component.Exists(_emitter);

    /// <summary>Scales the emitter's rate; 0 stops emission while the system keeps running.</summary>
    public float RateOverTimeMultiplier
    {
        get => IsValid ? _emitter!.EmissionMultiplier : 0f;
        set { if (IsValid) _emitter!.EmissionMultiplier = value; }
    }
}
