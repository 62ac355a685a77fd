/*
 * Checks how WavFile turns float samples into 16-bit PCM bytes and back, and how SoundBank puts
 * players' wav files in place of generated sounds. The decoding tests build their headers by hand
 * through Wav, so the reader is not judged only by what the writer produces, and bad input must
 * end in InvalidDataException. The bank tests write files named after the library's sounds into a
 * TempFolder, then check that good files are resampled and used while a broken one leaves its
 * sound generated and a warning in the log.
 */
using System.Buffers.Binary;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Tests.Services;

namespace Ambervale.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void Samples_written_as_16_bit_pcm_read_back_to_within_a_step()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN, 0.25f];
        var bytes = WavFile.Encode(samples, 22050);
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk, 8 for the data
        // chunk's name and size. Sample i therefore starts at byte 44 + 2 * i.
        Assert.Equal(44 + 2 * samples.Length, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * 3)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * 5))); // beyond full scale: clamped
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * 6)));     // not a number: silence

        var wav = WavFile.Decode(bytes);
        Assert.Equal(22050, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        // Out-of-range and NaN inputs come back as what was stored, 2 as 1 and NaN as 0. Three
        // decimals leave room for rounding, as one 16-bit step is about 0.00003.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 1f, 0f, 0.25f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], wav.Samples[i], 3);
    }

    /// <summary>
    /// Builds a wav file field by field without checking the values, so a test can also ask for a
    /// header that makes no sense. The RIFF size stays 0, so these tests also need a decoder that
    /// does not rely on it.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        // This chunk sits before the format, so the decoder must step over it. Moving on by the
        // stated 3 bytes instead of 4 would put it one byte short of "fmt ".
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // an odd size is padded to even
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5. The 24-bit ones
    /// are signed and little-endian: 0x400000 / 0x800000 = 0.5. Format 3 holds IEEE floats, read as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 192, 64 }, 0.5f, -0.5f)]
    [InlineData(1, 24, new byte[] { 0, 0, 64, 0, 0, 192 }, 0.5f, -0.5f)]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 63, 0, 0, 0, 191 }, 0.5f, -0.5f)]
    public void Other_sample_formats_read_too(int format, int bits, byte[] data, float first, float second)
    {
        var wav = WavFile.Decode(Wav(format, 1, 8000, bits, data, extraChunk: true));
        Assert.Equal(first, wav.Samples[0], 3);
        Assert.Equal(second, wav.Samples[1], 3);
    }

    [Fact]
    public void Stereo_is_averaged_into_one_channel_and_resampled()
    {
        var data = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), 0);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(4), -16384);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(6), 0);
        var wav = WavFile.Decode(Wav(1, 2, 8000, 16, data));
        Assert.Equal(2, wav.FrameCount);
        // Frame one averages 16384 / 32768 = 0.5 with 0 to give 0.25. The comparison is exact, so
        // a divisor of 32767 would fail here.
        Assert.Equal([0.25f, -0.25f], wav.ToMono(8000));
        var doubled = wav.ToMono(16000);
        Assert.Equal(4, doubled.Length);
        Assert.Equal(0f, doubled[1], 4); // half way between the two frames
    }

    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd")]     // data before the format
    [InlineData("RIFF\0\0\0\0WAVEfmt \u00ff\0\0\0ab")]      // a chunk longer than the file
    [InlineData("RIFF\0\0\0\0WAVE")]                          // no chunks
    public void A_file_that_is_not_what_it_claims_is_refused(string text)
    {
        var bytes = text.Select(c => (byte)c).ToArray();
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes));
    }

    [Theory]
    [InlineData(2, 1, 8000, 16)]   // a compressed format
    [InlineData(1, 1, 8000, 12)]   // an odd sample size
    [InlineData(1, 0, 8000, 16)]   // no channels
    [InlineData(1, 1, 100, 16)]    // a rate no sound has
    public void Formats_the_game_cannot_play_are_refused(int format, int channels, int rate, int bits)
    {
        // Each row spoils one header field and leaves the rest plausible, so the refusal must come
        // from that field.
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(Wav(format, channels, rate, bits, new byte[16])));
    }
}

public class SoundReplacementTests
{
    /// <summary>
    /// The order matters: the tests read tick as sample 0 and tock as sample 1. One bar at tempo
    /// 240 keeps the music short to render.
    /// </summary>
    private static SoundLibrary Library() => new(
        [
            new SoundCue { Name = "tick", Patch = new SoundPatch(new SynthLayer { Length = 0.05f }) },
            new SoundCue { Name = "tock", Patch = new SoundPatch(new SynthLayer { Length = 0.05f, Frequency = 300f }) },
        ],
        new MusicLoop { Name = "tune", Bars = 1, Tempo = 240f });

    [Fact]
    public void A_players_file_named_after_a_sound_replaces_it_and_a_broken_one_is_named_and_left_out()
    {
        using var folder = new TempFolder();
        var bank = SoundBank.Render(Library(), 22050);
        // Taken before the replacement, so that the check below can tell the untouched array from
        // an equal one made again.
        var madeTock = bank.Samples(1);
        WavFile.Write(folder.File("tick.wav"), new float[] { 0.1f, 0.2f, 0.3f, 0.4f }, 11025);
        WavFile.Write(folder.File("tune.wav"), new float[] { 0.5f, -0.5f }, 22050);
        File.WriteAllText(folder.File("tock.wav"), "this is no sound");
        var log = new CaptureLogSink();
        var engineLog = new EngineLog();
        engineLog.AddSink(log);

        // Counts tick and the music; the unreadable tock adds nothing and does not stop the
        // others.
        Assert.Equal(2, bank.ReplaceFrom(folder.Path, engineLog));
        Assert.Equal(8, bank.Samples(0).Length); // resampled to the bank's rate
        Assert.Equal(0.1f, bank.Samples(0)[0], 3);
        Assert.Equal(new[] { 0.5f, -0.5f }, bank.Music!.Select(s => MathF.Round(s, 3)));
        Assert.Same(madeTock, bank.Samples(1));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("tock.wav", StringComparison.Ordinal));
        // A folder that does not exist means no replacements, not an exception.
        Assert.Equal(0, bank.ReplaceFrom(Path.Combine(folder.Path, "missing"), engineLog));
    }

    [Fact]
    public void A_bank_made_with_the_players_folder_takes_their_files_and_makes_only_the_rest()
    {
        using var folder = new TempFolder();
        WavFile.Write(folder.File("tick.wav"), new float[] { 0.1f, 0.2f, 0.3f, 0.4f }, 11025);
        File.WriteAllText(folder.File("tock.wav"), "this is no sound");
        var log = new CaptureLogSink();
        var engineLog = new EngineLog();
        engineLog.AddSink(log);

        var bank = SoundBank.Render(Library(), folder.Path, engineLog, 22050);
        // Rendered without a folder as the reference. Equal samples below show that taking tick
        // from a file does not change how the other sounds are generated.
        var made = SoundBank.Render(Library(), 22050);

        Assert.Equal(8, bank.Samples(0).Length);
        Assert.Equal(made.Samples(1), bank.Samples(1)); // the broken file is left out: made as usual
        Assert.Equal(made.Music, bank.Music);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("tock.wav", StringComparison.Ordinal));
    }
}
