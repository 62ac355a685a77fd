using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// The hero templates: one per class, each with six level models a player can tell apart. The class
/// gives the body's shape and colour (Priest: white cone robe, Tank: red block, Ranged: green
/// cylinder; orange and sky blue in the colour-blind palette); each level grows the model and adds a
/// piece in the level's colour (bronze band, silver shoulders, gold headgear, sapphire weapon,
/// amethyst cape, ruby crown). A level number floats above every hero, and beside it a badge with
/// the class's emblem (cross, shield, bow), so the class never rests on colour alone.
/// </summary>
public static class HeroPrefabBuilder
{

    public const int LevelModels = 6;

    private static readonly Color[] LevelColors =
    {
        Looks.Rgb(0.72f, 0.45f, 0.2f),  // bronze
        Looks.Rgb(0.82f, 0.84f, 0.9f),  // silver
        Looks.Rgb(1f, 0.8f, 0.1f),      // gold
        Looks.Rgb(0.2f, 0.45f, 1f),     // sapphire
        Looks.Rgb(0.68f, 0.3f, 0.95f),  // amethyst
        Looks.Rgb(0.95f, 0.1f, 0.3f),   // ruby
    };

    /// <summary>The class's body colour in the standard palette.</summary>
    public static Color ClassColor(HeroClass c) => Palette.Standard.ClassColor(c);

    /// <summary>The class badges' plate: light, so each emblem (gold cross, blue shield, brown bow) stands out.</summary>
    private static readonly Color BadgePlate = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>Shade of the base disc against the body.</summary>
    private const float BaseShade = 0.85f;

    private static readonly Color Skin = Looks.Rgb(1f, 0.84f, 0.68f);

    /// <summary>The registered template of a hero class, or null before it is registered.</summary>
    public static Prefab<Hero>? Registered(World world, HeroClass heroClass) =>
        world.Assets.TryGet<Prefab<Hero>>(AssetIds.HeroPrefab(heroClass), out var p) ? p : null;

    /// <summary>The template of a class; heroes of the class share its two materials.</summary>
    public static Prefab<Hero> Create(HeroProperties properties)
    {
        var heroClass = properties.heroClass;
        // Many small parts: outlines would run them together, so heroes are drawn without.
        var material = new Material("hero/" + heroClass, Color.White) { Outline = false };
        var rim = new Material("hero/" + heroClass + "/rim", Color.White) { Outline = false, Rim = true, RimColor = new Color(1f, 0.9f, 0.3f) };
        var projectile = heroClass == HeroClass.Ranged ? ProjectilePrefab() : null;

        return new Prefab<Hero>(AssetIds.HeroPrefab(heroClass), world =>
        {
            var root = world.CreateObject("Hero_" + heroClass);
            Hero hero = heroClass == HeroClass.Tank ? root.AddComponent<Tank>() : root.AddComponent<Hero>();
            hero._properties = properties;
            hero.CanDrag = true;
            hero.isHero = true;
            hero.defaultMaterial = material;
            hero.rimMaterial = rim;

            var collider = root.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, 0.8f, 0f);
            collider.Size = new Vector3(1.6f, 1.6f, 1.6f);

            var tint = root.AddComponent<PaletteTint>();
            tint.heroClass = heroClass;
            var models = new SceneObject[LevelModels];
            for (int level = 1; level <= LevelModels; level++)
            {
                var model = BuildModel(world, root.Transform, heroClass, level, material, tint);
                // The first model is shown until the hero's level is known (UpdateStats).
                model.SetActive(level == 1);
                models[level - 1] = model;
            }
            hero.mergeObjects = models;
            // Above the head and a little towards the camera, so it stays over its own cell on screen.
            hero.levelTMP = Looks.Label(world, root.Transform, "levelTMP", new Vector3(0f, 2.0f, -0.6f), "1", Color.White, 22f);
            ClassBadge(world, root.Transform, heroClass);

            if (heroClass == HeroClass.Tank)
            {
                var fx = world.CreateObject("attackParticles", new Vector3(0f, 0.6f, 0.8f), root.Transform);
                var p = fx.AddComponent<ParticleEmitter>();
                p.StartColor = Looks.Rgb(1f, 0.6f, 0.15f);
                p.Burst = 24;
                p.Duration = 0.15f;
                p.EmissionRate = 0f;
                p.StartSpeed = 3f;
                hero.attackParticles = p;
            }
            hero.projectileTemplate = projectile;
            if (heroClass == HeroClass.Priest) hero.effects = ZoneMarkers(world, root.Transform);
            return hero;
        });
    }

    /// <summary>
    /// A Priest's six buff-zone markers: a glowing ring on the cell with motes rising from it, which
    /// turn gold on a cell where a hero stands.
    /// </summary>
    private static PristEffect?[] ZoneMarkers(World world, Transform root)
    {
        var ring = new Material("fx/priest_zone", Looks.Rgb(0.55f, 0.85f, 1f)) { Emission = 0.8f, Unlit = true, Outline = false };
        var markers = new PristEffect?[6];
        for (int i = 0; i < markers.Length; i++)
        {
            var o = world.CreateObject("PristEffect_" + i, root);
            Looks.Part(world, o.Transform, "Ring", ShapeKind.Torus, new Vector3(0f, 0.02f, 0f), new Vector3(1.5f, 0.06f, 1.5f), ring, Color.White);
            var motes = world.CreateObject("Motes", o.Transform).AddComponent<ParticleEmitter>();
            motes.StartColor = Looks.Rgb(0.6f, 0.9f, 1f);
            motes.EmissionRate = 10f;
            motes.StartSpeed = 0.6f;
            motes.Gravity = 0.5f;
            motes.Lifetime = 1.1f;
            motes.StartSize = 0.12f;
            motes.Spread = 0.6f;
            motes.PlayOnEnable = true;
            var marker = o.AddComponent<PristEffect>();
            marker.buffedStateColor = Looks.Rgb(1f, 0.85f, 0.25f);
            markers[i] = marker;
        }
        return markers;
    }

    private static Prefab<ParticleEmitter> ProjectilePrefab() => new("prefabs/Arrow", world =>
    {
        var o = world.CreateObject("Arrow");
        var body = o.AddComponent<ShapeRenderer>();
        body.Shape = ShapeKind.Sphere;
        body.Size = new Vector3(0.25f);
        body.Material = new Material("fx/arrow", Looks.Rgb(1f, 0.95f, 0.6f)) { Emission = 0.6f };
        var trail = o.AddComponent<ParticleEmitter>();
        trail.StartColor = Looks.Rgb(1f, 0.9f, 0.4f);
        trail.EmissionRate = 40f;
        trail.Gravity = 0f;
        trail.StartSpeed = 0.2f;
        trail.PlayOnEnable = true;
        return trail;
    });

    /// <summary>The class emblem on a round light plate, floating beside the level number.</summary>
    private static void ClassBadge(World world, Transform root, HeroClass heroClass)
    {
        var o = world.CreateObject("ClassBadge", new Vector3(-0.75f, 2.0f, -0.6f), root);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldAnchored;
        canvas.WorldSize = new Vector2(30, 30);
        canvas.SortOrder = -5;
        o.AddComponent<RectTransform>().Stretch();
        // The plate and the emblem on the one object: one rectangle to place per hero and frame.
        var plate = o.AddComponent<Image>();
        plate.Color = BadgePlate;
        plate.Roundness = 1f;
        plate.RaycastTarget = false;
        var image = o.AddComponent<Image>();
        image.Sprite = BoxBuilder.ClassIcons[Math.Clamp((int)heroClass, 0, BoxBuilder.ClassIcons.Length - 1)];
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }

    private static SceneObject BuildModel(World world, Transform root, HeroClass heroClass, int level, Material material, PaletteTint tint)
    {
        var model = world.CreateObject("Model_" + level, root);
        float s = 0.7f + 0.08f * level;
        model.Transform.LocalScale = new Vector3(s);
        var t = model.Transform;
        var body = ClassColor(heroClass);
        var accent = LevelColors[level - 1];

        var bodyPart = heroClass switch
        {
            HeroClass.Priest => Looks.Part(world, t, "Robe", ShapeKind.Cone, new Vector3(0, 0.55f, 0), new Vector3(0.9f, 1.1f, 0.9f), material, body),
            HeroClass.Tank => Looks.Part(world, t, "Body", ShapeKind.Cube, new Vector3(0, 0.55f, 0), new Vector3(0.95f, 1.1f, 0.7f), material, body),
            _ => Looks.Part(world, t, "Body", ShapeKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.6f, 1.1f, 0.6f), material, body),
        };
        // A disc in the class colour under every model: the class reads at a glance from above.
        var basePart = Looks.Part(world, t, "Base", ShapeKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(1.25f, 0.08f, 1.25f), material, body.Multiply(BaseShade));
        tint.renderers.Add(bodyPart);
        tint.shades.Add(1f);
        tint.renderers.Add(basePart);
        tint.shades.Add(BaseShade);
        Looks.Part(world, t, "Head", ShapeKind.Sphere, new Vector3(0, 1.35f, 0), new Vector3(0.5f), material, Skin);

        // One more piece per level, each in the level's colour.
        Looks.Part(world, t, "Band", ShapeKind.Torus, new Vector3(0, 0.7f, 0), new Vector3(0.7f, 0.14f, 0.7f), material, accent);
        if (level >= 2)
        {
            Looks.Part(world, t, "ShoulderL", ShapeKind.Sphere, new Vector3(-0.45f, 1.05f, 0), new Vector3(0.3f), material, accent);
            Looks.Part(world, t, "ShoulderR", ShapeKind.Sphere, new Vector3(0.45f, 1.05f, 0), new Vector3(0.3f), material, accent);
        }
        if (level >= 3)
        {
            var hat = heroClass == HeroClass.Tank ? ShapeKind.Cube : ShapeKind.Cone;
            Looks.Part(world, t, "Headgear", hat, new Vector3(0, 1.7f, 0), heroClass == HeroClass.Tank ? new Vector3(0.55f, 0.3f, 0.55f) : new Vector3(0.5f, 0.5f, 0.5f), material, accent);
        }
        if (level >= 4)
        {
            switch (heroClass)
            {
                case HeroClass.Priest:
                    Looks.Part(world, t, "Staff", ShapeKind.Cylinder, new Vector3(0.6f, 0.9f, 0.1f), new Vector3(0.1f, 1.8f, 0.1f), material, Looks.Rgb(0.55f, 0.35f, 0.2f));
                    Looks.Part(world, t, "StaffGem", ShapeKind.Sphere, new Vector3(0.6f, 1.85f, 0.1f), new Vector3(0.3f), material, accent);
                    break;
                case HeroClass.Tank:
                    Looks.Part(world, t, "Shield", ShapeKind.Cube, new Vector3(-0.6f, 0.7f, 0.25f), new Vector3(0.12f, 0.8f, 0.7f), material, accent);
                    break;
                default:
                    Looks.Part(world, t, "Bow", ShapeKind.Torus, new Vector3(0.55f, 0.9f, 0.2f), new Vector3(0.9f, 0.12f, 0.9f), material, accent, new Vector3(0, 0, 90));
                    break;
            }
        }
        if (level >= 5)
            Looks.Part(world, t, "Cape", ShapeKind.Cube, new Vector3(0, 0.85f, -0.4f), new Vector3(0.35f, 0.8f, 0.06f), material, accent);
        if (level >= 6)
            Looks.Part(world, t, "Crown", ShapeKind.Torus, new Vector3(0, 1.72f, 0), new Vector3(0.55f, 0.25f, 0.55f), material, Looks.Rgb(1f, 0.85f, 0.1f));

        var animator = model.AddComponent<Animator>();
        animator.AddState(new DelegateClip(Hero.IdleState, 1.6f, true, static (float time, float length, ref PoseOffset pose) =>
            pose.Position = pose.Position with { Y = 0.04f * MathF.Sin(time / length * MathF.Tau) }));
        animator.AddState(new DelegateClip(Hero.MeleeAttackTrigger, 0.35f, false, static (float time, float length, ref PoseOffset pose) =>
            pose.Position = pose.Position with { Z = 0.35f * MathF.Sin(time / length * MathF.PI) }));
        animator.AddTrigger(Hero.MeleeAttackTrigger, Hero.MeleeAttackTrigger);
        animator.DefaultState = Hero.IdleState;
        return model;
    }
}
