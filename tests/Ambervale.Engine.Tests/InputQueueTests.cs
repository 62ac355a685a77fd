/*
 * Checks how InputState spreads queued pointer and key changes over frames, and how it treats
 * text, scroll and a full queue. Tests report changes between steps, then turn what each frame
 * shows into a short string that can be compared at a glance. Since edges are only readable in the
 * frame that shows them, the state is sampled after each step.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;

namespace Ambervale.Engine.Tests;

/// <summary>Presses and releases reported between two frames are all seen, in order, over as many frames as they need.</summary>
public class InputQueueTests
{
    /// <summary>
    /// Steps the world and describes each frame: D for pressed, U for released, h for held, and "-"
    /// for none of these. A tap within one frame reads "DUh" because held is still reported in the
    /// frame that shows both edges.
    /// </summary>
    private static string Frames(World world, int count)
    {
        var seen = new List<string>();
        for (int i = 0; i < count; i++)
        {
            world.Step(EngineTestKit.Frame);
            var input = world.Input;
            seen.Add((input.PointerDown ? "D" : "") + (input.PointerUp ? "U" : "") + (input.PointerHeld ? "h" : ""));
        }
        return string.Join(" ", seen.Select(s => s.Length == 0 ? "-" : s));
    }

    [Theory]
    // Reported before one frame, as pressed (+) and released (-); what each of four frames shows.
    [InlineData("+-", "DUh - - -")]                 // a tap inside one frame: both edges in that frame
    [InlineData("+-+-", "DUh DUh - -")]             // a double tap is two taps
    [InlineData("+-+-+-", "DUh DUh DUh -")]
    [InlineData("+", "Dh h h h")]                   // a press that stays down
    [InlineData("+-+", "DUh Dh h h")]               // a tap, then a press that stays
    public void Every_press_and_release_between_frames_is_seen_in_order(string reported, string expected)
    {
        var world = EngineTestKit.NewWorld();
        // All changes are queued before the first step. For "+-+" the first pair shares frame one,
        // the last press waits for frame two as "Dh", and the pointer is then only held.
        foreach (char c in reported) world.Input.SetPointerButton(c == '+');
        Assert.Equal(expected, Frames(world, 4));
        Assert.Equal(0, world.Input.PendingChanges);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_show_in_two_frames_release_first()
    {
        var world = EngineTestKit.NewWorld();
        world.Input.SetPointerButton(true);
        world.Step(EngineTestKit.Frame);
        world.Input.SetPointerButton(false);
        world.Input.SetPointerButton(true);
        // The first press was consumed by the step above, so the queue starts with a release.
        // Showing both edges together would look like a tap, a press then a release, so the new
        // press is put off to the next frame.
        Assert.Equal("U Dh h", Frames(world, 3));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_for_one_frame_and_up_in_the_next_while_other_keys_go_on()
    {
        var world = EngineTestKit.NewWorld();
        var input = world.Input;
        // Two taps of A take four frames, because each key change gets its own frame. B's single
        // press is not held up behind them: it shows in the first frame and stays down.
        input.SetKey(Key.A, true);
        input.SetKey(Key.A, false);
        input.SetKey(Key.A, true);
        input.SetKey(Key.A, false);
        input.SetKey(Key.B, true);

        var log = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            world.Step(EngineTestKit.Frame);
            // One character per key and frame: lower case for pressed, "^" for A released, upper
            // case for held and "." for up. Edges are tested before the held state, so a frame
            // with an edge never reads as merely held.
            log.Add((input.GetKeyDown(Key.A) ? "a" : input.GetKeyUp(Key.A) ? "^" : input.GetKey(Key.A) ? "A" : ".")
                + (input.GetKeyDown(Key.B) ? "b" : input.GetKey(Key.B) ? "B" : "."));
        }
        Assert.Equal("ab ^B aB ^B .B", string.Join(" ", log));
    }

    [Fact]
    public void Typed_text_and_scroll_belong_to_the_next_frame_only()
    {
        var world = EngineTestKit.NewWorld();
        var input = world.Input;
        input.AddText('h');
        input.AddText('\u0007'); // a control character is no text
        input.AddText(0x1F600);  // outside the basic plane: two halves
        input.AddScroll(1.5f);
        // NaN must be ignored, since adding it would turn the whole sum into NaN and lose the 1.5
        // already scrolled.
        input.AddScroll(float.NaN);
        world.Step(EngineTestKit.Frame);
        // The text is three chars long: h and the surrogate pair of the one code point.
        Assert.Equal("h\U0001F600", input.TextInput.ToString());
        Assert.Equal(1.5f, input.ScrollDelta);
        world.Step(EngineTestKit.Frame);
        Assert.Equal(0, input.TextInput.Length);
        Assert.Equal(0f, input.ScrollDelta);
    }

    [Fact]
    public void A_flood_of_taps_is_bounded_and_ends_in_the_reported_state()
    {
        var world = EngineTestKit.NewWorld();
        var input = world.Input;
        // The loop ends on a release, as 999 is odd, so the press after it is the final reported
        // state that must survive the dropping of changes.
        for (int i = 0; i < 1000; i++) input.SetPointerButton(i % 2 == 0);
        input.SetPointerButton(true);
        Assert.True(input.PendingChanges <= InputState.MaxPendingChanges);
        int frames = 0;
        // The limit of 100 frames makes a queue that never drains fail the test instead of hanging
        // it.
        while (input.PendingChanges > 0 && frames < 100) { world.Step(EngineTestKit.Frame); frames++; }
        world.Step(EngineTestKit.Frame);
        Assert.True(input.PointerHeld);
        // A frame can consume a press and its release together, so a full queue needs about half
        // as many frames as it has changes, with one to spare for an unpaired change.
        Assert.True(frames <= InputState.MaxPendingChanges / 2 + 1);
    }

    [Fact]
    public void A_release_pushed_out_of_a_full_queue_still_lets_its_key_up()
    {
        var world = EngineTestKit.NewWorld();
        var input = world.Input;
        input.SetKey(Key.A, true);
        world.Step(EngineTestKit.Frame);
        Assert.True(input.GetKey(Key.A));

        // A's release, then more changes than the queue holds before the next frame.
        input.SetKey(Key.A, false);
        // These fill the queue by themselves, so with A's release there is one change too many and
        // the oldest, that release, is pushed out. Its effect must still reach A, or the key would
        // stay down for good.
        for (int i = 0; i < InputState.MaxPendingChanges; i++) input.SetKey(Key.B, i % 2 == 0);
        // One frame for each queued change is enough, as B's alternating presses and releases show
        // one per frame.
        for (int i = 0; i < InputState.MaxPendingChanges; i++) world.Step(EngineTestKit.Frame);

        Assert.False(input.GetKey(Key.A));
        Assert.Equal(0, input.PendingChanges);
    }
}
