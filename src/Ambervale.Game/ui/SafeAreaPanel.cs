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

    protected override void OnEnabled() => SafeAreaDetection.OnSafeAreaChanged += OnSafeAreaChanged;

    protected override void OnDisabled() => SafeAreaDetection.OnSafeAreaChanged -= OnSafeAreaChanged;

    protected override void OnDestroyed() => SafeAreaDetection.OnSafeAreaChanged -= OnSafeAreaChanged;

    private void OnSafeAreaChanged(Rect safeArea)
    {
        // The announcement is shared by every world on this process; only our own world's is ours.
        if (World.Current != World) return;
        Fit(safeArea);
    }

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
