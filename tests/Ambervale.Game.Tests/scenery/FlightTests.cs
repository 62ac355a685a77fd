/*
 * Flies a craft through fixed steps of 0.02 s and checks its speed, its steering and the height
 * limits on player control. Input comes from axis overrides, and the results are read from the
 * transform, the rigidbody and the _playerControl flag. The last test adds FlightLoop, which
 * returns the craft to its start once it is too far from an anchor.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Scenery;

namespace Ambervale.Game.Tests.Scenery;

public class FlightTests
{
    private static (World world, Flight flight, Rigidbody body) Make(float height)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var craft = world.CreateObject("Aircraft", new Vector3(0, height, 0));
        var body = craft.AddComponent<Rigidbody>();
        var flight = craft.AddComponent<Flight>();
        return (world, flight, body);
    }

    /// <summary>
    /// Maps angles above 180 to negative ones, so a roll of 348° reads as -12° and the tests can
    /// compare signed turns.
    /// </summary>
    private static float Roll(Transform t)
    {
        float z = Transform.ToEuler(t.Rotation).Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void Without_input_it_flies_level_and_straight_at_the_minimum_speed()
    {
        var (world, flight, body) = Make(50f);
        world.Input.SetAxisOverride("Vertical2", 1f); // full throttle still gives less than the minimum

        world.StepSeconds(1f, 0.02f);

        Assert.Equal(100f, flight._speed);
        Assert.False(body.useGravity);
        Assert.Equal(2f, body.velocity.Length(), 4); // forward × 0.02 s × 100
        var p = flight.Transform.Position;
        Assert.InRange(p.Z, 1.9f, 2.0f); // 49 or 50 steps of 0.04 units
        Assert.Equal(50f, p.Y, 4);
    }

    [Fact]
    public void The_player_steers_with_the_axes_in_whole_degrees_per_step()
    {
        var (world, flight, _) = Make(50f);
        world.Input.SetAxisOverride("Horizontal", 1f);   // roll: trunc(1 × 0.02 × 200) = 4° a step
        world.Step(0.02f);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(-12f, Roll(flight.Transform), 3);

        // A slight push turns less than a whole degree a step: nothing.
        var (w2, f2, _) = Make(50f);
        // 0.2 × 0.02 × 200 is 0.8, which truncates to 0. Ten steps still give nothing, so the lost
        // fraction is not carried over.
        w2.Input.SetAxisOverride("Horizontal", 0.2f);
        w2.StepFrames(10, 0.02f);
        Assert.Equal(0f, Roll(f2.Transform), 3);
    }

    /// <summary>
    /// The first step still takes the player's -4° and adds the counter-turn of +4°. With control
    /// gone, the next two steps add only +4° each, which makes 8°.
    /// </summary>
    [Fact]
    public void Above_200_the_steering_is_ignored_and_the_craft_turns_against_it()
    {
        var (world, flight, _) = Make(250f);
        world.Input.SetAxisOverride("Horizontal", 1f);

        world.Step(0.02f);   // the player's turn and the counter-turn cancel out
        Assert.False(flight._playerControl);
        Assert.Equal(0f, Roll(flight.Transform), 3);

        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(8f, Roll(flight.Transform), 3); // the opposite of −8 below the ceiling
    }

    /// <summary>
    /// The gap between 185 and 200 keeps control from flickering near a single limit. That is why
    /// 195 appears twice: the result there depends on the flag before the step.
    /// </summary>
    public static readonly TheoryData<float, bool, bool> Heights = new()
    {
        // height, control before the step, control after it (no input, level flight)
        { 250f, true, false },
        { 201f, true, false },
        { 195f, false, false },  // between 185 and 200 the mode holds
        { 195f, true, true },
        { 186f, false, false },
        { 184f, false, true },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Control_is_taken_above_200_and_given_back_below_185(float height, bool before, bool after)
    {
        var (world, flight, _) = Make(height);
        flight._playerControl = before;
        world.Step(0.02f);
        Assert.Equal(after, flight._playerControl);
    }

    [Fact]
    public void The_loop_puts_a_craft_that_has_left_the_sky_back_at_its_start()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var craft = world.CreateObject("Aircraft", new Vector3(0, 6, 0));
        craft.AddComponent<Rigidbody>();
        craft.AddComponent<Flight>();
        var loop = craft.AddComponent<FlightLoop>();
        // The craft starts 6 units above the anchor, yet no lap is counted at first with a radius
        // of 3, so height does not count towards the distance.
        loop.anchor = Vector3.Zero;
        loop.radius = 3f;

        world.StepSeconds(1.4f, 0.02f);
        Assert.Equal(0, loop.Laps);
        // The lap falls at about 1.5 s of the 1.6 s flown, which leaves some 0.1 s, or 0.2 units,
        // of new flight from the start.
        world.StepSeconds(0.2f, 0.02f);   // 2 units a second: past 3 units after 1.5 s
        Assert.Equal(1, loop.Laps);
        Assert.InRange(craft.Transform.Position.Z, 0f, 0.2f);
    }
}
