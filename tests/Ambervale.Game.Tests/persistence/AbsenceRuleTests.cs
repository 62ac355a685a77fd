using System.Globalization;
using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// What the time away does on the next start. Each case leaves a save as a previous run would
/// (closed at a known moment), starts the game after the given absence, lets the board restore run
/// and reads one observation.
/// </summary>
public class AbsenceRuleTests
{
    [Theory]
    // An enemy under attack at 10 damage per second, 30 s from death when the game was closed.
    [InlineData("attacked enemy, 30 s to live", 45.0, "killed")]
    [InlineData("attacked enemy, 30 s to live", 10.0, "hp 200")]
    [InlineData("attacked enemy, 30 s to live", 30.0, "killed")]
    // An enemy that was not under attack keeps the health it had, however long the absence.
    [InlineData("idle enemy with 123 hp", 86400.0, "hp 123")]
    // An automated shaft: 2 s interval, 5 gold per interval; whole intervals only.
    [InlineData("automated shaft, 2 s x 5", 9.0, "collected 20")]
    [InlineData("automated shaft, 2 s x 5", 1.9, "collected 0")]
    // An activated shaft that is not automated: its ring is full once the absence covers a whole interval.
    [InlineData("activated shaft, 2 s interval", 2.0, "ring 1")]
    [InlineData("activated shaft, 2 s interval", 600.0, "ring 1")]
    [InlineData("activated shaft, 2 s interval", 1.9, "ring 0")]
    // The forge pays its last batch once per 2 s of absence.
    [InlineData("forge paying 3", 9.0, "collected 12")]
    [InlineData("forge paying 3", 1.0, "collected 0")]
    // The absence spans midnight: closed at 23:50, opened at 00:10 the next day.
    [InlineData("closed at 23:50", 1200.0, "away 00:20:00")]
    // The hero price: 0 in the record means it was never set, and the HUD keeps its own values.
    [InlineData("record price 0, 5 bought", 60.0, "hud 100 0")]
    [InlineData("record price 400, 5 bought", 60.0, "hud 400 5")]
    public void The_absence_plays_out_on_the_next_start(string situation, double awaySeconds, string expected)
    {
        Assert.Equal(expected, Observe(situation, awaySeconds));
    }

    private static string Observe(string situation, double away)
    {
        switch (situation)
        {
            case "attacked enemy, 30 s to live":
            case "idle enemy with 123 hp":
            {
                bool attacked = situation.StartsWith("attacked", StringComparison.Ordinal);
                using var install = new SaveInstall { Level = kit => kit.Enemy(5, 5, health: 400) };
                install.Seed(r => r.gridSaves.Add(new GridInfo
                {
                    entityPosition = new Vector2Int(5, 5),
                    entityInfo =
                    {
                        entityType = EntityType.Enemy, currentLevel = 1, currentHp = attacked ? 300 : 123,
                        wasAttacked = attacked, takenDamage = attacked ? 10 : 0, totalSeconds = attacked ? 30 : 0,
                        timeToKill = TimeSpan.FromSeconds(attacked ? 30 : 0),
                    },
                }));
                install.Clock.Advance(away);
                var run = install.Start();
                var enemy = run.Find<Enemy>("Enemy_5_5")!;
                run.StepSeconds(0.3f);
                if (!enemy.Alive)
                {
                    run.StepSeconds(1f);
                    run.AssertNoExceptions();
                    return run.Exists("Enemy_5_5") || run.Grid.GetCell(5, 5) is not null ? "dying but still on the board" : "killed";
                }
                run.AssertNoExceptions();
                return "hp " + enemy.EntityHealth!.HealthPoints.ToString(CultureInfo.InvariantCulture);
            }
            case "automated shaft, 2 s x 5":
            {
                using var install = new SaveInstall { Level = kit => kit.Shaft("Shaft", (1, 7), (3, 7)) };
                install.Seed(r =>
                {
                    r.collectedGold = 999; // last level scene's unpaid absence gold: replaced on the next level start
                    r.gridSaves.Add(new GridInfo
                    {
                        entityPosition = new Vector2Int(1, 7),
                        entityInfo = { entityType = EntityType.Shaft, currentLevel = 1, activate = true, automated = true, totalSeconds = 2, value = 5 },
                    });
                });
                install.Clock.Advance(away);
                var run = install.Start();
                run.StepSeconds(0.3f);
                run.AssertNoExceptions();
                Assert.True(run.Find<MineShaft>("Shaft")!.Automated);
                return "collected " + run.Record.collectedGold.ToString(CultureInfo.InvariantCulture);
            }
            case "activated shaft, 2 s interval":
            {
                using var install = new SaveInstall { Level = kit => kit.Shaft("Shaft", (1, 7), (3, 7)) };
                install.Seed(r => r.gridSaves.Add(new GridInfo
                {
                    entityPosition = new Vector2Int(1, 7),
                    entityInfo = { entityType = EntityType.Shaft, currentLevel = 1, activate = true, totalSeconds = 2, value = 5 },
                }));
                install.Clock.Advance(away);
                var run = install.Start();
                run.StepSeconds(0.3f);
                run.AssertNoExceptions();
                var shaft = run.Find<MineShaft>("Shaft")!;
                Assert.True(shaft.Activated);
                Assert.False(shaft.Automated);
                Assert.Equal(0f, run.Record.collectedGold);
                return "ring " + Math.Round(shaft.Fill, 2).ToString(CultureInfo.InvariantCulture);
            }
            case "forge paying 3":
            {
                // The forge reports its earnings itself, before its first frame.
                using var install = new SaveInstall { Level = kit => kit.Forge(batch: 3) };
                install.Seed(_ => { });
                install.Clock.Advance(away);
                var run = install.Start();
                run.Step();
                run.AssertNoExceptions();
                return "collected " + run.Record.collectedGold.ToString(CultureInfo.InvariantCulture);
            }
            case "closed at 23:50":
            {
                // Local time two hours ahead of UTC: 23:50 local is 21:50 UTC.
                using var install = new SaveInstall(new DateTime(2026, 3, 1, 21, 50, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
                install.Seed(r => Assert.Equal(new DateTime(2026, 3, 1, 23, 50, 0), r.mainInfo.timeWhenGameWasClosed));
                install.Clock.Advance(away);
                var run = install.Start(loadLevel: false);
                Assert.Equal(new DateTime(2026, 3, 2, 0, 10, 0), run.Record.mainInfo.timeWhenGameWasOpened);
                return "away " + run.Record.mainInfo.idledTime.ToString("c", CultureInfo.InvariantCulture);
            }
            case "record price 0, 5 bought":
            case "record price 400, 5 bought":
            {
                float price = situation.Contains("400", StringComparison.Ordinal) ? 400 : 0;
                using var install = new SaveInstall { Level = kit => { kit.WithHud = true; kit.HudPrice = 100; } };
                install.Seed(r => { r.mainInfo.knightPrice = price; r.mainInfo.summonedKnights = 5; });
                install.Clock.Advance(away);
                var run = install.Start();
                var hud = HUD.Instance!;
                return "hud " + hud.knightPrice.ToString(CultureInfo.InvariantCulture) + " " + hud.summonedKnights;
            }
            default:
                throw new ArgumentException("no such situation: " + situation);
        }
    }

    [Theory]
    [InlineData(-3600.0, 0.0)]      // the clock was set back: no absence, never a negative one
    [InlineData(0.0, 0.0)]
    [InlineData(90061.5, 90061.5)]  // a day, an hour, a minute and a second and a half
    public void The_absence_is_the_difference_from_the_closing_stamp(double shift, double expectedSeconds)
    {
        var record = new LevelSaveProperties();
        var closed = new DateTime(2026, 3, 1, 23, 50, 0);
        record.mainInfo.timeWhenGameWasClosed = closed;
        record.CalculateIdledTime(closed.AddSeconds(shift));
        Assert.Equal(expectedSeconds, record.mainInfo.idledTime.TotalSeconds, 3);
        Assert.Equal(closed.AddSeconds(shift), record.mainInfo.timeWhenGameWasOpened);
    }

    [Theory]
    [InlineData(9.0, 2.0, 4)]
    [InlineData(8.0, 2.0, 4)]
    [InlineData(9.0, 0.0, 0)]            // a shaft without an interval earns nothing, rather than dividing by zero
    [InlineData(3.0e9, 0.001, int.MaxValue)] // years away against a tiny interval: capped, not wrapped round
    public void Whole_intervals_of_an_automated_shaft(double idle, double interval, int expected)
    {
        Assert.Equal(expected, LevelSaveProperties.ShaftIntervals(idle, interval));
    }
}
