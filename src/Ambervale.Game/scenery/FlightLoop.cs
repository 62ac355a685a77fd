using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>
/// Keeps the decorative aircraft in the kingdom's sky: once it has flown farther than
/// <see cref="radius"/> from <see cref="anchor"/> (measured over the ground), it is sent back in at
/// <see cref="entry"/> (where it started, when no entry is set) with its starting heading, to cross
/// the sky again.
/// </summary>
public sealed class FlightLoop : Component
{
    public Vector3 anchor;
    public float radius = 25f;
    public Vector3? entry;

    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;

    /// <summary>How many times the aircraft has been sent round again.</summary>
    public int Laps { get; private set; }

    protected override void OnStarted()
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    protected override void OnPhysicsStep()
    {
        var p = Transform.Position;
        float dx = p.X - anchor.X, dz = p.Z - anchor.Z;
        if (dx * dx + dz * dz <= radius * radius) return;
        Transform.Position = entry ?? _startPosition;
        Transform.Rotation = _startRotation;
        Laps++;
    }
}
