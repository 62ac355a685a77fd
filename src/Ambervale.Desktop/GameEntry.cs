using Ambervale.Desktop.Audio;
using Ambervale.Driver;
using Ambervale.Engine.Diagnostics;
using Ambervale.Game.Host;

namespace Ambervale.Desktop;

/// <summary>
/// Where the game plugs into the desktop: the one place that knows how to start the game's world
/// for the window (<see cref="GameHost"/>) and how to run the headless driver (<see cref="ScriptDriver"/>).
/// </summary>
internal static class GameEntry
{
    /// <summary>
    /// Starts the game for the window. Null, with a message on the error stream, when it cannot
    /// start (a bad content file, a data folder another game holds).
    /// </summary>
    public static GameHost? CreateGame(DesktopOptions o)
    {
        try
        {
            return GameHost.Create(new GameHostOptions
            {
                DataDir = o.DataDir,
                ContentDir = o.ContentDir,
                Classic = o.Classic,
                Seed = o.Seed,
                ScreenWidth = WindowHost.LogicalWidth,
                ScreenHeight = WindowHost.LogicalHeight,
                // A player's terminal stays quiet (warnings and errors); the whole log is in the
                // data folder's logs/ambervale.log. --dev: developer tools and every line here too.
                LogWriter = Console.Error,
                LogWriterLevel = o.Dev ? LogLevel.Info : LogLevel.Warning,
                LogFile = true,
                Development = o.Dev,
                OpenAudio = RaylibAudio.Open,
            });
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ambervale: the game could not start: " + e.Message);
            return null;
        }
    }

    /// <summary>Runs the game without a window from <c>--script FILE</c> or standard input.</summary>
    public static int RunHeadless(DesktopOptions o)
    {
        var level = o.Dev ? LogLevel.Info : LogLevel.Warning;
        var driverOptions = new DriverOptions
        {
            DataDir = o.DataDir, ContentDir = o.ContentDir, Classic = o.Classic, Seed = o.Seed ?? DriverOptions.DefaultSeed,
            Development = o.Dev, ErrorStreamLevel = level,
        };
        if (o.ScriptPath is null) return ScriptDriver.Run(driverOptions, Console.In, Console.Out, Console.Error);
        StreamReader script;
        try
        {
            script = new StreamReader(o.ScriptPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ambervale: cannot read the script '{o.ScriptPath}': {e.Message}");
            return 2;
        }
        using (script) return ScriptDriver.Run(driverOptions, script, Console.Out, Console.Error);
    }
}
