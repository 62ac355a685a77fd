namespace Ambervale.Desktop.Tests;

public class PngWriterTests
{
    [Fact]
    public void A_written_png_reads_back_with_the_same_pixels_at_the_exact_path()
    {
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
        var path = Path.Combine(dir, "shot.without-png-extension");
        try
        {
            PngWriter.WriteRgba(path, w, h, rgba);
            Assert.True(File.Exists(path));
            Assert.False(File.Exists(path + ".tmp"));
            var img = PngImage.Read(path);
            Assert.Equal((w, h), (img.Width, img.Height));
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(((byte)(x * 7), (byte)(y * 11), (byte)(x ^ y)), img.At(x, y));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}
