using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Raylib_cs;

namespace Ambervale.Desktop.Audio;

/// <summary>
/// The game's sound on the machine's audio device: the sound bank is rendered once at start, and a
/// Raylib audio stream pulls the engine's mix (<see cref="MixerAudioService"/>) from its callback on
/// the device's own thread, in blocks of a few milliseconds. Without a device (a headless machine, a
/// container, CI) nothing is opened, one line is logged, and the game runs silently. Disposing the
/// service (the game does that at its end) closes the stream and the device.
/// </summary>
internal static unsafe class RaylibAudio
{
    public const int SampleRate = Synth.DefaultSampleRate;

    /// <summary>Frames per block the device pulls: about 12 ms at 44.1 kHz.</summary>
    private const int BlockFrames = 512;

    public const string NoDeviceLine = "Sound: no audio device; the game runs silently";

    // The stream's callback is a plain native function pointer: it finds the mix here.
    private static MixerAudioService? s_playing;

    /// <summary>Opens the device and the stream; null (the game stays silent) when there is no device.</summary>
    public static IAudioService? Open(World world, SoundLibrary library, string replacements)
    {
        if (!AudioDeviceCheck.LikelyPresent() || !InitDevice())
        {
            world.Log.Info(NoDeviceLine);
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            world.Log.Info(NoDeviceLine);
            return null;
        }
        // The player's own sounds are taken as they are; only the others are made.
        var bank = SoundBank.Render(library, replacements, world.Log, SampleRate);
        return new Device(new MixerAudioService(bank, world.CosmeticRandom, world.Log), stream);
    }

    // Raylib's own lines about the device are kept quiet: the game says in one line what it means.
    private static bool InitDevice()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var mix = Volatile.Read(ref s_playing);
            if (mix is null) output.Clear();
            else mix.Render(output);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a failing mix is silence.
            output.Clear();
        }
    }

    /// <summary>The service the game calls, owning the stream and the device.</summary>
    private sealed class Device : IAudioService, IDisposable
    {
        private readonly MixerAudioService _mix;
        private AudioStream _stream;
        private bool _open;

        public Device(MixerAudioService mix, AudioStream stream)
        {
            _mix = mix;
            _stream = stream;
            Volatile.Write(ref s_playing, mix);
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib.PlayAudioStream(_stream);
            _open = true;
        }

        public string? Music => _mix.Music;

        public AudioLevels Levels
        {
            get => _mix.Levels;
            set => _mix.Levels = value;
        }

        public bool Paused
        {
            get => _mix.Paused;
            set => _mix.Paused = value;
        }

        public bool Play(string cue, float pitch = 1f, float volume = 1f) => _mix.Play(cue, pitch, volume);

        public void PlayMusic(string name) => _mix.PlayMusic(name);

        public void StopMusic() => _mix.StopMusic();

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            Volatile.Write(ref s_playing, null);
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            Raylib.CloseAudioDevice();
        }
    }
}

/// <summary>
/// Whether the machine is likely to have an audio device, asked before opening one: on Linux, asking
/// a machine without one makes the sound libraries print a screenful of errors. Elsewhere the answer
/// is yes and the opening itself tells.
/// </summary>
internal static class AudioDeviceCheck
{
    public static bool LikelyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // A sound card's playback devices are /dev/snd/pcmC<card>D<device>p.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
