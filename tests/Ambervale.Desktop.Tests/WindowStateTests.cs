using System.Text.RegularExpressions;
using Ambervale.Tests.Shared;

namespace Ambervale.Desktop.Tests;

/// <summary>The game's window comes back where the player left it, under a (virtual) display.</summary>
[Trait(TestTiers.Category, TestTiers.Long)]
public partial class WindowStateTests
{
    [GeneratedRegex(@"window: (\d+)x(\d+)\+(-?\d+)\+(-?\d+) maximized=(\d) fullscreen=(\d)")]
    private static partial Regex WindowLine();

    private static (int W, int H, int X, int Y) Geometry(AppRunner.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        var m = WindowLine().Match(r.Out);
        Assert.True(m.Success, "no window line\n" + r.Out);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    [WindowFact]
    public void A_size_and_place_set_in_one_run_come_back_in_the_next_and_a_place_off_every_screen_is_centred()
    {
        var d = VirtualDisplay.Instance;
        Assert.True(d.Display is not null, d.Problem);
        string data = Path.Combine(Path.GetTempPath(), "ambervale-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = AppRunner.Run(["--data-dir", data, "--window", "420x746+60+50", "--frames", "8"], d.Display);
            Assert.Equal((420, 746, 60, 50), Geometry(first));
            Assert.Contains("\"WindowWidth\":{\"int\":420}", File.ReadAllText(Path.Combine(data, "preferences.json")));

            // Started again with nothing said: the kept size and place.
            var second = AppRunner.Run(["--data-dir", data, "--frames", "8"], d.Display);
            Assert.Equal((420, 746, 60, 50), Geometry(second));

            // A place no screen shows (a monitor that is gone) falls back to the middle of the screen.
            var gone = AppRunner.Run(["--data-dir", data, "--window", "420x746+9000+9000", "--frames", "8"], d.Display);
            var (w, h, x, y) = Geometry(gone);
            Assert.Equal((420, 746), (w, h));
            Assert.Equal(((1280 - 420) / 2, (1024 - 746) / 2), (x, y));

            // A player's terminal stays quiet; the whole log is in the data folder.
            Assert.DoesNotContain("CardHolder Count", second.Err);
            Assert.Contains("CardHolder Count", File.ReadAllText(Path.Combine(data, "logs", "ambervale.log")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
