namespace Ambervale.Game.Core;

/// <summary>
/// The shared enumerations. Their numbers are stored in save records and authored data, and some
/// are list indices (a hero class picks its box description and icon), so they never change.
/// Game code imports them with <c>using static Ambervale.Game.Core.EnumKeeper;</c>.
/// </summary>
public static class EnumKeeper
{
    public enum HeroClass : byte { Priest = 0, Tank = 1, Ranged = 2 }

    public enum ResourceType : byte { Gold = 0, Topaz = 1, Emerald = 2, Chest = 3, Gems = 4 }

    public enum ChestType : byte { Common = 0, Wooden = 1, Royal = 2, Mythical = 3 }

    public enum ItemRarity : byte { Common = 0, Uncommon = 1, Rare = 2, Epic = 3 }

    public enum AttackType : byte { Near = 0, AOE = 1, Forward = 2 }

    public enum AutomationButtons : byte { NotFound = 0, Upgrade = 1, UpgradeWithHard = 2, Automate = 3 }

    public enum UpgradeButtons : byte { NotFound = 0, Upgrade = 1, UpgradeWithHard = 2 }

    public enum ChestBuyButtons : byte { Free = 0, Buy = 1 }

    public enum EnemyType : byte { Base = 0 }

    public enum CardType : byte { Forge = 0, GoldShaft = 1, EmeraldShaft = 2, TopazShaft = 3, FakeCard = 4 }

    public enum TutorialSteps : byte
    {
        Generate_Hero = 0,
        Open_Box = 1,
        Forge = 2,
        Drag = 3,
        Drop = 4,
        Merge = 5,
        Activate = 6,
        Automate = 7,
        Shaft_Worked = 8,
        Collect_Gold = 9,
        Shaft_Destroyed = 10,
    }

    public enum EntityType : byte { Hero = 0, Shaft = 1, Enemy = 2, Resource = 3, Box = 4, Castle = 5 }
}
