/*
 * Checks the SimpleMath helpers: a one-place rotation done in place on a reward list, a linear
 * mapping to a 0..1 scale, and two waves. The wave test needs a world, because Sin and Cos called
 * with two arguments take their time from its fixed-step clock.
 */
using Ambervale.Game.Cards;
using Ambervale.Game.Core;
using static Ambervale.Game.Tests.CardFixtures;

namespace Ambervale.Game.Tests;

public class SimpleMathTests
{
    private static List<KingdomReward> Bundles(int n) => Enumerable.Range(0, n).Select(_ => new KingdomReward()).ToList();

    [Theory]
    [InlineData(3, new[] { 1, 2, 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1, 0 })]
    public void ReAssignItems_moves_every_bundle_one_place_forward_and_the_first_to_the_end(int n, int[] expectedOrder)
    {
        // Keeps the starting order, since the call changes the list itself; expectedOrder holds
        // indices into this copy, so 1, 2, 0 puts the old second bundle first.
        var original = Bundles(n);
        var list = new List<KingdomReward>(original);

        Utils.SimpleMath.ReAssignItems(list);

        Assert.Equal(expectedOrder.Select(i => original[i]), list);
    }

    [Fact]
    public void ReAssignItems_leaves_an_empty_or_absent_list_alone()
    {
        var empty = new List<KingdomReward>();
        Utils.SimpleMath.ReAssignItems(empty);
        Utils.SimpleMath.ReAssignItems(null);
        Assert.Empty(empty);
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(30f, 10f, 50f, 0.5f)]
    [InlineData(0f, 0f, 200f, 0f)]
    [InlineData(250f, 0f, 200f, 1.25f)]
    public void NormalizeFloat_maps_min_to_0_and_max_to_1(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Utils.SimpleMath.NormalizeFloat(value, min, max), 5);

    [Fact]
    public void The_waves_read_the_fixed_step_time_of_the_world()
    {
        var world = NewWorld();
        world.StepFrames(3, 0.05f); // 0.15 s of game time: seven physics steps, the last at 0.14 s

        float t = world.Clock.FixedTime;
        Assert.Equal(0.14f, t, 4);
        Assert.Equal(MathF.Sin(t * 3.1415927f * 2f) * 3f, Utils.SimpleMath.Sin(2f, 3f), 5);
        Assert.Equal(MathF.Cos(t * 3.1415927f * 2f) * 3f, Utils.SimpleMath.Cos(2f, 3f), 5);
        // A third argument replaces the clock's time: sin(0.5 * pi * 1) * 1 = 1, and below cos(1 *
        // pi * 1) * 2 = -2.
        Assert.Equal(1f, Utils.SimpleMath.Sin(1f, 1f, 0.5f), 5);
        Assert.Equal(-2f, Utils.SimpleMath.Cos(1f, 2f, 1f), 5);
    }
}
