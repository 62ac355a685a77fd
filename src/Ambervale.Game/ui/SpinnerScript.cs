using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Scenery;

namespace Ambervale.Game.UI;

/// <summary>
/// A loading indicator on a UI image: the image turns clockwise at 270° a second while its radial
/// fill grows and shrinks over two seconds, flipping its fill direction at each end of the sweep.
/// </summary>
public sealed class SpinnerScript : Component
{
    public Image? spinnerImage;

    /// <summary>Accumulated Euler angles of the spinner, in degrees.</summary>
    public Vector3 spinnerRotation;

    /// <summary>True while the arc fills clockwise.</summary>
    public bool switched;

    protected override void OnStarted()
    {
        spinnerImage = GetComponent<Image>();
    }

    protected override void OnFrame()
    {
        spinnerRotation.Z += World.Clock.DeltaTime * -270f;
        Transform.LocalEulerAngles = spinnerRotation;

        if (!Component.Exists(spinnerImage)) return;
        var image = spinnerImage!;
        image.FillAmount = SceneryMath.PingPong(World.Clock.Time, 1f);
        if (image.FillAmount <= 0.02f) switched = true;
        else if (image.FillAmount >= 0.98f) switched = false;
        image.FillClockwise = switched;
    }
}
