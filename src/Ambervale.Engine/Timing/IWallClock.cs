namespace Ambervale.Engine.Timing;

/// <summary>
/// The calendar clock: dates for saves, absence, reminders and offers. The desktop uses the system
/// clock; tests and the driver use <see cref="ManualWallClock"/> so that time away can be simulated.
/// </summary>
public interface IWallClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }

    /// <summary>Universal date and time.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's own clock. Only composition roots create one.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that moves only when told to.</summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _utc;
    private readonly TimeSpan _offset;

    public ManualWallClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        _offset = localOffset ?? TimeSpan.Zero;
    }

    public ManualWallClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public DateTime UtcNow => _utc;
    public DateTime Now => DateTime.SpecifyKind(_utc + _offset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _utc += by;
    public void Advance(double seconds) => _utc += TimeSpan.FromSeconds(seconds);
    public void Set(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
