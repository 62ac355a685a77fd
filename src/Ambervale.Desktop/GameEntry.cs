using Ambervale.Engine;
using Ambervale.Game;

namespace Ambervale.Desktop;

/// <summary>
/// Where the game plugs into the desktop: the one place that knows how to make the game's world
/// and how to run the headless driver.
/// </summary>
internal static class GameEntry
{
#if DEBUG
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    /// <summary>The running game (kept so its data folder stays held while the window is open).</summary>
    public static GameHost? Host { get; private set; }

    /// <summary>The game's world from its composition root, or null (with the reason on standard error) when it cannot start.</summary>
    public static World? CreateGameWorld(DesktopOptions o)
    {
        try
        {
            Host = GameHost.Create(new GameHostOptions
            {
                DataDir = o.DataDir,
                Seed = o.Seed,
                Classic = o.Classic,
                Development = DevelopmentBuild,
                LogWriter = Console.Error,
            });
            return Host.World;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ambervale: the game could not start: " + e.Message);
            return null;
        }
    }

    /// <summary>Runs the scripted driver without a window, from <c>--script FILE</c> or standard input.</summary>
    public static int RunHeadless(DesktopOptions o)
    {
        var options = new DriverOptions { DataDir = o.DataDir, Classic = o.Classic, Seed = o.Seed ?? 1 };
        if (o.ScriptPath is null) return ScriptDriver.Run(options, Console.In, Console.Out, Console.Error);
        TextReader script;
        try { script = new StreamReader(o.ScriptPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ambervale: cannot read the script '{o.ScriptPath}': {e.Message}");
            return 2;
        }
        using (script) return ScriptDriver.Run(options, script, Console.Out, Console.Error);
    }
}
