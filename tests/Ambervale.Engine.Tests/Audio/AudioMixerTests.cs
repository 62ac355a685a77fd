/*
 * Drives the mixer without a sound device: tests start cues, render blocks of samples and look at
 * the peaks, the samples or the voice counts. Time moves on by rendering, one block for each
 * frame, so how many frames are rendered between two calls decides what is still sounding. The
 * rendered sound bank is shared by the mixer tests, while each test makes its own mixers and so
 * its own voices, levels and music state. The service test at the end goes through
 * MixerAudioService and reads the mixer's state back with Inspect.
 */
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 22050;
    /// <summary>
    /// Whole-number division: 22050 / 60 gives 367 samples, about 16.6 ms.
    /// </summary>
    private const int FrameSamples = Rate / 60;

    // Loud on purpose: full-scale squares at full level, so that a few together would clip.
    private static SoundCue Cue(string name, float seconds, int maxVoices = 4, bool ducks = false, float minInterval = 0.03f) => new()
    {
        Name = name, Gain = 1f, MaxVoices = maxVoices, MinInterval = minInterval, PitchJitter = 0f, Ducks = ducks,
        Patch = new SoundPatch(new SynthLayer { Wave = SynthWave.Square, Length = seconds, Frequency = 220f, Decay = 0f, Sustain = 1f }) { Peak = 1f },
    };

    /// <summary>
    /// Holds "hit" with up to four voices, "boom" with one voice that ducks the music, any extra
    /// cues, and thirty fillers that let a test ask for far more voices at once than a single cue
    /// allows.
    /// </summary>
    private static SoundBank Bank(params SoundCue[] extra)
    {
        var cues = new List<SoundCue> { Cue("hit", 0.3f), Cue("boom", 0.5f, maxVoices: 1, ducks: true) };
        cues.AddRange(extra);
        for (int i = 0; i < 30; i++) cues.Add(Cue("other" + i, 0.4f, maxVoices: 2));
        var music = new MusicLoop { Name = "loop", Tempo = 240f, Bars = 1, Seed = 2 };
        return SoundBank.Render(new SoundLibrary(cues, music), Rate);
    }

    /// <summary>
    /// Rendered once, since the tests only read cues and samples from it.
    /// </summary>
    private static readonly SoundBank Shared = Bank();

    private static AudioMixer Loudest(SoundBank bank) => new(bank) { Levels = new AudioLevels(100, 100, 100, false) };

    /// <summary>
    /// Returns the highest peak over all the frames. Many callers ignore it and use the method just
    /// to let time pass.
    /// </summary>
    private static float RenderFrames(AudioMixer mixer, int frames)
    {
        var block = new float[FrameSamples];
        float peak = 0f;
        for (int f = 0; f < frames; f++)
        {
            mixer.Render(block);
            peak = MathF.Max(peak, Synth.Peak(block));
        }
        return peak;
    }

    [Fact]
    public void Forty_hits_in_one_frame_sound_as_one_and_a_hit_every_frame_stays_within_the_cue_limit()
    {
        var mixer = Loudest(Shared);
        int hit = Shared.Library.IndexOf("hit");
        int started = 0;
        // No block is rendered between these plays, so no time passes and the cue's minimum
        // interval of 0.03 s turns away all but the first.
        for (int i = 0; i < 40; i++) if (mixer.Play(hit)) started++;
        Assert.Equal(1, started);
        Assert.Equal(1, mixer.ActiveVoicesOf(hit));

        int most = 0;
        float peak = 0f;
        // The interval of 0.03 s lets a hit start about every second frame. Each lasts 0.3 s, or
        // some 18 frames, so about nine would overlap if the cue's limit of four did not hold.
        for (int frame = 0; frame < 120; frame++)
        {
            for (int i = 0; i < 40; i++) mixer.Play(hit);
            most = Math.Max(most, mixer.ActiveVoicesOf(hit));
            peak = MathF.Max(peak, RenderFrames(mixer, 1));
        }
        Assert.Equal(4, most);
        Assert.InRange(peak, 0.5f, AudioMixer.Ceiling);
    }

    [Fact]
    public void Many_cues_at_once_keep_to_the_mix_limit_and_the_limiter_keeps_the_mix_below_full_scale()
    {
        var mixer = Loudest(Shared);
        mixer.MusicOn = true;
        float peak = 0f;
        int most = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // Different pitches, from 0.5 for the first cue to 2.05 for the last of the 32, keep
            // the squares from all running in step.
            for (int c = 0; c < Shared.Library.Cues.Count; c++) mixer.Play(c, pitch: 0.5f + c * 0.05f);
            most = Math.Max(most, mixer.ActiveVoices);
            peak = MathF.Max(peak, RenderFrames(mixer, 1));
        }
        // Thirty-odd full-scale squares would sum far past 1: the limiter holds the ceiling.
        Assert.Equal(AudioMixer.VoiceLimit, most);
        // The lower bound matters as well: a limiter that held the ceiling by turning the mix far
        // down would fail here.
        Assert.InRange(peak, 0.8f, AudioMixer.Ceiling);
    }

    [Fact]
    public void The_limiter_lets_a_quiet_mix_through_untouched()
    {
        var mixer = new AudioMixer(Shared) { Levels = new AudioLevels(50, 50, 0, false) };
        mixer.Play(Shared.Library.IndexOf("hit"));
        var block = new float[FrameSamples * 4];
        mixer.Render(block);
        // One voice at a quarter times a quarter of full scale: the samples are the cue's, scaled.
        var cue = Shared.Samples(Shared.Library.IndexOf("hit"));
        float k = AudioMath.VolumeCurve(50) * AudioMath.VolumeCurve(50);
        for (int i = 2000; i < block.Length; i += 97) Assert.Equal(cue[i] * k, block[i], 4);
    }

    [Fact]
    public void A_play_over_the_limit_takes_over_from_the_oldest_which_fades_out_rather_than_stopping_dead()
    {
        // Quiet, so that the limiter stays out of it and the samples can be compared.
        var quiet = new AudioLevels(50, 50, 0, false);
        var stealing = new AudioMixer(Shared) { Levels = quiet };
        // The control: it gets the same first play but no second one, so it shows how the old
        // voice would have gone on.
        var alone = new AudioMixer(Shared) { Levels = quiet };
        int boom = Shared.Library.IndexOf("boom");
        stealing.Play(boom);
        alone.Play(boom);
        // Ten frames are about 0.17 s, so the boom of 0.5 s is still sounding when the next one
        // comes, and its minimum interval has passed.
        RenderFrames(stealing, 10);
        RenderFrames(alone, 10);

        Assert.True(stealing.Play(boom));
        // The voice fading out no longer counts towards the cue's limit, though it can still be
        // heard in the block rendered next.
        Assert.Equal(1, stealing.ActiveVoicesOf(boom));
        var withNew = new float[FrameSamples];
        var oldOnly = new float[FrameSamples];
        stealing.Render(withNew);
        alone.Render(oldOnly);
        // The new voice starts from silence, so the first samples are the old one carrying on...
        Assert.Equal(oldOnly[0], withNew[0], 3);
        Assert.Equal(oldOnly[1], withNew[1], 2);
        // ...and after the 5 ms fade only the new one is left: the first samples of the cue.
        var cue = Shared.Samples(boom);
        float k = quiet.EffectsGain;
        // 220 samples, or 10 ms: twice the length of the fade, which is about 110 samples. The new
        // voice began with this block, so index i is the same place in the cue and in the block.
        int after = Rate / 100;
        for (int i = after; i < after + 40; i++) Assert.Equal(cue[i] * k, withNew[i], 3);
    }

    [Fact]
    public void Pitch_plays_the_cue_faster_and_higher()
    {
        var slow = Loudest(Shared);
        var fast = Loudest(Shared);
        int hit = Shared.Library.IndexOf("hit");
        slow.Play(hit, pitch: 1f);
        fast.Play(hit, pitch: 2f);
        // 0.3 s of sound: at twice the speed it is over after 0.15 s.
        RenderFrames(slow, 12);
        RenderFrames(fast, 12);
        // Twelve frames are about 0.2 s, between the 0.15 s of the fast play and the 0.3 s of the
        // slow one.
        Assert.Equal(1, slow.ActiveVoicesOf(hit));
        Assert.Equal(0, fast.ActiveVoicesOf(hit));
    }

    [Fact]
    public void The_music_ducks_under_a_loud_cue_and_comes_back_after_it()
    {
        var mixer = Loudest(Shared);
        mixer.MusicOn = true;
        RenderFrames(mixer, 120);
        Assert.Equal(1f, mixer.DuckGain, 3);
        mixer.Play(Shared.Library.IndexOf("boom"));
        // A quarter of a second, halfway through the boom, when the gain should have come down to
        // the duck level.
        RenderFrames(mixer, 15);
        Assert.InRange(mixer.DuckGain, AudioMixer.DuckLevel - 0.01f, AudioMixer.DuckLevel + 0.05f);
        // Three seconds, so the boom is long over and the gain has had time to climb back.
        RenderFrames(mixer, 180);
        Assert.True(mixer.DuckGain > 0.95f);
        // A quiet cue does not duck.
        mixer.Play(Shared.Library.IndexOf("hit"));
        // About 0.17 s into a hit of 0.3 s: it is still sounding, so a duck caused by it would
        // show.
        RenderFrames(mixer, 10);
        Assert.True(mixer.DuckGain > 0.95f);
    }

    [Fact]
    public void Paused_the_output_is_silence_and_the_sound_goes_on_from_where_it_stopped()
    {
        var straight = Loudest(Shared);
        var paused = Loudest(Shared);
        int other = Shared.Library.IndexOf("other3");
        straight.Play(other);
        paused.Play(other);
        RenderFrames(straight, 3);
        RenderFrames(paused, 3);

        paused.Paused = true;
        Assert.False(paused.Play(Shared.Library.IndexOf("hit")));
        // Thirty frames are half a second, longer than the whole cue of 0.4 s. Had the voice gone
        // on unheard, it would be finished and the blocks compared below would differ.
        Assert.Equal(0f, RenderFrames(paused, 30));
        paused.Paused = false;

        var a = new float[FrameSamples * 6];
        var b = new float[FrameSamples * 6];
        straight.Render(a);
        paused.Render(b);
        // Compared without a tolerance: the pause must not shift the sound by a single sample, and
        // the hit refused meanwhile must not turn up late.
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(80, 80, 50, true)]
    [InlineData(0, 100, 100, false)]
    [InlineData(100, 0, 100, false)]
    public void Muted_or_at_no_effects_volume_a_cue_does_not_start(int master, int effects, int music, bool muted)
    {
        // The cases are mute with every level up, master at zero and effects at zero. The music
        // level is above zero in each, so it does not enable effects.
        var mixer = new AudioMixer(Shared) { Levels = new AudioLevels(master, effects, music, muted) };
        Assert.False(mixer.Play(Shared.Library.IndexOf("hit")));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void The_music_fades_in_and_loops_at_its_own_volume()
    {
        var mixer = new AudioMixer(Shared) { Levels = new AudioLevels(100, 100, 100, false), MusicOn = true };
        // No cue is played in this test, so the peaks are the music's alone. These six frames
        // cover only the first 0.1 s of the fade.
        float early = RenderFrames(mixer, 6);
        float later = RenderFrames(mixer, 240);  // several rounds of the four-second loop's first second
        Assert.True(early < later * 0.3f, $"{early} then {later}");
        mixer.Levels = new AudioLevels(100, 100, 25, false);
        // Lets the change of level settle before the next peak is taken over the same 240 frames
        // as the first.
        RenderFrames(mixer, 30);
        float quieter = RenderFrames(mixer, 240);
        Assert.InRange(quieter / later, 0.04f, 0.09f); // a quarter of the setting is a sixteenth of the level
    }
}

/// <summary>
/// Checks the service around the mixer, not the mixing itself: what is set on the service must
/// arrive in its mixer.
/// </summary>
public class MixerAudioServiceTests
{
    [Fact]
    public void The_device_service_passes_plays_volumes_pause_and_music_to_its_mix_and_renders_it()
    {
        var library = new SoundLibrary(
            [new SoundCue { Name = "tick", PitchJitter = 0f, Patch = new SoundPatch(new SynthLayer { Length = 0.2f, Decay = 0f, Sustain = 1f }) }],
            new MusicLoop { Name = "tune", Bars = 1, Tempo = 240f });
        var world = new World(new WorldOptions { Seed = 1 });
        var audio = new MixerAudioService(SoundBank.Render(library, 22050), world.CosmeticRandom, world.Log);

        audio.Levels = new AudioLevels(100, 100, 40, false);
        audio.PlayMusic("tune");
        Assert.True(audio.Play("tick"));
        // 1024 samples are about 46 ms of a tick of 0.2 s. The tick is therefore not over when the
        // service is paused, and the silence after that comes from the pause.
        var block = new float[1024];
        audio.Render(block);
        Assert.True(Synth.Peak(block) > 0.1f);
        Assert.Equal((1, true, new AudioLevels(100, 100, 40, false)), audio.Inspect(m => (m.ActiveVoices, m.MusicOn, m.Levels)));

        audio.Paused = true;
        audio.Render(block);
        Assert.Equal(0f, Synth.Peak(block));
        Assert.True(audio.Inspect(m => m.Paused));
        // Stopping the music takes effect while paused too.
        audio.StopMusic();
        Assert.False(audio.Inspect(m => m.MusicOn));
    }
}
