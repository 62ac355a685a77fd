using System.Numerics;
using Ambervale.Driver;
using Ambervale.Driver.Autoplay;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Tests.Driver;

/// <summary>The bot's invariants on a real first kingdom: each kind of breach is caught and named; legal moves are not faults.</summary>
public sealed class AutoplayInvariantsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ambervale-invariants-" + Guid.NewGuid().ToString("N"));
    private ScriptDriver? _driver;

    public void Dispose()
    {
        _driver?.Finish();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The first kingdom with a Tank at (3, 3) and a Ranged hero at (5, 3).</summary>
    private World Start()
    {
        _driver = new ScriptDriver(new DriverOptions { DataDir = _dataDir }, TextWriter.Null, TextWriter.Null);
        foreach (var line in new[] { "start", "debug spawn-hero Tank 1 3 3", "debug spawn-hero Ranged 1 5 3", "frames 30" })
            Assert.True(_driver.Execute(line)!["ok"]!.GetValue<bool>(), line);
        var world = _driver.World!;
        world.MakeCurrent();
        return world;
    }

    private static Hero HeroAt(int x, int y) => EntityGrid.Instance!.GetCell(x, y)!.GetComponent<Hero>()!;

    public static TheoryData<string, bool, string> Breaches => new()
    {
        // breach, needs the settle time to pass, what the fault says
        { "negative gold", false, "gold balance is -5" },
        { "negative gems", false, "gems balance is -1" },
        { "occupant claims another cell", false, "cell (3, 3) holds" },
        { "multi-cell occupant lost a cell", false, "claims (3, 9) but the cell holds nothing" },
        { "hidden occupant", false, "which is hidden" },
        { "hero in no cell", true, "stands on (3, 3) but no cell holds it" },
        { "hero off its cell", true, "claims (3, 3) but stands on (7, 7)" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void EveryBreachIsCaughtAndNamed(string breach, bool settles, string expected)
    {
        var world = Start();
        var check = new AutoplayInvariants();
        Assert.Null(check.Check(world));

        var grid = EntityGrid.Instance!;
        var tank = HeroAt(3, 3);
        switch (breach)
        {
            case "negative gold": DataContainer.Instance!.Inventory.Gold = -5; break;
            case "negative gems": DataContainer.Instance!.Inventory.Gems = -1; break;
            case "occupant claims another cell": tank.entityPosition = new Vector2Int(5, 5); break;
            case "multi-cell occupant lost a cell": grid.ClearCell(new Vector2Int(3, 9)); break;
            case "hidden occupant": tank.Object.SetActive(false); break;
            case "hero in no cell": grid.ClearCell(new Vector2Int(3, 3)); break;
            case "hero off its cell": tank.Transform.Position = new Vector3(7f, 0f, 7f); break;
        }

        if (settles)
        {
            // A hero between cells is given time (a swap's tween, the restore's re-registration).
            Assert.Null(check.Check(world));
            _driver!.Execute("wait 2.5");
        }
        var fault = check.Check(world);
        Assert.NotNull(fault);
        Assert.Contains(expected, fault);
    }

    [Fact]
    public void ASwapInFlightIsNotAFault()
    {
        var world = Start();
        var check = new AutoplayInvariants();
        Assert.True(_driver!.Execute("drag 3 3 5 3")!["ok"]!.GetValue<bool>());
        // The displaced hero tweens back to (3, 3) over half a second; look at every frame of it.
        for (int i = 0; i < 90; i++)
        {
            Assert.Null(check.Check(world));
            _driver.Step();
        }
        Assert.Equal("Ranged", HeroAt(3, 3).HeroClassOf.ToString());
        Assert.Equal("Tank", HeroAt(5, 3).HeroClassOf.ToString());
        Assert.Null(check.Check(world));
    }
}
