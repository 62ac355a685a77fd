namespace Ambervale.Engine.Audio;

/// <summary>
/// The synthesiser: renders a <see cref="SoundPatch"/> into mono samples from −1 to 1, the classic
/// way procedural game sounds are made. Each layer is an oscillator (sine, triangle, band-limited
/// pulse and saw) or noise, slid in pitch and shaped by an attack-decay-sustain-release envelope,
/// then filtered (a resonant low-pass that may sweep, a one-pole high-pass). The sum gets the
/// patch's echo, loses any DC offset, is faded at both edges so it never clicks, and is scaled to
/// the patch's peak. The noise comes from the seed only, so a patch and a seed give the same
/// samples every time.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The samples of <paramref name="patch"/> at <paramref name="sampleRate"/>, its noise seeded by <paramref name="seed"/>.</summary>
    public static float[] Render(SoundPatch patch, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        int n = Math.Max(1, (int)MathF.Ceiling(patch.Length * sampleRate));
        var buffer = new float[n];
        var noise = new NoiseSource(seed);
        foreach (var layer in patch.Layers) AddLayer(buffer, layer, sampleRate, ref noise);
        if (patch.EchoDelay > 0f) AddEcho(buffer, (int)MathF.Round(patch.EchoDelay * sampleRate), patch.EchoFeedback, patch.EchoMix, circular: false);
        RemoveDc(buffer, sampleRate);
        FadeEdges(buffer, sampleRate);
        Normalize(buffer, patch.Peak);
        return buffer;
    }

    /// <summary>
    /// Adds one layer into <paramref name="buffer"/> from the layer's start. With <paramref name="wrap"/>
    /// what runs past the end goes round to the start, for a loop that joins without a seam.
    /// </summary>
    public static void AddLayer(float[] buffer, SynthLayer layer, int sampleRate, ref NoiseSource noise, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(layer);
        if (buffer.Length == 0) return;
        int start = (int)MathF.Round(layer.Start * sampleRate);
        int count = (int)MathF.Round(layer.Length * sampleRate);
        if (count <= 0 || !float.IsFinite(layer.Gain) || layer.Gain == 0f) return;

        float sr = sampleRate;
        float nyquist = sr * 0.45f;
        bool isNoise = layer.Wave == SynthWave.Noise;
        float f0 = Math.Clamp(layer.Frequency, isNoise ? 0f : 1f, nyquist);
        float f1 = layer.FrequencyEnd > 0f ? Math.Clamp(layer.FrequencyEnd, 1f, nyquist) : f0;
        bool slides = f1 != f0 && f0 > 0f;
        float slideTime = layer.SlideTime > 0f ? layer.SlideTime : layer.Length;
        float slideCurve = layer.SlideCurve > 0f ? layer.SlideCurve : 1f;
        float ratio = slides ? f1 / f0 : 1f;

        int unison = isNoise ? 1 : Math.Clamp(layer.Unison, 1, 8);
        Span<double> phases = stackalloc double[8];
        Span<float> spread = stackalloc float[8];
        for (int u = 0; u < unison; u++)
        {
            float cents = unison == 1 ? 0f : -layer.Detune * 0.5f + layer.Detune * u / (unison - 1);
            spread[u] = MathF.Pow(2f, cents / 1200f);
            phases[u] = unison == 1 ? 0.0 : (double)u / unison;
        }
        float unisonScale = 1f / MathF.Sqrt(unison);

        bool lowPass = layer.LowPass > 0f;
        float lp0 = Math.Clamp(layer.LowPass, 20f, nyquist);
        float lp1 = layer.LowPassEnd > 0f ? Math.Clamp(layer.LowPassEnd, 20f, nyquist) : lp0;
        float q = Math.Clamp(layer.Resonance, 0.3f, 12f);
        var lp = new Biquad();
        if (lowPass) lp.SetLowPass(lp0, q, sr);
        var hp = new OnePoleHighPass(layer.HighPass, sr);

        double holdPhase = 1.0;
        float held = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / sr;
            float freq = f0;
            if (slides)
            {
                float x = MathF.Min(1f, t / slideTime);
                if (slideCurve != 1f) x = MathF.Pow(x, slideCurve);
                freq = f0 * MathF.Pow(ratio, x);
            }
            if (layer.VibratoDepth != 0f && layer.VibratoRate > 0f)
                freq *= MathF.Pow(2f, layer.VibratoDepth * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t) / 12f);

            float s;
            if (isNoise)
            {
                if (freq <= 0f) s = noise.Next();
                else
                {
                    holdPhase += freq / sr;
                    if (holdPhase >= 1.0)
                    {
                        holdPhase -= Math.Floor(holdPhase);
                        held = noise.Next();
                    }
                    s = held;
                }
            }
            else
            {
                s = 0f;
                for (int u = 0; u < unison; u++)
                {
                    float step = freq * spread[u] / sr;
                    double p = phases[u] + step;
                    if (p >= 1.0) p -= Math.Floor(p);
                    phases[u] = p;
                    s += Oscillator(layer.Wave, (float)p, step, layer.Duty);
                }
                s *= unisonScale;
            }

            if (lowPass)
            {
                if (lp1 != lp0 && (i & 31) == 0) lp.SetLowPass(lp0 * MathF.Pow(lp1 / lp0, (float)i / count), q, sr);
                s = lp.Process(s);
            }
            s = hp.Process(s);

            int at = start + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            buffer[at] += s * Envelope(layer, t) * layer.Gain;
        }
    }

    /// <summary>The envelope of <paramref name="layer"/> at <paramref name="t"/> seconds into it, from 0 to 1.</summary>
    public static float Envelope(SynthLayer layer, float t)
    {
        float length = MathF.Max(0f, layer.Length);
        if (t < 0f || t >= length) return 0f;
        float attack = Math.Clamp(layer.Attack, 0.0005f, length);
        float sustain = Math.Clamp(layer.Sustain, 0f, 1f);
        float e;
        if (t < attack) e = t / attack;
        else if (layer.Decay > 0f && t < attack + layer.Decay)
        {
            float x = 1f - (t - attack) / layer.Decay;
            e = sustain + (1f - sustain) * x * x;
        }
        else e = layer.Decay > 0f ? sustain : 1f;

        float release = Math.Clamp(layer.Release, 0f, length - attack);
        if (release > 0f && t > length - release)
        {
            float x = (length - t) / release;
            e *= x * x;
        }
        return e;
    }

    private static float Oscillator(SynthWave wave, float phase, float step, float duty)
    {
        switch (wave)
        {
            case SynthWave.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case SynthWave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case SynthWave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, step);
            case SynthWave.Square:
            {
                float d = Math.Clamp(duty, 0.02f, 0.98f);
                float s = phase < d ? 1f : -1f;
                s += PolyBlep(phase, step);
                float shifted = phase + (1f - d);
                if (shifted >= 1f) shifted -= 1f;
                s -= PolyBlep(shifted, step);
                // The pulse's mean is 2d − 1; take it away so a thin pulse carries no offset.
                return s - (2f * d - 1f);
            }
            default:
                return 0f;
        }
    }

    // Smooths the jump of a pulse or saw over one sample either side, which keeps high notes free of aliasing.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// A feedback echo of <paramref name="delay"/> samples added to the buffer. With <paramref name="circular"/>
    /// the echoes of the end come back at the start (for a loop): the loop is run round until it has settled.
    /// </summary>
    public static void AddEcho(float[] buffer, int delay, float feedback, float mix, bool circular)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = buffer.Length;
        if (delay <= 0 || delay >= n || mix <= 0f) return;
        float fb = Math.Clamp(feedback, 0f, 0.95f);
        var dry = (float[])buffer.Clone();
        var wet = new float[n];
        int passes = circular ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0)
                {
                    if (!circular) continue;
                    j += n;
                }
                wet[i] = dry[j] + fb * wet[j];
            }
        }
        for (int i = 0; i < n; i++) buffer[i] = dry[i] + mix * wet[i];
    }

    /// <summary>Takes away any offset from zero with a gentle high-pass at 20 Hz.</summary>
    public static void RemoveDc(float[] buffer, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var hp = new OnePoleHighPass(20f, sampleRate);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = hp.Process(buffer[i]);
    }

    /// <summary>Half a millisecond in, five out, so a sound starts and stops without a click.</summary>
    public static void FadeEdges(float[] buffer, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int fadeIn = Math.Min(buffer.Length / 4, Math.Max(1, sampleRate / 2000));
        int fadeOut = Math.Min(buffer.Length / 4, Math.Max(1, sampleRate / 200));
        for (int i = 0; i < fadeIn; i++) buffer[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float max = Peak(buffer);
        if (max < 1e-9f || !float.IsFinite(max)) return;
        float k = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>A two-pole resonant filter (the cookbook low-pass), transposed direct form II.</summary>
    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public void SetLowPass(float cutoff, float q, float sampleRate)
        {
            float w0 = 2f * MathF.PI * cutoff / sampleRate;
            float cos = MathF.Cos(w0);
            float alpha = MathF.Sin(w0) / (2f * q);
            float a0 = 1f + alpha;
            _b0 = (1f - cos) * 0.5f / a0;
            _b1 = (1f - cos) / a0;
            _b2 = _b0;
            _a1 = -2f * cos / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }

    /// <summary>A one-pole high-pass; a cut-off of 0 lets everything through.</summary>
    private struct OnePoleHighPass
    {
        private readonly float _a;
        private readonly bool _on;
        private float _x, _y;

        public OnePoleHighPass(float cutoff, float sampleRate)
        {
            _on = cutoff > 0f;
            float rc = 1f / (2f * MathF.PI * MathF.Max(cutoff, 1f));
            float dt = 1f / sampleRate;
            _a = rc / (rc + dt);
            _x = 0f;
            _y = 0f;
        }

        public float Process(float x)
        {
            if (!_on) return x;
            _y = _a * (_y + x - _x);
            _x = x;
            return _y;
        }
    }
}

/// <summary>Seeded white noise (a 32-bit xorshift): the same seed gives the same noise on every machine.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value, from −1 to 1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
