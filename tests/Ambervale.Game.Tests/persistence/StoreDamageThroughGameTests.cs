using System.Text.Json.Nodes;
using Ambervale.Engine.Stores;
using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// The real game started on damaged and unreadable stores: it starts, loads the newest copy that
/// reads, keeps every file it could not use byte for byte, tells the player which and why, and
/// leaves the good backup untouched until a good new save has replaced the main file.
/// </summary>
public sealed class StoreDamageThroughGameTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-damaged-");

    public void Dispose() => _session.Dispose();

    private string MainPath => Path.Combine(_session.DataDir, "save.json");
    private string BackupPath => MainPath + ".bak";

    private JsonObject Run(string line) => _session.Execute(line);

    /// <summary>Two plays: the backup ends with 500 gold, the main file with 800.</summary>
    private void PlayTwice()
    {
        _session.NewDriver();
        Run("start");
        Run("debug clear-tutorial");
        Run("debug gold 500");
        Run("quit");
        _session.NewDriver();
        Run("start");
        Run("debug gold 300");
        Run("quit");
    }

    private static float Gold(JsonObject state) => state["gold"]!.GetValue<float>();

    private static string[] Notices(JsonObject state) =>
        state["notices"]?.AsArray().Select(n => n!.GetValue<string>()).ToArray() ?? [];

    /// <summary>A damage to the files after <see cref="PlayTwice"/>, and the disk the next start sees.</summary>
    private GuardedDisk? Damage(string damage)
    {
        switch (damage)
        {
            case "a wrong type in mainInfo":
                SaveDocument.Edit(MainPath, d => SaveDocument.LevelRecord(d)["mainInfo"] = "not a record");
                return null;
            case "gridSaves an object":
                SaveDocument.Edit(MainPath, d => SaveDocument.LevelRecord(d)["gridSaves"] = new JsonObject { ["x"] = 1 });
                return null;
            case "the level record missing":
                SaveDocument.Edit(MainPath, d => d.Remove("level_progress"));
                return null;
            case "a card record of the wrong shape":
                SaveDocument.Edit(MainPath, d => d["cards_savekey"] = new JsonObject { ["record"] = new JsonObject { ["CardSavesInfo"] = 7 } });
                return null;
            case "permission denied":
                return new GuardedDisk().Unreadable("save.json");
            case "a folder in place of the file":
                File.Move(MainPath, MainPath + ".moved");
                Directory.CreateDirectory(MainPath);
                File.Move(MainPath + ".moved", Path.Combine(MainPath, "inside"));
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    public static TheoryData<string, string, string> MainDamages => new()
    {
        // damage, where the main file is kept, what the player is told about it
        { "a wrong type in mainInfo", ".bad-", SaveStore.RestoredMessage },
        { "gridSaves an object", ".bad-", SaveStore.RestoredMessage },
        { "the level record missing", ".bad-", SaveStore.RestoredMessage },
        { "a card record of the wrong shape", ".bad-", SaveStore.RestoredMessage },
        { "permission denied", ".unreadable-", "could not be opened (permission denied)" },
        { "a folder in place of the file", ".unreadable-", "could not be opened (a folder or other entry stands where the file should be)" },
    };

    /// <summary>The gold of the level record in a store file.</summary>
    private static float StoredGold(string path)
    {
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        return doc["data"]!["level_progress"]!["record"]!["mainInfo"]!["Gold"]!.GetValue<float>();
    }

    [Theory]
    [MemberData(nameof(MainDamages))]
    public void A_main_file_that_does_not_read_loads_the_backup_keeps_itself_and_never_replaces_the_backup(string damage, string kept, string told)
    {
        PlayTwice();
        float backupGold = StoredGold(BackupPath);
        Assert.True(StoredGold(MainPath) >= backupGold + 300f);
        var disk = Damage(damage);
        byte[]? damaged = File.Exists(MainPath) ? File.ReadAllBytes(MainPath) : null;
        var backup = File.ReadAllBytes(BackupPath);

        _session.NewDriver(out var error, disk);
        Run("start");
        var state = Run("state");

        // The previous good save came back, and the player heard which file and why.
        Assert.Equal(backupGold, Gold(state));
        Assert.Equal(1, state["buildIndex"]!.GetValue<int>());
        var notice = Assert.Single(Notices(state));
        Assert.Contains(told, notice, StringComparison.Ordinal);
        // The damaged file is kept, byte for byte; the backup is as it was although the game has written since.
        var keptCopy = Assert.Single(Directory.GetFileSystemEntries(_session.DataDir, "save.json" + kept + "*"));
        if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(keptCopy));
        else Assert.True(File.Exists(Path.Combine(keptCopy, "inside")));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));

        // Playing on: the quit save replaces main, and the backup becomes this run's own good start.
        Run("debug gold 1");
        Run("quit");
        Assert.Equal(backupGold, StoredGold(BackupPath));
        Assert.True(StoredGold(MainPath) >= backupGold + 1f);
        if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(keptCopy));

        _session.NewDriver(out error);
        Run("start");
        state = Run("state");
        Assert.Equal(StoredGold(MainPath), Gold(state));
        Assert.Empty(Notices(state));
        Run("quit");
        Assert.DoesNotContain("[error] System.", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Both_copies_unreadable_start_a_new_game_that_names_both_and_keeps_them()
    {
        PlayTwice();
        var main = File.ReadAllBytes(MainPath);
        var backup = File.ReadAllBytes(BackupPath);

        _session.NewDriver(out _, new GuardedDisk().Unreadable("save.json").Unreadable("save.json.bak"));
        Run("start");
        var state = Run("state");

        // A new game: the first kingdom with its tutorial to play, none of the 800 gold.
        Assert.True(Gold(state) < 100f);
        Assert.Equal(0, state["currentLevel"]!.GetValue<int>());
        Assert.False(state["tutorial"]!["completed"]!.GetValue<bool>());
        var notice = Assert.Single(Notices(state));
        Assert.StartsWith("Your save could not be read, so a new game was started.", notice, StringComparison.Ordinal);
        Assert.Contains(MainPath + " could not be opened (permission denied)", notice, StringComparison.Ordinal);
        Assert.Contains(BackupPath + " could not be opened (permission denied)", notice, StringComparison.Ordinal);
        Run("quit");
        Assert.Equal(main, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_session.DataDir, "save.json.unreadable-*"))));
        Assert.Equal(backup, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_session.DataDir, "save.json.bak.unreadable-*"))));
    }

    [Fact]
    public void An_unreadable_main_file_that_cannot_be_moved_keeps_saving_off_and_says_so()
    {
        PlayTwice();
        float backupGold = StoredGold(BackupPath);
        var main = File.ReadAllBytes(MainPath);
        var backup = File.ReadAllBytes(BackupPath);

        _session.NewDriver(out _, new GuardedDisk { MovesRefused = true }.Unreadable("save.json"));
        Run("start");
        var state = Run("state");
        Assert.Equal(backupGold, Gold(state));
        var notice = Assert.Single(Notices(state));
        Assert.Contains(MainPath + " could not be opened (permission denied) and could not be moved aside; nothing will be saved over it, so saving is off",
            notice, StringComparison.Ordinal);

        Run("debug gold 50");
        Run("pause");
        Run("quit");
        Assert.Equal(main, File.ReadAllBytes(MainPath));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
    }
}
