using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

/// <summary>The castle's panel says how strong it is and, while heroes hit it, when it will fall.</summary>
public sealed class CastleHealthPanelTests
{
    private static (MineShaftFixture f, CastleHealthPanel panel, EntityHealth health) Castle(int health)
    {
        var f = new MineShaftFixture()
            .WithCastle(MineShaftFixture.Entry("Castle", ResourceType.Gold, new(5, 9), new(5, 11)), new BuildingsContent.CastleEntry { health = health })
            .Start();
        f.Frames(2);
        var panel = f.Castle!.GetComponentInChildren<CastleHealthPanel>()!;
        return (f, panel, f.Castle.GetComponent<EntityHealth>()!);
    }

    [Fact]
    public void The_panel_shows_the_health_in_the_number_format_and_while_hit_the_time_to_fall_from_the_last_estimate()
    {
        var (f, panel, health) = Castle(220000);
        Assert.Equal("HP 220K", panel.healthTMP!.Text);
        Assert.False(panel.fallTMP!.Object.ActiveSelf); // nobody attacks it yet

        // A hero of 1,000 damage every 2 seconds: the estimate is the health left at 500 a second.
        health.TakeDamage(1000f, 2f, 0f);
        f.Frames(2);
        Assert.Equal("HP 219K", panel.healthTMP.Text);
        Assert.True(panel.fallTMP.Object.ActiveSelf);
        Assert.Equal(TimeSpan.FromSeconds(438), f.Data.levelSave.mainInfo.timeToKillCastle);
        Assert.Equal("Falls in 7:18", panel.fallTMP.Text);

        // No hit for a while: nothing is bringing it down, so no estimate shows.
        f.Seconds(CastleHealthPanel.AttackMemory + 0.5f);
        Assert.False(panel.fallTMP.Object.ActiveSelf);
        Assert.Equal("HP 219K", panel.healthTMP.Text);
    }

    [Theory]
    [InlineData(0L, "Falls in 0:00")]
    [InlineData(59L, "Falls in 0:59")]
    [InlineData(65L, "Falls in 1:05")]
    [InlineData(3599L, "Falls in 59:59")]
    [InlineData(3600L, "Falls in 1h 00m")]
    [InlineData(11220L, "Falls in 3h 07m")]
    [InlineData(360000L, "Falls in 99h 59m")] // the longest it shows
    [InlineData(-5L, "Falls in 0:00")]
    public void The_time_to_fall_reads_minutes_and_seconds_under_an_hour_then_hours_and_minutes(long seconds, string text) =>
        Assert.Equal(text, CastleHealthPanel.FallText(seconds));
}
