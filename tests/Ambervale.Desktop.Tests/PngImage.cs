/*
 * Decodes a PNG file into RGBA bytes so that tests can compare pixels without using the app's own
 * image code. Read walks the chunks, keeps the header fields, joins the IDAT bodies and inflates
 * them. It then undoes the row filters from top to bottom, because a row may depend on the one
 * above. The private constructor leaves Read as the way to get an instance, and At looks up single
 * pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ambervale.Desktop.Tests;

/// <summary>A small PNG reader for the tests (8-bit RGB/RGBA, non-interlaced, all five filters).</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, top row first.</summary>
    public byte[] Pixels { get; }

    private PngImage(int w, int h, byte[] px) { Width = w; Height = h; Pixels = px; }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Compares the first four of the eight signature bytes; chunks begin at offset 8.
        if (data.Length < 8 || data[0] != 0x89 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G')
            throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, depth = 0, type = 0, interlace = 0;
        // The compressed data is one zlib stream that may be split over several IDAT chunks, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string chunk = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (chunk == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                type = body[9];
                interlace = body[12];
            }
            else if (chunk == "IDAT") idat.Write(body);
            else if (chunk == "IEND") break;
            // Moves past length, type and checksum, 4 bytes each, plus the body; the checksum is
            // not compared.
            pos += 12 + len;
        }
        // Type 2 is RGB and type 6 is RGBA. The check comes after the loop, so a file without a
        // header chunk is refused here too, with depth 0.
        if (depth != 8 || (type != 2 && type != 6) || interlace != 0) throw new InvalidDataException($"unsupported PNG (depth {depth}, type {type})");
        int bpp = type == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * bpp;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row has one filter byte ahead of its pixels. An RGB image 37 wide has a stride
            // of 111, so row 2 begins at byte 224.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left, taken as 0 outside the image. The left one is read from cur after it was
                // restored, so the bytes must go from left to right.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // Sums wrap at 256 as the format requires: 200 + 100 is stored as 44.
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter " + f),
                };
            }
            for (int x = 0; x < w; x++)
            {
                px[(y * w + x) * 4] = cur[x * bpp];
                px[(y * w + x) * 4 + 1] = cur[x * bpp + 1];
                px[(y * w + x) * 4 + 2] = cur[x * bpp + 2];
                px[(y * w + x) * 4 + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, px);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
