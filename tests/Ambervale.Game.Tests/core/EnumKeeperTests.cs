/*
 * Pins the number of each member of the enumerations nested in EnumKeeper. One table feeds both
 * tests: the theory checks each row's number and storage type, and the fact compares the table
 * with the real types by reflection, so a member added without a row is caught too.
 */
using Ambervale.Game.Core;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

/// <summary>The numbers are stored in save records and used as list indices: they must never move.</summary>
public class EnumKeeperTests
{
    /// <summary>
    /// Adding a member means adding a row with its number here. Renumbering an existing row to make
    /// the test pass would change the meaning of data already saved.
    /// </summary>
    public static readonly TheoryData<Enum, byte> Values = new()
    {
        { HeroClass.Priest, 0 }, { HeroClass.Tank, 1 }, { HeroClass.Ranged, 2 },
        { ResourceType.Gold, 0 }, { ResourceType.Topaz, 1 }, { ResourceType.Emerald, 2 }, { ResourceType.Chest, 3 }, { ResourceType.Gems, 4 },
        { ChestType.Common, 0 }, { ChestType.Wooden, 1 }, { ChestType.Royal, 2 }, { ChestType.Mythical, 3 },
        { ItemRarity.Common, 0 }, { ItemRarity.Uncommon, 1 }, { ItemRarity.Rare, 2 }, { ItemRarity.Epic, 3 },
        { AttackType.Near, 0 }, { AttackType.AOE, 1 }, { AttackType.Forward, 2 },
        { AutomationButtons.NotFound, 0 }, { AutomationButtons.Upgrade, 1 }, { AutomationButtons.UpgradeWithHard, 2 }, { AutomationButtons.Automate, 3 },
        { UpgradeButtons.NotFound, 0 }, { UpgradeButtons.Upgrade, 1 }, { UpgradeButtons.UpgradeWithHard, 2 },
        { ChestBuyButtons.Free, 0 }, { ChestBuyButtons.Buy, 1 },
        { EnemyType.Base, 0 },
        { CardType.Forge, 0 }, { CardType.GoldShaft, 1 }, { CardType.EmeraldShaft, 2 }, { CardType.TopazShaft, 3 }, { CardType.FakeCard, 4 },
        { TutorialSteps.Generate_Hero, 0 }, { TutorialSteps.Open_Box, 1 }, { TutorialSteps.Forge, 2 }, { TutorialSteps.Drag, 3 },
        { TutorialSteps.Drop, 4 }, { TutorialSteps.Merge, 5 }, { TutorialSteps.Activate, 6 }, { TutorialSteps.Automate, 7 },
        { TutorialSteps.Shaft_Worked, 8 }, { TutorialSteps.Collect_Gold, 9 }, { TutorialSteps.Shaft_Destroyed, 10 },
        { EntityType.Hero, 0 }, { EntityType.Shaft, 1 }, { EntityType.Enemy, 2 }, { EntityType.Resource, 3 }, { EntityType.Box, 4 }, { EntityType.Castle, 5 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_member_has_its_stored_number(Enum member, byte expected)
    {
        // The underlying type is pinned too, so widening an enumeration to int fails even if the
        // numbers stay the same.
        Assert.Equal(typeof(byte), Enum.GetUnderlyingType(member.GetType()));
        Assert.Equal(expected, Convert.ToByte(member));
    }

    [Fact]
    public void Every_enumeration_has_exactly_the_members_of_the_table()
    {
        // Groups the rows by the runtime type of the boxed member and sorts the names, so the
        // order of the rows does not matter.
        var expected = Values.Select(row => (Enum)row[0]).GroupBy(e => e.GetType())
            .ToDictionary(g => g.Key, g => g.Select(e => e.ToString()).OrderBy(s => s).ToArray());
        var nested = typeof(EnumKeeper).GetNestedTypes().Where(t => t.IsEnum).ToArray();

        // Guards the other direction: a new nested enumeration fails here until this count is
        // raised and its rows are added. GetNestedTypes returns public types only.
        Assert.Equal(12, nested.Length);
        foreach (var type in nested)
        {
            Assert.True(expected.ContainsKey(type), $"{type.Name} has no rows in the table");
            Assert.Equal(expected[type], Enum.GetNames(type).OrderBy(s => s).ToArray());
        }
    }
}
