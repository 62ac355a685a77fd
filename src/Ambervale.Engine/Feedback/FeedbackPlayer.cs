using System.Numerics;

namespace Ambervale.Engine;

/// <summary>What a <see cref="FeedbackPlayer"/> does to its target when played.</summary>
public enum FeedbackKind : byte
{
    /// <summary>The target swells by <see cref="FeedbackPlayer.Strength"/> and settles back to its rest size.</summary>
    Punch,

    /// <summary>The target grows from nothing to its rest size.</summary>
    PopIn,

    /// <summary>The target shrinks from its rest size to nothing.</summary>
    PopOut,

    /// <summary>The target swells and settles again and again until stopped.</summary>
    Pulse,

    /// <summary>Nothing moves: only the particles (if any) play.</summary>
    ParticlesOnly,
}

/// <summary>
/// A small authored cue: a scale animation on a target transform and, optionally, a particle burst.
/// It can be pointed at another target, played (with an intensity that scales the swing) and
/// stopped. A looping cue (<see cref="FeedbackKind.Pulse"/>) plays until <see cref="Stop"/>.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public FeedbackKind Kind = FeedbackKind.Punch;

    /// <summary>The transform that is animated; the player's own transform when unset.</summary>
    public Transform? Target;

    /// <summary>Seconds of one swing.</summary>
    public float Duration = 0.25f;

    /// <summary>How much a punch or pulse swells the target (0.2 = 20 %).</summary>
    public float Strength = 0.2f;

    /// <summary>Runs in real time (unaffected by the game's time scale) instead of game time.</summary>
    public bool RealTime;

    /// <summary>Played together with the animation (optional).</summary>
    public ParticleEmitter? Particles;

    private Tween? _tween;
    private Transform? _restOf;
    private Vector3 _rest = Vector3.One;

    /// <summary>How often the cue was played (handy for tests and scripted checks).</summary>
    public int PlayCount { get; private set; }

    /// <summary>True while the animation runs (a pulse until it is stopped).</summary>
    public bool IsPlaying => _tween is { IsActive: true, IsComplete: false };

    /// <summary>Plays the cue on its target.</summary>
    public void Play(float intensity = 1f)
    {
        PlayCount++;
        if (Exists(Particles)) Particles!.Play();
        if (Kind == FeedbackKind.ParticlesOnly) return;

        var t = Target ?? Transform;
        if (!t.Object.IsAlive) return;
        Settle();
        _restOf = t;
        _rest = t.LocalScale;

        float swing = Strength * MathF.Max(0f, intensity);
        switch (Kind)
        {
            case FeedbackKind.Punch:
                _tween = World.Tweens.Scale(t, _rest * (1f + swing), Duration * 0.5f).SetLoops(2, LoopType.Yoyo);
                break;
            case FeedbackKind.Pulse:
                _tween = World.Tweens.Scale(t, _rest * (1f + swing), Duration * 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
                break;
            case FeedbackKind.PopIn:
                t.LocalScale = Vector3.Zero;
                _tween = World.Tweens.Scale(t, _rest, Duration).SetEase(Ease.OutBack);
                break;
            case FeedbackKind.PopOut:
                _tween = World.Tweens.Scale(t, Vector3.Zero, Duration).SetEase(Ease.InQuad);
                break;
        }
        if (RealTime) _tween?.SetRealTime();
        _tween?.SetTarget(t);
    }

    /// <summary>Stops the animation and puts the target back at its rest size (a pop-out stays hidden).</summary>
    public void Stop()
    {
        if (Exists(Particles)) Particles!.Stop();
        Settle();
    }

    private void Settle()
    {
        if (_tween is not null && _tween.IsActive) _tween.Kill();
        _tween = null;
        if (_restOf is not null && _restOf.Object.IsAlive && Kind != FeedbackKind.PopOut) _restOf.LocalScale = _rest;
        _restOf = null;
    }
}
