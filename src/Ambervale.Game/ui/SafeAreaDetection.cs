using Ambervale.Engine.Core;

namespace Ambervale.Game.UI;

/// <summary>
/// Watches the screen's safe area (the part clear of notches and rounded corners) and announces each
/// change through its world's <see cref="SafeAreaEvents.OnSafeAreaChanged"/>.
/// </summary>
public sealed class SafeAreaDetection : Component
{
    public Rect _safeArea;

    protected override void OnCreated()
    {
        _safeArea = World.Screen.SafeArea;
    }

    protected override void OnFrame()
    {
        var current = World.Screen.SafeArea;
        if (current == _safeArea) return;
        _safeArea = current;
        SafeAreaEvents.Of(World).Raise(current);
    }
}
