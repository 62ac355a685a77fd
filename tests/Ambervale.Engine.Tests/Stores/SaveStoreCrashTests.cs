using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Tests.Shared;
using Xunit.Abstractions;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>
/// Kills a saving process (the store probe) with SIGKILL at seeded random moments and checks what a
/// fresh start reads: exactly the last acknowledged counter or the one that was being saved, with
/// the 25-row record from that same save. The same loop against the probe's in-place writer must
/// lose a save, which shows that the check can fail.
/// </summary>
[Trait(TestTiers.Category, TestTiers.Long)]
public sealed class SaveStoreCrashTests(ITestOutputHelper output)
{
    private const string FileName = "probe.json";

    private sealed class ProbeEntry
    {
        public int index = -1;
        public int counter = -1;
        public string name = "";
        public float value = -1;
    }

    private readonly record struct KillOutcome(int LastAcknowledged, int Read, StoreLoadSource Source, string? Message, bool RecordMatches,
        int SavePoints = 0, int ExtraWrites = 0)
    {
        public bool Kept => (Read == LastAcknowledged || Read == LastAcknowledged + 1) && RecordMatches &&
                            (LastAcknowledged == 0 || Source == StoreLoadSource.Main) && Message is null;

        public override string ToString() =>
            $"acknowledged {LastAcknowledged}, read {Read} from {Source}, record {(RecordMatches ? "matches" : "does not match")}, message {Message ?? "none"}" +
            $", {SavePoints} save points, {ExtraWrites} of them not written exactly once";
    }

    private static string ProbeAssembly()
    {
        var path = typeof(SaveStoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbeAssembly").Value!;
        Assert.True(File.Exists(path), "the store probe is not built at " + path);
        return path;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// Starts the probe, kills it after a seeded number of its lines ("save N" as a save begins, "ack N"
    /// once it returned: so kills land both inside saves and between them), and reads the store back.
    /// </summary>
    private static KillOutcome KillOnce(string folder, string mode, int padding, int linesBeforeKill, int expectedStart)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.ASCII,
        };
        psi.ArgumentList.Add(ProbeAssembly());
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(padding.ToString(CultureInfo.InvariantCulture));

        var errors = new StringBuilder();
        using var child = Process.Start(psi)!;
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();
        int lastAck;
        int savePoints = 0, extraWrites = 0;
        void CountWrites(string line)
        {
            if (ParseLine(line, "writes ") is not int writes) return;
            savePoints++;
            if (writes != 1) extraWrites++;
        }
        try
        {
            string? first = child.StandardOutput.ReadLine();
            Assert.True(first is not null && first.StartsWith("start ", StringComparison.Ordinal), "the probe did not start: " + first + " " + errors);
            lastAck = ParseLine(first!, "start ") ?? -1;
            Assert.Equal(expectedStart, lastAck);

            // The probe holds the data folder while it runs.
            Assert.Null(DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var lockMessage));
            Assert.Contains("Another Ambervale is already running", lockMessage);

            for (int seen = 0; seen < linesBeforeKill; seen++)
            {
                string? line = child.StandardOutput.ReadLine();
                Assert.True(line is not null, "the probe ended early: " + errors);
                if (ParseLine(line!, "ack ") is int n) lastAck = n;
                else if (ParseLine(line!, "writes ") is not null) CountWrites(line!);
                else if (ParseLine(line!, "save ") is null) Assert.Fail("unexpected probe output: " + line + " " + errors);
            }
        }
        finally
        {
            child.Kill(entireProcessTree: false); // SIGKILL: no finally blocks, no flushing, mid-save
            child.WaitForExit();
        }
        // Saves acknowledged between the last line read and the kill.
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n'))
        {
            if (ParseLine(line, "ack ") is int n) lastAck = n;
            CountWrites(line);
        }

        using (var released = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var message))
            Assert.True(released is not null, "the lock outlived the killed probe: " + message);

        var store = new SaveStore(TestProduct.Ambervale, folder, FileName, new EngineLog());
        int read = store.GetInt("counter");
        var entries = store.GetRecord<List<ProbeEntry>>("entries");
        bool recordMatches = read == 0 && entries is null ||
                             entries is { Count: 25 } && entries.All(e => e.counter == read && e.value == read * 0.5f + e.index);
        return new KillOutcome(lastAck, read, store.LoadedFrom, store.UserMessage, recordMatches, savePoints, extraWrites);
    }

    /// <summary>"ack 12 ok" → 12; a line cut short by the kill (no " ok") does not count.</summary>
    private static int? ParseLine(string line, string prefix)
    {
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !line.EndsWith(" ok", StringComparison.Ordinal)) return null;
        return int.Parse(line.AsSpan(prefix.Length, line.Length - prefix.Length - 3), CultureInfo.InvariantCulture);
    }

    private static List<KillOutcome> KillRepeatedly(string folder, string mode, int padding, int kills, int seed, bool stopAtFirstLoss)
    {
        var random = new Random(seed);
        var outcomes = new List<KillOutcome>();
        int start = 0;
        for (int i = 0; i < kills; i++)
        {
            var outcome = KillOnce(folder, mode, padding, random.Next(1, 16), start);
            outcomes.Add(outcome);
            if (stopAtFirstLoss && !outcome.Kept) break;
            start = outcome.Read;
        }
        return outcomes;
    }

    [Fact]
    public async Task AKilledSaveLeavesTheLastAcknowledgedValueOrTheOneInFlight()
    {
        var folders = Enumerable.Range(0, 4).Select(_ => new StoreFolder()).ToArray();
        try
        {
            var runs = folders.Select((f, i) => Task.Run(() => KillRepeatedly(f.Path, "safe", 32 * 1024, 12, 9100 + i, false))).ToArray();
            var outcomes = (await Task.WhenAll(runs)).SelectMany(r => r).ToList();

            Assert.Equal(48, outcomes.Count);
            output.WriteLine($"{outcomes.Count} kills: {outcomes.Count(o => o.Read == o.LastAcknowledged)} read the last acknowledged save, " +
                             $"{outcomes.Count(o => o.Read == o.LastAcknowledged + 1)} the one in flight");
            var lost = outcomes.Where(o => !o.Kept).ToList();
            Assert.True(lost.Count == 0, "saves lost or damaged: " + string.Join("; ", lost));
            Assert.Contains(outcomes, o => o.LastAcknowledged > 0);
            // Each save point (two values put in, two saves asked for) wrote one document.
            Assert.True(outcomes.Sum(o => o.SavePoints) > 0, "no save point was reported");
            Assert.True(outcomes.All(o => o.ExtraWrites == 0), "save points not written exactly once: " + string.Join("; ", outcomes.Where(o => o.ExtraWrites > 0)));
            foreach (var f in folders)
                Assert.Empty(f.BadCopies(FileName));
        }
        finally
        {
            foreach (var f in folders) f.Dispose();
        }
    }

    [Fact]
    public void TheSameKillsAgainstAnInPlaceWriterLoseSaves()
    {
        using var folder = new StoreFolder();
        // Stops at the first loss; the bound only matters if the control never loses anything.
        var outcomes = KillRepeatedly(folder.Path, "broken", 256 * 1024, 40, 4242, stopAtFirstLoss: true);
        output.WriteLine($"in-place writer: {outcomes.Count} kills, last: {outcomes[^1]}");
        Assert.True(outcomes.Any(o => !o.Kept),
            "an in-place writer survived " + outcomes.Count + " kills; the crash test could not tell a broken store from a safe one");
    }
}
