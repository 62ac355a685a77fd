namespace Ambervale.Engine.Feedback;

/// <summary>What one step of a feedback sequence does.</summary>
public enum FeedbackStepKind : byte
{
    /// <summary>Scales <see cref="FeedbackStep.Target"/> between two multiples of its rest scale.</summary>
    Scale,

    /// <summary>Moves an object: to a destination transform, or by an offset (see <see cref="FeedbackPositionMode"/>).</summary>
    Position,

    /// <summary>Jitters the target's local position by a fading random offset.</summary>
    Shake,

    /// <summary>Tints the target's shape renderer or UI graphic toward a colour (and back with yoyo).</summary>
    Flash,

    /// <summary>Starts a particle emitter.</summary>
    Particles,

    /// <summary>Shows or hides the target's object.</summary>
    SetActive,

    /// <summary>Plays a sound cue (<see cref="FeedbackStep.Cue"/>) through the world's sound service.</summary>
    Sound,
}

/// <summary>How a <see cref="FeedbackStepKind.Position"/> step moves its object.</summary>
public enum FeedbackPositionMode : byte
{
    /// <summary>From where the object is when the step starts to the destination (plus the offset); duration 0 places it at once.</summary>
    ToDestination,

    /// <summary>Adds a displacement of up to the offset on top of any other motion (a hop with yoyo) and takes it away again at the end.</summary>
    Additive,
}
