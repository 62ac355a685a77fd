using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Scenery;
using Ambervale.Game.UI;

namespace Ambervale.Game.Scenes;

/// <summary>
/// Builds the decorative scenery of a kingdom around its board, and the loading spinner of the
/// boot scene. The board covers x, z ∈ [0, 10] on the ground; nothing built here stands over it,
/// carries a collider or catches the pointer, so the board stays in view and in reach.
/// </summary>
public static class SceneryBuilder
{
    /// <summary>Centre of the 5 × 5 board on the ground.</summary>
    public static readonly Vector3 BoardCentre = new(5f, 0f, 5f);

    /// <summary>
    /// The area kept clear of tall scenery: the board with a margin. Low decorations may stand just
    /// outside it; clouds stay farther out still.
    /// </summary>
    public const float BoardMin = 0f, BoardMax = 10f;

    public const float AircraftHeight = 4.5f;

    /// <summary>The nearest the camera's strip of sky beyond the board comes to it (ground spot z).</summary>
    public const float NearSkyFrom = 13.8f;

    /// <summary>Clouds float from this height up to the generator's area height above it.</summary>
    public const float CloudBaseHeight = 4f;

    /// <summary>Where the aircraft's lane shows on screen: over the ground this far beyond the board.</summary>
    public const float AircraftLaneOnScreen = 15.5f;

    /// <summary>Seconds after start before the resolution first follows the frame rate.</summary>
    public const float DynamicResolutionDelay = 2f;

    /// <summary>The scenery of the level scene being assembled; each kingdom gets its own colours.</summary>
    public static SceneObject Build(LevelBuildContext ctx)
    {
        int index = ctx.World.Scenes.BuildIndexOf(ctx.Level.sceneName);
        return Build(ctx.World, Math.Max(0, index - 1));
    }

    /// <summary>
    /// Places the kingdom's scenery: clouds at the edges of the sky, floating islands that bob and
    /// turn around the board, a pulsing beacon light, and a small aircraft with a spinning propeller
    /// crossing beyond the board with a smoke trail over the kingdom. Also makes sure the resolution
    /// control and the safe-area watcher exist. Returns the scenery's root object.
    /// </summary>
    public static SceneObject Build(World world, int levelIndex = 0)
    {
        world.BeginBuild();
        try
        {
            EnsureDynamicResolution(world);
            EnsureSafeAreaDetection(world);

            var root = world.CreateObject("Scenery");
            var palette = new Palette(levelIndex);
            var centre = world.CreateObject("SceneryCentre", BoardCentre, root.Transform);

            BuildClouds(world, root.Transform, palette);
            BuildIslands(world, root.Transform, palette);
            BuildBeacon(world, root.Transform, palette);
            BuildAircraft(world, root.Transform, palette, centre);
            return root;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>
    /// The loading spinner of the boot scene: a full-screen overlay kept inside the safe area, with a
    /// turning, filling ring in its middle. It goes when the boot scene is replaced by the level.
    /// </summary>
    public static SpinnerScript BuildBootSpinner(World world)
    {
        world.BeginBuild();
        try
        {
            EnsureDynamicResolution(world);
            EnsureSafeAreaDetection(world);

            var canvasObj = world.CreateObject("LoadingCanvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.Overlay;
            canvas.SortOrder = 100;
            canvasObj.AddComponent<RectTransform>();

            var backdrop = world.CreateObject("LoadingBackdrop", canvasObj.Transform);
            backdrop.AddComponent<RectTransform>().Stretch();
            var backdropImage = backdrop.AddComponent<Image>();
            backdropImage.Color = new Color(0.16f, 0.2f, 0.3f);
            backdropImage.Roundness = 0f;
            backdropImage.RaycastTarget = false;

            var safe = world.CreateObject("SafeArea", canvasObj.Transform);
            safe.AddComponent<RectTransform>().Stretch();
            safe.AddComponent<SafeAreaPanel>();

            var spinnerObj = world.CreateObject("spinnerImage", safe.Transform);
            spinnerObj.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0.5f));
            var image = spinnerObj.AddComponent<Image>();
            image.Sprite = Sprite.Named("ui/spinner");
            image.Color = new Color(1f, 0.84f, 0.35f);
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 0f;
            image.Roundness = 1f;
            image.RaycastTarget = false;
            return spinnerObj.AddComponent<SpinnerScript>();
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>The one resolution control of the run; it survives scene loads, so it is made only once.</summary>
    public static DynamicResolution EnsureDynamicResolution(World world)
    {
        var existing = world.FindFirst<DynamicResolution>();
        if (existing is not null) return existing;
        var obj = world.CreateObject("DynamicResolution");
        var control = obj.AddComponent<DynamicResolution>();
        control.Delay = world.Clock.Time + DynamicResolutionDelay;
        return control;
    }

    private static void EnsureSafeAreaDetection(World world)
    {
        if (world.FindFirst<SafeAreaDetection>() is not null) return;
        world.CreateObject("SafeAreaDetection").AddComponent<SafeAreaDetection>();
    }

    // ------------------------------------------------------------------ clouds

    private static void BuildClouds(World world, Transform root, Palette palette)
    {
        var scapeObj = world.CreateObject("CloudScape", root);
        var scape = scapeObj.AddComponent<CloudScapeGenerator>();
        scape.areaScale = 44f;
        scape.areaHeight = 2.5f;
        scape.cloudAmount = 12;
        scape.fixedScale = false;
        scape.minScale = 0.55f;
        scape.maxScale = 0.85f;
        scape._scaleMultiplier = 1f;

        var cloudMaterial = new Material("Cloud", palette.Cloud) { UseSharedShader = false, Outline = false };
        scape.cloudMeshes = [CloudTemplate(world, scapeObj.Transform, cloudMaterial, 0), CloudTemplate(world, scapeObj.Transform, cloudMaterial, 1)];
        LayOutClouds(world, scape);
    }

    private static SceneObject CloudTemplate(World world, Transform parent, Material material, int variant)
    {
        var template = world.CreateObject("CloudTemplate" + variant, parent);
        template.AddComponent<DontApplyUniformShader>();
        ReadOnlySpan<Vector4> puffs = variant == 0
            ? [new(0f, 0f, 0f, 1.6f), new(1.1f, -0.15f, 0.2f, 1.1f), new(-1.1f, -0.2f, -0.1f, 1.2f)]
            : [new(0f, 0f, 0f, 1.3f), new(0.9f, -0.1f, -0.3f, 1.0f), new(-0.8f, -0.15f, 0.3f, 0.9f), new(0.2f, 0.2f, 0.6f, 0.8f)];
        for (int i = 0; i < puffs.Length; i++)
        {
            var puff = world.CreateObject("Puff", new Vector3(puffs[i].X, puffs[i].Y, puffs[i].Z), template.Transform);
            var shape = puff.AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Sphere;
            shape.Material = material;
            shape.Size = new Vector3(puffs[i].W, puffs[i].W * 0.55f, puffs[i].W * 0.8f);
        }
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// Lays the clouds out from the generator's data, at heights up to <c>areaHeight</c> above the
    /// cloud base. Every other cloud drifts in the strip of sky the camera sees beyond the board,
    /// left or right of the castle; the rest are scattered over a square of side <c>areaScale</c>
    /// around the board, kept to its sides and far beyond it (seen when the view opens wide).
    /// </summary>
    private static void LayOutClouds(World world, CloudScapeGenerator scape)
    {
        if (scape.cloudMeshes.Length == 0) return;
        var rnd = world.CosmeticRandom;
        float half = scape.areaScale * 0.5f;
        for (int i = 0; i < scape.cloudAmount; i++)
        {
            Vector3 spot;
            if (i % 2 == 0)
            {
                bool left = i % 4 == 0;
                spot = new Vector3(left ? rnd.Range(BoardMin - 1.5f, BoardMin + 3f) : rnd.Range(BoardMax - 3f, BoardMax + 1.5f), 0f,
                    rnd.Range(NearSkyFrom, NearSkyFrom + 3.7f));
            }
            else
            {
                spot = new Vector3(BoardCentre.X + rnd.Range(-half, half), 0f, BoardCentre.Z + rnd.Range(-half, half));
                if (!IsClearOfBoardForClouds(spot)) spot = PushOutOfBoard(spot, rnd.Value);
            }
            var p = OverSpot(spot, CloudBaseHeight + rnd.Range(0f, scape.areaHeight));
            float scale = scape.fixedScale ? scape.maxScale : rnd.Range(scape.minScale, scape.maxScale);
            if (scape._scaleMultiplier > 0) scale *= scape._scaleMultiplier;

            var template = scape.cloudMeshes[i % scape.cloudMeshes.Length];
            var cloud = CopyShapes(world, template, scape.Transform, "Cloud");
            cloud.Transform.Position = p;
            cloud.Transform.LocalScale = new Vector3(scale);
            cloud.Transform.LocalRotation = Transform.FromEuler(0f, rnd.Range(0f, 360f), 0f);
            var drift = cloud.AddComponent<Floater>();
            drift.degreesPerSecond = rnd.Range(2f, 6f) * (i % 2 == 0 ? 1f : -1f);
            drift.amplitude = 0.15f;
            drift.frequency = rnd.Range(0.1f, 0.25f);
        }
    }

    /// <summary>
    /// Whether a cloud seen over this ground spot stays clear of the board and of the row in front
    /// of it where boxes arrive: clouds keep to the screen's edges and to the sky beyond the castle.
    /// </summary>
    public static bool IsClearOfBoardForClouds(Vector3 spot) =>
        spot.X < BoardMin - 2.5f || spot.X > BoardMax + 2.5f || spot.Z > BoardMax + 7f || spot.Z < BoardMin - 8f;

    private static Vector3 PushOutOfBoard(Vector3 spot, float pick)
    {
        // Half go beyond the far edge (the sky over the horizon), the rest to the nearer side.
        if (pick < 0.5f)
        {
            spot.Z = BoardMax + 7.5f + pick * 8f;
            return spot;
        }
        spot.X = spot.X < BoardCentre.X ? BoardMin - 3f - (BoardCentre.X - spot.X) * 0.4f : BoardMax + 3f + (spot.X - BoardCentre.X) * 0.4f;
        return spot;
    }

    /// <summary>
    /// The point <paramref name="height"/> above the ground that the level camera sees over the ground
    /// spot <paramref name="spot"/>: tall scenery is laid out by where it shows on screen.
    /// </summary>
    public static Vector3 OverSpot(Vector3 spot, float height)
    {
        var eye = CameraBuilder.StartPosition;
        spot.Y = 0f;
        if (eye.Y <= height + 0.01f) return new Vector3(spot.X, height, spot.Z);
        return spot + (eye - spot) * (height / eye.Y);
    }

    /// <summary>A fresh, active copy of a template's shapes (the template itself stays hidden).</summary>
    private static SceneObject CopyShapes(World world, SceneObject template, Transform parent, string name)
    {
        var copy = world.CreateObject(name, parent);
        copy.AddComponent<DontApplyUniformShader>();
        var t = template.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var source = child.Object.GetComponent<ShapeRenderer>();
            if (source is null) continue;
            var part = world.CreateObject(child.Object.Name, child.LocalPosition, copy.Transform);
            part.Transform.LocalRotation = child.LocalRotation;
            part.Transform.LocalScale = child.LocalScale;
            var shape = part.AddComponent<ShapeRenderer>();
            shape.Shape = source.Shape;
            shape.Material = source.Material;
            shape.Size = source.Size;
            shape.Offset = source.Offset;
            shape.Tint = source.Tint;
        }
        return copy;
    }

    // ------------------------------------------------------------------ floating islands

    /// <summary>Islands by where they show (a ground spot, x and z) and how high they float (y).</summary>
    private static readonly Vector3[] IslandSpots =
    [
        new(1.4f, 1.3f, 16.4f),    // the sky beyond the board, left and right of the castle
        new(8.6f, 1.2f, 12.9f),
        new(0.6f, 0.9f, -5.4f),    // in front of the board: below the forge, and right of where boxes arrive
        new(9.3f, 1.1f, -3.3f),
        new(-3.2f, 1.2f, 5.5f),    // beside and far beyond it, seen when the view opens wide
        new(13.2f, 1.0f, 4.0f),
        new(2.2f, 1.6f, 22.0f),
        new(8.3f, 1.2f, 23.0f),
    ];

    private static void BuildIslands(World world, Transform root, Palette palette)
    {
        var rock = new Material("IslandRock", palette.Rock) { Outline = false };
        var grass = new Material("IslandGrass", palette.Grass) { Outline = false };
        var leaves = new Material("IslandLeaves", palette.Leaves) { Outline = false };
        var trunk = new Material("IslandTrunk", new Color(0.45f, 0.3f, 0.18f)) { Outline = false };
        var crystal = new Material("IslandCrystal", palette.Crystal) { Emission = 0.5f, Outline = false };

        for (int i = 0; i < IslandSpots.Length; i++)
        {
            var spot = IslandSpots[i];
            var island = world.CreateObject("FloatingIsland", OverSpot(new Vector3(spot.X, 0f, spot.Z), spot.Y), root);
            island.Transform.LocalRotation = Transform.FromEuler(0f, i * 47f, 0f);
            float size = i % 3 == 0 ? 1.2f : 0.9f;

            AddShape(world, island.Transform, "Top", ShapeKind.Cylinder, grass, new Vector3(0f, 0f, 0f), new Vector3(size * 1.4f, 0.22f, size * 1.4f));
            var under = AddShape(world, island.Transform, "Underside", ShapeKind.Cone, rock, new Vector3(0f, -0.55f, 0f), new Vector3(size * 1.3f, 0.9f, size * 1.3f));
            under.Transform.LocalRotation = Transform.FromEuler(180f, 0f, 0f);

            if (i % 2 == 0)
            {
                AddShape(world, island.Transform, "Trunk", ShapeKind.Cylinder, trunk, new Vector3(0f, 0.35f, 0f), new Vector3(0.14f, 0.5f, 0.14f));
                AddShape(world, island.Transform, "Crown", ShapeKind.Cone, leaves, new Vector3(0f, 0.85f, 0f), new Vector3(0.7f, 0.9f, 0.7f));
            }
            else
            {
                var c = AddShape(world, island.Transform, "Crystal", ShapeKind.Cube, crystal, new Vector3(0.1f, 0.45f, 0f), new Vector3(0.28f, 0.6f, 0.28f));
                c.Transform.LocalRotation = Transform.FromEuler(0f, 45f, 12f);
            }

            var floater = island.AddComponent<Floater>();
            floater.degreesPerSecond = 12f + 4f * (i % 3);
            floater.amplitude = 0.25f;
            floater.frequency = 0.35f + 0.05f * i;
        }
    }

    // ------------------------------------------------------------------ beacon

    private static void BuildBeacon(World world, Transform root, Palette palette)
    {
        var stone = new Material("BeaconStone", palette.Rock) { Outline = false };
        var flame = new Material("BeaconFlame", palette.Flame) { Emission = 1f, Unlit = true, Outline = false };

        // On the ground beyond the board's far left corner.
        var beacon = world.CreateObject("Beacon", new Vector3(0.3f, 0f, 12.6f), root);
        AddShape(world, beacon.Transform, "Column", ShapeKind.Cylinder, stone, new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 0.5f));
        AddShape(world, beacon.Transform, "Bowl", ShapeKind.Cylinder, stone, new Vector3(0f, 1.25f, 0f), new Vector3(0.8f, 0.15f, 0.8f));
        var fire = AddShape(world, beacon.Transform, "Flame", ShapeKind.Sphere, flame, new Vector3(0f, 1.55f, 0f), new Vector3(0.45f, 0.55f, 0.45f));

        var light = fire.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = palette.Flame;
        light.Range = 3f;
        light.Intensity = 2f;
        var flash = fire.AddComponent<LightFlash>();
        flash._speed = 3f;
    }

    // ------------------------------------------------------------------ aircraft

    private static void BuildAircraft(World world, Transform root, Palette palette, SceneObject trailTarget)
    {
        var body = new Material("AircraftBody", palette.Aircraft) { Outline = false };
        var wing = new Material("AircraftWing", palette.AircraftWing) { Outline = false };
        var dark = new Material("AircraftPropeller", new Color(0.2f, 0.2f, 0.22f)) { Outline = false };

        // It is already on its way across the sky beyond the board when the kingdom opens; after
        // each crossing it comes back in from beyond the left edge.
        var start = OverSpot(new Vector3(BoardMin + 1f, 0f, AircraftLaneOnScreen), AircraftHeight);
        var entry = OverSpot(new Vector3(BoardCentre.X - 17f, 0f, AircraftLaneOnScreen), AircraftHeight);
        var aircraft = world.CreateObject("Aircraft", start, root);
        aircraft.Transform.Rotation = Transform.FromEuler(0f, 90f, 0f);
        aircraft.Transform.LocalScale = new Vector3(0.8f);

        AddShape(world, aircraft.Transform, "Fuselage", ShapeKind.Sphere, body, Vector3.Zero, new Vector3(0.5f, 0.5f, 2.0f));
        AddShape(world, aircraft.Transform, "Wings", ShapeKind.Cube, wing, new Vector3(0f, 0f, 0.15f), new Vector3(2.6f, 0.08f, 0.55f));
        AddShape(world, aircraft.Transform, "Tailplane", ShapeKind.Cube, wing, new Vector3(0f, 0.05f, -0.85f), new Vector3(1.0f, 0.06f, 0.3f));
        AddShape(world, aircraft.Transform, "Fin", ShapeKind.Cube, wing, new Vector3(0f, 0.3f, -0.85f), new Vector3(0.06f, 0.45f, 0.3f));

        var propeller = world.CreateObject("Propeller", new Vector3(0f, 0f, 1.05f), aircraft.Transform);
        AddShape(world, propeller.Transform, "BladeA", ShapeKind.Cube, dark, Vector3.Zero, new Vector3(0.1f, 1.0f, 0.04f));
        AddShape(world, propeller.Transform, "BladeB", ShapeKind.Cube, dark, Vector3.Zero, new Vector3(1.0f, 0.1f, 0.04f));
        propeller.AddComponent<Propeller>();

        aircraft.AddComponent<Rigidbody>().useGravity = false;
        aircraft.AddComponent<Flight>();
        var loop = aircraft.AddComponent<FlightLoop>();
        loop.anchor = new Vector3(BoardCentre.X, 0f, start.Z);
        loop.entry = entry;
        loop.radius = 18f;

        var trail = world.CreateObject("Trail", new Vector3(0f, 0f, -1.1f), aircraft.Transform);
        var emitter = trail.AddComponent<ParticleEmitter>();
        emitter.StartColor = new Color(1f, 1f, 1f, 0.7f);
        emitter.StartSize = 0.25f;
        emitter.StartSpeed = 0.3f;
        emitter.Lifetime = 1.4f;
        emitter.Gravity = 0.2f;
        emitter.Spread = 0.4f;
        emitter.EmissionRate = 14f;
        emitter.EmissionMultiplier = 1f;
        emitter.PlayOnEnable = true;
        var emit = trail.AddComponent<DistanceEmit>();
        emit.target = trailTarget;
        emit.fullEmmitDistance = 16f;
        emit.starEmmitDistance = 30f;
        emit.updateTicker = 0.5f;

        // Its shadow glides over the ground below it, always lying flat.
        var shadowMaterial = new Material("AircraftShadow", new Color(0f, 0f, 0f, 0.25f)) { Unlit = true, Outline = false, UseSharedShader = false };
        var shadow = world.CreateObject("AircraftShadow", new Vector3(start.X, 0.02f, start.Z), root);
        var shadowShape = shadow.AddComponent<ShapeRenderer>();
        shadowShape.Shape = ShapeKind.Cylinder;
        shadowShape.Material = shadowMaterial;
        shadowShape.Size = new Vector3(1.2f, 0.01f, 1.2f);
        var follow = shadow.AddComponent<FollowInitialPlace>();
        follow._target = aircraft.Transform;
        follow._offset = new Vector3(0f, 0.02f - AircraftHeight, 0f);
        follow._initialRotation = Vector3.Zero;
    }

    private static SceneObject AddShape(World world, Transform parent, string name, ShapeKind kind, Material material, Vector3 position, Vector3 size)
    {
        var obj = world.CreateObject(name, position, parent);
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Material = material;
        shape.Size = size;
        return obj;
    }

    /// <summary>Colours of one kingdom's scenery; each kingdom shifts them a little.</summary>
    private readonly struct Palette
    {
        public Palette(int levelIndex)
        {
            int k = Math.Abs(levelIndex) % 4;
            Grass = k switch
            {
                1 => new Color(0.55f, 0.75f, 0.35f),
                2 => new Color(0.85f, 0.8f, 0.55f),
                3 => new Color(0.9f, 0.93f, 0.97f),
                _ => new Color(0.42f, 0.72f, 0.36f),
            };
            Leaves = k == 3 ? new Color(0.3f, 0.55f, 0.45f) : new Color(0.25f, 0.55f, 0.28f);
            Rock = new Color(0.55f, 0.5f, 0.47f);
            Crystal = k switch
            {
                1 => new Color(0.95f, 0.55f, 0.75f),
                2 => new Color(0.35f, 0.85f, 0.55f),
                _ => new Color(0.45f, 0.75f, 1f),
            };
            Cloud = new Color(1f, 1f, 1f, 0.92f);
            Flame = new Color(1f, 0.62f, 0.2f);
            Aircraft = new Color(0.86f, 0.24f, 0.2f);
            AircraftWing = new Color(0.95f, 0.9f, 0.8f);
        }

        public Color Grass { get; }
        public Color Leaves { get; }
        public Color Rock { get; }
        public Color Crystal { get; }
        public Color Cloud { get; }
        public Color Flame { get; }
        public Color Aircraft { get; }
        public Color AircraftWing { get; }
    }
}
