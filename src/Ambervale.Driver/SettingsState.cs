/*
 * Adds the settings, screen, statistics and keyboard sections to a JSON object that the caller
 * owns. Report is the way in and calls Statistics and Keyboard after its own two sections. A
 * section whose source object is missing is left out, except the screen section, which is written
 * with fallback values. The driver also uses Value to answer a set command, so that answer and the
 * state show a setting in the same form.
 */
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Services;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Driver;

/// <summary>
/// The driver's "settings", "screen", "statistics" and "keyboard" parts of the state: every setting's
/// value (volumes and the UI scale in per cent, switches as true or false), what they do that a
/// player sees (the canvas scale, full screen, whether the camera shakes and the haptics are on), the
/// statistics with the sampled income and the points the income plot draws, and where the window
/// keyboard's focus is.
/// </summary>
public static class SettingsState
{
    public static void Report(World world, JsonObject o)
    {
        var settings = GameSettings.Of(world);
        if (settings is not null)
        {
            var s = new JsonObject();
            // Goes through the game's own list of settings, so a new entry there appears in the
            // state without a change here.
            foreach (var info in GameSettings.All) s[info.Name] = Value(settings, info.Name);
            o["settings"] = s;
        }

        // Each of these may be missing. The canvas scale then falls back to the UI scale, shaking
        // to false and the count to 0, while the two fields read from the vibration controller
        // become null.
        var haptics = world.GetService<ScreenShakeHaptics>();
        var vibration = VibrationController.Instance;
        var hudCanvas = HUD.Instance?.GetComponentInParent<Canvas>();
        o["screen"] = new JsonObject
        {
            ["canvasScale"] = Math.Round(hudCanvas?.ScaleFactor ?? world.Ui.Scale, 4),
            ["uiScale"] = Math.Round(world.Ui.Scale, 4),
            ["fullScreen"] = world.Screen.FullScreen,
            ["cameraShaking"] = haptics?.IsShaking ?? false,
            ["shakesStarted"] = haptics?.ShakesStarted ?? 0,
            ["hapticsEnabled"] = vibration?.vibrationEnabled,
            ["lastHaptic"] = vibration?.lastKey,
            ["palette"] = Palette.Of(world).Name,
        };

        Statistics(o);
        Keyboard(o);
    }

    /// <summary>A setting's value as the state shows it: a number, or true/false for a switch.</summary>
    public static JsonNode? Value(GameSettings settings, string name)
    {
        var info = GameSettings.Find(name);
        // An unknown name gives null, which is written as a JSON null and is no error.
        if (info is null) return null;
        int v = settings.Get(name);
        // Settings are read as whole numbers, and for a switch anything but 0 is on: 1 becomes
        // true, while a volume of 80 stays 80.
        return info.Kind == SettingKind.Switch ? JsonValue.Create(v != 0) : JsonValue.Create(v);
    }

    public static void Statistics(JsonObject o)
    {
        var stats = StatisticsKeeper.Instance;
        if (stats is null) return;
        var kingdoms = new JsonArray();
        foreach (var k in stats.kingdoms)
            kingdoms.Add(new JsonObject { ["kingdom"] = k.kingdom, ["seconds"] = Math.Round(k.seconds, 3) });
        var s = new JsonObject
        {
            ["heroesBought"] = stats.heroesBought,
            ["merges"] = stats.merges,
            ["highestHeroLevel"] = stats.highestHeroLevel,
            ["enemiesDefeated"] = stats.enemiesDefeated,
            ["kingdomsPassed"] = kingdoms,
            ["playedSeconds"] = Math.Round(stats.playedSeconds, 3),
            ["income"] = Income(stats),
            ["currentMinute"] = new JsonObject
            {
                ["gold"] = stats.CurrentMinuteIncome(ResourceType.Gold),
                ["topaz"] = stats.CurrentMinuteIncome(ResourceType.Topaz),
                ["emerald"] = stats.CurrentMinuteIncome(ResourceType.Emerald),
            },
        };
        var window = StatisticsWindowOf(stats);
        // The plot is reported for a closed window too; its "shown" field tells whether a player
        // can see it.
        if (window?.graph is { } graph)
        {
            var plot = new JsonObject { ["shown"] = window.Object.ActiveInHierarchy, ["top"] = graph.MaxValue };
            foreach (var series in graph.Series)
            {
                // A hidden series has no entry at all, so a missing name differs from a visible
                // series without points.
                if (!series.Visible) continue;
                var points = new JsonArray();
                foreach (var v in series.Values) points.Add(v);
                plot[series.Name] = points;
            }
            s["plot"] = plot;
        }
        o["statistics"] = s;
    }

    private static JsonObject Income(StatisticsKeeper stats)
    {
        var income = new JsonObject();
        // The resource types are listed by hand, so another one has to be added here and to the
        // current minute above. Their lower-case names become the keys, as in "gold".
        foreach (var type in (ReadOnlySpan<ResourceType>)[ResourceType.Gold, ResourceType.Topaz, ResourceType.Emerald])
        {
            var values = new JsonArray();
            // Each resource gets the same number of samples, in index order; without samples the
            // arrays are empty.
            for (int i = 0; i < stats.SampleCount; i++) values.Add(stats.Income(type, i));
            income[type.ToString().ToLowerInvariant()] = values;
        }
        return income;
    }

    /// <summary>
    /// Inactive windows are searched as well, since the window is usually wanted while it is
    /// closed. The first one found is used, and none gives null.
    /// </summary>
    private static StatisticsWindow? StatisticsWindowOf(StatisticsKeeper stats) =>
        stats.World.FindAll<StatisticsWindow>(includeInactive: true) is { Count: > 0 } list ? list[0] : null;

    public static void Keyboard(JsonObject o)
    {
        var keyboard = WindowKeyboard.Instance;
        if (keyboard is null) return;
        // With no window in front or nothing focused, the names are null but the section is still
        // there.
        o["keyboard"] = new JsonObject
        {
            ["window"] = keyboard.Front?.Name,
            ["focus"] = keyboard.Focused?.Name,
            ["default"] = keyboard.Front?.DefaultButton?.Name,
            ["ringShown"] = keyboard.focusRing is { } ring && ring.Object.ActiveInHierarchy,
        };
    }
}
