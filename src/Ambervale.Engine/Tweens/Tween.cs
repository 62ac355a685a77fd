using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tweens;

/// <summary>
/// A running tween or delayed call. Configure it fluently right after creation:
/// <c>tweens.Scale(t, to, 0.3f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// A tween keeps what it animates in plain fields (no closures), and one that a caller keeps can be
/// handed back to the service's builder to run again, so a motion repeated all game long (a hero's
/// turn, a projectile's flight) costs no allocation after its first run.
/// </summary>
public sealed class Tween
{
    internal TweenKind Kind;
    internal Transform? Subject;
    internal Vector3 From3, To3;
    internal Quaternion FromQ, ToQ;
    internal float FromF, ToF;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector3>? GetVector;
    internal Action<Vector3>? SetVector;
    internal Action<float>? OnProgress;

    internal Action? Complete;
    internal Action? Update;
    internal float Elapsed;
    internal bool Prepared;
    internal int LoopsDone;

    /// <summary>The tween is in the service's lists (it may already have ended and wait for removal).</summary>
    internal bool Listed;

    /// <summary>Counts the restarts, so a callback that restarts its own tween is noticed.</summary>
    internal int Generation;

    internal Tween() { }

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Easing.Default;
    public bool RealTime { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }

    /// <summary>The object the tween belongs to: when it dies the tween is dropped without completing.</summary>
    public object? Target { get; private set; }

    /// <summary>An optional id for <see cref="TweenService.Kill(object, bool)"/>.</summary>
    public object? Id { get; private set; }

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(object? id) { Id = id; return this; }

    /// <summary>Repeats the tween; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }

    public Tween OnComplete(Action callback) { Complete += callback; return this; }
    public Tween OnUpdate(Action callback) { Update += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete)
        {
            if (!Prepared) { Prepare(); Prepared = true; }
            Apply(Easing.Evaluate(EaseType, 1f));
            IsComplete = true;
            Complete?.Invoke();
        }
    }

    /// <summary>Back to a fresh tween of <paramref name="kind"/>: every setting and callback cleared.</summary>
    internal void Reset(TweenKind kind, float duration)
    {
        Generation++;
        Kind = kind;
        Duration = MathF.Max(0f, duration);
        Subject = null;
        GetFloat = null; SetFloat = null; GetVector = null; SetVector = null; OnProgress = null;
        Complete = null; Update = null;
        Elapsed = 0f; Prepared = false; LoopsDone = 0;
        Delay = 0f; EaseType = Easing.Default; RealTime = false; Loops = 1; LoopType = LoopType.Restart;
        Target = null; Id = null;
        IsActive = true; IsComplete = false;
    }

    /// <summary>Captures the start values (on the first update after the delay).</summary>
    internal void Prepare()
    {
        switch (Kind)
        {
            case TweenKind.Move: From3 = Subject!.Position; break;
            case TweenKind.MoveLocal: From3 = Subject!.LocalPosition; break;
            case TweenKind.Scale: From3 = Subject!.LocalScale; break;
            case TweenKind.Rotate: FromQ = Subject!.LocalRotation; break;
            case TweenKind.RotateBy: From3 = Subject!.LocalEulerAngles; break;
            case TweenKind.Float: FromF = GetFloat!(); break;
            case TweenKind.Vector: From3 = GetVector!(); break;
        }
    }

    /// <summary>Sets the animated value for the eased progress <paramref name="k"/> (0..1).</summary>
    internal void Apply(float k)
    {
        switch (Kind)
        {
            case TweenKind.Move: Subject!.Position = Vector3.Lerp(From3, To3, k); break;
            case TweenKind.MoveLocal: Subject!.LocalPosition = Vector3.Lerp(From3, To3, k); break;
            case TweenKind.Scale: Subject!.LocalScale = Vector3.Lerp(From3, To3, k); break;
            case TweenKind.Rotate: Subject!.LocalRotation = Quaternion.Slerp(FromQ, ToQ, k); break;
            case TweenKind.RotateBy: Subject!.LocalEulerAngles = From3 + To3 * k; break;
            case TweenKind.Float: SetFloat!(FromF + (ToF - FromF) * k); break;
            case TweenKind.Vector: SetVector!(Vector3.Lerp(From3, To3, k)); break;
            case TweenKind.Progress: OnProgress!(k); break;
        }
    }

    internal bool TargetDead => IsDead(Target);

    /// <summary>A scene object, component or transform that has been destroyed (anything else never dies).</summary>
    internal static bool IsDead(object? target) => target switch
    {
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        Transform t => !t.Object.IsAlive,
        _ => false,
    };
}

/// <summary>What a tween animates.</summary>
internal enum TweenKind : byte { Call, Move, MoveLocal, Scale, Rotate, RotateBy, Float, Vector, Progress }
