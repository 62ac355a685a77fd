using Ambervale.Desktop.Platform;
using Ambervale.Desktop.TestScenes;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Game.Host;

namespace Ambervale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // "ambervale events [N]" and "ambervale reminders": read the data folder, print, exit.
        if (ServiceCommands.Handles(args)) return ServiceCommands.Run(args, Console.Out, Console.Error);
        // "ambervale sounds --export DIR": every sound of the game as a WAV file.
        if (SoundExport.Handles(args)) return SoundExport.RunCommand(args, Console.Out, Console.Error);
        var parsed = DesktopOptionsParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("ambervale: " + parsed.Error);
            Console.Error.WriteLine("Run 'ambervale --help' for the options.");
            return DesktopOptionsParser.UsageExitCode;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (o.Autoplay) return AutoplayEntry.Run(o);
        if (o.Headless) return GameEntry.RunHeadless(o);

        // Test first for a display: opening a window without one takes the process down.
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        if (o.BenchRenderSeconds is double benchSeconds) return RenderBench.Run(o, benchSeconds);

        World? world = null;
        Ambervale.Game.Host.GameHost? game = null;
        bool testScene = o.TestScene || o.TestLifecycle;
        if (!testScene)
        {
            game = GameEntry.CreateGame(o);
            if (game is null) return 1;
            world = game.World;
        }
        else
        {
            world = new World(new WorldOptions { Seed = o.Seed });
            world.Log.AddSink(new TextWriterLogSink(Console.Error));
            TestScene.Install(world);
        }

        IWindowSignals? signals = o.TestLifecycle ? new ScriptedWindowSignals() : null;
        int code;
        using (var host = new WindowHost(world, o, signals)) code = host.Run();
        // The window has delivered the quitting hooks; the game releases its data folder.
        game?.Dispose();
        if (testScene)
        {
            var probe = world.FindFirst<LifecycleProbe>();
            if (probe is not null) Console.WriteLine(probe.Report());
        }
        return code;
    }
}
