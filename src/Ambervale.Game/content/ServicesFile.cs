/*
 * Holds the JSON shapes of the services file and the vibration file. ServicesContent reads both: a
 * null section in the first tells it to keep the defaults, while a section that is present is
 * checked and copied. The attributes describe the limits for whoever writes the JSON, and
 * ServicesContent enforces its own checks at load time, so the two should be changed together.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Ambervale.Engine.Services;
using Ambervale.Game.Services;

namespace Ambervale.Game.Content;

/// <summary>content/services.json as written; every section is optional.</summary>
[Description("The platform services: the connectivity probe, the haptic shake, the double-income booster and the reminder texts.")]
public sealed class ServicesFile
{
    [JsonPropertyName("probe")]
    public ProbeJson? Probe { get; init; }

    [JsonPropertyName("haptics")]
    public HapticsJson? Haptics { get; init; }

    [JsonPropertyName("doubleIncome"), Description("The double-income booster's countdown.")]
    public DoubleIncomeJson? DoubleIncome { get; init; }

    /// <summary>
    /// Empty when the key is absent, so the loading loop simply adds no texts.
    /// </summary>
    [JsonPropertyName("reminders"), Description("The reminder notifications' texts.")]
    public IReadOnlyList<ReminderJson> Reminders { get; init; } = [];
}

public sealed class ProbeJson
{
    [JsonPropertyName("url"), Description("An absolute http or https address."), RegularExpression("^\\s*[Hh][Tt][Tt][Pp][Ss]?://")]
    public required string Address { get; init; }

    /// <summary>
    /// The default comes from ServicesSettings, so a probe section that gives only the address
    /// keeps the standard timeout.
    /// </summary>
    [JsonPropertyName("timeoutSeconds"), Description("Real seconds the probe waits for an answer."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public float TimeoutSeconds { get; init; } = ServicesSettings.Default.probeTimeoutSeconds;
}

public sealed class HapticsJson
{
    [JsonPropertyName("shakeUnits"), Description("Camera travel of the haptic shake at full strength, in world units."), Range(0d, double.MaxValue)]
    public float ShakeUnits { get; init; } = ServicesSettings.Default.hapticShakeUnits;
}

public sealed class DoubleIncomeJson
{
    [JsonPropertyName("saveName"), Description("The key the countdown is saved under."), RegularExpression(ContentSchemas.NotBlank)]
    public required string SaveName { get; init; }

    /// <summary>
    /// Both bounds are exclusive, as in ServicesContent: 3599 is accepted and 3600 is not.
    /// </summary>
    [JsonPropertyName("interval"), Description("Seconds between offers; under an hour (the label shows minutes only)."),
     Range(0d, 3600d, MinimumIsExclusive = true, MaximumIsExclusive = true)]
    public required float Interval { get; init; }
}

public sealed class ReminderJson
{
    [JsonPropertyName("title"), RegularExpression(ContentSchemas.NotBlank)]
    public required string Title { get; init; }

    [JsonPropertyName("body"), RegularExpression(ContentSchemas.NotBlank)]
    public required string Body { get; init; }
}

/// <summary>content/vibration.json as written.</summary>
[Description("The haptic presets gameplay plays by key.")]
public sealed class VibrationFile
{
    [JsonPropertyName("vibrationEnabled")]
    public bool VibrationEnabled { get; init; } = true;

    /// <summary>
    /// Required, so the key has to exist, and ServicesContent also refuses an empty list. The order
    /// in the file is kept.
    /// </summary>
    [JsonPropertyName("presets"), Description("Unknown keys play the first preset, so at least one is needed."), MinLength(1)]
    public required IReadOnlyList<VibrationPresetJson> Presets { get; init; }
}

public sealed class VibrationPresetJson
{
    [JsonPropertyName("key"), Description("The name gameplay asks for (\"cell_available\", \"coin_collect\", …)."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Key { get; init; }

    [JsonPropertyName("type")]
    public required HapticKind Type { get; init; }

    /// <summary>
    /// When omitted, this is the enum member with the value 0.
    /// </summary>
    [JsonPropertyName("delayMode"), Description("Continous presets need a duration above 0.")]
    public VibrationDelayMode DelayMode { get; init; }

    [JsonPropertyName("duration"), Description("Seconds of a continuous effect.")]
    public float Duration { get; init; }

    [JsonPropertyName("delay"), Description("Kept with the preset; the playback does not use it.")]
    public float Delay { get; init; }

    /// <summary>
    /// An omitted intensity reads as 0, which is inside the range and therefore raises no error at
    /// load.
    /// </summary>
    [JsonPropertyName("intensity"), Range(0d, 1d)]
    public float Intensity { get; init; }

    [JsonPropertyName("sharpness"), Range(0d, 1d)]
    public float Sharpness { get; init; }
}
