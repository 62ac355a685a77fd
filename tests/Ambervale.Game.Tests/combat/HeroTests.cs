/*
 * Checks a hero's damage by level, the model it shows and how its attacks reach enemies over time.
 * The attack tests place enemies and heroes through a BoardFixture, run one frame so that both
 * start, then take a single step by hand with UpdateEnemies and InvokedAttack. Stepping the
 * world's clock afterwards shows when each hit lands. The last test instead lets a Ranged hero
 * fire on its own schedule and follows its projectile.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Tests.Board;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

public sealed class HeroTests
{
    /// <summary>
    /// Each level doubles the damage and adds 5 % of the doubled value: 100 becomes 200 + 10 = 210,
    /// then 420 + 21 = 441.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 210f)]
    [InlineData(3, 441f)]
    [InlineData(4, 926.1f)]
    [InlineData(5, 1944.81f)]
    [InlineData(6, 4084.1f)]
    [InlineData(7, 8576.61f)]
    [InlineData(8, 18010.88f)]
    public void DamageByLevelDoublesAndAddsFivePercentEachLevel(int level, float expected)
    {
        float actual = HeroDamage.ForLevel(level);
        Assert.Equal(expected, actual, 0.01f);
        // No tolerance here: both ways of asking must give the identical float.
        Assert.Equal(actual, new SelectionManager().CalculateHeroDamage(level));
    }

    [Fact]
    public void DamageIsComputedStepByStepInSinglePrecision()
    {
        float d = 100f;
        // Level 8 takes seven rounds from 100. The rounding of each float step is part of the
        // result, so a closed formula such as 100 × 2.1^7 could miss the exact equality below.
        for (int i = 1; i < 8; i++) { float t = 2f * d; d = t + t * 0.05f; }
        Assert.Equal(d, HeroDamage.ForLevel(8));
    }

    [Fact]
    public void AHeroAboveTheSixthLevelShowsTheSixthModel()
    {
        var f = new BoardFixture();
        var hero = f.Hero(HeroClass.Priest, 8, 5, 5);
        // Index 5 is the sixth model. Only the model is capped: damage and label still follow
        // level 8.
        Assert.True(hero.mergeObjects[5].ActiveSelf);
        for (int i = 0; i < 5; i++) Assert.False(hero.mergeObjects[i].ActiveSelf);
        Assert.Equal(18010.88f, hero.Damage, 0.01f);
        Assert.Equal("8", hero.levelTMP!.Text);
    }

    /// <summary>
    /// The expected hit is the level's damage times 1.875: 100 gives 187.5 and level 3's 441 gives
    /// 826.875. The buffed Tank gets half as much again, 187.5 × 1.5 = 281.25.
    /// </summary>
    public static TheoryData<HeroClass, int, bool, float> HitValues => new()
    {
        { HeroClass.Priest, 1, false, 187.5f },
        { HeroClass.Priest, 1, true, 187.5f },      // a Priest's hits never get the buff bonus
        { HeroClass.Tank, 3, false, 826.875f },
        { HeroClass.Tank, 1, true, 281.25f },       // attackBuffMultiplayer 50 %
    };

    [Theory]
    [MemberData(nameof(HitValues))]
    public void OneAttackStepHitsItsTargetForTheClassValue(HeroClass heroClass, int level, bool buffed, float expected)
    {
        var f = new BoardFixture();
        var enemy = f.Enemy(5, 7, health: 100_000);
        var hero = f.Hero(heroClass, level, 5, 5);
        f.Frames(1);          // both start; the hero schedules its attack …
        hero.UpdateEnemies(); // … which is cancelled: one step by hand
        hero.isBuffed = buffed;
        f.World.MakeCurrent();
        hero.InvokedAttack();
        // The flag is set by the attack step itself, before any health is lost.
        Assert.True(enemy.EntityHealth!.wasAttacked);
        f.World.StepSeconds(0.5f);
        Assert.Equal(100_000f, enemy.EntityHealth.HealthPoints); // the hit lands 0.6 × Delay after the step
        f.World.StepSeconds(0.15f);
        Assert.Equal(expected, 100_000f - enemy.EntityHealth.HealthPoints, 0.001f);
    }

    [Fact]
    public void ARangedHeroHitsALineWithFallingDamageAndGrowingDelays()
    {
        var f = new BoardFixture();
        var props = f.Properties[HeroClass.Ranged];
        props.configurations.Clear();
        // One entry from level 1 with a line of 3 cells, enough to reach all three enemies in the
        // column.
        props.configurations.Add(new HeroProperties.MultiplierConfiguration(1, 3, 0, 0));
        var near = f.Enemy(5, 3, 100_000);
        var mid = f.Enemy(5, 5, 100_000);
        var far = f.Enemy(5, 7, 100_000);
        var hero = f.Hero(HeroClass.Ranged, 1, 5, 1);
        f.Frames(1);          // the hero starts and schedules its attack …
        hero.UpdateEnemies(); // … which is cancelled: one step by hand
        hero.nearestCell = new Vector2Int(5, 1);
        f.World.MakeCurrent();
        hero.InvokedAttack();
        // Order matters: the targets must run from nearest to farthest, because damage and delay
        // depend on the place in the line.
        Assert.Equal(new[] { near, mid, far }, hero.SelectedEnemies);

        float Lost(Enemy e) => 100_000 - e.EntityHealth!.HealthPoints;
        f.World.StepSeconds(0.12f);
        // Each further target takes three quarters of the hit before it: 187.5, 140.625,
        // 105.46875. The three checks fall 0.12, 0.42 and 0.72 s after the shot, and one more
        // enemy has been hit at each.
        Assert.Equal((187.5f, 0f, 0f), (Lost(near), Lost(mid), Lost(far)));
        f.World.StepSeconds(0.3f);
        Assert.Equal((187.5f, 140.625f, 0f), (Lost(near), Lost(mid), Lost(far)));
        f.World.StepSeconds(0.3f);
        Assert.Equal((187.5f, 140.625f, 105.46875f), (Lost(near), Lost(mid), Lost(far)));
    }

    [Fact]
    public void AHeroWhoseTargetsAreAllDeadNeitherTurnsNorAttacks()
    {
        var f = new BoardFixture();
        var enemy = f.Enemy(5, 7);
        var hero = f.Hero(HeroClass.Tank, 1, 5, 5);
        f.Frames(1);
        hero.UpdateEnemies();
        // The enemy dies after UpdateEnemies has run, so the attack step itself has to notice it.
        enemy.Alive = false;
        var rotation = hero.Transform.Rotation;
        f.World.MakeCurrent();
        hero.InvokedAttack();
        f.Frames(30);
        Assert.Equal(rotation, hero.Transform.Rotation);
        Assert.False(enemy.EntityHealth!.wasAttacked);
    }

    [Fact]
    public void ATankStrikesTheCellsOfItsMatrix()
    {
        var f = new BoardFixture();
        // Neighbouring cells are two apart in coordinates, so these four are directly beside the
        // tank at (5, 5) and (7, 7) touches its corner.
        var cross = new[] { f.Enemy(5, 7), f.Enemy(5, 3), f.Enemy(3, 5), f.Enemy(7, 5) };
        var diagonal = f.Enemy(7, 7);
        var tank = f.Hero(HeroClass.Tank, 1, 5, 5);
        f.World.MakeCurrent();
        tank.SelectNearestEnemies(true);
        Assert.Equal(4, tank.SelectedEnemies.Count);
        Assert.All(cross, e => Assert.Contains(e, tank.SelectedEnemies));
        Assert.DoesNotContain(diagonal, tank.SelectedEnemies);

        // The level is read again at the next selection, so the corner enemy joins the four
        // without a new hero being made.
        tank.Level = 3; // the ring from level 3 on
        tank.SelectNearestEnemies(true);
        Assert.Contains(diagonal, tank.SelectedEnemies);
        Assert.Equal(5, tank.SelectedEnemies.Count);
    }

    [Fact]
    public void ARangedHeroFliesItsProjectileAgainAtEveryShotAndTheShotGoesWithTheHero()
    {
        var f = new BoardFixture();
        var enemy = f.Enemy(5, 5, 1_000_000);
        var hero = f.Hero(HeroClass.Ranged, 1, 5, 3);
        f.Frames(20); // started, first shot in the air (0.1 s after the start)

        var shot = Assert.Single(hero.Shots).Emitter;
        Assert.True(shot.Object.ActiveSelf);
        Assert.True(shot.Transform.Position.Z < enemy.Transform.Position.Z);

        f.World.StepSeconds(0.5f);  // arrived: hidden, kept for the next shot
        Assert.False(shot.Object.ActiveSelf);
        // The shot ends one unit above the enemy's position, not at its base.
        Assert.Equal(enemy.Transform.Position + Vector3.UnitY, shot.Transform.Position);

        f.World.StepSeconds(5f);    // five more shots, all with the one projectile
        Assert.Same(shot, Assert.Single(hero.Shots).Emitter);
        Assert.Single(f.World.FindAll<Hero>()[0].Shots);
        // A hit is worth 187.5, so five take 937.5 and pass the 900 asked for, while four take
        // only 750 and would not.
        Assert.True(enemy.EntityHealth!.HealthPoints < 1_000_000 - 5 * 180f);

        // The hero goes while a shot is in the air: the shot is removed when it arrives.
        while (!shot.Object.ActiveSelf) f.Frames(1);
        // The shot has to outlive its hero: it is still alive one frame later and gone only once
        // its flight is over.
        hero.Object.Destroy();
        f.Frames(1);
        Assert.True(shot.IsAlive);
        f.World.StepSeconds(0.6f);
        Assert.False(shot.IsAlive);
    }
}
