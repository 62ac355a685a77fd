using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Engine.Services;

/// <summary>
/// The engine's countdown timers. Timers live in a pooled slot table, so starting one allocates only
/// while the table grows and a frame's <see cref="Tick"/> allocates nothing.
/// </summary>
/// <remarks>
/// Order within a frame: timers are visited in slot order; a timer started during a tick (for example
/// from another timer's callback) first counts down on the next tick. A frame longer than a timer's
/// duration fires it as many times as the time owes (the overshoot carries into the next repetition),
/// bounded by <see cref="MaxFiresPerTick"/>; a timer of zero duration fires at most once a tick.
/// </remarks>
public sealed class TimerService : ITimerService
{
    /// <summary>Upper bound on how often one timer fires within one tick, as a safeguard after a stall.</summary>
    public const int MaxFiresPerTick = 64;

    private struct Slot
    {
        public float Duration;
        public float Remaining;
        public int RepeatsLeft; // repetitions still to fire, counting the current one; -1 = forever
        public Action? Callback;
        public object? Owner;
        public int Generation;
        public bool Active;
        public long ArmedTick;
    }

    private readonly Func<object, bool>? _isOwnerAlive;
    private readonly EngineLog? _log;
    private Slot[] _slots;
    private int[] _free;
    private int _freeCount;
    private int _used;
    private int _count;
    private long _tick;

    /// <param name="isOwnerAlive">
    /// Tells whether any other kind of owner is still alive. Components, scene objects and
    /// <see cref="IOwnerLifetime"/> owners are tested without it; other owners without it live for ever.
    /// </param>
    /// <param name="log">Where a callback's exception is reported; the timer goes on.</param>
    /// <param name="initialCapacity">Timers held before the table grows.</param>
    public TimerService(Func<object, bool>? isOwnerAlive = null, EngineLog? log = null, int initialCapacity = 16)
    {
        _isOwnerAlive = isOwnerAlive;
        _log = log;
        initialCapacity = Math.Max(1, initialCapacity);
        _slots = new Slot[initialCapacity];
        _free = new int[initialCapacity];
    }

    public int Count => _count;

    public TimerHandle Start(float durationSeconds, int repeatCount, Action onComplete, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (float.IsNaN(durationSeconds) || durationSeconds < 0f) durationSeconds = 0f;

        int index = Allocate();
        ref var s = ref _slots[index];
        s.Duration = durationSeconds;
        s.Remaining = durationSeconds;
        s.RepeatsLeft = repeatCount < 0 ? -1 : Math.Max(1, repeatCount);
        s.Callback = onComplete;
        s.Owner = owner;
        s.Active = true;
        s.ArmedTick = _tick; // a timer started inside a tick waits for the next one
        _count++;
        return new TimerHandle(index, s.Generation);
    }

    public float Remaining(TimerHandle handle)
    {
        if (!Find(handle, out int index)) return 0f;
        return Math.Max(0f, _slots[index].Remaining);
    }

    public bool IsRunning(TimerHandle handle) => Find(handle, out _);

    public bool Cancel(TimerHandle handle)
    {
        if (!Find(handle, out int index)) return false;
        Release(index);
        return true;
    }

    public int CancelAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i].Active && ReferenceEquals(_slots[i].Owner, owner))
            {
                Release(i);
                n++;
            }
        }
        return n;
    }

    public void Tick(float deltaSeconds)
    {
        if (float.IsNaN(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        _tick++;
        // Only slots that exist now; any added by a callback are armed for the next tick anyway.
        int used = _used;
        for (int i = 0; i < used; i++)
        {
            if (!_slots[i].Active || _slots[i].ArmedTick == _tick) continue;
            if (!OwnerAlive(_slots[i].Owner))
            {
                Release(i);
                continue;
            }

            _slots[i].Remaining -= deltaSeconds;
            int fired = 0;
            while (_slots[i].Remaining <= 0f)
            {
                ref var s = ref _slots[i];
                int generation = s.Generation;
                Action callback = s.Callback!;
                bool last = s.RepeatsLeft == 1;
                if (last)
                {
                    // Released before the call, so the callback already sees the timer as finished.
                    Release(i);
                }
                else
                {
                    if (s.RepeatsLeft > 0) s.RepeatsLeft--;
                    s.Remaining += s.Duration;
                }

                Invoke(callback);
                if (last) break;

                // The callback may have cancelled this timer or grown the table: look the slot up again.
                if (!_slots[i].Active || _slots[i].Generation != generation) break;
                if (!OwnerAlive(_slots[i].Owner))
                {
                    Release(i);
                    break;
                }
                if (++fired >= MaxFiresPerTick || _slots[i].Duration <= 0f)
                {
                    if (_slots[i].Remaining < 0f) _slots[i].Remaining = 0f;
                    break;
                }
            }
        }
    }

    private void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            if (_log is null) throw;
            _log.Exception(e);
        }
    }

    private bool OwnerAlive(object? owner)
    {
        if (owner is null) return true;
        if (owner is IOwnerLifetime lifetime) return lifetime.IsAlive;
        if (owner is Component component) return component.IsAlive;
        if (owner is SceneObject sceneObject) return sceneObject.IsAlive;
        return _isOwnerAlive is null || _isOwnerAlive(owner);
    }

    private bool Find(TimerHandle handle, out int index)
    {
        index = handle.Slot;
        return handle.IsValid
            && (uint)index < (uint)_used
            && _slots[index].Active
            && _slots[index].Generation == handle.Generation;
    }

    private int Allocate()
    {
        if (_freeCount > 0) return _free[--_freeCount];
        if (_used == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _free, _slots.Length);
        }
        int index = _used++;
        _slots[index].Generation = 1;
        return index;
    }

    private void Release(int index)
    {
        ref var s = ref _slots[index];
        s.Active = false;
        s.Callback = null;
        s.Owner = null;
        s.Remaining = 0f;
        s.Generation = s.Generation == int.MaxValue ? 1 : s.Generation + 1;
        _free[_freeCount++] = index;
        _count--;
    }
}
