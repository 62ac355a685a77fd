/*
 * Runs the desktop executable under a display and judges it by the PNG files and the text it
 * leaves behind. Each test takes the display from VirtualDisplay, gives the run a temporary folder
 * of its own, checks the exit code first so that a crash is reported with its output, and then
 * compares pixels. The first test works out the expected colours and places from a scene built in
 * this process; the second compares two pictures from one benchmark run and reads figures from its
 * output. Both delete their folder whether they pass or fail.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ambervale.Desktop.TestScenes;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Tests.Shared;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// What the window really shows. The window writes what it shows (read back from the window, the
/// frame as it is swapped in) when AMBERVALE_SCREEN_CAPTURE names a file; a translucent panel must
/// there have its colour blended exactly once over what lies under it, whether the frame went
/// straight to the window or through the screenshot's frame texture. And the full board drawn with
/// meshes sized to the screen must look like the same board drawn with the finest meshes.
/// </summary>
[Trait(TestTiers.Category, TestTiers.Long)]
public sealed partial class WindowPictureTests
{
    /// <summary>
    /// WindowFact skips a test only when there is neither a DISPLAY nor an Xvfb on the path. An
    /// Xvfb that is installed but does not start therefore ends here as a failure, with Problem as
    /// its message.
    /// </summary>
    private static string DisplayOrFail()
    {
        var d = VirtualDisplay.Instance;
        Assert.True(d.Display is not null, d.Problem);
        return d.Display!;
    }

    /// <summary>
    /// Only makes up a name, with a fresh GUID so that runs cannot meet in one folder. Nothing is
    /// created here, which is why the clean-up asks whether the folder exists.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "ambervale-picture-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Expects channels from 0 to 1: 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static (byte R, byte G, byte B) Rgb(Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    /// <summary>
    /// Allows two steps of 255 in each channel for rounding on the way through the renderer.
    /// </summary>
    private static void Near((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2;
        Assert.True(near, $"{what}: expected {expected}, shown {actual}");
    }

    [WindowFact]
    public void A_translucent_panel_blends_once_over_what_is_under_it_on_the_window_and_in_the_screenshot()
    {
        var display = DisplayOrFail();
        var dir = TempDir();
        try
        {
            // The frame's rectangles, from the engine.
            var world = new World(new WorldOptions { Seed = 1 });
            TestScene.Install(world);
            world.Step(1 / 60f);
            var square = world.FindObject(TestScene.BlendSwatchName)!.GetComponent<RectTransform>()!.ScreenRect;
            var strip = world.FindObject(TestScene.BlendOverName)!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Color.TryParse(TestScene.BlendSwatchColor, out var under));
            Assert.True(Color.TryParse(TestScene.BlendOverColor, out var over));
            var bare = Rgb(under);
            // The colour after exactly one blend. With alpha 0.5, a full channel over an empty one
            // gives 0.5, or 128; blended twice it would give 0.75, or 191, far outside the
            // tolerance of Near.
            var once = Rgb(new Color(
                over.R * over.A + under.R * (1 - over.A),
                over.G * over.A + under.G * (1 - over.A),
                over.B * over.A + under.B * (1 - over.A)));
            int sy = (int)square.Center.Y;
            // The bare sample lies halfway between the right edges of strip and square, so the
            // square must reach further right: edges at 300 and 400 give 350. Engine coordinates
            // serve as pixels unscaled, so the world's screen must have the picture's size.
            int overX = (int)strip.Center.X, bareX = (int)(strip.XMax + (square.XMax - strip.XMax) / 2);

            var direct = Path.Combine(dir, "direct.png");
            var viaTexture = Path.Combine(dir, "via-texture.png");
            var shot = Path.Combine(dir, "shot.png");
            // Without --screenshot the frame is drawn straight to the window; the second run adds
            // the option and so takes the way through the frame texture.
            var r1 = AppRunner.Run(["--test-scene", "--frames", "20"], display, environment: new Dictionary<string, string> { ["AMBERVALE_SCREEN_CAPTURE"] = direct });
            Assert.True(r1.ExitCode == 0, $"exit {r1.ExitCode}\n{r1.Out}\n{r1.Err}");
            var r2 = AppRunner.Run(["--test-scene", "--frames", "20", "--screenshot", shot], display, environment: new Dictionary<string, string> { ["AMBERVALE_SCREEN_CAPTURE"] = viaTexture });
            Assert.True(r2.ExitCode == 0, $"exit {r2.ExitCode}\n{r2.Out}\n{r2.Err}");

            var pictures = new List<PngImage>();
            foreach (var (name, path) in new[] { ("window, drawn straight", direct), ("window, through the frame texture", viaTexture), ("screenshot", shot) })
            {
                Assert.True(File.Exists(path), $"{name}: no picture at {path}\n{r1.Err}{r2.Err}");
                var img = PngImage.Read(path);
                // The pixel loop below relies on this fixed size.
                Assert.Equal((540, 960), (img.Width, img.Height));
                Near(bare, img.At(bareX, sy), name + ", the square alone");
                Near(once, img.At(overX, sy), name + ", the strip over the square");
                pictures.Add(img);
            }

            // Both ways show the same frame, scene included and the right way up.
            int differ = 0;
            for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                // Index 0 is the window drawn straight and index 2 the screenshot; the picture
                // between them is checked at the two sample points only.
                var (ar, ag, ab) = pictures[0].At(x, y);
                var (br, bg, bb) = pictures[2].At(x, y);
                if (Math.Abs(ar - br) > 8 || Math.Abs(ag - bg) > 8 || Math.Abs(ab - bb) > 8) differ++;
            }
            // 540 * 960 / 200 is 2592, so fewer than half a percent of the pixels may differ.
            Assert.True(differ < 540 * 960 / 200, $"{differ} pixels differ between the window drawn straight and the screenshot");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [GeneratedRegex(@"meshes sized to the screen: (\d+) shape vertices a frame, finest meshes (\d+)")]
    private static partial Regex VerticesLine();

    [GeneratedRegex(@"best loop picture: (\d+) of (\d+) pixels differ")]
    private static partial Regex BestLine();

    [WindowFact]
    public void The_full_board_with_meshes_sized_to_the_screen_looks_like_the_finest_meshes_with_half_the_vertices()
    {
        var display = DisplayOrFail();
        var dir = TempDir();
        try
        {
            var frame = Path.Combine(dir, "frame.png");
            // One run leaves both pictures: frame.png and, beside it, frame.fine.png.
            var r = AppRunner.Run(["--bench-render", "0.2", "--screenshot", frame], display, timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");

            var game = PngImage.Read(frame);
            var fine = PngImage.Read(Path.Combine(dir, "frame.fine.png"));
            // The loop takes its bounds from one picture and reads both, so the sizes must agree
            // first.
            Assert.Equal((game.Width, game.Height), (fine.Width, fine.Height));
            int differ = 0, pixels = game.Width * game.Height;
            for (int y = 0; y < game.Height; y++)
            for (int x = 0; x < game.Width; x++)
            {
                var (ar, ag, ab) = game.At(x, y);
                var (br, bg, bb) = fine.At(x, y);
                // More than 2 % of the full scale in some channel.
                if (Math.Abs(ar - br) > 5 || Math.Abs(ag - bg) > 5 || Math.Abs(ab - bb) > 5) differ++;
            }
            Assert.True(differ < pixels * 0.03, $"{differ} of {pixels} pixels differ by more than 2 % from the finest meshes");
            // Two identical pictures would pass the check above without showing that the meshes
            // differed at all.
            Assert.True(differ > 0, "the pictures are the same: were the finest meshes drawn both times?");

            var v = VerticesLine().Match(r.Out);
            Assert.True(v.Success, r.Out);
            long screen = long.Parse(v.Groups[1].Value, CultureInfo.InvariantCulture), finest = long.Parse(v.Groups[2].Value, CultureInfo.InvariantCulture);
            // Strictly fewer than half: 499 against 1000 passes, 500 does not.
            Assert.True(screen * 2 < finest, $"{screen} vertices against {finest} with the finest meshes");

            // The benchmark's hand-written loop draws the game's picture.
            var b = BestLine().Match(r.Out);
            Assert.True(b.Success, r.Out);
            // Only the count of differing pixels is judged, not the total in the second group.
            Assert.InRange(int.Parse(b.Groups[1].Value, CultureInfo.InvariantCulture), 0, 50);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
