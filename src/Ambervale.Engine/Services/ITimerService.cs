namespace Ambervale.Engine.Services;

/// <summary>
/// Countdown timers driven by frame time. Each timer runs for a duration, calls its completion
/// callback, and restarts for as many repetitions as it was asked for.
/// </summary>
public interface ITimerService
{
    /// <summary>
    /// Starts a countdown of <paramref name="durationSeconds"/>. <paramref name="repeatCount"/> N &gt; 1
    /// fires N times, restarting after each; 0 or 1 fires once; a negative count repeats until cancelled.
    /// An <paramref name="owner"/> groups timers for <see cref="CancelAll"/>, and an owner that has died
    /// (a destroyed component or scene object, or an <see cref="IOwnerLifetime"/> that says so) stops its
    /// timers without a further call.
    /// </summary>
    TimerHandle Start(float durationSeconds, int repeatCount, Action onComplete, object? owner = null);

    /// <summary>Seconds left in the current repetition; 0 once finished, cancelled or for an unknown handle.</summary>
    float Remaining(TimerHandle handle);

    bool IsRunning(TimerHandle handle);

    /// <summary>Stops a timer; true when it was running.</summary>
    bool Cancel(TimerHandle handle);

    /// <summary>Stops every timer of <paramref name="owner"/>; returns how many were running.</summary>
    int CancelAll(object owner);

    /// <summary>Number of running timers.</summary>
    int Count { get; }

    /// <summary>Counts every running timer down by one frame's time. Called once a frame on the main thread.</summary>
    void Tick(float deltaSeconds);
}
