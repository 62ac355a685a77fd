using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Tests.Economy;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Tutorial;

/// <summary>
/// One pointer at a time: a finished step takes every cursor it showed away, a shaft points the
/// cursor only once its own (automation) step shows, and in the shaft's automation window the
/// pointer moves on to the button that takes the step.
/// </summary>
public sealed class TutorialPointerTests
{
    private static readonly Vector2Int[] TwoCells = [new(1, 9), new(3, 9)];

    private sealed class Scene
    {
        public required MineShaftFixture F { get; init; }
        public required MineShaft Shaft { get; init; }
        public required FirstTutorial Tutorial { get; init; }
        public required FingerAnimation UiCursor { get; init; }
        public required FingerAnimation BoardCursor { get; init; }
    }

    /// <summary>A shaft whose card allows automation, and a tutorial at a UI step (its cursor shown) followed by the automation step.</summary>
    private static Scene Build()
    {
        var values = new BuildingsContent.ShaftEntry { orderNumber = 1, amount = 1, price = 1, speed = 0.5f, card = "none" };
        var f = new MineShaftFixture().WithShaft(MineShaftFixture.Entry("GoldShaft", ResourceType.Gold, TwoCells), values).Start();
        var shaft = f.Shafts[0];
        shaft.ShaftCard = MineShaftFixture.Card("Goldmine_Common_Gold");
        shaft.ShaftCard.Found = shaft.ShaftCard.Unlocked = true;
        shaft.ActivateShaft(false);

        var tutorial = f.World.CreateObject("FirstTutorial").AddComponent<FirstTutorial>();
        var ui = f.World.CreateObject("UiCursor").AddComponent<FingerAnimation>();
        var board = f.World.CreateObject("BoardCursor").AddComponent<FingerAnimation>();
        board.Object.SetActive(false);
        tutorial._tutorialSwordCursor = [ui, board];
        tutorial.currentSwordCursor = ui;
        ui.fingerTarget = shaft.collectButton!.Transform;
        tutorial.TutorialPatterns =
        [
            new TutorialPattern { MatchStep = TutorialSteps.Collect_Gold, OnUI = true, Target = shaft.collectButton.Transform },
            new TutorialPattern { MatchStep = TutorialSteps.Automate, HideCursor = true, Target = shaft.Transform },
            new TutorialPattern { MatchStep = TutorialSteps.Merge, AdditionalAction = true, HideCursor = true, Target = shaft.Transform },
        ];
        return new Scene { F = f, Shaft = shaft, Tutorial = tutorial, UiCursor = ui, BoardCursor = board };
    }

    [Fact]
    public void Between_two_steps_no_cursor_shows_and_the_automation_step_then_shows_exactly_one()
    {
        var s = Build();
        s.F.Frames(2);
        Assert.Equal(1, s.Tutorial.PointersShown);

        s.Tutorial.RaiseNextEvent();
        // The step routine waits a moment before it shows the automation step; meanwhile the shaft,
        // which can be automated, must not bring back the last step's cursor (nor its own).
        for (int i = 0; i < 4; i++)
        {
            s.F.Frames(1);
            Assert.True(s.Tutorial.BetweenSteps);
            Assert.Equal(0, s.Tutorial.PointersShown);
        }

        s.F.Seconds(0.5f);
        Assert.False(s.Tutorial.BetweenSteps);
        Assert.Equal(1, s.Tutorial.PointersShown);
        Assert.False(s.UiCursor.Object.ActiveSelf);
        Assert.True(s.BoardCursor.Object.ActiveSelf);
        Assert.Same(s.Shaft._automationButton!.Transform, s.BoardCursor.fingerTarget);
        Assert.Equal(MineShaft.TutorialPointerOffset, s.BoardCursor.offset);
    }

    [Fact]
    public void With_the_shafts_automation_window_open_the_pointer_moves_to_its_Automate_button_and_back_when_it_closes()
    {
        var s = Build();
        var windows = s.F.Windows;
        var panel = windows._cardAutomationPanel!;
        Button WindowButton(string name)
        {
            var o = s.F.World.CreateObject(name, panel.Transform);
            o.AddComponent<RectTransform>();
            o.SetActive(false);
            return o.AddComponent<Button>();
        }
        windows._automationButtons = [WindowButton("NotFound"), WindowButton("Upgrade"), WindowButton("UpgradeWithHard"), WindowButton("Automate")];
        s.Tutorial.RaiseNextEvent();
        s.F.Seconds(0.5f);

        s.Shaft.CallAutomatePanel();
        s.F.Frames(3);
        var automate = windows._automationButtons[(int)AutomationButtons.Automate]!;
        Assert.True(automate.Object.ActiveInHierarchy);
        Assert.Equal(1, s.Tutorial.PointersShown);
        Assert.Same(automate.Transform, s.BoardCursor.fingerTarget);
        Assert.Equal(MineShaft.WindowPointerOffset, s.BoardCursor.offset);

        windows.EnableWindow(panel); // closed by its own close button
        s.F.Seconds(1f);
        Assert.Same(s.Shaft._automationButton!.Transform, s.BoardCursor.fingerTarget);
        Assert.Equal(1, s.Tutorial.PointersShown);
    }
}
