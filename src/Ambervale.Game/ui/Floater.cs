using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.UI;

/// <summary>A decoration that turns slowly about the vertical and bobs up and down around where it was placed.</summary>
public sealed class Floater : Component
{
    public float degreesPerSecond = 15f;
    public float amplitude = 0.5f;
    public float frequency = 1f;
    public Vector3 posOffset;
    public Vector3 tempPos;

    protected override void OnStarted()
    {
        posOffset = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        // A turn about the world's vertical is, in the parent's frame, a turn about the world's
        // vertical seen from the parent: the local rotation takes it directly.
        float degrees = World.Clock.DeltaTime * degreesPerSecond;
        var parent = Transform.Parent;
        var axis = parent is null ? Vector3.UnitY : Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Quaternion.Conjugate(parent.Rotation)));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * Transform.Deg2Rad) * Transform.LocalRotation;

        tempPos = posOffset;
        tempPos.Y += amplitude * MathF.Sin(World.Clock.FixedTime * MathF.PI * frequency);
        Transform.LocalPosition = tempPos;
    }
}
