namespace Ambervale.Engine.Feedback;

/// <summary>
/// The one-line way to author a <see cref="FeedbackPlayer"/>: when its step list is empty, the
/// player plays this cue on its <see cref="FeedbackPlayer.Target"/>.
/// </summary>
public enum FeedbackKind : byte
{
    /// <summary>The target swells by <see cref="FeedbackPlayer.Strength"/> and settles back to its rest size.</summary>
    Punch,

    /// <summary>The target grows from nothing to its rest size.</summary>
    PopIn,

    /// <summary>The target shrinks from its rest size to nothing.</summary>
    PopOut,

    /// <summary>The target swells and settles again and again until stopped.</summary>
    Pulse,

    /// <summary>Nothing moves: only the particles (if any) play.</summary>
    ParticlesOnly,
}
