/*
 * Builds the template for each resource type's pickup and for its flying currency icon. Register
 * makes the icon first, then hands that same icon to Create, so a pickup carries the very template
 * that was registered. Both templates hold a factory that runs against a world and assembles the
 * object tree; sprite and material are made outside the factory and so shared by the instances of
 * one template. The model is put together by one private method per look, out of coloured parts
 * from Looks.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// The pickup templates, one per <see cref="ResourceType"/>: a coin heap, a topaz, an emerald, a gem
/// cluster, or a chest whose lid opens on "Open". Every pickup has a collider to be tapped, its
/// amount on a small label above it, and the icon that flies to its HUD counter.
/// </summary>
public static class PickupBuilder
{
    /// <summary>
    /// The id ends in the enum member's name, such as "prefabs/CurrencyIcon_Gold", so renaming a
    /// member changes the id.
    /// </summary>
    public static string IconPrefabId(ResourceType type) => "prefabs/CurrencyIcon_" + type;

    /// <summary>
    /// A type without its own arm gets the chest icon.
    /// </summary>
    public static Sprite IconSprite(ResourceType type) => type switch
    {
        ResourceType.Gold => Sprite.Named("icon/gold"),
        ResourceType.Topaz => Sprite.Named("icon/topaz"),
        ResourceType.Emerald => Sprite.Named("icon/emerald"),
        ResourceType.Gems => Sprite.Named("icon/gems"),
        _ => Sprite.Named("icon/chest"),
    };

    /// <summary>Registers the pickup and icon templates of every resource type (once per world).</summary>
    public static void Register(World world)
    {
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            // Only the pickup's id is tested, and it stands for the icon too, because the two are
            // registered together. A second call for the same world therefore adds nothing.
            if (world.Assets.Contains(AssetIds.ResourcePrefab(type))) continue;
            var icon = Icon(type);
            world.Assets.RegisterPrefab(icon);
            world.Assets.RegisterPrefab(Create(type, icon));
        }
    }

    /// <summary>The registered template of a resource type (null when none is registered).</summary>
    public static Prefab<Resource>? Prefab(World world, ResourceType type) =>
        world.Assets.TryGet<Prefab<Resource>>(AssetIds.ResourcePrefab(type), out var p) ? p : null;

    /// <summary>The flying icon: a small image of the currency.</summary>
    public static Prefab<Image> Icon(ResourceType type)
    {
        var sprite = IconSprite(type);
        return new Prefab<Image>(IconPrefabId(type), world =>
        {
            var o = world.CreateObject("currencyIcon");
            o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(38, 38), new Vector2(0.5f, 0.5f));
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            // The icon must not catch taps meant for whatever it flies over.
            image.RaycastTarget = false;
            return image;
        });
    }

    public static Prefab<Resource> Create(ResourceType type, Prefab<Image> icon)
    {
        // The material stays white because each part brings its own colour as a tint; one material
        // then serves every part of the pickup.
        var material = new Material("pickup/" + type, Color.White) { Emission = 0.15f };
        return new Prefab<Resource>(AssetIds.ResourcePrefab(type), world =>
        {
            var root = world.CreateObject("Resource_" + type);
            var pickup = root.AddComponent<Resource>();
            pickup._resourceType = type;
            pickup.isResource = true;
            pickup.currencyIcon = icon;

            var collider = root.AddComponent<BoxCollider>();
            // Raised so that the box reaches from -0.1 to 1.1 in height (0.5 plus or minus 0.6),
            // round a model that stands on the root's origin.
            collider.Center = new Vector3(0f, 0.5f, 0f);
            collider.Size = new Vector3(1.6f, 1.2f, 1.6f);

            // The look gets its own child so that the idle motion moves only that; the collider
            // and the label hang on the root and stay still.
            var model = world.CreateObject("Model", root.Transform);
            switch (type)
            {
                case ResourceType.Gold: Coins(world, model.Transform, material); break;
                case ResourceType.Topaz: Crystal(world, model.Transform, material, Looks.Rgb(1f, 0.55f, 0.12f)); break;
                case ResourceType.Emerald: Crystal(world, model.Transform, material, Looks.Rgb(0.12f, 0.8f, 0.4f)); break;
                case ResourceType.Gems: Gems(world, model.Transform, material); break;
                default: Chest(world, model.Transform, material); break;
            }
            // The chest stands still and has its animator on the lid instead.
            if (type != ResourceType.Chest) Bob(model);

            pickup.valueTMP = ValueLabel(world, root.Transform, type);
            return pickup;
        });
    }

    // The amount, on a small plate above the pickup.
    private static TextLabel ValueLabel(World world, Transform parent, ResourceType type)
    {
        // Just above the pickup's top, clear of the labels of the cells in front.
        var canvas = BuildingUi.WorldCanvas(world, parent, "valueCanvas", new Vector3(0f, 1.0f, 0.25f), new Vector2(72, 26), sortOrder: 0);
        var o = canvas.Object;
        var plate = world.CreateObject("valuePlate", o.Transform);
        plate.AddComponent<RectTransform>().Stretch();
        var image = plate.AddComponent<Image>();
        image.Color = new Color(0.08f, 0.07f, 0.12f, 0.72f);
        image.Roundness = 1f;
        // The plate lies in front of the pickup, so it lets taps through to the collider.
        image.RaycastTarget = false;
        var labelObject = world.CreateObject("valueTMP", plate.Transform);
        labelObject.AddComponent<RectTransform>().Stretch(2, 0, 2, 0);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 18;
        label.Bold = true;
        label.Alignment = TextAlign.Center;
        label.Color = type switch
        {
            ResourceType.Gold => new Color(1f, 0.88f, 0.35f),
            ResourceType.Topaz => new Color(1f, 0.7f, 0.35f),
            ResourceType.Emerald => new Color(0.45f, 1f, 0.6f),
            ResourceType.Gems => new Color(1f, 0.6f, 0.9f),
            _ => Color.White,
        };
        return label;
    }

    private static void Coins(World world, Transform t, Material m)
    {
        var gold = Looks.Rgb(1f, 0.78f, 0.15f);
        var rim = Looks.Rgb(0.85f, 0.6f, 0.1f);
        // Each coin is 0.1 thick and sits 0.12 above the last, at 0.08, 0.20, 0.32 and 0.44. Odd
        // coins shift by 0.05 and take the darker rim colour, so the stack reads as separate
        // coins.
        for (int i = 0; i < 4; i++)
            Looks.Part(world, t, "Coin", ShapeKind.Cylinder, new Vector3(0.05f * (i % 2), 0.08f + 0.12f * i, 0), new Vector3(0.7f, 0.1f, 0.7f), m, i % 2 == 0 ? gold : rim);
        Looks.Part(world, t, "Coin", ShapeKind.Cylinder, new Vector3(0.45f, 0.08f, 0.2f), new Vector3(0.55f, 0.1f, 0.55f), m, gold);
        Looks.Part(world, t, "Coin", ShapeKind.Cylinder, new Vector3(-0.4f, 0.25f, -0.1f), new Vector3(0.55f, 0.1f, 0.55f), m, rim, new Vector3(0, 0, 60));
    }

    private static void Crystal(World world, Transform t, Material m, Color c)
    {
        Looks.Part(world, t, "Top", ShapeKind.Cone, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.6f, 0.7f), m, c);
        // Turned 180 degrees about X, this cone points down and makes a two-ended stone with the
        // top; the darker tint sets the underside apart.
        Looks.Part(world, t, "Bottom", ShapeKind.Cone, new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.4f, 0.7f), m, c.Multiply(0.75f), new Vector3(180, 0, 0));
        Looks.Part(world, t, "Shard", ShapeKind.Cone, new Vector3(0.45f, 0.25f, 0.15f), new Vector3(0.3f, 0.45f, 0.3f), m, c.Multiply(0.9f), new Vector3(0, 0, -20));
    }

    private static void Gems(World world, Transform t, Material m)
    {
        Looks.Part(world, t, "Gem", ShapeKind.Sphere, new Vector3(0, 0.35f, 0), new Vector3(0.5f), m, Looks.Rgb(1f, 0.3f, 0.7f));
        Looks.Part(world, t, "Gem", ShapeKind.Sphere, new Vector3(0.35f, 0.22f, 0.15f), new Vector3(0.35f), m, Looks.Rgb(0.35f, 0.6f, 1f));
        Looks.Part(world, t, "Gem", ShapeKind.Sphere, new Vector3(-0.3f, 0.2f, -0.1f), new Vector3(0.32f), m, Looks.Rgb(0.7f, 0.35f, 1f));
    }

    // The chest: a box and a lid hinged at its back edge; "Open" swings the lid up.
    private static void Chest(World world, Transform t, Material m)
    {
        var wood = Looks.Rgb(0.55f, 0.33f, 0.15f);
        var band = Looks.Rgb(1f, 0.8f, 0.2f);
        Looks.Part(world, t, "Box", ShapeKind.Cube, new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.6f, 0.7f), m, wood);
        // Slightly larger than the box in height and depth, so that its faces stand 0.01 proud and
        // do not coincide with the wood.
        Looks.Part(world, t, "Band", ShapeKind.Cube, new Vector3(0, 0.3f, 0), new Vector3(0.16f, 0.62f, 0.72f), m, band);
        // The pivot lies on the box's top back edge: height 0.3 + 0.6 / 2 = 0.6, depth 0.7 / 2 =
        // 0.35. The board is then moved back by -0.35 to cover the box, and turning the hinge
        // swings it about that edge. Resize the box and these numbers must follow.
        var hinge = world.CreateObject("Lid", new Vector3(0, 0.6f, 0.35f), t);
        Looks.Part(world, hinge.Transform, "LidBoard", ShapeKind.Cube, new Vector3(0, 0.1f, -0.35f), new Vector3(1.04f, 0.2f, 0.74f), m, wood.Multiply(1.15f));
        Looks.Part(world, hinge.Transform, "Lock", ShapeKind.Cube, new Vector3(0, 0.02f, -0.73f), new Vector3(0.18f, 0.2f, 0.06f), m, band);
        var animator = hinge.AddComponent<Animator>();
        // The lid turns from 0 to -110 degrees over 0.4 seconds, so it is at -55 after 0.2. The
        // minimum keeps it at -110 should time run past the length.
        animator.AddState(new DelegateClip(Resource.OpenTrigger, 0.4f, false, static (float time, float length, ref PoseOffset pose) =>
            pose.Euler = pose.Euler with { X = -110f * MathF.Min(1f, time / length) }));
        animator.AddTrigger(Resource.OpenTrigger, Resource.OpenTrigger);
    }

    /// <summary>
    /// Adds a looping turn and float. Over 2.4 seconds the sine makes one full wave and the turn
    /// one full circle, so the end of the loop meets its start without a jump; at 0.6 seconds the
    /// model is 0.08 up and turned by 90 degrees.
    /// </summary>
    private static void Bob(SceneObject model)
    {
        var animator = model.AddComponent<Animator>();
        animator.AddState(new DelegateClip("Idle", 2.4f, true, static (float time, float length, ref PoseOffset pose) =>
        {
            pose.Position = pose.Position with { Y = 0.08f * MathF.Sin(time / length * MathF.Tau) };
            pose.Euler = pose.Euler with { Y = 360f * time / length };
        }));
        animator.DefaultState = "Idle";
    }
}
