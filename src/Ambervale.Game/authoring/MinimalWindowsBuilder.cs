/*
 * Creates the window canvas, the modal manager and two hidden panels, and connects the panels'
 * controls to the manager. The manager comes first because both panel builders store labels and
 * marks in its fields and use its methods as click handlers. After that, control runs through the
 * manager: buttons call it, and two view components compare its current card with the one they
 * last drew in each OnFrame, rewriting their graphics when it differs.
 */
using System.Numerics;
using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// The modal window manager of a level with the two windows the buildings need. Minimal until its
/// own work lands: the card reward window (one card at a time, a tap shows the next) and the shaft
/// automation window (the card against the shaft's requirements, with its four buttons and two
/// marks), over a dim that takes every press. No other window is built here.
/// </summary>
public static class MinimalWindowsBuilder
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Window = new(0.16f, 0.12f, 0.2f, 0.97f);
    private static readonly Vector2 Top = new(0.5f, 0f);

    public static ModalWindow_Manager Build(LevelBuildContext ctx) => Build(ctx.World);

    public static ModalWindow_Manager Build(World world)
    {
        var canvasObject = world.CreateObject("WindowsCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // Within one kind of canvas, a higher sort order is drawn later and hit tested earlier, so
        // these windows cover canvases of the same kind below 40.
        canvas.SortOrder = 40;
        canvasObject.AddComponent<RectTransform>().Stretch();

        var managerObject = world.CreateObject("ModalWindow_Manager", canvasObject.Transform);
        managerObject.AddComponent<RectTransform>().Stretch();
        var windows = managerObject.AddComponent<ModalWindow_Manager>();

        // The manager receives the full-screen dim object, not the inner window. The window is its
        // child, so activating or hiding this one object affects both.
        windows._cardRewardPanel = RewardPanel(world, managerObject.Transform, windows);
        windows._cardAutomationPanel = AutomationPanel(world, managerObject.Transform, windows);
        return windows;
    }

    // A full-screen dim that takes the press, with the window on it.
    private static (SceneObject panel, RectTransform window) Panel(World world, Transform parent, string name, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var dim = o.AddComponent<Image>();
        dim.Color = Dim;
        dim.Roundness = 0f;
        // A press beside the window hits this image. It has no Selectable to react, but the hit
        // alone marks the press as taken by the UI, which keeps it from the board.
        dim.RaycastTarget = true;
        var window = BuildingUi.Rect(world, o.Transform, name + "Window", Vector2.Zero, size, Window, 0.12f);
        window.Object.GetComponent<Image>()!.RaycastTarget = true;
        // Hit testing skips inactive objects, so a hidden panel does not block presses on what
        // lies below it.
        o.SetActive(false);
        return (o, window);
    }

    /// <summary>
    /// Lays out the reward window and leaves the changing parts to others: the manager gets the
    /// count label, and RewardCardView gets the picture, frame and name. Y grows downwards, so the
    /// title at -180 stands above the hint at 190.
    /// </summary>
    private static SceneObject RewardPanel(World world, Transform parent, ModalWindow_Manager windows)
    {
        var (panel, window) = Panel(world, parent, "_cardRewardPanel", new Vector2(360, 440));
        var title = BuildingUi.Rect(world, window.Transform, "RewardTitle", new Vector2(0, -180), new Vector2(320, 40));
        BuildingUi.Label(world, title.Transform, "RewardTitleTMP", "New card!", 30f, new Color(1f, 0.85f, 0.35f));

        // The card face: a framed picture of the building the card boosts, with its name and the copies received.
        var card = BuildingUi.Button(world, window.Transform, "changeCardButton", new Vector2(0, 10), new Vector2(200, 270), new Color(0.3f, 0.5f, 0.85f));
        // The whole card face is the button. The click just calls ChangeCard; the face follows in
        // a later OnFrame, once currentCard points at a different card.
        card.OnClick.AddListener(windows.ChangeCard);
        var art = BuildingUi.Icon(world, card.Transform, "CardArt", Sprite.Named("icon/card"), new Vector2(0, -30), new Vector2(140, 140));
        var nameRow = BuildingUi.Rect(world, card.Transform, "CardName", new Vector2(0, 70), new Vector2(190, 40));
        var cardTitle = BuildingUi.Label(world, nameRow.Transform, "CardTitle", "", 22f);
        var countRow = BuildingUi.Rect(world, card.Transform, "CardCount", new Vector2(0, 108), new Vector2(190, 36));
        windows._countTMP = BuildingUi.Label(world, countRow.Transform, "_countTMP", "", 28f, new Color(0.6f, 1f, 0.55f));
        var hint = BuildingUi.Rect(world, window.Transform, "RewardHint", new Vector2(0, 190), new Vector2(320, 30));
        BuildingUi.Label(world, hint.Transform, "RewardHintTMP", "Tap the card", 18f, new Color(0.8f, 0.8f, 0.85f), bold: false);
        var view = panel.AddComponent<RewardCardView>();
        view.windows = windows;
        view.art = art;
        // The frame is the button's own image, so the rarity colour replaces the blue given above.
        view.frame = card.Object.GetComponent<Image>();
        view.title = cardTitle;
        return panel;
    }

    /// <summary>
    /// Lays out the automation window from the title at y -200 down to the close button at 170.
    /// Labels and marks go into the manager's fields for it to fill, except the card line, which
    /// AutomationCardView writes.
    /// </summary>
    private static SceneObject AutomationPanel(World world, Transform parent, ModalWindow_Manager windows)
    {
        var (panel, window) = Panel(world, parent, "_cardAutomationPanel", new Vector2(420, 470));
        var w = window.Transform;
        windows._automationTitle = Line(world, w, "_automationTitle", -200, 26f, new Color(1f, 0.85f, 0.35f));
        windows._automationDescription = Line(world, w, "_automationDescription", -150, 17f, Color.White, 380, 60);
        var cardLine = Line(world, w, "AutomationCardTMP", -90, 20f, new Color(0.7f, 0.85f, 1f));
        panel.AddComponent<AutomationCardView>().Bind(windows, cardLine);

        // The row is 220 wide instead of the default 380 to leave room for the mark at x 140 on
        // the same height.
        windows._automationLevelTMP = Line(world, w, "_automationLevelTMP", -40, 20f, Color.White, 220);
        windows._automationLevelStatus = Mark(world, w, "_automationLevelStatus", new Vector2(140, -40));
        windows._automationRarityTMP = Line(world, w, "_automationRarityTMP", 0, 20f, Color.White, 220);
        windows._automationRarityStatus = Mark(world, w, "_automationRarityStatus", new Vector2(140, 0));

        // This button and the next three share one position and size, so at most one of them
        // should be active at a time.
        var notFound = BuildingUi.Button(world, w, "AutomationNotFound", new Vector2(0, 80), new Vector2(240, 50), new Color(0.45f, 0.45f, 0.5f), "Card not found", 20f);
        // The lambda reads _cardAutomationPanel at the click. The field is assigned after this
        // method returns, so copying its value here would capture it too early.
        notFound.OnClick.AddListener(() => windows.EnableWindow(windows._cardAutomationPanel));
        var upgrade = BuildingUi.Button(world, w, "AutomationUpgrade", new Vector2(0, 80), new Vector2(240, 50), BuildingUi.ButtonBlue, "Upgrade card", 20f);
        upgrade.OnClick.AddListener(() =>
        {
            // The selection is read at the click, not at build time, so the button acts on the
            // shaft selected at that moment; without a shaft or a card it does nothing.
            var shaft = windows._selectedShaft;
            if (shaft is null || shaft.ShaftCard is null) return;
            shaft.ShaftCard.Upgrade();
            // The card has just been upgraded, so the manager is asked to work out the window's
            // contents again for the same shaft.
            windows.UpdateShaftAutomationInfo(shaft);
        });
        var hard = BuildingUi.Button(world, w, "AutomationUpgradeWithHard", new Vector2(0, 80), new Vector2(240, 50), new Color(0.6f, 0.3f, 0.8f));
        windows._automationCardUpgradeTMP = BuildingUi.Label(world, hard.Transform, "_automationCardUpgradeTMP", "", 20f);
        // The first entry has index 0, so a "<sprite=0>" tag in this label's text shows the gems
        // icon.
        windows._automationCardUpgradeTMP.InlineSprites.Add(PickupBuilder.IconSprite(ResourceType.Gems));
        var automate = BuildingUi.Button(world, w, "Automate", new Vector2(0, 80), new Vector2(240, 50), BuildingUi.ButtonGreen, "Automate", 22f);
        automate.OnClick.AddListener(windows.AutomateSelectedShaft);
        // The order matters to code that picks a button by index: 0 is not found, 1 upgrade, 2
        // upgrade with hard, 3 automate.
        windows._automationButtons = [notFound, upgrade, hard, automate];
        // All four start hidden, since they would otherwise lie on top of each other until one is
        // chosen.
        foreach (var b in windows._automationButtons) b!.Object.SetActive(false);

        var close = BuildingUi.Button(world, w, "closeAutomationButton", new Vector2(0, 170), new Vector2(160, 42), BuildingUi.ButtonRed, "Close", 20f);
        close.OnClick.AddListener(() => windows.EnableWindow(windows._cardAutomationPanel));
        return panel;
    }

    /// <summary>
    /// Position and size belong to a separate row object, and the label inside it starts empty. To
    /// move or resize a line, change its row.
    /// </summary>
    private static TextLabel Line(World world, Transform parent, string name, float y, float size, Color color, float width = 380, float height = 34)
    {
        var row = BuildingUi.Rect(world, parent, name + "Row", new Vector2(0, y), new Vector2(width, height));
        return BuildingUi.Label(world, row.Transform, name, "", size, color);
    }

    /// <summary>
    /// Returns the scene object rather than its transform so that the holder can switch the mark on
    /// and off. It starts hidden, which means a requirement shows no tick until something activates
    /// it.
    /// </summary>
    private static SceneObject Mark(World world, Transform parent, string name, Vector2 position)
    {
        var rt = BuildingUi.Rect(world, parent, name, position, new Vector2(30, 30), new Color(0.3f, 0.8f, 0.35f), 1f);
        BuildingUi.Label(world, rt.Transform, name + "Tick", "ok", 14f);
        rt.Object.SetActive(false);
        return rt.Object;
    }

    /// <summary>Shows the card of the reward where the sequence stands: its picture, name and rarity colour.</summary>
    public sealed class RewardCardView : Component
    {
        public ModalWindow_Manager? windows;
        public Image? art;
        public Image? frame;
        public TextLabel? title;
        /// <summary>
        /// The card drawn last, compared by reference, so the graphics are not rewritten in each
        /// frame.
        /// </summary>
        private CardProperties? _shown;

        protected override void OnFrame()
        {
            var w = windows;
            // The index can stand outside the list, for example 3 with three cards or any index
            // with an empty list; the face then keeps what it shows.
            if (w is null || w.currentCard < 0 || w.currentCard >= w._cardProperties.Count) return;
            var card = w._cardProperties[w.currentCard];
            if (card is null || ReferenceEquals(card, _shown)) return;
            _shown = card;
            if (art is not null && card.Sprite is not null) art.Sprite = card.Sprite;
            if (frame is not null) frame.Color = RarityColor(card.Rarity);
            if (title is not null) title.Text = card.Title + " (" + card.Rarity + ")";
        }
    }

    /// <summary>Shows the selected shaft's card (name, rarity, level and copies) in the automation window.</summary>
    public sealed class AutomationCardView : Component
    {
        private ModalWindow_Manager? _windows;
        private TextLabel? _label;
        private CardProperties? _card;
        /// <summary>
        /// Copies of the numbers drawn last. An upgrade can change the same card object in place,
        /// which comparing the reference alone would miss.
        /// </summary>
        private int _level = -1, _count = -1;

        public void Bind(ModalWindow_Manager windows, TextLabel label)
        {
            _windows = windows;
            _label = label;
        }

        protected override void OnFrame()
        {
            // With no selected shaft, or a shaft without a card, this gives null and the label is
            // left untouched.
            var card = _windows?._selectedShaft?.ShaftCard;
            if (card is null || _label is null) return;
            if (ReferenceEquals(card, _card) && card.Level == _level && card.Count == _count) return;
            _card = card;
            _level = card.Level;
            _count = card.Count;
            // A rare card titled Miner at level 2 with 5 of 10 copies reads "Miner Rare  Level 2
            // 5/10". The invariant culture keeps the numbers independent of the player's locale.
            _label.Text = card.Title + " " + card.Rarity + "  Level " + _level.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "  " + _count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + card.MaxCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Rarities without their own case, including values added later, get the grey of the last arm
    /// instead of throwing.
    /// </summary>
    public static Color RarityColor(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Uncommon => new Color(0.28f, 0.7f, 0.35f),
        ItemRarity.Rare => new Color(0.23f, 0.51f, 0.96f),
        ItemRarity.Epic => new Color(0.66f, 0.33f, 0.97f),
        _ => new Color(0.56f, 0.6f, 0.69f),
    };
}
