using Ambervale.Game.Host;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// Saves that players already have on their disks. Round trips cannot see a renamed or retyped key
/// (the new name is written and read back just as well) while every existing save would be silently
/// dropped; a file written by an earlier version, kept byte for byte under fixtures/, can.
/// </summary>
public sealed class EarlierSaveTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-earlier-save-", createFolder: true);

    public void Dispose() => _session.Dispose();

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "persistence", "fixtures", name);

    /// <summary>
    /// kingdom3-save.json: the bot played seed 2 for 26.5 game minutes (kingdoms 1 and 2 passed, cards
    /// won and upgraded), then two boxes were bought in the third kingdom and the game quit with its
    /// heroes wearing down a Troll and two shafts. It was closed at 12:00:10 on the driver's clock, which
    /// starts at 12:00:00 again here: the game counts no absence, and the board comes back as it was left.
    /// </summary>
    [Fact]
    public void A_save_from_an_earlier_version_brings_back_its_cards_level_board_and_balances()
    {
        File.Copy(Fixture("kingdom3-save.json"), Path.Combine(_session.DataDir, GameHost.SaveFileName));
        var driver = _session.NewDriver(out var error);

        Assert.Equal("Level_3", _session.Execute("start")["scene"]!.GetValue<string>());
        _session.Execute("wait 0.3"); // the board is rebuilt 0.2 s after the level starts; no hero has struck yet
        var state = _session.Execute("state");

        Assert.Equal(2, state["currentLevel"]!.GetValue<int>());
        Assert.Equal(11798f, state["gold"]!.GetValue<float>());
        Assert.Equal(6f, state["gems"]!.GetValue<float>());
        Assert.Equal(163840f, state["knightPrice"]!.GetValue<float>());
        Assert.Equal(7, state["summonedKnights"]!.GetValue<int>());
        Assert.False(state["tutorial"]!["present"]!.GetValue<bool>()); // the first two kingdoms' tutorials are done; the third has none

        string[] cards =
        [
            "Forge_Common_Gold level 2 copies 2", "Goldmine_Common_Gold level 3 copies 0", "Topazmine_Common_Topaz level 2 copies 3",
            "Emeraldmine_Common_Emerald level 2 copies 2", "Forge_Uncommon_Gold level 2 copies 0", "Goldmine_Uncommon_Gold level 2 copies 0",
        ];
        var found = state["cards"]!.AsArray().Where(c => c!["found"]!.GetValue<bool>())
            .Select(c => $"{c!["id"]} level {c["level"]} copies {c["count"]}");
        Assert.Equal(cards, found);

        string[] board =
        [
            "Box 1,1 Tank", "GoldShaft 1,9 hp 1125/9000", "Box 3,1 Ranged", "Hero_Tank 3,7 Tank level 2", "Castle 5,9 hp 675000/675000",
            "Hero_Ranged 7,7 Ranged level 2", "TopazShaft 7,9 hp 731.25/9000", "Hero_Tank 9,5 Tank level 1", "Troll 9,7 hp 5287.5/8100",
        ];
        var occupants = state["board"]!.AsArray().Select(e => e!).Where(e => e["kind"]!.GetValue<string>() != "Prop").Select(e =>
            e["kind"]!.GetValue<string>() switch
            {
                "Hero" => $"{e["name"]} {e["x"]},{e["y"]} {e["class"]} level {e["level"]}",
                "Box" => $"{e["name"]} {e["x"]},{e["y"]} {e["class"]}",
                _ => $"{e["name"]} {e["x"]},{e["y"]} hp {e["hp"]}/{e["maxHp"]}",
            });
        Assert.Equal(board, occupants);

        Assert.DoesNotContain("[error]", error.ToString(), StringComparison.Ordinal);
        _session.Execute("quit");
        Assert.Equal(0, driver.Finish());
    }
}
