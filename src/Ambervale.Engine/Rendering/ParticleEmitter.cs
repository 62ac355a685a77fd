using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

/// <summary>
/// A small particle system simulated in game time with the world's cosmetic random source.
/// Particles live in a fixed pool, so a running emitter allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle
    {
        public Vector3 Position { get; set; }
        public Vector3 Velocity { get; set; }
        public float Age { get; set; }
        public float Lifetime { get; set; }
        public float Size { get; set; }
        public Color Color { get; set; }
        public bool Alive { get; set; }
    }

    private Particle[] _pool = new Particle[64];
    private int _live;
    private float _emitDebt;
    private float _playTime;

    public Color StartColor { get; set; } = Color.White;
    public float StartSize { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 2f;
    public float Lifetime { get; set; } = 0.8f;
    public float Gravity { get; set; } = -4f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Scales <see cref="EmissionRate"/> (0 stops emission without stopping the system).</summary>
    public float EmissionMultiplier { get; set; } = 1f;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds the emitter emits per play; ≤ 0 emits until stopped.</summary>
    public float Duration { get; set; }
    public bool PlayOnEnable { get; set; }
    public float Spread { get; set; } = 1f;

    public bool IsPlaying { get; private set; }
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            _pool = new Particle[Math.Max(1, value)];
            _live = 0;
        }
    }

    public ReadOnlySpan<Particle> Particles => _pool;

    /// <summary>Particles alive now (kept as they are born and die, so an idle emitter need not look at its pool).</summary>
    public int AliveCount => _live;

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < _pool.Length; i++) _pool[i].Alive = false;
        _live = 0;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (IsPlaying)
        {
            _playTime += dt;
            _emitDebt += EmissionRate * EmissionMultiplier * dt;
            while (_emitDebt >= 1f) { _emitDebt -= 1f; Emit(); }
            if (Duration > 0 && _playTime >= Duration) IsPlaying = false;
        }
        if (_live == 0) return;
        var g = new Vector3(0, Gravity, 0);
        for (int i = 0; i < _pool.Length; i++)
        {
            ref var p = ref _pool[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Lifetime) { p.Alive = false; _live--; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit()
    {
        var rnd = World.CosmeticRandom;
        for (int i = 0; i < _pool.Length; i++)
        {
            ref var p = ref _pool[i];
            if (p.Alive) continue;
            var dir = new Vector3(rnd.Range(-Spread, Spread), 1f, rnd.Range(-Spread, Spread));
            p = new Particle
            {
                Position = Transform.Position,
                Velocity = Vector3.Normalize(dir) * StartSpeed * rnd.Range(0.6f, 1.2f),
                Age = 0,
                Lifetime = Lifetime * rnd.Range(0.7f, 1.1f),
                Size = StartSize * rnd.Range(0.7f, 1.3f),
                Color = StartColor,
                Alive = true,
            };
            _live++;
            return;
        }
    }
}
