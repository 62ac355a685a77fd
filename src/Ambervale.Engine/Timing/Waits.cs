namespace Ambervale.Engine.Timing;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this wait.</summary>
    internal abstract void Begin(GameClock clock);

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(GameClock clock);

    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>Waits a number of game seconds (scaled time; a time scale of 0 never ends it).</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private double _until;
    public float Duration { get; } = seconds;
    internal override void Begin(GameClock clock) => _until = clock.TimeExact + Duration;
    internal override bool KeepWaiting(GameClock clock) => clock.TimeExact + 1e-6 < _until;
}

/// <summary>Waits a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private double _until;
    public float Duration { get; } = seconds;
    internal override void Begin(GameClock clock) => _until = clock.RealTimeExact + Duration;
    internal override bool KeepWaiting(GameClock clock) => clock.RealTimeExact + 1e-6 < _until;
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin(GameClock clock) { }
    internal override bool KeepWaiting(GameClock clock) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override void Begin(GameClock clock) { }
    internal override bool KeepWaiting(GameClock clock) => condition();
}
