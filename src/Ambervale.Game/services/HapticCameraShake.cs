using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;

namespace Ambervale.Game.Services;

/// <summary>
/// Shows the desktop haptics on the main camera: each frame it takes back the offset it added last
/// frame and adds the shake's current one along the camera's right and up axes, so the camera always
/// comes back to where whoever moves it put it.
/// </summary>
public sealed class HapticCameraShake : Component
{
    /// <summary>World units of camera travel per unit of the shake's offset.</summary>
    public float unitsPerOffset = 0.12f;

    private Transform? _target;
    private Vector3 _applied;

    protected override void OnFrame()
    {
        var camera = World.MainCamera;
        var target = camera is null ? null : camera.Transform;
        if (!ReferenceEquals(target, _target))
        {
            TakeBack();
            _target = target;
        }
        if (target is null) return;

        var shake = World.GetService<ScreenShakeHaptics>();
        var offset = shake is null ? Vector2.Zero : shake.CurrentOffset;
        var next = offset == Vector2.Zero ? Vector3.Zero : (target.Right * offset.X + target.Up * offset.Y) * unitsPerOffset;
        if (next == _applied) return;
        target.Position = target.Position - _applied + next;
        _applied = next;
    }

    protected override void OnDisabled() => TakeBack();

    private void TakeBack()
    {
        if (_target is not null && _applied != Vector3.Zero && _target.Object.IsAlive) _target.Position -= _applied;
        _applied = Vector3.Zero;
    }
}
