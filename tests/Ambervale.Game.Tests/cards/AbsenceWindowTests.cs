/*
 * Checks the window that greets a returning player, from the saved absence to the payment. Away
 * writes the idle time and the gold earned into the save before the fixture loads, then the tests
 * let time pass and read the panel, its texts and the save. Opening halves the stored gold, and
 * collecting moves that half into the inventory and clears it.
 */
using Ambervale.Game.Persistence;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests;

/// <summary>The absence window: when it opens, what it shows and what collecting pays.</summary>
public class AbsenceWindowTests
{
    /// <summary>
    /// The values go in through beforeLoad because the window is decided from them once loading is
    /// done. With tutorialCompleted left null no tutorial object exists, and that does not hold the
    /// window back.
    /// </summary>
    private static WindowsFixture Away(TimeSpan idle, float earned, bool? tutorialCompleted = null) =>
        new(beforeLoad: f =>
        {
            f.Data.levelSave.mainInfo.idledTime = idle;
            f.Data.levelSave.collectedGold = earned;
            if (tutorialCompleted is bool done)
            {
                var o = f.World.CreateObject("FirstTutorial");
                // Keeps the tutorial object alive through the scene load that follows this
                // callback.
                f.World.Scenes.DontDestroyOnLoad(o);
                o.AddComponent<FirstTutorial>().TutorialCompleted = done;
            }
        });

    /// <summary>
    /// The limit is inclusive: 299 seconds stay closed, 300 open.
    /// </summary>
    [Theory]
    [InlineData(4 * 60 + 59, false)]
    [InlineData(5 * 60, true)]
    [InlineData(26 * 3600, true)]
    public void The_window_opens_half_a_second_after_the_first_frame_when_the_absence_lasted_five_minutes(int seconds, bool opens)
    {
        using var f = Away(TimeSpan.FromSeconds(seconds), 800f);
        var panel = f.Windows._absentPanel!;
        Assert.False(panel.ActiveSelf); // not at once

        f.Seconds(0.55f);

        Assert.Equal(opens, panel.ActiveSelf);
        Assert.Equal(opens, f.Windows.OpenWindow);
        // The halving belongs to the opening, so a window that stays closed leaves all 800 in the
        // save.
        Assert.Equal(opens ? 400f : 800f, f.Data.levelSave.collectedGold);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_window_waits_for_the_tutorial_to_be_complete(bool completed, bool opens)
    {
        using var f = Away(TimeSpan.FromHours(1), 800f, tutorialCompleted: completed);
        f.Seconds(0.6f);
        Assert.Equal(opens, f.Windows._absentPanel!.ActiveSelf);
    }

    [Fact]
    public void An_absence_that_produced_800_gold_shows_400_and_collecting_adds_400()
    {
        using var f = Away(new TimeSpan(2, 1, 3, 4), 800f);
        f.Seconds(0.6f);
        var w = f.Windows;

        Assert.Equal("Kingdom 1", w._kingdomTMP!.Text);
        Assert.Equal("Absent Time: 1h 3m 4s", w._absentTimeTMP!.Text); // whole days are not shown
        Assert.Equal("During your absence you have earned <sprite=0> " + HUD.Humanize(400f), w._absentDescription!.Text);
        float gold = f.Data.Inventory.Gold;

        // Pressed while the window still pops in: ignored, nothing paid yet.
        Assert.True(w.PopupAnimationPlaying);
        f.Press(f.Button("collectAbsenceGoldButton"));
        Assert.Equal(gold, f.Data.Inventory.Gold);
        // Lets the pop-in finish, after which a press counts.
        f.Seconds(0.3f);

        f.Press(f.Button("collectAbsenceGoldButton"));
        f.Press(f.Button("collectAbsenceGoldButton")); // closing already: pays nothing more

        Assert.Equal(gold + 400f, f.Data.Inventory.Gold);
        Assert.Equal(0f, f.Data.levelSave.collectedGold);
        Assert.Equal(LevelSaveProperties.LocalNow(f.World), f.Data.levelSave.mainInfo.timeWhenGameWasOpened);
        f.Seconds(0.6f);
        Assert.False(w._absentPanel!.ActiveSelf);
        Assert.True(f.CardRecordOnDisk);
    }
}
