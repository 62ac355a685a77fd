using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Desktop.TestScenes;

/// <summary>Turns its object steadily (test scene only: shows that transforms reach the renderer).</summary>
public sealed class TestSpin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void OnFrame() =>
        Transform.LocalEulerAngles += DegreesPerSecond * World.Clock.DeltaTime;
}
