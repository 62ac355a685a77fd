/*
 * Runs C# iterators in slices, resuming each at most once per tick. Start runs the first slice at
 * once and lists the routine if it is still going; Tick then checks the owner, the awaited routine
 * and the wait, in that order, before Advance resumes it. Stopping only lowers IsRunning, and the
 * end of Tick drops such routines, so _routines keeps its shape during the pass.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Timing;

/// <summary>A running routine: a C# iterator owned by a component. Yield another <see cref="Routine"/> to wait for it.</summary>
public sealed class Routine
{
    /// <summary>
    /// The top iterator is the one being run; those below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Wait? CurrentWait;
    internal Routine? WaitingFor;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Resumes routines once per frame after the frame hooks.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private bool _ticking;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count + _added.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        if (!owner.IsAlive) return null;
        if (!owner.Object.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            return null;
        }
        var r = new Routine(owner);
        r.Stack.Push(body);
        // The first segment runs at once, up to its first yield.
        Advance(r);
        if (r.IsRunning)
        {
            // Tick is still walking _routines here, and adding to it could resume the new routine
            // a second time in the same frame.
            if (_ticking) _added.Add(r);
            else _routines.Add(r);
        }
        return r;
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Stopping goes through the world's scheduler, as starting does; the scheduler drops the routine on its next pass.")]
    internal void Stop(Routine? r)
    {
        if (r is null) return;
        r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Tick()
    {
        _ticking = true;
        var clock = _world.Clock;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // Hiding the owner ends the routine for good; it does not resume when the object is
            // active again.
            if (!r.Owner.IsAlive || !r.Owner.Object.ActiveInHierarchy) { r.IsRunning = false; continue; }
            // An awaited routine that ended earlier in this pass releases its waiter in the same
            // frame; one that ends later in the pass releases it on the next tick.
            if (r.WaitingFor is { IsRunning: true }) continue;
            r.WaitingFor = null;
            if (r.CurrentWait is not null && r.CurrentWait.KeepWaiting(clock)) continue;
            r.CurrentWait = null;
            Advance(r);
        }
        _ticking = false;
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // are not resumed.
                _world.Log.Exception(e);
                r.IsRunning = false;
                return;
            }
            // The step may have stopped its own routine, and then whatever it yielded is ignored.
            if (!r.IsRunning) return;
            // The outer iterator goes on at once, without losing a frame.
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    w.Begin(_world.Clock);
                    r.CurrentWait = w;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    // Looping again runs the nested body up to its first yield in this same frame.
                    r.Stack.Push(nested);
                    continue;
                // Other values, such as a number, wait for the next tick just as null does.
                default:
                    return;
            }
        }
    }
}
