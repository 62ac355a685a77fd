using Ambervale.Desktop.TestScenes;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Tests.Shared;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// The real window under a (virtual) display: the test scene is rendered and saved, then the
/// picture is checked against the same scene built here, where the engine says things are.
/// Each starts an X server and the executable, and waits on both.
/// </summary>
[Trait(TestTiers.Category, TestTiers.Long)]
public class WindowSmokeTests
{
    private static string DisplayOrFail()
    {
        var d = VirtualDisplay.Instance;
        Assert.True(d.Display is not null, d.Problem);
        return d.Display!;
    }

    /// <summary>The test scene as the window builds it, for the engine's idea of where things are.</summary>
    private static World SceneWorld()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        TestScene.Install(world);
        world.Step(1 / 60f);
        return world;
    }

    private static bool IsMagenta((byte R, byte G, byte B) c) => c.R > 200 && c.G < 70 && c.B > 200;

    [WindowFact]
    public void The_test_scene_screenshot_shows_shapes_ui_and_text_where_the_engine_puts_them()
    {
        var display = DisplayOrFail();
        var path = Path.Combine(Path.GetTempPath(), "ambervale-smoke-" + Guid.NewGuid().ToString("N"), "shots", "scene.png");
        try
        {
            var r = AppRunner.Run(new[] { "--test-scene", "--screenshot", path, "--frames", "30" }, display);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
            Assert.True(File.Exists(path), "no screenshot at the exact path\n" + r.Out + r.Err);
            Assert.DoesNotContain("built-in font", r.Err); // the machine's TTF loaded

            var img = PngImage.Read(path);
            Assert.Equal(540, img.Width);
            Assert.Equal(960, img.Height);

            // Not blank: many colours, no colour covering most of the frame.
            var counts = new Dictionary<int, int>();
            for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (rr, gg, bb) = img.At(x, y);
                int key = (rr >> 3) << 10 | (gg >> 3) << 5 | (bb >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours");
            Assert.True(counts.Values.Max() < img.Width * img.Height * 0.4, "one colour covers most of the picture");

            var world = SceneWorld();
            float k = img.Width / (float)world.Screen.Width;

            // The magenta marker sphere is exactly where the engine's camera projects it, not mirrored.
            var cam = world.MainCamera!;
            var at = cam.WorldToScreenPoint(TestScene.MarkerPosition);
            int mx = (int)(at.X * k), my = (int)(at.Y * k);
            for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                Assert.True(IsMagenta(img.At(mx + dx, my + dy)), $"no marker at ({mx + dx},{my + dy}): {img.At(mx + dx, my + dy)}");
            Assert.False(IsMagenta(img.At(img.Width - 1 - mx, my)), "the marker also shows at the mirrored place");

            // The title label's rectangle holds text: white glyphs with their dark outline.
            var title = world.FindObject("titleLabel")!.GetComponent<RectTransform>()!.ScreenRect;
            int white = 0, dark = 0;
            for (int y = (int)(title.Y * k); y < (int)(title.YMax * k); y++)
            for (int x = (int)(title.X * k); x < (int)(title.XMax * k); x++)
            {
                var (rr, gg, bb) = img.At(x, y);
                if (rr > 235 && gg > 235 && bb > 235) white++;
                if (rr < 70 && gg < 70 && bb < 70) dark++;
            }
            Assert.True(white > 400 && dark > 200, $"title text missing: {white} white, {dark} dark pixels");

            // The buy button is drawn in its green.
            var buy = world.FindObject("buyButton")!.GetComponent<RectTransform>()!.ScreenRect;
            var g = img.At((int)((buy.X + 14) * k), (int)(buy.Center.Y * k));
            Assert.True(g.G > 140 && g.R < 110 && g.B < 110, $"button colour {g}");

            // A gallery icon (the gold coin) is drawn from the icon atlas.
            var coin = world.FindObject("gallery icon/gold")!.GetComponent<RectTransform>()!.ScreenRect;
            var c = img.At((int)((coin.Center.X + 8) * k), (int)((coin.Center.Y + 12) * k));
            Assert.True(c.R > 200 && c.G > 130 && c.B < 110, $"coin colour {c}");
        }
        finally
        {
            var root = Path.GetDirectoryName(Path.GetDirectoryName(path))!;
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [WindowFact]
    public void Focus_loss_and_closing_reach_the_pause_and_quit_hooks_once_each()
    {
        var r = AppRunner.Run(["--test-lifecycle"], DisplayOrFail());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.Contains("lifecycle: paused=1 resumed=1 quitting=1", r.Out);
    }

    [WindowFact]
    public void Sigterm_runs_the_quit_hook_before_the_process_ends()
    {
        var r = AppRunner.RunAndTerminate(["--test-scene"], DisplayOrFail(), "window: running");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.Contains("quitting=1", r.Out);
    }
}

/// <summary>The executable's answers that need no display.</summary>
public class ExecutableTests
{
    [Fact]
    public void Without_a_display_the_window_explains_how_to_run_and_exits_2()
    {
        var r = AppRunner.Run(["--test-scene", "--frames", "3"], display: null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("xvfb-run -a ambervale", r.Err);
        Assert.Contains("--headless", r.Err);
    }

    [Theory]
    [InlineData("--bogus", 2, "unknown option '--bogus'")]
    [InlineData("--frames nine", 2, "not 'nine'")]
    [InlineData("--help", 0, "Usage: ambervale")]
    public void Options_are_checked_before_anything_starts(string args, int code, string text)
    {
        var r = AppRunner.Run(args.Split(' '), display: null);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains(text, r.Out + r.Err);
    }
}
