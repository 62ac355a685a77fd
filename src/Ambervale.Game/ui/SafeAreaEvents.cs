using Ambervale.Engine.Core;

namespace Ambervale.Game.UI;

/// <summary>
/// One world's safe-area announcements: its <see cref="SafeAreaDetection"/> raises them, its
/// <see cref="SafeAreaPanel"/>s listen. A change in one world (another game in the same process, a
/// test running beside this one) never reaches the listeners of another.
/// </summary>
public sealed class SafeAreaEvents
{
    /// <summary>Raised with the new safe area, in screen pixels, on the frame it changes.</summary>
    public event Action<Rect>? OnSafeAreaChanged;

    /// <summary>The world's announcements, made on first use.</summary>
    public static SafeAreaEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var events = world.GetService<SafeAreaEvents>();
        if (events is null)
        {
            events = new SafeAreaEvents();
            world.SetService(events);
        }
        return events;
    }

    internal void Raise(Rect safeArea) => OnSafeAreaChanged?.Invoke(safeArea);
}
