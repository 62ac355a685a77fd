namespace Ambervale.Engine.Audio;

/// <summary>
/// A short piece of music made by the synthesiser, meant to loop: a soft pad holding one chord a bar,
/// a plucked bass on the first and third beats, and a melody that wanders the pentatonic scale
/// (chosen by <see cref="Seed"/>, so the same loop comes out every time). Everything that rings past
/// the end is folded back onto the start, so the loop joins without a seam.
/// </summary>
public sealed class MusicLoop
{
    public required string Name { get; init; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 84f;

    public int Bars { get; init; } = 8;
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>The key's root note, in semitones from A4 (−9 is C4).</summary>
    public int Root { get; init; } = -9;

    /// <summary>The scale in semitones above the root; the pentatonic by default, which has no note that clashes.</summary>
    public IReadOnlyList<int> Scale { get; init; } = [0, 2, 4, 7, 9];

    /// <summary>The chord of each bar as the scale degree it is built on (round again when there are more bars).</summary>
    public IReadOnlyList<int> Chords { get; init; } = [0, 4, 3, 1];

    public int Seed { get; init; } = 1;

    public float PadGain { get; init; } = 0.5f;
    public float BassGain { get; init; } = 0.45f;
    public float MelodyGain { get; init; } = 0.4f;

    /// <summary>Share of the melody's eighths that are rests.</summary>
    public float Rests { get; init; } = 0.45f;

    /// <summary>The loop's largest sample, as a share of full scale.</summary>
    public float Peak { get; init; } = 0.7f;

    public float BeatSeconds => 60f / Tempo;
    public float BarSeconds => BeatSeconds * BeatsPerBar;
    public float Length => BarSeconds * Bars;

    /// <summary>Semitones from A4 of scale degree <paramref name="degree"/> (degrees past the scale climb into the next octaves).</summary>
    public int DegreeSemitones(int degree)
    {
        int n = Scale.Count;
        int octave = (int)Math.Floor((double)degree / n);
        int index = degree - octave * n;
        return Root + Scale[index] + 12 * octave;
    }

    /// <summary>The loop's samples at <paramref name="sampleRate"/>: exactly <see cref="Length"/> seconds.</summary>
    public float[] Render(int sampleRate = Synth.DefaultSampleRate)
    {
        if (Tempo <= 0f || Bars <= 0 || BeatsPerBar <= 0 || Scale.Count == 0 || Chords.Count == 0)
            throw new InvalidOperationException("music loop '" + Name + "' needs a tempo, bars, a scale and chords");
        int n = (int)MathF.Round(Length * sampleRate);
        var buffer = new float[n];
        var noise = new NoiseSource(AudioMath.StableHash(Name) ^ (uint)Seed);
        var random = new NoiseSource((uint)Seed * 2654435761u + 1u);
        float beat = BeatSeconds, bar = BarSeconds;

        for (int b = 0; b < Bars; b++)
        {
            int chord = Chords[b % Chords.Count];
            float at = b * bar;

            // The pad: the chord's three notes, two detuned saws each, slow in and slow out, darkened.
            for (int k = 0; k < 3; k++)
            {
                int semis = DegreeSemitones(chord + 2 * k);
                Synth.AddLayer(buffer, new SynthLayer
                {
                    Wave = SynthWave.Saw, Start = at, Length = bar + 1.2f, Frequency = AudioMath.Note(semis),
                    Unison = 2, Detune = 14f, Attack = 0.9f, Decay = 0f, Sustain = 1f, Release = 1.2f,
                    LowPass = 900f, LowPassEnd = 650f, Gain = PadGain * 0.33f,
                }, sampleRate, ref noise, wrap: true);
            }

            // The bass: the chord's root an octave down, plucked on beats one and three.
            for (int beatIndex = 0; beatIndex < BeatsPerBar; beatIndex += 2)
            {
                Synth.AddLayer(buffer, new SynthLayer
                {
                    Wave = SynthWave.Triangle, Start = at + beatIndex * beat, Length = beat * 1.6f,
                    Frequency = AudioMath.Note(DegreeSemitones(chord) - 12), Attack = 0.01f, Decay = beat * 1.4f,
                    Sustain = 0f, LowPass = 500f, Gain = BassGain,
                }, sampleRate, ref noise, wrap: true);
            }
        }

        // The melody: a walk over the scale in eighths, two octaves above the pad's low end.
        int eighths = Bars * BeatsPerBar * 2;
        int degree = Scale.Count + 2;
        int low = Scale.Count, high = Scale.Count * 3;
        for (int e = 0; e < eighths; e++)
        {
            bool downbeat = e % 2 == 0;
            if (Unit(ref random) < (downbeat ? Rests * 0.6f : Rests * 1.3f)) continue;
            int step = (int)MathF.Floor(Unit(ref random) * 5f) - 2;
            degree = Math.Clamp(degree + step, low, high);
            float start = e * beat * 0.5f;
            bool longNote = Unit(ref random) < 0.3f;
            Synth.AddLayer(buffer, new SynthLayer
            {
                Wave = SynthWave.Triangle, Start = start, Length = beat * (longNote ? 1.8f : 1.0f),
                Frequency = AudioMath.Note(DegreeSemitones(degree)), Attack = 0.012f, Decay = beat * (longNote ? 1.6f : 0.9f),
                Sustain = 0f, VibratoRate = 5f, VibratoDepth = longNote ? 0.08f : 0f, LowPass = 3200f,
                Gain = MelodyGain * (downbeat ? 1f : 0.8f),
            }, sampleRate, ref noise, wrap: true);
        }

        Synth.AddEcho(buffer, (int)MathF.Round(beat * 0.75f * sampleRate), 0.3f, 0.25f, circular: true);

        // A loop is its own neighbour: take the mean away rather than filtering (which would seam it).
        double sum = 0;
        foreach (var s in buffer) sum += s;
        float mean = (float)(sum / Math.Max(1, n));
        for (int i = 0; i < n; i++) buffer[i] -= mean;
        Synth.Normalize(buffer, Peak);
        return buffer;
    }

    private static float Unit(ref NoiseSource random) => (random.Next() + 1f) * 0.5f;
}
