/*
 * Checks the rules for playing cues with a service that records plays instead of sounding them:
 * pitch jitter, limits on pitch and volume, logging of unknown names, pause and mute. NewAudio
 * registers the recorder in a world, so plays reach it directly, through world.PlaySound, or from
 * rising cues, feedback players and buttons. The tests then read back each play's cue, pitch,
 * volume and frame. Frames advance only when a test steps the world, which makes the expected
 * frame numbers exact.
 */
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests.Audio;

using static EngineTestKit;

public class AudioServiceTests
{
    /// <summary>
    /// "tick" strays by up to half a semitone and "steady" not at all, so tests that expect an
    /// exact pitch play "steady".
    /// </summary>
    private static SoundLibrary Library() => new(
        [
            new SoundCue { Name = "tick", PitchJitter = 0.5f, Patch = new SoundPatch(new SynthLayer { Length = 0.05f }) },
            new SoundCue { Name = "steady", PitchJitter = 0f, Patch = new SoundPatch(new SynthLayer { Length = 0.05f, Frequency = 880f }) },
        ],
        new MusicLoop { Name = "tune", Bars = 1, Tempo = 240f });

    /// <summary>
    /// Registering the service is what lets code that knows only the world, such as a button or a
    /// feedback player, reach this recorder.
    /// </summary>
    private static (World world, RecordingAudioService audio, CaptureLogSink log) NewAudio(int capacity = RecordingAudioService.DefaultCapacity)
    {
        var world = NewWorld(out var log, out _);
        var audio = new RecordingAudioService(world, Library(), capacity);
        world.SetService<IAudioService>(audio);
        return (world, audio, log);
    }

    [Fact]
    public void Each_play_strays_a_little_in_pitch_from_the_cosmetic_random_and_never_from_the_rules_one()
    {
        var (world, audio, _) = NewAudio();
        // A second world that plays no sound, kept to compare the rules' random source at the end.
        var untouched = NewWorld();
        for (int i = 0; i < 50; i++) audio.Play("tick", pitch: 2f);
        audio.Play("steady", pitch: 1.5f);

        var pitches = audio.PlaysOf("tick").Select(p => p.Pitch).ToList();
        // Jitter multiplies the pitch asked for, so the limits lie half a semitone either side of
        // 2.
        Assert.All(pitches, p => Assert.InRange(p, 2f * AudioMath.Semitones(-0.5f), 2f * AudioMath.Semitones(0.5f)));
        // Shows that the jitter is drawn anew for each play and not once for the cue.
        Assert.True(pitches.Distinct().Count() > 40);
        Assert.Equal(1.5f, audio.PlaysOf("steady").Single().Pitch);
        // The rules' random source is where it was: the game plays out the same with and without sound.
        Assert.Equal(untouched.Random.Next(), world.Random.Next());
    }

    [Fact]
    public void An_unknown_cue_is_an_error_logged_once_and_plays_nothing()
    {
        var (world, audio, log) = NewAudio();
        Assert.False(world.PlaySound("tock"));
        Assert.False(world.PlaySound("tock"));
        audio.PlayMusic("no such tune");
        // Two plays of the same unknown name must leave a single entry, so a cue missing from a
        // busy scene does not flood the log. The unknown tune gets an entry of its own.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'tock'", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'no such tune'", StringComparison.Ordinal));
        Assert.Equal(0, audio.TotalPlays);
        Assert.Null(audio.Music);
        // No service or no name: nothing, and no fault.
        Assert.False(NewWorld().PlaySound("tick"));
        Assert.False(world.PlaySound(null));
    }

    [Theory]
    [InlineData(float.NaN, float.NaN, 1f, 1f)]
    [InlineData(float.PositiveInfinity, -3f, 1f, 0f)]
    [InlineData(-2f, 50f, 1f, AudioService.MaxVolume)]
    [InlineData(100f, 0.5f, AudioService.MaxPitch, 0.5f)]
    [InlineData(0.01f, 1f, AudioService.MinPitch, 1f)]
    public void Numbers_a_cue_cannot_be_played_at_are_made_safe(float pitch, float volume, float playedPitch, float playedVolume)
    {
        // A pitch that is not finite, or is negative, becomes the normal 1, while a positive one
        // out of range goes to the nearest limit: 100 to MaxPitch, 0.01 to MinPitch. A volume of
        // NaN becomes 1; otherwise volume is clamped, -3 to 0 and 50 to MaxVolume.
        var (_, audio, _) = NewAudio();
        audio.Play("steady", pitch, volume);
        var p = audio.PlaysOf("steady").Single();
        Assert.Equal(playedPitch, p.Pitch);
        Assert.Equal(playedVolume, p.Volume);
    }

    [Fact]
    public void The_recording_keeps_the_latest_plays_with_their_frames_and_counts_them_all()
    {
        var (world, audio, _) = NewAudio(capacity: 4);
        for (int i = 0; i < 10; i++)
        {
            // Stepping before the play puts the first play in frame 1 and the tenth in frame 10.
            world.Step(Frame);
            audio.Play(i % 2 == 0 ? "tick" : "steady");
        }
        Assert.Equal(10, audio.TotalPlays);
        // The totals outlive the recording: "tick" was played at i = 0, 2, 4, 6 and 8, though only
        // two of those plays are still among the latest four.
        Assert.Equal(5, audio.Count("tick"));
        Assert.Equal(0, audio.Count("tock"));
        // Oldest first. The four kept plays are those of i = 6 to 9: tick, steady, tick, steady.
        Assert.Equal([7L, 8L, 9L, 10L], audio.Recent.Select(p => p.Frame));
        Assert.Equal(["steady", "tick", "steady"], audio.Recent.Skip(1).Select(p => p.Cue));

        // Keeping a play allocates nothing, however long the game runs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The ten plays above have already filled the four places, so from here on each play
        // replaces an old one.
        for (int i = 0; i < 1000; i++) audio.Play("tick");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Paused_or_muted_a_play_is_kept_but_not_heard()
    {
        var (_, audio, _) = NewAudio();
        // The return value says whether the play is heard; Count says whether it was recorded. The
        // two part company from the next play on.
        Assert.True(audio.Play("tick"));
        audio.Paused = true;
        Assert.False(audio.Play("tick"));
        audio.Paused = false;
        audio.Levels = new AudioLevels(80, 80, 50, Muted: true);
        Assert.False(audio.Play("tick"));
        audio.Levels = new AudioLevels(250, -4, 50, false);
        // Levels are clamped to 0 to 100 when set: 250 becomes 100 and -4 becomes 0. The effects
        // level is then zero, so the next play is silent without being muted.
        Assert.Equal(new AudioLevels(100, 0, 50, false), audio.Levels);
        Assert.False(audio.Play("tick"));
        // One play that was heard and three that were not.
        Assert.Equal(4, audio.Count("tick"));
    }

    [Fact]
    public void The_music_starts_once_and_stops()
    {
        var (_, audio, _) = NewAudio();
        audio.PlayMusic("tune");
        audio.PlayMusic("tune");
        Assert.Equal("tune", audio.Music);
        audio.StopMusic();
        Assert.Null(audio.Music);
    }

    [Fact]
    public void A_rising_cue_climbs_a_step_a_play_tops_out_and_starts_again_after_a_pause()
    {
        var (world, audio, _) = NewAudio();
        // After the first play there are at most three steps up, here 2, 4 and 7 semitones above
        // the start. A play more than 0.6 s after the last one starts again at the bottom.
        var rising = new RisingCue("steady", window: 0.6f, maxSteps: 3);
        for (int i = 0; i < 5; i++)
        {
            rising.Play(world);
            world.StepFrames(4); // a level every fourth frame of a held button
        }
        // Longer than the window, so the sixth play is back at pitch 1.
        world.StepSeconds(1f);
        rising.Play(world);
        var pitches = audio.PlaysOf("steady").Select(p => p.Pitch).ToList();
        // The fourth play reaches the top and the fifth stays there.
        float[] expected = [1f, AudioMath.Semitones(2), AudioMath.Semitones(4), AudioMath.Semitones(7), AudioMath.Semitones(7), 1f];
        Assert.Equal(expected.Length, pitches.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pitches[i], 5);
    }

    [Fact]
    public void A_sound_step_plays_its_cue_in_the_frame_of_the_play_or_after_its_delay()
    {
        var (world, audio, _) = NewAudio();
        var player = world.CreateObject("Cue").AddComponent<FeedbackPlayer>();
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Sound, Cue = "steady", Pitch = 1.5f, Volume = 0.5f });
        player.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Sound, Cue = "tick", Delay = 0.1f });
        world.StepFrames(3);

        player.SoundPitch = 2f;
        player.Play();
        var first = audio.PlaysOf("steady").Single();
        Assert.Equal(player.LastPlayFrame, first.Frame);
        // The player's pitch multiplies the step's own: 2 * 1.5.
        Assert.Equal(3f, first.Pitch);
        Assert.Equal(0.5f, first.Volume);
        Assert.Equal(0, audio.Count("tick"));
        world.StepSeconds(0.1f);
        Assert.Equal(1, audio.Count("tick"));
        // The delay of 0.1 s is six frames at 60 a second.
        Assert.Equal(player.LastPlayFrame + 6, audio.PlaysOf("tick").Single().Frame);

        // The one-line cue form carries a sound too.
        var punch = world.CreateObject("Punch").AddComponent<FeedbackPlayer>();
        punch.Sound = "tick";
        world.Step(Frame);
        punch.Play();
        // One from the delayed step above and one from this play.
        Assert.Equal(2, audio.Count("tick"));
    }

    [Fact]
    public void An_interactable_button_sounds_its_press_and_a_disabled_one_is_silent()
    {
        var (world, audio, _) = NewAudio();
        // Heard from buttons that name no sound of their own, here "Plain"; "Own" replaces it with
        // "steady".
        world.Ui.DefaultPressSound = "tick";
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var plain = world.CreateObject("Plain", canvas.Transform).AddComponent<Button>();
        var own = world.CreateObject("Own", canvas.Transform).AddComponent<Button>();
        var silent = world.CreateObject("Silent", canvas.Transform).AddComponent<Button>();
        own.PressSound = "steady";
        silent.PressSound = "";
        world.Step(Frame);

        Assert.True(plain.SimulateClick());
        Assert.True(own.SimulateClick());
        Assert.True(silent.SimulateClick());
        // "Plain" has already sounded once, so the count of one below also proves that the refused
        // click added nothing.
        plain.Interactable = false;
        Assert.False(plain.SimulateClick());
        Assert.Equal(1, audio.Count("tick"));
        Assert.Equal(1, audio.Count("steady"));
    }
}
