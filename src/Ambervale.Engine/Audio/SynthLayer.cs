namespace Ambervale.Engine.Audio;

/// <summary>
/// One sounding part of a <see cref="SoundPatch"/>: an oscillator or noise, its pitch slide and
/// vibrato, its envelope (attack to full level, decay to the sustain level, release at the end),
/// and its filters (a resonant low-pass that can sweep, a high-pass). Times are in seconds from the
/// start of the patch; frequencies in hertz.
/// </summary>
public sealed record SynthLayer
{
    public SynthWave Wave { get; init; } = SynthWave.Sine;

    /// <summary>When the layer starts.</summary>
    public float Start { get; init; }

    /// <summary>How long it sounds, release included.</summary>
    public float Length { get; init; } = 0.2f;

    public float Frequency { get; init; } = 440f;

    /// <summary>The frequency the pitch slides to (0: no slide).</summary>
    public float FrequencyEnd { get; init; }

    /// <summary>Seconds the slide takes (0: the whole length).</summary>
    public float SlideTime { get; init; }

    /// <summary>Shape of the slide: 1 is even in pitch; above 1 it starts slowly, below 1 quickly.</summary>
    public float SlideCurve { get; init; } = 1f;

    /// <summary>Square: the share of a period spent high (0.5 is a square, small values are thin and nasal).</summary>
    public float Duty { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones either way.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Oscillators spread around the pitch (a thicker, chorused sound); 1 is a single one.</summary>
    public int Unison { get; init; } = 1;

    /// <summary>Cents between the outermost unison oscillators.</summary>
    public float Detune { get; init; } = 12f;

    public float Gain { get; init; } = 1f;

    public float Attack { get; init; } = 0.003f;
    public float Decay { get; init; } = 0.15f;

    /// <summary>The level held after the decay (0: a pluck that dies away; 1: no decay).</summary>
    public float Sustain { get; init; }
    public float Release { get; init; } = 0.02f;

    /// <summary>Cut-off of the low-pass (0: none).</summary>
    public float LowPass { get; init; }

    /// <summary>The cut-off the low-pass sweeps to over the layer (0: no sweep).</summary>
    public float LowPassEnd { get; init; }

    /// <summary>Quality of the low-pass: 0.707 is flat, higher rings at the cut-off.</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Cut-off of the high-pass (0: none).</summary>
    public float HighPass { get; init; }

    /// <summary>Where the layer ends.</summary>
    public float End => Start + MathF.Max(0f, Length);
}
