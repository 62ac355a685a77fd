/*
 * Turns a level entry, or a cell with a kind, into a complete enemy. The public overloads resolve
 * the properties and kind, then run Make between the world's BeginBuild and EndBuild. Make fills
 * the Enemy and EntityHealth components, then nests the body as owner, Punch, Model, so that the
 * hit cue and the animator each move a transform of their own. The sparks and the health display
 * hang from the owner, outside both movements.
 */
using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Core;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The enemies a level places on its board. Each kind (content/enemies.json) has its body shape,
/// colour and size, and leaves its own pickup. Above every enemy a small plate shows its level; once
/// it is hurt a ring around the plate shows the health left. A hit makes the body jump and sparks
/// fly; the death ("Die") topples and shrinks it.
/// </summary>
public static class EnemyBuilder
{
    public const string IdleState = "Idle";
    public static readonly Sprite RingSprite = Sprite.Named("ring/health");

    private static readonly Color RingBack = new(0.1f, 0.08f, 0.12f, 0.75f);
    private static readonly Color RingFill = new(0.95f, 0.25f, 0.2f);
    private static readonly Color Plate = new(0.08f, 0.07f, 0.12f, 0.82f);
    private static readonly Color LevelText = new(1f, 0.62f, 0.5f);

    /// <summary>An enemy of a level file's entry, with the kind's look and drop.</summary>
    public static Enemy Build(LevelBuildContext ctx, Transform parent, LevelContent.EnemyEntry e)
    {
        var world = ctx.World;
        var properties = world.Assets.Get<EnemyProperties>(AssetIds.EnemyProperties(e.properties));
        // A kind missing from the content does not stop the level: a default kind is used that
        // carries only the name. The properties, in contrast, are fetched with Get and have no
        // fallback here.
        if (!ctx.Content.EnemyKinds.TryGetValue(e.properties, out var kind)) kind = new EnemyKind { name = e.properties };
        return Build(world, parent, e.cell, properties, kind, e.level);
    }

    /// <summary>
    /// An enemy of a kind standing on a cell; <paramref name="level"/> 0 takes the kind's level. Its
    /// hooks run once it is complete (the health at creation needs its configuration and level).
    /// </summary>
    public static Enemy Build(World world, Transform? parent, Vector2Int cell, EnemyProperties properties, EnemyKind kind, int level)
    {
        world.BeginBuild();
        // EndBuild has to run even when Make throws, or the world would be left with an open
        // build.
        try
        {
            return Make(world, parent, cell, properties, kind, level);
        }
        finally
        {
            world.EndBuild();
        }
    }

    private static Enemy Make(World world, Transform? parent, Vector2Int cell, EnemyProperties properties, EnemyKind kind, int level)
    {
        var o = world.CreateObject(kind.name, new Vector3(cell.X, 0f, cell.Y), parent);
        var health = o.AddComponent<EntityHealth>();
        var enemy = o.AddComponent<Enemy>();
        enemy._properties = properties;
        enemy.EntityHealth = health;
        enemy.Level = level;
        enemy.isEnemy = true;
        enemy._rewardResource = PickupBuilder.Prefab(world, kind.drop);
        foreach (var c in kind.cards)
        {
            // A card without an asset is skipped before either list grows, so _cardProperties and
            // _count stay paired by index. If the second of three cards is missing, both lists end
            // with two entries.
            if (!world.Assets.TryGet<CardProperties>(CardContent.CardAssetPrefix + c.card, out var card)) continue;
            enemy._cardProperties.Add(card);
            enemy._count.Add(c.count);
        }

        // Punch and Model are separate because the hit cue drives the outer transform and the
        // animator the inner one. On a single transform, a hit during the idle sway would have
        // both writing to the same pose.
        var punch = world.CreateObject("Punch", o.Transform);
        var model = world.CreateObject("Model", punch.Transform);
        Body(world, model.Transform, kind);
        Animate(model);

        var sparks = world.CreateObject("HitSparks", new Vector3(0f, 0.7f * kind.size, -0.2f), o.Transform).AddComponent<ParticleEmitter>();
        sparks.StartColor = new Color(1f, 0.95f, 0.7f);
        sparks.Burst = 10;
        // With no steady emission, the sparks appear only as the burst of 10 when the cue plays
        // them.
        sparks.EmissionRate = 0f;
        sparks.Duration = 0.1f;
        sparks.StartSpeed = 2.5f;
        sparks.Lifetime = 0.35f;
        sparks.StartSize = 0.12f;

        var cue = o.AddComponent<FeedbackPlayer>();
        cue.Kind = FeedbackKind.Punch;
        cue.Target = punch.Transform;
        cue.Duration = 0.18f;
        cue.Strength = 0.15f;
        cue.Particles = sparks;
        health.takeDamageFeedBack = cue;

        // The enemy itself was given the raw level, which may be 0; the label needs the number
        // resolved, so 0 or less shows the properties' level.
        HealthDisplay(world, o.Transform, enemy, kind, level > 0 ? level : properties.Level);
        return enemy;
    }

    private static void Body(World world, Transform t, EnemyKind kind)
    {
        var m = new Material("enemy/" + kind.name, Color.White);
        float s = kind.size;
        var bodySize = kind.shape switch
        {
            ShapeKind.Cube => new Vector3(0.95f, 0.95f, 0.85f),
            ShapeKind.Cylinder => new Vector3(0.85f, 1.1f, 0.85f),
            ShapeKind.Cone => new Vector3(0.95f, 1.2f, 0.95f),
            _ => new Vector3(1.0f, 1.05f, 1.0f),
        } * s;
        // The height already includes the kind's size. A cone of size 1.5 is 1.2 * 1.5 = 1.8 tall,
        // so its centre goes at 0.9 to rest on the ground and its eyes at 0.45 * 1.8 = 0.81.
        float top = bodySize.Y;
        Looks.Part(world, t, "Body", kind.shape, new Vector3(0, top * 0.5f, 0), bodySize, m, kind.color);
        Looks.Part(world, t, "Shadow", ShapeKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.1f * s, 0.04f, 1.1f * s), m, new Color(0.12f, 0.1f, 0.1f, 0.6f));

        // Eyes towards the camera, horns on top.
        float eyeY = top * (kind.shape == ShapeKind.Cone ? 0.45f : 0.62f);
        // The camera looks from negative Z, so the face is on that side. The pupils sit a further
        // 0.09 * s forward so that they show in front of the whites.
        float front = -0.42f * s;
        var white = Looks.Rgb(0.98f, 0.96f, 0.9f);
        var pupil = Looks.Rgb(0.08f, 0.06f, 0.06f);
        for (int side = -1; side <= 1; side += 2)
        {
            Looks.Part(world, t, "Eye", ShapeKind.Sphere, new Vector3(0.2f * s * side, eyeY, front), new Vector3(0.24f * s), m, white);
            Looks.Part(world, t, "Pupil", ShapeKind.Sphere, new Vector3(0.2f * s * side, eyeY, front - 0.09f * s), new Vector3(0.11f * s), m, pupil);
            // A cone narrows to a point at the top, so horns set 0.3 * s to either side would
            // float beside it.
            if (kind.shape != ShapeKind.Cone)
                Looks.Part(world, t, "Horn", ShapeKind.Cone, new Vector3(0.3f * s * side, top + 0.12f * s, 0), new Vector3(0.2f, 0.38f, 0.2f) * s, m, Looks.Rgb(0.95f, 0.9f, 0.8f));
        }
        // Chest carriers get a band 2% wider and deeper than the body, so its faces do not
        // coincide with the body's. bodySize is already scaled, so only the band's height is
        // multiplied by s.
        if (kind.drop == ResourceType.Chest)
            Looks.Part(world, t, "Band", ShapeKind.Cube, new Vector3(0, top * 0.5f, 0), new Vector3(bodySize.X * 1.02f, 0.14f * s, bodySize.Z * 1.02f), m, Looks.Rgb(1f, 0.8f, 0.2f));
    }

    private static void Animate(SceneObject model)
    {
        var animator = model.AddComponent<Animator>();
        animator.AddState(new DelegateClip(IdleState, 1.8f, true, static (float time, float length, ref PoseOffset pose) =>
        {
            // One full sine wave per loop, so the end meets the start without a jump. At 0.45 s of
            // 1.8 s, k is 1: the body tilts 5 degrees, widens to 1.03 and flattens to 0.97.
            float k = MathF.Sin(time / length * MathF.Tau);
            pose.Euler = pose.Euler with { Z = 5f * k };
            pose.Scale = new Vector3(1f + 0.03f * k, 1f - 0.03f * k, 1f + 0.03f * k);
        }));
        // Longer than the half second the enemy lives after it starts, so it never returns to idle.
        animator.AddState(new DelegateClip(Enemy.DieTrigger, 0.6f, false, static (float time, float length, ref PoseOffset pose) =>
        {
            // The fall is complete at 0.45 s and then holds. Halfway, at 0.225 s, k is 0.5: the
            // tilt is -40 degrees, the drop 0.1 and the scale 0.775.
            float k = MathF.Min(1f, time / 0.45f);
            pose.Euler = pose.Euler with { X = -80f * k };
            pose.Position = pose.Position with { Y = -0.2f * k };
            pose.Scale = new Vector3(1f - 0.45f * k);
        }));
        // The same string names the trigger and the state it leads to, so code that fires
        // Enemy.DieTrigger starts the death clip.
        animator.AddTrigger(Enemy.DieTrigger, Enemy.DieTrigger);
        animator.DefaultState = IdleState;
    }

    // The level on a round plate above the enemy, inside the health ring (shown once the enemy is hurt).
    private static void HealthDisplay(World world, Transform parent, Enemy enemy, EnemyKind kind, int level)
    {
        // The height follows the kind's size: 1.65 for size 1 and 2.85 for size 2. A fixed height
        // would sink the plate into large bodies.
        var canvas = BuildingUi.WorldCanvas(world, parent, "HealthCanvas", new Vector3(0f, 1.2f * kind.size + 0.45f, -0.55f), new Vector2(58, 58), sortOrder: 0);
        var o = canvas.Object;

        var holder = world.CreateObject("RingHolder", o.Transform);
        holder.AddComponent<RectTransform>().Stretch();
        var back = Image(world, holder.Transform, "RingBack", RingBack);
        back.Sprite = RingSprite;
        var bar = Image(world, holder.Transform, "radialBar", RingFill);
        bar.Sprite = RingSprite;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 0;
        bar.FillAmount = 1f;
        enemy.radialBar = bar;
        // Hiding the holder removes the ring's back and bar together, while the level plate, its
        // sibling, stays visible.
        holder.SetActive(false);

        var plateObject = world.CreateObject("LevelPlate", o.Transform);
        // An inset of 11 on each side of the 58-unit canvas leaves a plate 36 across, with the
        // ring visible around it.
        plateObject.AddComponent<RectTransform>().Stretch(11, 11, 11, 11);
        var plate = plateObject.AddComponent<Image>();
        plate.Color = Plate;
        plate.Roundness = 1f;
        plate.RaycastTarget = false;
        var labelObject = world.CreateObject("levelTMP", plateObject.Transform);
        labelObject.AddComponent<RectTransform>().Stretch();
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 22;
        label.Bold = true;
        label.Alignment = TextAlign.Center;
        label.Color = LevelText;
        label.Text = level.ToString(CultureInfo.InvariantCulture);
        enemy.levelTMP = label;
    }

    /// <summary>
    /// Makes an image that fills its parent and ignores the pointer, so that the ring does not
    /// catch clicks meant for the board.
    /// </summary>
    private static Image Image(World world, Transform parent, string name, Color color)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
