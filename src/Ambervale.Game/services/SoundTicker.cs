using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;

namespace Ambervale.Game.Services;

/// <summary>
/// Each frame, after the frame's work: the sound takes the player's settings from the preferences and
/// pauses while the app is in the background (the window has lost focus), resuming with it.
/// Allocates nothing.
/// </summary>
public sealed class SoundTicker : IFrameTicker
{
    public void Tick(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var audio = world.GetService<IAudioService>();
        if (audio is null) return;
        var levels = SoundSettings.Read(world.GetService<PreferenceStore>());
        if (audio.Levels != levels) audio.Levels = levels;
        bool paused = world.Application.IsPaused;
        if (audio.Paused != paused) audio.Paused = paused;
    }
}
