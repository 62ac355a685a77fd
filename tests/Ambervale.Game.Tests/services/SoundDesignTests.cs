/*
 * Renders the game's sound library to samples and checks them without a sound device. One bank
 * serves as the reference for level, length, offset, likeness and repeatability, and as the source
 * for a mixer under heavy load. The Lengths table drives the per-sound checks and the pairwise
 * comparison, and a reflection test ties it to the cue constants and the library, so a new cue
 * must be added to all three.
 */
using System.Reflection;
using Ambervale.Engine.Audio;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

/// <summary>Every sound the game makes, rendered as the game renders it at start.</summary>
public sealed class SoundDesignTests
{
    /// <summary>
    /// Static, because xUnit builds a new test object for every case and each would otherwise
    /// render the library again. It uses the default seed.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Render(SoundDesign.Library());

    /// <summary>How long each sound is meant to last, in seconds: a click is short, a castle's fall is not.</summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { SoundCues.ButtonPress, 0.03f, 0.15f },
        { SoundCues.WindowOpens, 0.1f, 0.35f },
        { SoundCues.WindowCloses, 0.1f, 0.35f },
        { SoundCues.TutorialStep, 0.2f, 0.9f },
        { SoundCues.NoConnection, 0.3f, 0.8f },
        { SoundCues.PurchaseDone, 0.4f, 1.0f },
        { SoundCues.BoxBought, 0.2f, 0.6f },
        { SoundCues.BoxLands, 0.12f, 0.5f },
        { SoundCues.BoxOpens, 0.3f, 0.8f },
        { SoundCues.HeroPickedUp, 0.06f, 0.3f },
        { SoundCues.HeroDropped, 0.06f, 0.3f },
        { SoundCues.Merge, 0.4f, 1.2f },
        { SoundCues.Swap, 0.15f, 0.4f },
        { SoundCues.Hit, 0.05f, 0.2f },
        { SoundCues.RangedShot, 0.08f, 0.35f },
        { SoundCues.PriestBuff, 0.3f, 0.9f },
        { SoundCues.EnemyDies, 0.25f, 0.8f },
        { SoundCues.Coins, 0.2f, 0.6f },
        { SoundCues.Gems, 0.3f, 1.0f },
        { SoundCues.ForgeBatch, 0.15f, 0.5f },
        { SoundCues.BuildingUpgrade, 0.12f, 0.4f }, // short, so that a held button's levels stay apart
        { SoundCues.ShaftCollapse, 0.6f, 1.6f },
        { SoundCues.ShaftActivated, 0.5f, 1.3f },
        { SoundCues.ShaftCollect, 0.3f, 0.8f },
        { SoundCues.Automation, 0.5f, 1.2f },
        { SoundCues.CastleFalls, 1.2f, 3.0f },
        { SoundCues.KingdomPassed, 1.0f, 2.5f },
        { SoundCues.CardRevealed, 0.3f, 0.9f },
        { SoundCues.CardUpgraded, 0.5f, 1.4f },
        { SoundCues.Music, 16f, 40f },
    };

    /// <summary>
    /// The music is kept apart from the library's cues, so it is picked out by name before the
    /// index lookup.
    /// </summary>
    private static float[] SamplesOf(string name) =>
        name == SoundCues.Music ? Bank.Music! : Bank.Samples(Bank.Library.IndexOf(name));

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_heard_below_full_scale_for_its_intended_time_and_without_offset(string name, float shortest, float longest)
    {
        var s = SamplesOf(name);
        float seconds = (float)s.Length / Bank.SampleRate;
        Assert.InRange(seconds, shortest, longest);

        float peak = Synth.Peak(s);
        // The peak alone would pass a sound with one loud sample and silence after it; the root
        // mean square needs energy over the whole length.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(peak, 0.5f, 0.9f);
        Assert.True(rms > 0.03, $"{name} is nearly silent: rms {rms}");
        // An offset of a thousandth of full scale (−60 dB) is far below hearing.
        Assert.InRange(s.Average(v => (double)v), -0.001, 0.001);

        // As written to a file: the largest sample stays clear of the 16-bit limit.
        var wav = WavFile.Encode(s, Bank.SampleRate);
        // The samples start after the 44-byte header, two bytes each. The cast to int comes before
        // Abs, because Abs of the short -32768 throws. Peaks of 0.5 to 0.9 of 32767 are about
        // 16384 to 29490, inside the range below.
        int loudest = 0;
        for (int i = 44; i < wav.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(wav, i)));
        Assert.InRange(loudest, 16000, 30000);
    }

    [Fact]
    public void Every_sound_renders_to_the_same_bytes_for_the_same_seed()
    {
        var again = SoundBank.Render(SoundDesign.Library());
        var otherSeed = SoundBank.Render(SoundDesign.Library(), seed: 2);
        // Sounds made without noise may come out the same for another seed, so the changed ones
        // are counted rather than all required to differ.
        int changedBySeed = 0;
        for (int i = 0; i < Bank.Library.Cues.Count; i++)
        {
            var bytes = WavFile.Encode(Bank.Samples(i), Bank.SampleRate);
            Assert.Equal(bytes, WavFile.Encode(again.Samples(i), again.SampleRate));
            if (!bytes.AsSpan().SequenceEqual(WavFile.Encode(otherSeed.Samples(i), otherSeed.SampleRate))) changedBySeed++;
        }
        Assert.Equal(WavFile.Encode(Bank.Music!, Bank.SampleRate), WavFile.Encode(again.Music!, again.SampleRate));
        // The seed reaches the noise: the sounds made with noise come out otherwise.
        Assert.True(changedBySeed >= 10, changedBySeed + " sounds changed with the seed");
    }

    [Fact]
    public void No_two_sounds_are_alike()
    {
        var names = Lengths.Select(row => (string)row[0]).ToList();
        // b starts after a, so each pair is compared once and no sound with itself, which would
        // give 1.
        for (int a = 0; a < names.Count; a++)
            for (int b = a + 1; b < names.Count; b++)
            {
                var x = SamplesOf(names[a]);
                var y = SamplesOf(names[b]);
                Assert.True(Similarity(x, y) < 0.9, $"{names[a]} and {names[b]} sound alike");
            }
    }

    // The correlation of the two over their common start, 1 for the same wave.
    private static double Similarity(float[] x, float[] y)
    {
        // The arrays are compared from their first sample, with no shift, over the shorter length.
        // Abs makes an inverted wave count as alike, and dividing by the energies takes loudness
        // out: {1, 0} against {1, 1} gives 1 / √2, about 0.71, and against {2, 0} gives 2 / √4 =
        // 1.
        int n = Math.Min(x.Length, y.Length);
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < n; i++)
        {
            xy += x[i] * y[i];
            xx += x[i] * x[i];
            yy += y[i] * y[i];
        }
        // A silent stretch has no energy; it yields 0 instead of a division by zero.
        return xx == 0 || yy == 0 ? 0 : Math.Abs(xy) / Math.Sqrt(xx * yy);
    }

    [Fact]
    public void Every_name_the_rules_play_is_a_sound_and_every_sound_has_an_intended_length()
    {
        // A const string is a static literal field, so this finds each public cue name without a
        // second list to keep up to date.
        var constants = typeof(SoundCues).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        var library = SoundDesign.Library();
        var made = library.Cues.Select(c => c.Name).Append(library.Music!.Name).ToHashSet();
        Assert.Equal(constants.Order(), made.Order());
        // Lengths stays a sequence here, not a set, so a row entered twice fails too.
        Assert.Equal(made.Order(), Lengths.Select(row => (string)row[0]).Order());
    }

    [Fact]
    public void A_fight_at_full_volume_keeps_every_cue_within_its_voices_and_the_mix_below_full_scale()
    {
        var mixer = new AudioMixer(Bank) { Levels = new AudioLevels(100, 100, 100, false), MusicOn = true };
        var lib = Bank.Library;
        int hit = lib.IndexOf(SoundCues.Hit), shot = lib.IndexOf(SoundCues.RangedShot), dies = lib.IndexOf(SoundCues.EnemyDies);
        var block = new float[Bank.SampleRate / 60];
        float peak = 0f;
        int mostHits = 0, mostShots = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            // Forty hits land in every frame, with shots, deaths, coins and the castle falling in the middle of it.
            for (int i = 0; i < 40; i++) mixer.Play(hit, pitch: 0.9f + i * 0.005f);
            for (int i = 0; i < 8; i++) mixer.Play(shot);
            if (frame % 10 == 0) mixer.Play(dies);
            if (frame % 15 == 0) mixer.Play(lib.IndexOf(SoundCues.Coins));
            if (frame == 60) mixer.Play(lib.IndexOf(SoundCues.CastleFalls));
            // Voices are counted after the frame's plays and before Render moves the sounds on.
            mostHits = Math.Max(mostHits, mixer.ActiveVoicesOf(hit));
            mostShots = Math.Max(mostShots, mixer.ActiveVoicesOf(shot));
            mixer.Render(block);
            peak = MathF.Max(peak, Synth.Peak(block));
        }
        // The lower bound of 1 shows that hits did sound; a mixer that dropped them all would
        // otherwise pass.
        Assert.InRange(mostHits, 1, lib.Cues[hit].MaxVoices);
        Assert.InRange(mostShots, 1, lib.Cues[shot].MaxVoices);
        Assert.True(peak <= AudioMixer.Ceiling, "peak " + peak);
    }
}
