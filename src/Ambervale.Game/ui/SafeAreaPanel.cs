using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.UI;

/// <summary>Keeps a full-screen UI panel inside the screen's safe area by anchoring it to that area.</summary>
public sealed class SafeAreaPanel : Component
{
    public RectTransform? _rectTransform;

    protected override void OnCreated()
    {
        _rectTransform = GetComponent<RectTransform>();
        Fit(World.Screen.SafeArea);
    }

    protected override void OnEnabled() => SafeAreaEvents.Of(World).OnSafeAreaChanged += Fit;

    protected override void OnDisabled() => SafeAreaEvents.Of(World).OnSafeAreaChanged -= Fit;

    protected override void OnDestroyed() => SafeAreaEvents.Of(World).OnSafeAreaChanged -= Fit;

    /// <summary>Anchors the panel to the safe area, given in pixels of the whole screen.</summary>
    public void Fit(Rect safeArea)
    {
        if (!Component.Exists(_rectTransform)) return;
        float w = World.Screen.Width, h = World.Screen.Height;
        if (w <= 0 || h <= 0) return;
        _rectTransform!.AnchorMin = new Vector2(safeArea.X / w, safeArea.Y / h);
        _rectTransform.AnchorMax = new Vector2((safeArea.X + safeArea.Width) / w, (safeArea.Y + safeArea.Height) / h);
    }
}
