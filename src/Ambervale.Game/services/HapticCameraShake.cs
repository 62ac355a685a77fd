using System.Numerics;
using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// Sits on the main camera and shows the desktop haptics: each frame it takes back the offset it
/// added last frame and adds the shake's current one along the camera's right and up axes, so the
/// camera always comes back to where whoever moves it put it.
/// </summary>
public sealed class HapticCameraShake : Component
{
    private Vector3 _applied;

    /// <summary>World units of camera travel per unit of the shake's offset.</summary>
    public float unitsPerOffset = 1f;

    protected override void OnFrame()
    {
        var shake = World.GetService<ScreenShakeHaptics>();
        var offset = shake is null ? Vector2.Zero : shake.CurrentOffset;
        var t = Transform;
        var next = offset == Vector2.Zero ? Vector3.Zero : (t.Right * offset.X + t.Up * offset.Y) * unitsPerOffset;
        if (next == _applied) return;
        t.Position = t.Position - _applied + next;
        _applied = next;
    }

    protected override void OnDisabled()
    {
        if (_applied == Vector3.Zero) return;
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }
}
