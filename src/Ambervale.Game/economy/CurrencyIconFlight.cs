using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Economy;

/// <summary>The flight of one currency icon from where it was earned to its HUD counter.</summary>
public static class CurrencyIconFlight
{
    /// <summary>
    /// The icon grows in and flies from <paramref name="start"/> (a screen point) to the counter,
    /// following the counter if it moves meanwhile.
    /// </summary>
    public static void Fly(World world, SceneObject icon, Vector2 start, RectTransform? destination)
    {
        if (!icon.IsAlive) return;
        world.Tweens.Scale(icon.Transform, 1f, 0.2f);
        var rect = icon.GetComponent<RectTransform>();
        if (rect is null || destination is null) return;
        world.Tweens.Progress(k =>
        {
            if (!destination.IsAlive) return;
            rect.SetScreenPivot(Vector2.Lerp(start, destination.ScreenPivot, k));
        }, 0.5f, icon.Transform);
    }
}
