using System.Numerics;
using Ambervale.Engine.Rendering;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// The engine camera as OpenGL matrices. The engine's camera space is left-handed (+X right,
/// +Y up, +Z forward); OpenGL looks down −Z of a right-handed eye space. The view matrix maps
/// right → +x, up → +y and forward → −z, which mirrors the picture relative to a naive right-handed
/// camera, so what is drawn lands on exactly the pixels <see cref="Camera.WorldToScreenPoint"/>
/// names. The mirror flips triangle winding; the renderer culls with that in mind.
/// All matrices here use System.Numerics' row-vector convention (v' = v · M).
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward)
    {
        var rotate = new Matrix4x4(
            right.X, up.X, -forward.X, 0,
            right.Y, up.Y, -forward.Y, 0,
            right.Z, up.Z, -forward.Z, 0,
            0, 0, 0, 1);
        return Matrix4x4.CreateTranslation(-position) * rotate;
    }

    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        return View(t.Position, t.Right, t.Up, t.Forward);
    }

    /// <summary>Perspective with a vertical field of view, for the logical screen's aspect.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 180f;
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-2f);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect <= 0 ? 1f : aspect, near, far);
    }

    public static Matrix4x4 Projection(Camera camera, int screenWidth, int screenHeight) =>
        Projection(camera.FieldOfView, screenHeight <= 0 ? 1f : (float)screenWidth / screenHeight, camera.NearClip, camera.FarClip);

    /// <summary>Where a world point lands on a screen of the given size (pixels, origin top-left), through the matrices.</summary>
    public static Vector2 ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height);
    }

    /// <summary>Raylib (column-vector, column-major) form of a row-vector System.Numerics matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
