/*
 * Fills the world's asset registry from the loaded content in a single pass. GameHost.Create runs
 * it before RegisterStores, which hands the same registry to the save store, and before the boot
 * scene is requested.
 */
using Ambervale.Engine.Core;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;

namespace Ambervale.Game.Host;

/// <summary>Registers the authored assets and templates in the world's registry under their stable ids.</summary>
public static class GameAssets
{
    public static void Register(World world, GameContent content)
    {
        var assets = world.Assets;
        foreach (var (heroClass, properties) in content.Heroes)
        {
            assets.Register(AssetIds.HeroProperties(heroClass), properties);
            // The template is built from the same properties object registered above; no id is
            // passed here.
            assets.RegisterPrefab(HeroPrefabBuilder.Create(properties));
        }
        foreach (var (name, properties) in content.Enemies) assets.Register(AssetIds.EnemyProperties(name), properties);
        for (int i = 0; i < content.Build.levels.Count; i++)
        {
            var l = content.Build.levels[i];
            // The id comes from the position in the list, not from LevelIndex: the first entry is
            // registered under 0 even if its LevelIndex is 1, so reordering the list changes the
            // ids.
            assets.Register(AssetIds.LevelConfiguration(i), new LevelConfiguration
            {
                LevelIndex = l.LevelIndex,
                CommonEnemyLevel = l.CommonEnemyLevel,
                CommonCoinReward = l.CommonCoinReward,
            });
        }
        KingdomRewardsAsset.Register(world, content);
        assets.Register(AssetIds.DebugConfig, new DebugConfig());
        BoxBuilder.BoxPrefab(world);
        PickupBuilder.Register(world);
        // An instance already registered under either id is kept; a blank one only fills a gap.
        if (!assets.Contains(AssetIds.LevelSave)) assets.Register(AssetIds.LevelSave, new LevelSaveProperties());
        if (!assets.Contains(AssetIds.Inventory)) assets.Register(AssetIds.Inventory, new Inventory());
    }
}
