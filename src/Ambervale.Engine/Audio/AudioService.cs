using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Engine.Audio;

/// <summary>
/// What both sound services share: cues looked up by name (an unknown name is logged once, as an
/// error: it is a fault of the game), each play's small random stray of pitch drawn from the
/// cosmetic random source (never the rules' one, so the game plays out the same with and without
/// sound), unusable numbers made safe, and the state of music, volumes and pause.
/// </summary>
public abstract class AudioService : IAudioService
{
    public const float MinPitch = 0.25f, MaxPitch = 4f, MaxVolume = 2f;

    private readonly GameRandom _cosmetic;
    private readonly EngineLog _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private AudioLevels _levels = AudioLevels.Default;
    private bool _paused;

    protected AudioService(SoundLibrary library, GameRandom cosmetic, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(cosmetic);
        ArgumentNullException.ThrowIfNull(log);
        Library = library;
        _cosmetic = cosmetic;
        _log = log;
    }

    public SoundLibrary Library { get; }

    public string? Music { get; private set; }

    public AudioLevels Levels
    {
        get => _levels;
        set
        {
            var v = value.Clamped();
            if (v == _levels) return;
            _levels = v;
            LevelsChanged(v);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            PausedChanged(value);
        }
    }

    public bool Play(string cue, float pitch = 1f, float volume = 1f)
    {
        int index = Library.IndexOf(cue);
        if (index < 0)
        {
            if (_reported.Add(cue ?? "")) _log.Error("Sound: no cue named '" + cue + "'");
            return false;
        }
        var c = Library.Cues[index];
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        if (!float.IsFinite(volume)) volume = 1f;
        float stray = c.PitchJitter > 0f ? AudioMath.Semitones(_cosmetic.Range(-c.PitchJitter, c.PitchJitter)) : 1f;
        pitch = Math.Clamp(pitch * stray, MinPitch, MaxPitch);
        volume = Math.Clamp(volume, 0f, MaxVolume);
        return Voice(index, pitch, volume);
    }

    public void PlayMusic(string name)
    {
        var music = Library.Music;
        if (music is null || !string.Equals(music.Name, name, StringComparison.Ordinal))
        {
            if (_reported.Add(name ?? "")) _log.Error("Sound: no music loop named '" + name + "'");
            return;
        }
        if (Music is not null) return;
        Music = music.Name;
        MusicChanged(true);
    }

    public void StopMusic()
    {
        if (Music is null) return;
        Music = null;
        MusicChanged(false);
    }

    /// <summary>Starts a voice of the cue at <paramref name="cue"/>, pitch and volume already made safe.</summary>
    protected abstract bool Voice(int cue, float pitch, float volume);

    protected virtual void LevelsChanged(AudioLevels levels) { }
    protected virtual void PausedChanged(bool paused) { }
    protected virtual void MusicChanged(bool playing) { }
}
