using Ambervale.Engine.Services;

namespace Ambervale.Game.Services;

/// <summary>One named haptic cue, authored in content/vibration.json.</summary>
[Serializable]
public sealed class VibrationPreset
{
    /// <summary>The name gameplay asks for ("cell_available", "coin_collect", "building_upgrade").</summary>
    public string key = "";

    public HapticKind type;

    public VibrationDelayMode delayMode;

    /// <summary>Seconds of a continuous effect.</summary>
    public float duration;

    /// <summary>Kept with the preset; the playback does not use it.</summary>
    public float delay;

    /// <summary>Strength of a continuous effect, 0 to 1.</summary>
    public float intensity;

    /// <summary>Sharpness of a continuous effect, 0 to 1 (a sharper effect swings faster).</summary>
    public float sharpness;
}
