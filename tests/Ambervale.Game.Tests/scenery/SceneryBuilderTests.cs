/*
 * Builds the game's scenery in a seeded world, steps simulated time and checks what the player
 * would see. Some tests add a camera set up like the one in the levels and project shapes onto the
 * screen, to prove that the board stays uncovered while floating things remain in view. Others
 * look components up by type and follow them over time: clouds, beacon, aircraft and its smoke.
 * The last two load scenes through a build list, to check what survives a scene change and what is
 * replaced. Components start in the first step, so each test steps the world before it reads their
 * state.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Scenery;
using Ambervale.Game.Scenes;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests.Scenery;

public class SceneryBuilderTests
{
    private static (World world, SceneObject root) BuildLevel()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var root = SceneryBuilder.Build(world, 0);
        return (world, root);
    }

    /// <summary>The level camera as the level scenes place it.</summary>
    private static Camera LevelCamera(World world, float fieldOfView)
    {
        var o = world.CreateObject("Main Camera", CameraBuilder.StartPosition);
        o.Transform.Rotation = Transform.FromEuler(CameraBuilder.Pitch, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        return cam;
    }

    /// <summary>
    /// Whether a shape's screen disc (its centre and its largest half-size, as seen by the camera)
    /// reaches into the board's screen outline, the quad of its corners (0, 0) … (10, 10).
    /// </summary>
    private static bool CoversBoard(Camera cam, ShapeRenderer shape)
    {
        var c = cam.WorldToScreenPoint(shape.Transform.TransformPoint(shape.Offset));
        // A centre at or behind the camera plane has no usable projection and counts as not
        // covering.
        if (c.Z <= 0) return false;
        var ls = shape.Transform.LossyScale;
        // The largest world-space half-extent is used whatever the shape's orientation, so the
        // disc errs towards reporting a cover. A size of (4, 1, 2) at scale 1 gives a half of 2.
        float half = 0.5f * MathF.Max(shape.Size.X * MathF.Abs(ls.X), MathF.Max(shape.Size.Y * MathF.Abs(ls.Y), shape.Size.Z * MathF.Abs(ls.Z)));
        // Pixels per world unit at the depth of the centre. With a 960 pixel high screen, a 60
        // degree view and a depth of 10, this is 960 / (20 · 0.577), about 83, so a half-size of 2
        // becomes a radius of about 166 pixels.
        float pxPerUnit = cam.World.Screen.Height / (2f * c.Z * MathF.Tan(cam.FieldOfView * 0.5f * Transform.Deg2Rad));
        float r = half * pxPerUnit;
        var nearL = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        var nearR = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        var farL = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var farR = cam.WorldToScreenPoint(new Vector3(10, 0, 10));
        // The comparison relies on the far edge having the smaller screen Y, so a disc ending
        // before farL.Y or starting after nearL.Y misses the board vertically.
        if (c.Y + r < farL.Y || c.Y - r > nearL.Y) return false;
        // t is 0 on the far edge and 1 on the near edge. The board is a trapezoid on screen, so
        // its left and right borders are interpolated at that height; the clamp makes a centre
        // beyond an edge use that edge's width.
        float t = Math.Clamp((c.Y - farL.Y) / (nearL.Y - farL.Y), 0f, 1f);
        float left = farL.X + (nearL.X - farL.X) * t, right = farR.X + (nearR.X - farR.X) * t;
        return c.X + r > left && c.X - r < right;
    }

    /// <summary>
    /// Runs once per field of view of the selection manager, because a different angle moves both
    /// the board outline and the projected discs.
    /// </summary>
    [Theory]
    [InlineData(SelectionManager.NormalFieldOfView)]
    [InlineData(SelectionManager.FreeFieldOfView)]
    public void Nothing_of_the_scenery_ever_hides_the_board_or_catches_a_tap(float fieldOfView)
    {
        var (world, root) = BuildLevel();
        var cam = LevelCamera(world, fieldOfView);
        var shapes = new List<ShapeRenderer>();
        var colliders = new List<Collider>();

        // 80 samples of half a second cover 40 simulated seconds, so moving pieces are checked
        // along their way and not just where they start.
        for (int sample = 0; sample < 80; sample++)
        {
            world.StepSeconds(0.5f, 1f / 30);
            shapes.Clear();
            root.GetComponentsInChildren(shapes);
            Assert.NotEmpty(shapes);
            foreach (var s in shapes)
                Assert.False(CoversBoard(cam, s), $"{s.Object.Name} of {s.Transform.Parent?.Object.Name} at {s.Transform.Position} covers the board at {world.Clock.Time:0.0} s");
        }
        // Inactive objects are included, so a collider on a hidden cloud template would also fail
        // the test.
        root.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Empty(colliders);
    }

    [Fact]
    public void The_scenery_is_in_view_around_the_board()
    {
        var (world, root) = BuildLevel();
        var cam = LevelCamera(world, SelectionManager.NormalFieldOfView);
        world.StepSeconds(1f, 1f / 30);
        int inView = 0;
        foreach (var island in world.FindAll<Floater>())
        {
            var p = cam.WorldToScreenPoint(island.Transform.Position);
            // Only the centre point is tested, so an object whose centre lies just off screen is
            // not counted even if part of it shows.
            if (p.Z > 0 && p.X >= 0 && p.X <= world.Screen.Width && p.Y >= 0 && p.Y <= world.Screen.Height) inView++;
        }
        Assert.True(inView >= 6, $"only {inView} floating things in view");
    }

    [Fact]
    public void A_kingdom_gets_clouds_floating_islands_a_pulsing_beacon_and_an_aircraft_with_a_propeller()
    {
        var (world, root) = BuildLevel();
        world.StepSeconds(1f, 1f / 60);

        var scape = world.FindFirst<CloudScapeGenerator>()!;
        int clouds = 0;
        // The templates are switched off, so the ActiveSelf test leaves just the spawned clouds to
        // be counted against cloudAmount.
        foreach (var child in scape.Transform.Children)
            if (child.Object.ActiveSelf && child.Object.Name == "Cloud") clouds++;
        Assert.Equal(scape.cloudAmount, clouds);
        foreach (var template in scape.cloudMeshes) Assert.False(template.ActiveSelf);

        var floaters = world.FindAll<Floater>();
        // A lower bound: the world must hold at least five more floaters than the number of
        // clouds.
        Assert.True(floaters.Count >= scape.cloudAmount + 5);

        var flash = world.FindFirst<LightFlash>()!;
        Assert.NotNull(flash._light);
        Assert.InRange(flash._light!.Intensity, 2f, 8f);

        var flight = world.FindFirst<Flight>()!;
        var propeller = flight.Object.GetComponentInChildren<Propeller>();
        Assert.NotNull(propeller);
        Assert.NotNull(flight.Object.GetComponentInChildren<DistanceEmit>());
        Assert.Same(root, flight.Transform.Parent!.Object);
    }

    [Fact]
    public void The_aircraft_crosses_behind_the_board_again_and_again_trailing_smoke_only_over_the_kingdom()
    {
        var (world, _) = BuildLevel();
        var flight = world.FindFirst<Flight>()!;
        var loop = flight.GetComponent<FlightLoop>()!;
        var trail = flight.Object.GetComponentInChildren<ParticleEmitter>()!;
        float minX = float.MaxValue, maxX = float.MinValue;
        bool smokedOverKingdom = false, smokedFarOut = false;

        // 1200 steps of 1/30 s make 40 seconds, enough for at least one full lap, which Laps
        // confirms below.
        for (int i = 0; i < 40 * 30; i++)
        {
            world.Step(1f / 30);
            var p = flight.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            // The board ends at z = 10, so the aircraft must stay more than half a unit behind it.
            Assert.True(p.Z > 10.5f, $"the aircraft came over the board at {p}");
            // x = 5 is the middle of the board. Smoke is expected somewhere between x = 1 and 9,
            // and forbidden below -10.5 or above 20.5.
            if (trail.EmissionMultiplier > 0 && MathF.Abs(p.X - 5f) < 4f) smokedOverKingdom = true;
            if (trail.EmissionMultiplier > 0 && MathF.Abs(p.X - 5f) > 15.5f) smokedFarOut = true; // the check runs every half second
        }

        // The extremes prove that the aircraft passed well beyond both sides, so the smoke checks
        // had positions far out to look at.
        Assert.True(minX < -10f && maxX > 20f, $"it flew from {minX} to {maxX}");
        Assert.True(loop.Laps >= 1);
        Assert.True(smokedOverKingdom);
        Assert.False(smokedFarOut);
    }

    [Fact]
    public void Each_level_load_keeps_the_one_resolution_control()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.SetBuildList(
        [
            new SceneDefinition("Boot", w => SceneryBuilder.BuildBootSpinner(w)),
            new SceneDefinition("Kingdom 1", w => SceneryBuilder.Build(w, 0)),
            new SceneDefinition("Kingdom 2", w => SceneryBuilder.Build(w, 1)),
        ]);
        world.Scenes.LoadScene(0);
        world.Step(1f / 60);
        var control = world.FindFirst<DynamicResolution>();
        Assert.NotNull(control);

        world.Scenes.LoadScene(1);
        world.Step(1f / 60);
        world.Scenes.LoadScene(2);
        world.Step(1f / 60);

        // Assert.Single returns the sole element, so this proves both that no second control was
        // added and that the survivor is the very object created during Boot.
        Assert.Same(control, Assert.Single(world.FindAll<DynamicResolution>()));
        Assert.Single(world.FindAll<SafeAreaDetection>());
        Assert.Single(world.FindAll<Flight>());
    }

    [Fact]
    public void The_boot_spinner_turns_inside_the_safe_area_until_the_level_replaces_it()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        // A safe area that differs from the full screen shows whether the panel really follows it.
        // Its centre is (540 / 2, 40 + 900 / 2) = (270, 490), the point expected for the spinner.
        world.Screen.SafeArea = new Rect(0, 40, 540, 900);
        world.Scenes.SetBuildList(
        [
            new SceneDefinition("Boot", w => SceneryBuilder.BuildBootSpinner(w)),
            new SceneDefinition("Kingdom 1", w => SceneryBuilder.Build(w, 0)),
        ]);
        world.Scenes.LoadScene(0);
        world.StepSeconds(0.5f, 1f / 60);

        var spinner = world.FindFirst<SpinnerScript>()!;
        Assert.Equal("spinnerImage", spinner.Object.Name);
        var image = spinner.spinnerImage!;
        Assert.Equal(FillMethod.Radial360, image.FillMethod);
        // After half a second the ring is about half full; the tolerance absorbs the frame in
        // which the component starts.
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        Assert.False(image.RaycastTarget);
        var safe = spinner.Object.GetComponentInParent<SafeAreaPanel>()!;
        Assert.Equal(new Rect(0, 40, 540, 900), safe._rectTransform!.ScreenRect);
        var centre = spinner.Object.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal(new Vector2(270, 490), centre);

        world.Scenes.LoadScene(1);
        world.Step(1f / 60);
        // The old reference is kept across the load to show that the object itself was destroyed,
        // not merely that a search misses it.
        Assert.False(spinner.IsAlive);
        Assert.Null(world.FindFirst<SpinnerScript>());
    }
}
