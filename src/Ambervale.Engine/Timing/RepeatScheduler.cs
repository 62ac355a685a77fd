/*
 * Calls actions at set game times, read from the world's clock. Start computes a due time and
 * lists a handle, Tick runs what is due and moves the due time on, and cancelling just lowers
 * IsActive. Handles leave the list only at the end of Tick, so an action may start or cancel
 * repeats while the list is being walked.
 */
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Timing;

/// <summary>A scheduled call ("every n game seconds, first after m"), owned by a component.</summary>
public sealed class RepeatHandle
{
    internal RepeatHandle(Component owner, Action action, double due, float every)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Every = every;
    }

    public Component Owner { get; }
    public Action Action { get; }
    internal double Due;
    public float Every { get; }
    public bool IsActive { get; internal set; } = true;
    public void Cancel() => IsActive = false;
}

/// <summary>Runs repeats in game time after the frame hooks; they stop with their owner.</summary>
public sealed class RepeatScheduler
{
    private readonly World _world;
    private readonly List<RepeatHandle> _items = new();
    private readonly List<RepeatHandle> _added = new();
    private bool _ticking;

    internal RepeatScheduler(World world) => _world = world;

    internal RepeatHandle Start(Component owner, Action action, float first, float every)
    {
        var h = new RepeatHandle(owner, action, _world.Clock.TimeExact + Math.Max(0f, first), every);
        // During a tick the handle waits in _added; in _items the running loop would reach it in
        // the same tick.
        if (_ticking) _added.Add(h); else _items.Add(h);
        return h;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var h in _items) if (h.Owner == owner) h.IsActive = false;
        foreach (var h in _added) if (h.Owner == owner) h.IsActive = false;
    }

    /// <summary>
    /// Delegates are equal when target and method match, so passing the same method again finds its
    /// handle.
    /// </summary>
    internal void Cancel(Component owner, Action action)
    {
        foreach (var h in _items) if (h.Owner == owner && h.Action.Equals(action)) h.IsActive = false;
        foreach (var h in _added) if (h.Owner == owner && h.Action.Equals(action)) h.IsActive = false;
    }

    internal bool IsScheduled(Component owner, Action action)
    {
        foreach (var h in _items) if (h.IsActive && h.Owner == owner && h.Action.Equals(action)) return true;
        foreach (var h in _added) if (h.IsActive && h.Owner == owner && h.Action.Equals(action)) return true;
        return false;
    }

    internal void Tick()
    {
        _ticking = true;
        double now = _world.Clock.TimeExact;
        for (int i = 0; i < _items.Count; i++)
        {
            var h = _items[i];
            if (!h.IsActive) continue;
            if (!h.Owner.IsAlive) { h.IsActive = false; continue; }
            // A one-shot (Every of zero or less) keeps its due time here and runs once the object
            // is active again.
            if (!h.Owner.Object.ActiveInHierarchy)
            {
                // Calls that fall due while the object is hidden are skipped, not saved up for a burst.
                if (h.Every > 0) while (h.Due <= now) h.Due += h.Every;
                continue;
            }
            // A long frame may owe several calls; each is made, in order.
            int guard = 0;
            // With Due 10, Every 0.5 and now 11.2, the calls for 10, 10.5 and 11 run and Due ends
            // at 11.5. After 64 calls the rest stay owed to the next tick.
            while (h.IsActive && now + 1e-6 >= h.Due && guard++ < 64)
            {
                // Settled before the call, so an action that throws is not retried for the same
                // due time.
                if (h.Every > 0) h.Due += h.Every;
                else h.IsActive = false;
                try { h.Action(); }
                catch (Exception e) { _world.Log.Exception(e); }
                if (!h.Owner.IsAlive) h.IsActive = false;
            }
        }
        _ticking = false;
        _items.RemoveAll(static h => !h.IsActive);
        if (_added.Count > 0) { _items.AddRange(_added); _added.Clear(); }
    }
}
