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
        float degrees = World.Clock.DeltaTime * degreesPerSecond;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Transform.Deg2Rad) * Transform.Rotation;

        tempPos = posOffset;
        tempPos.Y += amplitude * MathF.Sin(World.Clock.FixedTime * MathF.PI * frequency);
        Transform.LocalPosition = tempPos;
    }
}
