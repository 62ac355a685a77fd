namespace Ambervale.Engine;

/// <summary>
/// A running tween or delayed call. Configure it fluently right after creation:
/// <c>tweens.Scale(t, to, 0.3f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// </summary>
public sealed class Tween
{
    internal Action<float>? Apply;     // receives the eased progress 0..1
    internal Action? Prepare;          // captures start values on the first update after the delay
    internal Action? Complete;
    internal Action? Update;
    internal float Elapsed;
    internal bool Prepared;
    internal int LoopsDone;

    internal Tween(float duration) => Duration = MathF.Max(0f, duration);

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Easing.Default;
    public bool RealTime { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }

    /// <summary>The object the tween belongs to: when it dies the tween is dropped without completing.</summary>
    public object? Target { get; private set; }

    /// <summary>An optional id for <see cref="TweenService.Kill(object)"/>.</summary>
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
            if (!Prepared) { Prepare?.Invoke(); Prepared = true; }
            Apply?.Invoke(Easing.Evaluate(EaseType, 1f));
            IsComplete = true;
            Complete?.Invoke();
        }
    }

    internal bool TargetDead => Target switch
    {
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        Transform t => !t.Object.IsAlive,
        _ => false,
    };
}
