using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using Ambervale.Game.Prefabs;

namespace Ambervale.Game.Scenes;

/// <summary>The board's look: ground, the playable cells as tiles, the seams between them, and the three highlights.</summary>
public static class BoardBuilder
{
    /// <summary>How far the ground reaches in front of the board (world units, towards the camera).</summary>
    public const float GroundBeforeBoard = 14f;

    public static void Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        var size = ctx.Level.gridSize;
        var root = world.CreateObject("Board");

        var ground = new Material("board/ground", Looks.Rgb(0.36f, 0.6f, 0.3f)) { Outline = false };
        var tileA = new Material("board/tileA", Looks.Rgb(0.86f, 0.8f, 0.6f)) { Outline = false };
        var tileB = new Material("board/tileB", Looks.Rgb(0.8f, 0.74f, 0.54f)) { Outline = false };
        var seam = new Material("board/seam", Looks.Rgb(0.45f, 0.36f, 0.25f)) { Outline = false };

        // Beyond the far edge the kingdom ends in sky; towards the camera the ground reaches past the
        // bottom of the screen wherever the camera is dragged to (its near edge never shows).
        float near = -GroundBeforeBoard, far = size.Y + 6f;
        Looks.Part(world, root.Transform, "Ground", ShapeKind.Plane, new Vector3(size.X / 2f, -0.02f, (near + far) / 2f),
            new Vector3(size.X + 8f, 1f, far - near), ground, Color.White);

        var cells = world.CreateObject("Cells", root.Transform);
        for (int x = 1; x < size.X; x += 2)
            for (int y = 1; y < size.Y; y += 2)
            {
                var m = ((x + y) / 2 & 1) == 0 ? tileA : tileB;
                Looks.Part(world, cells.Transform, $"Cell_{x}_{y}", ShapeKind.Cube, new Vector3(x, 0.02f, y), new Vector3(1.84f, 0.04f, 1.84f), m, Color.White);
            }

        var seams = world.CreateObject("Seams", root.Transform);
        for (int x = 0; x <= size.X; x += 2)
            Looks.Part(world, seams.Transform, $"SeamX_{x}", ShapeKind.Cube, new Vector3(x, 0.025f, size.Y / 2f), new Vector3(0.16f, 0.05f, size.Y + 0.16f), seam, Color.White);
        for (int y = 0; y <= size.Y; y += 2)
            Looks.Part(world, seams.Transform, $"SeamY_{y}", ShapeKind.Cube, new Vector3(size.X / 2f, 0.025f, y), new Vector3(size.X + 0.16f, 0.05f, 0.16f), seam, Color.White);
    }

    /// <summary>The grid-cell highlight, the merge indicator and the enemy-cell marker template, handed to the feedback director.</summary>
    public static void BuildHighlights(LevelBuildContext ctx, FeelsManager feels)
    {
        var world = ctx.World;
        var glow = new Material("fx/cell", new Color(1f, 1f, 1f, 0.55f)) { Unlit = true, Outline = false };
        var gridCell = world.CreateObject("gridCellParticle", new Vector3(0f, 0.2f, 0f));
        Looks.Part(world, gridCell.Transform, "Glow", ShapeKind.Cube, Vector3.Zero, new Vector3(1.7f, 0.03f, 1.7f), glow, Color.White);
        gridCell.SetActive(false);
        feels.gridCellParticle = gridCell;

        var mergeMat = new Material("fx/merge", Looks.Rgb(1f, 0.85f, 0.15f)) { Emission = 0.8f, Outline = false };
        var merge = world.CreateObject("mergeIndicatorParticle", new Vector3(0f, 0.2f, 0f));
        Looks.Part(world, merge.Transform, "Ring", ShapeKind.Torus, Vector3.Zero, new Vector3(1.6f, 0.15f, 1.6f), mergeMat, Color.White);
        merge.SetActive(false);
        feels.mergeIndicatorParticle = merge;

        var enemyMat = new Material("fx/enemyCell", new Color(1f, 0.2f, 0.15f, 0.6f)) { Unlit = true, Outline = false };
        feels.enemyCellParticlePrefab = new Prefab<ShapeRenderer>("prefabs/EnemyCellMarker", w =>
        {
            var r = w.CreateObject("enemyCellParticle").AddComponent<ShapeRenderer>();
            r.Shape = ShapeKind.Cube;
            r.Size = new Vector3(1.7f, 0.03f, 1.7f);
            r.Material = enemyMat;
            return r;
        });
    }
}
