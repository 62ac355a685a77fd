using System.Globalization;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Game.Services;

namespace Ambervale.Game.UI;

/// <summary>What kind of value a setting holds.</summary>
public enum SettingKind : byte { Number, Switch }

/// <summary>One setting: its name in the driver and the state, its preference key, its kind, range and default.</summary>
public sealed record SettingInfo(string Name, string PreferenceKey, SettingKind Kind, int Min, int Max, int Default, int Step);

/// <summary>
/// The player's settings of one game (one world): the three volumes and the mute, the screen shake,
/// full screen, the UI scale and the colour-blind-safe palette. Each value is kept in the
/// <see cref="PreferenceStore"/> under its own key the moment it changes and applied at once: the UI
/// scale to every canvas (<see cref="Engine.UI.UiSystem.Scale"/>), full screen to the screen the
/// desktop reads, the screen shake to the level's haptics (<see cref="VibrationController.ChangeVibrationState"/>,
/// also for each new level's controller); the palette reaches its users through <see cref="Changed"/>
/// (the palette tints re-colour), and the sound reads the same preference keys each frame
/// (<see cref="SoundTicker"/>), so a volume written by any means is heard at once. Registered
/// on the world by the composition root; it also keeps full screen in step when the player leaves
/// it another way (F11, the window).
/// </summary>
public sealed class GameSettings : IFrameTicker
{
    public const string MasterVolumeName = "masterVolume", EffectsVolumeName = "effectsVolume", MusicVolumeName = "musicVolume";
    public const string MutedName = "muted", ScreenShakeName = "screenShake", FullScreenName = "fullScreen";
    public const string UiScaleName = "uiScale", ColourBlindModeName = "colourBlindMode";

    /// <summary>Every setting, in the order the settings window and the state list them.</summary>
    public static readonly IReadOnlyList<SettingInfo> All =
    [
        // The sound's keys and defaults are the ones the sound reads (SoundSettings).
        new(MasterVolumeName, SoundSettings.MasterVolumeKey, SettingKind.Number, 0, 100, AudioLevels.DefaultMaster, 10),
        new(EffectsVolumeName, SoundSettings.EffectsVolumeKey, SettingKind.Number, 0, 100, AudioLevels.DefaultEffects, 10),
        new(MusicVolumeName, SoundSettings.MusicVolumeKey, SettingKind.Number, 0, 100, AudioLevels.DefaultMusic, 10),
        new(MutedName, SoundSettings.MutedKey, SettingKind.Switch, 0, 1, 0, 1),
        new(ScreenShakeName, "ScreenShake", SettingKind.Switch, 0, 1, 1, 1),
        new(FullScreenName, "FullScreen", SettingKind.Switch, 0, 1, 0, 1),
        new(UiScaleName, "UiScale", SettingKind.Number, 100, 150, 100, 10),
        new(ColourBlindModeName, "ColourBlindMode", SettingKind.Switch, 0, 1, 0, 1),
    ];

    private readonly World _world;
    private readonly PreferenceStore? _preferences;
    private readonly int[] _values = new int[All.Count];

    private GameSettings(World world, PreferenceStore? preferences)
    {
        _world = world;
        _preferences = preferences;
        for (int i = 0; i < All.Count; i++)
        {
            var info = All[i];
            int stored = preferences?.GetInt(info.PreferenceKey, info.Default) ?? info.Default;
            // A hand-edited file may hold anything: keep the nearest value the setting allows.
            _values[i] = Math.Clamp(stored, info.Min, info.Max);
        }
    }

    /// <summary>
    /// The settings of a world, read from its preference store (defaults where a key is missing),
    /// registered as a service and a ticker, and applied to the world's canvases and screen.
    /// </summary>
    public static GameSettings Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = new GameSettings(world, world.GetService<PreferenceStore>());
        world.SetService(settings);
        world.AddTicker(settings);
        settings.ApplyToWorld();
        return settings;
    }

    /// <summary>The settings of <paramref name="world"/>, or null when none are registered.</summary>
    public static GameSettings? Of(World? world) => world?.GetService<GameSettings>();

    /// <summary>
    /// Raised after a setting changed, with its name (<see cref="SettingInfo.Name"/>), once the
    /// preference is kept and the world's own parts (canvas scale, screen) are applied.
    /// </summary>
    public event Action<GameSettings, string>? Changed;

    public bool ScreenShake => Get(ScreenShakeName) != 0;
    public bool FullScreen => Get(FullScreenName) != 0;

    /// <summary>The UI scale in per cent (100 = as authored).</summary>
    public int UiScale => Get(UiScaleName);
    public bool ColourBlindMode => Get(ColourBlindModeName) != 0;

    public static SettingInfo? Find(string name)
    {
        foreach (var info in All)
            if (string.Equals(info.Name, name, StringComparison.Ordinal)) return info;
        return null;
    }

    /// <summary>The current value of a setting by name (switches 0 or 1).</summary>
    public int Get(string name) => _values[IndexOf(name)];

    /// <summary>
    /// Sets a setting to <paramref name="value"/>, as its control in the settings window does: a value
    /// outside the setting's range is refused (false, nothing changes). A new value is kept in the
    /// preferences, applied, and announced through <see cref="Changed"/>.
    /// </summary>
    public bool Set(string name, int value)
    {
        int i = IndexOf(name);
        var info = All[i];
        if (value < info.Min || value > info.Max) return false;
        if (_values[i] == value) return true;
        _values[i] = value;
        if (_preferences is not null)
        {
            _preferences.SetInt(info.PreferenceKey, value);
            _preferences.Save();
        }
        ApplyToWorld();
        Changed?.Invoke(this, name);
        return true;
    }

    public bool Set(string name, bool on) => Set(name, on ? 1 : 0);

    /// <summary>Turns a switch over.</summary>
    public void Toggle(string name) => Set(name, Get(name) == 0 ? 1 : 0);

    /// <summary>Moves a number one step of its control up or down, stopping at its ends.</summary>
    public void StepBy(string name, int steps)
    {
        var info = All[IndexOf(name)];
        Set(name, Math.Clamp(Get(name) + steps * info.Step, info.Min, info.Max));
    }

    /// <summary>
    /// Parses a value as a player would type it for the setting (a whole number; for switches also
    /// on/off, true/false) and sets it. On failure <paramref name="error"/> says why and nothing changes.
    /// </summary>
    public bool TrySet(string name, string text, out string? error)
    {
        error = null;
        var info = Find(name);
        if (info is null)
        {
            error = "unknown setting: " + name + " (one of " + string.Join(", ", NamesOf()) + ")";
            return false;
        }
        int value;
        if (info.Kind == SettingKind.Switch && TryParseSwitch(text, out bool on)) value = on ? 1 : 0;
        else if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            error = info.Kind == SettingKind.Switch
                ? "bad value for " + name + ": " + text + " (on or off)"
                : "bad number for " + name + ": " + text;
            return false;
        }
        if (!Set(name, value))
        {
            error = name + " must be between " + info.Min.ToString(CultureInfo.InvariantCulture) + " and " +
                info.Max.ToString(CultureInfo.InvariantCulture) + ": " + text;
            return false;
        }
        return true;
    }

    private static bool TryParseSwitch(string text, out bool on)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "on": case "true": case "yes": on = true; return true;
            case "off": case "false": case "no": on = false; return true;
            default: on = false; return false;
        }
    }

    private static IEnumerable<string> NamesOf()
    {
        foreach (var info in All) yield return info.Name;
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < All.Count; i++)
            if (string.Equals(All[i].Name, name, StringComparison.Ordinal)) return i;
        throw new ArgumentException("unknown setting: " + name, nameof(name));
    }

    /// <summary>The canvas scale, the full-screen request and the haptics follow the settings.</summary>
    private void ApplyToWorld()
    {
        _world.Ui.Scale = UiScale / 100f;
        _world.Screen.FullScreen = FullScreen;
        ApplyScreenShake();
    }

    /// <summary>The level's haptics (on a desktop the screen shake) are on exactly while the setting is.</summary>
    private void ApplyScreenShake()
    {
        var vibration = VibrationController.Instance;
        if (vibration is not null && vibration.World == _world && vibration.vibrationEnabled != ScreenShake)
            vibration.ChangeVibrationState(ScreenShake);
    }

    /// <summary>
    /// Each frame: when the window left or entered full screen on its own (F11, the window manager),
    /// the setting follows what the player sees.
    /// </summary>
    public void Tick(World world)
    {
        if (!ReferenceEquals(world, _world)) return;
        if (world.Screen.FullScreen != FullScreen) Set(FullScreenName, world.Screen.FullScreen);
        // A new level brings its own controller, authored with the haptics on.
        ApplyScreenShake();
    }
}
