/*
 * Checks the app's PNG writer and its font file helpers against temporary files. The writer test
 * makes a pattern, saves it with PngWriter and decodes it with the separate PngImage reader, so a
 * mistake in the writer is not hidden by a matching one in its reader. The font tests cover which
 * files FontLocator accepts and which characters it asks for.
 */
using Ambervale.Desktop.Platform;
using Ambervale.Desktop.Text;

namespace Ambervale.Desktop.Tests;

public class PngWriterTests
{
    [Fact]
    public void A_written_png_reads_back_with_the_same_pixels_at_the_exact_path()
    {
        // Width and height differ so that swapped sizes show up, and they are small enough that
        // the factors stay in a byte: 36 × 7 = 252 and 22 × 11 = 242.
        int w = 37, h = 23;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            rgba[i] = (byte)(x * 7);
            rgba[i + 1] = (byte)(y * 11);
            rgba[i + 2] = (byte)(x ^ y);
            rgba[i + 3] = 90; // alpha is dropped: screenshots are opaque
        }
        var dir = Path.Combine(Path.GetTempPath(), "ambervale-png-" + Guid.NewGuid().ToString("N"), "nested");
        // The nested folder does not exist yet, so the writer has to create it, and it must not
        // add .png to the name.
        var path = Path.Combine(dir, "shot.without-png-extension");
        try
        {
            PngWriter.WriteRgba(path, w, h, rgba);
            Assert.True(File.Exists(path));
            // A temporary file beside the target must not be left behind.
            Assert.False(File.Exists(path + ".tmp"));
            var img = PngImage.Read(path);
            Assert.Equal((w, h), (img.Width, img.Height));
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(((byte)(x * 7), (byte)(y * 11), (byte)(x ^ y)), img.At(x, y));
        }
        finally
        {
            // The parent of dir is the folder with the unique name, so this removes both levels.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}

public class FontFileTests
{
    [Theory]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00 }, 4096, true)]
    [InlineData(new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O' }, 4096, true)]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m' }, 4096, false)] // an error page saved as .ttf
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00 }, 100, false)]                      // truncated
    public void Only_files_that_look_like_fonts_are_tried(byte[] head, int length, bool expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "ambervale-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // Bytes after the head stay zero. The first and last rows share the same head, so there
        // the length alone decides.
        var data = new byte[length];
        head.CopyTo(data, 0);
        File.WriteAllBytes(path, data);
        try { Assert.Equal(expected, FontLocator.LooksLikeFont(path)); }
        finally { File.Delete(path); }
        // A missing file must give false, not an exception.
        Assert.False(FontLocator.LooksLikeFont(path)); // gone
    }

    [Fact]
    public void The_game_characters_include_latin1_and_the_signs_the_texts_use()
    {
        var cps = FontLocator.GameCodepoints();
        foreach (int c in new[] { 'A', 'z', '0', 0x00D7 /* × */, 0x03BC /* μ */, 0x2026 /* … */, 0x2022 /* • */, 0x00E9 /* é */ })
            Assert.Contains(c, cps);
        // No code point may be listed twice, although signs such as × and é also lie in the
        // Latin-1 range.
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }
}
