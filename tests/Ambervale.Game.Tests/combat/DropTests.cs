/*
 * Checks what a killed enemy leaves behind: which kind of pickup, its value and, for a chest, its
 * cards. Each fight test builds a CombatFixture, sets the forge, level or card data before the
 * kill, and steps 0.7 s so that the half-second death ends and the pickup stands in the enemy's
 * cell. The pickup is then read from the grid, since that is where the death puts it.
 */
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

public sealed class DropTests
{
    /// <summary>
    /// Gold is RewardValue x enemy level x forge level: 5 x 2 x 3 = 30. The card multiplies this by
    /// its bonus, 30 x 4 = 120, only when it is both unlocked and found.
    /// </summary>
    public static TheoryData<string, bool, bool, int, float> ForgeCards => new()
    {
        // case, card unlocked, card found, bonus, expected gold of a level-2 enemy (RewardValue 5) at forge level 3
        { "no bonus without a card's find", false, false, 4, 30f },
        { "unlocked and found: times its bonus", true, true, 4, 120f },
        { "unlocked but not found: no bonus", true, false, 4, 30f },
        { "found but locked: no bonus", false, true, 4, 30f },
    };

    [Theory]
    [MemberData(nameof(ForgeCards))]
    public void AGoldDropGrowsWithTheEnemysAndTheForgesLevelAndTheForgeCard(string name, bool unlocked, bool found, int bonus, float expected)
    {
        var f = new CombatFixture(forgeLevel: 3);
        f.Forge.forgeCard = new CardProperties { Unlocked = unlocked, Found = found, BonusMultiplier = bonus };
        var enemy = f.Enemy(5, 5, health: 100, level: 2, rewardValue: 5f);
        f.Frames(1);
        f.Kill(enemy);
        f.Seconds(0.7f);
        var pickup = Assert.IsType<Resource>(f.Grid.GetCell(5, 5));
        Assert.Equal(ResourceType.Gold, pickup._resourceType);
        Assert.True(expected == pickup.Value, $"{name}: expected {expected}, got {pickup.Value}");
    }

    /// <summary>
    /// 5 x 2 x 1 = 10: a null forge must not bring the drop to zero.
    /// </summary>
    [Fact]
    public void WithoutAForgeItsLevelCountsAsOne() => Assert.Equal(10f, Enemy.GoldDrop(5f, 2, null));

    /// <summary>
    /// The possible values are the level times 1, 2 or 3, so level 4 gives 4, 8 or 12.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Topaz, 4, new[] { 4f, 8f, 12f })]
    [InlineData(ResourceType.Emerald, 2, new[] { 2f, 4f, 6f })]
    [InlineData(ResourceType.Gems, 4, new[] { 4f, 8f, 12f })]
    [InlineData(ResourceType.Topaz, 0, new[] { 1f, 2f, 3f })] // the first kingdom (index 0) counts as 1
    public void OtherCurrenciesDrawOneToThreeTimesTheCurrentLevel(ResourceType type, int currentLevel, float[] possible)
    {
        var f = new CombatFixture();
        f.Data.currentLevel = currentLevel;
        var seen = new HashSet<float>();
        // Five columns by two rows give 10 enemies a round, 40 draws in all. With three equally
        // likely values, the chance that one never turns up is about 3 x (2/3)^40, below one in a
        // million.
        for (int round = 0; round < 4; round++)
        {
            var enemies = new List<Enemy>();
            for (int x = 1; x < 10; x += 2)
                for (int y = 1; y < 6; y += 4)
                    enemies.Add(f.Enemy(x, y, health: 10, drop: type));
            f.Frames(1);
            foreach (var e in enemies) f.Kill(e);
            f.Seconds(0.7f);
            foreach (var e in enemies)
            {
                var pickup = Assert.IsType<Resource>(f.Grid.GetCell(e.entityPosition));
                Assert.Equal(type, pickup._resourceType);
                Assert.Contains(pickup.Value, possible);
                seen.Add(pickup.Value);
                // Clears the cell, with the frame after the loop, so the next round can place its
                // enemies on the same cells.
                pickup.Object.Destroy();
            }
            f.Frames(1);
        }
        Assert.Equal(possible.Length, seen.Count); // every draw turns up in 40 drops
    }

    [Fact]
    public void AChestHoldsTheEnemysLevelAndItsOwnCardLists()
    {
        var f = new CombatFixture();
        var enemy = f.Enemy(5, 5, health: 10, level: 3, drop: ResourceType.Chest);
        // Card and count are added as a pair, at the same index of two lists, and before the kill.
        // The pickup receives these very lists, not copies.
        enemy._cardProperties.Add(new CardProperties { Title = "Forge" });
        enemy._count.Add(2);
        f.Frames(1);
        f.Kill(enemy);
        f.Seconds(0.7f);
        var pickup = Assert.IsType<Resource>(f.Grid.GetCell(5, 5));
        Assert.Equal(ResourceType.Chest, pickup._resourceType);
        Assert.Equal(3f, pickup.Value);
        Assert.Same(enemy._cardProperties, pickup._cardsProperties);
        Assert.Same(enemy._count, pickup.count);
    }
}
