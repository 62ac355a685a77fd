using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Feedback;

/// <summary>
/// One authored step of a <see cref="FeedbackPlayer"/> sequence. Steps run side by side on the
/// sequence's clock: each starts <see cref="Delay"/> seconds after the play and lasts
/// <see cref="Duration"/> seconds, eased by <see cref="Ease"/>. Fields a kind does not use are ignored.
/// </summary>
public sealed class FeedbackStep
{
    public FeedbackStepKind Kind { get; set; }

    /// <summary>A name for authoring and look-ups (<see cref="FeedbackPlayer.FindStep(string)"/>).</summary>
    public string Label { get; set; } = "";

    /// <summary>Seconds after the play before the step starts.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds the step lasts (with <see cref="Yoyo"/>, both legs together).</summary>
    public float Duration { get; set; } = 0.2f;

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Go to the end value and come back: a punch, a hop, a flash that fades.</summary>
    public bool Yoyo { get; set; }

    /// <summary>
    /// The transform the step works on: the scaled one (Scale), the moved one (Position, Shake), the
    /// tinted one (Flash), the shown or hidden one (SetActive). Unset means the player's own transform.
    /// </summary>
    public Transform? Target { get; set; }

    /// <summary>Scale: multiples of the target's rest scale at the start and the end (the scales themselves with <see cref="Absolute"/>).</summary>
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    /// <summary>
    /// Scale: <see cref="From"/> and <see cref="To"/> are the scales themselves, not multiples of the
    /// size at the play. For targets whose size is known (a unit-sized hero): two cues overlapping on
    /// one target then still leave it at its true size.
    /// </summary>
    public bool Absolute { get; set; }

    /// <summary>Position: how the object moves.</summary>
    public FeedbackPositionMode PositionMode { get; set; }

    /// <summary>Position (to destination): where the object goes; unset means where it is, plus <see cref="Offset"/>.</summary>
    public Transform? Destination { get; set; }

    /// <summary>Position: added to the destination, or the whole displacement of an additive move.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Shake: the largest offset at the start, in the target's local units; it fades to nothing.</summary>
    public float Amplitude { get; set; } = 0.1f;

    /// <summary>Shake: new offsets per second.</summary>
    public float Frequency { get; set; } = 30f;

    /// <summary>Flash: the colour tinted toward.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Particles: the emitter started.</summary>
    public ParticleEmitter? Particles { get; set; }

    /// <summary>SetActive: the state the target's object takes.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Sound: the cue played.</summary>
    public string? Cue { get; set; }

    /// <summary>Sound: the pitch it is played at (times the player's <see cref="FeedbackPlayer.SoundPitch"/>).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Sound: its volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The play's intensity scales this step's swing (scale change, displacement, shake, flash strength).</summary>
    public bool UseIntensity { get; set; } = true;

    // Run state, owned by the player.
    internal bool Started;
    internal bool Finished;
    internal Transform? RunTarget;
    internal Vector3 Rest;
    internal bool HasRest;
    internal Vector3 MoveFrom;
    internal Vector3 MoveTo;
    internal Vector3 Applied;
    internal float NextShake;
    internal Color RestColor;
    internal ShapeRenderer? RunRenderer;
    internal Graphic? RunGraphic;
    internal float RunIntensity = 1f;

    /// <summary>The step's end on the sequence clock.</summary>
    public float End => Delay + MathF.Max(0f, Duration);

    /// <summary>True while the step has started in the current run and not yet finished.</summary>
    public bool IsRunning => Started && !Finished;

    internal void ResetRun()
    {
        Started = false;
        Finished = false;
        RunTarget = null;
        RunRenderer = null;
        RunGraphic = null;
        Applied = Vector3.Zero;
        NextShake = 0f;
    }
}
