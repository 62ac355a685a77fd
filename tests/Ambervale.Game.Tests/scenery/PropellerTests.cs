/*
 * Checks that a Propeller on a child object turns about its own z axis, by comparing its local
 * rotation before and after each of fifty 10 ms steps.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Scenery;

namespace Ambervale.Game.Tests.Scenery;

public class PropellerTests
{
    [Fact]
    public void It_spins_about_its_own_z_axis_at_1500_to_2499_degrees_a_second()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var craft = world.CreateObject("Aircraft");
        // A 90 degree yaw points the craft's forward along world +X, the direction compared in the
        // loop.
        craft.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        var prop = world.CreateObject("Propeller", craft.Transform);
        prop.AddComponent<Propeller>();
        world.Step(0.01f); // starts, first turn

        for (int i = 0; i < 50; i++)
        {
            var before = prop.Transform.LocalRotation;
            world.Step(0.01f);
            var after = prop.Transform.LocalRotation;
            var delta = Quaternion.Inverse(before) * after;
            // The angle is 2·acos(|W|): q and -q are the same rotation, and the clamp stops
            // rounding above 1 from giving NaN. 1500 degrees a second gives 15 per step.
            float degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * Transform.Rad2Deg;
            Assert.InRange(degrees, 14.99f, 24.99f);
            // The nose keeps pointing where the craft points.
            Assert.True(Vector3.Distance(Vector3.UnitX, prop.Transform.Forward) < 1e-4f);
        }
    }
}
