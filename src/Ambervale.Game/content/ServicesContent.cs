/*
 * Loads the two service files into one object that starts out with defaults. Load looks for each
 * file separately, so one can be missing while the other is applied. ReadServices overrides only
 * the sections that are present, and ReadVibration checks and collects the haptic presets. An
 * invalid value throws out of Load, so a caller never receives a half-filled object.
 */
using Ambervale.Engine.Services;
using Ambervale.Game.Services;

namespace Ambervale.Game.Content;

/// <summary>
/// The authored values of the platform services: content/services.json (probe address, haptic
/// shake, the double-income countdown, reminder texts) and content/vibration.json (the haptic
/// presets). A bad file fails with an <see cref="InvalidDataException"/> naming it and what is wrong.
/// A missing file gives the defaults (no presets, no reminder texts).
/// </summary>
public sealed class ServicesContent
{
    public const string ServicesFile = "services.json";
    public const string VibrationFile = "vibration.json";
    public const string DefaultDoubleIncomeSaveName = "DoubleIncomeOffer";
    /// <summary>
    /// 900 seconds is 15 minutes, which lies inside the range of above 0 and under 3600 that
    /// ReadServices demands of authored values.
    /// </summary>
    public const float DefaultDoubleIncomeInterval = 900f;

    public ServicesSettings Settings { get; private set; } = ServicesSettings.Default;
    /// <summary>
    /// Order carries meaning, since a key that is not found plays the first preset. The list is
    /// empty only when the vibration file is absent.
    /// </summary>
    public List<VibrationPreset> Presets { get; } = new();
    public bool VibrationEnabled { get; private set; } = true;
    /// <summary>
    /// Runs parallel to ReminderBodies: the title and the body at the same index form one reminder,
    /// so add to or remove from both together.
    /// </summary>
    public List<string> ReminderTitles { get; } = new();
    public List<string> ReminderBodies { get; } = new();
    public string DoubleIncomeSaveName { get; private set; } = DefaultDoubleIncomeSaveName;
    public float DoubleIncomeInterval { get; private set; } = DefaultDoubleIncomeInterval;

    /// <summary>
    /// The existence tests make a missing file a normal case; a file that exists but cannot be
    /// accepted still throws.
    /// </summary>
    public static ServicesContent Load(string contentFolder)
    {
        var c = new ServicesContent();
        string services = Path.Combine(contentFolder, ServicesFile);
        if (File.Exists(services)) c.ReadServices(services);
        string vibration = Path.Combine(contentFolder, VibrationFile);
        if (File.Exists(vibration)) c.ReadVibration(vibration);
        return c;
    }

    private void ReadServices(string path)
    {
        var file = ContentJson.Read<ServicesFile>(path);
        const string root = ContentPath.Root;
        // Starts from the defaults, so a section that is missing leaves its values as they were.
        var settings = ServicesSettings.Default;
        if (file.Probe is { } probe)
        {
            string at = ContentPath.Member(root, "probe");
            // Only the verdict is used here. The parsed result is discarded and the address is
            // stored as written in the file.
            if (!HttpWebProbe.TryParseAddress(probe.Address, out _))
                throw ContentJson.Bad(path, ContentPath.Member(at, "url"), "must be an absolute http or https address");
            settings.probeUrl = probe.Address;
            if (probe.TimeoutSeconds <= 0f) throw ContentJson.Bad(path, ContentPath.Member(at, "timeoutSeconds"), "must be above 0");
            settings.probeTimeoutSeconds = probe.TimeoutSeconds;
        }
        if (file.Haptics is { } haptics)
        {
            // Zero is accepted, unlike the probe timeout, which has to be above 0.
            if (haptics.ShakeUnits < 0f) throw ContentJson.Bad(path, ContentPath.Member(ContentPath.Member(root, "haptics"), "shakeUnits"), "must not be negative");
            settings.hapticShakeUnits = haptics.ShakeUnits;
        }
        if (file.DoubleIncome is { } booster)
        {
            string at = ContentPath.Member(root, "doubleIncome");
            // NotBlank returns the text it has checked, so the check and the assignment share one
            // statement.
            DoubleIncomeSaveName = ContentJson.NotBlank(booster.SaveName, ContentPath.Member(at, "saveName"), path);
            // The booster's label shows minutes only and its countdown hours of the day: keep it under an hour.
            if (booster.Interval <= 0f || booster.Interval >= 3600f)
                throw ContentJson.Bad(path, ContentPath.Member(at, "interval"), "must be above 0 and under 3600 seconds");
            DoubleIncomeInterval = booster.Interval;
        }
        string reminders = ContentPath.Member(root, "reminders");
        for (int i = 0; i < file.Reminders.Count; i++)
        {
            var r = file.Reminders[i];
            string at = ContentPath.Item(reminders, i);
            // Each pass adds one title and one body, which keeps the two lists aligned. A blank
            // body throws after its title was added, but the object is then dropped with the
            // exception.
            ReminderTitles.Add(ContentJson.NotBlank(r.Title, ContentPath.Member(at, "title"), path));
            ReminderBodies.Add(ContentJson.NotBlank(r.Body, ContentPath.Member(at, "body"), path));
        }
        Settings = settings;
    }

    private void ReadVibration(string path)
    {
        var file = ContentJson.Read<VibrationFile>(path);
        VibrationEnabled = file.VibrationEnabled;
        string presets = ContentPath.Member(ContentPath.Root, "presets");
        // Ordinal comparison is case-sensitive: "coin" and "Coin" count as two keys, while a
        // second "coin" is refused.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.Presets.Count; i++)
        {
            var p = file.Presets[i];
            string at = ContentPath.Item(presets, i);
            var preset = new VibrationPreset
            {
                key = ContentJson.NotBlank(p.Key, ContentPath.Member(at, "key"), path),
                type = p.Type,
                delayMode = p.DelayMode,
                duration = p.Duration,
                delay = p.Delay,
                intensity = p.Intensity,
                sharpness = p.Sharpness,
            };
            if (!keys.Add(preset.key)) throw ContentJson.Bad(path, ContentPath.Member(at, "key"), "the key \"" + preset.key + "\" is used by an earlier preset");
            // Both ends are allowed, so 0 and 1 pass and 1.01 fails. The same holds for sharpness.
            if (preset.intensity is < 0f or > 1f) throw ContentJson.Bad(path, ContentPath.Member(at, "intensity"), "must lie between 0 and 1");
            if (preset.sharpness is < 0f or > 1f) throw ContentJson.Bad(path, ContentPath.Member(at, "sharpness"), "must lie between 0 and 1");
            // The duration is tested for this delay mode only; a preset in another mode may leave
            // it at 0.
            if (preset.delayMode == VibrationDelayMode.Continous && preset.duration <= 0f)
                throw ContentJson.Bad(path, ContentPath.Member(at, "duration"), "a continuous preset needs a duration above 0");
            Presets.Add(preset);
        }
        // An existing file has to supply a preset, because the fallback for unknown keys needs a
        // first entry. A missing file never gets here.
        if (Presets.Count == 0)
            throw ContentJson.Bad(path, presets, "\"presets\" is empty; unknown keys play the first preset, so at least one is needed");
    }
}
