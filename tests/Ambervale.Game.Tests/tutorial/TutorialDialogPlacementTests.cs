using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tutorial;

namespace Ambervale.Game.Tests.Tutorial;

/// <summary>
/// The advisor's dialog keeps clear of what the step needs: its target and cursor, and the buttons of
/// a window in front (and, where the screen leaves room, the whole window).
/// </summary>
public sealed class TutorialDialogPlacementTests
{
    private static string Content(string target, bool onUI, string offset) => $$"""
        {
          "locks": { },
          "steps": [
            { "name": "first", "match": "Generate_Hero", "target": {{target}}, "onUI": {{(onUI ? "true" : "false")}}, "offset": {{offset}}, "direction": "{{(onUI ? "X" : "Y")}}", "text": "Look here." },
            { "name": "farewell", "match": "Merge", "additional": true, "hideCursor": true, "target": { "cell": [5, 5] }, "text": "Farewell." }
          ]
        }
        """;

    private const string Knight = """{ "button": "knightButton" }""";

    private static Rect DialogRect(TutorialFixture f) => f.Dialog.GetComponent<RectTransform>()!.ScreenRect;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void AssertClear(Rect dialog, Rect other, string what) =>
        Assert.False(Overlap(dialog, other), $"the dialog {dialog} covers {what} {other}");

    public static TheoryData<string, bool, string, bool> Targets => new()
    {
        // target, on the UI, offset, dialog expected at the top
        { Knight, true, "[40, -14, 0]", true },                  // the hero button at the bottom
        { """{ "cell": [1, 1] }""", false, "[0.2, 0.3, -0.1]", true },  // the board's front row
        { """{ "cell": [5, 9] }""", false, "[0.2, 0.3, -0.1]", false }, // the board's far row, under the top place
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_dialog_takes_the_usual_place_away_from_the_target_and_covers_neither_it_nor_the_cursor(string target, bool onUI, string offset, bool atTop)
    {
        using var f = new TutorialFixture(Content(target, onUI, offset));
        f.Seconds(1f);
        var dialog = DialogRect(f);
        var placement = f.Dialog.GetComponent<TutorialDialogPlacement>()!;
        Assert.Equal(atTop, placement.AtTop);

        var cursor = onUI ? f.UiCursor : f.BoardCursor;
        Assert.True(cursor.Object.ActiveSelf);
        AssertClear(dialog, cursor.GetComponent<RectTransform>()!.ScreenRect, "the cursor");
        if (onUI) AssertClear(dialog, f.World.FindObject("knightButton")!.GetComponent<RectTransform>()!.ScreenRect, "the target");
        else
        {
            var cam = f.World.MainCamera!;
            var p = cam.WorldToScreenPoint(cursor.fingerTarget!.Position);
            Assert.False(dialog.Contains(new System.Numerics.Vector2(p.X, p.Y)), "the dialog covers the target cell");
        }
    }

    [Theory]
    [InlineData("_absentPanel", true)]   // a window that leaves room above it: the dialog covers none of it
    [InlineData("_bankPanel", false)]    // nearly the whole screen: the dialog keeps off its buttons
    [InlineData("_cardRewardPanel", false)]
    public void With_a_window_open_the_dialog_covers_none_of_its_buttons(string panelName, bool clearOfWholeWindow)
    {
        using var f = new TutorialFixture(Content(Knight, true, "[40, -14, 0]"), board: t => WindowsBuilder.Build(t.World));
        f.Seconds(0.5f);
        var windows = ModalWindow_Manager.Instance!;
        var panel = f.World.FindObject(panelName, includeInactive: true)!;
        windows.EnableWindow(panel);
        f.Seconds(1f);

        var dialog = DialogRect(f);
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            if (r.Width * r.Height > 540 * 960 * 0.6f) continue; // the reveal's whole-screen tap
            AssertClear(dialog, r, b.Name);
        }
        var labels = new List<TextLabel>();
        panel.GetComponentsInChildren(labels);
        foreach (var l in labels)
            if (l.Runs.Count > 0 && panelName == "_cardRewardPanel") AssertClear(dialog, l.GetComponent<RectTransform>()!.ScreenRect, l.Name);
        if (clearOfWholeWindow) AssertClear(dialog, panel.GetComponent<RectTransform>()!.ScreenRect, "the window");
        AssertClear(dialog, f.UiCursor.GetComponent<RectTransform>()!.ScreenRect, "the cursor");
    }
}
