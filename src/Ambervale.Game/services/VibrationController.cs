using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Game.Core;

namespace Ambervale.Game.Services;

/// <summary>
/// Plays named haptic presets through the world's <see cref="IHapticsService"/> (on a desktop a short
/// camera shake). Gameplay asks by key; a key no preset carries plays the first preset.
/// </summary>
public sealed class VibrationController : Singleton<VibrationController>
{
    /// <summary>Lowest and highest swing of a continuous effect, reached at sharpness 0 and 1.</summary>
    private const float SoftFrequency = 8f;
    private const float SharpFrequency = 40f;

    // One cached line per kind, so a cue does not build a string each time it plays.
    private static readonly string[] PlayedLines = BuildPlayedLines();

    public List<VibrationPreset> pressets = new();

    public bool vibrationEnabled = true;

    /// <summary>The key of the latest request, played or not (handy in the driver's state and in tests).</summary>
    public string lastKey = "";

    public void PlayVibration(string _key)
    {
        lastKey = _key ?? "";
        var haptics = World.GetService<IHapticsService>();
        if (haptics is not null && !haptics.IsSupported)
        {
            World.Log.Info("Haptic is not supported on this platform!");
            return;
        }
        if (!vibrationEnabled) return;

        var preset = FindVibrationPressetByKey(_key ?? "");
        if (preset is null || haptics is null) return;

        if (preset.delayMode == VibrationDelayMode.Continous)
        {
            float sharpness = float.IsFinite(preset.sharpness) ? Math.Clamp(preset.sharpness, 0f, 1f) : 0f;
            float frequency = SoftFrequency + (SharpFrequency - SoftFrequency) * sharpness;
            haptics.PlayContinuous(preset.intensity, frequency, preset.duration);
        }
        else
        {
            haptics.PlayOneShot(preset.type);
        }

        int kind = (int)preset.type;
        World.Log.Info((uint)kind < (uint)PlayedLines.Length ? PlayedLines[kind] : preset.type + " vibration runned and completed!");
    }

    /// <summary>The first preset carrying <paramref name="_key"/> (ordinal), else the first preset; null when there are none.</summary>
    public VibrationPreset? FindVibrationPressetByKey(string _key)
    {
        if (pressets is null || pressets.Count == 0) return null;
        for (int i = 0; i < pressets.Count; i++)
        {
            var p = pressets[i];
            if (p is not null && string.Equals(p.key, _key, StringComparison.Ordinal)) return p;
        }
        return pressets[0];
    }

    /// <summary>The settings switch.</summary>
    public void ChangeVibrationState(bool state)
    {
        vibrationEnabled = state;
        if (!state) World.GetService<IHapticsService>()?.Cancel();
    }

    private static string[] BuildPlayedLines()
    {
        var kinds = Enum.GetValues<HapticKind>();
        int max = 0;
        foreach (var k in kinds) max = Math.Max(max, (int)k);
        var lines = new string[max + 1];
        for (int i = 0; i < lines.Length; i++) lines[i] = (HapticKind)i + " vibration runned and completed!";
        return lines;
    }
}
