/*
 * Checks the camera's mapping between screen pixels and world points, and which camera the world
 * treats as its main one. Most tests look down at the ground plane Y = 0 from BoardCamera, turning
 * pixels into rays and projecting points back. Screen Y grows downwards, and the Z of a projected
 * point tells whether it lies in front of the camera or behind it.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class CameraTests
{
    public static readonly TheoryData<float, float, float, int, int> Cases = new()
    {
        // screen x, screen y, field of view, screen width, screen height
        { 270, 480, 60, 540, 960 },
        { 0, 0, 60, 540, 960 },
        { 540, 960, 60, 540, 960 },
        { 100, 700, 35, 540, 960 },
        { 900, 300, 50, 1080, 1920 },
        { 10, 900, 80, 720, 1280 },
    };

    /// <summary>
    /// The camera and its target share X = 4, so the view is not turned sideways. It drops 14 over
    /// 13 units of depth, a pitch of about 47 degrees.
    /// </summary>
    private static Camera BoardCamera(World world, float fov)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(4, 14, -8)).AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.LookAt(new Vector3(4, 0, 5));
        return cam;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screen_point_maps_to_the_ground_and_back(float x, float y, float fov, int width, int height)
    {
        var world = NewWorld(out _, out _, width, height);
        var cam = BoardCamera(world, fov);
        var screen = new Vector2(x, y);

        Assert.True(cam.ScreenToGround(screen, out var ground));
        Assert.Equal(0f, ground.Y, 4);
        var back = cam.WorldToScreenPoint(ground);

        // The round trip may be off by a small fraction of a pixel, since the ground point passes
        // through float arithmetic both ways.
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.True(back.Z > 0);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.Equal(cam.Transform.Position, ray.Origin);
    }

    [Fact]
    public void World_right_is_screen_right_and_nearer_the_camera_is_lower_on_screen()
    {
        var world = NewWorld();
        var cam = BoardCamera(world, 60);
        // The point the camera looks at must land in the middle of the 540 by 960 screen, at (270,
        // 480).
        var centre = cam.WorldToScreenPoint(new Vector3(4, 0, 5));
        var right = cam.WorldToScreenPoint(new Vector3(6, 0, 5));
        var near = cam.WorldToScreenPoint(new Vector3(4, 0, 3));

        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        Assert.True(near.Y > centre.Y);
        // From the camera this point lies at (0, 6, -12), against a view direction of (0, -14,
        // 13). Their dot product is -240, hence the negative Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(4, 20, -20)).Z < 0); // behind
    }

    [Fact]
    public void A_ray_above_the_horizon_misses_the_ground()
    {
        var world = NewWorld();
        var cam = world.CreateObject("cam", new Vector3(0, 2, 0)).AddComponent<Camera>(); // looks along +Z
        // The camera is level at height 2, so pixels above the centre row, 480, look upwards and
        // never reach the ground, while row 900 looks down and meets it ahead.
        Assert.False(cam.ScreenToGround(new Vector2(270, 100), out _));
        Assert.True(cam.ScreenToGround(new Vector2(270, 900), out var p));
        Assert.True(p.Z > 0);
        // A ray parallel to the plane has no crossing point, so the raycast must report a miss.
        Assert.False(Plane3.Ground.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out _));
    }

    [Fact]
    public void MainCamera_prefers_a_main_camera_on_an_active_object()
    {
        var world = NewWorld();
        var side = world.CreateObject("side").AddComponent<Camera>();
        side.IsMain = false;
        // A camera not marked as main still serves when there is no other, and takes over again
        // once the main one's object is inactive. No world step is needed between the changes.
        Assert.Same(side, world.MainCamera);
        var main = world.CreateObject("main").AddComponent<Camera>();
        Assert.Same(main, world.MainCamera);
        main.Object.SetActive(false);
        Assert.Same(side, world.MainCamera);
    }
}
