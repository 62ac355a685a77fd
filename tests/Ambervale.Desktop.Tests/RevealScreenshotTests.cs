/*
 * Drives the game by script until the reveal of a claimed free chest lies over the chest window,
 * then captures one frame as a PNG and tests its pixels. The scene supplies the geometry:
 * ContentRects on the chest window says where to look, and ContentRects on the reveal says what to
 * skip. What remains must have the plate's colour. Scene rectangles are in screen units and the
 * picture is in pixels, so the factor k converts between them.
 */
using Ambervale.Driver;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Tests.Shared;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// The "New cards!" reveal over the chest window it was claimed from, drawn by the desktop's own
/// renderers: wherever the chest window has something (its labels, buttons, pictures) and the
/// reveal draws nothing of its own, the picture shows the reveal's plate and nothing else.
/// </summary>
[Trait(TestTiers.Category, TestTiers.Long)]
public sealed class RevealScreenshotTests : IDisposable
{
    /// <summary>
    /// Holds both the driver's data and the picture, under a name unique to the test instance, so
    /// parallel runs don't share saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ambervale-reveal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so clean-up can't turn a result into a failure.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Drops only the graphics sitting on the excepted objects themselves; graphics on their
    /// children still count.
    /// </summary>
    private static List<Rect> ContentRects(SceneObject root, params SceneObject[] except)
    {
        var graphics = new List<Graphic>();
        root.GetComponentsInChildren(graphics);
        var rects = new List<Rect>();
        foreach (var g in graphics)
            if (g.IsActiveAndEnabled && !except.Contains(g.Object) && g.Rect is { } rt) rects.Add(rt.ScreenRect);
        return rects;
    }

    [WindowFact]
    public void Nothing_of_the_chest_window_shows_through_the_reveal_claimed_from_it()
    {
        var display = VirtualDisplay.Instance;
        Assert.True(display.Display is not null, display.Problem);
        var driver = new ScriptDriver(new DriverOptions { DataDir = Path.Combine(_folder, "data") }, TextWriter.Null, TextWriter.Null);
        foreach (var line in new[]
        {
            "start", "debug clear-tutorial", "wait 4", "press bankButton", "wait 1", "press FreeChestItem", "wait 1",
            "press _chestInteractionButtons_Free", "wait 1",
        })
            Assert.True(driver.Execute(line)!["ok"]!.GetValue<bool>(), line);
        var world = driver.World!;
        var windows = ModalWindow_Manager.Instance!;
        var chest = windows._chestInfoPanel!;
        var reveal = windows._cardRewardPanel!;
        Assert.True(chest.ActiveInHierarchy && reveal.ActiveInHierarchy, "the reveal is not over the chest window");

        var path = Path.Combine(_folder, "reveal.png");
        using (var capture = new FrameCapture(display.Display!, world)) capture.Shot(world, path);
        var img = PngImage.Read(path);
        // Pixels per screen unit, taken from the width and used for both axes: at k = 2, pixel 300
        // is unit 150.
        float k = img.Width / (float)world.Screen.Width;

        var plate = reveal.Transform.Find("RewardPlate")!.Object;
        var plateRect = plate.GetComponent<RectTransform>()!.ScreenRect;
        var plateColor = plate.GetComponent<Image>()!.Color;
        // The plate must be excepted: it spans the whole tested area, so as one of the reveal's
        // own rectangles it would cause every pixel to be skipped.
        var own = ContentRects(reveal, plate, reveal.Transform.Find("changeCardButton")!.Object);
        var behind = ContentRects(chest);
        const float inset = 10f;
        int checkedPixels = 0, wrong = 0;
        string? first = null;
        foreach (var r in behind)
            for (int y = (int)(r.Y * k); y < (int)(r.YMax * k); y++)
            for (int x = (int)(r.X * k); x < (int)(r.XMax * k); x++)
            {
                float lx = x / k, ly = y / k;
                if (lx < plateRect.X + inset || lx > plateRect.XMax - inset || ly < plateRect.Y + inset || ly > plateRect.YMax - inset) continue;
                if (own.Any(o => lx >= o.X - 2 && lx <= o.XMax + 2 && ly >= o.Y - 2 && ly <= o.YMax + 2)) continue;
                // Counts visits, so a pixel under two overlapping chest graphics counts twice.
                checkedPixels++;
                var (pr, pg, pb) = img.At(x, y);
                // Plate channels run from 0 to 1, so 0.5 becomes 127.5 and picture values 120 to
                // 135 pass.
                if (Math.Abs(pr - plateColor.R * 255) > 8 || Math.Abs(pg - plateColor.G * 255) > 8 || Math.Abs(pb - plateColor.B * 255) > 8)
                {
                    wrong++;
                    first ??= $"({x}, {y}) is {(pr, pg, pb)}";
                }
            }
        // Without this floor the test would pass when no pixel was compared at all.
        Assert.True(checkedPixels > 5000, "only " + checkedPixels + " pixels of the chest window lie where the reveal draws nothing of its own");
        Assert.True(wrong == 0, $"{wrong} of {checkedPixels} pixels show the chest window through the reveal, first {first}");
        driver.Finish();
    }
}
