using Ambervale.Engine.Core;

namespace Ambervale.Engine.Audio;

/// <summary>How a component plays a sound: <c>World.PlaySound("coins")</c>. Without a sound service nothing happens.</summary>
public static class WorldAudio
{
    public static bool PlaySound(this World world, string? cue, float pitch = 1f, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        return !string.IsNullOrEmpty(cue) && world.GetService<IAudioService>() is { } audio && audio.Play(cue, pitch, volume);
    }
}

/// <summary>
/// A cue played again and again in quick succession (a level bought per beat of a held button) that
/// climbs the pentatonic ladder one step a play, up to <see cref="MaxSteps"/>, and starts again at the
/// bottom after a pause longer than <see cref="Window"/> seconds of real time.
/// </summary>
public sealed class RisingCue
{
    private double _last = double.NegativeInfinity;

    public RisingCue(string cue, float window = 0.6f, int maxSteps = 7)
    {
        ArgumentException.ThrowIfNullOrEmpty(cue);
        Cue = cue;
        Window = window;
        MaxSteps = maxSteps;
    }

    public string Cue { get; }
    public float Window { get; }
    public int MaxSteps { get; }

    /// <summary>The step of the latest play: 0 for the first of a run.</summary>
    public int Step { get; private set; }

    /// <summary>The pitch of the latest play.</summary>
    public float Pitch => AudioMath.Semitones(AudioMath.PentatonicStep(Step));

    public bool Play(World world, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        double now = world.Clock.RealTimeExact;
        Step = now - _last <= Window ? Math.Min(Step + 1, MaxSteps) : 0;
        _last = now;
        return world.PlaySound(Cue, Pitch, volume);
    }
}
