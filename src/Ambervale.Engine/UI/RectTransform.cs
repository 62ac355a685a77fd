using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent: anchors (0..1 of the parent, origin top-left, y down),
/// a pivot, an anchored position and a size delta, all in UI units. The object's transform scale
/// scales the element about its pivot, and children with it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// Shrinks the element (and its children with it) about its pivot when it would not fit inside its
    /// parent with <see cref="FitMargin"/> to spare on each side; it never grows. A large UI scale leaves
    /// fewer UI units on the screen, and a window built for the reference size still shows whole.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>UI units kept free on every side when <see cref="ShrinkToFit"/> shrinks the element.</summary>
    public float FitMargin { get; set; }

    /// <summary>Anchors at one point with a fixed size.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The canvas this element belongs to (nearest up the hierarchy).</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle on screen, in pixels, with every scale applied.</summary>
    public Rect ScreenRect
    {
        get
        {
            Compute(out var r, out _);
            return r;
        }
    }

    /// <summary>The element's size in its own UI units, before scaling.</summary>
    public Vector2 LayoutSize
    {
        get
        {
            Compute(out var r, out float s);
            return s == 0 ? Vector2.Zero : new Vector2(r.Width / s, r.Height / s);
        }
    }

    /// <summary>Screen pixels per UI unit at this element (canvas scale times every transform scale).</summary>
    public float EffectiveScale
    {
        get
        {
            Compute(out _, out float s);
            return s;
        }
    }

    internal void Compute(out Rect rect, out float scale) => Compute(out rect, out scale, out _);

    /// <summary>The rectangle and scale, and the scale of what the element is laid out in (its parent or its canvas).</summary>
    internal void Compute(out Rect rect, out float scale, out float parentScaleOut)
    {
        var parentObj = Transform.Parent?.Object;
        var parentRt = parentObj?.GetComponent<RectTransform>();
        Rect parentRect;
        float parentScale;
        if (parentRt is not null)
        {
            parentRt.Compute(out parentRect, out parentScale);
        }
        else
        {
            var canvas = Object.GetComponent<Canvas>() ?? parentObj?.GetComponentInParent<Canvas>();
            if (canvas is null)
            {
                rect = new Rect(0, 0, SizeDelta.X, SizeDelta.Y);
                scale = 1;
                parentScaleOut = 1;
                return;
            }
            if (canvas.Object == Object)
            {
                // The canvas's own rect transform covers the canvas.
                rect = canvas.RootRect;
                scale = canvas.UnitScale;
                parentScaleOut = scale;
                return;
            }
            parentRect = canvas.RootRect;
            parentScale = canvas.UnitScale;
        }
        float pw = parentScale == 0 ? 0 : parentRect.Width / parentScale;
        float ph = parentScale == 0 ? 0 : parentRect.Height / parentScale;
        float ax0 = AnchorMin.X * pw, ay0 = AnchorMin.Y * ph;
        float ax1 = AnchorMax.X * pw, ay1 = AnchorMax.Y * ph;
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        var ls = Transform.LocalScale;
        float fit = ShrinkToFit ? FitFactor(w, h, pw, ph) : 1f;
        float sw = w * ls.X * fit, sh = h * ls.Y * fit;
        float x = px - sw * Pivot.X;
        float y = py - sh * Pivot.Y;
        rect = new Rect(parentRect.X + x * parentScale, parentRect.Y + y * parentScale, sw * parentScale, sh * parentScale);
        scale = parentScale * ls.X * fit;
        parentScaleOut = parentScale;
    }

    private float FitFactor(float w, float h, float parentWidth, float parentHeight)
    {
        float roomW = parentWidth - 2f * FitMargin, roomH = parentHeight - 2f * FitMargin;
        float k = 1f;
        if (w > 0f && roomW > 0f) k = MathF.Min(k, roomW / w);
        if (h > 0f && roomH > 0f) k = MathF.Min(k, roomH / h);
        return k;
    }

    /// <summary>Places the element so its pivot sits at a screen point.</summary>
    public void SetScreenPivot(Vector2 screenPoint)
    {
        Compute(out var r, out _, out float s);
        var current = new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        if (s == 0) return;
        AnchoredPosition += (screenPoint - current) / s;
    }

    public Vector2 ScreenPivot
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        }
    }
}
