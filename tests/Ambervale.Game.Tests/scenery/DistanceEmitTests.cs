/*
 * Checks that a ParticleEmitter is switched between full emission and none by its distance to a
 * target. DistanceEmit sets the multiplier once on the first step and again at each later check,
 * so the tests step the world by hand and read the multiplier between checks.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Scenery;

namespace Ambervale.Game.Tests.Scenery;

public class DistanceEmitTests
{
    /// <summary>
    /// The target stands at the origin and the smoke on the x axis, so the distance argument is the
    /// real distance. The multiplier of 3.7 is neither 0 nor the full 3, which shows whether the
    /// component has written to it.
    /// </summary>
    private static (World world, DistanceEmit emit, ParticleEmitter emitter) Make(float distance, float multiplier = 3.7f)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var target = world.CreateObject("Camera", new Vector3(0, 0, 0));
        var obj = world.CreateObject("Smoke", new Vector3(distance, 0, 0));
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.EmissionMultiplier = multiplier;
        var emit = obj.AddComponent<DistanceEmit>();
        emit.target = target;
        return (world, emit, emitter);
    }

    /// <summary>
    /// The rows at 499 and 900 both end at 0: emission is already off past 150, on either side of
    /// 500.
    /// </summary>
    public static readonly TheoryData<float, float, float> Distances = new()
    {
        // distance, multiplier set at start, multiplier after the first check (defaults 150 / 500, full = 3)
        { 160f, 0f, 0f },
        { 150f, 0f, 3f },   // the start compares strictly, the check does not
        { 149f, 3f, 3f },
        { 10f, 3f, 3f },
        { 499f, 0f, 0f },
        { 900f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Emission_follows_the_distance_to_the_target(float distance, float atStart, float afterCheck)
    {
        var (world, emit, emitter) = Make(distance);

        world.Step(0.1f);
        Assert.Equal(3, emit.fullEmission);
        Assert.Equal(atStart, emitter.EmissionMultiplier);

        world.StepSeconds(1.0f, 0.1f);
        Assert.Equal(afterCheck, emitter.EmissionMultiplier);
    }

    [Fact]
    public void The_check_repeats_every_ticker_and_follows_a_moving_target()
    {
        var (world, emit, emitter) = Make(100f);
        emit.updateTicker = 0.5f;
        world.Step(0.1f);
        Assert.Equal(3f, emitter.EmissionMultiplier);

        emit.target!.Transform.Position = new Vector3(-300, 0, 0);
        world.StepSeconds(0.3f, 0.1f);
        Assert.Equal(3f, emitter.EmissionMultiplier); // not checked yet

        // Now 0.7 s have passed, beyond the 0.5 s interval, and the target is 400 units away.
        world.StepSeconds(0.3f, 0.1f);
        Assert.Equal(0f, emitter.EmissionMultiplier);

        emit.target.Transform.Position = new Vector3(50, 0, 0);
        world.StepSeconds(0.5f, 0.1f);
        Assert.Equal(3f, emitter.EmissionMultiplier);
    }

    [Fact]
    public void A_missing_target_leaves_the_emitter_alone()
    {
        var (world, emit, emitter) = Make(10f);
        // Destroyed before the first step, so neither the start nor a later check may touch the
        // 3.7.
        emit.target!.Destroy();
        world.StepSeconds(2f, 0.1f);
        Assert.Equal(3.7f, emitter.EmissionMultiplier);
    }
}
