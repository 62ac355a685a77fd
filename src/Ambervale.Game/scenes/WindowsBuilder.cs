/*
 * Creates the windows as hidden panels under one canvas and wires them to one ModalWindow_Manager,
 * whose fields are the state that the builder methods share. Build(ctx) fetches the shop entries
 * and passes them to Build(world, shopItems), which makes the manager and its animations, then the
 * canvas and dim, then one window per builder method, and last the HUD buttons. Creation order
 * matters because later siblings are drawn over earlier ones. Click handlers call back into the
 * manager, mostly EnableWindow with the window's own panel, both to open and to close it. Many
 * labels are left without text here and only handed to the manager.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Services;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Scenes;

/// <summary>
/// Builds the modal windows of a level scene on a portrait overlay (UI units 540 × 960, origin
/// top-left, y down): the window manager with its scale animations and the dim, the card collection
/// (found, not found and locked sections in a scroll view), the card window, the card reward window,
/// the shaft automation window, the shop ("bank") with its chests and packs, the chest window and
/// the absence window; the collection and shop buttons of the HUD; and the card widget template.
/// The no-connection window is the services' own, handed to the manager.
/// </summary>
public static class WindowsBuilder
{
    /// <summary>
    /// The fixed sizes below are chosen for this area: the widest window, 516, leaves 12 units on
    /// each side, and the tallest, 860, leaves 50 above and below.
    /// </summary>
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    /// <summary>Above the HUD (10, 11), below the services' windows (30) so their panels show over the shop.</summary>
    public const int CanvasSortOrder = 20;

    /// <summary>
    /// Also the base size of CardWidget: its inner offsets and font sizes are written for a card
    /// 148 wide and scaled from there.
    /// </summary>
    public static readonly Vector2 CardCellSize = new(148, 206);
    public const int CollectionColumns = 3;

    public static readonly Sprite GemIcon = Sprite.Named("icon/gems");
    public static readonly Sprite GoldIcon = Sprite.Named("icon/gold");
    public static readonly Sprite CardIcon = Sprite.Named("icon/card");
    public static readonly Sprite ShopIcon = Sprite.Named("icon/shop");
    public static readonly Sprite LockIcon = Sprite.Named("icon/lock");
    public static readonly Sprite CheckIcon = Sprite.Named("icon/check");
    public static readonly Sprite ClockIcon = Sprite.Named("icon/clock");
    public static readonly Sprite ChestIcon = Sprite.Named("icon/chest");
    public static readonly Sprite ArrowIcon = Sprite.Named("icon/arrow_up");

    /// <summary>Card frames by rarity (Common, Uncommon, Rare, Epic).</summary>
    public static readonly Sprite[] CardFrames =
    [
        Sprite.Named("card/frame/common"), Sprite.Named("card/frame/uncommon"),
        Sprite.Named("card/frame/rare"), Sprite.Named("card/frame/epic"),
    ];

    /// <summary>Ribbons by rarity behind the card window's rarity name.</summary>
    public static readonly Sprite[] RarityRibbons =
    [
        Sprite.Named("ribbon/common"), Sprite.Named("ribbon/uncommon"),
        Sprite.Named("ribbon/rare"), Sprite.Named("ribbon/epic"),
    ];

    /// <summary>Small card backs by rarity for the chest window's rows.</summary>
    public static readonly Sprite[] CardBacks =
    [
        Sprite.Named("card/back/common"), Sprite.Named("card/back/uncommon"),
        Sprite.Named("card/back/rare"), Sprite.Named("card/back/epic"),
    ];

    private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    /// <summary>
    /// Background of the shop's chest and pack tiles.
    /// </summary>
    private static readonly Color Entry = new(0.3f, 0.2f, 0.11f, 1f);
    // Deep purple: a red (unpayable) price on it reads at 4.5:1, white text far above.
    private static readonly Color GemButton = new(0.14f, 0.02f, 0.21f);
    /// <summary>
    /// Grey for the buttons that offer no upgrade and for a free chest that is still waiting.
    /// </summary>
    private static readonly Color Muted = new(0.42f, 0.42f, 0.47f);
    private static readonly Color CloseRed = new(0.7f, 0.22f, 0.18f);
    private static readonly Color Golden = new(0.98f, 0.72f, 0.16f);
    private static readonly Color NextGreen = new(0.45f, 1f, 0.4f);
    /// <summary>
    /// Text colour for the bright surfaces, the rarity ribbons and the golden button, where the
    /// label's outline is switched off as well.
    /// </summary>
    private static readonly Color DarkText = new(0.12f, 0.08f, 0.04f);

    /// <summary>What the windows of a level scene are made of, for the assembly, the driver and tests.</summary>
    public sealed class LevelWindows
    {
        public required ModalWindow_Manager Manager { get; init; }
        public required Canvas Canvas { get; init; }
        public required Button CardsButton { get; init; }
        public required Button BankButton { get; init; }
        /// <summary>
        /// In display order, not input order: chests come first, then packs, each group in the
        /// order of the shop data.
        /// </summary>
        public required List<ShopItem> ShopItems { get; init; }
        /// <summary>
        /// Null when the shop data holds no free chest; with more than one, this is the first.
        /// </summary>
        public OfferBehavior? FreeChestOffer { get; init; }
    }

    /// <summary>A level scene's windows, from the shop content the world's card content points at.</summary>
    public static LevelWindows Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        return Build(world, ShopContentAsset.Of(world));
    }

    /// <param name="world">The world the level scene is built in.</param>
    /// <param name="shopItems">The shop's entries in shop order (none: an empty shop).</param>
    public static LevelWindows Build(World world, IReadOnlyList<ShopItemData>? shopItems = null)
    {
        // The manager comes first because each builder below stores its panel and labels in it.
        var managerObject = world.CreateObject("ModalWindow_Manager");
        var manager = managerObject.AddComponent<ModalWindow_Manager>();
        // Popping in and out take 0.25 seconds each and the upgrade punch 0.3; only the punch has
        // its strength set.
        manager._popupInFeedback = Feedback(world, managerObject.Transform, "_popupInFeedback", FeedbackKind.PopIn, 0.25f);
        manager._popupOutFeedback = Feedback(world, managerObject.Transform, "_popupOutFeedback", FeedbackKind.PopOut, 0.25f);
        manager.upgradeFeedbacks = Feedback(world, managerObject.Transform, "upgradeFeedbacks", FeedbackKind.Punch, 0.3f);
        manager.upgradeFeedbacks.Strength = 0.15f;
        // Spreads the sprites into a new array, so a change to the manager's array cannot reach
        // the shared static one.
        manager.rarityArray = [.. RarityRibbons];
        // Cards are built on demand in the world that the factory receives, with no parent, so
        // whoever creates one has to place it.
        manager.cardPrefab = new Prefab<UpgradableCard>("prefabs/CardWidget",
            w => CardWidget(w, "CardWidget", null, CardCellSize, clickable: true));

        var canvas = UiFactory.ScreenCanvas(world, "WindowsCanvas", ReferenceWidth, ReferenceHeight, CanvasSortOrder);
        var canvasObject = canvas.Object;
        var root = canvasObject.Transform;

        // The dim takes every press behind the open window, so the board never sees one.
        var dimImage = UiFactory.Shade(world, "dimmedScreen", root, Dim);
        var dim = dimImage.Rect!;
        // Hidden together with the windows. It was created before them, so it lies beneath each of
        // them once shown.
        dim.Object.SetActive(false);
        manager.dimmedScreen = dim.Object;

        // The order of these calls is the drawing order on the canvas. The reward window comes
        // last so that it covers any window it opens over; moving its call up would put it behind
        // the ones built after it.
        BuildCollection(world, root, manager);
        BuildCardWindow(world, root, manager);
        // A null shop becomes an empty list, which still builds the bank window, only without
        // headers or entries. The offer comes back separately because only a free chest has one.
        var items = BuildBank(world, root, manager, shopItems ?? [], out var freeOffer);
        BuildChestWindow(world, root, manager);
        BuildAutomationWindow(world, root, manager);
        BuildAbsenceWindow(world, root, manager);
        BuildRewardWindow(world, root, manager);

        // The services' no-connection window, when the scene has one.
        if (!SceneObject.Exists(manager._internetPanel))
        {
            // The search includes inactive objects because the panel is normally hidden. When
            // there is none, the manager's field stays as it was.
            var internet = world.FindObject("_internetPanel", includeInactive: true);
            if (SceneObject.Exists(internet)) manager._internetPanel = internet;
        }

        // The window canvas serves as parent if the world has no HUD, so both buttons exist either
        // way.
        var (cardsButton, bankButton) = BuildHudButtons(world, manager, canvasObject.Transform);
        return new LevelWindows
        {
            Manager = manager,
            Canvas = canvas,
            CardsButton = cardsButton,
            BankButton = bankButton,
            ShopItems = items,
            FreeChestOffer = freeOffer,
        };
    }

    // ------------------------------------------------------------------ HUD buttons

    private static (Button cards, Button bank) BuildHudButtons(World world, ModalWindow_Manager manager, Transform fallback)
    {
        // Under the HUD, so they fade with it in free mode; on the windows' canvas when there is no HUD.
        var hud = world.FindFirst<HUD>();
        // The HUD is looked up at build time, so it has to be created before this method runs to
        // receive the buttons.
        var parent = hud is not null ? hud.Transform : fallback;
        // The double-income button is a HUD button too: under the HUD it stays behind the windows.
        var booster = world.FindObject("doubleIncomeButton");
        // The button is moved only if there is a HUD and it has a RectTransform to be laid out by.
        // It is moved before the two new buttons are made, so those follow it among the HUD's
        // children.
        if (hud is not null && SceneObject.Exists(booster) && booster!.GetComponent<RectTransform>() is not null)
            booster.Transform.SetParent(parent, false);
        // Anchor and pivot are the bottom-left corner. The bank button covers 28 to 116 units
        // above the bottom edge, and the cards button starts at 124, leaving a gap of 8; a change
        // of the height of 88 must move the second one too.
        var bank = HudButton(world, parent, "bankButton", ShopIcon, "Bank", new Vector2(12, -28));
        var cards = HudButton(world, parent, "cardsButton", CardIcon, "Cards", new Vector2(12, -124));
        // The lambdas read the panel field when pressed, not now, so a panel assigned later would
        // still be the one opened.
        cards.OnClick.AddListener(() => manager.EnableWindow(manager._cardsPanel));
        bank.OnClick.AddListener(() => manager.EnableWindow(manager._bankPanel));
        return (cards, bank);
    }

    /// <summary>
    /// Children are named after the button, so "bankButton" holds "bankButtonIcon" and
    /// "bankButtonLabel". In the height of 88 the icon takes y 6 to 58 and the label 60 to 84.
    /// </summary>
    private static Button HudButton(World world, Transform parent, string name, Sprite icon, string text, Vector2 position)
    {
        var button = UiFactory.ImageButton(world, name, parent, new Vector2(0, 1), position, new Vector2(84, 88), UiColours.HudPlate, 0.3f, new Vector2(0, 1));
        UiFactory.Icon(world, button.Transform, name + "Icon", icon, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(52, 52), new Vector2(0.5f, 0));
        var label = UiFactory.Label(world, button.Transform, name + "Label", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(80, 24), 19, new Vector2(0.5f, 1));
        label.Text = text;
        label.Bold = true;
        return button;
    }

    // ------------------------------------------------------------------ the collection

    private static void BuildCollection(World world, Transform root, ModalWindow_Manager manager)
    {
        // Builds the frame of the collection only: three empty sections and the layout component
        // that arranges them. No cards are made here; the manager gets the three containers to put
        // them in.
        var panel = UiFactory.WindowPanel(world, root, "_cardsPanel", new Vector2(516, 840));
        manager._cardsPanel = panel.Object;
        UiFactory.WindowTitle(world, panel.Transform, "CardsTitle", new Vector2(300, 44), 36, "Cards");
        // Closing calls EnableWindow with the same panel that the HUD button opens, so this relies
        // on the manager treating a call for the open window as a request to close it.
        CloseButton(world, panel.Transform, "closeCardsButton", () => manager.EnableWindow(manager._cardsPanel));

        var counterPlate = UiFactory.Rect(world, "FoundCounter", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(220, 36), UiColours.Inset, new Vector2(0.5f, 0));
        counterPlate.Object.GetComponent<Image>()!.Roundness = 0.5f;
        var caption = UiFactory.Label(world, counterPlate.Transform, "FoundCaption", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(110, 30), 22, new Vector2(0, 0.5f));
        caption.Text = "Found";
        caption.Alignment = TextAlign.Left;
        caption.Color = UiColours.Pale;
        var counter = UiFactory.Label(world, counterPlate.Transform, "foundCardsCount", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(90, 30), 24, new Vector2(1, 0.5f));
        counter.Alignment = TextAlign.Right;
        counter.Bold = true;
        counter.Color = UiColours.GoldText;
        // Shows a count of zero until the manager writes the real one.
        counter.Text = "0/" + ModalWindow_Manager.FoundCardsGoal;
        manager.foundCardsCount = counter;

        // The top inset of 112 clears the counter plate, which ends at 66 + 36 = 102.
        var (scroll, content) = ScrollArea(world, panel.Transform, "CardsScrollView", 112, 14);
        // Three cards of 148 and two gaps of 10 make 464, which fits the content width of 476. The
        // 10 must equal the horizontal spacing given to the layout below, or headers and card rows
        // would differ in width.
        float innerWidth = CollectionColumns * CardCellSize.X + (CollectionColumns - 1) * 10f;
        var layout = content.Object.AddComponent<CardCollectionLayout>();
        layout.content = content;
        layout.scrollView = scroll;
        layout.columns = CollectionColumns;
        layout.cellSize = CardCellSize;
        layout.spacing = new Vector2(10, 10);
        // The array order is the order of the sections: found, not found, locked. Each call also
        // hands out the container that the manager fills.
        layout.sections =
        [
            Section(world, content.Transform, "FoundSection", "Found", innerWidth, out var found),
            Section(world, content.Transform, "NotFoundSection", "Not found", innerWidth, out var notFound),
            Section(world, content.Transform, "LockedSection", "Locked", innerWidth, out var locked),
        ];
        manager._foundTransform = found;
        manager._notFoundTransform = notFound;
        manager._lockedTransform = locked;
        manager._collectionLayout = layout;
        panel.Object.SetActive(false);
    }

    /// <summary>
    /// Makes a header and an empty box, both at position zero and the box with no height. The
    /// layout component receives the pair and has to position and size them once the cards are
    /// known.
    /// </summary>
    private static CardCollectionLayout.Section Section(World world, Transform content, string name, string text, float width, out Transform container)
    {
        var header = UiFactory.Rect(world, name + "Header", content, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, 30), null, new Vector2(0.5f, 0));
        HeaderTitle(world, header.Transform, name, text, width, 24);
        var box = UiFactory.Rect(world, name + "Cards", content, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, 0), null, new Vector2(0.5f, 0));
        container = box.Transform;
        return new CardCollectionLayout.Section { Header = header, Container = box };
    }

    // ------------------------------------------------------------------ the card widget

    /// <summary>
    /// A card widget of the given size: rarity frame, caption, art, level, resource, copies bar with its
    /// count, and the not-found and locked overlays. A clickable widget opens the card window.
    /// </summary>
    public static UpgradableCard CardWidget(World world, string name, Transform? parent, Vector2 size, bool clickable)
    {
        // Everything inside scales by the width ratio alone, vertical offsets included. A card 222
        // wide gives 1.5, so the title font goes from 18 to 27 and the icon from 88 to 132. The
        // height passed in therefore has to keep the ratio of 148 to 206, as 222 by 309 does, or
        // the rows will not fill the card properly.
        float k = size.X / CardCellSize.X;
        var o = world.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // Only the size is set. The position is left to the collection's layout or to the caller,
        // which sets the whole rectangle again for the large cards.
        rt.SizeDelta = size;
        var frame = o.AddComponent<Image>();
        frame.Sprite = CardFrames[0];
        // A card for display only neither catches presses nor gets a button, so presses go to
        // whatever lies behind it.
        frame.RaycastTarget = clickable;
        var widget = o.AddComponent<UpgradableCard>();
        widget.rarityArray = [.. CardFrames];
        widget._rarityBackground = frame;
        if (clickable)
        {
            var button = o.AddComponent<Button>();
            button.TargetGraphic = frame;
            button.OnClick.AddListener(() => widget.OpenCloseInfo(false));
        }

        var t = o.Transform;
        var title = UiFactory.Label(world, t, "_title", new Vector2(0.5f, 0), new Vector2(0, 9 * k), new Vector2(size.X - 18 * k, 24 * k), 18 * k);
        title.Bold = true;
        widget._title = title;

        // No art yet: the sprite stays null until a card is assigned. At scale 1 the rows stack as
        // icon 36 to 124, level 127 to 149, resource 149 to 167 and copies bar 172 to 194, within
        // a height of 206.
        var icon = UiFactory.Icon(world, t, "_icon", null, new Vector2(0.5f, 0), new Vector2(0, 36 * k), new Vector2(88 * k, 88 * k), new Vector2(0.5f, 0));
        widget._icon = icon;

        var level = UiFactory.Label(world, t, "_level", new Vector2(0.5f, 0), new Vector2(0, 127 * k), new Vector2(size.X - 14 * k, 22 * k), 18 * k);
        level.Bold = true;
        level.Color = UiColours.GoldText;
        widget._level = level;
        var resource = UiFactory.Label(world, t, "_resourceType", new Vector2(0.5f, 0), new Vector2(0, 149 * k), new Vector2(size.X - 14 * k, 18 * k), 15 * k);
        resource.Color = UiColours.Pale;
        widget._resourceType = resource;

        var sliderRt = UiFactory.Rect(world, "countProgress", t, new Vector2(0.5f, 0), new Vector2(0, 172 * k), new Vector2(size.X - 26 * k, 22 * k), null, new Vector2(0.5f, 0));
        var slider = sliderRt.Object.AddComponent<Slider>();
        // The slider serves purely as a progress bar, so the player must not be able to drag it.
        slider.Interactable = false;
        slider.BackgroundColor = new Color(0.1f, 0.08f, 0.06f, 0.95f);
        slider.FillColor = UpgradableCard.PartialColor;
        widget.countProgress = slider;
        // The copies sit on a dark pill in the middle of the bar, readable over its fill and its track alike.
        var countPlate = UiFactory.Rect(world, "_countPlate", sliderRt.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58 * k, 18 * k), new Color(0.1f, 0.08f, 0.06f, 1f), new Vector2(0.5f, 0.5f));
        countPlate.Object.GetComponent<Image>()!.Roundness = 0.5f;
        // Created after the pill so that it is drawn over it, and stretched over the whole bar so
        // that the number stays centred.
        var count = UiFactory.Label(world, sliderRt.Transform, "_count", Vector2.Zero, Vector2.Zero, Vector2.Zero, 16 * k);
        count.Rect!.Stretch();
        count.Bold = true;
        widget._count = count;

        // A light shade: the card's own texts stay readable under it (4.5:1).
        var notFound = UiFactory.Rect(world, "_notFoundBackground", t, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.03f, 0.05f, 0.35f));
        // The inset of 6 leaves the rarity frame visible around the overlay. Both overlays come
        // after the card's contents, so they cover them when switched on.
        notFound.Stretch(6 * k, 6 * k, 6 * k, 6 * k);
        notFound.Object.GetComponent<Image>()!.Roundness = 0.12f;
        // The mark on a dark disc of its own, readable over any card art.
        var markPlate = UiFactory.Rect(world, "NotFoundMarkPlate", notFound.Transform, new Vector2(0.5f, 0), new Vector2(0, 40 * k), new Vector2(70 * k, 70 * k), new Color(0.1f, 0.08f, 0.06f, 1f), new Vector2(0.5f, 0));
        markPlate.Object.GetComponent<Image>()!.Roundness = 1f;
        // Shares the disc's offset and height, 40 and 70, which centres the mark on it; move both
        // together.
        var question = UiFactory.Label(world, notFound.Transform, "NotFoundMark", new Vector2(0.5f, 0), new Vector2(0, 40 * k), new Vector2(80 * k, 70 * k), 60 * k);
        question.Bold = true;
        question.Text = "?";
        var notFoundText = UiFactory.Label(world, notFound.Transform, "NotFoundText", new Vector2(0.5f, 1), new Vector2(0, -16 * k), new Vector2(size.X - 20 * k, 24 * k), 17 * k, new Vector2(0.5f, 1));
        notFoundText.Text = "Not found";
        notFoundText.Color = UiColours.Pale;
        // Both overlays start off, so an untouched widget looks like a found, unlocked card.
        notFound.Object.SetActive(false);
        widget._notFoundBackground = notFound.Object;

        // Opaque: a locked card shows only its lock and its castle, nothing half-hidden behind them.
        var locked = UiFactory.Rect(world, "_lockedBackground", t, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.05f, 0.08f, 1f));
        locked.Stretch(6 * k, 6 * k, 6 * k, 6 * k);
        locked.Object.GetComponent<Image>()!.Roundness = 0.12f;
        UiFactory.Icon(world, locked.Transform, "LockIcon", LockIcon, new Vector2(0.5f, 0), new Vector2(0, 44 * k), new Vector2(60 * k, 60 * k), new Vector2(0.5f, 0));
        var lockedText = UiFactory.Label(world, locked.Transform, "lockedText", new Vector2(0.5f, 0), new Vector2(0, 116 * k), new Vector2(size.X - 20 * k, 28 * k), 21 * k);
        lockedText.Bold = true;
        lockedText.Text = "Castle";
        widget.lockedText = lockedText;
        locked.Object.SetActive(false);
        widget._lockedBackground = locked.Object;
        return widget;
    }

    // ------------------------------------------------------------------ the card window

    private static void BuildCardWindow(World world, Transform root, ModalWindow_Manager manager)
    {
        // Fills the 760 units from the top: ribbon 64 to 108, card 118 to 427, description 440 to
        // 536, bonus row 544 to 628. The buttons are measured from the bottom and take 668 to 738.
        var panel = UiFactory.WindowPanel(world, root, "_cardInfoPanel", new Vector2(480, 760));
        manager._cardInfoPanel = panel.Object;
        var t = panel.Transform;
        manager._title = UiFactory.WindowTitle(world, t, "_title", new Vector2(380, 44), 34);
        CloseButton(world, t, "closeCardInfoButton", () => manager.EnableWindow(manager._cardInfoPanel));

        var ribbon = UiFactory.Icon(world, t, "_rarityBackground", RarityRibbons[0], new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(240, 44), new Vector2(0.5f, 0));
        // Lets the ribbon stretch to the full 240 by 44, whatever the proportions of its image.
        ribbon.PreserveAspect = false;
        manager._rarityBackground = ribbon;
        var rarity = UiFactory.Label(world, ribbon.Transform, "_rarityType", Vector2.Zero, Vector2.Zero, Vector2.Zero, 24);
        // The bottom inset of 8 against 2 at the top lifts the text 3 units above the ribbon's
        // centre.
        rarity.Rect!.Stretch(0, 2, 0, 8);
        rarity.Bold = true;
        // Dark on every rarity's ribbon (grey, green, blue, purple), readable on all four.
        rarity.Color = DarkText;
        rarity.Outline = false;
        manager._rarityType = rarity;

        var big = CardWidget(world, "_upgradeCard", t, new Vector2(222, 309), clickable: false);
        // CardWidget sets only a size, so the anchor, position and pivot have to follow here. The
        // size is repeated and must match the one above, from which the contents were scaled.
        big.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(222, 309), new Vector2(0.5f, 0));
        manager._upgradeCard = big;

        var description = UiFactory.Label(world, t, "_description", new Vector2(0.5f, 0), new Vector2(0, 440), new Vector2(420, 96), 21);
        description.Color = UiColours.Pale;
        manager._description = description;

        var bonus = UiFactory.Rect(world, "BonusRow", t, new Vector2(0.5f, 0), new Vector2(0, 544), new Vector2(420, 84), UiColours.Inset, new Vector2(0.5f, 0));
        bonus.Object.GetComponent<Image>()!.Roundness = 0.3f;
        // The row has two columns, centred on a quarter and three quarters of its width, at 105
        // and 315 of 420: the present bonus on the left, the bonus after an upgrade on the right.
        var now = UiFactory.Label(world, bonus.Transform, "BonusNowCaption", new Vector2(0.25f, 0), new Vector2(0, 6), new Vector2(180, 24), 18);
        now.Text = "Bonus";
        now.Color = UiColours.Pale;
        var current = UiFactory.Label(world, bonus.Transform, "_bonusMultiplier", new Vector2(0.25f, 0), new Vector2(0, 32), new Vector2(180, 44), 36);
        current.Bold = true;
        current.Color = UiColours.GoldText;
        manager._bonusMultiplier = current;
        UiFactory.Icon(world, bonus.Transform, "BonusArrow", ArrowIcon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        var nextCaption = UiFactory.Label(world, bonus.Transform, "BonusNextCaption", new Vector2(0.75f, 0), new Vector2(0, 6), new Vector2(180, 24), 18);
        nextCaption.Text = "After upgrade";
        nextCaption.Color = UiColours.Pale;
        var next = UiFactory.Label(world, bonus.Transform, "_nextBonusMultiplier", new Vector2(0.75f, 0), new Vector2(0, 32), new Vector2(180, 44), 36);
        next.Bold = true;
        next.Color = NextGreen;
        manager._nextBonusMultiplier = next;

        // The three buttons occupy the same spot at the bottom of the window, so no more than one
        // of them should be active at a time. This one has nothing to upgrade and just closes the
        // window.
        var notFound = UiFactory.WindowButton(world, t, "upgradeButtons_NotFound", new Vector2(0, -22), new Vector2(300, 70), "Not found yet", Muted);
        notFound.OnClick.AddListener(() => manager.EnableWindow(manager._cardInfoPanel));
        var upgrade = UiFactory.WindowButton(world, t, "upgradeButtons_Upgrade", new Vector2(0, -22), new Vector2(300, 70), "Upgrade", UiColours.Accept);
        // The card is read from the manager at the moment of the press.
        upgrade.OnClick.AddListener(() => manager.UpgradeCard(manager._upgradeCard));
        var hard = UiFactory.WindowButton(world, t, "upgradeButtons_UpgradeWithHard", new Vector2(0, -22), new Vector2(300, 70), "", GemButton);
        hard.OnClick.AddListener(() => manager.UpgradeWithHard(manager._upgradeCard));
        // The lookup relies on WindowButton putting the label on the button's own object.
        var hardLabel = hard.GetComponent<TextLabel>()!;
        // The first inline sprite has index 0, so the text written to this label later can show
        // the gem with "<sprite=0>". The caption is empty until then.
        hardLabel.InlineSprites.Add(GemIcon);
        manager.upgradeWithHardTMP = hardLabel;
        // This array is the only handle on the three buttons that the manager receives, so their
        // order is part of the contract: not found, upgrade, upgrade with gems.
        manager.upgradeButtons = [notFound, upgrade, hard];
        foreach (var b in manager.upgradeButtons) b!.Object.SetActive(false);
        panel.Object.SetActive(false);
    }

    // ------------------------------------------------------------------ the reward window

    private static void BuildRewardWindow(World world, Transform root, ModalWindow_Manager manager)
    {
        // Unlike the framed windows, this one is a panel of the full reference size, with a tap
        // area, a plate and the revealed card laid over each other in that order.
        var panelObject = world.CreateObject("_cardRewardPanel", root);
        var panel = panelObject.AddComponent<RectTransform>();
        // The reference screen, shrunk to fit when a large UI scale leaves fewer units.
        panel.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight), new Vector2(0.5f, 0.5f));
        panel.ShrinkToFit = true;
        manager._cardRewardPanel = panelObject;

        // The whole screen is the tap that shows the next card.
        var tapImage = UiFactory.Shade(world, "changeCardButton", panel.Transform, new Color(0f, 0f, 0f, 0.01f));
        var tap = tapImage.Rect!;
        // Normal and pressed tint are both white, so a tap does not make the nearly transparent
        // layer flash. It is created first and so lies under the plate and texts.
        var tapButton = tap.Object.AddComponent<Button>();
        tapButton.TargetGraphic = tapImage;
        tapButton.NormalColor = Color.White;
        tapButton.PressedColor = Color.White;
        // Each tap calls ChangeCard; no other control is built in this window, so the manager has
        // to close it from there once the cards run out.
        tapButton.OnClick.AddListener(manager.ChangeCard);

        // An opaque plate behind the reveal: nothing of a window it opens over shows through it.
        var plate = UiFactory.Rect(world, "RewardPlate", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(500, 680), UiColours.Window, new Vector2(0.5f, 0));
        var plateImage = plate.Object.GetComponent<Image>()!;
        plateImage.Roundness = 0.06f;
        plateImage.OutlineWidth = 4f;
        plateImage.OutlineColor = UiColours.WindowEdge;

        var header = UiFactory.Label(world, panel.Transform, "RewardTitle", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(460, 60), 46);
        header.Text = "New cards!";
        header.Bold = true;
        header.Color = UiColours.GoldText;

        // Scaled by 260 / 148, about 1.76. The card covers y 228 to 590, leaving room for the
        // count at 606 and the hint at 700 on a plate that ends at 808.
        var card = CardWidget(world, "_rewardCard", panel.Transform, new Vector2(260, 362), clickable: false);
        card.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0), new Vector2(0, 228), new Vector2(260, 362), new Vector2(0.5f, 0));
        manager._rewardCard = card;

        var count = UiFactory.Label(world, panel.Transform, "_countTMP", new Vector2(0.5f, 0), new Vector2(0, 606), new Vector2(300, 70), 60);
        count.Bold = true;
        count.Color = NextGreen;
        manager._countTMP = count;
        var hint = UiFactory.Label(world, panel.Transform, "RewardHint", new Vector2(0.5f, 0), new Vector2(0, 700), new Vector2(400, 34), 24);
        hint.Text = "Tap to continue";
        hint.Color = UiColours.Pale;
        panelObject.SetActive(false);
    }

    // ------------------------------------------------------------------ the automation window

    private static void BuildAutomationWindow(World world, Transform root, ModalWindow_Manager manager)
    {
        // The card and the requirements box stand side by side from y 76 to 333: the card from x
        // 22 to 207, the box from 216 to 468 of the width of 490. The description follows at 350
        // and the buttons sit at the bottom.
        var panel = UiFactory.WindowPanel(world, root, "_cardAutomationPanel", new Vector2(490, 600));
        manager._cardAutomationPanel = panel.Object;
        var t = panel.Transform;
        manager._automationTitle = UiFactory.WindowTitle(world, t, "_automationTitle", new Vector2(390, 44), 32);
        CloseButton(world, t, "closeAutomationButton", () => manager.EnableWindow(manager._cardAutomationPanel));

        var card = CardWidget(world, "_automationCard", t, new Vector2(185, 257), clickable: false);
        // Places the card by its top-left corner, with the size repeated from the line above
        // because Set replaces the whole rectangle.
        card.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(22, 76), new Vector2(185, 257), Vector2.Zero);
        manager._automationCard = card;

        var requirements = UiFactory.Rect(world, "AutomationRequirements", t, new Vector2(1, 0), new Vector2(-22, 76), new Vector2(252, 257), UiColours.Inset, new Vector2(1, 0));
        requirements.Object.GetComponent<Image>()!.Roundness = 0.12f;
        var caption = UiFactory.Label(world, requirements.Transform, "RequirementsCaption", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(230, 30), 24);
        caption.Text = "Requirements";
        caption.Bold = true;
        caption.Color = UiColours.GoldText;
        var levelText = UiFactory.Label(world, requirements.Transform, "_automationLevelTMP", new Vector2(0, 0), new Vector2(16, 70), new Vector2(170, 40), 24, Vector2.Zero);
        levelText.Alignment = TextAlign.Left;
        manager._automationLevelTMP = levelText;
        // The offset must equal that of the text beside it: 70 for the level and 130 for the
        // rarity. Each pair of text and mark forms one row.
        manager._automationLevelStatus = StatusMark(world, requirements.Transform, "_automationLevelStatus", 70);
        var rarityText = UiFactory.Label(world, requirements.Transform, "_automationRarityTMP", new Vector2(0, 0), new Vector2(16, 130), new Vector2(170, 40), 24, Vector2.Zero);
        rarityText.Alignment = TextAlign.Left;
        manager._automationRarityTMP = rarityText;
        manager._automationRarityStatus = StatusMark(world, requirements.Transform, "_automationRarityStatus", 130);
        var hint = UiFactory.Label(world, requirements.Transform, "RequirementsHint", new Vector2(0.5f, 0), new Vector2(0, 186), new Vector2(230, 56), 17);
        hint.Text = "A card of this rarity, upgraded to this level.";
        hint.Color = UiColours.Pale;

        var description = UiFactory.Label(world, t, "_automationDescription", new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(440, 80), 22);
        description.Color = UiColours.Pale;
        manager._automationDescription = description;

        // Shared by the four buttons, which lie on top of each other, so no more than one should
        // be active at a time.
        var pos = new Vector2(0, -24);
        var size = new Vector2(320, 72);
        var notFound = UiFactory.WindowButton(world, t, "_automationButtons_NotFound", pos, size, "No matching card", Muted);
        notFound.OnClick.AddListener(() => manager.EnableWindow(manager._cardAutomationPanel));
        var upgrade = UiFactory.WindowButton(world, t, "_automationButtons_Upgrade", pos, size, "Upgrade card", UiColours.Accept);
        upgrade.OnClick.AddListener(() => manager.UpgradeCard(manager._automationCard));
        var hard = UiFactory.WindowButton(world, t, "_automationButtons_UpgradeWithHard", pos, size, "", GemButton);
        // Works like the card window's gem button but passes the automation card, so each window
        // upgrades the card it shows.
        hard.OnClick.AddListener(() => manager.UpgradeWithHard(manager._automationCard));
        var hardLabel = hard.GetComponent<TextLabel>()!;
        hardLabel.InlineSprites.Add(GemIcon);
        manager._automationCardUpgradeTMP = hardLabel;
        var automate = UiFactory.WindowButton(world, t, "_automationButtons_Automate", pos, size, "Automate", Golden);
        var automateLabel = automate.GetComponent<TextLabel>()!;
        automateLabel.Color = DarkText;
        automateLabel.Outline = false;
        // Greyed lighter rather than darker, so the dark caption stays readable on it.
        automate.DisabledColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        // Takes no argument: which shaft is meant is state that the manager must hold by the time
        // the button can be pressed.
        automate.OnClick.AddListener(manager.AutomateSelectedShaft);
        // Four entries, the first three in the same order as the card window's buttons and
        // automating added last. The manager receives them only through this array, so the order
        // must stay.
        manager._automationButtons = [notFound, upgrade, hard, automate];
        foreach (var b in manager._automationButtons) b!.Object.SetActive(false);
        panel.Object.SetActive(false);
    }

    /// <summary>
    /// Returns the check mark, not its box. The box stays visible and empty while the requirement
    /// is unmet, and showing the returned object ticks it.
    /// </summary>
    private static SceneObject StatusMark(World world, Transform parent, string name, float y)
    {
        var box = UiFactory.Rect(world, name + "Box", parent, new Vector2(1, 0), new Vector2(-16, y), new Vector2(40, 40), new Color(0.05f, 0.04f, 0.03f, 1f), new Vector2(1, 0));
        var image = box.Object.GetComponent<Image>()!;
        image.Roundness = 0.3f;
        image.OutlineWidth = 2f;
        image.OutlineColor = UiColours.WindowEdge;
        var mark = UiFactory.Icon(world, box.Transform, name, CheckIcon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38), new Vector2(0.5f, 0.5f));
        mark.Object.SetActive(false);
        return mark.Object;
    }

    // ------------------------------------------------------------------ the shop

    private static List<ShopItem> BuildBank(World world, Transform root, ModalWindow_Manager manager, IReadOnlyList<ShopItemData> data, out OfferBehavior? freeOffer)
    {
        // Lays the shop out by hand: y is the running lower edge, and each group starts with a
        // header, places its tiles at fixed offsets and moves y past them. Chests run in two
        // columns, packs in three.
        freeOffer = null;
        var panel = UiFactory.WindowPanel(world, root, "_bankPanel", new Vector2(516, 860));
        manager._bankPanel = panel.Object;
        UiFactory.WindowTitle(world, panel.Transform, "BankTitle", new Vector2(300, 46), 38, "Bank");
        CloseButton(world, panel.Transform, "closeBankButton", () => manager.EnableWindow(manager._bankPanel));

        var (scroll, content) = ScrollArea(world, panel.Transform, "BankScrollView", 72, 14);
        manager.BankScrollView = scroll;
        var c = content.Transform;
        // Equals the content width that ScrollArea sets. The viewport is 516 - 2 * 12 = 492 wide,
        // so 8 units stay free on each side.
        const float width = 476f;

        var items = new List<ShopItem>();
        float y = 8f;
        var chests = new List<ShopItemData>();
        var packs = new List<ShopItemData>();
        // Splits the data into two groups without changing the order inside each. Anything that is
        // not a pack goes to the chests, the free chest included.
        foreach (var d in data) (d.Kind == ShopItemKind.Pack ? packs : chests).Add(d);

        if (chests.Count > 0)
        {
            y = ShopHeader(world, c, "ChestsHeader", "Chests", width, y);
            // Two columns and one gap fill the width exactly: 2 * 233 + 10 = 476.
            const float w = 233f, h = 250f;
            for (int i = 0; i < chests.Count; i++)
            {
                // The remainder gives the column and the integer division the row: index 3 lands
                // in column 1 of row 1, at x 243 and 260 below the first row.
                var pos = new Vector2((i % 2) * (w + 10f), y + (i / 2) * (h + 10f));
                var item = ChestEntry(world, c, manager, chests[i], pos, new Vector2(w, h), out var offer);
                // Keeps the first offer found; ordinary chests return null and leave it alone.
                freeOffer ??= offer;
                items.Add(item);
            }
            // Rounds up to whole rows, so a single chest in the last row still takes full height:
            // three chests give 2 rows, 520 units, plus a margin of 8.
            y += ((chests.Count + 1) / 2) * (h + 10f) + 8f;
        }

        if (packs.Count > 0)
        {
            y = ShopHeader(world, c, "GemsHeader", "Gems", width, y);
            // Three columns and two gaps fill the width: 3 * 152 + 2 * 10 = 476.
            const float w = 152f, h = 212f;
            int col = 0;
            float rowY = y;
            foreach (var d in packs)
            {
                // A pack with cards in it (the starter pack) is one wide entry.
                bool wide = d.Pack is { } p && p.IapReward.Cards.Count > 0;
                if (wide)
                {
                    // A wide entry needs a row of its own, so a row already begun is closed first.
                    // After two narrow packs the third slot stays empty and the wide one starts
                    // 222 lower.
                    if (col > 0) { rowY += h + 10f; col = 0; }
                    items.Add(PackEntry(world, c, d, new Vector2(0, rowY), new Vector2(width, 150f), wide: true));
                    // The entry's height of 150 plus the usual gap of 10.
                    rowY += 160f;
                    continue;
                }
                items.Add(PackEntry(world, c, d, new Vector2(col * (w + 10f), rowY), new Vector2(w, h), wide: false));
                // A full row moves on at once and resets the column, so the check after the loop
                // adds height only for a row left incomplete. Three packs therefore count as one
                // row, not two.
                if (++col == 3) { col = 0; rowY += h + 10f; }
            }
            if (col > 0) rowY += h + 10f;
            y = rowY + 8f;
        }

        // The final y is the total height. It goes both to the content's rectangle and to the
        // scroll view, and the two have to agree for the last row to be reachable.
        content.SizeDelta = new Vector2(width, y);
        scroll.ContentHeight = y;
        panel.Object.SetActive(false);

        // One-time packs the player owns disappear from the shop (the purchase manager hides them).
        var iap = world.FindFirst<IAP>();
        // The purchase manager must already be in the world, since it is looked up only here.
        // Entries are matched by pack ID, not by name or position; without a manager or a starter
        // pack nothing is linked.
        if (iap is not null)
            foreach (var item in items)
                if (item._iapPack is { } pack && iap.starterPack01 is { } starter && pack.ID == starter.ID) iap.starterPackButton01 = item.Object;
        return items;
    }

    /// <summary>A header's left-aligned gold title and the rule under it.</summary>
    private static void HeaderTitle(World world, Transform header, string name, string text, float width, float fontSize)
    {
        // Shared by the shop's headers and the collection's sections. The children take the
        // header's name as prefix, which keeps them distinct when several headers share one
        // parent.
        var label = UiFactory.Label(world, header, name + "Title", Vector2.Zero, Vector2.Zero, new Vector2(width, 30), fontSize, Vector2.Zero);
        label.Alignment = TextAlign.Left;
        label.Bold = true;
        label.Color = UiColours.GoldText;
        label.Text = text;
        // Anchored to the header's lower edge, so the rule stays under the title whatever the
        // header's height.
        var line = UiFactory.Rect(world, name + "Line", header, new Vector2(0, 1), Vector2.Zero, new Vector2(width, 2), UiColours.WindowEdge, new Vector2(0, 1));
        line.Object.GetComponent<Image>()!.Roundness = 0f;
    }

    /// <summary>
    /// Returns the y at which the first tile may start: the header's 30 units plus a gap of 8, so a
    /// header at 8 gives 46.
    /// </summary>
    private static float ShopHeader(World world, Transform content, string name, string text, float width, float y)
    {
        var header = UiFactory.Rect(world, name, content, Vector2.Zero, new Vector2(0, y), new Vector2(width, 30), null, Vector2.Zero);
        HeaderTitle(world, header.Transform, name, text, width, 26);
        return y + 38f;
    }

    /// <summary>
    /// Makes one chest tile, which is a button as a whole. The offer is non-null only for a free
    /// chest, and the caller relies on that to pick it out.
    /// </summary>
    private static ShopItem ChestEntry(World world, Transform content, ModalWindow_Manager manager, ShopItemData d, Vector2 pos, Vector2 size, out OfferBehavior? offer)
    {
        offer = null;
        var button = UiFactory.ImageButton(world, d.Name, content, Vector2.Zero, pos, size, Entry, 0.14f, Vector2.Zero);
        var image = button.TargetGraphic!;
        var rt = image.Rect!;
        image.OutlineWidth = 2f;
        image.OutlineColor = UiColours.WindowEdge;
        var item = rt.Object.AddComponent<ShopItem>();
        // The entry's data has to be on the item before it can be pressed, because the handler
        // below passes only the item to the manager.
        d.ApplyTo(item);
        button.OnClick.AddListener(() => manager.OpenChestInfo(item));

        // An entry may lack a chest; the icon is then null and the title and card count are empty,
        // but the tile is still built.
        var chest = d.Chest;
        UiFactory.Icon(world, rt.Transform, "ChestIcon", chest?.Icon, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(130, 130), new Vector2(0.5f, 0));
        var name = UiFactory.Label(world, rt.Transform, "ChestTitle", new Vector2(0.5f, 0), new Vector2(0, 148), new Vector2(size.X - 16, 30), 24);
        name.Bold = true;
        name.Text = chest?.Title ?? "";
        var cards = UiFactory.Label(world, rt.Transform, "ChestCards", new Vector2(0.5f, 0), new Vector2(0, 178), new Vector2(size.X - 16, 24), 19);
        // The card icon becomes inline sprite 0, which the text below refers to.
        cards.InlineSprites.Add(CardIcon);
        cards.Text = "<sprite=0> " + (chest?.CardsCount ?? "");
        cards.Color = UiColours.Pale;

        var pricePlate = UiFactory.Rect(world, "PricePlate", rt.Transform, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(size.X - 30, 36), UiColours.Inset, new Vector2(0.5f, 1));
        pricePlate.Object.GetComponent<Image>()!.Roundness = 0.5f;
        // The label's name depends on the kind: the free chest's is named after the item field
        // that will hold it, so that the item can rewrite the text later.
        var price = UiFactory.Label(world, pricePlate.Transform, d.Kind == ShopItemKind.FreeChest ? "_claimTMP" : "ChestPrice", Vector2.Zero, Vector2.Zero, Vector2.Zero, 22);
        price.Rect!.Stretch(4, 2, 4, 2);
        price.Bold = true;
        if (d.Kind == ShopItemKind.FreeChest)
        {
            price.InlineSprites.Add(ChestIcon);
            price.Text = ShopItem.ClaimText;
            price.Color = NextGreen;
            item._claimTMP = price;
            // Created without a parent, so it does not sit under the bank panel and stays active
            // while the shop is hidden.
            offer = world.CreateObject(d.Name + "Offer").AddComponent<OfferBehavior>();
            d.ApplyTo(offer);
            item._chestOffer = offer;
        }
        else
        {
            price.InlineSprites.Add(GemIcon);
            // The chest's own price wins; the entry's price is used only when there is no chest or
            // it has none.
            price.Text = (chest?.Price ?? d.Price) + " <sprite=0>";
            price.Color = UiColours.Pale;
        }
        return item;
    }

    /// <summary>
    /// Makes one pack tile in either of two shapes. Wide is a single row with the picture at the
    /// left and the price at the right; narrow stacks the same parts from top to bottom.
    /// </summary>
    private static ShopItem PackEntry(World world, Transform content, ShopItemData d, Vector2 pos, Vector2 size, bool wide)
    {
        var button = UiFactory.ImageButton(world, d.Name, content, Vector2.Zero, pos, size, Entry, wide ? 0.2f : 0.14f, Vector2.Zero);
        var image = button.TargetGraphic!;
        var rt = image.Rect!;
        image.OutlineWidth = 2f;
        image.OutlineColor = wide ? Golden : UiColours.WindowEdge;
        var item = rt.Object.AddComponent<ShopItem>();
        d.ApplyTo(item);
        var pack = d.Pack;
        // The purchase manager is looked up at the press, so it need not exist yet when the tile
        // is built. Without a manager or a pack the press does nothing.
        button.OnClick.AddListener(() =>
        {
            if (pack is not null) IAP.Instance?.BuyProductID(pack.ID);
        });

        // Both branches must assign all four, because the styling and the hand-over to the item
        // below are shared.
        Image icon;
        TextLabel title, reward, price;
        if (wide)
        {
            icon = UiFactory.Icon(world, rt.Transform, "icon", pack?.Icon, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(120, 120), new Vector2(0, 0.5f));
            title = UiFactory.Label(world, rt.Transform, "title", new Vector2(0, 0), new Vector2(150, 16), new Vector2(200, 34), 26, Vector2.Zero);
            title.Alignment = TextAlign.Left;
            reward = UiFactory.Label(world, rt.Transform, "reward", new Vector2(0, 0), new Vector2(150, 58), new Vector2(200, 32), 24, Vector2.Zero);
            reward.Alignment = TextAlign.Left;
            var extra = UiFactory.Label(world, rt.Transform, "StarterCards", new Vector2(0, 0), new Vector2(150, 94), new Vector2(200, 28), 18, Vector2.Zero);
            extra.Alignment = TextAlign.Left;
            extra.Color = UiColours.Pale;
            extra.InlineSprites.Add(CardIcon);
            // Adds up the copies of all cards in the pack: counts of 5 and 3 read "+ 8 cards".
            // Without a pack the sum stays 0.
            int copies = 0;
            if (pack is not null) foreach (int n in pack.IapReward.Count) copies += n;
            extra.Text = "<sprite=0> + " + copies + " cards";
            var plate = UiFactory.Rect(world, "PricePlate", rt.Transform, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(110, 44), UiColours.Accept, new Vector2(1, 0.5f));
            plate.Object.GetComponent<Image>()!.Roundness = 0.5f;
            price = UiFactory.Label(world, plate.Transform, "price", Vector2.Zero, Vector2.Zero, Vector2.Zero, 22);
        }
        else
        {
            icon = UiFactory.Icon(world, rt.Transform, "icon", pack?.Icon, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(92, 92), new Vector2(0.5f, 0));
            title = UiFactory.Label(world, rt.Transform, "title", new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(size.X - 10, 28), 18);
            reward = UiFactory.Label(world, rt.Transform, "reward", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(size.X - 10, 28), 22);
            var plate = UiFactory.Rect(world, "PricePlate", rt.Transform, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(size.X - 24, 36), UiColours.Accept, new Vector2(0.5f, 1));
            plate.Object.GetComponent<Image>()!.Roundness = 0.5f;
            price = UiFactory.Label(world, plate.Transform, "price", Vector2.Zero, Vector2.Zero, Vector2.Zero, 20);
        }
        title.Bold = true;
        reward.Bold = true;
        reward.Color = UiColours.GoldText;
        // Makes the gem sprite 0 of the reward text.
        reward.InlineSprites.Add(GemIcon);
        price.Rect!.Stretch(4, 2, 4, 2);
        price.Bold = true;
        // No text is written to title, reward or price here; the item is given the labels so that
        // it can fill them.
        item.icon = icon;
        item.title = title;
        item.reward = reward;
        item.price = price;
        return item;
    }

    // ------------------------------------------------------------------ the chest window

    private static void BuildChestWindow(World world, Transform root, ModalWindow_Manager manager)
    {
        // Reads from top to bottom as picture, name, card count, rarity rows and price. The rows
        // end at 482, the price plate takes 492 to 540, and the buttons, measured from the bottom,
        // start at 558.
        var panel = UiFactory.WindowPanel(world, root, "_chestInfoPanel", new Vector2(450, 650));
        manager._chestInfoPanel = panel.Object;
        var t = panel.Transform;
        manager._chestPopupTitleTMP = UiFactory.WindowTitle(world, t, "_chestPopupTitleTMP", new Vector2(340, 44), 34);
        CloseButton(world, t, "closeChestInfoButton", () => manager.EnableWindow(manager._chestInfoPanel));

        // Starts without a sprite because the window is shared by all chests; the manager gets the
        // image to set for the one being shown.
        manager._chestImage = UiFactory.Icon(world, t, "_chestImage", null, new Vector2(0.5f, 0), new Vector2(0, 68), new Vector2(170, 170), new Vector2(0.5f, 0));
        var name = UiFactory.Label(world, t, "_chestTitleTMP", new Vector2(0.5f, 0), new Vector2(0, 244), new Vector2(400, 40), 32);
        name.Bold = true;
        name.Color = UiColours.GoldText;
        manager._chestTitleTMP = name;
        var cards = UiFactory.Label(world, t, "_chestCardsCountTMP", new Vector2(0.5f, 0), new Vector2(0, 288), new Vector2(400, 34), 26);
        cards.InlineSprites.Add(CardIcon);
        manager._chestCardsCountTMP = cards;

        var rows = UiFactory.Rect(world, "ChestRarityRows", t, new Vector2(0.5f, 0), new Vector2(0, 332), new Vector2(390, 150), UiColours.Inset, new Vector2(0.5f, 0));
        rows.Object.GetComponent<Image>()!.Roundness = 0.15f;
        // Rows of 42 units start at 8, 54 and 100 and end at 142 in a box of 150. The card back is
        // picked by casting the rarity to an index, so CardBacks has to follow the order of
        // ItemRarity. Only the common row is shown from the start, with a word in place of a
        // number.
        manager.ChestRarityCards =
        [
            RarityRow(world, rows.Transform, "CommonCardsRow", "Common cards", CardBacks[(int)ItemRarity.Common], 8, "inside", shown: true),
            RarityRow(world, rows.Transform, "UncommonCardsRow", "Uncommon cards", CardBacks[(int)ItemRarity.Uncommon], 54, "", shown: false),
            RarityRow(world, rows.Transform, "EpicCardsRow", "Epic cards", CardBacks[(int)ItemRarity.Epic], 100, "", shown: false),
        ];

        // A near-black plate under the price: a red (unpayable) price on it reads at 4.5:1.
        var pricePlate = UiFactory.Rect(world, "ChestPricePlate", t, new Vector2(0.5f, 0), new Vector2(0, 492), new Vector2(220, 48), new Color(0.07f, 0.045f, 0.03f), new Vector2(0.5f, 0));
        pricePlate.Object.GetComponent<Image>()!.Roundness = 0.5f;
        // A child of the panel, not of the plate, so it is drawn over the plate only because it is
        // created after it.
        var price = UiFactory.Label(world, t, "_chestPriceTMP", new Vector2(0.5f, 0), new Vector2(0, 494), new Vector2(300, 44), 36);
        price.Bold = true;
        price.InlineSprites.Add(GemIcon);
        manager._chestPriceTMP = price;

        var free = UiFactory.WindowButton(world, t, "_chestInteractionButtons_Free", new Vector2(0, -22), new Vector2(280, 70), ChestClaimButton.ReadyText, UiColours.Accept);
        free.OnClick.AddListener(manager.ClaimFreeChest);
        // Sits on the button's own object and receives the button, label, image and both colours,
        // so that it can switch between the ready and the waiting look.
        var claim = free.Object.AddComponent<ChestClaimButton>();
        claim.manager = manager;
        claim.button = free;
        claim.label = free.GetComponent<TextLabel>();
        // The clock is sprite 0 of this label, for use in the text while the chest is not ready.
        claim.label!.InlineSprites.Add(ClockIcon);
        claim.image = free.GetComponent<Image>();
        claim.readyColor = UiColours.Accept;
        claim.waitingColor = Muted;
        var buy = UiFactory.WindowButton(world, t, "_chestInteractionButtons_Buy", new Vector2(0, -22), new Vector2(280, 70), "Buy", UiColours.Accept);
        buy.OnClick.AddListener(manager.BuyChest);
        // Both buttons share one place, so no more than one should be active. The order, free then
        // buy, is all the manager has to tell them apart.
        manager._chestInteractionButtons = [free, buy];
        free.Object.SetActive(false);
        buy.Object.SetActive(false);
        panel.Object.SetActive(false);
    }

    /// <summary>
    /// Builds one row and returns its handles: the count label to write to and the row's object to
    /// show or hide. The width of 366 leaves 12 units on each side of the box of 390.
    /// </summary>
    private static ModalWindow_Manager.RarityCards RarityRow(World world, Transform parent, string name, string text, Sprite back, float y, string count, bool shown)
    {
        var row = UiFactory.Rect(world, name, parent, new Vector2(0, 0), new Vector2(12, y), new Vector2(366, 42), null, Vector2.Zero);
        // Stretches the card back to exactly 30 by 40 instead of keeping its proportions.
        UiFactory.Icon(world, row.Transform, name + "Icon", back, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 40), new Vector2(0, 0.5f)).PreserveAspect = false;
        var title = UiFactory.Label(world, row.Transform, name + "Title", new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(230, 36), 23, new Vector2(0, 0.5f));
        title.Alignment = TextAlign.Left;
        title.Text = text;
        var countLabel = UiFactory.Label(world, row.Transform, name + "Count", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(100, 36), 24, new Vector2(1, 0.5f));
        countLabel.Alignment = TextAlign.Right;
        countLabel.Bold = true;
        countLabel.Color = UiColours.GoldText;
        countLabel.Text = count;
        row.Object.SetActive(shown);
        return new ModalWindow_Manager.RarityCards { Title = text, ChestCardsCountTMP = countLabel, ChestCardsGO = row.Object };
    }

    // ------------------------------------------------------------------ the absence window

    private static void BuildAbsenceWindow(World world, Transform root, ModalWindow_Manager manager)
    {
        // The manager fills in the kingdom, the time away and the description; only the greeting
        // and the button caption are fixed here.
        var panel = UiFactory.WindowPanel(world, root, "_absentPanel", new Vector2(450, 460));
        manager._absentPanel = panel.Object;
        var t = panel.Transform;
        UiFactory.WindowTitle(world, t, "AbsenceTitle", new Vector2(400, 44), 34, "Welcome back!");
        var kingdom = UiFactory.Label(world, t, "_kingdomTMP", new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(400, 36), 28);
        kingdom.Bold = true;
        kingdom.Color = UiColours.GoldText;
        manager._kingdomTMP = kingdom;
        UiFactory.Icon(world, t, "AbsenceClock", ClockIcon, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(72, 72), new Vector2(0.5f, 0));
        var time = UiFactory.Label(world, t, "_absentTimeTMP", new Vector2(0.5f, 0), new Vector2(0, 192), new Vector2(400, 34), 25);
        time.Color = UiColours.Pale;
        manager._absentTimeTMP = time;
        var description = UiFactory.Label(world, t, "_absentDescription", new Vector2(0.5f, 0), new Vector2(0, 236), new Vector2(400, 90), 26);
        // The gold icon is sprite 0 of the description, so the amount written there can carry it.
        description.InlineSprites.Add(GoldIcon);
        manager._absentDescription = description;
        var collect = UiFactory.WindowButton(world, t, "collectAbsenceGoldButton", new Vector2(0, -24), new Vector2(260, 72), "Collect", UiColours.Accept);
        // No close button is built for this window: collecting is its only control, so
        // CollectAbsenceGold has to close it too.
        collect.OnClick.AddListener(manager.CollectAbsenceGold);
        panel.Object.SetActive(false);
    }


    /// <summary>
    /// Gives each animation an object of its own under the manager, named after the field it is
    /// stored in.
    /// </summary>
    private static FeedbackPlayer Feedback(World world, Transform parent, string name, FeedbackKind kind, float duration)
    {
        var player = world.CreateObject(name, parent).AddComponent<FeedbackPlayer>();
        player.Kind = kind;
        player.Duration = duration;
        player.RealTime = true;
        return player;
    }

    /// <summary>
    /// Makes a masked viewport and an empty content rectangle inside it. The caller chooses the top
    /// inset to clear its title and is responsible for the content's height.
    /// </summary>
    private static (ScrollView, RectTransform) ScrollArea(World world, Transform parent, string name, float top, float bottom)
    {
        var viewport = UiFactory.Rect(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiColours.Inset, null);
        viewport.Stretch(12, top, 12, bottom);
        var image = viewport.Object.GetComponent<Image>()!;
        image.Roundness = 0.04f;
        // The viewport has to catch presses itself, so that a drag starting between two entries
        // still reaches the scroll view.
        image.RaycastTarget = true;
        viewport.Object.AddComponent<RectMask>();
        var scroll = viewport.Object.AddComponent<ScrollView>();
        var content = world.CreateObject(name + "Content", viewport.Transform).AddComponent<RectTransform>();
        // The height starts at zero: the shop sets it after placing its tiles, and the collection
        // passes the content to its layout component. The content hangs from the top centre, so
        // growth goes downwards.
        content.Set(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(476, 0), new Vector2(0.5f, 0));
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Gives the close buttons of all windows the same red; what closing does is up to the caller's
    /// action.
    /// </summary>
    private static void CloseButton(World world, Transform panel, string name, Action close) =>
        UiFactory.CloseButton(world, panel, name, close, CloseRed);
}
