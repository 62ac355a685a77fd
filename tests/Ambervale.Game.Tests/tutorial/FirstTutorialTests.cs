/*
 * Plays short tutorials on a real board and HUD and checks what each step shows, what moves it on,
 * and when saving resumes. A test joins step texts into one JSON file and gives it to a
 * TutorialFixture, whose constructor loads the level and runs one frame. After that time passes
 * only through Step and Seconds, and Next reports the current step done. Every list opens with
 * BuyStep and closes with a farewell step, so a test's own steps begin at index 1 and the farewell
 * is the last pattern.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Tutorial;

public sealed class FirstTutorialTests
{
    /// <summary>
    /// The $$ prefix makes single braces plain JSON and only double braces an insertion. The steps
    /// argument is the inside of the array: objects joined by commas, with none after the last.
    /// </summary>
    private static string Content(string steps, bool autoClose = false) => $$"""
        {
          "autoCloseDialog": {{(autoClose ? "true" : "false")}},
          "locks": { "KnightGenerate": "knightButton" },
          "steps": [ {{steps}} ]
        }
        """;

    /// <summary>
    /// Has no "additional" key, so the step counts as the plain variant; the comparison test below
    /// relies on that.
    /// </summary>
    private const string BuyStep = """
        { "name": "buy", "match": "Generate_Hero", "target": { "button": "knightButton" }, "onUI": true, "offset": [40, -14, 0], "direction": "X", "text": "Buy a box." }
        """;

    /// <summary>
    /// The target is raw JSON, and an empty one drops the key altogether. The extra text lands just
    /// before "text", so it must end with its own comma. The spoken text derives from the name:
    /// "open" says "open text".
    /// </summary>
    private static string BoardStep(string name, string match, string target, string extra = "") =>
        $$"""{ "name": "{{name}}", "match": "{{match}}", {{(target.Length > 0 ? "\"target\": " + target + "," : "")}} {{extra}} "text": "{{name}} text" }""";

    private const string Farewell = """{ "name": "farewell", "match": "Merge", "additional": true, "hideCursor": true, "target": { "cell": [5, 5] }, "text": "Farewell." }""";

    [Theory]
    [InlineData(null, 12f, 52f, true)]  // a first play: 40 gold, saving suspended, the first dialog and cursor
    [InlineData(false, 12f, 52f, true)]
    [InlineData(true, 12f, 12f, false)] // stored as completed: nothing shown, no gold
    public void The_start_shows_the_first_step_unless_the_stored_flag_says_it_is_done(bool? stored, float gold, float goldAfter, bool runs)
    {
        using var f = new TutorialFixture(Content(BuyStep + "," + Farewell), stored, gold);
        f.Step(2);

        // All these flags hang on one fact: while the tutorial runs it is not completed, saving is
        // suspended, and the dialog and UI cursor are up.
        Assert.Equal(!runs, f.Tutorial.TutorialCompleted);
        Assert.Equal(goldAfter, f.Inventory.Gold);
        Assert.Equal(runs, f.Data.dontSave);
        Assert.Equal(runs, f.Dialog.ActiveSelf);
        Assert.Equal(runs, f.UiCursor.Object.ActiveSelf);
        Assert.False(f.BoardCursor.Object.ActiveSelf);
        // The rest describes the first step's dialog and cursor, which a finished tutorial does
        // not put up.
        if (!runs) return;
        Assert.Equal("Buy a box.", f.Tutorial._magicianTMP!.Text);
        // Same, not Equal: the cursor has to point at the button's own transform, not at one that
        // merely has equal values.
        Assert.Same(f.World.FindObject("knightButton")!.Transform, f.UiCursor.fingerTarget);
        Assert.Equal(new Vector3(40, -14, 0), f.UiCursor.offset);
        Assert.Equal(FingerAnimation.Direction.X, f.UiCursor.direction);
    }

    [Fact]
    public void A_step_waits_for_its_gold_with_the_previous_cursor_hidden()
    {
        using var f = new TutorialFixture(Content(BuyStep + "," + BoardStep("open", "Open_Box", """{ "cell": [3, 3] }""", "\"minimumAmount\": 100,") + "," + Farewell));
        f.Step();
        // The starting balance is 0, so the 40 given at the start is short of the next step's 100.
        Assert.Equal(40f, f.Inventory.Gold);

        // The index moves to 1 although the step cannot show yet; only its cursor, highlight and
        // words are held back.
        f.Next();
        f.Seconds(2f);
        Assert.Equal(1, f.Tutorial.currentPattern);
        Assert.False(f.UiCursor.Object.ActiveSelf);
        Assert.False(f.BoardCursor.Object.ActiveSelf);
        Assert.False(f.Highlight.ActiveSelf);

        // 40 + 60 is exactly 100, so reaching the minimum is enough and exceeding it is not
        // needed.
        f.Inventory.ChangeResourceData(60, ResourceType.Gold, false);
        f.Seconds(0.2f);
        Assert.True(f.BoardCursor.Object.ActiveSelf);
        // A cell's second number is the world's Z; Y is height. The highlight below lies 0.1 above
        // the same cell.
        Assert.Equal(new Vector3(3f, 0f, 3f), f.BoardCursor.fingerTarget!.Position);
        Assert.True(f.Highlight.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0.1f, 3f), f.Highlight.Transform.Position);
        Assert.Equal("open text", f.Tutorial._magicianTMP!.Text);
    }

    [Fact]
    public void An_unset_box_target_waits_for_a_box_and_a_refresh_of_the_entity_list()
    {
        // The empty target leaves the key out, so the step has to find its own. The hero at 5,5 is
        // a decoy: a search that took any occupant would pick it.
        using var f = new TutorialFixture(Content(BuyStep + "," + BoardStep("open", "Open_Box", "", "\"targetBox\": true,") + "," + Farewell),
            board: b => b.Hero(HeroClass.Tank, 5, 5));
        f.Step();
        f.Next();
        f.Seconds(2f);
        var step = f.Tutorial.TutorialPatterns[1];
        Assert.Null(step.Target); // a hero stands, but the step wants a box
        Assert.False(f.BoardCursor.Object.ActiveSelf);

        var box = f.Box(3, 1);
        f.Seconds(1f);
        Assert.Null(step.Target); // nobody refreshed the list yet

        // The step picks its target from the entity list, so a box placed after the last refresh
        // stays unseen until this call.
        f.Tutorial.UpdateEntityList();
        f.Step(2);
        Assert.Same(box.Transform, step.Target);
        Assert.True(f.BoardCursor.Object.ActiveSelf);
        Assert.Same(box.Transform, f.BoardCursor.fingerTarget);
    }

    [Theory]
    [InlineData("", 3, 3)]             // the target's cell is free: alternatives are not looked at
    [InlineData("3,3", 5, 3)]          // taken: the first free alternative
    [InlineData("3,3 5,3", 7, 3)]
    [InlineData("3,3 5,3 7,3", 3, 3)]  // every alternative taken too: the step's own target stays
    public void An_occupied_target_gives_way_to_the_first_free_alternative(string taken, int x, int y)
    {
        // The board callback runs before the tutorial is built, so the cells are already taken
        // when the step chooses its target.
        using var f = new TutorialFixture(
            Content(BuyStep + "," + BoardStep("drop", "Drop", """{ "cell": [3, 3] }""", """ "alternatives": [ { "cell": [5, 3] }, { "cell": [7, 3] } ], """) + "," + Farewell),
            board: b =>
            {
                // With RemoveEmptyEntries an empty text gives no cells. Without it there would be
                // one empty entry, and int.Parse would throw on it.
                foreach (var c in taken.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var xy = c.Split(',');
                    b.Prop(int.Parse(xy[0]), int.Parse(xy[1]));
                }
            });
        f.Step();
        f.Next();
        f.Seconds(0.3f);
        var target = f.Tutorial.TutorialPatterns[1].Target!;
        Assert.Equal(new Vector3(x, 0, y), target.Position);
        // The cursor must follow the replacement: with 3,3 taken, both it and the step point at
        // 5,3.
        Assert.Same(target, f.BoardCursor.fingerTarget);
    }

    /// <summary>
    /// The limit applies to the squared distance. A drop at 3,3 is 16 + 16 = 32 away from 7,7, and
    /// one on the target is 0.
    /// </summary>
    [Theory]
    [InlineData(7, 7, true)]  // dropped on the target: placed there, the step is done
    [InlineData(7, 5, false)] // a cell away (squared distance 4, above 3): back to the pick-up cell, the step stays
    [InlineData(3, 3, false)]
    public void A_drop_during_a_drop_step_is_taken_only_near_its_target(int dropX, int dropY, bool near)
    {
        // The "after" step gives an accepted drop somewhere to go: index 2 means taken, index 1
        // means refused.
        using var f = new TutorialFixture(
            Content(BuyStep + "," + BoardStep("drop", "Drop", """{ "cell": [7, 7] }""") + "," + BoardStep("after", "Forge", """{ "cell": [1, 1] }""") + "," + Farewell),
            board: b => b.Hero(HeroClass.Tank, 1, 1));
        f.Step();
        f.Next(); // now at the drop step
        var hero = (Hero)f.Grid.GetCell(1, 1)!;

        f.Selection.Drag(hero);
        // No pointer input is fed here, so the test itself moves the lifted hero and marks the
        // grid available between Drag and Drop.
        hero.Transform.Position = new Vector3(dropX, 0.5f, dropY);
        f.Grid.Available = true;
        f.Selection.Drop(dropX, dropY);
        f.Step();

        Assert.Equal(near ? 2 : 1, f.Tutorial.currentPattern);
        var end = near ? new Vector2Int(dropX, dropY) : new Vector2Int(1, 1);
        // The transform and the grid's cell are checked apart, since a hero could be drawn in one
        // place and registered in another. Height is back to 0 from the lifted 0.5.
        Assert.Equal(new Vector3(end.X, 0f, end.Y), hero.Transform.Position);
        Assert.Same(hero, f.Grid.GetCell(end));
    }

    [Fact]
    public void A_far_drop_onto_another_hero_during_a_drop_step_stays_a_swap()
    {
        // The drop at 3,3 is as far from 7,7 as in the refused case above, but here a priest
        // stands there, so the tank is not sent back.
        using var f = new TutorialFixture(
            Content(BuyStep + "," + BoardStep("drop", "Drop", """{ "cell": [7, 7] }""") + "," + Farewell),
            board: b => { b.Hero(HeroClass.Tank, 1, 1); b.Hero(HeroClass.Priest, 3, 3); });
        f.Step();
        f.Next();
        var tank = (Hero)f.Grid.GetCell(1, 1)!;
        var priest = (Hero)f.Grid.GetCell(3, 3)!;

        f.Selection.Drag(tank);
        tank.Transform.Position = new Vector3(3f, 0.5f, 3f);
        f.Grid.Available = true;
        f.Selection.Drop(3, 3);
        f.Seconds(1f);

        // The swap goes through, yet it does not count as the drop the step asks for.
        Assert.Equal(1, f.Tutorial.currentPattern);
        Assert.Same(tank, f.Grid.GetCell(3, 3));
        Assert.Same(priest, f.Grid.GetCell(1, 1));
        Assert.Equal(new Vector3(3f, 0f, 3f), tank.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 1f), priest.Transform.Position);
    }

    /// <summary>
    /// The number is both how many steps are reported done and the index reached: 0 is showing, 1
    /// is still waiting for gold, 2 is a drop step.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Automating_a_shaft_during_any_step_completes_the_tutorial_for_good(int step)
    {
        using var f = new TutorialFixture(Content(BuyStep + "," +
            BoardStep("wait", "Drag", """{ "cell": [3, 3] }""", "\"minimumAmount\": 1000,") + "," +
            BoardStep("third", "Drop", """{ "cell": [5, 5] }""") + "," + Farewell));
        f.Step();
        for (int i = 0; i < step; i++) f.Next();
        f.Step(3);
        Assert.True(f.Data.dontSave);

        var shaft = f.World.CreateObject("Shaft").AddComponent<MineShaft>();
        shaft.AutomateShaft();
        f.Step();

        Assert.True(f.Tutorial.TutorialCompleted);
        Assert.False(f.Data.dontSave);
        // The same key the fixture writes for a stored flag, so this is what a later start reads.
        Assert.True(f.Store.GetBool("Tutorial1"));
        Assert.False(f.UiCursor.Object.ActiveSelf);
        Assert.False(f.BoardCursor.Object.ActiveSelf);
        // The words come from the last pattern although the index stays where it was, as checked
        // further down.
        Assert.Equal("Farewell.", f.Tutorial._magicianTMP!.Text); // the closing words still get said

        // Nothing moves it on or takes it back: further reports are ignored, and a step that was
        // waiting for gold does not suspend saving again when the gold arrives.
        f.Next();
        // Brings the balance to 5040, above the 1000 the waiting step wanted, so that step would
        // wake now if it were still alive.
        f.Inventory.ChangeResourceData(5000, ResourceType.Gold, false);
        // Longer than the dialog's 3.5 seconds, so the farewell has closed by the checks below.
        f.Seconds(5f);
        Assert.Equal(step, f.Tutorial.currentPattern);
        Assert.True(f.Tutorial.TutorialCompleted);
        Assert.False(f.Data.dontSave);
        Assert.False(f.Dialog.ActiveSelf);
    }

    [Fact]
    public void After_the_last_step_shows_saving_resumes_and_the_dialog_closes_itself_three_and_a_half_seconds_later()
    {
        using var f = new TutorialFixture(Content(BuyStep + "," + Farewell));
        f.Step();
        f.Next();
        f.Seconds(0.1f + 2 * TutorialFixture.Frame); // the step's list refresh and its 0.1 s wait
        Assert.True(f.Dialog.ActiveSelf);
        Assert.Equal("Farewell.", f.Tutorial._magicianTMP!.Text);
        // Completion comes with the last step showing, not with its dialog closing: the dialog is
        // still up here.
        Assert.True(f.Tutorial.TutorialCompleted);
        Assert.False(f.Data.dontSave);
        Assert.True(f.Store.GetBool("Tutorial1"));
        Assert.False(f.Highlight.ActiveSelf);
        Assert.False(f.BoardCursor.Object.ActiveSelf); // the last step hides its cursor

        // Brackets the 3.5 second delay: still open after 3.4 seconds, closed after 3.55.
        f.Seconds(3.4f);
        Assert.True(f.Dialog.ActiveSelf);
        f.Seconds(0.15f);
        Assert.False(f.Dialog.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // the reports come while the last step refreshes its list
    [InlineData(true)]  // the reports come while the last step waits for its gold
    public void Reports_after_the_last_step_leave_it_current_and_the_tutorial_completes_and_saving_resumes(bool waitsForGold)
    {
        string farewell = waitsForGold ? Farewell.Replace("\"hideCursor\": true,", "\"hideCursor\": true, \"minimumAmount\": 100,") : Farewell;
        // Guards the Replace above. If Farewell's wording changed and nothing was replaced, the
        // gold case would compare true with true and fail here, not quietly test the wrong thing.
        Assert.NotEqual(waitsForGold, farewell == Farewell);
        using var f = new TutorialFixture(Content(BuyStep + "," + farewell));
        f.Tutorial.DeleteProgress = true; // nothing is saved while the tutorial has saving suspended
        f.Step();

        f.Next(); // the last step
        f.Next(); // and two more reports before it has shown: an action the player repeated
        f.Next();
        if (waitsForGold)
        {
            f.Seconds(1f);
            Assert.False(f.Tutorial.TutorialCompleted);
            f.Inventory.ChangeResourceData(100, ResourceType.Gold, false);
        }
        f.Seconds(0.5f);

        // Three reports on a two-step list would give index 3 if each one counted; the index must
        // stop at 1, the last pattern.
        Assert.Equal(1, f.Tutorial.currentPattern);
        Assert.Same(f.Tutorial.TutorialPatterns[^1], f.Tutorial.CurrentPattern);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(f.Tutorial.TutorialCompleted);
        Assert.True(f.Store.GetBool("Tutorial1"));
        Assert.False(f.Data.dontSave);
        Assert.True(f.Data.AutoSaveAllowed());
        Assert.Equal("Farewell.", f.Tutorial._magicianTMP!.Text);
    }

    [Theory]
    [InlineData(TutorialSteps.Generate_Hero, false, true)]
    [InlineData(TutorialSteps.Generate_Hero, true, false)]
    [InlineData(TutorialSteps.Drag, false, false)]
    public void The_step_comparison_matches_kind_and_variant(TutorialSteps step, bool additional, bool expected)
    {
        using var f = new TutorialFixture(Content(BuyStep + "," + Farewell));
        Assert.Equal(expected, f.Tutorial.CompareTutorialSteps(step, additional));
        // With no patterns there is no current step, and the answer must be false, not an
        // exception. The first case shows it best, since it was true a line earlier.
        f.Tutorial.TutorialPatterns = Array.Empty<TutorialPattern>();
        Assert.False(f.Tutorial.CompareTutorialSteps(step, additional));
    }

    [Fact]
    public void A_locking_step_locks_the_hero_button_and_the_lock_lifts_when_the_tutorial_ends()
    {
        using var f = new TutorialFixture(Content(BuyStep + "," + BoardStep("open", "Open_Box", """{ "cell": [1, 1] }""", "\"lockGeneration\": true,") + "," + Farewell));
        f.Step();
        // Filled through the "locks" entry in Content, which ties KnightGenerate to knightButton.
        var knightLock = f.Tutorial.KnightGenerate!;
        Assert.False(knightLock.Locked);
        f.Next();
        f.Step(2);
        Assert.True(knightLock.Locked);
        Assert.Equal(0, PressesThrough(f, knightLock._button!)); // the overlay catches a finger on the button

        // The farewell has no lockGeneration, and showing it completes the tutorial, which must
        // give the button back.
        f.Next(); // the last step
        f.Seconds(0.3f);
        Assert.True(f.Tutorial.TutorialCompleted);
        Assert.False(knightLock.Locked);
        Assert.Equal(1, PressesThrough(f, knightLock._button!));
    }

    // A finger pressed and lifted on the button's centre; how many clicks the button got.
    private static int PressesThrough(TutorialFixture f, Button button)
    {
        int clicks = 0;
        // A named function, so that adding and removing pass equal delegates; a lambda written out
        // twice would give two different ones.
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        // The press goes through the pointer and not straight to OnClick, so anything lying over
        // the button can catch it.
        f.World.Input.SetPointerPosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        f.World.Input.SetPointerButton(true);
        // A frame must pass between press and release for the world to see the finger down before
        // it lifts.
        f.Step();
        f.World.Input.SetPointerButton(false);
        f.Step();
        button.OnClick.RemoveListener(Count);
        return clicks;
    }

    [Fact]
    public void The_entity_list_walks_the_board_column_by_column()
    {
        using var f = new TutorialFixture(Content(BuyStep + "," + Farewell), board: b =>
        {
            // Added out of order on purpose: by columns 1,5 comes first, while a walk by rows
            // would start with 3,1 and end with 1,5.
            b.Hero(HeroClass.Tank, 3, 1);
            b.Hero(HeroClass.Priest, 1, 5);
            b.Box(3, 3);
        });
        f.Tutorial.UpdateEntityList();
        Assert.Equal(new[] { new Vector2Int(1, 5), new Vector2Int(3, 1), new Vector2Int(3, 3) },
            f.Tutorial.entityList.Select(e => EntityGrid.CellOf(e.Transform.Position)).ToArray());
    }
}
