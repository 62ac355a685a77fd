using Ambervale.Engine.Audio;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Services;
using BenchmarkDotNet.Attributes;

namespace Ambervale.Benchmarks;

/// <summary>
/// The sound's costs: rendering every sound of the game at start (the window waits for it once), and
/// mixing a device's block of 512 samples (about 12 ms of sound) with every voice of the mix sounding
/// and the music under it, which the audio thread does about 86 times a second.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private SoundLibrary _library = null!;
    private SoundBank _bank = null!;
    private AudioMixer _mixer = null!;
    private readonly float[] _block = new float[512];
    private int[] _cues = [];
    private int _hit;

    [GlobalSetup]
    public void Setup()
    {
        _library = SoundDesign.Library();
        _bank = SoundBank.Render(_library);
        _mixer = new AudioMixer(_bank) { Levels = new AudioLevels(100, 100, 100, false), MusicOn = true };
        var lib = _bank.Library;
        _cues = lib.Cues.Select(c => lib.IndexOf(c.Name)).ToArray();
        _hit = lib.IndexOf(SoundCues.Hit);
    }

    /// <summary>Every cue and the music loop rendered, as at the start of the window.</summary>
    [Benchmark]
    public SoundBank RenderBank() => SoundBank.Render(_library);

    /// <summary>One block of the mix with the voices kept full: every cue is asked for again before it.</summary>
    [Benchmark]
    public float MixBlock()
    {
        foreach (int c in _cues) _mixer.Play(c);
        _mixer.Render(_block);
        return _mixer.LastPeak + _mixer.ActiveVoicesOf(_hit);
    }
}
