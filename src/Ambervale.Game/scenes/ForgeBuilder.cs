using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The forge of a level (its "forge" section): a smithy with chimney, anvil and glowing hearth beside
/// the board's lower right corner. Its canvas holds the production ring, the last batch, and the
/// upgrade panel with the level, the ten-level progress bar and the upgrade button with the price.
/// Holding the button buys a level every fourth frame while the gold lasts.
/// </summary>
public static class ForgeBuilder
{
    /// <summary>Where the forge stands: off the board, below its last column (the HUD's card and shop buttons hold the other corner).</summary>
    public static readonly Vector3 Position = new(9.6f, 0f, -2.4f);

    private static readonly Vector2 CanvasSize = new(210, 86);

    public static Forge? Build(LevelBuildContext ctx)
    {
        if (!ctx.Content.Buildings.TryGetValue(ctx.Level.sceneName, out var b)) b = BuildingsContent.Parse(ctx.Level);
        return b.forge is null ? null : Build(ctx.World, b.forge);
    }

    public static Forge Build(World world, BuildingsContent.ForgeEntry v)
    {
        var o = world.CreateObject("Forge", Position);
        var forge = o.AddComponent<Forge>();
        forge.goldAmount = v.goldAmount;
        forge.speed = v.speed;
        forge._basePrice = v.basePrice;
        forge.forgeCard = BuildingsContent.Card(world, v.card);
        forge.ForgeCollectionFlag = v.collectionFlag;

        Body(world, o.Transform);
        Panels(world, o.Transform, forge);
        return forge;
    }

    private static void Body(World world, Transform t)
    {
        var m = new Material("forge/stone", Color.White);
        var glow = new Material("forge/fire", Color.White) { Emission = 1f };
        Looks.Part(world, t, "Base", ShapeKind.Cube, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.9f, 1.2f), m, Looks.Rgb(0.5f, 0.42f, 0.38f));
        Looks.Part(world, t, "Roof", ShapeKind.Cone, new Vector3(0, 1.2f, 0), new Vector3(1.9f, 0.7f, 1.5f), m, Looks.Rgb(0.55f, 0.22f, 0.16f));
        Looks.Part(world, t, "Chimney", ShapeKind.Cylinder, new Vector3(0.5f, 1.5f, 0.25f), new Vector3(0.3f, 1.1f, 0.3f), m, Looks.Rgb(0.4f, 0.36f, 0.34f));
        Looks.Part(world, t, "Hearth", ShapeKind.Cube, new Vector3(-0.2f, 0.35f, -0.6f), new Vector3(0.7f, 0.45f, 0.05f), glow, Looks.Rgb(1f, 0.45f, 0.1f));
        Looks.Part(world, t, "Anvil", ShapeKind.Cube, new Vector3(0.55f, 0.2f, -0.95f), new Vector3(0.45f, 0.25f, 0.25f), m, Looks.Rgb(0.25f, 0.25f, 0.3f));
        var light = world.CreateObject("HearthLight", new Vector3(-0.2f, 0.5f, -0.9f), t).AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Intensity = 0.8f;
        light.Range = 3f;
        var smoke = world.CreateObject("Smoke", new Vector3(0.5f, 2.1f, 0.25f), t).AddComponent<ParticleEmitter>();
        smoke.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.6f);
        smoke.EmissionRate = 3f;
        smoke.StartSpeed = 0.6f;
        smoke.Gravity = 0.4f;
        smoke.Lifetime = 1.6f;
        smoke.StartSize = 0.22f;
        smoke.PlayOnEnable = true;
    }

    private static void Panels(World world, Transform owner, Forge forge)
    {
        // The ring and the batch sit over the smithy; the upgrade panel beside it, clear of the box spawn.
        var canvas = BuildingUi.WorldCanvas(world, owner, "ForgeCanvas", new Vector3(-1.5f, 1.3f, 0f), CanvasSize);
        var root = canvas.Transform;

        var bar = BuildingUi.RadialBar(world, root, "RadialBarHolder", "_radialBar", new Vector2(75, -8), 52f, new Color(1f, 0.75f, 0.2f));
        BuildingUi.Icon(world, bar.Transform.Parent!, "ForgeIcon", Sprite.Named("icon/hammer"), Vector2.Zero, new Vector2(28, 28));
        forge._radialBar = bar;

        var amountHolder = BuildingUi.Rect(world, root, "AmountPanel", new Vector2(75, 30), new Vector2(64, 22), BuildingUi.Plate, 0.5f);
        forge._amountTMP = BuildingUi.Label(world, amountHolder.Transform, "_amountTMP", "0", 16f, new Color(1f, 0.9f, 0.5f));

        var upgradePanel = BuildingUi.Rect(world, root, "UpgradePanel", new Vector2(-32, 0), new Vector2(132, 78), BuildingUi.Plate, 0.25f);
        var caption = BuildingUi.Rect(world, upgradePanel.Transform, "Caption", new Vector2(-24, -26), new Vector2(80, 22));
        BuildingUi.Label(world, caption.Transform, "ForgeCaption", "Forge Lv", 14f, new Color(0.85f, 0.85f, 0.9f));
        var levelValue = BuildingUi.Rect(world, upgradePanel.Transform, "LevelValue", new Vector2(36, -26), new Vector2(40, 22));
        forge._levelTMP = BuildingUi.Label(world, levelValue.Transform, "_levelTMP", "1", 18f);
        forge._progressFill = BuildingUi.HorizontalBar(world, upgradePanel.Transform, "_progressFill", new Vector2(0, -7), new Vector2(116, 8), new Color(0.35f, 0.85f, 0.4f));

        var upgrade = BuildingUi.Button(world, upgradePanel.Transform, "upgradeButton", new Vector2(0, 20), new Vector2(118, 32), BuildingUi.ButtonBlue);
        var priceIcon = BuildingUi.Icon(world, upgrade.Transform, "PriceIcon", PickupBuilder.IconSprite(ResourceType.Gold), new Vector2(-40, 0), new Vector2(22, 22));
        priceIcon.RaycastTarget = false;
        forge._upgradePriceTMP = BuildingUi.Label(world, upgrade.Transform, "_upgradePriceTMP", "", 17f);
        BuildingUi.HoldToUpgrade(upgrade, forge);
        forge.upgradeButton = upgrade;
        forge.boughtLabel = BuildingUi.UpgradeBadge(world, upgradePanel.Transform, new Vector2(0, -52));
    }
}
