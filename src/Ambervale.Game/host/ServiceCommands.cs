using System.Globalization;
using System.Text;
using System.Text.Json;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;

namespace Ambervale.Game.Host;

/// <summary>
/// The two inspection commands of the executable: <c>ambervale events [N]</c> prints the last N
/// analytics events (20 when not given) and <c>ambervale reminders</c> the pending reminders, both
/// read from the player's data folder (<c>--data-dir DIR</c> picks another). Nothing is written.
/// Text from the files is printed with control characters escaped, so a damaged or crafted file
/// cannot drive the terminal.
/// </summary>
public static class ServiceCommands
{
    public const int DefaultEventCount = 20;
    public const int MaxEventCount = 100_000;

    /// <summary>True when <paramref name="args"/> asks for one of these commands.</summary>
    public static bool Handles(IReadOnlyList<string> args) =>
        args.Count > 0 && (args[0] == "events" || args[0] == "reminders");

    /// <summary>Runs the command; returns the process exit code (2 for a wrong command line).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, IWallClock? clock = null)
    {
        if (!Handles(args))
        {
            error.WriteLine("usage: ambervale events [N] [--data-dir DIR] | ambervale reminders [--data-dir DIR]");
            return 2;
        }

        string? dataDir = null;
        int? count = null;
        for (int i = 1; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--data-dir" && i + 1 < args.Count) dataDir = args[++i];
            else if (a.StartsWith("--data-dir=", StringComparison.Ordinal)) dataDir = a["--data-dir=".Length..];
            else if (args[0] == "events" && count is null && int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                count = Math.Min(n, MaxEventCount);
            else
            {
                error.WriteLine("ambervale " + args[0] + ": unexpected argument '" + Printable(a) + "'");
                return 2;
            }
        }
        if (string.IsNullOrWhiteSpace(dataDir)) dataDir = SaveStore.DefaultDataFolder(GameHost.Product);

        return args[0] == "events"
            ? Events(dataDir, count ?? DefaultEventCount, output)
            : Reminders(dataDir, output, clock);
    }

    public static int Events(string dataDir, int count, TextWriter output)
    {
        string file = ServicesSetup.EventsFile(dataDir);
        var lines = JsonLinesAnalyticsService.ReadLast(file, count);
        if (lines.Count == 0)
        {
            output.WriteLine("No analytics events in " + file);
            return 0;
        }
        foreach (var line in lines) output.WriteLine(FormatEvent(line));
        return 0;
    }

    public static int Reminders(string dataDir, TextWriter output, IWallClock? clock = null)
    {
        string file = ServicesSetup.RemindersFile(dataDir);
        var pending = FileNotificationService.ReadPending(file, clock);
        if (pending.Count == 0)
        {
            output.WriteLine("No pending reminders in " + file);
            return 0;
        }
        foreach (var n in pending)
        {
            output.WriteLine(n.FireTimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC  ["
                + Printable(n.ChannelId) + "]  " + Printable(n.Title) + " - " + Printable(n.Text));
        }
        return 0;
    }

    /// <summary>One event line as "time name key=value key=value"; a line that is not an event is shown as it is.</summary>
    public static string FormatEvent(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var sb = new StringBuilder();
            sb.Append(Printable(Text(root, "time"))).Append("  ").Append(Printable(Text(root, "name")));
            if (root.TryGetProperty("params", out var ps) && ps.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in ps.EnumerateArray())
                {
                    if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) continue;
                    sb.Append(' ').Append(Printable(Value(p[0]))).Append('=').Append(Printable(Value(p[1])));
                }
            }
            return sb.ToString();
        }
        catch (JsonException)
        {
            return Printable(line);
        }
    }

    private static string Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? Value(v) : "";

    private static string Value(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();

    /// <summary>The text with every control character written as \uXXXX.</summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = true;
        foreach (char c in text)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
