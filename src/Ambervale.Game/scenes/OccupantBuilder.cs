using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;

namespace Ambervale.Game.Scenes;

/// <summary>
/// What stands on the board when a level starts: enemies, mine shafts and the castle (each building
/// covering several cells, listed by marker children), and props. Shafts and the castle are plain
/// placeholder blocks until their own look is built; their cells are registered all the same.
/// </summary>
public static class OccupantBuilder
{
    public static void Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        var mat = new Material("board/occupant", Color.White);
        var root = world.CreateObject("Occupants");
        foreach (var e in ctx.Level.enemies) BuildEnemy(ctx, root.Transform, e, mat);
        foreach (var s in ctx.Level.shafts) BuildShaft(ctx, root.Transform, s, mat);
        if (ctx.Level.castle is not null) BuildCastle(ctx, root.Transform, ctx.Level.castle, mat);
        foreach (var p in ctx.Level.props) BuildProp(ctx, root.Transform, p, mat);
    }

    private static EnemyProperties Properties(LevelBuildContext ctx, string name) =>
        ctx.World.Assets.Get<EnemyProperties>(AssetIds.EnemyProperties(name));


    private static Enemy AddEnemyRole(SceneObject o, EnemyProperties properties, int level)
    {
        var health = o.AddComponent<EntityHealth>();
        var enemy = o.AddComponent<Enemy>();
        enemy._properties = properties;
        enemy.EntityHealth = health;
        enemy.Level = level;
        enemy.isEnemy = true;
        return enemy;
    }

    /// <summary>An enemy of the level file, built by <see cref="EnemyBuilder"/> (its kind's look, health display and drop).</summary>
    public static Enemy BuildEnemy(LevelBuildContext ctx, Transform parent, LevelContent.EnemyEntry e, Material mat) =>
        EnemyBuilder.Build(ctx, parent, e);

    private static Transform CellMarkers(World world, Transform owner, Vector2Int[] cells)
    {
        var markers = world.CreateObject("Cells", owner);
        var origin = owner.Position;
        foreach (var c in cells)
            world.CreateObject($"Cell_{c.X}_{c.Y}", new Vector3(c.X, 0f, c.Y) - origin, markers.Transform);
        return markers.Transform;
    }

    /// <summary>A shaft of the level file, built by <see cref="ShaftBuilder"/> (its looks, panels and economy).</summary>
    public static MineShaft BuildShaft(LevelBuildContext ctx, Transform parent, LevelContent.BuildingEntry s, Material mat) =>
        ShaftBuilder.Build(ctx, parent, s);

    /// <summary>The castle of the level file, built by <see cref="CastleBuilder"/>.</summary>
    public static Mine BuildCastle(LevelBuildContext ctx, Transform parent, LevelContent.BuildingEntry s, Material mat) =>
        CastleBuilder.Build(ctx, parent, s);

    public static Prop BuildProp(LevelBuildContext ctx, Transform parent, LevelContent.PropEntry p, Material mat)
    {
        var world = ctx.World;
        var o = world.CreateObject(p.model, new Vector3(p.cell.X, 0f, p.cell.Y), parent);
        var prop = o.AddComponent<Prop>();
        prop.model = p.model;
        prop.isProp = true;
        if (p.model == "Tree")
        {
            Looks.Part(world, o.Transform, "Trunk", ShapeKind.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f), mat, Looks.Rgb(0.5f, 0.32f, 0.18f));
            Looks.Part(world, o.Transform, "Crown", ShapeKind.Cone, new Vector3(0, 1.3f, 0), new Vector3(1.3f, 1.4f, 1.3f), mat, Looks.Rgb(0.15f, 0.5f, 0.2f));
        }
        else
        {
            Looks.Part(world, o.Transform, "Stone", ShapeKind.Sphere, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.8f, 1.1f), mat, Looks.Rgb(0.55f, 0.55f, 0.58f));
        }
        return prop;
    }
}
