/*
 * Checks how HeroProperties picks a configuration for a hero level and which attack matrices it
 * builds. With makes a list from bare thresholds for the first two tests, while the last one adds
 * its only entry by hand. The calls go straight to HeroProperties, so no board or world is set up.
 */
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

public sealed class HeroPropertiesTests
{
    private static HeroProperties With(params int[] thresholds)
    {
        var p = new HeroProperties { heroClass = HeroClass.Ranged };
        // The first argument is the level needed; the others grow with i, so entries differ even
        // where thresholds repeat.
        for (int i = 0; i < thresholds.Length; i++)
            p.configurations.Add(new HeroProperties.MultiplierConfiguration(thresholds[i], i + 10, i, i * 5));
        return p;
    }

    [Theory]
    [InlineData(new[] { 1, 3, 5 }, 1, 1)]
    [InlineData(new[] { 1, 3, 5 }, 4, 3)]
    [InlineData(new[] { 1, 3, 5 }, 9, 5)]
    [InlineData(new[] { 1, 3, 5 }, 3, 3)]
    [InlineData(new[] { 5, 1 }, 6, 1)]    // out of order: the last qualifying entry in list order wins
    [InlineData(new[] { 2, 4 }, 1, 0)]    // nothing qualifies: the all-zero entry
    [InlineData(new int[0], 7, 0)]
    public void GetConfigurationByLevelTakesTheLastQualifyingEntry(int[] thresholds, int level, int expectedThreshold)
    {
        var c = With(thresholds).GetConfigurationByLevel(level);
        Assert.Equal(expectedThreshold, c.levelNeeded);
        // Threshold 0 stands for "nothing qualified", and then the other fields must be zero too.
        if (expectedThreshold == 0) Assert.Equal(default, c);
    }

    [Fact]
    public void CreateMatrixInstallsExactlyTheCrossAndTwoRings()
    {
        // Four matrices are added first, so a count of three shows that CreateMatrix replaces the
        // list instead of appending.
        var p = With(1);
        p.AddNewAttackMatrix();
        p.AddNewAttackMatrix();
        p.AddNewAttackMatrix();
        p.AddNewAttackMatrix();
        p.CreateMatrix();

        Assert.Equal(3, p.attackMatrixForTank.Count);
        var cross = p.attackMatrixForTank[0];
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
            {
                // True when exactly one coordinate is central: (1, 0) is in the cross, (0, 0) and
                // (1, 1) are not.
                bool orthogonal = (c == 1) != (r == 1);
                Assert.Equal(orthogonal, cross[c, r]);
                Assert.Equal(!(c == 1 && r == 1), p.attackMatrixForTank[1][c, r]);
                Assert.Equal(!(c == 1 && r == 1), p.attackMatrixForTank[2][c, r]);
            }
    }

    [Fact]
    public void AnAttackMatrixIndexOutsideTheListSelectsNoCell()
    {
        var p = new HeroProperties();
        p.configurations.Add(new HeroProperties.MultiplierConfiguration(1, 0, 7, 0));
        p.CreateMatrix();
        var m = p.GetAttackMatrix(1);
        foreach (bool b in m) Assert.False(b);
    }
}
