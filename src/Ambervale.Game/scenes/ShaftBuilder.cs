using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The mine shafts of a level. A shaft covers the cells of its level-file entry (marker children) and
/// has three looks: hostile (dark spiked rocks with glowing eyes, worn down like an enemy), the ruin
/// left after its collapse, and the built mine (timber frame, ore heap and cart in its resource's
/// colour). Over it a canvas holds its panels: the hostile level plate and health ring, the activate
/// button, the production ring with the collect button in its place, the amount, the upgrade panel
/// with level, price and the ten-level progress bar, and the automation button or the automated mark.
/// </summary>
public static class ShaftBuilder
{
    public static readonly Sprite[] AutomationSprites = [Sprite.Named("icon/lock"), Sprite.Named("icon/star")];

    // Panel positions on the shaft's canvas, by layout: [0] left-hand, [1] right-hand (UI units from its centre).
    // The upgrade panel and the automation mark lie on the castle's side; they keep within about 84
    // units of the centre (a two-cell shaft's half width on screen), so they stop short of the
    // castle's towers and of its "Next Kingdom" button.
    public static readonly Vector3[] RadialBarPositions = [new(-60, 4, 0), new(60, 4, 0)];
    public static readonly Vector3[] UpgradePositions = [new(26, 4, 0), new(-26, 4, 0)];
    public static readonly Vector3[] AmountPositions = [new(-60, -44, 0), new(60, -44, 0)];
    public static readonly Vector3[] AutomationPositions = [new(26, -54, 0), new(-26, -54, 0)];

    private static readonly Vector2 CanvasSize = new(210, 130);

    public static Color OreColor(ResourceType type) => type switch
    {
        ResourceType.Topaz => Looks.Rgb(1f, 0.6f, 0.1f),
        ResourceType.Emerald => Looks.Rgb(0.1f, 0.85f, 0.45f),
        _ => Looks.Rgb(1f, 0.82f, 0.2f),
    };

    /// <summary>The shaft of a level-file entry, with its values from the same file.</summary>
    public static MineShaft Build(LevelBuildContext ctx, Transform parent, LevelContent.BuildingEntry s)
    {
        var values = Values(ctx, s);
        var properties = ctx.World.Assets.Get<EnemyProperties>(AssetIds.EnemyProperties(s.properties));
        return Build(ctx.World, parent, s, values, properties);
    }

    private static BuildingsContent.ShaftEntry Values(LevelBuildContext ctx, LevelContent.BuildingEntry s)
    {
        int i = ctx.Level.shafts.IndexOf(s);
        if (!ctx.Content.Buildings.TryGetValue(ctx.Level.sceneName, out var b)) b = BuildingsContent.Parse(ctx.Level);
        return i >= 0 && i < b.shafts.Count ? b.shafts[i] : new BuildingsContent.ShaftEntry();
    }

    public static MineShaft Build(World world, Transform? parent, LevelContent.BuildingEntry s, BuildingsContent.ShaftEntry v, EnemyProperties properties)
    {
        return AsOnePiece(world, () => Make(world, parent, s, v, properties));
    }

    private static MineShaft Make(World world, Transform? parent, LevelContent.BuildingEntry s, BuildingsContent.ShaftEntry v, EnemyProperties properties)
    {
        var first = s.cells[0];
        var o = world.CreateObject(s.name, new Vector3(first.X, 0f, first.Y), parent);
        var shaft = o.AddComponent<MineShaft>();
        shaft._resourceType = s.resource;
        shaft.entityParentTransform = CellMarkers(world, o.Transform, s.cells);
        shaft.orderNumber = v.orderNumber;
        shaft._baseAmount = v.amount;
        shaft._upgradePrice = v.price;
        shaft._speed = v.speed;
        shaft.ShaftCard = BuildingsContent.Card(world, v.card);
        shaft.RequiredLevel = v.requiredLevel;
        shaft.RequiredRarity = v.requiredRarity;
        shaft._automationRightSide = v.rightSide;
        foreach (var c in v.rewardCards)
        {
            var card = BuildingsContent.Card(world, c.card);
            if (card is null) continue;
            shaft._cardsProperties.Add(card);
            shaft._count.Add(c.count);
        }
        shaft.radialBarPositionTargets = [.. RadialBarPositions];
        shaft.upgradePositionTargets = [.. UpgradePositions];
        shaft.goldAmountPositionTargets = [.. AmountPositions];
        shaft.automationPositionTargets = [.. AutomationPositions];
        shaft._automationSprites = [.. AutomationSprites];
        shaft.currencyIcon = world.Assets.TryGet<Prefab<Image>>(PickupBuilder.IconPrefabId(s.resource), out var icon) ? icon : null;

        // The hostile role: health and level while the shaft stands against the heroes.
        var (health, enemy) = HostileRole(o, s, v.health, properties);

        var centre = Centre(s.cells, first);
        var model = world.CreateObject("Model", centre, o.Transform);
        var (hostile, ruin, built) = Body(world, model.Transform, s, s.resource);
        shaft.shaftBuildingPhases = [ruin, built];

        // Cues: hits punch the hostile rocks; the collapse pops them away with dust; the ruin pulses
        // while it waits to be built; the built mine pops in with sparks and breathes while it works.
        var hitSparks = BuildingUi.Burst(world, model.Transform, "HitSparks", new Vector3(0, 1.2f, -0.6f), new Color(1f, 0.9f, 0.6f), 10);
        health.takeDamageFeedBack = BuildingUi.Cue(o, hostile.Transform, FeedbackKind.Punch, 0.18f, 0.08f, hitSparks);
        var dust = BuildingUi.Burst(world, model.Transform, "CollapseDust", new Vector3(0, 0.8f, 0), new Color(0.55f, 0.5f, 0.45f), 40, 4f);
        shaft.destroyFeedBack = BuildingUi.Cue(o, hostile.Transform, FeedbackKind.PopOut, 0.45f, 0f, dust);
        shaft.preActivationFeedback = BuildingUi.Cue(o, ruin.Transform, FeedbackKind.Pulse, 1.0f, 0.06f);
        var sparkle = BuildingUi.Burst(world, model.Transform, "BuildSparkle", new Vector3(0, 1.4f, 0), OreColor(s.resource), 30, 3.5f);
        shaft.activateFeedBack = BuildingUi.Cue(o, built.Transform, FeedbackKind.PopIn, 0.45f, 0f, sparkle);
        var wheel = built.Transform.Find("Wheel");
        shaft.workingFeedBack = BuildingUi.Cue(o, wheel ?? built.Transform, FeedbackKind.Pulse, 0.8f, 0.12f);

        Panels(world, o.Transform, centre + new Vector3(0, 2.6f, 0), shaft, enemy, s.level > 0 ? s.level : properties.Level);
        return shaft;
    }

    private static Vector3 Centre(Vector2Int[] cells, Vector2Int first)
    {
        // The middle of the cells that lie on the board (cells past the edge only extend the footprint).
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var c in cells)
        {
            if (c.X < 1 || c.Y < 1 || c.X > 9 || c.Y > 9) continue;
            sum += new Vector3(c.X - first.X, 0f, c.Y - first.Y);
            n++;
        }
        return n > 0 ? sum / n : Vector3.Zero;
    }

    /// <summary>
    /// Builds a hostile building as one piece (shafts and the castle), so the hostile role's health at
    /// creation sees its configuration and level.
    /// </summary>
    internal static T AsOnePiece<T>(World world, Func<T> make)
    {
        world.BeginBuild();
        try
        {
            return make();
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>
    /// The hostile role of a building on <paramref name="o"/>: health and level while it stands against
    /// the heroes; a positive <paramref name="health"/> from the level file replaces the properties' health.
    /// </summary>
    internal static (EntityHealth health, Enemy enemy) HostileRole(SceneObject o, LevelContent.BuildingEntry s, int health, EnemyProperties properties)
    {
        var guard = health > 0 ? new EnemyProperties { Level = properties.Level, Health = health, RewardValue = properties.RewardValue } : properties;
        var entityHealth = o.AddComponent<EntityHealth>();
        var enemy = o.AddComponent<Enemy>();
        enemy._properties = guard;
        enemy.EntityHealth = entityHealth;
        enemy.Level = s.level;
        enemy.isEnemy = true;
        return (entityHealth, enemy);
    }

    public static Transform CellMarkers(World world, Transform owner, Vector2Int[] cells)
    {
        var markers = world.CreateObject("Cells", owner);
        var origin = owner.Position;
        foreach (var c in cells)
            world.CreateObject("Cell_" + c.X.ToString(CultureInfo.InvariantCulture) + "_" + c.Y.ToString(CultureInfo.InvariantCulture),
                new Vector3(c.X, 0f, c.Y) - origin, markers.Transform);
        return markers.Transform;
    }

    // The three looks over the shaft's cells: hostile rocks on top of the ruin, and the built mine (hidden).
    private static (SceneObject hostile, SceneObject ruin, SceneObject built) Body(World world, Transform model, LevelContent.BuildingEntry s, ResourceType resource)
    {
        var m = new Material("shaft/" + resource, Color.White);
        var glow = new Material("shaft/glow", Color.White) { Emission = 0.9f };
        var ore = OreColor(resource);
        var first = s.cells[0];
        var centre = Centre(s.cells, first);

        var ruin = world.CreateObject("Ruin", model);
        // The hostile rocks stand on the ruin: they go with it when the shaft is built (also when a
        // save restores a built shaft directly, without the collapse that pops them away).
        var hostile = world.CreateObject("Hostile", ruin.Transform);
        var built = world.CreateObject("Built", model);

        foreach (var c in s.cells)
        {
            if (c.X < 1 || c.Y < 1 || c.X > 9 || c.Y > 9) continue;
            var local = new Vector3(c.X - first.X, 0f, c.Y - first.Y) - centre;
            // Ruin: a cracked stone floor with scattered blocks and a fallen beam.
            Looks.Part(world, ruin.Transform, "Floor", ShapeKind.Cube, local + new Vector3(0, 0.08f, 0), new Vector3(1.8f, 0.16f, 1.8f), m, Looks.Rgb(0.42f, 0.38f, 0.34f));
            Looks.Part(world, ruin.Transform, "Block", ShapeKind.Cube, local + new Vector3(-0.45f, 0.3f, 0.35f), new Vector3(0.5f, 0.36f, 0.45f), m, Looks.Rgb(0.5f, 0.45f, 0.4f), new Vector3(0, 25, 8));
            Looks.Part(world, ruin.Transform, "Block", ShapeKind.Cube, local + new Vector3(0.5f, 0.25f, -0.3f), new Vector3(0.4f, 0.3f, 0.4f), m, Looks.Rgb(0.47f, 0.42f, 0.37f), new Vector3(10, -30, 0));
            Looks.Part(world, ruin.Transform, "Beam", ShapeKind.Cube, local + new Vector3(0.1f, 0.3f, 0.5f), new Vector3(1.3f, 0.16f, 0.16f), m, Looks.Rgb(0.45f, 0.3f, 0.18f), new Vector3(0, 35, 12));
            Looks.Part(world, ruin.Transform, "OreChip", ShapeKind.Sphere, local + new Vector3(-0.1f, 0.25f, -0.55f), new Vector3(0.28f), glow, ore);

            // Hostile: jagged dark rocks with red eyes and spikes.
            Looks.Part(world, hostile.Transform, "Rock", ShapeKind.Cube, local + new Vector3(0, 0.6f, 0), new Vector3(1.5f, 1.0f, 1.4f), m, Looks.Rgb(0.22f, 0.2f, 0.24f), new Vector3(0, 12, 0));
            Looks.Part(world, hostile.Transform, "Spike", ShapeKind.Cone, local + new Vector3(-0.4f, 1.35f, 0.2f), new Vector3(0.35f, 0.7f, 0.35f), m, Looks.Rgb(0.3f, 0.12f, 0.14f));
            Looks.Part(world, hostile.Transform, "Spike", ShapeKind.Cone, local + new Vector3(0.45f, 1.3f, -0.1f), new Vector3(0.3f, 0.6f, 0.3f), m, Looks.Rgb(0.3f, 0.12f, 0.14f));
            for (int side = -1; side <= 1; side += 2)
                Looks.Part(world, hostile.Transform, "Eye", ShapeKind.Sphere, local + new Vector3(0.22f * side, 0.8f, -0.72f), new Vector3(0.2f), glow, Looks.Rgb(1f, 0.15f, 0.1f));
        }

        // Built: a timber-framed entrance over a dark hole, an ore heap, a cart and a turning wheel.
        Looks.Part(world, built.Transform, "Ground", ShapeKind.Cube, new Vector3(0, 0.1f, 0), new Vector3(1.9f + Math.Abs(centre.X) * 2f, 0.2f, 1.9f + Math.Abs(centre.Z) * 2f), m, Looks.Rgb(0.5f, 0.42f, 0.32f));
        Looks.Part(world, built.Transform, "Hole", ShapeKind.Cube, new Vector3(-0.4f, 0.55f, 0.2f), new Vector3(1.0f, 0.9f, 0.2f), m, Looks.Rgb(0.08f, 0.06f, 0.06f));
        Looks.Part(world, built.Transform, "PostL", ShapeKind.Cube, new Vector3(-0.98f, 0.7f, 0.1f), new Vector3(0.16f, 1.2f, 0.16f), m, Looks.Rgb(0.55f, 0.36f, 0.2f));
        Looks.Part(world, built.Transform, "PostR", ShapeKind.Cube, new Vector3(0.18f, 0.7f, 0.1f), new Vector3(0.16f, 1.2f, 0.16f), m, Looks.Rgb(0.55f, 0.36f, 0.2f));
        Looks.Part(world, built.Transform, "Lintel", ShapeKind.Cube, new Vector3(-0.4f, 1.35f, 0.1f), new Vector3(1.4f, 0.18f, 0.22f), m, Looks.Rgb(0.55f, 0.36f, 0.2f));
        Looks.Part(world, built.Transform, "Roof", ShapeKind.Cone, new Vector3(-0.4f, 1.75f, 0.25f), new Vector3(1.7f, 0.6f, 1.0f), m, Looks.Rgb(0.62f, 0.25f, 0.18f));
        Looks.Part(world, built.Transform, "OreHeap", ShapeKind.Cone, new Vector3(0.85f, 0.45f, -0.2f), new Vector3(0.9f, 0.6f, 0.9f), glow, ore);
        Looks.Part(world, built.Transform, "Cart", ShapeKind.Cube, new Vector3(0.55f, 0.4f, -0.7f), new Vector3(0.6f, 0.35f, 0.4f), m, Looks.Rgb(0.4f, 0.4f, 0.45f));
        Looks.Part(world, built.Transform, "CartLoad", ShapeKind.Sphere, new Vector3(0.55f, 0.6f, -0.7f), new Vector3(0.45f, 0.25f, 0.3f), glow, ore);
        var wheel = world.CreateObject("Wheel", new Vector3(-0.4f, 2.1f, 0.25f), built.Transform);
        Looks.Part(world, wheel.Transform, "Rim", ShapeKind.Torus, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.12f), m, Looks.Rgb(0.35f, 0.25f, 0.15f));
        built.SetActive(false);
        return (hostile, ruin, built);
    }

    private static void Panels(World world, Transform owner, Vector3 localPosition, MineShaft shaft, Enemy enemy, int level)
    {
        var canvas = BuildingUi.WorldCanvas(world, owner, "ShaftCanvas", localPosition, CanvasSize);
        var root = canvas.Transform;
        int s = shaft._automationRightSide ? 1 : 0;

        // Hostile: the level on a plate inside the health ring (the ring shows once the shaft is hurt).
        shaft.destroyProgressPanel = BuildingUi.HostilePanel(world, root, new Vector2(0, 10), 64f, 42f, 22f, enemy, level);

        // Ruin: the activate button.
        var activate = BuildingUi.Button(world, root, "activateButton", new Vector2(0, 10), new Vector2(112, 46), BuildingUi.ButtonGreen, "Build", 22f);
        activate.OnClick.AddListener(() => shaft.ActivateShaft(true));
        activate.Object.SetActive(false);
        shaft.activateButton = activate.Object;

        // Producing: the ring, and the collect button that takes its place when a cycle is full.
        var bar = BuildingUi.RadialBar(world, root, "RadialBarHolder", "_radialBar", Pos(RadialBarPositions[s]), 58f, OreColor(shaft._resourceType));
        BuildingUi.Icon(world, bar.Transform.Parent!, "ResourceIcon", PickupBuilder.IconSprite(shaft._resourceType), Vector2.Zero, new Vector2(30, 30));
        shaft._radialBar = bar;
        bar.Transform.Parent!.Object.SetActive(false);

        var collect = BuildingUi.Button(world, root, "collectButton", Pos(RadialBarPositions[s]), new Vector2(62, 62), BuildingUi.ButtonGold);
        collect.Object.GetComponent<Image>()!.Roundness = 1f;
        BuildingUi.Icon(world, collect.Transform, "CollectIcon", PickupBuilder.IconSprite(shaft._resourceType), Vector2.Zero, new Vector2(38, 38));
        collect.OnClick.AddListener(shaft.CollectResources);
        collect.Object.SetActive(false);
        shaft.collectButton = collect.Object;

        // The amount of one cycle.
        var amount = BuildingUi.Rect(world, root, "amountPanel", Pos(AmountPositions[s]), new Vector2(86, 28), BuildingUi.Plate, 0.5f);
        shaft._amountTMP = BuildingUi.Label(world, amount.Transform, "_amountTMP", "0", 18f, new Color(1f, 0.9f, 0.5f));
        amount.Object.SetActive(false);
        shaft.amountPanel = amount.Object;

        // Upgrades: the level, the price on the button, and progress through the current ten levels.
        var upgradeHolder = BuildingUi.Rect(world, root, "UpgradePanel", Pos(UpgradePositions[s]), new Vector2(112, 76), BuildingUi.Plate, 0.25f);
        var levelRow = BuildingUi.Rect(world, upgradeHolder.Transform, "LevelRow", new Vector2(-28, -24), new Vector2(50, 22));
        BuildingUi.Label(world, levelRow.Transform, "LevelCaption", "Lv", 14f, new Color(0.8f, 0.8f, 0.85f));
        var levelValue = BuildingUi.Rect(world, upgradeHolder.Transform, "LevelValue", new Vector2(10, -24), new Vector2(40, 22));
        shaft._levelTMP = BuildingUi.Label(world, levelValue.Transform, "_levelTMP", "1", 18f);
        shaft._upgradeProgress = BuildingUi.HorizontalBar(world, upgradeHolder.Transform, "_upgradeProgress", new Vector2(0, -6), new Vector2(96, 8), new Color(0.35f, 0.85f, 0.4f));
        var upgrade = BuildingUi.Button(world, upgradeHolder.Transform, "upgradeButton", new Vector2(0, 20), new Vector2(100, 32), BuildingUi.ButtonBlue);
        shaft._upgradePriceTMP = BuildingUi.Label(world, upgrade.Transform, "_upgradePriceTMP", "", 17f);
        shaft._upgradePriceTMP.InlineSprites.Add(PickupBuilder.IconSprite(ResourceType.Gold));
        BuildingUi.HoldToUpgrade(upgrade, shaft);
        shaft.upgradeButton = upgrade;
        shaft.boughtLabel = BuildingUi.UpgradeBadge(world, upgradeHolder.Transform, new Vector2(0, -50));
        upgradeHolder.Object.SetActive(false);

        // Automation: the button (its picture says whether the card allows it) or, once automated, the mark.
        var manual = BuildingUi.Rect(world, root, "AutomationOff", Pos(AutomationPositions[0]), new Vector2(40, 40));
        var automate = BuildingUi.Button(world, manual.Transform, "_automationButton", Vector2.Zero, new Vector2(38, 38), new Color(0.95f, 0.95f, 1f));
        var automateImage = automate.Object.GetComponent<Image>()!;
        automateImage.Sprite = AutomationSprites[0];
        automateImage.PreserveAspect = true;
        automate.OnClick.AddListener(shaft.CallAutomatePanel);
        shaft._automationButton = automate;
        manual.Object.SetActive(false);

        var auto = BuildingUi.Rect(world, root, "AutomationOn", Pos(AutomationPositions[0]), new Vector2(56, 26), new Color(0.12f, 0.42f, 0.2f, 0.95f), 0.5f);
        BuildingUi.Label(world, auto.Transform, "AutoLabel", "AUTO", 15f);
        auto.Object.SetActive(false);
        shaft._automationVisualStates = [manual.Object, auto.Object];
    }

    private static Vector2 Pos(Vector3 p) => new(p.X, p.Y);
}
