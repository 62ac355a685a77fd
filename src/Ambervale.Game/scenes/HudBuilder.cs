using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Prefabs;
using Ambervale.Game.UI;
using Quillmark.Debugging;

namespace Ambervale.Game.Scenes;

/// <summary>
/// Builds the heads-up display of a level as a portrait overlay (UI units 540 × 960, origin top-left):
/// the four balances with their icons along the top, "Kingdom N" under them, the hero-box button at
/// the bottom with its two looks, price and "Lvl" label, the card-upgrade badge, and the free-mode
/// toggle on a canvas of its own (it stays visible while the HUD is faded out). In the development
/// configuration a level-changer panel with the debug operations slides in from the left.
/// </summary>
public static class HudBuilder
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    public static readonly Sprite GoldIcon = Sprite.Named("icon/gold");
    public static readonly Sprite TopazIcon = Sprite.Named("icon/topaz");
    public static readonly Sprite EmeraldIcon = Sprite.Named("icon/emerald");
    public static readonly Sprite GemsIcon = Sprite.Named("icon/gems");
    public static readonly Sprite KnightIcon = Sprite.Named("class/tank");
    public static readonly Sprite CameraIcon = Sprite.Named("icon/camera");

    // Both looks of the hero-box button are light, under dark captions (4.5:1 and more on each).
    private static readonly Color Locked = new(0.72f, 0.72f, 0.75f);
    private static readonly Color Ready = new(0.98f, 0.72f, 0.16f);
    private static readonly Color Frame = new(0.16f, 0.1f, 0.05f, 0.95f);
    private static readonly Color Badge = new(0.9f, 0.15f, 0.15f);
    private static readonly Color DarkText = new(0.14f, 0.09f, 0.04f);

    /// <summary>The HUD of a level scene, with the authored start price from content/boxes.json.</summary>
    public static HUD Build(LevelBuildContext ctx) =>
        Build(ctx.World, ctx.Content.Boxes.knightPrice, ctx.Content.Build.levels.Count);

    /// <summary>Builds the HUD; <paramref name="knightPrice"/> is the authored start price of a hero box.</summary>
    public static HUD Build(World world, float knightPrice, int levelCount = 0)
    {
        var canvas = UiFactory.ScreenCanvas(world, "HUDCanvas", ReferenceWidth, ReferenceHeight, 10);
        var canvasObject = canvas.Object;
        canvasObject.AddComponent<CanvasGroup>();

        var hudObject = world.CreateObject("HUD", canvasObject.Transform);
        hudObject.AddComponent<RectTransform>().Stretch();
        var hud = hudObject.AddComponent<HUD>();
        hud.knightPrice = knightPrice;
        var debugKeys = hudObject.AddComponent<HudDebugKeys>();
        debugKeys.hud = hud;

        // Balances along the top.
        // The bar keeps its reference width and shrinks to fit when a large UI scale leaves fewer units.
        var bar = UiFactory.Rect(world, "TopBar", hudObject.Transform, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(ReferenceWidth - 16, 56), null, new Vector2(0.5f, 0));
        bar.ShrinkToFit = true;
        (hud.GoldTransform, hud._goldTMP) = Counter(world, bar.Transform, "GoldCounter", "_goldTMP", GoldIcon, 0);
        (hud.TopazTransform, hud._topazTMP) = Counter(world, bar.Transform, "TopazCounter", "_topazTMP", TopazIcon, 1);
        (hud.EmeraldTransform, hud._emeraldTMP) = Counter(world, bar.Transform, "EmeraldCounter", "_emeraldTMP", EmeraldIcon, 2);
        (hud.GemsTransform, hud._gemsTMP) = Counter(world, bar.Transform, "GemsCounter", "_gemsTMP", GemsIcon, 3);

        // "Kingdom N" under the balances.
        var kingdomPlate = UiFactory.Rect(world, "KingdomPlate", hudObject.Transform, new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(220, 40), UiColours.HudPlate);
        kingdomPlate.Pivot = new Vector2(0.5f, 0);
        hud._kingdomLevelTMP = UiFactory.FillLabel(world, kingdomPlate.Transform, "_kingdomLevelTMP", 26, TextAlign.Center);
        hud._kingdomLevelTMP.Bold = true;
        hud._kingdomLevelTMP.Text = "Kingdom";

        // The hero-box button at the bottom.
        // Wide enough that the longest price keeps a margin to the button's edge.
        var button = UiFactory.ImageButton(world, "knightButton", hudObject.Transform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(250, 118), Frame, 0.3f);
        var buttonRt = button.TargetGraphic!.Rect!;
        // It shrinks rather than run under the side buttons when a large UI scale leaves fewer units.
        buttonRt.ShrinkToFit = true;
        buttonRt.FitMargin = 100f;
        button.OnClick.AddListener(hud.GenerateKnight);
        hud.knightButton = button;

        var lockedLook = UiFactory.Rect(world, "KnightButtonLocked", buttonRt.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Locked);
        lockedLook.Stretch(6, 6, 6, 6);
        lockedLook.Object.GetComponent<Image>()!.Roundness = 0.3f;
        var readyLook = UiFactory.Rect(world, "KnightButtonReady", buttonRt.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Ready);
        readyLook.Stretch(6, 6, 6, 6);
        readyLook.Object.GetComponent<Image>()!.Roundness = 0.3f;
        readyLook.Object.SetActive(false);
        hud._buttonPhases = [lockedLook.Object, readyLook.Object];

        var knight = UiFactory.Icon(world, buttonRt.Transform, "KnightIcon", KnightIcon, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(62, 62)).Rect!;
        knight.Pivot = new Vector2(0, 0.5f);

        var level = UiFactory.Rect(world, "KnightLevel", buttonRt.Transform, new Vector2(0, 0), new Vector2(84, 12), new Vector2(136, 34), null);
        level.Pivot = new Vector2(0, 0);
        hud._knightLevelTMP = UiFactory.FillLabel(world, level.Transform, "_knightLevelTMP", 24, TextAlign.Left);
        hud._knightLevelTMP.Bold = true;
        hud._knightLevelTMP.Color = DarkText;
        hud._knightLevelTMP.Outline = false;
        hud._knightLevelTMP.Text = HUD.LevelLabel(0);

        var priceRow = UiFactory.Rect(world, "KnightPrice", buttonRt.Transform, new Vector2(0, 1), new Vector2(84, -14), new Vector2(152, 44), null);
        priceRow.Pivot = new Vector2(0, 1);
        var coin = UiFactory.Icon(world, priceRow.Transform, "PriceIcon", GoldIcon, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(32, 32)).Rect!;
        coin.Pivot = new Vector2(0, 0.5f);
        var priceText = UiFactory.Rect(world, "PriceText", priceRow.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, null);
        priceText.Stretch(38, 0, 0, 0);
        hud._knightPriceTMP = UiFactory.FillLabel(world, priceText.Transform, "_knightPriceTMP", 30, TextAlign.Left);
        hud._knightPriceTMP.Bold = true;
        hud._knightPriceTMP.WordWrap = false;
        hud._knightPriceTMP.Color = DarkText;
        hud._knightPriceTMP.Outline = false;
        hud._knightPriceTMP.Text = HUD.Humanize(knightPrice);

        // The card-upgrade badge, at the top right of the kingdom plate.
        var badge = UiFactory.Rect(world, "UpgradeIndicator", kingdomPlate.Transform, new Vector2(1, 0), new Vector2(4, -8), new Vector2(28, 28), Badge);
        badge.Pivot = new Vector2(0.5f, 0.5f);
        badge.Object.GetComponent<Image>()!.Roundness = 1f;
        var mark = UiFactory.FillLabel(world, badge.Transform, "UpgradeMark", 22, TextAlign.Center);
        mark.Bold = true;
        mark.Text = "!";
        badge.Object.SetActive(false);
        badge.Transform.LocalScale = Vector3.Zero;
        hud.UpgradeIndicator = badge.Object;

        BuildFreeModeToggle(world, hud);
        if (QuillmarkDebugging.IsDevelopment) debugKeys.confirm = BuildLevelChanger(world, hud, hudObject.Transform, levelCount);
        return hud;
    }

    private static void BuildFreeModeToggle(World world, HUD hud)
    {
        var canvas = UiFactory.ScreenCanvas(world, "FreeModeCanvas", ReferenceWidth, ReferenceHeight, 11);
        var canvasObject = canvas.Object;

        // Bottom right, the twin of the bank button on the left: a camera over its caption.
        var button = UiFactory.ImageButton(world, "freeModeButton", canvasObject.Transform, new Vector2(1, 1), new Vector2(-12, -28), new Vector2(84, 88), UiColours.HudPlate, 0.3f);
        var image = button.TargetGraphic!;
        var rt = image.Rect!;
        button.OnClick.AddListener(hud.ChangeFreeModeFlag);
        UiFactory.Icon(world, rt.Transform, "FreeModeIcon", CameraIcon, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(50, 50), new Vector2(0.5f, 0));
        var label = UiFactory.Label(world, rt.Transform, "FreeModeLabel", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(80, 24), 18, new Vector2(0.5f, 1));
        label.Bold = true;
        label.Text = FreeModeButton.ZoomOutText;
        var look = rt.Object.AddComponent<FreeModeButton>();
        look.hud = hud;
        look.caption = label;
        look.plate = image;
        look.normalColor = UiColours.HudPlate;
    }

    private static DebugConfirm BuildLevelChanger(World world, HUD hud, Transform parent, int levelCount)
    {
        var confirm = DebugConfirmBuilder.Build(world);
        var toggle = UiFactory.Rect(world, "levelChangerButton", parent, new Vector2(0, 0), new Vector2(8, 130), new Vector2(56, 40), UiColours.HudPlate);
        toggle.Pivot = Vector2.Zero;
        toggle.Object.GetComponent<Image>()!.RaycastTarget = true;
        var toggleButton = toggle.Object.AddComponent<Button>();
        toggleButton.OnClick.AddListener(hud.TestAppearLevelChanger);
        UiFactory.FillLabel(world, toggle.Transform, "LevelChangerLabel", 18, TextAlign.Center).Text = "Dev";

        int rows = Math.Max(1, levelCount) + 3;
        var panel = UiFactory.Rect(world, "levelChangerPanel", parent, new Vector2(0, 0), new Vector2(-220, 180), new Vector2(200, 12 + rows * 46), UiColours.HudPlate);
        panel.Pivot = Vector2.Zero;
        panel.Object.GetComponent<Image>()!.RaycastTarget = true;

        float y = 8;
        for (int level = 1; level <= Math.Max(1, levelCount); level++, y += 46)
        {
            int n = level;
            DevButton(world, panel.Transform, "LevelButton" + n, "Kingdom " + n, y, () => hud.TestChangeLevel(n));
        }
        DevButton(world, panel.Transform, "giveMoneyButton", "Give gold", y, hud.TestGiveMoney); y += 46;
        DevButton(world, panel.Transform, "saveCardsButton", "Save cards", y, hud.TestSaveData); y += 46;
        DevButton(world, panel.Transform, "deleteSavesButton", "Delete saves", y, () => HudDebugKeys.AskToDeleteSaves(hud, confirm));

        var lerpIn = panel.Object.AddComponent<LevelChangerLerp>();
        lerpIn.panel = panel;
        lerpIn.targetPosition = new Vector2(8, 180);
        var lerpOut = panel.Object.AddComponent<LevelChangerLerp>();
        lerpOut.panel = panel;
        lerpOut.targetPosition = new Vector2(-220, 180);
        lerpOut.showPanel = false;
        hud.levelChangerLerpIn = lerpIn;
        hud.levelChangerLerpOut = lerpOut;
        panel.Object.SetActive(false);
        return confirm;
    }

    private static void DevButton(World world, Transform parent, string name, string text, float y, Action click)
    {
        var rt = UiFactory.Rect(world, name, parent, new Vector2(0, 0), new Vector2(8, y), new Vector2(184, 40), Frame);
        rt.Pivot = Vector2.Zero;
        rt.Object.GetComponent<Image>()!.RaycastTarget = true;
        rt.Object.AddComponent<Button>().OnClick.AddListener(click);
        UiFactory.FillLabel(world, rt.Transform, name + "Label", 20, TextAlign.Center).Text = text;
    }

    private static (Transform, TextLabel) Counter(World world, Transform bar, string name, string labelName, Sprite icon, int slot)
    {
        // Four equal slots across the bar; the counter's own image carries the currency icon.
        var slotRt = UiFactory.Rect(world, name + "Slot", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiColours.HudPlate);
        slotRt.AnchorMin = new Vector2(slot * 0.25f, 0);
        slotRt.AnchorMax = new Vector2((slot + 1) * 0.25f, 1);
        slotRt.Pivot = new Vector2(0.5f, 0.5f);
        slotRt.SizeDelta = new Vector2(-8, 0);
        slotRt.AnchoredPosition = Vector2.Zero;
        slotRt.Object.GetComponent<Image>()!.Roundness = 0.5f;

        var iconRt = UiFactory.Icon(world, slotRt.Transform, name, icon, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(38, 38)).Rect!;
        iconRt.Pivot = new Vector2(0, 0.5f);

        // One line: the widest amount ("999.9AD") shrinks a little rather than wrapping.
        var textRt = UiFactory.Rect(world, labelName + "Area", slotRt.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, null);
        textRt.Stretch(44, 4, 6, 4);
        var label = UiFactory.FillLabel(world, textRt.Transform, labelName, 24, TextAlign.Left);
        label.Bold = true;
        label.WordWrap = false;
        label.Text = "0";
        return (iconRt.Transform, label);
    }
}
