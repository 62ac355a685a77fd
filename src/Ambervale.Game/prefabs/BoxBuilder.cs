using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// Decides what a hero box and the box generator are made of: a wooden crate with a coloured class
/// emblem, icon and name, and beside the board the spawn pad with the kicker whose kick sends the
/// box onto the board.
/// </summary>
public static class BoxBuilder
{

    /// <summary>The kick clip: wind up, swing through the box, settle back.</summary>
    public const float KickLength = 0.55f;

    /// <summary>The moment of the kick clip at which the foot meets the box.</summary>
    public const float KickMoment = 0.3f;

    public static readonly Sprite[] ClassIcons =
    [
        Sprite.Named("class/priest"),
        Sprite.Named("class/tank"),
        Sprite.Named("class/ranged"),
    ];

    /// <summary>Emblem colours by class: Priest gold-white, Tank steel blue, Ranged green.</summary>
    public static readonly Color[] ClassColors =
    [
        Palette.Standard.BoxEmblem(HeroClass.Priest),
        Palette.Standard.BoxEmblem(HeroClass.Tank),
        Palette.Standard.BoxEmblem(HeroClass.Ranged),
    ];

    // The crate faces the viewer on its shaded side: a little emission keeps it reading as wood.
    private static readonly Material Wood = new("box/wood", new Color(0.86f, 0.6f, 0.32f)) { Emission = 0.3f };
    private static readonly Material WoodDark = new("box/wood_dark", new Color(0.58f, 0.38f, 0.19f)) { Emission = 0.25f };
    private static readonly Material Emblem = new("box/emblem", Color.White) { Emission = 0.35f };
    private static readonly Material Pad = new("box/pad", new Color(0.55f, 0.52f, 0.48f));
    private static readonly Material Boot = new("box/boot", new Color(0.35f, 0.2f, 0.12f));
    private static readonly Material Shadow = new("box/shadow", new Color(0.12f, 0.1f, 0.08f, 0.32f)) { Unlit = true, Outline = false };
    private static readonly Material Leg = new("box/leg", new Color(0.85f, 0.25f, 0.22f)) { Emission = 0.25f };

    /// <summary>The box template (registered once per world under <see cref="AssetIds.BoxPrefab"/>).</summary>
    public static Prefab<Box> BoxPrefab(World world)
    {
        if (world.Assets.TryGet<Prefab<Box>>(AssetIds.BoxPrefab, out var existing)) return existing;
        var prefab = new Prefab<Box>(AssetIds.BoxPrefab, BuildBox);
        world.Assets.RegisterPrefab(prefab);
        return prefab;
    }

    private static Box BuildBox(World world)
    {
        var o = world.CreateObject("Box");
        var box = o.AddComponent<Box>();
        box.isBox = true;
        box.iconArray = ClassIcons;
        box.iconColors = ClassColors;

        var collider = o.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.45f, 0);
        collider.Size = new Vector3(1.2f, 1.1f, 1.2f);

        Looks.Shape(world, o.Transform, "Crate", ShapeKind.Cube, Wood, new Vector3(0.9f, 0.8f, 0.9f), new Vector3(0, 0.4f, 0));
        Looks.Shape(world, o.Transform, "Lid", ShapeKind.Cube, WoodDark, new Vector3(1f, 0.14f, 1f), new Vector3(0, 0.85f, 0));
        Looks.Shape(world, o.Transform, "Band", ShapeKind.Cube, WoodDark, new Vector3(0.94f, 0.12f, 0.94f), new Vector3(0, 0.35f, 0));
        box.emblem = Looks.Shape(world, o.Transform, "Emblem", ShapeKind.Cylinder, Emblem, new Vector3(0.55f, 0.06f, 0.55f), new Vector3(0, 0.95f, 0));
        var tint = o.AddComponent<PaletteTint>();
        tint.boxEmblem = true;
        tint.renderers.Add(box.emblem);

        // The class icon floats over the crate on a small label that follows it on screen.
        var iconObject = world.CreateObject("BoxIcon", new Vector3(0, 1.45f, 0), o.Transform);
        var canvas = iconObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldAnchored;
        canvas.WorldSize = new Vector2(46, 46);
        canvas.SortOrder = -10;
        canvas.ReferenceFieldOfView = BuildingUi.ZoomReference;
        iconObject.AddComponent<RectTransform>().Stretch();
        var image = iconObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        box.boxSprite = image;

        // Above the icon: the tutorial's sword rests below and to the right of a box it points at.
        var labelObject = world.CreateObject("ClassLabel", new Vector3(0, 2.15f, -0.1f), o.Transform);
        var label = labelObject.AddComponent<WorldText>();
        label.FontSize = 14f;
        box.classLabel = label;
        return box;
    }


    /// <summary>
    /// The box generator with its spawn point and kicker. <paramref name="heroPrefab"/> gives the
    /// hero template of each class (null leaves the box description without a hero).
    /// </summary>
    public static BoxPlacement Build(World world, BoxContent content, Func<HeroClass, Prefab<Hero>?> heroPrefab, Transform? parent = null)
    {
        var root = world.CreateObject("BoxPlacement", parent);
        var placement = root.AddComponent<BoxPlacement>();
        placement._boxPrefab = BoxPrefab(world);
        placement.heroGenerationPattern = new List<HeroClass>(content.heroGenerationPattern);
        placement._yAnimation = content.curve;
        placement._animationDuration = content.animationDuration;
        placement._jumpHeight = content.jumpHeight;
        foreach (var (cls, reclam) in content.boxDescriptions)
            placement.objectsProperties.Add(new GeneratedObjectProperties { heroClass = cls, openWithReclam = reclam, heroPrefab = heroPrefab(cls) });

        var spawn = world.CreateObject("BoxSpawnPoint", content.spawnPoint, root.Transform);
        placement._boxPosition = spawn.Transform;
        Looks.Shape(world, spawn.Transform, "SpawnPad", ShapeKind.Cylinder, Pad, new Vector3(1.3f, 0.08f, 1.3f), new Vector3(0, 0.04f, 0));

        var shadowObject = Looks.Shape(world, root.Transform, "BoxShadow", ShapeKind.Cylinder, Shadow, new Vector3(1.1f, 0.02f, 1.1f)).Object;
        shadowObject.SetActive(false);
        placement.jumpShadow = shadowObject;

        BuildKicker(world, spawn.Transform, placement);
        return placement;
    }

    private static void BuildKicker(World world, Transform spawn, BoxPlacement placement)
    {
        // The kicker stands behind the pad (towards the viewer) and swings its leg towards the board.
        var kicker = world.CreateObject("Kicker", new Vector3(0, 0, -1.1f), spawn);
        var kick = kicker.AddComponent<BoxKicker>();
        kick.placement = placement;

        Looks.Shape(world, kicker.Transform, "KickerPost", ShapeKind.Cylinder, WoodDark, new Vector3(0.25f, 1.3f, 0.25f), new Vector3(0, 0.65f, 0));

        var hip = world.CreateObject("KickerHip", new Vector3(0, 1.2f, 0), kicker.Transform);
        Looks.Shape(world, hip.Transform, "KickerLeg", ShapeKind.Cube, Leg, new Vector3(0.22f, 0.9f, 0.22f), new Vector3(0, -0.45f, 0));
        Looks.Shape(world, hip.Transform, "KickerBoot", ShapeKind.Cube, Boot, new Vector3(0.3f, 0.22f, 0.45f), localPosition: new Vector3(0, -0.95f, 0.12f));

        var animator = kicker.AddComponent<Animator>();
        animator.Target = hip.Transform;
        animator.AddState(new DelegateClip(BoxPlacement.KickTrigger, KickLength, false, SampleKick).WithEvent(KickMoment, BoxPlacement.KickEvent));
        animator.AddTrigger(BoxPlacement.KickTrigger, BoxPlacement.KickTrigger);
    }

    // The hip turns about X: the foot swings back (towards the viewer) to wind up, through the box at
    // the kick moment (towards the board), and settles back.
    private static void SampleKick(float time, float length, ref PoseOffset pose)
    {
        float angle;
        if (time < KickMoment * 0.6f) angle = 55f * (time / (KickMoment * 0.6f));
        else if (time < KickMoment) angle = 55f - 125f * ((time - KickMoment * 0.6f) / (KickMoment * 0.4f));
        else angle = -70f * (1f - (time - KickMoment) / (length - KickMoment));
        pose.Euler = new Vector3(angle, 0, 0);
    }
}
