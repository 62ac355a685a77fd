/*
 * Fills the first scene with the objects that hold saves, statistics and the level list, then adds
 * the loader, the boot services and the spinner. Build fixes the creation order, with the data
 * container first. The three public helpers each create one object and hand back its component,
 * taking their data from the world's assets where it is found.
 */
using Ambervale.Engine.Core;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.UI;

namespace Ambervale.Game.Scenes;

/// <summary>The boot scene (build index 0): the save orchestrator, the statistics, the level manager and the loader, in that order.</summary>
public static class BootSceneBuilder
{
    public static void Build(World world, GameContent content, SceneOptions options)
    {
        BuildDataContainer(world);
        world.CreateObject("StatisticsKeeper").AddComponent<StatisticsKeeper>();
        BuildLevelManager(world, content, options);
        BuildMainLoader(world);
        ServicesBuilder.BuildBoot(world);
        SceneryBuilder.BuildBootSpinner(world);
    }

    public static DataContainer BuildDataContainer(World world)
    {
        var o = world.CreateObject("DataContainer");
        var data = o.AddComponent<DataContainer>();
        if (world.Assets.TryGet<LevelSaveProperties>(AssetIds.LevelSave, out var save)) data.levelSave = save;
        if (world.Assets.TryGet<Inventory>(AssetIds.Inventory, out var inventory)) data.Inventory = inventory;
        // The inventory must write to the same save object as the container, so this link follows
        // both lookups. If either asset is absent, the container's existing value is used, and
        // Inventory must not be null here.
        data.Inventory._saves = data.levelSave;
        if (world.Assets.TryGet<KingdomRewardsAsset>(AssetIds.KingdomRewards, out var rewards)) data.KingdomRewards = rewards.Rewards;
        world.Scenes.DontDestroyOnLoad(o);
        return data;
    }

    public static LevelManager BuildLevelManager(World world, GameContent content, SceneOptions options)
    {
        var manager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        var list = new List<LevelSettings>();
        foreach (var l in content.Build.levels)
        {
            // list.Count is the index of the level about to be added: 0 for the first, 1 for the
            // second. The lookup result is ignored, so a level without a configuration still takes
            // its place and later indices do not shift.
            world.Assets.TryGet<LevelConfiguration>(AssetIds.LevelConfiguration(list.Count), out var cfg);
            list.Add(new LevelSettings { sceneName = l.sceneName, exclude = l.exclude, LevelConfiguration = cfg });
        }
        manager.levelSettings = list.ToArray();
        manager.classicBuild = options.Classic;
        return manager;
    }

    public static MainLoader BuildMainLoader(World world)
    {
        var loader = world.CreateObject("MainLoader").AddComponent<MainLoader>();
        world.Assets.TryGet<DebugConfig>(AssetIds.DebugConfig, out var config);
        loader.DebugConfig = config;
        return loader;
    }
}
