using Ambervale.Engine.Rendering;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// An emitter counts its live particles as they are born and die, and an idle one skips its pool.
/// The count must always equal what the pool holds, through bursts past the pool's size, steady
/// emission, expiry, a clear and a new pool size.
/// </summary>
public class ParticleEmitterTests
{
    private static int Scan(ParticleEmitter e)
    {
        int n = 0;
        foreach (ref readonly var p in e.Particles) if (p.Alive) n++;
        return n;
    }

    [Theory]
    [InlineData(5, 0f, 8)]     // a burst, then nothing: all die, the emitter goes idle
    [InlineData(40, 0f, 16)]   // a burst larger than the pool fills it and stops there
    [InlineData(0, 30f, 64)]   // steady emission, births and deaths in the same frames
    public void The_live_count_always_matches_the_pool(int burst, float rate, int pool)
    {
        var world = NewWorld();
        var e = world.CreateObject("sparks").AddComponent<ParticleEmitter>();
        e.MaxParticles = pool;
        e.Burst = burst;
        e.EmissionRate = rate;
        e.Lifetime = 0.3f;
        e.Duration = 0.5f;
        e.Play();
        Assert.Equal(Math.Min(burst, pool), e.AliveCount);

        int most = 0;
        for (int i = 0; i < 90; i++)
        {
            world.Step(Frame);
            Assert.Equal(Scan(e), e.AliveCount);
            most = Math.Max(most, e.AliveCount);
        }
        Assert.True(most > 0);
        Assert.Equal(0, e.AliveCount); // 1.5 s: the play and every particle are over

        e.Play();
        world.Step(Frame);
        e.Clear();
        Assert.Equal(0, e.AliveCount);
        e.Play();
        e.MaxParticles = 4;
        Assert.Equal(0, e.AliveCount);
        world.Step(Frame);
        Assert.Equal(Scan(e), e.AliveCount);
    }
}
