using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Prefabs;

/// <summary>Makes a hero of a class and level on a cell the way the board restore does.</summary>
public static class HeroFactory
{
    /// <summary>
    /// A copy of the class's template at the cell, initialised as a board occupant, given its level,
    /// label, model and damage; 0.2 s later (real time) stored in its cell again, as the restore does.
    /// Null when the class has no template.
    /// </summary>
    public static Hero? SpawnLikeRestore(World world, HeroClass heroClass, int level, int x, int y)
    {
        var prefab = HeroPrefabBuilder.Registered(world, heroClass);
        if (prefab is null || !world.Assets.TryGet<HeroProperties>(AssetIds.HeroProperties(heroClass), out var properties)) return null;
        var hero = prefab.Instantiate(world, new Vector3(x, 0f, y), Quaternion.Identity);
        hero._properties = properties;
        hero.Initialize();
        hero.Level = level;
        hero.UpdateLevelTextInformation();
        hero.UpdateStats();
        hero.Damage = HeroDamage.ForLevel(level);
        world.Tweens.DelayedCall(0.2f, () =>
        {
            if (!LevelSaveProperties.StillAtRestoredCell(hero, x, y)) return;
            EntityGrid.Instance?.SetCell(x, y, hero);
        });
        return hero;
    }
}
