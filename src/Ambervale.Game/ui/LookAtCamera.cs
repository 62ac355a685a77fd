using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;

namespace Ambervale.Game.UI;

/// <summary>
/// Keeps a world-space label turned towards the camera. The label then faces away from it, so its
/// x scale is mirrored to read the right way round.
/// </summary>
public sealed class LookAtCamera : Component
{
    public Camera? _mainCam;
    public Canvas? _canvas;

    protected override void OnStarted()
    {
        var main = World.MainCamera;
        if (main is not null)
        {
            // The camera rig carries the rendering camera on its first child; a plain camera
            // without such a child is looked at directly.
            var t = main.Transform;
            _mainCam = t.ChildCount > 0 ? t.GetChild(0).Object.GetComponent<Camera>() ?? main : main;
        }
        _canvas = GetComponent<Canvas>();
    }

    protected override void OnFrame()
    {
        if (!Component.Exists(_mainCam)) return;
        Transform.LookAt(_mainCam!.Transform.Position);
        Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }
}
