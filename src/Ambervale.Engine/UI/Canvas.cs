using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

public enum CanvasMode : byte
{
    /// <summary>Covers the screen, above the 3D scene.</summary>
    Overlay,

    /// <summary>A small panel that follows its object's world position on screen (labels over buildings).</summary>
    WorldAnchored,
}

/// <summary>
/// The root of a UI tree. Overlay canvases scale with the screen from a reference resolution;
/// UI units are pixels of that reference (540 × 960 by default).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Overlay;
    public int SortOrder { get; set; }
    public float ReferenceWidth { get; set; } = 540f;
    public float ReferenceHeight { get; set; } = 960f;

    /// <summary>Size of a world-anchored canvas in UI units; it is centred on its object.</summary>
    public Vector2 WorldSize { get; set; } = new(200, 100);

    /// <summary>Extra scale of a world-anchored canvas.</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>Screen pixels per UI unit: the fit of the reference size to the screen, times the player's UI scale.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = World.Screen;
            float user = World.Ui.Scale;
            if (ReferenceWidth <= 0 || ReferenceHeight <= 0) return user;
            return MathF.Min(s.Width / ReferenceWidth, s.Height / ReferenceHeight) * user;
        }
    }

    /// <summary>The canvas's own rectangle in screen pixels.</summary>
    public Rect RootRect
    {
        get
        {
            var s = World.Screen;
            if (Mode == CanvasMode.Overlay) return new Rect(0, 0, s.Width, s.Height);
            var cam = World.MainCamera;
            float k = ScaleFactor * WorldScale;
            var size = WorldSize * k;
            if (cam is null) return new Rect(-size.X, -size.Y, size.X, size.Y);
            var p = cam.WorldToScreenPoint(Transform.Position);
            if (p.Z <= 0) return new Rect(-10000, -10000, size.X, size.Y);
            return new Rect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>Screen pixels per UI unit for elements of this canvas.</summary>
    public float UnitScale => Mode == CanvasMode.Overlay ? ScaleFactor : ScaleFactor * WorldScale;

    protected internal override void OnEnabled() => World.Ui.Register(this);
    protected internal override void OnDisabled() => World.Ui.Unregister(this);
    protected internal override void OnDestroyed() => World.Ui.Unregister(this);
}
