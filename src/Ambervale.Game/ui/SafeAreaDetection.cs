using Ambervale.Engine.Core;

namespace Ambervale.Game.UI;

/// <summary>Watches the screen's safe area (the part clear of notches and rounded corners) and announces each change.</summary>
public sealed class SafeAreaDetection : Component
{
    /// <summary>Raised with the new safe area, in screen pixels, on the frame it changes.</summary>
    public static event Action<Rect>? OnSafeAreaChanged;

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
        OnSafeAreaChanged?.Invoke(current);
    }
}
