using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Prefabs;
using Ambervale.Game.UI;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The keyboard's parts of a level scene, built last: what Enter and Escape do in each window (its
/// default and its way out), the window keyboard with its focus ring on a canvas above every window,
/// the board's cell cursor with its marker, and the HUD's keys.
/// </summary>
public static class KeyboardBuilder
{
    /// <summary>Above the windows (20) and the services' windows (30).</summary>
    public const int FocusCanvasSortOrder = 40;

    private static readonly Material CursorMaterial = new("fx/keyboard_cursor", new Color(0.2f, 0.85f, 1f)) { Unlit = true, Outline = false, Emission = 1f };

    public static void Build(LevelBuildContext ctx, SettingsWindowBuilder.Built? settings) => Build(ctx.World, settings);

    public static void Build(World world, SettingsWindowBuilder.Built? settings)
    {
        var keyboardObject = world.CreateObject("WindowKeyboard");
        var keyboard = keyboardObject.AddComponent<WindowKeyboard>();
        keyboard.settingsPanel = settings?.SettingsPanel;
        keyboard.keysPanel = settings?.KeysPanel;
        keyboard.focusRing = FocusRing(world);

        var manager = world.FindFirst<ModalWindow_Manager>();
        if (manager is not null) Attach(world, manager, settings);

        var cursor = world.CreateObject("BoardCursor").AddComponent<BoardCursor>();
        cursor.marker = CursorMarker(world);

        var keys = world.CreateObject("HudKeys").AddComponent<HudKeys>();
        keys.cardsButton = FindButton(world, "cardsButton");
    }

    private static RectTransform FocusRing(World world)
    {
        var canvas = UiFactory.ScreenCanvas(world, "FocusCanvas", HudBuilder.ReferenceWidth, HudBuilder.ReferenceHeight, FocusCanvasSortOrder);
        var ring = UiFactory.Rect(world, "focusRing", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), UiColours.Focus with { A = 0f }, Vector2.Zero);
        var image = ring.Object.GetComponent<Image>()!;
        image.Roundness = 0.35f;
        image.OutlineWidth = 4f;
        image.OutlineColor = UiColours.Focus;
        ring.Object.SetActive(false);
        return ring;
    }

    /// <summary>A square frame of four thin bars around a cell, drawn just above the ground.</summary>
    private static SceneObject CursorMarker(World world)
    {
        var o = world.CreateObject("boardCursorMarker");
        const float half = 0.92f, bar = 0.14f, height = 0.08f;
        Looks.Part(world, o.Transform, "Top", ShapeKind.Cube, new Vector3(0, 0, half), new Vector3(2 * half + bar, height, bar), CursorMaterial, Color.White);
        Looks.Part(world, o.Transform, "Bottom", ShapeKind.Cube, new Vector3(0, 0, -half), new Vector3(2 * half + bar, height, bar), CursorMaterial, Color.White);
        Looks.Part(world, o.Transform, "Left", ShapeKind.Cube, new Vector3(-half, 0, 0), new Vector3(bar, height, 2 * half), CursorMaterial, Color.White);
        Looks.Part(world, o.Transform, "Right", ShapeKind.Cube, new Vector3(half, 0, 0), new Vector3(bar, height, 2 * half), CursorMaterial, Color.White);
        o.SetActive(false);
        return o;
    }

    /// <summary>Each window learns its default button and its way out.</summary>
    private static void Attach(World world, ModalWindow_Manager m, SettingsWindowBuilder.Built? settings)
    {
        Keys(m._cardsPanel, null, FindButton(world, "closeCardsButton"));
        Keys(m._cardInfoPanel, [.. m.upgradeButtons], FindButton(world, "closeCardInfoButton"));
        var change = FindButton(world, "changeCardButton");
        Keys(m._cardRewardPanel, [change], change);
        Keys(m._bankPanel, null, FindButton(world, "closeBankButton"));
        Keys(m._chestInfoPanel, [.. m._chestInteractionButtons], FindButton(world, "closeChestInfoButton"));
        // Automating is what the window is for; then upgrading the card that allows it.
        var a = m._automationButtons;
        Keys(m._cardAutomationPanel, a.Length == 4 ? [a[3], a[1], a[2], a[0]] : [.. a], FindButton(world, "closeAutomationButton"));
        var collect = FindButton(world, "collectAbsenceGoldButton");
        Keys(m._absentPanel, [collect], collect);
        var ok = FindButton(world, "closeInternetPanelButton");
        Keys(m._internetPanel ?? world.FindObject("_internetPanel", includeInactive: true), [ok], ok);
        Keys(world.FindObject("doubleIncomePanel", includeInactive: true), [FindButton(world, "claimDoubleIncomeButton")], FindButton(world, "closeDoubleIncomeButton"));
        // A purchase with real money is never what Enter does.
        var cancel = FindButton(world, "cancelPurchaseButton");
        Keys(world.FindObject("purchaseConfirmPanel", includeInactive: true), [cancel], cancel);

        if (settings is not null)
            foreach (var (panel, (def, close)) in settings.Keyboard)
                Keys(panel, def is null ? null : [def], close);
    }

    private static void Keys(SceneObject? panel, Button?[]? defaults, Button? cancel)
    {
        if (!SceneObject.Exists(panel)) return;
        var keys = panel!.GetComponent<WindowKeys>() ?? panel.AddComponent<WindowKeys>();
        keys.defaultButtons = defaults ?? [];
        keys.cancelButton = cancel;
    }

    private static Button? FindButton(World world, string name) =>
        world.FindObject(name, includeInactive: true)?.GetComponent<Button>();
}
