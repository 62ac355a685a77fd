namespace Ambervale.Engine.Audio;

/// <summary>
/// How one sound is made: its layers side by side, an optional echo over all of them, and the peak
/// it is scaled to. <see cref="Synth.Render"/> turns it into samples.
/// </summary>
public sealed class SoundPatch
{
    public const float DefaultPeak = 0.8f;

    public SoundPatch(IEnumerable<SynthLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Layers = layers.ToArray();
        if (Layers.Count == 0) throw new ArgumentException("a sound needs at least one layer", nameof(layers));
    }

    public SoundPatch(params SynthLayer[] layers) : this((IEnumerable<SynthLayer>)layers)
    {
    }

    public IReadOnlyList<SynthLayer> Layers { get; }

    /// <summary>Seconds between the sound and its first echo (0: no echo).</summary>
    public float EchoDelay { get; init; }

    /// <summary>How much of each echo comes back in the next (below 1).</summary>
    public float EchoFeedback { get; init; } = 0.35f;

    /// <summary>Level of the echoes against the dry sound.</summary>
    public float EchoMix { get; init; } = 0.35f;

    /// <summary>The largest sample after rendering, as a share of full scale.</summary>
    public float Peak { get; init; } = DefaultPeak;

    /// <summary>Seconds of the rendered sound: the last layer's end plus the audible part of the echo.</summary>
    public float Length
    {
        get
        {
            float end = 0f;
            foreach (var l in Layers) end = MathF.Max(end, l.End);
            return end + EchoTail;
        }
    }

    /// <summary>Seconds the echo rings on after the last layer, until it has fallen below 5 %.</summary>
    public float EchoTail
    {
        get
        {
            if (EchoDelay <= 0f || EchoMix <= 0f) return 0f;
            float fb = Math.Clamp(EchoFeedback, 0f, 0.95f);
            int repeats = 1;
            float level = EchoMix;
            while (level > 0.05f && repeats < 32)
            {
                level *= fb;
                repeats++;
            }
            return EchoDelay * repeats;
        }
    }
}
