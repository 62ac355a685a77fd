/*
 * Checks the sound side of the executable from outside and inside. The command tests start it
 * through AppRunner with no display and read its exit code, its output and the files it wrote. The
 * device test opens RaylibAudio in process on a fresh world and reads that world's log, with an
 * outcome that depends on whether the machine has a sound device.
 */
using Ambervale.Desktop.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Game.Prefabs;
using Raylib_cs;

namespace Ambervale.Desktop.Tests;

/// <summary>The executable's sound: the export of every sound, and the device that may not be there.</summary>
public class SoundTests
{
    [Fact]
    public void Sounds_export_writes_one_wav_per_sound_that_a_standard_reader_reads()
    {
        // The last folder doesn't exist yet and has a space in its name, so the export has to
        // create it and take the path as one argument.
        var dir = Path.Combine(Path.GetTempPath(), "ambervale-sounds-" + Guid.NewGuid().ToString("N"), "new folder");
        try
        {
            var r = AppRunner.Run(["sounds", "--export", dir], display: null);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");

            var library = SoundDesign.Library();
            // The music is kept apart from the cues in the library but is exported beside them, so
            // it joins the expected names.
            var names = library.Cues.Select(c => c.Name).Append(library.Music!.Name).ToList();
            Assert.Equal(names.Select(n => n + ".wav").Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.Equal(names.Count, r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

            foreach (var name in names)
            {
                var path = Path.Combine(dir, name + ".wav");
                // Raylib's loader (dr_wav), as any player or editor would read it.
                var wave = Raylib.LoadWave(path);
                try
                {
                    Assert.True(Raylib.IsWaveValid(wave), name + ".wav does not read");
                    Assert.Equal(44100u, wave.SampleRate);
                    Assert.Equal(16u, wave.SampleSize);
                    Assert.Equal(1u, wave.Channels);
                    // A plain WAV header is 44 bytes and a 16-bit mono sample takes 2, so a file
                    // of 88,244 bytes must hold 44,100 samples.
                    Assert.Equal((uint)((new FileInfo(path).Length - 44) / 2), wave.SampleCount);
                    Assert.True(wave.SampleCount > 1000, name + " is nearly empty");
                }
                finally
                {
                    // The samples live in native memory, which the garbage collector doesn't free,
                    // so they are released even when an assertion throws.
                    Raylib.UnloadWave(wave);
                }
            }
        }
        finally
        {
            // The parent is the uniquely named folder; deleting only dir would leave it behind.
            var root = Path.GetDirectoryName(dir)!;
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("sounds", 2, "Option '--export' is required.")]
    [InlineData("sounds --export", 2, "--export needs a folder")]
    [InlineData("sounds --play coins", 2, "unknown option '--play'")]
    public void A_wrong_sounds_command_says_how_it_goes(string args, int code, string text)
    {
        var r = AppRunner.Run(args.Split(' '), display: null);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains(text, r.Err);
    }

    [Fact]
    public void Without_an_audio_device_the_game_is_silent_and_says_so_in_one_line()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var log = new CaptureLogSink();
        // The sink is attached before Open, because the line is logged while opening.
        world.Log.AddSink(log);
        var audio = RaylibAudio.Open(world, SoundDesign.Library(), Path.Combine(Path.GetTempPath(), "ambervale-no-sounds-here"));
        try
        {
            if (AudioDeviceCheck.LikelyPresent())
            {
                // A machine with sound: the device opened (or, failing that, the same one line).
                if (audio is null) Assert.Equal([RaylibAudio.NoDeviceLine], log.Entries.Select(e => e.Message));
                // Leaving here still runs the finally block, which closes an opened device.
                return;
            }
            Assert.Null(audio);
            // Comparing the whole list also fails on a second message or a repeated one.
            Assert.Equal([RaylibAudio.NoDeviceLine], log.Entries.Select(e => e.Message));
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }
}
