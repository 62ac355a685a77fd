/*
 * Checks how a World turns frame time into fixed physics steps of 0.02 s. A StepCounter component
 * counts the calls it gets while the tests vary frame length, time scale and number of frames.
 */
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class PhysicsStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Time left over is carried on: a 0.05 s frame owes 2.5 steps and takes 2, then the 0.01 s
    /// left makes the next frame owe 3.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(0.02f, 1f, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(0.05f, 1f, new[] { 2, 3, 2, 3, 2, 3 })]
    [InlineData(0.02f, 0.5f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(0.05f, 0f, new[] { 0, 0, 0, 0, 0, 0 })]
    public void Each_frame_takes_the_whole_0_02_s_steps_its_game_time_owes(float frameTime, float timeScale, int[] stepsPerFrame)
    {
        var world = NewWorld();
        world.Clock.TimeScale = timeScale;
        var counter = Add<StepCounter>(world, "counter");
        var seen = new int[stepsPerFrame.Length];
        for (int i = 0; i < seen.Length; i++)
        {
            int before = counter.Steps;
            world.Step(frameTime);
            seen[i] = counter.Steps - before;
        }
        Assert.Equal(stepsPerFrame, seen);
    }

    [Theory]
    [InlineData(0.01f, 1000, 500)]
    [InlineData(0.02f, 1000, 1000)]
    [InlineData(0.05f, 1000, 2500)]
    [InlineData(1f / 60f, 600, 500)]
    public void Over_many_frames_no_step_is_lost_to_rounding(float frameTime, int frames, int expectedSteps)
    {
        var world = NewWorld();
        var counter = Add<StepCounter>(world, "counter");
        // For instance, 600 frames of 1/60 s make 10 s, or 500 steps.
        world.StepFrames(frames, frameTime);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(0.02f, world.Clock.FixedDeltaTime);
    }

    [Fact]
    public void A_stall_owes_at_most_the_maximum_frame_of_game_time()
    {
        var world = NewWorld();
        var counter = Add<StepCounter>(world, "counter");
        world.Step(5f);
        // 0.333 s / 0.02 s is 16.7, hence the range, while RealTime keeps the full 5 s.
        Assert.InRange(counter.Steps, 16, 17); // one third of a second
        Assert.Equal(5f, world.Clock.RealTime);
    }
}
