/*
 * Checks who receives a pointer press, the UI or the board behind it, and how input is turned into
 * per-frame state. Make builds a tile with a collider and a button above it, both of which write
 * to one Journal, so the order and absence of entries tell where a press went. Tests set raw input
 * first and then call Step, which is when the input and the UI act on it. The last two tests look
 * at the cost of hit testing and at the latching of buttons and keys.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Physics;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class UiPointerTests
{
    private static readonly Vector2 OverButton = new(270, 480);
    /// <summary>
    /// Lies 380 from OverButton along Y, well outside a button 100 high, but still over the tile.
    /// </summary>
    private static readonly Vector2 OffButton = new(270, 100);

    private sealed class Board
    {
        public required Button Button;
        public required Journal Journal;
        public required SceneObject Tile;
    }

    /// <summary>A board tile under the centre of the screen and a 200 × 100 button over it.</summary>
    private static Board Make(World world, Journal j)
    {
        TopDownCamera(world);
        var tile = world.CreateObject("tile");
        tile.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        tile.AddComponent<JournalProbe>();

        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var b = world.CreateObject("knightButton", canvas.Transform);
        b.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // The image is what catches the pointer: switching off its RaycastTarget lets taps
        // through, as a test below shows.
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        button.OnPress.AddListener(() => j.Add("press"));
        button.OnRelease.AddListener(() => j.Add("release"));
        button.OnClick.AddListener(() => j.Add("click"));
        world.Step(Frame);
        // Drops what the tile's probe wrote during the set-up frame, so tests see only entries of
        // their own.
        j.Clear();
        return new Board { Button = button, Journal = j, Tile = tile };
    }

    [Theory]
    [InlineData(true, "press release click")]
    [InlineData(false, "press release")]
    public void A_press_on_a_button_is_the_UIs_and_clicks_only_when_released_over_it(bool releaseOver, string expected)
    {
        var world = NewWorld(out _, out var j);
        var board = Make(world, j);

        // Position and button are set together before one step, so the press is seen at this
        // position.
        world.Input.SetPointerPosition(OverButton);
        world.Input.SetPointerButton(true);
        world.Step(Frame);
        Assert.True(world.Input.PointerDown);
        Assert.True(world.Input.PressTakenByUI);
        Assert.True(world.Input.PointerOverUI);
        Assert.True(board.Button.IsPressed);

        // The shift by (50, 20) stays within the half size of 100 × 50 and so still counts as over
        // the button.
        world.Input.SetPointerPosition(releaseOver ? OverButton + new Vector2(50, 20) : OffButton);
        world.Step(Frame);
        Assert.True(world.Input.PressTakenByUI); // still the UI's while held
        world.Input.SetPointerButton(false);
        world.Step(Frame);
        Assert.True(world.Input.PointerUp);
        Assert.True(world.Input.PressTakenByUI); // and on the frame it ends

        world.Step(Frame);
        Assert.False(world.Input.PressTakenByUI);
        // The probe also writes entries for ordinary frames, so those of the tile are filtered out
        // here and its tap is checked separately.
        Assert.Equal(expected, string.Join(" ", j.Where(e => !e.StartsWith("tile."))));
        Assert.DoesNotContain("tile.tapped", j);
    }

    [Fact]
    public void A_press_that_starts_off_the_button_belongs_to_the_board_even_when_released_over_it()
    {
        var world = NewWorld(out _, out var j);
        Make(world, j);
        world.Input.SetPointerPosition(OffButton);
        world.Input.SetPointerButton(true);
        world.Step(Frame);
        Assert.False(world.Input.PressTakenByUI);
        world.Input.SetPointerPosition(OverButton);
        world.Input.SetPointerButton(false);
        world.Step(Frame);

        // Only the routine frame and physics entries are removed. An exact match therefore also
        // proves that the button wrote no press, release or click.
        Assert.Equal("tile.tapped", string.Join(" ", j.Where(e => !e.EndsWith(".frame") && !e.EndsWith(".physics"))));
    }

    [Fact]
    public void A_button_that_is_not_interactable_still_takes_the_press_but_does_nothing()
    {
        var world = NewWorld(out _, out var j);
        var board = Make(world, j);
        board.Button.Interactable = false;
        Tap(world, OverButton);
        Assert.DoesNotContain(j, e => e is "press" or "click" or "tile.tapped");
        // A click made from code obeys Interactable too and reports with false that nothing
        // happened.
        Assert.False(board.Button.SimulateClick());
    }

    /// <summary>
    /// The ways to let a press through, acting at different levels: the group and the canvas on the
    /// button's parent, the image and the active flag on the button itself.
    /// </summary>
    public enum Passthrough { GroupDoesNotBlock, ImageNotATarget, ObjectInactive, CanvasDisabled }

    [Theory]
    [InlineData(Passthrough.GroupDoesNotBlock)]
    [InlineData(Passthrough.ImageNotATarget)]
    [InlineData(Passthrough.ObjectInactive)]
    [InlineData(Passthrough.CanvasDisabled)]
    public void A_button_that_catches_no_presses_lets_the_tap_through_to_the_board(Passthrough how)
    {
        var world = NewWorld(out _, out var j);
        var board = Make(world, j);
        var o = board.Button.Object;
        switch (how)
        {
            // The group is added to the canvas object, so the button must take the setting from
            // its ancestor.
            case Passthrough.GroupDoesNotBlock: o.Transform.Parent!.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Passthrough.ImageNotATarget: o.GetComponent<Image>()!.RaycastTarget = false; break;
            case Passthrough.ObjectInactive: o.SetActive(false); break;
            case Passthrough.CanvasDisabled: o.Transform.Parent!.Object.GetComponent<Canvas>()!.Enabled = false; break;
        }

        Tap(world, OverButton);

        Assert.Contains("tile.tapped", j);
        Assert.DoesNotContain("click", j);
    }

    [Fact]
    public void The_topmost_canvas_takes_the_press()
    {
        var world = NewWorld(out _, out var j);
        Make(world, j);
        var top = world.CreateObject("top");
        // The higher sort order places this canvas in front of the one made by Make, which leaves
        // its own order alone.
        top.AddComponent<Canvas>().SortOrder = 10;
        var cover = world.CreateObject("cover", top.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        // There is no Button on the cover: an image alone is enough to take the press from the
        // button and the tile beneath.
        cover.AddComponent<Image>();
        world.Step(Frame);
        j.Clear();

        Tap(world, OverButton);

        Assert.DoesNotContain(j, e => e is "press" or "click" or "tile.tapped");
        Assert.Same(cover.GetComponent<Image>(), world.Ui.HitTest(OverButton));
    }

    [Fact]
    public void The_UI_hit_tests_the_pointer_only_when_pressed_released_scrolled_or_asked()
    {
        var world = NewWorld(out _, out var j);
        var board = Make(world, j);
        var input = world.Input;
        // Reads a running total, so the test always compares differences against a saved value.
        int Tests() => world.Ui.PointerHitTests;

        // Resting and moving without a press: nobody asks, nothing is tested.
        int before = Tests();
        // The pointer moves at most 29 to the side and stays over the button, so the absence of
        // tests is not due to an empty spot.
        for (int i = 0; i < 30; i++)
        {
            input.SetPointerPosition(OverButton + new Vector2(i, 0));
            world.Step(Frame);
        }
        Assert.Equal(before, Tests());

        // Asked: one test a frame however often, and the answer follows the UI under a still pointer.
        Assert.True(input.PointerOverUI);
        // The second question within a frame has to be answered from the first result, without
        // another test.
        Assert.True(input.PointerOverUI);
        Assert.Equal(before + 1, Tests());
        board.Button.Object.SetActive(false);
        // The answer is kept for the frame, so a new frame must begin before the hidden button can
        // change it.
        world.Step(Frame);
        Assert.False(input.PointerOverUI);
        Assert.Equal(before + 2, Tests());
        board.Button.Object.SetActive(true);

        // A press, a held drag, a release and a scroll: the press, the release and the scroll test.
        before = Tests();
        input.SetPointerButton(true);
        world.Step(Frame);
        // Ten frames of dragging add no tests. The drag moves by at most 9, so the release still
        // falls on the button and makes a click.
        for (int i = 0; i < 10; i++)
        {
            input.SetPointerPosition(OverButton + new Vector2(0, i));
            world.Step(Frame);
        }
        input.SetPointerButton(false);
        world.Step(Frame);
        input.AddScroll(1);
        world.Step(Frame);
        // One each for the press, the release and the scroll.
        Assert.Equal(before + 3, Tests());
        Assert.Equal("press release click", string.Join(" ", j.Where(e => !e.StartsWith("tile."))));
    }

    [Fact]
    public void Pointer_and_keys_are_latched_once_per_frame()
    {
        var world = NewWorld();
        var input = world.Input;
        input.SetPointerButton(true);
        input.SetKey(Key.D, true);
        world.Step(Frame);
        Assert.True(input.PointerDown && input.PointerHeld && !input.PointerUp);
        Assert.True(input.GetKeyDown(Key.D) && input.GetKey(Key.D));
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        // A frame with no new input: the down flags last one frame only, while held stays on until
        // the release.
        world.Step(Frame);
        Assert.True(!input.PointerDown && input.PointerHeld);
        Assert.False(input.GetKeyDown(Key.D));

        input.SetPointerButton(false);
        input.SetKey(Key.D, false);
        // D is released and Left pressed before the same step, so the axis goes straight from 1 to
        // -1.
        input.SetKey(Key.Left, true);
        world.Step(Frame);
        Assert.True(input.PointerUp && !input.PointerHeld);
        Assert.True(input.GetKeyUp(Key.D));
        Assert.Equal(-1f, input.GetAxis("Horizontal"));

        // A press and release between two frames is still seen as one press.
        input.SetPointerButton(true);
        // The button is up again when the frame starts. Reading only its current state would miss
        // the press, so both changes must be remembered until the step.
        input.SetPointerButton(false);
        world.Step(Frame);
        Assert.True(input.PointerDown && input.PointerUp);
    }
}
