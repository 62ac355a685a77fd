/*
 * Describes the game's sounds as data: Library joins the effect cues from Cues with the loop from
 * Music. A cue holds its playback limits and a patch, and a patch is a set of synth layers placed
 * in time by Start and Length. Tuned layers take their pitch from the note constants through Hz,
 * while thuds, sweeps and clicks give plain frequencies. The class keeps no state, so a sound is
 * changed by editing its numbers here.
 */
using Ambervale.Engine.Audio;
using Ambervale.Game.Services;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// What every sound of the game is made of: one synthesiser patch per cue of <see cref="SoundCues"/>,
/// its level and how the mix treats it, and the music loop. The notes keep to C major pentatonic,
/// the key of the music, so that sounds over it never clash with it. Everything is rendered once at
/// start; nothing is read from a sound file.
/// </summary>
public static class SoundDesign
{
    // Notes in semitones from A4.
    private const int C4 = -9, E4 = -5, G4 = -2, A4 = 0, C5 = 3, D5 = 5, E5 = 7, G5 = 10, A5 = 12,
        C6 = 15, D6 = 17, E6 = 19, G6 = 22, A6 = 24, C7 = 27, E7 = 31;

    /// <summary>
    /// Turns a semitone count from A4 into a frequency. Adding 12 to a note raises it an octave,
    /// which is how notes without a constant are reached: D6 + 12 is 29, the D above C7.
    /// Multiplying the result instead shifts the pitch by a ratio.
    /// </summary>
    private static float Hz(int note) => AudioMath.Note(note);

    /// <summary>The cues and the music, ready to render.</summary>
    public static SoundLibrary Library() => new(Cues(), Music());

    /// <summary>
    /// Root is C4 - 12 = -21, the C an octave below C4. At a tempo of 84 a beat lasts 60 / 84,
    /// about 0.71 seconds. Chords has eight entries, the same count as Bars. Seed is a constant, so
    /// the description is the same on every run. The three gains put the pad in front, then the
    /// bass, then the melody, which leaves the tune soft enough for the cues to sit on top.
    /// </summary>
    public static MusicLoop Music() => new()
    {
        Name = SoundCues.Music,
        Tempo = 84f,
        Bars = 8,
        Root = C4 - 12,
        Chords = [0, 4, 3, 1, 0, 4, 2, 3],
        Seed = 11,
        PadGain = 0.55f,
        BassGain = 0.4f,
        MelodyGain = 0.32f,
    };

    /// <summary>
    /// An iterator: nothing is built until the result is walked, and walking it again builds new
    /// cue objects. In each layer the Attack given here plus Decay stays within Length, so the fade
    /// can finish before the layer ends; cutting it short could click. Noise layers set Frequency
    /// themselves, to 0 or to a sweep in the two collapse cues, and so do not rest on the default
    /// of SynthLayer. Cues whose tune matters set PitchJitter to 0, while knocks and swishes let it
    /// vary so that repeats sound less alike.
    /// </summary>
    public static IEnumerable<SoundCue> Cues()
    {
        // ------------------------------------------------------------------ the interface

        yield return new SoundCue
        {
            Name = SoundCues.ButtonPress, Gain = 0.45f, MaxVoices = 2, MinInterval = 0.04f, PitchJitter = 0.3f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Triangle, Length = 0.05f, Frequency = 1900f, FrequencyEnd = 1250f, Decay = 0.045f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.012f, Decay = 0.01f, HighPass = 3000f, Gain = 0.35f }),
        };

        // Opening is told by rising: the tone climbs from 330 to 720 Hz while the low-pass on the
        // noise opens from 700 to 3500 Hz. Attack and Decay fill the layers exactly, 0.02 + 0.14 =
        // 0.16 and 0.05 + 0.09 = 0.14.
        yield return new SoundCue
        {
            Name = SoundCues.WindowOpens, Gain = 0.35f, MaxVoices = 2, PitchJitter = 0.15f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.16f, Frequency = 330f, FrequencyEnd = 720f, Attack = 0.02f, Decay = 0.14f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.14f, Attack = 0.05f, Decay = 0.09f, LowPass = 700f, LowPassEnd = 3500f, Gain = 0.5f }),
        };

        // The counterpart of WindowOpens, with the same lengths, gains and limits but both sweeps
        // turned round, so tone and noise fall. Change the two together or they stop sounding like
        // a pair.
        yield return new SoundCue
        {
            Name = SoundCues.WindowCloses, Gain = 0.35f, MaxVoices = 2, PitchJitter = 0.15f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.16f, Frequency = 700f, FrequencyEnd = 300f, Attack = 0.01f, Decay = 0.15f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.14f, Attack = 0.02f, Decay = 0.12f, LowPass = 3500f, LowPassEnd = 600f, Gain = 0.5f }),
        };

        // Two notes a fifth apart, G5 then D6. The second starts at 0.11, while the first still
        // has 0.07 seconds to run, so they join up. The quiet triangle an octave above the second
        // adds brightness, and the echo set on the patch gives it a tail.
        yield return new SoundCue
        {
            Name = SoundCues.TutorialStep, Gain = 0.45f, MaxVoices = 1, MinInterval = 0.2f, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.18f, Frequency = Hz(G5), Attack = 0.01f, Decay = 0.17f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.11f, Length = 0.32f, Frequency = Hz(D6), Attack = 0.01f, Decay = 0.3f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.11f, Length = 0.2f, Frequency = Hz(D6 + 12), Decay = 0.18f, Gain = 0.15f })
            { EchoDelay = 0.12f, EchoFeedback = 0.25f, EchoMix = 0.25f },
        };

        // A falling third, E5 to C5, makes this the discouraging sound. The second note starts at
        // 0.17, just after the first ends at 0.16, so the two stay apart. It also sags to 0.97 of
        // its pitch, about half a semitone. The low-pass takes the harsh edge off the square
        // waves.
        yield return new SoundCue
        {
            Name = SoundCues.NoConnection, Gain = 0.35f, MaxVoices = 1, MinInterval = 0.3f, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.16f, Frequency = Hz(E5), Decay = 0.15f, Sustain = 0.3f, LowPass = 1400f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.17f, Length = 0.32f, Frequency = Hz(C5), FrequencyEnd = Hz(C5) * 0.97f, Decay = 0.3f, Sustain = 0.2f, LowPass = 1100f }),
        };

        // A cash register in three stages: a click of high noise, a short E6 at 0.02, then the
        // bell at 0.09. The bell's partial at 2.76 times C7 is not a whole multiple, and this
        // gives the metallic ring; it fades sooner than the C7 under it. The last layer ends at
        // 0.09 + 0.55 = 0.64 seconds.
        yield return new SoundCue
        {
            Name = SoundCues.PurchaseDone, Gain = 0.6f, MaxVoices = 1, MinInterval = 0.2f, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.03f, Decay = 0.028f, HighPass = 2500f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.02f, Length = 0.08f, Frequency = Hz(E6), Duty = 0.3f, Decay = 0.07f, LowPass = 5000f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.09f, Length = 0.55f, Frequency = Hz(C7), Decay = 0.5f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.09f, Length = 0.4f, Frequency = Hz(C7) * 2.76f, Decay = 0.3f, Gain = 0.25f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.09f, Length = 0.5f, Frequency = Hz(G6), Decay = 0.45f, Gain = 0.45f }),
        };

        // ------------------------------------------------------------------ boxes and heroes

        yield return new SoundCue
        {
            Name = SoundCues.BoxBought, Gain = 0.55f, MaxVoices = 2,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.13f, Frequency = Hz(C5), FrequencyEnd = Hz(C6), Duty = 0.25f, Decay = 0.12f, Sustain = 0.4f, LowPass = 3000f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.11f, Length = 0.2f, Frequency = Hz(G5), FrequencyEnd = Hz(G6), Duty = 0.25f, Decay = 0.19f, LowPass = 3500f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.2f, Attack = 0.06f, Decay = 0.14f, LowPass = 1200f, LowPassEnd = 5000f, Gain = 0.3f }),
        };

        // Three layers start together and are heard as one blow: a sine dropping from 150 to 55 Hz
        // for weight, dull noise for the contact and a short triangle for the wooden knock. The
        // attack of 0.002 keeps the start hard; a slower one would soften the landing.
        yield return new SoundCue
        {
            Name = SoundCues.BoxLands, Gain = 0.75f, MaxVoices = 2,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.22f, Frequency = 150f, FrequencyEnd = 55f, Attack = 0.002f, Decay = 0.21f, SlideCurve = 0.5f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.1f, Decay = 0.09f, LowPass = 900f, LowPassEnd = 250f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Triangle, Length = 0.06f, Frequency = 330f, FrequencyEnd = 280f, Decay = 0.055f, Gain = 0.45f }),
        };

        // After a burst of noise for the lid, C6, E6, G6 and C7 climb the major chord at even
        // steps of 0.06 seconds, from 0.04 to 0.22. The first three last 0.16, so neighbours
        // overlap by 0.10 and blend. Only the top note is longer and has vibrato, which makes it
        // the goal of the run.
        yield return new SoundCue
        {
            Name = SoundCues.BoxOpens, Gain = 0.6f, MaxVoices = 2,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.07f, Decay = 0.065f, LowPass = 5000f, HighPass = 700f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.04f, Length = 0.16f, Frequency = Hz(C6), Decay = 0.15f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.1f, Length = 0.16f, Frequency = Hz(E6), Decay = 0.15f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.16f, Length = 0.16f, Frequency = Hz(G6), Decay = 0.15f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.22f, Length = 0.35f, Frequency = Hz(C7), Decay = 0.33f, VibratoRate = 7f, VibratoDepth = 0.15f, Gain = 0.6f }),
        };

        // A quick upward slide, 380 to 820 Hz, with a little air that brightens as it goes.
        // HeroDropped answers it with a downward one.
        yield return new SoundCue
        {
            Name = SoundCues.HeroPickedUp, Gain = 0.45f, MaxVoices = 2, PitchJitter = 0.4f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Triangle, Length = 0.11f, Frequency = 380f, FrequencyEnd = 820f, Decay = 0.1f, Sustain = 0.2f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.08f, Attack = 0.02f, Decay = 0.06f, LowPass = 1500f, LowPassEnd = 4000f, Gain = 0.2f }),
        };

        // The slide falls here, 520 to 240 Hz, and a low sine from 130 to 70 Hz gives the hero
        // weight on touching the ground. Voices and jitter match HeroPickedUp, as the two are
        // heard in turn.
        yield return new SoundCue
        {
            Name = SoundCues.HeroDropped, Gain = 0.55f, MaxVoices = 2, PitchJitter = 0.4f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Triangle, Length = 0.09f, Frequency = 520f, FrequencyEnd = 240f, Decay = 0.085f },
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.14f, Frequency = 130f, FrequencyEnd = 70f, Decay = 0.13f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.05f, Decay = 0.045f, LowPass = 1200f, Gain = 0.35f }),
        };

        // The noise swells for 0.1 seconds and its filter opens to 7000 Hz, leading into C5, E5,
        // G5 and C6 at steps of 0.06 from 0.05. C6 is held with vibrato and G6 shines softly above
        // it. PitchJitter has to stay 0: the pitch tells the level, and a random shift would blur
        // the step from one level to the next.
        yield return new SoundCue
        {
            // Played a pentatonic step higher for every level of the merged hero.
            Name = SoundCues.Merge, Gain = 0.7f, MaxVoices = 2, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.25f, Attack = 0.1f, Decay = 0.15f, LowPass = 500f, LowPassEnd = 7000f, Resonance = 2f, Gain = 0.35f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.05f, Length = 0.18f, Frequency = Hz(C5), Decay = 0.17f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.11f, Length = 0.18f, Frequency = Hz(E5), Decay = 0.17f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.17f, Length = 0.18f, Frequency = Hz(G5), Decay = 0.17f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.23f, Length = 0.5f, Frequency = Hz(C6), Decay = 0.48f, VibratoRate = 6f, VibratoDepth = 0.12f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.23f, Length = 0.45f, Frequency = Hz(G6), Decay = 0.42f, Gain = 0.35f })
            { EchoDelay = 0.09f, EchoFeedback = 0.3f, EchoMix = 0.25f },
        };

        // Two quiet triangles cross, one falling from 620 to 440 Hz and the other, 0.06 seconds
        // later, rising from 440 to 620, like two heroes changing places. The resonant noise swish
        // is the loudest layer and carries the movement.
        yield return new SoundCue
        {
            Name = SoundCues.Swap, Gain = 0.5f, MaxVoices = 2, PitchJitter = 0.3f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.24f, Attack = 0.09f, Decay = 0.15f, LowPass = 400f, LowPassEnd = 3200f, Resonance = 1.5f },
                new SynthLayer { Wave = SynthWave.Triangle, Length = 0.2f, Frequency = 620f, FrequencyEnd = 440f, Attack = 0.03f, Decay = 0.17f, Gain = 0.35f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.06f, Length = 0.18f, Frequency = 440f, FrequencyEnd = 620f, Attack = 0.03f, Decay = 0.15f, Gain = 0.3f }),
        };

        // ------------------------------------------------------------------ the fight

        yield return new SoundCue
        {
            Name = SoundCues.Hit, Gain = 0.5f, MaxVoices = 4, MinInterval = 0.045f, PitchJitter = 1.2f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.06f, Decay = 0.055f, LowPass = 2600f, LowPassEnd = 500f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.09f, Frequency = 240f, FrequencyEnd = 85f, Decay = 0.085f, SlideCurve = 0.6f },
                new SynthLayer { Wave = SynthWave.Square, Length = 0.025f, Frequency = 900f, FrequencyEnd = 400f, Decay = 0.02f, LowPass = 3000f, Gain = 0.25f }),
        };

        // The narrow duty of 0.15 makes the square thin and the fast drop makes it a shot. The
        // noise is kept above 2000 Hz while its low-pass comes down from 7000 to the same 2000, so
        // the band closes and the hiss dies away. An interval of 0.05 allows at most 20 starts a
        // second, which keeps a crowd of archers from piling up.
        yield return new SoundCue
        {
            Name = SoundCues.RangedShot, Gain = 0.4f, MaxVoices = 3, MinInterval = 0.05f, PitchJitter = 0.8f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.13f, Frequency = 950f, FrequencyEnd = 280f, Duty = 0.15f, Decay = 0.12f, LowPass = 2600f, SlideCurve = 0.5f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.14f, Attack = 0.01f, Decay = 0.12f, HighPass = 2000f, LowPass = 7000f, LowPassEnd = 2000f, Gain = 0.4f }),
        };

        // Slow attacks of 0.06 make the notes swell instead of strike. E6 and A6 enter 0.05 apart,
        // and their vibrato rates differ, 6 against 6.5, so they waver apart from each other and
        // shimmer. A faint E7 and the echo add the sparkle.
        yield return new SoundCue
        {
            Name = SoundCues.PriestBuff, Gain = 0.4f, MaxVoices = 2, MinInterval = 0.15f, PitchJitter = 0.2f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.45f, Frequency = Hz(E6), Attack = 0.06f, Decay = 0.38f, VibratoRate = 6f, VibratoDepth = 0.25f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.05f, Length = 0.45f, Frequency = Hz(A6), Attack = 0.06f, Decay = 0.38f, VibratoRate = 6.5f, VibratoDepth = 0.25f, Gain = 0.6f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.1f, Length = 0.25f, Frequency = Hz(E7), Decay = 0.22f, Gain = 0.2f })
            { EchoDelay = 0.08f, EchoFeedback = 0.3f, EchoMix = 0.3f },
        };

        // The tone falls from 420 to 70 Hz, a sixth of where it began, and both low-passes close
        // along with it, so the sound sinks and darkens at once. Up to three may overlap, since
        // enemies can fall close together.
        yield return new SoundCue
        {
            Name = SoundCues.EnemyDies, Gain = 0.6f, MaxVoices = 3, MinInterval = 0.06f, PitchJitter = 0.6f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.36f, Frequency = 420f, FrequencyEnd = 70f, Duty = 0.3f, Decay = 0.35f, Sustain = 0.1f, LowPass = 1800f, LowPassEnd = 350f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.28f, Decay = 0.27f, LowPass = 1600f, LowPassEnd = 200f, Gain = 0.6f }),
        };

        // ------------------------------------------------------------------ currencies and buildings

        yield return new SoundCue
        {
            Name = SoundCues.Coins, Gain = 0.4f, MaxVoices = 3, MinInterval = 0.06f, PitchJitter = 0.15f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.07f, Frequency = Hz(A5 + 2), Decay = 0f, Sustain = 1f, Release = 0.005f, LowPass = 6000f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.07f, Length = 0.32f, Frequency = Hz(E6), Decay = 0.3f, LowPass = 6000f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.07f, Length = 0.3f, Frequency = Hz(E7), Decay = 0.28f, Gain = 0.2f }),
        };

        // E6, G6, A6 and E7 enter every 0.05 seconds, and as the first three last 0.12 each runs
        // on under the next. The last triangle is E7 times 1.5, a fifth higher, for glitter. The
        // echo at 0.07 is a little longer than the note step, so the repeats fall between the
        // notes.
        yield return new SoundCue
        {
            Name = SoundCues.Gems, Gain = 0.5f, MaxVoices = 2, MinInterval = 0.08f, PitchJitter = 0.1f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.12f, Frequency = Hz(E6), Decay = 0.11f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.05f, Length = 0.12f, Frequency = Hz(G6), Decay = 0.11f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.1f, Length = 0.12f, Frequency = Hz(A6), Decay = 0.11f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.15f, Length = 0.4f, Frequency = Hz(E7), Decay = 0.38f, VibratoRate = 9f, VibratoDepth = 0.1f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.15f, Length = 0.3f, Frequency = Hz(E7) * 1.5f, Decay = 0.28f, Gain = 0.2f })
            { EchoDelay = 0.07f, EchoFeedback = 0.35f, EchoMix = 0.35f },
        };

        // The ratios are 2720 / 1180, about 2.3, and 4110 / 1180, about 3.5. The higher a partial,
        // the shorter and softer it is, as in a struck bar; the noise is the hammer's contact. The
        // cue's gain of 0.25 is the lowest of all the cues, so it stays in the background.
        yield return new SoundCue
        {
            // An anvil's clink: partials that are not harmonics of one another ring like struck metal.
            Name = SoundCues.ForgeBatch, Gain = 0.25f, MaxVoices = 2, MinInterval = 0.1f, PitchJitter = 0.4f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.3f, Frequency = 1180f, Decay = 0.28f },
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.2f, Frequency = 2720f, Decay = 0.18f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.12f, Frequency = 4110f, Decay = 0.1f, Gain = 0.3f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.015f, Decay = 0.012f, HighPass = 1500f, Gain = 0.5f }),
        };

        // Both layers slide up a fifth, C to G, an octave apart. SlideTime ends the slide after
        // 0.05 seconds and the rest of the note holds the G, so a clear pitch is heard even when
        // cues follow fast. MinInterval is the shortest set in this list, to let quick steps
        // through, and PitchJitter is 0 to keep those steps even.
        yield return new SoundCue
        {
            // Played a step higher for every level of a held upgrade (see RisingCue).
            Name = SoundCues.BuildingUpgrade, Gain = 0.5f, MaxVoices = 3, MinInterval = 0.02f, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Triangle, Length = 0.24f, Frequency = Hz(C5), FrequencyEnd = Hz(G5), SlideTime = 0.05f, Decay = 0.22f, Sustain = 0.15f },
                new SynthLayer { Wave = SynthWave.Square, Length = 0.16f, Frequency = Hz(C6), FrequencyEnd = Hz(G6), SlideTime = 0.05f, Duty = 0.25f, Decay = 0.15f, LowPass = 4000f, Gain = 0.25f }),
        };

        // A long noise whose own frequency sweeps from 3200 to 300 while the filter closes, over a
        // sine sinking to 38 Hz, makes the rumble. Three short knocks at 0.18, 0.34 and 0.52 are
        // falling debris; each is duller and quieter than the one before, and they all end inside
        // the rumble's 0.95 seconds. Ducks makes room for it in the mix.
        yield return new SoundCue
        {
            Name = SoundCues.ShaftCollapse, Gain = 0.75f, MaxVoices = 2, MinInterval = 0.2f, PitchJitter = 0.3f, Ducks = true,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 3200f, FrequencyEnd = 300f, Length = 0.95f, Decay = 0.9f, LowPass = 1400f, LowPassEnd = 160f },
                new SynthLayer { Wave = SynthWave.Sine, Length = 0.7f, Frequency = 95f, FrequencyEnd = 38f, Decay = 0.65f, Gain = 0.9f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 0.18f, Length = 0.05f, Decay = 0.045f, LowPass = 2500f, Gain = 0.45f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 0.34f, Length = 0.05f, Decay = 0.045f, LowPass = 2000f, Gain = 0.35f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 0.52f, Length = 0.05f, Decay = 0.045f, LowPass = 1600f, Gain = 0.25f }),
        };

        // Two detuned saws climb an octave, 110 to 220 Hz, as the filter opens from 350 to 3200,
        // like machinery starting up. The notes C5, E5, G5 and C6 come in from 0.25 at steps of
        // 0.08, so the last one at 0.49 begins before the saws stop at 0.55 and no gap is heard
        // between motor and tune.
        yield return new SoundCue
        {
            Name = SoundCues.ShaftActivated, Gain = 0.6f, MaxVoices = 1, MinInterval = 0.2f, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Saw, Length = 0.55f, Frequency = 110f, FrequencyEnd = 220f, Unison = 2, Detune = 18f, Attack = 0.05f, Decay = 0.5f, Sustain = 0.2f, LowPass = 350f, LowPassEnd = 3200f, Gain = 0.6f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.25f, Length = 0.16f, Frequency = Hz(C5), Decay = 0.15f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.33f, Length = 0.16f, Frequency = Hz(E5), Decay = 0.15f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.41f, Length = 0.16f, Frequency = Hz(G5), Decay = 0.15f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.49f, Length = 0.45f, Frequency = Hz(C6), Decay = 0.43f, VibratoRate = 6f, VibratoDepth = 0.1f }),
        };

        // Four square notes, G5, A5, C6 and E6, run upward at steps of 0.06. The first three last
        // 0.09 and overlap the next by 0.03; the last is held for 0.3 with a soft sine an octave
        // above it. Moving one Start means moving the later ones, or the run loses its even pace.
        yield return new SoundCue
        {
            Name = SoundCues.ShaftCollect, Gain = 0.5f, MaxVoices = 2, MinInterval = 0.08f, PitchJitter = 0.1f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.09f, Frequency = Hz(G5), Decay = 0.085f, LowPass = 6000f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.06f, Length = 0.09f, Frequency = Hz(A5), Decay = 0.085f, LowPass = 6000f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.12f, Length = 0.09f, Frequency = Hz(C6), Decay = 0.085f, LowPass = 6000f, Gain = 0.8f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.18f, Length = 0.3f, Frequency = Hz(E6), Decay = 0.28f, LowPass = 6000f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.18f, Length = 0.3f, Frequency = Hz(E7), Decay = 0.28f, Gain = 0.2f }),
        };

        // Two low clunks at 0 and 0.09 are the switch, and the saw is the motor: Decay 0 with
        // Sustain 1 holds it level until its release. The chord enters at 0.3 while the motor,
        // which runs from 0.05 to 0.40, is still going. C6 + 1 is C sharp, so with A5 and E6 it
        // forms an A major chord.
        yield return new SoundCue
        {
            Name = SoundCues.Automation, Gain = 0.55f, MaxVoices = 1, MinInterval = 0.2f, PitchJitter = 0f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.06f, Frequency = 180f, FrequencyEnd = 120f, Decay = 0.055f, LowPass = 900f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.09f, Length = 0.06f, Frequency = 200f, FrequencyEnd = 130f, Decay = 0.055f, LowPass = 900f },
                new SynthLayer { Wave = SynthWave.Saw, Start = 0.05f, Length = 0.35f, Frequency = 90f, FrequencyEnd = 180f, Attack = 0.05f, Decay = 0f, Sustain = 1f, Release = 0.1f, LowPass = 600f, Gain = 0.3f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.3f, Length = 0.5f, Frequency = Hz(A5), Attack = 0.02f, Decay = 0.48f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.3f, Length = 0.5f, Frequency = Hz(C6 + 1), Attack = 0.02f, Decay = 0.48f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.3f, Length = 0.5f, Frequency = Hz(E6), Attack = 0.02f, Decay = 0.48f, Gain = 0.6f }),
        };

        // Built like ShaftCollapse but larger: the noise lasts 2 seconds, the longest layer of any
        // cue, the sine sinks to 30 Hz, and a square adds a crack at the start. Four knocks at
        // 0.3, 0.55, 0.8 and 1.1 grow duller and softer as the rubble settles. The gain of 0.85 is
        // also the highest here, and one voice is enough for a sound this big.
        yield return new SoundCue
        {
            Name = SoundCues.CastleFalls, Gain = 0.85f, MaxVoices = 1, MinInterval = 0.5f, PitchJitter = 0f, Ducks = true,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 5000f, FrequencyEnd = 250f, Length = 2.0f, Attack = 0.01f, Decay = 1.9f, LowPass = 2200f, LowPassEnd = 110f },
                new SynthLayer { Wave = SynthWave.Sine, Length = 1.3f, Frequency = 72f, FrequencyEnd = 30f, Decay = 1.25f, Gain = 1f },
                new SynthLayer { Wave = SynthWave.Square, Length = 0.5f, Frequency = 160f, FrequencyEnd = 45f, Duty = 0.3f, Decay = 0.48f, LowPass = 700f, Gain = 0.35f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 0.3f, Length = 0.06f, Decay = 0.05f, LowPass = 3000f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 0.55f, Length = 0.06f, Decay = 0.05f, LowPass = 2500f, Gain = 0.4f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 0.8f, Length = 0.06f, Decay = 0.05f, LowPass = 2000f, Gain = 0.35f },
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Start = 1.1f, Length = 0.06f, Decay = 0.05f, LowPass = 1500f, Gain = 0.25f }),
        };

        // Each of the first three notes starts just where the last one ends, at 0, 0.12 and 0.24,
        // and the chord follows at 0.36. Its four layers share that start, their length and a
        // vibrato rate of 5, so they swell and waver as one instrument. C6 is a square on top to
        // carry the tune. The chord ends at 1.36 seconds, before the echo's tail.
        yield return new SoundCue
        {
            // A short fanfare: the major arpeggio, then the chord held.
            Name = SoundCues.KingdomPassed, Gain = 0.75f, MaxVoices = 1, MinInterval = 0.5f, PitchJitter = 0f, Ducks = true,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.12f, Frequency = Hz(C5), Duty = 0.35f, Decay = 0.11f, Sustain = 0.3f, LowPass = 3500f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.12f, Length = 0.12f, Frequency = Hz(E5), Duty = 0.35f, Decay = 0.11f, Sustain = 0.3f, LowPass = 3500f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.24f, Length = 0.12f, Frequency = Hz(G5), Duty = 0.35f, Decay = 0.11f, Sustain = 0.3f, LowPass = 3500f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.36f, Length = 1.0f, Frequency = Hz(C5), Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.5f, VibratoRate = 5f, VibratoDepth = 0.1f, Gain = 0.6f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.36f, Length = 1.0f, Frequency = Hz(E5), Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.5f, VibratoRate = 5f, VibratoDepth = 0.1f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.36f, Length = 1.0f, Frequency = Hz(G5), Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.5f, VibratoRate = 5f, VibratoDepth = 0.1f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.36f, Length = 1.0f, Frequency = Hz(C6), Duty = 0.3f, Attack = 0.01f, Decay = 0.25f, Sustain = 0.4f, Release = 0.5f, LowPass = 3000f, VibratoRate = 5f, VibratoDepth = 0.12f, Gain = 0.45f })
            { EchoDelay = 0.15f, EchoFeedback = 0.3f, EchoMix = 0.2f },
        };

        // ------------------------------------------------------------------ cards

        yield return new SoundCue
        {
            Name = SoundCues.CardRevealed, Gain = 0.55f, MaxVoices = 2, MinInterval = 0.1f, PitchJitter = 0.1f,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Length = 0.05f, Decay = 0.045f, HighPass = 2000f, Gain = 0.6f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.02f, Length = 0.22f, Frequency = 600f, FrequencyEnd = 1800f, Attack = 0.02f, Decay = 0.2f, Gain = 0.5f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.2f, Length = 0.35f, Frequency = Hz(G6), Decay = 0.33f, VibratoRate = 8f, VibratoDepth = 0.1f, Gain = 0.6f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.24f, Length = 0.3f, Frequency = Hz(D6 + 12), Decay = 0.28f, Gain = 0.25f }),
        };

        // G5, A5, D6 and G6 run up at steps of 0.07, each overlapping the next by 0.01. At 0.28,
        // the next step of the same pace, G5, D6 and G6 sound together for 0.6 seconds: a fifth
        // and an octave with no third, which is open and bright. If the run is made longer or
        // slower, the Start of these three layers has to move with it.
        yield return new SoundCue
        {
            Name = SoundCues.CardUpgraded, Gain = 0.65f, MaxVoices = 1, MinInterval = 0.2f, PitchJitter = 0f, Ducks = true,
            Patch = new SoundPatch(
                new SynthLayer { Wave = SynthWave.Square, Length = 0.08f, Frequency = Hz(G5), Duty = 0.25f, Decay = 0.075f, LowPass = 5000f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.07f, Length = 0.08f, Frequency = Hz(A5), Duty = 0.25f, Decay = 0.075f, LowPass = 5000f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.14f, Length = 0.08f, Frequency = Hz(D6), Duty = 0.25f, Decay = 0.075f, LowPass = 5000f },
                new SynthLayer { Wave = SynthWave.Square, Start = 0.21f, Length = 0.08f, Frequency = Hz(G6), Duty = 0.25f, Decay = 0.075f, LowPass = 5000f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.28f, Length = 0.6f, Frequency = Hz(G5), Attack = 0.01f, Decay = 0.58f, Gain = 0.7f },
                new SynthLayer { Wave = SynthWave.Triangle, Start = 0.28f, Length = 0.6f, Frequency = Hz(D6), Attack = 0.01f, Decay = 0.58f, Gain = 0.6f },
                new SynthLayer { Wave = SynthWave.Sine, Start = 0.28f, Length = 0.6f, Frequency = Hz(G6), Attack = 0.01f, Decay = 0.58f, VibratoRate = 6f, VibratoDepth = 0.12f, Gain = 0.6f })
            { EchoDelay = 0.1f, EchoFeedback = 0.3f, EchoMix = 0.25f },
        };
    }
}
