using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Core;

/// <summary>
/// The stable ids of the shared assets and templates: the builders register them under these ids,
/// and the rules and saved records look them up by the same ids. A saved record keeps these strings,
/// so an id never changes once a build has shipped.
/// </summary>
public static class AssetIds
{
    /// <summary>The level record (the board snapshot and the running counters).</summary>
    public const string LevelSave = "save/LevelSaveProperties";

    /// <summary>The one inventory of the four currencies.</summary>
    public const string Inventory = "economy/Inventory";

    /// <summary>The card collection.</summary>
    public const string CardHolder = "collections/cards";

    /// <summary>The kingdom rewards, one card reward per kingdom.</summary>
    public const string KingdomRewards = "rewards/kingdoms";

    /// <summary>The shop's entries in shop order.</summary>
    public const string ShopItems = "shop/items";

    /// <summary>The development switches.</summary>
    public const string DebugConfig = "debug/DebugConfig";

    /// <summary>The hero box template.</summary>
    public const string BoxPrefab = "prefabs/Box";

    /// <summary>The hero template of a class.</summary>
    public static string HeroPrefab(HeroClass heroClass) => "prefabs/Hero_" + heroClass;

    /// <summary>The authored properties of a hero class.</summary>
    public static string HeroProperties(HeroClass heroClass) => "heroes/" + heroClass;

    /// <summary>The authored properties of an enemy kind (enemies, shafts and castles alike).</summary>
    public static string EnemyProperties(string name) => "enemies/" + name;

    /// <summary>The configuration of the level at a build-list position.</summary>
    public static string LevelConfiguration(int index) => "levels/configuration_" + index;

    /// <summary>The pickup template of a currency.</summary>
    public static string ResourcePrefab(ResourceType type) => "prefabs/Resource_" + type;
}
