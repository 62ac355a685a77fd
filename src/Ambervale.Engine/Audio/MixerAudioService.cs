using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Engine.Audio;

/// <summary>
/// The sound service a device plays: the game asks for cues on its frame thread, the device takes
/// samples with <see cref="Render"/> on its own; one lock keeps the <see cref="AudioMixer"/> whole
/// between them (held for the few microseconds a play or a block of samples takes).
/// </summary>
public sealed class MixerAudioService : AudioService
{
    private readonly object _gate = new();
    private readonly AudioMixer _mixer;

    public MixerAudioService(SoundBank bank, GameRandom cosmetic, EngineLog log)
        : base((bank ?? throw new ArgumentNullException(nameof(bank))).Library, cosmetic, log)
    {
        _mixer = new AudioMixer(bank);
    }

    public int SampleRate => _mixer.SampleRate;

    /// <summary>From the device's thread: the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        lock (_gate) _mixer.Render(output);
    }

    /// <summary>Runs <paramref name="look"/> on the mixer under the lock (for tests and diagnostics).</summary>
    public T Inspect<T>(Func<AudioMixer, T> look)
    {
        ArgumentNullException.ThrowIfNull(look);
        lock (_gate) return look(_mixer);
    }

    protected override bool Voice(int cue, float pitch, float volume)
    {
        lock (_gate) return _mixer.Play(cue, pitch, volume);
    }

    protected override void LevelsChanged(AudioLevels levels)
    {
        lock (_gate) _mixer.Levels = levels;
    }

    protected override void PausedChanged(bool paused)
    {
        lock (_gate) _mixer.Paused = paused;
    }

    protected override void MusicChanged(bool playing)
    {
        lock (_gate) _mixer.MusicOn = playing;
    }
}
