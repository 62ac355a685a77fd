/*
 * Creates the settings, reset, key list and statistics windows in code as hidden panels, wires
 * their buttons and hands the results back in a Built. Build looks up the window manager and the
 * canvas in the world, then runs one private builder per window in the order their references
 * demand: the settings buttons capture the statistics and keys panels, and the reset buttons call
 * the settings window. The builders share one keyboard dictionary, and each adds its own panel's
 * default and cancel buttons. The HUD buttons come last, once the panels they open exist.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Prefabs;
using Ambervale.Game.UI;
using Quillmark.Debugging;
using Ambervale.Game.Core;

namespace Ambervale.Game.Scenes;

/// <summary>
/// Builds, on the windows' canvas, the settings window (volumes and mute, screen shake, full screen,
/// UI scale, colour-blind-safe colours, the way to the statistics and the key list, the reset of all
/// progress, the version), the reset confirmation, the key list (F1) and the statistics window with
/// its income plot; and the HUD's settings (gear) and statistics buttons, under the HUD so they fade
/// with it in free mode. Every window is opened and closed through the window manager.
/// </summary>
public static class SettingsWindowBuilder
{
    public static readonly Sprite GearIcon = Sprite.Named("icon/gear");
    public static readonly Sprite ChartIcon = Sprite.Named("icon/chart");

    /// <summary>Every key the game answers to, as the key list shows it.</summary>
    public static readonly (string Key, string Does)[] Keys =
    [
        ("Arrows, W A S D", "move the board's cursor"),
        ("Space, Enter", "pick up and drop a hero, open a box, collect"),
        ("Escape", "put the hero back; close; settings"),
        ("Tab, Shift+Tab", "next, previous button in a window"),
        ("Enter, Space", "press the ringed button"),
        ("B", "buy a hero box"),
        ("F", "upgrade the forge"),
        ("C", "open the cards"),
        ("F1", "show or hide this list"),
        ("F11", "full screen on or off"),
    ];

    /// <summary>The player's number keys, free in a player's build.</summary>
    public static readonly (string Key, string Does) FreeKeys = ("1 to 5", "yours: the game leaves them free");

    /// <summary>The development build's own keys (they take the number keys too).</summary>
    public static readonly (string Key, string Does)[] DevelopmentKeys =
    [
        ("N, 1 to 9", "development: next level, level N"),
        ("M, F5", "development: gold, money"),
        ("F6, F8, F9", "development: level changer, save cards, delete saves"),
    ];

    /// <summary>Every key of this build, as the key list shows it.</summary>
    public static (string Key, string Does)[] KeyList(bool development) =>
        development ? [.. Keys, .. DevelopmentKeys] : [.. Keys, FreeKeys];

    /// <summary>What the windows are made of, for the keyboard builder and the tests.</summary>
    public sealed class Built
    {
        public required SceneObject SettingsPanel { get; init; }
        public required SceneObject ResetConfirmPanel { get; init; }
        public required SceneObject KeysPanel { get; init; }
        public required SceneObject StatisticsPanel { get; init; }
        /// <summary>
        /// The component sits on SettingsPanel itself. It also holds the reset panel and its
        /// description label, which Build assigns after both windows are made.
        /// </summary>
        public required SettingsWindow Settings { get; init; }
        public required StatisticsWindow Statistics { get; init; }
        /// <summary>
        /// One entry per window, keyed by its panel object: Default is the button Enter presses,
        /// Cancel is the window's close button. Default may be null by type, though the four
        /// builders here each supply one.
        /// </summary>
        public required Dictionary<SceneObject, (Button? Default, Button Cancel)> Keyboard { get; init; }
    }

    /// <summary>
    /// Only the world is taken from the level context, so a caller without a level can use the
    /// other overload directly.
    /// </summary>
    public static Built? Build(LevelBuildContext ctx) => Build(ctx.World);

    /// <summary>
    /// Returns null, with nothing created, when the world lacks the window manager or the windows'
    /// canvas. Both must exist beforehand, and so should the HUD, because it is looked up once
    /// during this call. Each call makes a new set of windows and buttons.
    /// </summary>
    public static Built? Build(World world)
    {
        var manager = world.FindFirst<ModalWindow_Manager>();
        // The canvas is found even while it is switched off; the manager lookup above asks for no
        // such thing.
        var canvas = world.FindObject("WindowsCanvas", includeInactive: true);
        if (manager is null || canvas is null) return null;
        var root = canvas.Transform;
        var keyboard = new Dictionary<SceneObject, (Button?, Button)>();

        // Statistics and keys come before the settings because the settings window's buttons
        // capture both panels. BuildStatistics returns the component, whose Object is the panel it
        // was added to.
        var statistics = BuildStatistics(world, root, manager, keyboard);
        var keys = BuildKeys(world, root, manager, keyboard);
        var (settingsPanel, settings) = BuildSettings(world, root, manager, keyboard, statistics.Object, keys);
        var reset = BuildResetConfirm(world, root, keyboard, settings, out var resetText);
        // The two windows refer to each other: the reset buttons call methods of the settings
        // window, so that window must exist first and gets its reset panel and label only here.
        // Its reset button runs AskReset on a click, after these fields are filled.
        settings.resetConfirmPanel = reset;
        settings.resetDescription = resetText;

        // The root is passed as the parent to fall back on when there is no HUD.
        BuildHudButtons(world, manager, root, settingsPanel, statistics.Object);

        return new Built
        {
            SettingsPanel = settingsPanel,
            ResetConfirmPanel = reset,
            KeysPanel = keys,
            StatisticsPanel = statistics.Object,
            Settings = settings,
            Statistics = statistics,
            Keyboard = keyboard,
        };
    }

    // ------------------------------------------------------------------ the settings

    private static (SceneObject, SettingsWindow) BuildSettings(World world, Transform root, ModalWindow_Manager manager,
        Dictionary<SceneObject, (Button?, Button)> keyboard, SceneObject statisticsPanel, SceneObject keysPanel)
    {
        // The 800 units of height must hold the rows stacked below plus the Done button; adding a
        // row means raising it by the row's step.
        var panel = UiFactory.WindowPanel(world, root, "_settingsPanel", new Vector2(480, 800));
        var t = panel.Transform;
        Title(world, t, "SettingsTitle", "Settings");
        // EnableWindow with the window's own panel is what closes it, while the same call from the
        // gear button opens it. The manager decides which of the two happens, so no button here
        // switches the panel itself.
        var close = CloseButton(world, t, "closeSettingsButton", () => manager.EnableWindow(panel.Object));
        var window = panel.Object.AddComponent<SettingsWindow>();
        window.settingsPanel = panel.Object;

        // Running distance from the panel's top to the next row. Rows are 50 high and step by 56,
        // leaving gaps of 6: they start at 78, 134, 190 and so on to 470, and the wider last step
        // of 66 puts the two buttons at 536, the reset button at 598 and the version at 658.
        float y = 78f;
        NumberRow(world, t, window, GameSettings.MasterVolumeName, "Master volume", y); y += 56f;
        NumberRow(world, t, window, GameSettings.EffectsVolumeName, "Effects volume", y); y += 56f;
        NumberRow(world, t, window, GameSettings.MusicVolumeName, "Music volume", y); y += 56f;
        SwitchRow(world, t, window, GameSettings.MutedName, "Mute all sound", y); y += 56f;
        SwitchRow(world, t, window, GameSettings.ScreenShakeName, "Screen shake", y); y += 56f;
        SwitchRow(world, t, window, GameSettings.FullScreenName, "Full screen", y); y += 56f;
        NumberRow(world, t, window, GameSettings.UiScaleName, "Text and button size", y); y += 56f;
        SwitchRow(world, t, window, GameSettings.ColourBlindModeName, "Colour-blind-safe colours", y); y += 66f;

        // The pair is centred on -112 and 112, each 210 wide, so together they span -217 to 217.
        // That is the 434 width of the reset button beneath them.
        var stats = UiFactory.BodyButton(world, t, "settingsStatisticsButton", new Vector2(-112, y), new Vector2(210, 50), "Statistics", UiColours.Control, 24);
        stats.OnClick.AddListener(() => manager.EnableWindow(statisticsPanel));
        var keys = UiFactory.BodyButton(world, t, "settingsKeysButton", new Vector2(112, y), new Vector2(210, 50), "Keys (F1)", UiColours.Control, 24);
        keys.OnClick.AddListener(() => manager.EnableWindow(keysPanel));
        y += 62f;
        var reset = UiFactory.BodyButton(world, t, "resetProgressButton", new Vector2(0, y), new Vector2(434, 50), "Reset all progress...", UiColours.Danger, 24);
        // This only asks; the deletion hangs on the confirm button of the reset window.
        reset.OnClick.AddListener(window.AskReset);
        y += 60f;

        var version = UiFactory.Label(world, t, "versionLabel", new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(430, 28), 19, new Vector2(0.5f, 0));
        version.Text = "Ambervale " + ProductVersion.Text;
        version.Color = UiColours.Pale;

        // The negative offset counts up from the panel's bottom: 62 high and 20 clear of the edge,
        // the button fills 718 to 780, below the version label that ends at 686.
        var done = UiFactory.WindowButton(world, t, "settingsDoneButton", new Vector2(0, -20), new Vector2(240, 62), "Done", UiColours.Accept, 28);
        done.OnClick.AddListener(() => manager.EnableWindow(panel.Object));
        // Enter presses Done and cancelling uses the close button. Both run the same EnableWindow
        // call, so either way out has the same effect.
        keyboard[panel.Object] = (done, close);
        panel.Object.SetActive(false);
        return (panel.Object, window);
    }

    /// <summary>
    /// Draws the plate and caption shared by number and switch rows. The row's controls are added
    /// by the caller to the panel, not to the plate, so their x counts from the panel's centre and
    /// their y from its top.
    /// </summary>
    private static void RowLabel(World world, Transform panel, string name, string text, float y)
    {
        var plate = UiFactory.Rect(world, name + "Row", panel, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(440, 50), UiColours.Row, new Vector2(0.5f, 0));
        plate.Object.GetComponent<Image>()!.Roundness = 0.3f;
        var label = UiFactory.Label(world, plate.Transform, name + "Caption", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(240, 40), 22, new Vector2(0, 0.5f));
        label.Alignment = TextAlign.Left;
        label.Color = UiColours.Pale;
        label.Text = text;
    }

    /// <summary>
    /// The setting's name does three jobs: it prefixes the object names, tells Step which setting
    /// to change, and is the key under which the window finds the value label. All three must
    /// agree, so it is passed in once from GameSettings.
    /// </summary>
    private static void NumberRow(World world, Transform panel, SettingsWindow window, string name, string text, float y)
    {
        RowLabel(world, panel, name, text, y);
        // An offset of 4 centres the 42-high button in the 50-high plate; the 38-high value label
        // uses 6 for the same reason.
        var down = UiFactory.BodyButton(world, panel, name + "DownButton", new Vector2(64, y + 4), new Vector2(48, 42), "-", UiColours.Control, 28);
        // The step is a direction, -1 or 1; how much a setting changes by, and its limits, are
        // left to SettingsWindow.
        down.OnClick.AddListener(() => window.Step(name, -1));
        var value = UiFactory.Label(world, panel, name + "Value", new Vector2(0.5f, 0), new Vector2(132, y + 6), new Vector2(84, 38), 24, new Vector2(0.5f, 0));
        value.Bold = true;
        value.Color = UiColours.GoldText;
        window.values[name] = value;
        var up = UiFactory.BodyButton(world, panel, name + "UpButton", new Vector2(198, y + 4), new Vector2(48, 42), "+", UiColours.Control, 28);
        up.OnClick.AddListener(() => window.Step(name, 1));
    }

    private static void SwitchRow(World world, Transform panel, SettingsWindow window, string name, string text, float y)
    {
        RowLabel(world, panel, name, text, y);
        // Centred on 156 and 132 wide, the toggle covers 90 to 222, the same columns that the
        // value and the plus button take in a number row.
        var toggle = UiFactory.BodyButton(world, panel, name + "Toggle", new Vector2(156, y + 4), new Vector2(132, 42), "Off", UiColours.SwitchOff, 24);
        toggle.OnClick.AddListener(() => window.Toggle(name));
        // The button's own caption serves as the value label, so switches and numbers share the
        // values dictionary. Switches also register their image, which lets the window recolour
        // it.
        window.values[name] = toggle.GetComponent<TextLabel>()!;
        window.switches[name] = toggle.GetComponent<Image>()!;
        // These two colours belong to the whole window; each switch row writes the same pair
        // again, so the order of rows does not matter.
        window.switchOn = UiColours.SwitchOn;
        window.switchOff = UiColours.SwitchOff;
    }

    // ------------------------------------------------------------------ the reset confirmation

    private static SceneObject BuildResetConfirm(World world, Transform root, Dictionary<SceneObject, (Button?, Button)> keyboard,
        SettingsWindow window, out TextLabel description)
    {
        // No window manager is passed in: this window is opened and closed through SettingsWindow,
        // which keeps asking, cancelling and confirming in one place.
        var panel = UiFactory.WindowPanel(world, root, "_resetConfirmPanel", new Vector2(460, 470));
        var t = panel.Transform;
        Title(world, t, "ResetTitle", "Reset all progress?");
        // Closing counts as a refusal: the close button and "Keep my progress" both run
        // CancelReset, and only the red button runs ConfirmReset.
        var close = CloseButton(world, t, "closeResetConfirmButton", window.CancelReset);
        // The label is left without text and handed out to Build, which gives it to
        // SettingsWindow.
        description = UiFactory.Label(world, t, "resetDescription", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(410, 250), 22, new Vector2(0.5f, 0));
        description.Color = UiColours.Pale;
        description.Alignment = TextAlign.Top;
        var keep = UiFactory.WindowButton(world, t, "cancelResetButton", new Vector2(0, -96), new Vector2(300, 60), "Keep my progress", UiColours.Accept, 26);
        keep.OnClick.AddListener(window.CancelReset);
        var confirm = UiFactory.WindowButton(world, t, "confirmResetButton", new Vector2(0, -22), new Vector2(300, 60), "Delete everything", UiColours.Danger, 26);
        confirm.OnClick.AddListener(window.ConfirmReset);
        // The safe answer is the one Enter gives.
        keyboard[panel.Object] = (keep, close);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    // ------------------------------------------------------------------ the key list

    private static SceneObject BuildKeys(World world, Transform root, ModalWindow_Manager manager, Dictionary<SceneObject, (Button?, Button)> keyboard)
    {
        float rowHeight = 40f;
        // The list is fixed when the window is built: 11 rows in a player's build, 13 in a
        // development build.
        var keys = KeyList(QuillmarkDebugging.IsDevelopment);
        // The height follows the number of rows: 11 rows give 170 + 440 = 610, and 13 give 690.
        // The fixed 170 covers the title above the list and the OK button below it.
        var panel = UiFactory.WindowPanel(world, root, "_keysPanel", new Vector2(480, 170 + keys.Length * rowHeight));
        var t = panel.Transform;
        Title(world, t, "KeysTitle", "Keys");
        var close = CloseButton(world, t, "closeKeysButton", () => manager.EnableWindow(panel.Object));
        var list = UiFactory.Rect(world, "KeysList", t, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(444, keys.Length * rowHeight + 8), UiColours.Inset, new Vector2(0.5f, 0));
        list.Object.GetComponent<Image>()!.Roundness = 0.06f;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, does) = keys[i];
            // Row i starts at 6 + 40i. With 11 rows the last one fills 406 to 442 of a 448-high
            // list, leaving the same margin of 6 at the bottom as at the top.
            var k = UiFactory.Label(world, list.Transform, "Key" + i, new Vector2(0, 0), new Vector2(10, 6 + i * rowHeight), new Vector2(150, rowHeight - 4), 20, Vector2.Zero);
            k.Alignment = TextAlign.Left;
            k.Bold = true;
            k.Color = UiColours.GoldText;
            k.Text = key;
            var d = UiFactory.Label(world, list.Transform, "KeyDoes" + i, new Vector2(0, 0), new Vector2(164, 6 + i * rowHeight), new Vector2(274, rowHeight - 4), 19, Vector2.Zero);
            d.Alignment = TextAlign.Left;
            d.Color = UiColours.Pale;
            d.Text = does;
        }
        var ok = UiFactory.WindowButton(world, t, "keysDoneButton", new Vector2(0, -20), new Vector2(220, 58), "OK", UiColours.Accept, 26);
        ok.OnClick.AddListener(() => manager.EnableWindow(panel.Object));
        keyboard[panel.Object] = (ok, close);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    // ------------------------------------------------------------------ the statistics

    private static StatisticsWindow BuildStatistics(World world, Transform root, ModalWindow_Manager manager, Dictionary<SceneObject, (Button?, Button)> keyboard)
    {
        var panel = UiFactory.WindowPanel(world, root, "_statisticsPanel", new Vector2(490, 820));
        var t = panel.Transform;
        Title(world, t, "StatisticsTitle", "Statistics");
        var close = CloseButton(world, t, "closeStatisticsButton", () => manager.EnableWindow(panel.Object));
        var window = panel.Object.AddComponent<StatisticsWindow>();

        // The three plates are stacked by hand: the plot takes 70 to 370, the totals 384 to 574
        // and the kingdoms 584 to 720. Making one taller means moving those below it and the
        // panel's height.
        var plot = UiFactory.Rect(world, "IncomePlot", t, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(450, 300), UiColours.Inset, new Vector2(0.5f, 0));
        plot.Object.GetComponent<Image>()!.Roundness = 0.05f;
        var scale = UiFactory.Label(world, plot.Transform, "plotScaleLabel", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(430, 28), 18, new Vector2(0.5f, 0));
        scale.Color = UiColours.Pale;
        window.scaleLabel = scale;

        var area = world.CreateObject("incomeGraph", plot.Transform);
        // The insets keep the line clear of the texts around it. The scale label ends 34 from the
        // top, inside the 40, and the time captions reach 48 from the bottom, inside the 54, so
        // the graph gets 410 by 206 of the plate.
        area.AddComponent<RectTransform>().Stretch(20, 40, 20, 54);
        var graph = area.AddComponent<LineGraph>();
        graph.Color = new Color(0.6f, 0.52f, 0.4f);
        graph.Thickness = 3f;
        // The same constant makes the "min ago" caption below, so the graph's width and its label
        // cannot drift apart.
        graph.Slots = StatisticsKeeper.PlotMinutes;
        var gold = new GraphSeries("gold", UiColours.GoldLine);
        // Topaz and emerald start hidden, and the window receives each series so it can work on
        // them later. The dash lengths must stay in step with the legend texts, which call gold
        // solid, topaz dashed and emerald dotted.
        var topaz = new GraphSeries("topaz", UiColours.TopazLine) { Dash = 8f, Visible = false };
        var emerald = new GraphSeries("emerald", UiColours.EmeraldLine) { Dash = 3f, Visible = false };
        graph.Series.Add(gold);
        graph.Series.Add(topaz);
        graph.Series.Add(emerald);
        window.graph = graph;
        window.goldSeries = gold;
        window.topazSeries = topaz;
        window.emeraldSeries = emerald;

        var from = UiFactory.Label(world, plot.Transform, "plotFromLabel", new Vector2(0, 1), new Vector2(16, -30), new Vector2(160, 18), 15, new Vector2(0, 1));
        from.Alignment = TextAlign.Left;
        from.Color = UiColours.Pale;
        from.Text = StatisticsKeeper.PlotMinutes + " min ago";
        var now = UiFactory.Label(world, plot.Transform, "plotNowLabel", new Vector2(1, 1), new Vector2(-16, -30), new Vector2(120, 18), 15, new Vector2(1, 1));
        now.Alignment = TextAlign.Right;
        now.Color = UiColours.Pale;
        now.Text = "now";
        Legend(world, plot.Transform, "goldLegend", "gold (solid)", UiColours.GoldLine, 0);
        // The window keeps the topaz and emerald legends, to go with the two series that start
        // hidden; the gold legend is not handed over.
        window.topazLegend = Legend(world, plot.Transform, "topazLegend", "topaz (dashed)", UiColours.TopazLine, 1);
        window.emeraldLegend = Legend(world, plot.Transform, "emeraldLegend", "emerald (dotted)", UiColours.EmeraldLine, 2);

        var totals = UiFactory.Rect(world, "TotalsPlate", t, new Vector2(0.5f, 0), new Vector2(0, 384), new Vector2(450, 190), UiColours.Row, new Vector2(0.5f, 0));
        totals.Object.GetComponent<Image>()!.Roundness = 0.08f;
        var totalsText = UiFactory.Label(world, totals.Transform, "statisticsTotals", Vector2.Zero, Vector2.Zero, Vector2.Zero, 23);
        // The label is created without a size, and this stretch gives it one: the 450 by 190 plate
        // less its insets leaves 418 by 170 for the text.
        totalsText.Rect!.Stretch(16, 10, 16, 10);
        totalsText.Alignment = TextAlign.TopLeft;
        totalsText.Color = UiColours.Pale;
        window.totalsLabel = totalsText;

        var kingdoms = UiFactory.Rect(world, "KingdomsPlate", t, new Vector2(0.5f, 0), new Vector2(0, 584), new Vector2(450, 136), UiColours.Row, new Vector2(0.5f, 0));
        kingdoms.Object.GetComponent<Image>()!.Roundness = 0.1f;
        var kingdomsText = UiFactory.Label(world, kingdoms.Transform, "statisticsKingdoms", Vector2.Zero, Vector2.Zero, Vector2.Zero, 21);
        kingdomsText.Rect!.Stretch(16, 8, 16, 8);
        kingdomsText.Alignment = TextAlign.TopLeft;
        kingdomsText.Color = UiColours.Pale;
        window.kingdomsLabel = kingdomsText;

        var done = UiFactory.WindowButton(world, t, "statisticsDoneButton", new Vector2(0, -20), new Vector2(220, 58), "Done", UiColours.Accept, 26);
        done.OnClick.AddListener(() => manager.EnableWindow(panel.Object));
        keyboard[panel.Object] = (done, close);
        panel.Object.SetActive(false);
        return window;
    }

    /// <summary>
    /// Slots are 146 apart, so slots 0, 1 and 2 start at 20, 166 and 312 along the plot's bottom
    /// edge. The swatch and caption are children of the returned object, so the whole entry can be
    /// handled as one.
    /// </summary>
    private static SceneObject Legend(World world, Transform plot, string name, string text, Color colour, int slot)
    {
        var rt = UiFactory.Rect(world, name, plot, new Vector2(0, 1), new Vector2(20 + slot * 146, -6), new Vector2(140, 24), null, new Vector2(0, 1));
        var swatch = UiFactory.Rect(world, name + "Swatch", rt.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(22, 6), colour, new Vector2(0, 0.5f));
        swatch.Object.GetComponent<Image>()!.Roundness = 0f;
        var label = UiFactory.Label(world, rt.Transform, name + "Label", new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(112, 26), 17, new Vector2(0, 0.5f));
        label.Alignment = TextAlign.Left;
        label.Color = UiColours.Pale;
        label.Text = text;
        return rt.Object;
    }

    // ------------------------------------------------------------------ the HUD's buttons

    private static void BuildHudButtons(World world, ModalWindow_Manager manager, Transform fallback, SceneObject settingsPanel, SceneObject statisticsPanel)
    {
        // Without a HUD the buttons go on the windows' canvas, so the windows can still be
        // reached, but the buttons then no longer fade with the HUD.
        var hud = world.FindFirst<HUD>();
        var parent = hud is not null ? hud.Transform : fallback;
        // Under the balances on the left, clear of the development build's level-changer toggle between them.
        var gear = HudButton(world, parent, "settingsButton", GearIcon, new Vector2(12, 76));
        gear.OnClick.AddListener(() => manager.EnableWindow(settingsPanel));
        var chart = HudButton(world, parent, "statisticsButton", ChartIcon, new Vector2(12, 180));
        chart.OnClick.AddListener(() => manager.EnableWindow(statisticsPanel));
    }

    /// <summary>
    /// The position counts from the parent's top left corner to the button's own. The 38-unit icon
    /// is centred in the 50-unit plate, which leaves a border of 6.
    /// </summary>
    private static Button HudButton(World world, Transform parent, string name, Sprite icon, Vector2 position)
    {
        var button = UiFactory.ImageButton(world, name, parent, Vector2.Zero, position, new Vector2(50, 50), UiColours.Plate, 0.4f, Vector2.Zero);
        UiFactory.Icon(world, button.Transform, name + "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38), new Vector2(0.5f, 0.5f));
        return button;
    }

    // ------------------------------------------------------------------ shared pieces

    private static void Title(World world, Transform panel, string name, string text) =>
        UiFactory.WindowTitle(world, panel, name, new Vector2(340, 44), 34, text);

    /// <summary>
    /// The action comes from the caller because the reset window closes through SettingsWindow and
    /// the others through the manager. The button is returned so the caller can register it as the
    /// panel's Cancel.
    /// </summary>
    private static Button CloseButton(World world, Transform panel, string name, Action close) =>
        UiFactory.CloseButton(world, panel, name, close, UiColours.CloseRed);
}
