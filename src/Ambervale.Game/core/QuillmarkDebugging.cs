using Ambervale.Engine.Core;
using Ambervale.Game.Core;

namespace Quillmark.Debugging;

/// <summary>
/// Leveled, colour-tagged diagnostic lines switched by a <see cref="QuillmarkDebuggingSettings"/> record.
/// <para>
/// Release form (the default): the three log operations do nothing and <see cref="Initialized"/> is false.
/// Development form: a runtime switch, not a compile constant, so one build serves both and tests can
/// check both. The composition root turns it on for a world with <see cref="EnableDevelopment"/>
/// (for example from a development command-line flag); from then on the operations write to the
/// engine log of <see cref="World.Current"/>, each gated by its settings switch and coloured through
/// <see cref="PrepareCompleteMessage"/>. The settings record is looked up in the world's asset
/// registry under <see cref="SettingsPath"/> on first use; without one the defaults apply.
/// </para>
/// </summary>
public static class QuillmarkDebugging
{
    /// <summary>Where the settings record is registered among the game's assets.</summary>
    public const string SettingsPath = "Quillmark/Debugging/Settings";

    private const string WarningColor = "yellow";
    private const string ErrorColor = "red";

    // The loaded settings. Kept per thread and tied to the world they were loaded from, so that
    // two worlds (two tests) never share a cached record.
    [ThreadStatic] private static QuillmarkDebuggingSettings? _settings;
    [ThreadStatic] private static bool _initComplete;
    [ThreadStatic] private static World? _settingsWorld;

    /// <summary>Marks a world as running the development configuration.</summary>
    private sealed class DevelopmentMode;

    /// <summary>Turns the development configuration on for <paramref name="world"/> (composition roots only).</summary>
    public static void EnableDevelopment(World world) => world.SetService(new DevelopmentMode());

    /// <summary>Whether the current world runs the development configuration.</summary>
    public static bool IsDevelopment => World.Current?.GetService<DevelopmentMode>() is not null;

    /// <summary>Whether the facility is ready: always false in the release configuration.</summary>
    public static bool Initialized()
    {
        var world = World.Current;
        if (world is null || world.GetService<DevelopmentMode>() is null) return false;
        EnsureSettings(world);
        return _initComplete;
    }

    /// <summary>The message wrapped in a rich-text colour tag, or unchanged when no colour is given.</summary>
    public static string PrepareCompleteMessage(string message, string? color)
    {
        if (string.IsNullOrEmpty(color)) return message;
        return "<color=" + color + ">" + message + "</color>";
    }

    /// <summary>An information line in <paramref name="hsvColor"/> (a colour name or "#RRGGBB").</summary>
    public static void InfoLog(string message, object? context, string? hsvColor)
    {
        var world = DevelopmentWorld();
        if (world is null || !_settings!.enableInfoLogs) return;
        world.Log.Info(PrepareCompleteMessage(message, hsvColor));
    }

    public static void WarningLog(string message, object? context)
    {
        var world = DevelopmentWorld();
        if (world is null || !_settings!.enableWarningLogs) return;
        world.Log.Warning(PrepareCompleteMessage(message, WarningColor));
    }

    public static void ErrorLog(string message, object? context)
    {
        var world = DevelopmentWorld();
        if (world is null || !_settings!.enableErrorLogs) return;
        world.Log.Error(PrepareCompleteMessage(message, ErrorColor));
    }

    /// <summary>The current world when it runs the development configuration, with its settings loaded; else null.</summary>
    private static World? DevelopmentWorld()
    {
        var world = World.Current;
        if (world is null || world.GetService<DevelopmentMode>() is null) return null;
        EnsureSettings(world);
        return world;
    }

    private static void EnsureSettings(World world)
    {
        if (_initComplete && ReferenceEquals(_settingsWorld, world)) return;
        _settings = world.Assets.TryGet<QuillmarkDebuggingSettings>(SettingsPath, out var found)
            ? found
            : new QuillmarkDebuggingSettings();
        _settingsWorld = world;
        _initComplete = true;
    }
}
