using BenchmarkDotNet.Running;

namespace Ambervale.Benchmarks;

public static class Program
{
    /// <summary>
    /// "dotnet run -c Release --project bench/Ambervale.Benchmarks -- --filter '*'" runs every
    /// benchmark; "-- probe" prints where the full-board frames allocate; "-- probe find" names the
    /// component types whose frames allocate on the bare board; "-- burst" times the frames of 100
    /// pickups collected at once.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "probe" && args[1] == "find") return AllocationProbe.Find(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1200);
        if (args.Length > 0 && args[0] == "burst")
            return PickupBurst.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 15,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 150);
        if (args.Length > 0 && args[0] == "probe") return AllocationProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
