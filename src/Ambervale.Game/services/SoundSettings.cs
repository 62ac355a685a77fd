using Ambervale.Engine.Audio;
using Ambervale.Engine.Stores;

namespace Ambervale.Game.Services;

/// <summary>
/// The player's sound settings in the preference store: "MasterVolume", "EffectsVolume" and
/// "MusicVolume" from 0 to 100 (80, 80 and 50 until set) and "Muted" (0 or 1). The settings window
/// writes them; the sound follows them within a frame.
/// </summary>
public static class SoundSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "Muted";

    /// <summary>The settings as stored; a value out of range is brought into it.</summary>
    public static AudioLevels Read(PreferenceStore? preferences)
    {
        if (preferences is null) return AudioLevels.Default;
        return new AudioLevels(
            preferences.GetInt(MasterVolumeKey, AudioLevels.DefaultMaster),
            preferences.GetInt(EffectsVolumeKey, AudioLevels.DefaultEffects),
            preferences.GetInt(MusicVolumeKey, AudioLevels.DefaultMusic),
            preferences.GetInt(MutedKey, 0) != 0).Clamped();
    }
}
