using Ambervale.Engine.Audio;

namespace Ambervale.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = 44100;

    private static float[] Layer(SynthLayer layer) => Synth.Render(new SoundPatch(layer), Rate);

    /// <summary>Sign changes from below to above zero: a tone of f Hz has about f of them a second.</summary>
    private static int RisingCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(SynthWave.Sine)]
    [InlineData(SynthWave.Triangle)]
    [InlineData(SynthWave.Square)]
    [InlineData(SynthWave.Saw)]
    public void Every_oscillator_sounds_at_its_frequency(SynthWave wave)
    {
        var s = Layer(new SynthLayer { Wave = wave, Length = 1f, Frequency = 441f, Decay = 0f, Sustain = 1f });
        // A second of 441 Hz, less the edges the fades and the high-pass settle in.
        int crossings = RisingCrossings(s.AsSpan(Rate / 10, Rate / 2));
        Assert.InRange(crossings, 218, 223);
    }

    [Fact]
    public void A_slide_climbs_from_its_frequency_to_the_end_one()
    {
        var s = Layer(new SynthLayer { Wave = SynthWave.Sine, Length = 1f, Frequency = 200f, FrequencyEnd = 800f, Decay = 0f, Sustain = 1f });
        int early = RisingCrossings(s.AsSpan(0, Rate / 10));
        int late = RisingCrossings(s.AsSpan(Rate * 9 / 10, Rate / 10));
        Assert.InRange(early, 19, 24); // about 200 to 230 Hz over the first tenth
        Assert.InRange(late, 74, 81);  // about 760 to 800 Hz over the last
    }

    [Theory]
    [InlineData(0.0f, 0f)]        // the start
    [InlineData(0.005f, 0.5f)]    // half way up the attack
    [InlineData(0.01f, 1f)]       // the top
    [InlineData(0.11f, 0.5f)]     // the decay has reached the sustain level
    [InlineData(0.3f, 0.5f)]      // held
    [InlineData(0.45f, 0.125f)]   // half way through the release (a square law)
    [InlineData(0.5f, 0f)]        // the end
    public void The_envelope_rises_decays_holds_and_releases(float t, float expected)
    {
        var layer = new SynthLayer { Length = 0.5f, Attack = 0.01f, Decay = 0.1f, Sustain = 0.5f, Release = 0.1f };
        Assert.Equal(expected, Synth.Envelope(layer, t), 3);
    }

    [Fact]
    public void A_low_pass_takes_the_highs_out_of_noise_and_a_sweep_closes_it()
    {
        static float Roughness(float[] s, int from, int count)
        {
            // The energy of the sample-to-sample difference: high frequencies make it large.
            double d = 0, e = 0;
            for (int i = from + 1; i < from + count; i++) { d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]); e += s[i] * s[i]; }
            return (float)(d / e);
        }
        var open = Layer(new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.5f, Decay = 0f, Sustain = 1f });
        var shut = Layer(new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.5f, Decay = 0f, Sustain = 1f, LowPass = 500f });
        var sweep = Layer(new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.5f, Decay = 0f, Sustain = 1f, LowPass = 8000f, LowPassEnd = 300f });
        Assert.True(Roughness(shut, 2000, 10000) < Roughness(open, 2000, 10000) * 0.05f);
        Assert.True(Roughness(sweep, 18000, 2000) < Roughness(sweep, 500, 2000) * 0.2f);
    }

    [Fact]
    public void A_render_is_scaled_to_its_peak_without_offset_and_starts_and_ends_at_rest()
    {
        // A thin pulse is lopsided: its offset must go.
        var patch = new SoundPatch(new SynthLayer { Wave = SynthWave.Square, Duty = 0.1f, Length = 0.4f, Frequency = 300f, Decay = 0f, Sustain = 1f })
        {
            Peak = 0.6f,
        };
        var s = Synth.Render(patch, Rate);
        Assert.Equal(0.6f, Synth.Peak(s), 4);
        Assert.InRange(s.Average(), -0.005, 0.005);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_other_noise()
    {
        var patch = new SoundPatch(new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.1f });
        Assert.Equal(Synth.Render(patch, Rate, 5), Synth.Render(patch, Rate, 5));
        Assert.NotEqual(Synth.Render(patch, Rate, 5), Synth.Render(patch, Rate, 6));
    }

    [Fact]
    public void An_echo_repeats_the_sound_after_its_delay_and_lengthens_it()
    {
        var dry = new SoundPatch(new SynthLayer { Wave = SynthWave.Sine, Length = 0.05f, Frequency = 600f, Decay = 0.05f });
        var wet = new SoundPatch(new SynthLayer { Wave = SynthWave.Sine, Length = 0.05f, Frequency = 600f, Decay = 0.05f })
        {
            EchoDelay = 0.2f, EchoFeedback = 0.5f, EchoMix = 0.5f,
        };
        Assert.True(wet.Length > dry.Length + 0.4f);
        var s = Synth.Render(wet, Rate);
        float first = Synth.Peak(s.AsSpan(0, Rate / 20)), echo = Synth.Peak(s.AsSpan(Rate / 5, Rate / 20)), gap = Synth.Peak(s.AsSpan(Rate / 10, Rate / 20));
        Assert.InRange(echo / first, 0.4f, 0.6f);
        Assert.True(gap < first * 0.01f);
    }

    [Fact]
    public void The_pentatonic_ladder_climbs_in_scale_steps()
    {
        Assert.Equal([0, 2, 4, 7, 9, 12, 14, 16], Enumerable.Range(0, 8).Select(AudioMath.PentatonicStep));
        Assert.Equal(0, AudioMath.PentatonicStep(-3));
        Assert.Equal(2f, AudioMath.Semitones(12f), 5);
        // A seed taken from a name is the same in every run (a string's own hash code is not).
        Assert.Equal(0x811C9DC5u, AudioMath.StableHash(""));
        Assert.Equal(AudioMath.StableHash("coins"), AudioMath.StableHash(new string("coins".ToCharArray())));
    }
}

public class MusicLoopTests
{
    private static readonly MusicLoop Loop = new() { Name = "test_loop", Tempo = 120f, Bars = 2, Seed = 3 };

    [Fact]
    public void The_loop_lasts_its_bars_exactly_and_joins_without_a_seam()
    {
        var s = Loop.Render(8000 * 2);
        Assert.Equal((int)MathF.Round(Loop.Length * 16000), s.Length);
        Assert.Equal(4f, Loop.Length, 4);

        // Across the join the wave moves no more than it does from one sample to the next elsewhere.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
        // The pad's release rings past the end, so the start is not silence: it is the loop's own tail.
        Assert.True(MathF.Abs(s[0]) > 1e-4f || MathF.Abs(s[1]) > 1e-4f);
    }

    [Fact]
    public void The_loop_is_the_same_for_a_seed_and_another_for_another_seed()
    {
        var other = new MusicLoop { Name = "test_loop", Tempo = 120f, Bars = 2, Seed = 4 };
        var a = Loop.Render(16000);
        Assert.Equal(a, Loop.Render(16000));
        Assert.NotEqual(a, other.Render(16000));
        Assert.InRange(Synth.Peak(a), Loop.Peak - 1e-4f, Loop.Peak + 1e-4f);
        Assert.InRange(a.Average(), -1e-4, 1e-4);
    }

    [Fact]
    public void Scale_degrees_climb_into_the_next_octaves()
    {
        Assert.Equal(Loop.Root, Loop.DegreeSemitones(0));
        Assert.Equal(Loop.Root + 12, Loop.DegreeSemitones(5));
        Assert.Equal(Loop.Root + 12 + 7, Loop.DegreeSemitones(8));
        Assert.Equal(Loop.Root - 12 + 9, Loop.DegreeSemitones(-1));
    }
}
