using System.Diagnostics.CodeAnalysis;

namespace Ambervale.Engine.Timing;

/// <summary>
/// The world's clock. Game time is scaled by <see cref="TimeScale"/>; real time is not. Time moves
/// only when the world steps a frame, so a test that steps frames by hand is a manual clock.
/// </summary>
public sealed class GameClock
{
    public const float PhysicsStep = 0.02f;

    /// <summary>Upper bound on the game time one frame may owe the physics, as a safeguard after a stall.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    private double _time;
    private double _realTime;
    private double _physicsDebt;
    private float _timeScale = 1f;

    /// <summary>Game seconds since the world started (scaled).</summary>
    public float Time => (float)_time;

    /// <summary>Real seconds since the world started (unscaled).</summary>
    public float RealTime => (float)_realTime;
    public double RealTimeExact => _realTime;
    public double TimeExact => _time;

    /// <summary>Game seconds of this frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of one physics step (<see cref="PhysicsStep"/>).</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A reading of the world's clock, like its other readings: the rules take time only through their World.")]
    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Game seconds at the latest physics step (the fixed-step time); the game time minus what the physics still owes.</summary>
    public float FixedTime => (float)(_time - _physicsDebt);

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics steps run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _realTime += realDelta;
        float scaled = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        DeltaTime = scaled;
        _time += scaled;
        _physicsDebt += scaled;
    }

    /// <summary>Takes one physics step from the time owed, if a whole step is owed.</summary>
    internal bool TakePhysicsStep()
    {
        // A small tolerance keeps 0.02 s frames at exactly one step despite rounding.
        if (_physicsDebt + 1e-7 < PhysicsStep) return false;
        _physicsDebt -= PhysicsStep;
        return true;
    }
}
