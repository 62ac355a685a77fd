/*
 * Checks an enemy's life from its starting health to the pickup it leaves. Hits go through
 * EntityHealth.TakeDamage, which waits out a delay before the health changes; the enemy's own step
 * then notices zero health and starts a death of about half a second, after which the pickup takes
 * over the cell. Because of this chain, the tests step frames between a hit and its check, and the
 * number of frames matters. The last test covers an Enemy component on a building, which must not
 * go through that death.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tests.Board;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

public sealed class EnemyTests
{
    /// <summary>
    /// Health is the base x 3^(level - 1): 400 at level 5 gives 400 x 81 = 32400.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 100f)]
    [InlineData(100, 2, 300f)]
    [InlineData(100, 3, 900f)]
    [InlineData(100, 4, 2700f)]
    [InlineData(400, 5, 32400f)]
    public void HealthTriplesWithEveryLevel(int health, int level, float expected)
    {
        var f = new CombatFixture();
        var enemy = f.Enemy(5, 5, health, level);
        f.Frames(1);
        Assert.Equal(expected, enemy.EntityHealth!.HealthPoints);
        Assert.Equal(expected, enemy.EntityHealth.MaxHealth);
        Assert.Equal(level.ToString(), enemy.levelTMP!.Text);
    }

    [Fact]
    public void AnEnemyAuthoredWithLevelZeroTakesItsKindsLevel()
    {
        var f = new CombatFixture();
        f.World.MakeCurrent();
        var kind = new EnemyKind { name = "Orc" };
        // The authored level 0 falls back to the properties' Level 2, hence 100 x 3 = 300. Neither
        // Initialize nor a frame has run, so the builder alone must set level and health.
        var enemy = EnemyBuilder.Build(f.World, null, new Vector2Int(5, 5), new EnemyProperties { Level = 2, Health = 100 }, kind, 0);
        Assert.Equal(2, enemy.Level);
        Assert.Equal(300f, enemy.EntityHealth!.HealthPoints);
    }

    [Fact]
    public void HitsLandAfterTheirDelayInRealTimeAndNeverPushHealthOutOfRange()
    {
        var f = new CombatFixture();
        var enemy = f.Enemy(5, 5, health: 300);
        f.Frames(1);
        var health = enemy.EntityHealth!;
        f.World.Clock.TimeScale = 0.5f; // a slowed game does not slow the hits
        f.World.MakeCurrent();
        health.TakeDamage(100f, 2f, 0.6f);
        Assert.True(health.wasAttacked);
        // The hit is due at 0.6 s: 0.55 s is too early, and 0.65 s in all is enough. Counted in
        // game time at half speed, 0.65 s would be only 0.325 s and the second check would fail.
        f.World.StepSeconds(0.55f, 1f / 60f); // real seconds
        Assert.Equal(300f, health.HealthPoints);
        f.World.StepSeconds(0.1f, 1f / 60f);
        Assert.Equal(200f, health.HealthPoints);
        Assert.Equal(50f, health.takenDamage);                    // 100 per 2 s
        Assert.Equal(TimeSpan.FromSeconds(4), health.timeToKill); // 200 left at 50 a second
        Assert.Equal(1, health.takeDamageFeedBack!.PlayCount);

        // 500 against the 200 left stops at 0, not at -300.
        health.TakeDamage(500f, 1f, 0f);
        f.Frames(1);
        Assert.Equal(0f, health.HealthPoints);
        Assert.Equal(TimeSpan.Zero, health.timeToKill);
        // Zero plus 1000 stops at the maximum of 300. The object can still be hit because a dying
        // enemy stays for half a second.
        health.TakeDamage(-1000f, 1f, 0f); // a "negative hit" cannot lift it past its maximum
        f.Frames(1);
        Assert.Equal(300f, health.HealthPoints);
        health.AddHealth(50); // adding health is not clamped
        Assert.Equal(350f, health.HealthPoints);
    }

    [Fact]
    public void AHitOnATargetDestroyedBeforeItLandsIsDropped()
    {
        var f = new CombatFixture();
        var enemy = f.Enemy(5, 5, health: 300);
        f.Frames(1);
        f.World.MakeCurrent();
        enemy.EntityHealth!.TakeDamage(100f, 1f, 0.3f);
        enemy.Object.Destroy();
        // Runs past the 0.3 s delay, so the pending hit comes due with its target gone. An error
        // there would show only in the log, which is why the log is checked.
        f.Seconds(0.5f);
        Assert.False(f.Board.Log.Contains("Exception"));
    }

    [Fact]
    public void TheDeathRunsOnceAndLeavesThePickupInTheEnemysCell()
    {
        var f = new CombatFixture(forgeLevel: 1);
        var enemy = f.Enemy(5, 5, health: 100, rewardValue: 5f);
        var tank = f.Hero(HeroClass.Tank, 1, 3, 5);
        var priest = f.Hero(HeroClass.Priest, 1, 5, 3);
        f.Frames(1);
        tank.UpdateEnemies();
        priest.UpdateEnemies();
        f.World.MakeCurrent();
        // Two heroes' hits land in the same moment, and more follow while it dies.
        enemy.EntityHealth!.TakeDamage(80f, 1f, 0.1f);
        enemy.EntityHealth.TakeDamage(80f, 1f, 0.1f);
        enemy.EntityHealth.TakeDamage(80f, 1f, 0.3f);
        // By now both hits due at 0.1 s have landed, 160 damage against 100 health, so either
        // could have set off a second death. The third, due at 0.3 s, arrives while the enemy is
        // dying.
        f.Seconds(0.15f);

        Assert.False(enemy.Alive);
        Assert.True(Component.Exists(enemy)); // dying for half a second
        Assert.Equal(Enemy.DieTrigger, enemy.GetComponentInChildren<Animator>()!.CurrentState);
        // The pickup is created when the death begins, but stays inactive and at zero scale until
        // the enemy is gone.
        var pickup = enemy.DroppedResource!;
        Assert.False(pickup.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, pickup.Transform.LocalScale);
        // A hero's attack step skips a dying enemy.
        tank.InvokedAttack();
        Assert.Equal(0f, enemy.EntityHealth.HealthPoints);

        enemy.KillEnemy(); // the death is guarded: asking again starts nothing
        f.Seconds(0.5f);
        Assert.False(Component.Exists(enemy));
        // The very object prepared at the start of the death must be in the cell; a second death
        // would have put another one there.
        Assert.Same(pickup, f.Grid.GetCell(5, 5));
        Assert.True(pickup.Object.ActiveSelf);
        Assert.Equal(new Vector2Int(5, 5), pickup.entityPosition);
        Assert.Equal(5f, pickup.Value);
        // One log entry after three hits and an extra KillEnemy call shows that the death ran
        // once.
        Assert.Equal(1, f.Board.Log.Entries.Count(e => e.Message == "Killing Enemy"));
        // The pickup needs this further time to grow from zero to full scale.
        f.Seconds(0.5f);
        Assert.Equal(Vector3.One, pickup.Transform.LocalScale);
    }

    [Fact]
    public void TheHealthRingShowsOnceHurtAndTurnsAtMostOneRingASecond()
    {
        var f = new CombatFixture();
        var enemy = f.Enemy(5, 5, health: 1000);
        f.Frames(1);
        var ring = enemy.radialBar!;
        var holder = ring.Transform.Parent!.Object;
        Assert.False(holder.ActiveSelf);
        Assert.True(enemy.levelTMP!.Object.ActiveInHierarchy);

        f.World.MakeCurrent();
        enemy.EntityHealth!.TakeDamage(750f, 1f, 0f);
        f.Frames(1); // the hit lands after this frame's enemy step
        f.Frames(6);
        Assert.True(holder.ActiveSelf);
        // Six frames at one ring a second turn it by 6/60 = 0.1, from 1 to 0.9, although the
        // health is already down to a quarter.
        Assert.Equal(1f - 6f / 60f, ring.FillAmount, 0.001f);
        // The remaining 0.65 of a ring needs less than a second, and the ring then rests exactly
        // at 250 / 1000 = 0.25.
        f.Seconds(1f);
        Assert.Equal(0.25f, ring.FillAmount);
    }

    [Fact]
    public void AnEnemyDeathClearsTheTutorialsWaitForAKill()
    {
        var f = new CombatFixture();
        f.World.MakeCurrent();
        var pattern = new TutorialPattern { WaitEnemyKill = true };
        var tutorial = f.World.CreateObject("FirstTutorial").AddComponent<FirstTutorial>();
        tutorial.TutorialPatterns = [pattern];
        var enemy = f.Enemy(5, 5);
        f.Frames(1);
        f.Kill(enemy);
        // One frame for the hit to land and one for the enemy's step to see it. The wait is
        // cleared as the death begins, not when the enemy is removed.
        f.Frames(2);
        Assert.False(pattern.WaitEnemyKill);
    }

    [Fact]
    public void AShaftsOrCastlesEnemyRoleAtZeroHealthDoesNotDieAsAnEnemy()
    {
        var f = new BoardFixture();
        f.World.MakeCurrent();
        var mine = f.World.CreateObject("Castle", new Vector3(5, 0, 9));
        mine.AddComponent<Mine>();
        var health = mine.AddComponent<EntityHealth>();
        var part = mine.AddComponent<Enemy>();
        part.EntityHealth = health;
        // The part has a gold reward to drop, so the missing pickup below comes from the
        // building's rule and not from an empty field.
        part._rewardResource = PickupBuilder.Create(ResourceType.Gold, PickupBuilder.Icon(ResourceType.Gold));
        health.HealthPoints = 100;
        part.Initialize();
        f.Frames(1);
        // The test never sets isCastle; it must have become true during Initialize or the first
        // frame.
        Assert.True(health.isCastle);
        health.TakeDamage(500f, 1f, 0f);
        // A full second is twice the length of an enemy's death, so a wrongly started one would
        // have removed the building by now.
        f.World.StepSeconds(1f, 1f / 60f);
        // The castle ends its hostile phase its own way: no enemy death, no pickup, the building stays.
        Assert.True(mine.IsAlive);
        Assert.Null(part.DroppedResource);
        Assert.False(f.Log.Contains("Killing Enemy"));
    }
}
