/*
 * Builds a castle in two steps: the public overloads resolve the enemy properties and castle
 * values, then Make assembles the object. Make puts the mine and its hostile role on one owner,
 * hangs the visible parts from a separate Model child, and binds effects to the two groups that
 * Body returns. The keep group punches on a hit or on activation, while the roof group pops out on
 * destruction. Panels runs last because it needs the mine, enemy and health made before it.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The castle mine of a level: a keep with four towers, battlements, a gate and banners over the
/// cells of its level-file entry. Above it a canvas shows its level inside its health ring while it
/// stands, and the activate button ("Next Kingdom") once it has fallen. Hits shake the keep; the
/// collapse blows the roofs and banners away in a cloud of dust.
/// </summary>
public static class CastleBuilder
{
    private static readonly Vector2 CanvasSize = new(170, 96);

    public static Mine Build(LevelBuildContext ctx, Transform parent, LevelContent.BuildingEntry s)
    {
        var world = ctx.World;
        var properties = world.Assets.Get<EnemyProperties>(AssetIds.EnemyProperties(s.properties));
        // The prepared buildings are keyed by scene name. A level that is not among them has its
        // buildings parsed from its own data, and the result is used for this call without being
        // added to the content here.
        if (!ctx.Content.Buildings.TryGetValue(ctx.Level.sceneName, out var b)) b = BuildingsContent.Parse(ctx.Level);
        return Build(world, parent, s, b.castle, properties);
    }

    /// <summary>
    /// Takes resolved values instead of a level context, and the parent may be null. Make is passed
    /// as a callback, so AsOnePiece controls what happens around the whole assembly.
    /// </summary>
    public static Mine Build(World world, Transform? parent, LevelContent.BuildingEntry s, BuildingsContent.CastleEntry v, EnemyProperties properties)
    {
        return ShaftBuilder.AsOnePiece(world, () => Make(world, parent, s, v, properties));
    }

    private static Mine Make(World world, Transform? parent, LevelContent.BuildingEntry s, BuildingsContent.CastleEntry v, EnemyProperties properties)
    {
        // The first cell is the castle's origin, so the entry needs at least one cell. A cell's Y
        // becomes world Z: cell (5, 9) puts the owner at (5, 0, 9).
        var first = s.cells[0];
        var o = world.CreateObject(s.name, new Vector3(first.X, 0f, first.Y), parent);
        var mine = o.AddComponent<Mine>();
        mine.entityParentTransform = ShaftBuilder.CellMarkers(world, o.Transform, s.cells);

        var (health, enemy) = ShaftBuilder.HostileRole(o, s, v.health, properties);

        var model = world.CreateObject("Model", o.Transform);
        var (keep, roofs) = Body(world, model.Transform, s);

        var sparks = BuildingUi.Burst(world, model.Transform, "HitSparks", new Vector3(0, 1.6f, -0.9f), new Color(1f, 0.9f, 0.6f), 10);
        health.takeDamageFeedBack = BuildingUi.Cue(o, keep.Transform, FeedbackKind.Punch, 0.18f, 0.05f, sparks);
        var dust = BuildingUi.Burst(world, model.Transform, "CollapseDust", new Vector3(0, 1.5f, 0), new Color(0.6f, 0.55f, 0.5f), 60, 5f);
        // Only the roofs group is the target here, so the walls and towers under Keep are not
        // moved by this cue. A roof part added to Keep by mistake would stay behind in the
        // collapse.
        mine.destroyFeedBack = BuildingUi.Cue(o, roofs.Transform, FeedbackKind.PopOut, 0.5f, 0f, dust);
        var flash = BuildingUi.Burst(world, model.Transform, "FallFlash", new Vector3(0, 2.5f, 0), new Color(1f, 0.85f, 0.3f), 30, 4f);
        mine.activateFeedBack = BuildingUi.Cue(o, keep.Transform, FeedbackKind.Punch, 0.3f, 0.12f, flash);

        // A level of 0 or less in the entry means the label shows the level from the enemy
        // properties instead.
        Panels(world, o.Transform, new Vector3(0, 4.3f, 0), mine, enemy, s.level > 0 ? s.level : properties.Level, health);
        return mine;
    }

    /// <summary>
    /// Returns the keep and the roofs as separate groups under the model, because the cues in Make
    /// animate them independently.
    /// </summary>
    private static (SceneObject keep, SceneObject roofs) Body(World world, Transform model, LevelContent.BuildingEntry s)
    {
        var m = new Material("castle/stone", Color.White);
        var stone = Looks.Rgb(0.66f, 0.65f, 0.7f);
        var dark = Looks.Rgb(0.45f, 0.44f, 0.5f);
        var roof = Looks.Rgb(0.25f, 0.32f, 0.75f);
        var banner = Looks.Rgb(0.85f, 0.15f, 0.2f);

        var keep = world.CreateObject("Keep", model);
        var roofs = world.CreateObject("Roofs", model);
        var first = s.cells[0];
        foreach (var c in s.cells)
        {
            // Offsets are relative to the first cell, since the model sits at that cell. With
            // cells (5, 9) and (5, 10) the offsets are (0, 0, 0) and (0, 0, 1).
            var local = new Vector3(c.X - first.X, 0f, c.Y - first.Y);
            // Board cells run from 1 to 9 on both axes. Cell (5, 10) is therefore off the board:
            // its wall is 2.6 high and centred at 1.3, and it gets no gate.
            bool onBoard = c.X >= 1 && c.Y >= 1 && c.X <= 9 && c.Y <= 9;
            float h = onBoard ? 1.9f : 2.6f; // the part past the board's edge stands taller, as the castle's back
            Looks.Part(world, keep.Transform, "Wall", ShapeKind.Cube, local + new Vector3(0, h * 0.5f, 0), new Vector3(1.7f, h, 1.6f), m, stone);
            for (int i = -1; i <= 1; i++)
                Looks.Part(world, keep.Transform, "Merlon", ShapeKind.Cube, local + new Vector3(0.55f * i, h + 0.15f, -0.72f), new Vector3(0.3f, 0.3f, 0.18f), m, dark);
            if (onBoard)
            {
                Looks.Part(world, keep.Transform, "Gate", ShapeKind.Cube, local + new Vector3(0, 0.45f, -0.81f), new Vector3(0.55f, 0.9f, 0.05f), m, Looks.Rgb(0.35f, 0.22f, 0.12f));
                Looks.Part(world, keep.Transform, "GateArch", ShapeKind.Cylinder, local + new Vector3(0, 0.9f, -0.81f), new Vector3(0.55f, 0.05f, 0.55f), m, Looks.Rgb(0.35f, 0.22f, 0.12f), new Vector3(90, 0, 0));
            }
        }

        // Four towers around the main cell, each with a pointed roof and a banner.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            // The towers stand around the first cell however many cells the entry has. The front
            // pair is at depth -0.78 and the back pair at 0.78 + 0.9 = 1.68, which encloses a
            // second cell one unit behind the first.
            var p = new Vector3(0.82f * sx, 0f, 0.78f * sz + (sz > 0 ? 0.9f : 0f));
            Looks.Part(world, keep.Transform, "Tower", ShapeKind.Cylinder, p + new Vector3(0, 1.4f, 0), new Vector3(0.62f, 2.8f, 0.62f), m, stone);
            Looks.Part(world, roofs.Transform, "TowerRoof", ShapeKind.Cone, p + new Vector3(0, 3.15f, 0), new Vector3(0.8f, 0.8f, 0.8f), m, roof);
            Looks.Part(world, roofs.Transform, "Pole", ShapeKind.Cylinder, p + new Vector3(0, 3.75f, 0), new Vector3(0.05f, 0.5f, 0.05f), m, dark);
            Looks.Part(world, roofs.Transform, "Banner", ShapeKind.Cube, p + new Vector3(0.16f, 3.85f, 0), new Vector3(0.3f, 0.18f, 0.02f), m, banner);
        }
        return (keep, roofs);
    }

    /// <summary>Under the level ring: the castle's health and, while it is hit, when it will fall.</summary>
    private static void HealthPlate(World world, Transform panel, EntityHealth health)
    {
        var plate = BuildingUi.Rect(world, panel, "CastleHealthPlate", new Vector2(0, 56), new Vector2(124, 44), BuildingUi.Plate, 0.3f);
        var hpRow = BuildingUi.Rect(world, plate.Transform, "HealthRow", new Vector2(0, -10), new Vector2(116, 22));
        var hp = BuildingUi.Label(world, hpRow.Transform, "castleHealthTMP", "HP", 17f, new Color(1f, 0.62f, 0.5f));
        var fallRow = BuildingUi.Rect(world, plate.Transform, "FallRow", new Vector2(0, 11), new Vector2(116, 18));
        var fall = BuildingUi.Label(world, fallRow.Transform, "castleFallTMP", "", 13f, new Color(0.9f, 0.9f, 0.95f), bold: false);
        // The fall line starts hidden with no text; the panel component keeps a reference to the
        // label so that it can be shown later.
        fall.Object.SetActive(false);
        var display = plate.Object.AddComponent<CastleHealthPanel>();
        display.health = health;
        display.healthTMP = hp;
        display.fallTMP = fall;
    }

    private static void Panels(World world, Transform owner, Vector3 localPosition, Mine mine, Enemy enemy, int level, EntityHealth health)
    {
        var canvas = BuildingUi.WorldCanvas(world, owner, "CastleCanvas", localPosition, CanvasSize);
        var root = canvas.Transform;

        mine.destroyProgressPanel = BuildingUi.HostilePanel(world, root, Vector2.Zero, 70f, 46f, 24f, enemy, level);
        // The plate is a child of the progress panel, so it is hidden together with it. The panel
        // must be assigned on the line above first.
        HealthPlate(world, mine.destroyProgressPanel.Transform, health);

        // Narrow enough to stay clear of the mines' automation marks on either side.
        var activate = BuildingUi.Button(world, root, "activateButton", Vector2.Zero, new Vector2(136, 50), BuildingUi.ButtonGreen, "Next Kingdom", 19f);
        activate.OnClick.AddListener(mine.PassToNewLevel);
        // The button shares its centre with the progress panel, so the two would overlap if shown
        // together. It starts inactive and the mine holds its object to switch it on.
        activate.Object.SetActive(false);
        mine.activateButton = activate.Object;
    }
}
