using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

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
    private CanvasMode _mode = CanvasMode.Overlay;
    private int _sortOrder;

    public CanvasMode Mode
    {
        get => _mode;
        set { if (_mode != value) { _mode = value; OrderChanged(); } }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; OrderChanged(); } }
    }

    // The draw order depends on both; a canvas already listed asks for a new sort.
    private void OrderChanged()
    {
        if (IsAlive) World.Ui.MarkOrderChanged();
    }
    public float ReferenceWidth { get; set; } = 540f;
    public float ReferenceHeight { get; set; } = 960f;

    /// <summary>Size of a world-anchored canvas in UI units; it is centred on its object.</summary>
    public Vector2 WorldSize { get; set; } = new(200, 100);

    /// <summary>Extra scale of a world-anchored canvas.</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>
    /// The main camera's field of view at which a world-anchored canvas has its own size; 0 keeps
    /// the size whatever the lens. With a reference, a wider lens shrinks the canvas and a narrower
    /// one grows it as it does the scene (by tan(reference / 2) ÷ tan(fov / 2)), so a panel stays
    /// with its building when the view widens.
    /// </summary>
    public float ReferenceFieldOfView { get; set; }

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
            float k = ScaleFactor * WorldScale * Zoom(cam);
            var size = WorldSize * k;
            if (cam is null) return new Rect(-size.X, -size.Y, size.X, size.Y);
            var p = cam.WorldToScreenPoint(Transform.Position);
            if (p.Z <= 0) return new Rect(-10000, -10000, size.X, size.Y);
            return new Rect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>Screen pixels per UI unit for elements of this canvas.</summary>
    public float UnitScale => Mode == CanvasMode.Overlay ? ScaleFactor : ScaleFactor * WorldScale * Zoom(World.MainCamera);

    /// <summary>How much bigger the camera shows things than at <see cref="ReferenceFieldOfView"/> (1 without a reference).</summary>
    public float Zoom(Camera? cam)
    {
        if (ReferenceFieldOfView <= 0f || cam is null) return 1f;
        float fov = Math.Clamp(cam.FieldOfView, 0.1f, 179f);
        float reference = Math.Clamp(ReferenceFieldOfView, 0.1f, 179f);
        return MathF.Tan(reference * MathF.PI / 360f) / MathF.Tan(fov * MathF.PI / 360f);
    }

    protected internal override void OnEnabled() => World.Ui.Register(this);
    protected internal override void OnDisabled() => World.Ui.Unregister(this);
    protected internal override void OnDestroyed() => World.Ui.Unregister(this);
}
