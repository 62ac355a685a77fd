/*
 * Checks that a world's random numbers and wall clock are repeatable and under a test's control.
 * The tests build World directly with chosen seeds and manual clocks, then compare seeds, draws or
 * clock readings.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests;

public class DeterminismTests
{
    private static int[] Draw(GameRandom r, int n)
    {
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = r.Range(0, 1000);
        return a;
    }

    [Fact]
    public void The_same_seed_draws_the_same_rules_and_cosmetics_never_disturb_them()
    {
        var a = new World(new WorldOptions { Seed = 42, WallClock = new ManualWallClock() });
        var b = new World(new WorldOptions { Seed = 42, WallClock = new ManualWallClock(), CosmeticSeed = 99 });
        // These draws come from b's cosmetic generator alone. If it shared state with Random, b's
        // rule draws would be 50 values further on and the sequences would differ.
        for (int i = 0; i < 50; i++) _ = b.CosmeticRandom.Value;

        Assert.Equal(Draw(a.Random, 20), Draw(b.Random, 20));
    }

    [Fact]
    public void Without_a_seed_the_rules_are_seeded_from_the_wall_clock()
    {
        var clock = new ManualWallClock(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        var a = new World(new WorldOptions { WallClock = clock });
        var b = new World(new WorldOptions { WallClock = clock });
        // One tick of the shared clock is enough to give c another seed than a and b, which were
        // built at the same instant.
        clock.Advance(1);
        var c = new World(new WorldOptions { WallClock = clock });

        Assert.Equal(a.Random.Seed, b.Random.Seed);
        Assert.NotEqual(a.Random.Seed, c.Random.Seed);
        Assert.Same(clock, a.WallClock);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 6)]
    [InlineData(4, 4)] // an empty range gives its start
    public void Integer_ranges_exclude_their_maximum(int min, int max)
    {
        var r = new GameRandom(1);
        for (int i = 0; i < 200; i++)
        {
            int v = r.Range(min, max);
            // The first clause admits the empty range: for (4, 4) no value satisfies v >= 4 and v
            // < 4, yet 4 is the right answer. For (0, 3) only 0, 1 and 2 pass.
            Assert.True(v == min || (v >= min && v < max), $"{v} outside [{min}, {max})");
        }
    }

    [Fact]
    public void A_manual_wall_clock_moves_only_when_told()
    {
        var clock = new ManualWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
        var world = new World(new WorldOptions { Seed = 1, WallClock = clock });
        world.StepSeconds(10f);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), world.WallClock.UtcNow);
        clock.Advance(TimeSpan.FromMinutes(5));
        // Midnight plus the 5 minutes advanced plus the 2 hour zone offset gives 02:05; the 10 s
        // of stepping adds nothing. DateTime equality ignores Kind, so the kind is checked
        // separately.
        Assert.Equal(new DateTime(2026, 1, 1, 2, 5, 0), world.WallClock.Now);
        Assert.Equal(DateTimeKind.Utc, world.WallClock.UtcNow.Kind);
    }
}
