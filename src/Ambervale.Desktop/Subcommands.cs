using System.CommandLine;
using System.Globalization;
using Ambervale.Engine.Stores;
using Ambervale.Game.Host;

namespace Ambervale.Desktop;

/// <summary>
/// The executable's subcommands. Each is one entry here: a function that makes its command (name,
/// arguments, options, action) for the given output and error writers.
/// </summary>
public static class Subcommands
{
    public static readonly IReadOnlyList<Func<CommandIo, Command>> All =
    [
        Events,
        Reminders,
        Sounds,
    ];

    /// <summary>"ambervale events [N] [--data-dir DIR]": the last analytics events.</summary>
    public static Command Events(CommandIo io)
    {
        var count = new Argument<int>("N")
        {
            Description = $"how many of the last events (default {ServiceCommands.DefaultEventCount})",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0) return ServiceCommands.DefaultEventCount;
                var v = r.Tokens[0].Value;
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return Math.Min(n, ServiceCommands.MaxEventCount);
                r.AddError($"N needs a whole number above 0, not '{ServiceCommands.Printable(v)}'");
                return 0;
            },
            DefaultValueFactory = _ => ServiceCommands.DefaultEventCount,
        };
        var dataDir = AppCommandLine.DataDirOption();
        var command = new Command("events", "print the last analytics events kept in the data folder (events.jsonl)");
        command.Arguments.Add(count);
        command.Options.Add(dataDir);
        command.SetAction(r => ServiceCommands.Events(DataFolder(r.GetValue(dataDir)), r.GetValue(count), io.Out));
        return command;
    }

    /// <summary>"ambervale reminders [--data-dir DIR]": the pending reminders.</summary>
    public static Command Reminders(CommandIo io)
    {
        var dataDir = AppCommandLine.DataDirOption();
        var command = new Command("reminders", "print the pending reminders kept in the data folder (reminders.json)");
        command.Options.Add(dataDir);
        command.SetAction(r => ServiceCommands.Reminders(DataFolder(r.GetValue(dataDir)), io.Out));
        return command;
    }

    /// <summary>"ambervale sounds --export DIR": every cue and the music loop as 16-bit WAV files.</summary>
    public static Command Sounds(CommandIo io)
    {
        var export = AppCommandLine.Text("--export", "DIR", "the folder the WAV files go to (made if missing)", "--export needs a folder");
        export.Required = true;
        var command = new Command("sounds", "write every sound of the game (each cue and the music loop) as a 16-bit WAV file");
        command.Options.Add(export);
        command.SetAction(r => SoundExport.Run(r.GetValue(export)!, io.Out, io.Error));
        return command;
    }

    private static string DataFolder(string? given) =>
        string.IsNullOrWhiteSpace(given) ? SaveStore.DefaultDataFolder(GameHost.Product) : given;
}
