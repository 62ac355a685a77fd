/*
 * Checks the timing and cancelling of Repeat and Invoke, which schedule actions on an owner
 * component in game time. CallFrames turns calls into frame numbers, while other tests count calls
 * after a number of steps.
 */
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class RepeatTests
{
    private const float Dt = 0.1f;

    private static List<int> CallFrames(World world, Action<Action> schedule, int frames)
    {
        var calls = new List<int>();
        int frame = 0;
        // The callback reads the shared frame variable when it runs, not when it is scheduled. The
        // loop must therefore reuse that variable and set it before each Step.
        schedule(() => calls.Add(frame));
        for (frame = 1; frame <= frames; frame++) world.Step(Dt);
        return calls;
    }

    /// <summary>
    /// Due times follow from the earlier due time, not from the frame of the call: a repeat due at
    /// 0 is called in frame 1, yet next at 1.0 s, frame 10, not 11. At half speed a frame is worth
    /// 0.05 s, so 0.5 s falls in frame 10 and the next call lies beyond frame 25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, new[] { 5, 15, 25 })]
    [InlineData(0f, 1f, 1f, new[] { 1, 10, 20 })]     // due at once: called in the first frame, then every second
    [InlineData(0.5f, 1f, 0.5f, new[] { 10 })]        // game seconds: half speed doubles the wait
    [InlineData(0.2f, 0.2f, 0f, new int[0])]          // paused game time: never due
    public void A_repeat_calls_first_after_m_then_every_n_game_seconds(float first, float every, float timeScale, int[] expected)
    {
        var world = NewWorld();
        world.Clock.TimeScale = timeScale;
        var owner = Add<Owner>(world, "owner");
        var calls = CallFrames(world, a => owner.Repeat(a, first, every), 25);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Invoke_calls_once()
    {
        var world = NewWorld();
        var owner = Add<Owner>(world, "owner");
        Assert.Equal([3], CallFrames(world, a => owner.Invoke(a, 0.3f), 20));
    }

    [Fact]
    public void A_long_frame_makes_every_call_it_owes_in_order()
    {
        var world = NewWorld();
        var owner = Add<Owner>(world, "owner");
        int calls = 0;
        owner.Repeat(() => calls++, 0.1f, 0.1f);
        world.Step(0.3f);
        // The frame covers the due times 0.1, 0.2 and 0.3 s.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void CancelRepeats_stops_every_repeat_of_the_owner_and_no_other()
    {
        var world = NewWorld();
        var a = Add<Owner>(world, "a");
        var b = Add<Owner>(world, "b");
        int a1 = 0, a2 = 0, b1 = 0;
        a.Repeat(() => a1++, 0.1f, 0.1f);
        a.Invoke(() => a2++, 0.5f);
        b.Repeat(() => b1++, 0.1f, 0.1f);
        world.StepFrames(2, Dt);

        a.CancelRepeats();
        world.StepFrames(8, Dt);

        // The repeat had run twice by the time of the cancel; the single call due at 0.5 s was
        // still waiting and never comes.
        Assert.Equal((2, 0), (a1, a2));
        Assert.Equal(10, b1);
    }

    [Fact]
    public void CancelRepeat_stops_only_that_action_and_IsRepeating_tells()
    {
        var world = NewWorld();
        var owner = Add<Owner>(world, "owner");
        int x = 0, y = 0;
        // Kept in variables because cancelling needs the same delegate that was scheduled.
        Action ax = () => x++, ay = () => y++;
        owner.Repeat(ax, 0.1f, 0.1f);
        owner.Repeat(ay, 0.1f, 0.1f);
        Assert.True(owner.IsRepeating(ax));

        owner.CancelRepeat(ax);
        world.StepFrames(3, Dt);

        Assert.False(owner.IsRepeating(ax));
        Assert.True(owner.IsRepeating(ay));
        Assert.Equal((0, 3), (x, y));
    }

    [Fact]
    public void A_repeat_that_cancels_itself_from_its_own_call_stops_there()
    {
        var world = NewWorld();
        var owner = Add<Owner>(world, "owner");
        int calls = 0;
        // The cancel comes from inside the call being made, so the schedule changes while it is
        // being worked through.
        owner.Repeat(() => { if (++calls == 2) owner.CancelRepeats(); }, 0.1f, 0.1f);
        world.StepFrames(10, Dt);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_repeat_started_from_a_repeat_runs_from_the_next_frame()
    {
        var world = NewWorld();
        var owner = Add<Owner>(world, "owner");
        int inner = 0;
        owner.Invoke(() => owner.Repeat(() => inner++, 0f, 0.1f), 0.1f);
        world.Step(Dt);
        // Already due when it is scheduled, yet it waits, so a callback cannot extend the frame it
        // runs in.
        Assert.Equal(0, inner);
        world.Step(Dt); // owes the call due at 0.1 s and the one at 0.2 s
        Assert.Equal(2, inner);
    }
}
