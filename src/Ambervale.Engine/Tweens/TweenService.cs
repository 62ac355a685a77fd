using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tweens;

/// <summary>
/// Move, scale and turn tweens, float tweens through a getter and setter, and delayed calls.
/// Tweens run in game time unless set to real time; delayed calls run in real time. Tweens are
/// owned by the service, so they survive scene changes; one whose target has died is dropped.
/// <para>
/// Every builder takes an optional <c>reuse</c> tween: a tween the caller kept from an earlier run
/// (running or ended) is stopped without completing, cleared and started again with the new values
/// instead of allocating a new one. <see cref="Schedule(float, Action, object?, bool)"/> is the
/// fire-and-forget form of a delayed call: it returns no handle and costs no allocation.
/// </para>
/// </summary>
public sealed class TweenService
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly List<ScheduledCall> _calls = new();
    private bool _ticking;

    internal TweenService(World world) => _world = world;

    /// <summary>Tweens and delayed calls (of both forms) still to run.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            foreach (var c in _calls) if (!c.Cancelled) n++;
            return n;
        }
    }

    private Tween Take(Tween? reuse, TweenKind kind, float duration, object? target)
    {
        var t = reuse ?? new Tween();
        t.Reset(kind, duration);
        t.SetTarget(target);
        if (!t.Listed)
        {
            t.Listed = true;
            if (_ticking) _added.Add(t); else _tweens.Add(t);
        }
        return t;
    }

    // Move, scale and turn-by: a transform and the Vector3 it goes to (or by).
    private Tween OfTransform(TweenKind kind, Transform target, Vector3 to, float duration, Tween? reuse)
    {
        var tw = Take(reuse, kind, duration, target);
        tw.Subject = target;
        tw.To3 = to;
        return tw;
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration, Tween? reuse = null) =>
        OfTransform(TweenKind.Move, target, to, duration, reuse);

    public Tween MoveLocal(Transform target, Vector3 to, float duration, Tween? reuse = null) =>
        OfTransform(TweenKind.MoveLocal, target, to, duration, reuse);

    public Tween Scale(Transform target, Vector3 to, float duration, Tween? reuse = null) =>
        OfTransform(TweenKind.Scale, target, to, duration, reuse);

    public Tween Scale(Transform target, float to, float duration, Tween? reuse = null) => Scale(target, new Vector3(to), duration, reuse);

    /// <summary>Turns a transform's local rotation to the Euler angles <paramref name="toEuler"/> (degrees).</summary>
    public Tween Rotate(Transform target, Vector3 toEuler, float duration, Tween? reuse = null)
    {
        var tw = Take(reuse, TweenKind.Rotate, duration, target);
        tw.Subject = target;
        tw.ToQ = Transform.FromEuler(toEuler);
        return tw;
    }

    /// <summary>Turns by <paramref name="byEuler"/> degrees, allowing full turns (e.g. 360 about Y).</summary>
    public Tween RotateBy(Transform target, Vector3 byEuler, float duration, Tween? reuse = null) =>
        OfTransform(TweenKind.RotateBy, target, byEuler, duration, reuse);

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public Tween Scalar(Func<float> getter, Action<float> setter, float to, float duration, object? target = null, Tween? reuse = null)
    {
        var tw = Take(reuse, TweenKind.Float, duration, target);
        tw.GetFloat = getter;
        tw.SetFloat = setter;
        tw.ToF = to;
        return tw;
    }

    public Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null, Tween? reuse = null)
    {
        var tw = Take(reuse, TweenKind.Vector, duration, target);
        tw.GetVector = getter;
        tw.SetVector = setter;
        tw.To3 = to;
        return tw;
    }

    /// <summary>Calls <paramref name="progress"/> with the eased progress 0..1 each frame; for paths and curves.</summary>
    public Tween Progress(Action<float> progress, float duration, object? target = null, Tween? reuse = null)
    {
        var tw = Take(reuse, TweenKind.Progress, duration, target);
        tw.OnProgress = progress;
        return tw;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> real seconds. Not tied to any object unless targeted.</summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = true, Tween? reuse = null)
    {
        var tw = Take(reuse, TweenKind.Call, 0f, null).SetDelay(delay).SetRealTime(realTime).SetEase(Ease.Linear);
        tw.OnComplete(callback);
        return tw;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (real time unless
    /// <paramref name="realTime"/> is false), dropped unrun if <paramref name="target"/> dies first.
    /// Keeps no handle and allocates nothing when the callback is a kept delegate.
    /// </summary>
    public void Schedule(float delay, Action callback, object? target = null, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _calls.Add(new ScheduledCall { Plain = callback, Delay = MathF.Max(0f, delay), RealTime = realTime, Target = target });
    }

    /// <summary>As <see cref="Schedule(float, Action, object?, bool)"/>, calling <paramref name="callback"/> with the two values given now.</summary>
    public void Schedule(float delay, Action<float, float> callback, float a, float b, object? target = null, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _calls.Add(new ScheduledCall { WithValues = callback, A = a, B = b, Delay = MathF.Max(0f, delay), RealTime = realTime, Target = target });
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>, and the scheduled calls of that target.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))) { t.Kill(complete); n++; }
        }
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.IsActive && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))) { t.Kill(complete); n++; }
        }
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || !Equals(c.Target, targetOrId)) continue;
            c.Cancelled = true;
            _calls[i] = c;
            n++;
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.IsActive = false;
        foreach (var t in _added) t.IsActive = false;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            c.Cancelled = true;
            _calls[i] = c;
        }
    }

    internal void Tick(float dt, float realDt)
    {
        // Calls scheduled from now on (by the tweens or the calls themselves) wait for the next frame.
        int calls = _calls.Count;
        _ticking = true;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetDead) { t.IsActive = false; continue; }
            Advance(t, t.RealTime ? realDt : dt);
        }
        int kept = RunCalls(calls, dt, realDt);
        _ticking = false;
        // The ones that ended, and the calls that ran, leave the lists in place: no allocation.
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[w++] = t;
            else t.Listed = false;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        _calls.RemoveRange(kept, calls - kept);
    }

    // Runs the first `count` scheduled calls that fall due, in the order they were made, and packs
    // the rest to the front; returns how many of them stay.
    private int RunCalls(int count, float dt, float realDt)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || Tween.IsDead(c.Target)) continue;
            c.Elapsed += c.RealTime ? realDt : dt;
            if (c.Elapsed + 1e-6f < c.Delay)
            {
                _calls[w++] = c;
                continue;
            }
            try
            {
                if (c.Plain is not null) c.Plain();
                else c.WithValues!(c.A, c.B);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e);
            }
        }
        return w;
    }

    private void Advance(Tween t, float step)
    {
        t.Elapsed += step;
        if (t.Elapsed + 1e-6f < t.Delay) return;
        int generation = t.Generation;
        try
        {
            if (!t.Prepared) { t.Prepare(); t.Prepared = true; }
            float local = t.Elapsed - t.Delay;
            if (t.Duration <= 0f || local + 1e-6f >= t.Duration)
            {
                bool more = t.Loops < 0 || t.LoopsDone + 1 < t.Loops;
                float end = t.LoopType == LoopType.Yoyo && (t.LoopsDone % 2 == 1) ? 0f : 1f;
                t.Apply(Easing.Evaluate(t.EaseType, end));
                t.Update?.Invoke();
                if (t.Generation != generation) return; // restarted from its own update
                if (more && t.Duration > 0f)
                {
                    t.LoopsDone++;
                    t.Elapsed = t.Delay + (local - t.Duration);
                    if (t.LoopType == LoopType.Restart) t.Prepared = true;
                    else if (t.LoopType == LoopType.Incremental) { t.Prepared = false; t.Prepare(); t.Prepared = true; }
                    return;
                }
                t.IsActive = false;
                t.IsComplete = true;
                t.Complete?.Invoke();
                return;
            }
            float k = local / t.Duration;
            if (t.LoopType == LoopType.Yoyo && (t.LoopsDone % 2 == 1)) k = 1f - k;
            t.Apply(Easing.Evaluate(t.EaseType, k));
            t.Update?.Invoke();
        }
        catch (Exception e)
        {
            if (t.Generation == generation) t.IsActive = false;
            _world.Log.Exception(e);
        }
    }

    private struct ScheduledCall
    {
        public Action? Plain;
        public Action<float, float>? WithValues;
        public float A, B;
        public float Delay, Elapsed;
        public bool RealTime, Cancelled;
        public object? Target;
    }
}
