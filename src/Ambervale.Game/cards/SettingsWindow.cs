using System.Globalization;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;
using Ambervale.Game.UI;

namespace Ambervale.Game.Cards;

/// <summary>
/// The settings window: each row shows its setting's value and its buttons change it through the
/// world's <see cref="GameSettings"/> (kept and applied at once); it also runs the reset of all
/// progress behind its confirmation window, which names what would be lost.
/// </summary>
public sealed class SettingsWindow : Component
{
    /// <summary>Value labels by setting name (a number with "%", or "On"/"Off").</summary>
    public Dictionary<string, TextLabel> values = new(StringComparer.Ordinal);

    /// <summary>The switch buttons' images by setting name, coloured by the switch's state.</summary>
    public Dictionary<string, Image> switches = new(StringComparer.Ordinal);
    public Color switchOn = new(0.16f, 0.46f, 0.2f);
    public Color switchOff = new(0.3f, 0.3f, 0.34f);

    public SceneObject? settingsPanel;
    public SceneObject? resetConfirmPanel;
    public TextLabel? resetDescription;

    /// <summary>Keys of the save store that outlive a reset: they record real-money purchases.</summary>
    public static readonly string[] KeptOnReset = ["unique_pu"];

    private readonly SettingsListener _listener;

    public SettingsWindow() => _listener = new SettingsListener(OnChanged);

    protected override void OnEnabled()
    {
        Listen(GameSettings.Of(World));
        Refresh();
    }

    protected override void OnDisabled() => Listen(null);

    protected override void OnDestroyed() => Listen(null);

    private void Listen(GameSettings? settings) => _listener.Listen(settings);

    private void OnChanged(GameSettings settings, string name)
    {
        if (IsAlive) Refresh();
    }

    /// <summary>Every value label shows its setting.</summary>
    public void Refresh()
    {
        var settings = _listener.Settings;
        if (settings is null) return;
        foreach (var (name, label) in values)
        {
            if (!Exists(label)) continue;
            var info = GameSettings.Find(name);
            if (info is null) continue;
            int v = settings.Get(name);
            label.Text = info.Kind == SettingKind.Switch ? (v != 0 ? "On" : "Off") : v.ToString(CultureInfo.InvariantCulture) + " %";
        }
        foreach (var (name, image) in switches)
            if (Exists(image)) image.Color = settings.Get(name) != 0 ? switchOn : switchOff;
    }

    // ------------------------------------------------------------------ the controls

    public void Step(string name, int steps) => _listener.Settings?.StepBy(name, steps);

    public void Toggle(string name) => _listener.Settings?.Toggle(name);

    // ------------------------------------------------------------------ reset

    /// <summary>Opens the confirmation, naming what a reset would take away.</summary>
    public void AskReset()
    {
        var manager = ModalWindow_Manager.Instance;
        if (manager is null || !SceneObject.Exists(resetConfirmPanel) || resetConfirmPanel!.ActiveSelf) return;
        if (resetDescription is not null) resetDescription.Text = WhatResetLoses(World);
        manager.EnableWindow(resetConfirmPanel);
    }

    public void CancelReset()
    {
        var manager = ModalWindow_Manager.Instance;
        if (manager is not null && SceneObject.Exists(resetConfirmPanel) && resetConfirmPanel!.ActiveSelf) manager.EnableWindow(resetConfirmPanel);
    }

    /// <summary>The text of the confirmation: the kingdom, the heroes, the balances, the cards and the statistics.</summary>
    public static string WhatResetLoses(World world)
    {
        var data = DataContainer.Instance;
        int kingdom = world.Scenes.ActiveScene.BuildIndex;
        int heroes = 0;
        var grid = EntityGrid.Instance;
        if (grid is not null)
            for (int x = 0; x < grid.GridSize.X; x++)
                for (int y = 0; y < grid.GridSize.Y; y++)
                    if (grid.GetCell(x, y)?.isHero == true) heroes++;
        int found = 0;
        if (data is not null)
            foreach (var c in data.CardHolder.CollectedCards)
                if (c is not null && c.Found) found++;
        var inv = data?.Inventory;
        var stats = StatisticsKeeper.Instance;
        static string S(float v) => HUD.Humanize(v);
        static string Count(int n, string one, string many) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
        string where = kingdom > 1
            ? "the way to Kingdom " + kingdom.ToString(CultureInfo.InvariantCulture) + " (you start again at Kingdom 1)"
            : "your progress in Kingdom 1";
        return "This deletes for good: " + where + ", " + Count(heroes, "hero", "heroes") + " on the board, " +
               S(inv?.Gold ?? 0f) + " gold, " + S(inv?.Topaz ?? 0f) + " topaz, " + S(inv?.Emerald ?? 0f) + " emerald, " +
               S(inv?.Gems ?? 0f) + " gems, " + Count(found, "card found", "cards found") + " and their levels, " +
               "and your statistics (" + StatisticsWindow.Duration(stats?.playedSeconds ?? 0) + " played). " +
               "Settings and purchases are kept.";
    }

    /// <summary>
    /// Deletes all progress and starts a new game at the first kingdom: every key of the save store
    /// but the purchase records, the cards, balances, board and statistics in memory; then the first
    /// level loads as on a first start (the tutorial runs again).
    /// </summary>
    public void ConfirmReset()
    {
        var world = World;
        var store = world.GetService<SaveStore>();
        if (store is not null)
        {
            var keys = new List<string>(store.Keys);
            foreach (var key in keys)
                if (Array.IndexOf(KeptOnReset, key) < 0) store.DeleteKey(key);
        }
        var data = DataContainer.Instance;
        if (data is not null)
        {
            data.ClearData(true);
            data.currentLevel = 0;
            data.Inventory.Topaz = 0;
            data.Inventory.Emerald = 0;
            data.levelSave.mainInfo.TakeKingdomReward = false;
        }
        StatisticsKeeper.Instance?.ResetAll();
        store?.Save();
        world.Log.Info("All progress was reset by the player");
        LevelManager.Instance?.LoadLevel(0);
    }
}
