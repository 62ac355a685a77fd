using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;

namespace Ambervale.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z). Screen positions are pixels of
/// the logical screen with the origin at the top-left; world +X appears to the right.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool IsMain { get; set; } = true;
    public Color Background { get; set; } = new(0.53f, 0.75f, 0.92f);
    public int Depth { get; set; }

    private float Aspect => World.Screen.Height <= 0 ? 1f : (float)World.Screen.Width / World.Screen.Height;
    private float TanHalf => MathF.Tan(FieldOfView * 0.5f * Transform.Deg2Rad);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        float nx = screen.X / w * 2f - 1f;
        float ny = 1f - screen.Y / h * 2f;
        var t = Transform;
        var dir = t.Forward + t.Right * (nx * TanHalf * Aspect) + t.Up * (ny * TanHalf);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen position (pixels) and depth along the view (z; negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var rel = world - t.Position;
        float x = Vector3.Dot(rel, t.Right), y = Vector3.Dot(rel, t.Up), z = Vector3.Dot(rel, t.Forward);
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = x / (zz * TanHalf * Aspect);
        float ny = y / (zz * TanHalf);
        float w = World.Screen.Width, h = World.Screen.Height;
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, z);
    }

    /// <summary>Where the ray through a screen point meets the ground plane y = 0.</summary>
    public bool ScreenToGround(Vector2 screen, out Vector3 point)
    {
        var ray = ScreenPointToRay(screen);
        if (Plane3.Ground.Raycast(ray, out float d)) { point = ray.GetPoint(d); return true; }
        point = default;
        return false;
    }
}
