using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Feedback;

/// <summary>
/// Plays an authored feedback sequence: scale, position, shake, flash, particle, show/hide and sound steps
/// (<see cref="Steps"/>), side by side on one clock, each with its delay, duration and easing. The
/// steps can be pointed at other transforms before a play (<see cref="SetScaleTarget"/>,
/// <see cref="SetPositionDestination"/>, <see cref="SetPositionObject"/>), a play takes an intensity
/// that scales the swing, and <see cref="Stop"/> ends a run at once with every running step at its
/// end state. A new play while one runs first ends the old run the same way, so a punched target
/// never keeps a swollen size. <see cref="Loop"/> repeats the sequence until stopped.
///
/// With no steps authored, the player plays its <see cref="Kind"/> cue on <see cref="Target"/>
/// (a punch, a pop in or out, a pulse) with the optional <see cref="Particles"/> and <see cref="Sound"/>.
/// A sound step with no delay starts in the frame of the play, with the picture.
///
/// The player steps itself in its frame hook (game time, or real time with <see cref="RealTime"/>)
/// without allocating; a player whose object is inactive holds still, and one that is disabled or
/// destroyed ends its run first.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    /// <summary>The authored sequence.</summary>
    public List<FeedbackStep> Steps { get; } = new();

    /// <summary>Start again at the end, until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Runs in real time (unaffected by the game's time scale) instead of game time.</summary>
    public bool RealTime { get; set; }

    /// <summary>Multiplies the intensity of every play.</summary>
    public float Intensity { get; set; } = 1f;

    // The single-cue form, used when Steps is empty.
    public FeedbackKind Kind { get; set; } = FeedbackKind.Punch;

    /// <summary>The single cue's animated transform (the player's own when unset); also what <see cref="SetScaleTarget"/> sets.</summary>
    public Transform? Target { get; set; }

    /// <summary>Seconds of the single cue.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>How much a punch or pulse swells the target (0.2 = 20 %).</summary>
    public float Strength { get; set; } = 0.2f;

    /// <summary>Played together with the single cue (optional).</summary>
    public ParticleEmitter? Particles { get; set; }

    /// <summary>A sound cue played together with the single cue (optional).</summary>
    public string? Sound { get; set; }

    /// <summary>Multiplies the pitch of every sound step of the next plays (a merge sounds higher for a higher level).</summary>
    public float SoundPitch { get; set; } = 1f;

    private readonly List<FeedbackStep> _cue = new(2);
    private readonly FeedbackStep _cueScale = new() { Kind = FeedbackStepKind.Scale, Label = "cue" };
    private readonly FeedbackStep _cueParticles = new() { Kind = FeedbackStepKind.Particles, Label = "cue particles", Duration = 0f };
    private readonly FeedbackStep _cueSound = new() { Kind = FeedbackStepKind.Sound, Label = "cue sound", Duration = 0f };
    private List<FeedbackStep> _running;
    private bool _playing;
    private bool _loopRun;
    private float _time;
    private float _length;

    public FeedbackPlayer() => _running = Steps;

    /// <summary>How often the sequence was played.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The frame of the latest play (0 before the first).</summary>
    public long LastPlayFrame { get; private set; }

    /// <summary>True while a run is under way (a looping one until it is stopped).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds since the current run (or loop round) started.</summary>
    public float Elapsed => _time;

    /// <summary>The sequence's length: the latest end of its steps.</summary>
    public float TotalDuration
    {
        get
        {
            var steps = Steps.Count > 0 ? Steps : BuildCue();
            float end = 0f;
            for (int i = 0; i < steps.Count; i++) end = MathF.Max(end, steps[i].End);
            return end;
        }
    }

    // ------------------------------------------------------------------ retargeting

    /// <summary>The first step of a kind, or null.</summary>
    public FeedbackStep? FindStep(FeedbackStepKind kind)
    {
        for (int i = 0; i < Steps.Count; i++) if (Steps[i].Kind == kind) return Steps[i];
        return null;
    }

    /// <summary>The first step with a label, or null.</summary>
    public FeedbackStep? FindStep(string label)
    {
        for (int i = 0; i < Steps.Count; i++) if (Steps[i].Label == label) return Steps[i];
        return null;
    }

    public bool HasStep(FeedbackStepKind kind) => FindStep(kind) is not null;

    /// <summary>Points every scale step (and the single cue) at <paramref name="target"/>.</summary>
    public void SetScaleTarget(Transform? target)
    {
        Target = target;
        for (int i = 0; i < Steps.Count; i++) if (Steps[i].Kind == FeedbackStepKind.Scale) Steps[i].Target = target;
    }

    /// <summary>Sets the destination of every position step.</summary>
    public void SetPositionDestination(Transform? destination)
    {
        for (int i = 0; i < Steps.Count; i++) if (Steps[i].Kind == FeedbackStepKind.Position) Steps[i].Destination = destination;
    }

    /// <summary>Sets the object every position step moves.</summary>
    public void SetPositionObject(Transform? moved)
    {
        for (int i = 0; i < Steps.Count; i++) if (Steps[i].Kind == FeedbackStepKind.Position) Steps[i].Target = moved;
    }

    // ------------------------------------------------------------------ play and stop

    /// <summary>Plays the sequence from its start; a run still under way is ended first.</summary>
    public void Play(float intensity = 1f)
    {
        if (!IsAlive) return;
        if (_playing) Finish();
        PlayCount++;
        LastPlayFrame = World.Clock.FrameCount;

        _running = Steps.Count > 0 ? Steps : BuildCue();
        _loopRun = Loop || (Steps.Count == 0 && Kind == FeedbackKind.Pulse);
        float k = MathF.Max(0f, intensity * Intensity);
        _length = 0f;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            s.ResetRun();
            s.RunIntensity = s.UseIntensity ? k : 1f;
            _length = MathF.Max(_length, s.End);
            // Rest scales are taken at the play, so a delayed step scales from the size before any step ran.
            if (s.Kind == FeedbackStepKind.Scale)
            {
                var t = s.Target ?? Transform;
                s.HasRest = t.Object.IsAlive;
                if (s.HasRest) s.Rest = t.LocalScale;
            }
        }
        _time = 0f;
        _playing = true;
        Advance(0f);
    }

    /// <summary>Ends the run now: running steps jump to their end, steps not yet started are skipped, particles stop emitting.</summary>
    public void Stop()
    {
        if (Exists(Particles)) Particles!.Stop();
        for (int i = 0; i < Steps.Count; i++)
            if (Steps[i].Kind == FeedbackStepKind.Particles && Exists(Steps[i].Particles)) Steps[i].Particles!.Stop();
        if (_playing) Finish();
    }

    protected internal override void OnFrame()
    {
        if (!_playing) return;
        var clock = World.Clock;
        Advance(RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    protected internal override void OnDisabled()
    {
        if (_playing) Finish();
    }

    protected internal override void OnDestroyed()
    {
        if (_playing) Finish();
    }

    private void Advance(float dt)
    {
        _time += dt;
        bool done = true;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.Finished) continue;
            if (!s.Started)
            {
                if (_time + 1e-6f < s.Delay) { done = false; continue; }
                Begin(s);
                if (s.Finished) continue;
            }
            float d = MathF.Max(0f, s.Duration);
            float local = _time - s.Delay;
            if (d <= 0f || local + 1e-6f >= d)
            {
                Apply(s, 1f);
                End(s);
            }
            else
            {
                Apply(s, local / d);
                done = false;
            }
        }
        if (!done) return;
        if (_loopRun && _length > 0f)
        {
            // A new round: the time past the end carries over, and each step starts afresh.
            _time = MathF.Max(0f, _time - _length);
            for (int i = 0; i < _running.Count; i++)
            {
                var s = _running[i];
                bool hadRest = s.HasRest;
                var rest = s.Rest;
                float k = s.RunIntensity;
                s.ResetRun();
                s.HasRest = hadRest;
                s.Rest = rest;
                s.RunIntensity = k;
            }
            return;
        }
        _playing = false;
    }

    private void Finish()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning)
            {
                Apply(s, 1f);
                End(s);
            }
            s.Finished = true;
        }
        _playing = false;
    }

    // ------------------------------------------------------------------ steps

    private void Begin(FeedbackStep s)
    {
        s.Started = true;
        if (s.Kind == FeedbackStepKind.Sound)
        {
            World.PlaySound(s.Cue, s.Pitch * SoundPitch, s.Volume);
            s.Finished = true;
            return;
        }
        var t = s.Target ?? Transform;
        if (!t.Object.IsAlive) { s.Finished = true; return; }
        s.RunTarget = t;
        switch (s.Kind)
        {
            case FeedbackStepKind.Scale:
                if (!s.HasRest) { s.Rest = t.LocalScale; s.HasRest = true; }
                break;
            case FeedbackStepKind.Position:
                s.MoveFrom = t.Position;
                if (s.PositionMode == FeedbackPositionMode.ToDestination)
                {
                    var d = s.Destination;
                    s.MoveTo = (d is not null && d.Object.IsAlive ? d.Position : s.MoveFrom) + s.Offset;
                }
                s.Applied = Vector3.Zero;
                break;
            case FeedbackStepKind.Shake:
                s.Applied = Vector3.Zero;
                s.NextShake = 0f;
                break;
            case FeedbackStepKind.Flash:
                s.RunRenderer = t.Object.GetComponent<ShapeRenderer>();
                s.RunGraphic = s.RunRenderer is null ? t.Object.GetComponent<Graphic>() : null;
                if (s.RunRenderer is not null) s.RestColor = s.RunRenderer.Tint;
                else if (s.RunGraphic is not null) s.RestColor = s.RunGraphic.Color;
                else s.Finished = true;
                break;
            case FeedbackStepKind.Particles:
                if (Exists(s.Particles)) s.Particles!.Play();
                s.Finished = true;
                break;
            case FeedbackStepKind.SetActive:
                t.Object.SetActive(s.Active);
                s.Finished = true;
                break;
        }
    }

    /// <summary>The eased shape of a step at progress <paramref name="p"/>: 0 → 1, or 0 → 1 → 0 with yoyo.</summary>
    public static float Shape(FeedbackStep s, float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        if (!s.Yoyo) return Easing.Evaluate(s.Ease, p);
        return p < 0.5f ? Easing.Evaluate(s.Ease, p * 2f) : Easing.Evaluate(s.Ease, 2f - p * 2f);
    }

    private void Apply(FeedbackStep s, float p)
    {
        var t = s.RunTarget;
        if (t is null || !t.Object.IsAlive) return;
        float e = Shape(s, p);
        float k = s.RunIntensity;
        switch (s.Kind)
        {
            case FeedbackStepKind.Scale:
            {
                var m = Vector3.Lerp(s.From, s.To, e);
                m = Vector3.One + (m - Vector3.One) * k;
                t.LocalScale = s.Absolute ? m : s.Rest * m;
                break;
            }
            case FeedbackStepKind.Position:
                if (s.PositionMode == FeedbackPositionMode.ToDestination)
                {
                    t.Position = Vector3.Lerp(s.MoveFrom, s.MoveTo, e);
                }
                else
                {
                    var now = s.Offset * (e * k);
                    t.Position += now - s.Applied;
                    s.Applied = now;
                }
                break;
            case FeedbackStepKind.Shake:
            {
                float local = p * MathF.Max(0f, s.Duration);
                Vector3 now = s.Applied;
                if (p >= 1f) now = Vector3.Zero;
                else if (local + 1e-6f >= s.NextShake)
                {
                    s.NextShake = local + 1f / MathF.Max(1f, s.Frequency);
                    var r = World.CosmeticRandom;
                    float a = s.Amplitude * k * (1f - p);
                    now = new Vector3(r.Range(-a, a), r.Range(-a, a), r.Range(-a, a));
                }
                t.LocalPosition += now - s.Applied;
                s.Applied = now;
                break;
            }
            case FeedbackStepKind.Flash:
            {
                var c = Color.Lerp(s.RestColor, s.Color, Math.Clamp(e * k, 0f, 1f));
                if (s.RunRenderer is not null) s.RunRenderer.Tint = c;
                else if (s.RunGraphic is not null) s.RunGraphic.Color = c;
                break;
            }
        }
    }

    private static void End(FeedbackStep s)
    {
        s.Finished = true;
    }

    private List<FeedbackStep> BuildCue()
    {
        _cue.Clear();
        var scale = _cueScale;
        scale.Target = Target;
        scale.Delay = 0f;
        scale.Duration = Duration;
        scale.UseIntensity = true;
        switch (Kind)
        {
            case FeedbackKind.Punch:
                scale.From = Vector3.One; scale.To = new Vector3(1f + Strength); scale.Yoyo = true; scale.Ease = Ease.OutQuad;
                _cue.Add(scale);
                break;
            case FeedbackKind.Pulse:
                scale.From = Vector3.One; scale.To = new Vector3(1f + Strength); scale.Yoyo = true; scale.Ease = Ease.InOutQuad;
                _cue.Add(scale);
                break;
            case FeedbackKind.PopIn:
                scale.From = Vector3.Zero; scale.To = Vector3.One; scale.Yoyo = false; scale.Ease = Ease.OutBack; scale.UseIntensity = false;
                _cue.Add(scale);
                break;
            case FeedbackKind.PopOut:
                scale.From = Vector3.One; scale.To = Vector3.Zero; scale.Yoyo = false; scale.Ease = Ease.InQuad; scale.UseIntensity = false;
                _cue.Add(scale);
                break;
        }
        if (Particles is not null)
        {
            _cueParticles.Particles = Particles;
            _cue.Add(_cueParticles);
        }
        if (!string.IsNullOrEmpty(Sound))
        {
            _cueSound.Cue = Sound;
            _cue.Add(_cueSound);
        }
        return _cue;
    }
}
