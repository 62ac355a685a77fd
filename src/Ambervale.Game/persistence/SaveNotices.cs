using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;

namespace Ambervale.Game.Persistence;

/// <summary>
/// What the stores have to tell the player (a save or a settings file that could not be read or
/// written) goes to the screen once and to the log. The stores give each message once per run of
/// failures, so calling this after every save point or failed write tells the player once.
/// </summary>
public static class SaveNotices
{
    /// <summary>Shows the pending messages of the world's save store and preference store.</summary>
    public static void Show(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Tell(world, "Save: ", world.GetService<SaveStore>()?.TakeUserMessage());
        Tell(world, "Preferences: ", world.GetService<PreferenceStore>()?.TakeUserMessage());
    }

    private static void Tell(World world, string logPrefix, string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        world.Log.Warning(logPrefix + message);
        world.Application.Notify(message);
    }
}
