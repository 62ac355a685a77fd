using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (clipped), <see cref="Content"/> is the
/// list. <see cref="NormalizedPosition"/> is 1 at the top and 0 at the bottom. Drag or wheel scrolls.
/// </summary>
public sealed class ScrollView : Component
{
    public RectTransform? Content { get; set; }
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Pixels a press must travel before it becomes a scroll (and stops being a click).</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Height of the content in UI units; when 0 it is the content's own layout height.</summary>
    public float ContentHeight { get; set; }

    private float ViewportHeight => Object.GetComponent<RectTransform>()?.LayoutSize.Y ?? 0;
    private float ContentSize => ContentHeight > 0 ? ContentHeight : Content?.SizeDelta.Y ?? 0;

    /// <summary>How far the content can move, in UI units.</summary>
    public float ScrollRange => MathF.Max(0, ContentSize - ViewportHeight);

    /// <summary>Current offset from the top, in UI units.</summary>
    public float Offset
    {
        get => Content is null ? 0 : -Content.AnchoredPosition.Y;
        set
        {
            if (Content is null) return;
            float v = Math.Clamp(value, 0, ScrollRange);
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -v);
        }
    }

    public float NormalizedPosition
    {
        get => ScrollRange <= 0 ? 1f : 1f - Offset / ScrollRange;
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
    }

    internal void ScrollByPixels(float dy)
    {
        float s = Object.GetComponent<RectTransform>()?.EffectiveScale ?? 1f;
        if (s <= 0) s = 1;
        Offset += dy / s;
    }
}
