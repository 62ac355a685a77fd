/*
 * Plays the game through the scripted driver and checks which cues sound, when, and at what pitch
 * and volume, using a service that records plays. A test calls Start, runs commands and reads the
 * recorded plays; PlayedOnceWith also ties a play to the frame of its visual feedback. The counts
 * run on through a session, so a difference is taken where a cue may have sounded earlier.
 */
using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Stores;
using Ambervale.Game.Board;
using Ambervale.Game.Economy;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

/// <summary>The game's sound heard through the scripted driver's silent, recording sound service.</summary>
public sealed class SoundDriverTests : IDisposable
{
    private readonly DriverSession _data = new("ambervale-sound-", createFolder: true);
    private readonly StringWriter _error;
    private readonly ScriptDriver _driver;

    public SoundDriverTests() => _driver = _data.NewDriver(out _error);

    public void Dispose()
    {
        _driver.Execute("quit");
        _data.Dispose();
    }

    private JsonObject Run(string line) => DriverSession.Execute(_driver, line, _error);

    private World World => _driver.Host!.World;

    private RecordingAudioService Audio => World.RequireService<RecordingAudioService>();

    private void Start()
    {
        Run("start");
        Run("debug clear-tutorial");
        Run("frames 2");
    }

    /// <summary>The cue was played once since <paramref name="before"/> plays of it, in the frame its picture started.</summary>
    private void PlayedOnceWith(string cue, int before, FeedbackPlayer? picture)
    {
        // The count in before must be read ahead of the action. Exactly one more play is allowed,
        // so a cue triggered twice fails even when both fall in one frame.
        Assert.Equal(before + 1, Audio.Count(cue));
        Assert.NotNull(picture);
        Assert.True(picture!.PlayCount > 0, cue + ": its picture never played");
        // [^1] is the newest play. Frames are compared exactly, so a sound one frame late fails.
        Assert.Equal(picture.LastPlayFrame, Audio.PlaysOf(cue)[^1].Frame);
    }

    [Fact]
    public void A_merge_a_purchase_a_pickup_and_a_castle_fall_each_sound_once_in_the_frame_their_picture_starts()
    {
        Start();
        var feels = FeelsManager.Instance!;

        // Type, level, then cell: two level-2 Tanks stand at (1, 1) and (3, 1), and the drag joins
        // them into one of level 3.
        Run("debug spawn-hero Tank 2 1 1");
        Run("debug spawn-hero Tank 2 3 1");
        Run("frames 20");
        int merges = Audio.Count(SoundCues.Merge);
        Run("drag 1 1 3 1");
        Run("frames 5");
        PlayedOnceWith(SoundCues.Merge, merges, feels.mergeEntityFeedBack);
        // A merge into level 3 is two pentatonic steps above the merge into level 2.
        Assert.Equal(SoundCues.MergePitch(3), Audio.PlaysOf(SoundCues.Merge)[^1].Pitch, 4);

        Run("debug gold 1000");
        // Both counts are taken, since one press must give two sounds: the button's own and the
        // bought box's.
        int boxes = Audio.Count(SoundCues.BoxBought), presses = Audio.Count(SoundCues.ButtonPress);
        Run("press knightButton");
        Run("frames 5");
        PlayedOnceWith(SoundCues.BoxBought, boxes, feels.spawnBoxFeedBack);
        Assert.Equal(presses + 1, Audio.Count(SoundCues.ButtonPress));

        // A level-1 Priest beside the Orc of (7, 5) brings it down in four hits; it leaves gold.
        Run("debug spawn-hero Priest 1 7 7");
        Run("wait 5");
        Assert.True(Audio.Count(SoundCues.Hit) >= 4);
        Assert.Equal(1, Audio.Count(SoundCues.EnemyDies));
        int coins = Audio.Count(SoundCues.Coins);
        Run("tap-cell 7 5");
        Run("frames 5");
        PlayedOnceWith(SoundCues.Coins, coins, feels.coinCollectFeedBack);

        var castle = World.FindFirst<Mine>()!;
        int falls = Audio.Count(SoundCues.CastleFalls);
        // Health is set to zero directly, so no fight is needed; the fall must play within the
        // next 40 frames.
        castle.EntityHealth!.HealthPoints = 0f;
        Run("frames 40");
        PlayedOnceWith(SoundCues.CastleFalls, falls, castle.destroyFeedBack);
        // The fall alone does not pass the kingdom: that cue waits for the castle's button.
        Assert.Equal(0, Audio.Count(SoundCues.KingdomPassed));
        Run("press Castle/activateButton");
        Assert.Equal(1, Audio.Count(SoundCues.KingdomPassed));
    }

    [Fact]
    public void The_music_plays_from_the_start_and_the_sound_pauses_with_the_app()
    {
        Start();
        Assert.Equal(SoundCues.Music, Audio.Music);
        Assert.False(Audio.Paused);
        Run("pause");
        Run("frames 1");
        Assert.True(Audio.Paused);
        // PlaySound returns false when the cue is refused, here by the pause and in the volume
        // test by the mute.
        Assert.False(World.PlaySound(SoundCues.Coins));
        Run("resume");
        Run("frames 1");
        Assert.False(Audio.Paused);
        Assert.True(World.PlaySound(SoundCues.Coins));
    }

    [Fact]
    public void The_volumes_and_mute_follow_the_preferences_within_a_frame()
    {
        Start();
        Assert.Equal(AudioLevels.Default, Audio.Levels);
        var prefs = World.RequireService<PreferenceStore>();
        prefs.SetInt(SoundSettings.MasterVolumeKey, 60);
        // 140 is above the range and reaches the levels as 100.
        prefs.SetInt(SoundSettings.EffectsVolumeKey, 140);
        prefs.SetInt(SoundSettings.MusicVolumeKey, 10);
        prefs.SetInt(SoundSettings.MutedKey, 1);
        Run("frames 1");
        Assert.Equal(new AudioLevels(60, 100, 10, true), Audio.Levels);
        Assert.False(World.PlaySound(SoundCues.Coins));

        // Kept in the preference file, they apply from the first frame of the next run.
        prefs.SetInt(SoundSettings.MutedKey, 0);
        prefs.Save();
        Run("restart");
        // No frames command runs between the restart and this check, so the levels must already be
        // applied by the start itself.
        Assert.Equal(new AudioLevels(60, 100, 10, false), Audio.Levels);
    }

    [Fact]
    public void A_held_forge_upgrade_sounds_once_for_every_level_bought_each_higher_than_the_last()
    {
        Start();
        Run("debug gold 1000000");
        var forge = World.FindFirst<Forge>()!;
        int before = forge._level;
        Run("hold Forge/upgradeButton 0.6");
        int bought = forge._level - before;
        // Counted from the start of the session, so equality also shows that no upgrade sounded
        // before the hold.
        var plays = Audio.PlaysOf(SoundCues.BuildingUpgrade);
        Assert.True(bought >= 3, bought + " levels bought");
        Assert.Equal(bought, plays.Count);
        // Each pitch must top the one before until the pitch of pentatonic step 7 is reached; from
        // there it may repeat, so a long hold does not fail.
        for (int i = 1; i < plays.Count; i++)
            Assert.True(plays[i].Pitch > plays[i - 1].Pitch || plays[i].Pitch == AudioMath.Semitones(AudioMath.PentatonicStep(7)),
                $"level {i + 1} at {plays[i].Pitch}, after {plays[i - 1].Pitch}");
    }
}
