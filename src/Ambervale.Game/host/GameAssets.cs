using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Host;

/// <summary>Registers the authored assets and templates in the world's registry under their stable ids.</summary>
public static class GameAssets
{
    public static string LevelConfigurationId(int index) => "levels/configuration_" + index;

    public static void Register(World world, GameContent content)
    {
        var assets = world.Assets;
        foreach (var (heroClass, properties) in content.Heroes)
        {
            assets.Register(HeroPrefabBuilder.PropertiesId(heroClass), properties);
            assets.RegisterPrefab(HeroPrefabBuilder.Create(properties));
        }
        foreach (var (name, properties) in content.Enemies) assets.Register(OccupantBuilder.EnemyId(name), properties);
        for (int i = 0; i < content.Build.levels.Count; i++)
        {
            var l = content.Build.levels[i];
            assets.Register(LevelConfigurationId(i), new LevelConfiguration
            {
                LevelIndex = l.LevelIndex,
                CommonEnemyLevel = l.CommonEnemyLevel,
                CommonCoinReward = l.CommonCoinReward,
            });
        }
        KingdomRewardsAsset.Register(world, content);
        assets.Register(DebugToolsBuilder.ConfigId, new DebugConfig());
        BoxBuilder.BoxPrefab(world);
        PickupBuilder.Register(world);
        if (!assets.Contains(BootSceneBuilder.LevelSaveId)) assets.Register(BootSceneBuilder.LevelSaveId, new LevelSaveProperties());
        if (!assets.Contains(BootSceneBuilder.InventoryId)) assets.Register(BootSceneBuilder.InventoryId, new Inventory());
    }

    /// <summary>The registered template of a hero class.</summary>
    public static Prefab<Hero>? HeroPrefab(World world, HeroClass heroClass) =>
        world.Assets.TryGet<Prefab<Hero>>(HeroPrefabBuilder.PrefabId(heroClass), out var p) ? p : null;
}
