using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.UI;

/// <summary>
/// Slides the level-changer panel to one authored place when played (one instance slides it in,
/// another slides it out).
/// </summary>
public sealed class LevelChangerLerp : Component
{
    public RectTransform? panel;
    public Vector2 targetPosition;
    public float duration = 0.35f;
    public bool showPanel = true;

    public void Play()
    {
        var p = panel;
        if (p is null || !p.IsAlive) return;
        if (showPanel) p.Object.SetActive(true);
        Vector2 from = p.AnchoredPosition, to = targetPosition;
        var tween = World.Tweens.Progress(k => p.AnchoredPosition = Vector2.Lerp(from, to, k), duration, p.Object);
        tween.SetRealTime();
        if (!showPanel) tween.OnComplete(() => { if (p.IsAlive) p.Object.SetActive(false); });
    }
}
