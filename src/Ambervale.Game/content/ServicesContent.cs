using System.Text.Json;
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
    public const float DefaultDoubleIncomeInterval = 900f;

    public ServicesSettings Settings { get; private set; } = ServicesSettings.Default;
    public List<VibrationPreset> Presets { get; } = new();
    public bool VibrationEnabled { get; private set; } = true;
    public List<string> ReminderTitles { get; } = new();
    public List<string> ReminderBodies { get; } = new();
    public string DoubleIncomeSaveName { get; private set; } = DefaultDoubleIncomeSaveName;
    public float DoubleIncomeInterval { get; private set; } = DefaultDoubleIncomeInterval;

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
        var root = ContentJson.ReadObject(path);
        var settings = ServicesSettings.Default;
        if (ContentJson.Has(root, "probe", out var probe))
        {
            string url = ContentJson.String(probe, "url", path, "\"probe\"");
            if (!HttpWebProbe.TryParseAddress(url, out _))
                throw ContentJson.Bad(path, "\"probe\".url must be an absolute http or https address");
            settings.probeUrl = url;
            float timeout = ContentJson.Float(probe, "timeoutSeconds", path, "\"probe\"", settings.probeTimeoutSeconds);
            if (timeout <= 0f) throw ContentJson.Bad(path, "\"probe\".timeoutSeconds must be above 0");
            settings.probeTimeoutSeconds = timeout;
        }
        if (ContentJson.Has(root, "haptics", out var haptics))
        {
            float units = ContentJson.Float(haptics, "shakeUnits", path, "\"haptics\"", settings.hapticShakeUnits);
            if (units < 0f) throw ContentJson.Bad(path, "\"haptics\".shakeUnits must not be negative");
            settings.hapticShakeUnits = units;
        }
        if (ContentJson.Has(root, "doubleIncome", out var booster))
        {
            DoubleIncomeSaveName = ContentJson.String(booster, "saveName", path, "\"doubleIncome\"");
            float interval = ContentJson.Float(booster, "interval", path, "\"doubleIncome\"");
            // The booster's label shows minutes only and its countdown hours of the day: keep it under an hour.
            if (interval <= 0f || interval >= 3600f)
                throw ContentJson.Bad(path, "\"doubleIncome\".interval must be above 0 and under 3600 seconds");
            DoubleIncomeInterval = interval;
        }
        if (ContentJson.Has(root, "reminders", out _))
        {
            var list = ContentJson.Array(root, "reminders", path, "");
            int i = 0;
            foreach (var r in list.EnumerateArray())
            {
                string where = ContentJson.Index("", "reminders", i++);
                ReminderTitles.Add(ContentJson.String(r, "title", path, where));
                ReminderBodies.Add(ContentJson.String(r, "body", path, where));
            }
        }
        Settings = settings;
    }

    private void ReadVibration(string path)
    {
        var root = ContentJson.ReadObject(path);
        VibrationEnabled = ContentJson.Bool(root, "vibrationEnabled", path, "", true);
        var list = ContentJson.Array(root, "presets", path, "");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            string where = ContentJson.Index("", "presets", i++);
            var preset = new VibrationPreset
            {
                key = ContentJson.String(p, "key", path, where),
                type = ContentJson.Enum<HapticKind>(p, "type", path, where),
                delayMode = ContentJson.Enum<VibrationDelayMode>(p, "delayMode", path, where, VibrationDelayMode.Single),
                duration = ContentJson.Float(p, "duration", path, where, 0f),
                delay = ContentJson.Float(p, "delay", path, where, 0f),
                intensity = ContentJson.Float(p, "intensity", path, where, 0f),
                sharpness = ContentJson.Float(p, "sharpness", path, where, 0f),
            };
            if (!keys.Add(preset.key)) throw ContentJson.Bad(path, where + ": the key \"" + preset.key + "\" is used by an earlier preset");
            if (preset.intensity is < 0f or > 1f || preset.sharpness is < 0f or > 1f)
                throw ContentJson.Bad(path, where + ": intensity and sharpness must lie between 0 and 1");
            if (preset.delayMode == VibrationDelayMode.Continous && preset.duration <= 0f)
                throw ContentJson.Bad(path, where + ": a continuous preset needs a duration above 0");
            Presets.Add(preset);
        }
        if (list.ValueKind == JsonValueKind.Array && Presets.Count == 0)
            throw ContentJson.Bad(path, "\"presets\" is empty; unknown keys play the first preset, so at least one is needed");
    }
}
