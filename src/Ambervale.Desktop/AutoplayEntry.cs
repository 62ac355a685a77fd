using Ambervale.Driver.Autoplay;

namespace Ambervale.Desktop;

/// <summary>"ambervale --headless --autoplay": the playthrough bot, JSON lines on standard output, the game's log on standard error.</summary>
internal static class AutoplayEntry
{
    public static int Run(DesktopOptions o)
    {
        var options = new AutoplayOptions
        {
            Minutes = o.Minutes ?? 60,
            Seed = o.Seed ?? 1,
            DataDir = o.DataDir,
            Classic = o.Classic,
            Fast = o.Fast,
            // A long run shows whether memory stays flat: the heap after the first quarter (at most
            // half an hour) and at the end.
            HeapCheckAfterMinutes = o.Fast ? Math.Min(30, (o.Minutes ?? 60) / 4) : null,
            Log = o.Fast ? null : Console.Error,
            Trace = Environment.GetEnvironmentVariable("AMBERVALE_AUTOPLAY_TRACE") is { Length: > 0 } path ? new StreamWriter(path) { AutoFlush = true } : null,
        };
        return AutoplayBot.Run(options, Console.Out);
    }
}
