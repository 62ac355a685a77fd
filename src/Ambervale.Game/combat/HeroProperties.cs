using Ambervale.Engine.Assets;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Combat;

/// <summary>
/// The authored configuration of one hero class, shared by every hero of the class: the class, the
/// starting level, the attack interval, a table of level-dependent settings and the Tank's attack
/// matrices (3 × 3 patterns indexed [column offset, row offset], offset 1 being the Tank's own).
/// </summary>
public sealed class HeroProperties : DataAsset
{
    /// <summary>Level-dependent settings; the entry with the highest threshold not above a level applies.</summary>
    public struct MultiplierConfiguration
    {
        public int levelNeeded;

        /// <summary>Ranged: how many cells its line of fire reaches.</summary>
        public int multiplier;

        /// <summary>Tank: which matrix of <see cref="attackMatrixForTank"/> it uses.</summary>
        public int attackMatrixIndex;

        /// <summary>Tank and Ranged: damage bonus in percent while buffed.</summary>
        public int attackBuffMultiplayer;

        public MultiplierConfiguration(int levelNeeded, int multiplier, int attackMatrixIndex, int attackBuffMultiplayer)
        {
            this.levelNeeded = levelNeeded;
            this.multiplier = multiplier;
            this.attackMatrixIndex = attackMatrixIndex;
            this.attackBuffMultiplayer = attackBuffMultiplayer;
        }
    }

    public HeroClass heroClass;

    /// <summary>Authored; no rule reads it.</summary>
    public AttackType AttackType;

    /// <summary>The starting level of a new hero of this class.</summary>
    public int Level = 1;

    /// <summary>The attack interval in seconds; also the base of the hit delays.</summary>
    public float Delay = 1f;

    /// <summary>Authored; no rule reads it (damage follows the level).</summary>
    public int Damage;

    public List<MultiplierConfiguration> configurations = new();

    public List<bool[,]> attackMatrixForTank = new();

    // An index outside the installed list selects no cell.
    private static readonly bool[,] NoCells = new bool[3, 3];

    /// <summary>The last entry, in list order, whose threshold is not above <paramref name="lvl"/>; all zero when none.</summary>
    public MultiplierConfiguration GetConfigurationByLevel(int lvl)
    {
        var result = default(MultiplierConfiguration);
        for (int i = 0; i < configurations.Count; i++)
            if (configurations[i].levelNeeded <= lvl) result = configurations[i];
        return result;
    }

    /// <summary>The Tank's strike pattern for a level (an empty pattern when the index is not installed).</summary>
    public bool[,] GetAttackMatrix(int lvl)
    {
        int index = GetConfigurationByLevel(lvl).attackMatrixIndex;
        return index >= 0 && index < attackMatrixForTank.Count ? attackMatrixForTank[index] : NoCells;
    }

    /// <summary>Installs the three patterns the game uses: the cross, then the ring twice.</summary>
    public void CreateMatrix()
    {
        attackMatrixForTank.Clear();
        var cross = new bool[3, 3];
        cross[0, 1] = cross[1, 0] = cross[1, 2] = cross[2, 1] = true;
        attackMatrixForTank.Add(cross);
        attackMatrixForTank.Add(Ring());
        attackMatrixForTank.Add(Ring());
    }

    private static bool[,] Ring()
    {
        var ring = new bool[3, 3];
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
                ring[c, r] = !(c == 1 && r == 1);
        return ring;
    }

    /// <summary>Appends an all-false pattern (an authoring action; the game never calls it).</summary>
    public void AddNewAttackMatrix() => attackMatrixForTank.Add(new bool[3, 3]);
}
