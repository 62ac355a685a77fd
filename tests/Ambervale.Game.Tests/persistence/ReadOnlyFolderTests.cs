using System.Text.Json.Nodes;
using Ambervale.Game.Host;
using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// A data folder the game cannot write to (a read-only disk): the game starts and plays, tells the
/// player once that progress will not be saved and why, and changes nothing that was there.
/// </summary>
public sealed class ReadOnlyFolderTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-readonly-", createFolder: true);

    public void Dispose() => _session.Dispose();

    private JsonObject Run(string line) => _session.Execute(line);

    private static string[] Notices(JsonObject state) =>
        state["notices"]?.AsArray().Select(n => n!.GetValue<string>()).ToArray() ?? [];

    // The stores' files and the lock (the files the disk under test guards; the services' event and
    // reminder files have their own handling of a folder that refuses them).
    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(_session.DataDir).Where(f => Path.GetFileName(f).StartsWith("save.json", StringComparison.Ordinal) ||
                                                         Path.GetFileName(f).StartsWith("preferences.json", StringComparison.Ordinal) ||
                                                         f.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Theory]
    [InlineData("an earlier game's folder")]
    [InlineData("an empty folder")]
    public void The_game_plays_on_a_read_only_folder_tells_once_and_loses_nothing_that_was_there(string folder)
    {
        if (folder == "an earlier game's folder")
        {
            _session.NewDriver();
            Run("start");
            Run("debug clear-tutorial");
            Run("debug gold 500");
            Run("debug spawn-hero Tank 2 1 1");
            Run("quit");
        }
        var before = Files();
        var disk = new GuardedDisk { ReadOnly = true };

        _session.NewDriver(out var error, disk);
        Run("start");
        Run("wait 0.5");
        var state = Run("state");
        var told = GameHost.NotSavedMessage("the save folder is on a read-only disk", _session.DataDir);
        Assert.Equal([told], Notices(state));
        if (folder == "an earlier game's folder")
        {
            Assert.True(state["gold"]!.GetValue<float>() >= 500f);
            Assert.Contains(state["board"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "Hero");
        }

        // Playing as usual: a purchase, the forge's upgrade, a pause and back, a quit. Nothing else is told.
        Run("debug clear-tutorial");
        Run("debug gold 100");
        Run("press knightButton");
        Run("wait 2");
        Run("press Forge/upgradeButton");
        Run("pause");
        Run("resume");
        state = Run("state");
        Assert.Equal([told], Notices(state));
        Assert.True(state["summonedKnights"]!.GetValue<int>() >= 1);
        Run("quit");

        Assert.Equal(before, Files());
        Assert.True(disk.Refusals > 0);
        Assert.Equal(0, disk.FilesCreated);
        Assert.DoesNotContain("[error] System.", error.ToString(), StringComparison.Ordinal);
    }
}
