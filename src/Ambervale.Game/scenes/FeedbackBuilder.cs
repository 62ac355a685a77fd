using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;
using Ambervale.Game.Board;
using Ambervale.Game.Services;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The board's feel: the nine feedback sequences of the feedback director, each on an object of its
/// own under the director (the position steps move that object, with its particles, to the entity
/// concerned; the scale steps are pointed at the entity). Heroes and boxes are unit-sized, so their
/// squashes and pops use absolute scales and two overlapping cues never leave one swollen. The hero
/// and box sequences carry their sounds as steps that start with the play (a pickup's sound depends
/// on its currency, so the pickup plays it).
/// </summary>
public static class FeedbackBuilder
{
    public static void Build(LevelBuildContext ctx)
    {
        if (ctx.Feels is { } feels) Build(ctx.World, feels);
    }

    public static void Build(World world, FeelsManager feels)
    {
        var root = world.CreateObject("FeelsPlayers", feels.Transform).Transform;

        feels.takeEntityFeedBack = Player(world, root, "takeEntityFeedBack", p =>
        {
            p.Steps.Add(Squash(new Vector3(1.12f, 1.3f, 1.12f), 0.2f));
            p.Steps.Add(Sound(SoundCues.HeroPickedUp));
        });

        feels.placeEntityFeedBack = Player(world, root, "placeEntityFeedBack", p =>
        {
            p.Steps.Add(Squash(new Vector3(1.25f, 0.72f, 1.25f), 0.24f));
            p.Steps.Add(Sound(SoundCues.HeroDropped));
            AtEntity(p, Burst(world, p.Transform, "Dust", new Color(0.82f, 0.72f, 0.55f, 0.9f), 12, 2f, 0.45f));
        });

        feels.mergeEntityFeedBack = Player(world, root, "mergeEntityFeedBack", p =>
        {
            p.Steps.Add(new FeedbackStep
            {
                Kind = FeedbackStepKind.Scale, Label = "grow", Absolute = true, From = new Vector3(0.6f), To = Vector3.One,
                Duration = 0.35f, Ease = Ease.OutBack,
            });
            // Pitched by the director for the new hero's level.
            p.Steps.Add(Sound(SoundCues.Merge));
            AtEntity(p, Burst(world, p.Transform, "Sparkles", new Color(1f, 0.85f, 0.25f), 26, 3.5f, 0.7f));
        });

        feels.preMergeEntityFeedBack = Player(world, root, "preMergeEntityFeedBack", p =>
        {
            p.Steps.Add(Squash(new Vector3(1.1f), 0.3f));
            AtEntity(p, Burst(world, p.Transform, "Glints", new Color(1f, 0.95f, 0.6f), 8, 1.5f, 0.5f));
        });

        feels.placeBoxFeedBack = Player(world, root, "placeBoxFeedBack", p =>
        {
            p.Steps.Add(Squash(new Vector3(1.22f, 0.7f, 1.22f), 0.22f));
            p.Steps.Add(Sound(SoundCues.BoxLands));
            AtEntity(p, Burst(world, p.Transform, "Dust", new Color(0.78f, 0.68f, 0.5f, 0.9f), 16, 2.5f, 0.5f));
        });

        feels.openBoxFeedBack = Player(world, root, "openBoxFeedBack", p =>
        {
            // The box swells in the 0.15 s before the hero steps out of it (and is hidden at its fullest).
            p.Steps.Add(new FeedbackStep
            {
                Kind = FeedbackStepKind.Scale, Label = "swell", Absolute = true, From = Vector3.One, To = new Vector3(1.35f),
                Yoyo = true, Duration = 0.3f, Ease = Ease.OutQuad,
            });
            p.Steps.Add(Sound(SoundCues.BoxOpens));
            AtEntity(p, Burst(world, p.Transform, "Confetti", new Color(0.55f, 0.8f, 1f), 30, 4f, 0.8f));
        });

        feels.coinCollectFeedBack = Player(world, root, "coinCollectFeedBack", p =>
        {
            AtEntity(p, Burst(world, p.Transform, "Coins", new Color(1f, 0.8f, 0.2f), 18, 3f, 0.6f));
        });

        feels.spawnBoxFeedBack = Player(world, root, "spawnBoxFeedBack", p =>
        {
            p.Steps.Add(new FeedbackStep
            {
                Kind = FeedbackStepKind.Scale, Label = "pop", Absolute = true, From = new Vector3(0.2f), To = Vector3.One,
                Duration = 0.3f, Ease = Ease.OutBack, UseIntensity = false,
            });
            // A little hop of the box itself, on top of wherever the kick sends it.
            p.Steps.Add(new FeedbackStep
            {
                Kind = FeedbackStepKind.Position, Label = "hop", PositionMode = FeedbackPositionMode.Additive,
                Offset = new Vector3(0f, 0.45f, 0f), Yoyo = true, Duration = 0.28f,
            });
            p.Steps.Add(Sound(SoundCues.BoxBought));
        });

        var indicator = feels.mergeIndicatorParticle;
        feels.mergeIndicatorShowingFeedBack = Player(world, root, "mergeIndicatorShowingFeedBack", p =>
        {
            if (!SceneObject.Exists(indicator)) return;
            var t = indicator!.Transform;
            p.Steps.Add(new FeedbackStep
            {
                Kind = FeedbackStepKind.Position, Label = "to partner", Target = t, Offset = new Vector3(0f, 0.2f, 0f), Duration = 0f,
            });
            p.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.SetActive, Label = "show", Target = t, Active = true });
            p.Steps.Add(new FeedbackStep
            {
                Kind = FeedbackStepKind.Scale, Label = "pop", Target = t, Absolute = true, From = new Vector3(0.3f), To = Vector3.One,
                Duration = 0.25f, Ease = Ease.OutBack, UseIntensity = false,
            });
        });
    }

    private static FeedbackPlayer Player(World world, Transform root, string name, Action<FeedbackPlayer> author)
    {
        var p = world.CreateObject(name, root).AddComponent<FeedbackPlayer>();
        author(p);
        return p;
    }

    /// <summary>The cue sounding as the sequence starts, in the frame of the play.</summary>
    private static FeedbackStep Sound(string cue) => new() { Kind = FeedbackStepKind.Sound, Label = "sound", Cue = cue, Duration = 0f };

    /// <summary>A squash-and-stretch of a unit-sized entity: out to <paramref name="peak"/> and back.</summary>
    private static FeedbackStep Squash(Vector3 peak, float duration) => new()
    {
        Kind = FeedbackStepKind.Scale, Label = "squash", Absolute = true, From = Vector3.One, To = peak,
        Yoyo = true, Duration = duration, Ease = Ease.OutQuad,
    };

    /// <summary>Moves the player's own object (with its particles) onto the entity at once, then bursts.</summary>
    private static void AtEntity(FeedbackPlayer p, ParticleEmitter particles)
    {
        p.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Position, Label = "to entity", Offset = new Vector3(0f, 0.3f, 0f), Duration = 0f });
        p.Steps.Add(new FeedbackStep { Kind = FeedbackStepKind.Particles, Label = "burst", Particles = particles });
    }

    private static ParticleEmitter Burst(World world, Transform parent, string name, Color color, int count, float speed, float lifetime)
    {
        var e = world.CreateObject(name, parent).AddComponent<ParticleEmitter>();
        e.StartColor = color;
        e.Burst = count;
        e.EmissionRate = 0f;
        e.Duration = 0.1f;
        e.StartSpeed = speed;
        e.Lifetime = lifetime;
        e.StartSize = 0.14f;
        e.Gravity = -3f;
        return e;
    }
}
