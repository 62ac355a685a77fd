namespace Ambervale.Engine.Services;

/// <summary>
/// Names one timer of a <see cref="ITimerService"/>. A handle stays safe to use after its timer has
/// finished or been cancelled: it then simply reports nothing running. The default handle names no timer.
/// </summary>
public readonly struct TimerHandle : IEquatable<TimerHandle>
{
    internal TimerHandle(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    internal int Slot { get; }

    /// <summary>Zero for the default handle; a slot's generation moves on each time it is reused.</summary>
    internal int Generation { get; }

    public bool IsValid => Generation != 0;

    public static TimerHandle None => default;

    public bool Equals(TimerHandle other) => Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is TimerHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
    public static bool operator ==(TimerHandle a, TimerHandle b) => a.Equals(b);
    public static bool operator !=(TimerHandle a, TimerHandle b) => !a.Equals(b);
    public override string ToString() => IsValid ? $"timer #{Slot}.{Generation}" : "timer (none)";
}
