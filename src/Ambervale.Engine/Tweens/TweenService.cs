using System.Numerics;

namespace Ambervale.Engine;

/// <summary>
/// Move, scale and turn tweens, float tweens through a getter and setter, and delayed calls.
/// Tweens run in game time unless set to real time; delayed calls run in real time. Tweens are
/// owned by the service, so they survive scene changes; one whose target has died is dropped.
/// </summary>
public sealed class TweenService
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _ticking;

    internal TweenService(World world) => _world = world;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    private Tween Add(Tween t)
    {
        if (_ticking) _added.Add(t); else _tweens.Add(t);
        return t;
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration)
    {
        var tw = new Tween(duration).SetTarget(target);
        Vector3 from = default;
        tw.Prepare = () => from = target.Position;
        tw.Apply = k => target.Position = Vector3.Lerp(from, to, k);
        return Add(tw);
    }

    public Tween MoveLocal(Transform target, Vector3 to, float duration)
    {
        var tw = new Tween(duration).SetTarget(target);
        Vector3 from = default;
        tw.Prepare = () => from = target.LocalPosition;
        tw.Apply = k => target.LocalPosition = Vector3.Lerp(from, to, k);
        return Add(tw);
    }

    public Tween Scale(Transform target, Vector3 to, float duration)
    {
        var tw = new Tween(duration).SetTarget(target);
        Vector3 from = default;
        tw.Prepare = () => from = target.LocalScale;
        tw.Apply = k => target.LocalScale = Vector3.Lerp(from, to, k);
        return Add(tw);
    }

    public Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Turns a transform's local rotation to the Euler angles <paramref name="toEuler"/> (degrees).</summary>
    public Tween Rotate(Transform target, Vector3 toEuler, float duration)
    {
        var tw = new Tween(duration).SetTarget(target);
        Quaternion from = default;
        var to = Transform.FromEuler(toEuler);
        tw.Prepare = () => from = target.LocalRotation;
        tw.Apply = k => target.LocalRotation = Quaternion.Slerp(from, to, k);
        return Add(tw);
    }

    /// <summary>Turns by <paramref name="byEuler"/> degrees, allowing full turns (e.g. 360 about Y).</summary>
    public Tween RotateBy(Transform target, Vector3 byEuler, float duration)
    {
        var tw = new Tween(duration).SetTarget(target);
        Vector3 from = default;
        tw.Prepare = () => from = target.LocalEulerAngles;
        tw.Apply = k => target.LocalEulerAngles = from + byEuler * k;
        return Add(tw);
    }

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public Tween Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        var tw = new Tween(duration).SetTarget(target);
        float from = 0;
        tw.Prepare = () => from = getter();
        tw.Apply = k => setter(from + (to - from) * k);
        return Add(tw);
    }

    public Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null)
    {
        var tw = new Tween(duration).SetTarget(target);
        Vector3 from = default;
        tw.Prepare = () => from = getter();
        tw.Apply = k => setter(Vector3.Lerp(from, to, k));
        return Add(tw);
    }

    /// <summary>Calls <paramref name="progress"/> with the eased progress 0..1 each frame; for paths and curves.</summary>
    public Tween Progress(Action<float> progress, float duration, object? target = null)
    {
        var tw = new Tween(duration).SetTarget(target);
        tw.Apply = progress;
        return Add(tw);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> real seconds. Not tied to any object unless targeted.</summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = true)
    {
        var tw = new Tween(0f).SetDelay(delay).SetRealTime(realTime).SetEase(Ease.Linear);
        tw.OnComplete(callback);
        return Add(tw);
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>.</summary>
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
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.IsActive = false;
        foreach (var t in _added) t.IsActive = false;
    }

    internal void Tick(float dt, float realDt)
    {
        _ticking = true;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetDead) { t.IsActive = false; continue; }
            Advance(t, t.RealTime ? realDt : dt);
        }
        _ticking = false;
        _tweens.RemoveAll(static t => !t.IsActive);
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
    }

    private void Advance(Tween t, float step)
    {
        t.Elapsed += step;
        if (t.Elapsed + 1e-6f < t.Delay) return;
        try
        {
            if (!t.Prepared) { t.Prepare?.Invoke(); t.Prepared = true; }
            float local = t.Elapsed - t.Delay;
            if (t.Duration <= 0f || local + 1e-6f >= t.Duration)
            {
                bool more = t.Loops < 0 || t.LoopsDone + 1 < t.Loops;
                float end = t.LoopType == LoopType.Yoyo && (t.LoopsDone % 2 == 1) ? 0f : 1f;
                t.Apply?.Invoke(Easing.Evaluate(t.EaseType, end));
                t.Update?.Invoke();
                if (more && t.Duration > 0f)
                {
                    t.LoopsDone++;
                    t.Elapsed = t.Delay + (local - t.Duration);
                    if (t.LoopType == LoopType.Restart) t.Prepared = true;
                    else if (t.LoopType == LoopType.Incremental) { t.Prepared = false; t.Prepare?.Invoke(); t.Prepared = true; }
                    return;
                }
                t.IsActive = false;
                t.IsComplete = true;
                t.Complete?.Invoke();
                return;
            }
            float k = local / t.Duration;
            if (t.LoopType == LoopType.Yoyo && (t.LoopsDone % 2 == 1)) k = 1f - k;
            t.Apply?.Invoke(Easing.Evaluate(t.EaseType, k));
            t.Update?.Invoke();
        }
        catch (Exception e)
        {
            t.IsActive = false;
            _world.Log.Exception(e);
        }
    }
}
