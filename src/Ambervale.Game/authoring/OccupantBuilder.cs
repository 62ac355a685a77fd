/*
 * Turns the entries of a level record into scene objects under one "Occupants" root. Enemies are
 * handed on to EnemyBuilder, while buildings and props are assembled here from coloured shapes. A
 * building's object stands on the first cell of its list, its shapes and cell markers are placed
 * relative to that cell, and one shared helper gives it health and an enemy role. No state is kept
 * between calls: the context, the parent and a common material are passed down.
 */
using System.Numerics;
using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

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
        // A level may have no castle, but the three lists are looped over unchecked, so they may
        // be empty and must not be null.
        if (ctx.Level.castle is not null) BuildCastle(ctx, root.Transform, ctx.Level.castle, mat);
        foreach (var p in ctx.Level.props) BuildProp(ctx, root.Transform, p, mat);
    }

    private static EnemyProperties Properties(LevelBuildContext ctx, string name) =>
        ctx.World.Assets.Get<EnemyProperties>(EnemyId(name));

    /// <summary>
    /// The name goes behind a fixed prefix, so "Ogre" becomes "enemies/Ogre". Shafts and the castle
    /// look up their properties by this key, so the assets must be registered under the same form.
    /// </summary>
    public static string EnemyId(string name) => "enemies/" + name;

    /// <summary>
    /// Both components go on the same object and the enemy is handed that very health component.
    /// Nothing checks for an existing pair, so call it once per object.
    /// </summary>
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
        // The owner must already stand in its place, because marker offsets are taken from its
        // position: with the owner at (3, 0, 5), cell (5, 5) gets offset (2, 0, 0) and the name
        // "Cell_5_5". A cell's Y becomes Z in the scene.
        var origin = owner.Position;
        foreach (var c in cells)
            world.CreateObject($"Cell_{c.X}_{c.Y}", new Vector3(c.X, 0f, c.Y) - origin, markers.Transform);
        return markers.Transform;
    }

    public static MineShaft BuildShaft(LevelBuildContext ctx, Transform parent, LevelContent.BuildingEntry s, Material mat)
    {
        var world = ctx.World;
        // The first cell is the anchor, so the list needs at least one entry; an empty one throws
        // here.
        var first = s.cells[0];
        var o = world.CreateObject(s.name, new Vector3(first.X, 0f, first.Y), parent);
        var shaft = o.AddComponent<MineShaft>();
        shaft._resourceType = s.resource;
        shaft._level = s.level;
        shaft.entityParentTransform = CellMarkers(world, o.Transform, s.cells);
        AddEnemyRole(o, Properties(ctx, s.properties), s.level);
        // Any type other than topaz or emerald falls to the yellow default.
        var ore = s.resource switch
        {
            ResourceType.Topaz => Looks.Rgb(1f, 0.6f, 0.1f),
            ResourceType.Emerald => Looks.Rgb(0.1f, 0.85f, 0.45f),
            _ => Looks.Rgb(1f, 0.85f, 0.2f),
        };
        foreach (var c in s.cells)
        {
            var local = new Vector3(c.X - first.X, 0f, c.Y - first.Y);
            Looks.Part(world, o.Transform, "Rock", ShapeKind.Cube, local + new Vector3(0, 0.45f, 0), new Vector3(1.7f, 0.9f, 1.7f), mat, Looks.Rgb(0.45f, 0.38f, 0.32f));
            Looks.Part(world, o.Transform, "Ore", ShapeKind.Sphere, local + new Vector3(0, 1.0f, 0), new Vector3(0.6f), mat, ore);
        }
        // One label per building, over the anchor cell and not the middle of the footprint.
        Looks.Label(world, o.Transform, "nameTMP", new Vector3(0, 2f, 0), s.name, Color.White, 16f);
        return shaft;
    }

    /// <summary>
    /// Anchored on the first cell like a shaft, but the level goes only to the enemy role and the
    /// entry's resource is not read.
    /// </summary>
    public static Mine BuildCastle(LevelBuildContext ctx, Transform parent, LevelContent.BuildingEntry s, Material mat)
    {
        var world = ctx.World;
        var first = s.cells[0];
        var o = world.CreateObject(s.name, new Vector3(first.X, 0f, first.Y), parent);
        var mine = o.AddComponent<Mine>();
        mine.entityParentTransform = CellMarkers(world, o.Transform, s.cells);
        AddEnemyRole(o, Properties(ctx, s.properties), s.level);
        foreach (var c in s.cells)
        {
            var local = new Vector3(c.X - first.X, 0f, c.Y - first.Y);
            Looks.Part(world, o.Transform, "Tower", ShapeKind.Cube, local + new Vector3(0, 1.1f, 0), new Vector3(1.6f, 2.2f, 1.6f), mat, Looks.Rgb(0.62f, 0.62f, 0.68f));
            // The roof rests on the tower: a centre at 2.7 with height 1.0 puts its base at 2.2,
            // the tower's top.
            Looks.Part(world, o.Transform, "Roof", ShapeKind.Cone, local + new Vector3(0, 2.7f, 0), new Vector3(1.8f, 1.0f, 1.8f), mat, Looks.Rgb(0.25f, 0.3f, 0.7f));
        }
        Looks.Label(world, o.Transform, "nameTMP", new Vector3(0, 3.6f, 0), s.name, Color.White, 16f);
        return mine;
    }

    /// <summary>
    /// A prop takes a single cell and gets neither cell markers nor an enemy role.
    /// </summary>
    public static Prop BuildProp(LevelBuildContext ctx, Transform parent, LevelContent.PropEntry p, Material mat)
    {
        var world = ctx.World;
        var o = world.CreateObject(p.model, new Vector3(p.cell.X, 0f, p.cell.Y), parent);
        var prop = o.AddComponent<Prop>();
        prop.model = p.model;
        prop.isProp = true;
        // The match is exact and case-sensitive; every other model name is drawn as a stone,
        // though the prop still keeps its own name.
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
