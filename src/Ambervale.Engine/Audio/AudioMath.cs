namespace Ambervale.Engine.Audio;

/// <summary>Small numbers of music and sound: pitch ratios, the pentatonic ladder, a stable name hash.</summary>
public static class AudioMath
{
    /// <summary>The major pentatonic scale in semitones above its root.</summary>
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>The playback-rate ratio of <paramref name="semitones"/> (12 = one octave up, twice the rate).</summary>
    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);

    /// <summary>
    /// Semitones of step <paramref name="step"/> up the major pentatonic ladder (0, 2, 4, 7, 9, 12, 14, …),
    /// so that a cue raised step by step always lands on a note that sounds right with the others.
    /// </summary>
    public static int PentatonicStep(int step)
    {
        if (step <= 0) return 0;
        return Pentatonic[step % Pentatonic.Length] + 12 * (step / Pentatonic.Length);
    }

    /// <summary>The frequency of <paramref name="semitones"/> above (or below) A4 = 440 Hz.</summary>
    public static float Note(float semitones) => 440f * Semitones(semitones);

    /// <summary>
    /// A hash of a name that is the same in every run and on every machine (string hash codes are not):
    /// the noise of a cue is seeded from it, so a cue renders to the same bytes every time.
    /// </summary>
    public static uint StableHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }

    /// <summary>A volume setting from 0 to 100 as a gain: the square of the share, close to how loudness is heard.</summary>
    public static float VolumeCurve(int volume)
    {
        float share = Math.Clamp(volume, 0, 100) / 100f;
        return share * share;
    }
}
