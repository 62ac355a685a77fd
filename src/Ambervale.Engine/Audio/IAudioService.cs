namespace Ambervale.Engine.Audio;

/// <summary>
/// The game's sound, called by cue name: a cue plays at once (its picture starts in the same frame),
/// the music loop plays under it, and the player's volumes and the app's pause apply to both.
/// Implementations: <see cref="MixerAudioService"/> (the mix a device plays) and
/// <see cref="RecordingAudioService"/> (silent; keeps what was asked, for tests and the driver).
/// </summary>
public interface IAudioService
{
    /// <summary>
    /// Plays a cue, its pitch multiplied by <paramref name="pitch"/> (and strayed a little at random)
    /// and its level by <paramref name="volume"/>. False when it is not heard: an unknown name, muted,
    /// paused, or merged into a play of the same cue a moment ago.
    /// </summary>
    bool Play(string cue, float pitch = 1f, float volume = 1f);

    /// <summary>Starts the music loop of that name (fading in); a loop already playing goes on.</summary>
    void PlayMusic(string name);

    /// <summary>Fades the music out.</summary>
    void StopMusic();

    /// <summary>The loop playing, or null.</summary>
    string? Music { get; }

    AudioLevels Levels { get; set; }

    /// <summary>While paused nothing is heard and sounds that were playing wait where they are.</summary>
    bool Paused { get; set; }
}
