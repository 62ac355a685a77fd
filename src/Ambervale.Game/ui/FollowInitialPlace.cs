using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.UI;

/// <summary>Follows a target at a fixed offset while keeping one rotation, whatever the target does.</summary>
public sealed class FollowInitialPlace : Component
{
    /// <summary>The rotation to hold, as Euler angles in degrees.</summary>
    public Vector3 _initialRotation;
    public Transform? _target;
    public Vector3 _offset;

    protected override void OnFrame()
    {
        Transform.Rotation = Transform.FromEuler(_initialRotation);
        if (_target is null || !_target.Object.IsAlive) return;
        Transform.Position = _target.Position + _offset;
    }
}
