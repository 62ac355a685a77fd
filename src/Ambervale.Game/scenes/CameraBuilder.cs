using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The main camera: a narrow lens (field of view 10) far above and behind the board, tilted down at
/// its centre; its first child is shown in normal mode and hidden in free mode. Also the sun.
/// </summary>
public static class CameraBuilder
{
    public const float Pitch = 50f;
    public const float Distance = 118f;
    public static readonly Vector3 BoardCentre = new(5f, 0f, 5f);

    /// <summary>
    /// How far the player may drag the camera along the board's depth, either way (world units). The
    /// board nearly fills the portrait view: one and a half units keep the top row's panels below the
    /// kingdom's name and the forge's panel above the hero button, and the ground's near edge below
    /// the screen.
    /// </summary>
    public const float DepthRange = 1.5f;

    public static Vector3 StartPosition
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(Pitch, 0f, 0f));
            return BoardCentre - forward * Distance;
        }
    }

    public static Camera Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        var o = world.CreateObject("Main Camera", StartPosition);
        o.Transform.Rotation = Transform.FromEuler(Pitch, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = SelectionManager.NormalFieldOfView;
        cam.NearClip = 1f;
        cam.FarClip = 400f;
        cam.Background = new Color(0.53f, 0.75f, 0.92f);
        // Shown in normal mode only: a soft fill light that follows the view.
        var child = world.CreateObject("NormalModeView", o.Transform);
        var fill = child.AddComponent<Light>();
        fill.Kind = LightKind.Point;
        fill.Intensity = 0.25f;
        fill.Range = 200f;
        ctx.Camera = cam;
        return cam;
    }

    public static Light BuildSun(LevelBuildContext ctx)
    {
        var o = ctx.World.CreateObject("Directional Light", new Vector3(5f, 20f, 0f));
        o.Transform.Rotation = Transform.FromEuler(50f, -30f, 0f);
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;
        return light;
    }
}
