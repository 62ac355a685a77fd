using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>
/// A simple physical body for decorative objects: while not kinematic it moves with its velocity
/// on every physics step (falling under gravity when asked) and comes to rest on the ground plane.
/// While kinematic it leaves the transform to whoever drives it (an animator, a script).
/// </summary>
public sealed class Rigidbody : Component
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;

    /// <summary>Lowest height the body may reach when it falls; the ground by default.</summary>
    public float groundHeight;

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 Forward => Transform.Forward;

    protected override void OnPhysicsStep()
    {
        if (isKinematic) return;
        float dt = World.Clock.FixedDeltaTime;
        if (useGravity) velocity += Gravity * dt;
        var p = Transform.Position + velocity * dt;
        if (useGravity && p.Y < groundHeight)
        {
            p.Y = groundHeight;
            velocity = Vector3.Zero;
        }
        Transform.Position = p;
    }
}
