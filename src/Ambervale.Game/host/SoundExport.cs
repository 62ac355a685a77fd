using System.Globalization;
using Ambervale.Engine.Audio;
using Ambervale.Game.Prefabs;

namespace Ambervale.Game.Host;

/// <summary>
/// <c>ambervale sounds --export DIR</c>: renders every cue and the music loop as the game does and
/// writes each as a mono 16-bit WAV file, NAME.wav, into DIR (made if missing), one line per file.
/// For players who want to hear them on their own, or to change one: a file of that name in the
/// "sounds" folder of the data folder replaces the game's sound.
/// </summary>
public static class SoundExport
{
    /// <summary>Writes every sound into <paramref name="dir"/>; 0 when all were written, 1 when the folder could not be.</summary>
    public static int Run(string dir, TextWriter output, TextWriter? error = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dir);
        ArgumentNullException.ThrowIfNull(output);
        var bank = SoundBank.Render(SoundDesign.Library());
        try
        {
            Directory.CreateDirectory(dir);
            var cues = bank.Library.Cues;
            for (int i = 0; i < cues.Count; i++) Write(dir, cues[i].Name, bank.Samples(i), bank.SampleRate, output);
            if (bank.Library.Music is { } loop && bank.Music is { } music) Write(dir, loop.Name, music, bank.SampleRate, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            (error ?? output).WriteLine("ambervale sounds: could not write to '" + dir + "': " + e.Message);
            return 1;
        }
        return 0;
    }

    private static void Write(string dir, string name, float[] samples, int sampleRate, TextWriter output)
    {
        string path = Path.Combine(dir, name + ".wav");
        WavFile.Write(path, samples, sampleRate);
        output.WriteLine(path + "  " + ((double)samples.Length / sampleRate).ToString("0.00", CultureInfo.InvariantCulture) + " s");
    }
}
