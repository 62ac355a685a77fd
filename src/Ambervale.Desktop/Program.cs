using Ambervale.Desktop.Platform;
using Ambervale.Desktop.TestScenes;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Desktop;

public static class Program
{
    /// <summary>The command line (options, subcommands, help, version), then the game as it asks.</summary>
    public static int Main(string[] args) => AppCommandLine.Run(args, new CommandIo(Console.Out, Console.Error), Play);

    private static int Play(DesktopOptions o)
    {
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
