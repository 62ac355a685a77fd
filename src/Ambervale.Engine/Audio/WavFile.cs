/*
 * Converts between sound files in bytes and float samples. Writing goes from Write through Encode,
 * which builds the whole file in memory; reading goes from Read through Decode, which walks the
 * chunks and hands the sample bytes to DecodeSamples. Instances come only from Decode, after the
 * header values have been checked, and keep the file's own rate and channel layout. ToMono then
 * derives a new single-channel array at the rate the caller wants and leaves the instance's
 * samples as they were.
 */
using System.Buffers.Binary;

namespace Ambervale.Engine.Audio;

/// <summary>
/// RIFF/WAVE files: writes mono 16-bit PCM (what every player and editor reads), and reads PCM of 8,
/// 16, 24 or 32 bits or 32-bit float, any number of channels, so a player's own sound can replace one
/// of the game's. Reading is strict: a file that is not what its header says is refused.
/// </summary>
public sealed class WavFile
{
    /// <summary>Files above this size are refused rather than read into memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Private, so that Decode stays the way in: it has already refused zero channels and a zero
    /// rate, by which FrameCount and Seconds divide.
    /// </summary>
    private WavFile(int sampleRate, int channels, float[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples from −1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>
    /// A frame is one sample for each channel, so 6 stereo samples are 3 frames.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    public float Seconds => (float)FrameCount / SampleRate;

    /// <summary>Mono 16-bit PCM bytes of <paramref name="samples"/>, clamped to full scale and rounded.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        // Two bytes a sample; the 44 bytes before them are the RIFF header (12), the format chunk
        // (24) and the data chunk's own header (8).
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header, hence 36 + data and not 44 + data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: the rate times the 2 bytes of a mono frame. It must change together
        // with the channel count and the bit depth.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence, since clamping would let NaN through to the cast.
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps +1 inside a short, where 32768 would overflow; −1 becomes
            // −32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate) =>
        File.WriteAllBytes(path, Encode(samples, sampleRate));

    public static WavFile Read(string path)
    {
        var info = new FileInfo(path);
        // The size is checked before any byte is loaded. A missing file skips this test and fails
        // in ReadAllBytes with its usual exception.
        if (info.Exists && info.Length > MaxBytes) throw new InvalidDataException("the file is larger than " + MaxBytes / (1024 * 1024) + " MB");
        return Decode(File.ReadAllBytes(path));
    }

    /// <summary>
    /// Throws InvalidDataException for whatever it refuses. Chunks other than format and data are
    /// skipped, and the first data chunk ends the walk.
    /// </summary>
    public static WavFile Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            // Read as unsigned into a long, so a huge size can't turn negative and slip past the
            // bounds check below; after that check the cast to int can't overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            int body = at + 8;
            if (size > bytes.Length - body) throw new InvalidDataException("a chunk runs past the end of the file");
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format names its real format in the first two bytes of its sub-format.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data comes before the format");
                // DecodeSamples runs before the constructor and throws on a bad channel count,
                // rate or format, so no instance is made from them.
                return new WavFile(rate, channels, DecodeSamples(chunk, format, channels, rate, bits));
            }
            // Chunks are padded to an even length and the size leaves the pad byte out: a body of
            // 5 bytes moves on by 6.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "the file has no data chunk" : "the file has no format chunk");
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8) throw new InvalidDataException("unsupported channel count " + channels);
        if (rate is < 4000 or > 384000) throw new InvalidDataException("unsupported sample rate " + rate);
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException("unsupported sample format " + format + " with " + bits + " bits");
        int width = bits / 8;
        int count = data.Length / width;
        // Drops an incomplete last frame, so that the length is a multiple of the channels: 7
        // stereo samples become 6.
        count -= count % channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var b = data.Slice(i * width, width);
            // Each integer width is divided by half its range, giving −1 up to just under 1. 8-bit
            // samples are unsigned with silence at 128. The 24-bit bytes are placed at the top of
            // an int and shifted back down, which carries the sign: FF FF FF gives −1, not
            // 16777215.
            float v = (ieee, bits) switch
            {
                (true, _) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (_, 8) => (b[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (_, 24) => ((b[2] << 24 | b[1] << 16 | b[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
            // Matters for float files, which can hold NaN or values beyond full scale.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return samples;
    }

    /// <summary>The channels averaged into one and resampled (linearly) to <paramref name="sampleRate"/>.</summary>
    public float[] ToMono(int sampleRate)
    {
        int frames = FrameCount;
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < Channels; c++) sum += Samples[f * Channels + c];
            mono[f] = sum / Channels;
        }
        // With no frames the code below would index at −1, so the empty array is returned here.
        if (sampleRate == SampleRate || frames == 0) return mono;
        // Multiplied as long because frames times rate can pass the int range. 3 frames from 44100
        // to 22050 come to 1.5, cut to 1; the minimum of 1 keeps a very short sound from
        // vanishing.
        int outFrames = Math.Max(1, (int)((long)frames * sampleRate / SampleRate));
        var resampled = new float[outFrames];
        // Source frames per output frame: 22050 to 44100 gives 0.5, so output 1 lies halfway
        // between source frames 0 and 1.
        double step = (double)SampleRate / sampleRate;
        for (int i = 0; i < outFrames; i++)
        {
            double p = i * step;
            int j = (int)p;
            float frac = (float)(p - j);
            // Past the last frame both neighbours are that frame, so the end holds its level.
            float a = mono[Math.Min(j, frames - 1)], b = mono[Math.Min(j + 1, frames - 1)];
            resampled[i] = a + (b - a) * frac;
        }
        return resampled;
    }
}
