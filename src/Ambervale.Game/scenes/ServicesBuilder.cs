/*
 * Assembles scene objects in code, wiring components together through fields and click listeners.
 * Two entry points pull a `ServicesContent` from the world, or make a default one, and pass it on;
 * the boot path only creates two managers, while the level path ends in `BuildLevel`. That method
 * creates the canvas first, since every widget hangs under its transform, then the components,
 * then the panels that need them. The private builders each make one widget tree, hand its parts
 * to the component that uses them and leave the popup panels inactive. The result is returned as a
 * `LevelServices` bundle.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Services;

namespace Ambervale.Game.Scenes;

/// <summary>
/// Builds the objects of the platform services. The boot scene gets the two managers that live for
/// the whole run (<see cref="AnalyticsManager"/>, <see cref="Android_Notifications"/>); every level
/// scene gets the purchase manager with its loading and confirmation panels, the haptics, the
/// connectivity probe, the empty ads manager and the double-income booster with its button, its
/// offer window and the no-connection window, on an overlay canvas of their own.
/// </summary>
public static class ServicesBuilder
{
    /// <summary>
    /// Every offset and size below is in units of this 540 by 960 portrait canvas. A 420 wide
    /// window, for example, leaves (540 - 420) / 2 = 60 units on each side, so widening a panel
    /// past 540 would overrun the reference width.
    /// </summary>
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;
    public const int CanvasSortOrder = 30;

    /// <summary>
    /// Held in static fields, so these sprites are looked up once per run and shared by every level
    /// that is built.
    /// </summary>
    public static readonly Sprite BoosterIcon = Sprite.Named("icon/gold");
    public static readonly Sprite NoConnectionIcon = Sprite.Named("icon/no_connection");

    /// <summary>
    /// The fourth component is opacity: the plate at 0.85 and the shade at 0.55 let the scene show
    /// through, while the two colours below give none.
    /// </summary>
    private static readonly Color Plate = new(0.08f, 0.07f, 0.12f, 0.85f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Decline = new(0.62f, 0.2f, 0.18f);
    /// <summary>
    /// Shared by the "x2" label, the slider fill and the offer's countdown, so a change here
    /// recolours the button and the window together.
    /// </summary>
    private static readonly Color Booster = new(0.98f, 0.72f, 0.16f);

    /// <summary>The boot scene's services, from the content the composition root registered.</summary>
    public static void BuildBoot(World world) => BuildBoot(world, world.GetService<ServicesContent>() ?? new ServicesContent());

    /// <summary>A level scene's services, from the content the composition root registered.</summary>
    public static LevelServices Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        // The key is appended to the asset prefix to find a pack. A pack that is not in the assets
        // gives null instead of an exception, and that null is then assigned to the matching `IAP`
        // field.
        return BuildLevel(world, world.GetService<ServicesContent>() ?? new ServicesContent(),
            key => world.Assets.TryGet<IAP_Pack>(CardContent.PackAssetPrefix + key, out var pack) ? pack : null);
    }

    /// <summary>The boot scene's analytics and reminder managers.</summary>
    public static void BuildBoot(World world, ServicesContent content)
    {
        world.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        var notifications = world.CreateObject("Android_Notifications").AddComponent<Android_Notifications>();
        // `ToArray` gives the manager its own arrays, so entries added to the content later do not
        // reach it. Titles and bodies are copied independently, and nothing here checks that they
        // have the same length.
        notifications._titles = content.ReminderTitles.ToArray();
        notifications._bodys = content.ReminderBodies.ToArray();
    }

    /// <summary>What a level scene's services are made of, for the assembly and for tests.</summary>
    public sealed class LevelServices
    {
        /// <summary>
        /// Being `required`, each property must be set in the initializer at the end of
        /// `BuildLevel`; adding one here stops the build until that initializer supplies it.
        /// </summary>
        public required IAP Iap { get; init; }
        public required PurchaseConfirmation Confirmation { get; init; }
        public required VibrationController Vibration { get; init; }
        public required CheckingInternetConnectionScript Connection { get; init; }
        public required DoubleIncome DoubleIncome { get; init; }
        public required OfferBehavior Offer { get; init; }
        public required DoubleIncomeOfferWindow OfferWindow { get; init; }
        public required Button DoubleIncomeButton { get; init; }
        /// <summary>
        /// Inactive when returned, like the other popups.
        /// </summary>
        public required SceneObject InternetPanel { get; init; }
    }

    /// <param name="world">The world the level scene is built in.</param>
    /// <param name="content">The services content (settings, vibration presets, reminder texts).</param>
    /// <param name="packs">The authored packs by key ("gemPack1" … "gemPack6", "starterPack01"); may be null.</param>
    public static LevelServices BuildLevel(World world, ServicesContent content, Func<string, IAP_Pack?>? packs = null)
    {
        var canvas = UiFactory.ScreenCanvas(world, "ServicesCanvas", ReferenceWidth, ReferenceHeight, CanvasSortOrder);
        var canvasObject = canvas.Object;
        var root = canvasObject.Transform;

        // Haptics and the probe.
        var vibrationObject = world.CreateObject("VibrationController");
        var vibration = vibrationObject.AddComponent<VibrationController>();
        // A new list, so adding or removing presets in this level leaves the shared content
        // untouched. A null preset list would throw here.
        vibration.pressets = new List<VibrationPreset>(content.Presets);
        vibration.vibrationEnabled = content.VibrationEnabled;
        vibrationObject.AddComponent<HapticCameraShake>().unitsPerOffset = content.Settings.hapticShakeUnits;
        var connection = world.CreateObject("CheckingInternetConnectionScript").AddComponent<CheckingInternetConnectionScript>();
        world.CreateObject("AdsManager").AddComponent<AdsManager>();

        // The booster: its countdown first, so it has loaded before the booster's first frame reads it.
        var offer = world.CreateObject("DoubleIncomeOffer").AddComponent<OfferBehavior>();
        // These are assigned after `AddComponent` has returned, so code that runs inside that call
        // cannot see the save name or the interval yet.
        offer.SaveName = content.DoubleIncomeSaveName;
        offer.interval = content.DoubleIncomeInterval;
        var booster = world.CreateObject("DoubleIncome").AddComponent<DoubleIncome>();
        booster.doubleIncomeOffer = offer;

        var button = BuildBoosterButton(world, root, booster);
        var window = BuildOfferWindow(world, root, offer, content.DoubleIncomeInterval);
        // Linked here and not in `BuildBoosterButton`, because the window does not exist until the
        // line above has run.
        button.OnClick.AddListener(window.Open);
        var internet = BuildInternetPanel(world, root);
        // Only a manager already present in the world gets the panel, so one created after this
        // call has to be linked through `InternetPanel`. A panel the manager already holds is
        // kept, and the new one is still built and returned.
        var windows = world.FindFirst<ModalWindow_Manager>();
        if (windows is not null && !SceneObject.Exists(windows._internetPanel)) windows._internetPanel = internet;

        // Purchases.
        var iapObject = world.CreateObject("IAP");
        var iap = iapObject.AddComponent<IAP>();
        // Without a lookup the pack fields keep whatever `IAP` starts with; with one, all seven
        // are overwritten, even by null.
        if (packs is not null)
        {
            iap.gemPack1 = packs("gemPack1");
            iap.gemPack2 = packs("gemPack2");
            iap.gemPack3 = packs("gemPack3");
            iap.gemPack4 = packs("gemPack4");
            iap.gemPack5 = packs("gemPack5");
            iap.gemPack6 = packs("gemPack6");
            iap.starterPack01 = packs("starterPack01");
        }
        // Needs `iap` to exist already, since the panel's tap listener is bound to it.
        iap.loadingPanel = BuildLoadingPanel(world, root, iap);
        var confirmation = BuildConfirmationPanel(world, root, iapObject);

        return new LevelServices
        {
            Iap = iap,
            Confirmation = confirmation,
            Vibration = vibration,
            Connection = connection,
            DoubleIncome = booster,
            Offer = offer,
            OfferWindow = window,
            DoubleIncomeButton = button,
            InternetPanel = internet,
        };
    }

    // ------------------------------------------------------------------ pieces

    private static Button BuildBoosterButton(World world, Transform root, DoubleIncome booster)
    {
        // Anchor and pivot are the same corner, so the offset of -12 is the gap to the canvas
        // side. At a width of 540 the button runs from 540 - 12 - 96 = 432 to 528.
        var button = UiFactory.ImageButton(world, "doubleIncomeButton", root, new Vector2(1, 0), new Vector2(-12, 76), new Vector2(96, 104), Plate, 0.3f, new Vector2(1, 0));
        // Greyed while the booster runs: darker, not fainter, so "x2" stays readable on it.
        button.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 1f);

        var icon = UiFactory.Rect(world, "DoubleIncomeIcon", button.Transform, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(44, 44), Color.White, new Vector2(0.5f, 0));
        icon.Object.GetComponent<Image>()!.Sprite = BoosterIcon;
        var x2 = UiFactory.Label(world, button.Transform, "DoubleIncomeX2", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(90, 26), 22);
        x2.Text = "x2";
        x2.Bold = true;
        x2.Color = Booster;

        var sliderRt = UiFactory.Rect(world, "timerSlider", button.Transform, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(80, 12), null, new Vector2(0.5f, 1));
        var slider = sliderRt.Object.AddComponent<Slider>();
        // The slider is a display only: it takes no input, and its value is a fraction, so 0.5
        // fills half. The starting zero is set without raising a change event.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Interactable = false;
        slider.FillColor = Booster;
        slider.SetValueWithoutNotify(0f);
        booster.timerSlider = slider;

        var minutes = UiFactory.Label(world, button.Transform, "_remainingTime", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(90, 22), 18);
        // Starts hidden, and nothing in this class shows it again; the booster receives the
        // reference below.
        minutes.Object.SetActive(false);
        booster._remainingTime = minutes;
        return button;
    }

    private static DoubleIncomeOfferWindow BuildOfferWindow(World world, Transform root, OfferBehavior offer, float interval)
    {
        var panel = PlainWindow(world, root, "doubleIncomePanel", new Vector2(420, 330));
        var title = UiFactory.Label(world, panel.Transform, "DoubleIncomeTitle", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(380, 40), 30);
        title.Text = "Double income";
        title.Bold = true;
        var body = UiFactory.Label(world, panel.Transform, "DoubleIncomeText", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(380, 80), 22);
        // The text is fixed when the window is built, so a later change of the offer's interval
        // does not alter it. The interval is in seconds and is rounded to whole minutes, with
        // halves going to the even number: 900 gives 15, 90 gives 2, 150 also gives 2, and 30 or
        // less gives 0.
        body.Text = "The forge and the mines yield twice as much for " + (int)MathF.Round(interval / 60f) + " minutes.";
        var countdown = UiFactory.Label(world, panel.Transform, "doubleIncomeTimerTMP", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(380, 36), 26);
        countdown.Color = Booster;
        offer._remainingTimeTMP = [countdown];

        // Offsets of -95 and 95 put the two buttons 190 apart; at 170 wide each, that leaves a gap
        // of 20. Longer captions that need wider buttons must move the offsets too.
        var claim = UiFactory.WindowButton(world, panel.Transform, "claimDoubleIncomeButton", new Vector2(-95, -24), new Vector2(170, 56), "Claim", UiColours.Accept, 26);
        var close = UiFactory.WindowButton(world, panel.Transform, "closeDoubleIncomeButton", new Vector2(95, -24), new Vector2(170, 56), "Close", Decline, 26);

        // The component lives on an object of its own, so hiding the panel does not switch off the
        // object that has to open it again.
        var holder = world.CreateObject("DoubleIncomeOfferWindow");
        var window = holder.AddComponent<DoubleIncomeOfferWindow>();
        window.doubleIncomePanel = panel.Object;
        window.claimDoubleIncomeButton = claim;
        window.closeDoubleIncomeButton = close;
        claim.OnClick.AddListener(window.Claim);
        close.OnClick.AddListener(window.Close);
        panel.Object.SetActive(false);
        return window;
    }

    private static SceneObject BuildInternetPanel(World world, Transform root)
    {
        var panel = PlainWindow(world, root, "_internetPanel", new Vector2(420, 280));
        var icon = UiFactory.Rect(world, "NoConnectionIcon", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(56, 56), Color.White, new Vector2(0.5f, 0));
        icon.Object.GetComponent<Image>()!.Sprite = NoConnectionIcon;
        var title = UiFactory.Label(world, panel.Transform, "NoConnectionTitle", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(380, 40), 30);
        title.Text = "No connection";
        title.Bold = true;
        var body = UiFactory.Label(world, panel.Transform, "NoConnectionText", new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(380, 60), 22);
        body.Text = "Check your internet connection and try again.";
        var close = UiFactory.WindowButton(world, panel.Transform, "closeInternetPanelButton", new Vector2(0, -22), new Vector2(170, 56), "OK", UiColours.Accept, 26);
        var panelObject = panel.Object;
        // This panel has no component behind it, so the listener captures the object and hides it
        // directly.
        close.OnClick.AddListener(() => ServiceWindows.Show(panelObject, false));
        panelObject.SetActive(false);
        return panelObject;
    }

    /// <summary>A centred window that takes the presses on it, whole on the screen at a large UI scale.</summary>
    private static RectTransform PlainWindow(World world, Transform root, string name, Vector2 size)
    {
        var panel = UiFactory.Rect(world, name, root, new Vector2(0.5f, 0.5f), Vector2.Zero, size, UiColours.Window, new Vector2(0.5f, 0.5f));
        panel.ShrinkToFit = true;
        // Relies on `Rect` having put an `Image` on the object, as it is given a colour here;
        // without one this line throws.
        panel.Object.GetComponent<Image>()!.RaycastTarget = true;
        return panel;
    }

    private static SceneObject BuildLoadingPanel(World world, Transform root, IAP iap)
    {
        var image = UiFactory.Shade(world, "loadingPanel", root, Dim);
        var panel = image.Rect!;
        // A tap on the dimmed screen dismisses it once no purchase waits for an answer.
        var dismiss = panel.Object.AddComponent<Button>();
        dismiss.TargetGraphic = image;
        // The shade is the button: it looks the same whether a tap can dismiss it yet or not.
        dismiss.DisabledColor = Color.White;
        // The tap goes to `IAP` instead of hiding the panel here, which leaves the decision
        // whether it may close to the purchase code.
        dismiss.OnClick.AddListener(iap.DismissLoadingPanel);
        var text = UiFactory.Label(world, panel.Transform, "LoadingText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 50), 30);
        text.Text = "Loading…";
        panel.Object.SetActive(false);
        return panel.Object;
    }

    private static PurchaseConfirmation BuildConfirmationPanel(World world, Transform root, SceneObject holder)
    {
        var panel = PlainWindow(world, root, "purchaseConfirmPanel", new Vector2(420, 240));
        var text = UiFactory.Label(world, panel.Transform, "purchaseConfirmText", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(380, 100), 26);
        text.Text = "";
        var confirm = UiFactory.WindowButton(world, panel.Transform, "confirmPurchaseButton", new Vector2(-95, -24), new Vector2(170, 56), "Buy", UiColours.Accept, 26);
        var cancel = UiFactory.WindowButton(world, panel.Transform, "cancelPurchaseButton", new Vector2(95, -24), new Vector2(170, 56), "Cancel", Decline, 26);

        // Added to the same object as `IAP`, outside the panel, so it stays on an active object
        // while the panel is hidden. It must exist before the two listeners below can be bound to
        // it.
        var confirmation = holder.AddComponent<PurchaseConfirmation>();
        confirmation.purchaseConfirmPanel = panel.Object;
        confirmation.confirmPurchaseButton = confirm;
        confirmation.cancelPurchaseButton = cancel;
        confirmation.purchaseConfirmText = text;
        confirm.OnClick.AddListener(confirmation.Confirm);
        cancel.OnClick.AddListener(confirmation.Cancel);
        panel.Object.SetActive(false);
        return confirmation;
    }
}
