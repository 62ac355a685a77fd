using Ambervale.Engine;

namespace Ambervale.Desktop;

/// <summary>
/// Where the game plugs into the desktop: the one place that knows how to make the game's world
/// and how to run the headless driver.
/// </summary>
internal static class GameEntry
{
    /// <summary>
    /// GAME PLUGS IN HERE. The game's composition root (<c>Ambervale.Game.GameHost</c>) is not
    /// built yet; when it lands this becomes:
    /// <code>
    /// var host = GameHost.Create(new GameHostOptions { DataDir = o.DataDir, Seed = o.Seed, Classic = o.Classic });
    /// return host.World;
    /// </code>
    /// Until then it returns null and the window shows the renderer's test scene.
    /// </summary>
    public static World? CreateGameWorld(DesktopOptions o) => null;

    /// <summary>
    /// HEADLESS DRIVER PLUGS IN HERE (<c>Ambervale.Game.ScriptDriver</c>, not built yet): it runs
    /// the game without a window from <c>--script FILE</c> or standard input.
    /// </summary>
    public static int RunHeadless(DesktopOptions o)
    {
        Console.Error.WriteLine("ambervale: the headless scripted driver is not built yet; run the window (or xvfb-run -a ambervale) instead.");
        return 2;
    }
}
