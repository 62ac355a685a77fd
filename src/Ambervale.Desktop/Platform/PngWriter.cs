/*
 * Encodes a pixel buffer as a PNG file. WriteRgba strips alpha into filter-prefixed rows,
 * compresses them in memory, then writes the signature and three chunks to a temporary file that
 * finally replaces the target. Chunk frames each block and checksums it through Update, which
 * reads the table built once by MakeCrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ambervale.Desktop.Platform;

/// <summary>Writes 8-bit RGB PNG files (the frame's alpha is dropped: a screenshot is opaque).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (width × height × 4 bytes, top row first) to <paramref name="path"/>, creating its folder.</summary>
    public static void WriteRgba(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("an image needs a size");
        // A longer buffer is accepted and its surplus ignored.
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the size");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // Each row takes one filter byte plus three per pixel, so a 2 × 2 image needs 14 bytes.
        var raw = new byte[(width * 3 + 1) * height];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // no filter
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                raw[o++] = rgba[row + x * 4];
                raw[o++] = rgba[row + x * 4 + 1];
                raw[o++] = rgba[row + x * 4 + 2];
            }
        }
        using var packed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so this must finish before
        // packed is read; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        // Writing beside the target and moving at the end means a failed write leaves an existing
        // picture untouched. The inner block closes the file before the move.
        var tmp = full + ".tmp";
        using (var f = File.Create(tmp))
        {
            f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            Span<byte> ihdr = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
            BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
            ihdr[8] = 8;  // bit depth
            ihdr[9] = 2;  // colour type: RGB
            ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
            Chunk(f, "IHDR", ihdr);
            // GetBuffer exposes the stream's whole capacity, so the slice cuts off unused bytes
            // past Length.
            Chunk(f, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
            Chunk(f, "IEND", ReadOnlySpan<byte>.Empty);
        }
        File.Move(tmp, full, overwrite: true);
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        // The length counts the data alone, whereas the checksum below covers the type and the
        // data but not the length.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        crc = Update(crc, head[4..]);
        crc = Update(crc, data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    /// <summary>
    /// Takes and returns the running value, so type and data can be fed in turn without being
    /// joined.
    /// </summary>
    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry 128 shifts right seven times to reach 1, and the eighth step then yields
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
