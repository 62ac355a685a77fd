using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>Spins its object about its own z axis at a restless 1500 to 2499 degrees a second.</summary>
public sealed class Propeller : Component
{
    protected override void OnFrame()
    {
        int degreesPerSecond = World.CosmeticRandom.Range(1500, 2500);
        float degrees = World.Clock.DeltaTime * degreesPerSecond;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Transform.Deg2Rad);
    }
}
