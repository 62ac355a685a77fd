using System.Text;
using Ambervale.Driver;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Tests.UI.ColourMath;

namespace Ambervale.Game.Tests.UI;

/// <summary>
/// Every text of a level scene, as its builders made it, against what it is drawn on: at least 4.5:1
/// in both palettes, on buttons as they look normally and greyed out. The background of a label is
/// the stack of images under it (its own object's and its parents'), composited up to the first
/// opaque one; where the stack lets the scene show through, the worse of a black and a white scene
/// counts. Pictures (sprites) count with the colour they have where text sits on them. A label's
/// outline does not count, except for the labels drawn in the 3D scene, which have no plate: those
/// are measured against their own dark outline over a white scene.
/// </summary>
public sealed class ContrastTests : IDisposable
{
    public const double Required = 4.5;

    private readonly DriverSession _session = new("ambervale-contrast-");

    public void Dispose() => _session.Dispose();

    /// <summary>Where text sits on a picture: the picture's colour there (from the desktop's drawings of them).</summary>
    private static readonly Dictionary<string, Color> SpriteColours = new(StringComparer.Ordinal)
    {
        ["card/frame/common"] = Hex(0x2A211B),
        ["card/frame/uncommon"] = Hex(0x2A211B),
        ["card/frame/rare"] = Hex(0x2A211B),
        ["card/frame/epic"] = Hex(0x2A211B),
        ["ribbon/common"] = Hex(0x8E9AAF),
        ["ribbon/uncommon"] = Hex(0x47B35A),
        ["ribbon/rare"] = Hex(0x3B82F6),
        ["ribbon/epic"] = Hex(0xA855F7),
        // The card art under a card's "not found" mark: the lightest colour of each picture.
        ["card/forge"] = Hex(0xFFD54A),
        ["card/gold_mine"] = Hex(0xFFC83D),
        ["card/topaz_mine"] = Hex(0xF08A24),
        ["card/emerald_mine"] = Hex(0x3DDC84),
    };

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// As built, and with nothing affordable: the forge's and the shafts' prices greyed, the card window's
    /// gem price and the chest window's price in the palette's colour for a price that cannot be paid.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Every_text_of_a_level_keeps_its_contrast(bool colourBlind, bool nothingAffordable)
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        if (colourBlind) _session.Execute("set colourBlindMode on");
        var world = driver.World!;
        world.MakeCurrent();
        if (nothingAffordable) ShowUnaffordablePrices(driver);

        var failures = new StringBuilder();
        int measured = 0;
        var labels = world.FindAll<TextLabel>(includeInactive: true);
        foreach (var label in labels)
        {
            foreach (var (colour, what) in TextColours(label))
            {
                foreach (bool greyed in new[] { false, true })
                {
                    if (!Backgrounds(label, greyed, out var stacks, out string? unknown))
                    {
                        failures.AppendLine($"{Path(label.Object)}: drawn on the picture {unknown}, whose colour the test does not know");
                        break;
                    }
                    double worst = double.MaxValue;
                    foreach (var covers in Overlays(label))
                    {
                        // Covered by something opaque the text is hidden, not shown badly.
                        if (covers.Any(c => c.A >= 0.999f)) continue;
                        foreach (var layers in stacks)
                            foreach (var scene in new[] { Color.Black, Color.White })
                            {
                                var bg = scene;
                                for (int i = layers.Count - 1; i >= 0; i--) bg = Over(layers[i], bg);
                                var fg = Over(colour, bg);
                                foreach (var cover in covers)
                                {
                                    bg = Over(cover, bg);
                                    fg = Over(cover, fg);
                                }
                                worst = Math.Min(worst, Contrast(fg, bg));
                            }
                    }
                    if (worst == double.MaxValue) break;
                    measured++;
                    if (worst < Required)
                        failures.AppendLine($"{Path(label.Object)} [{what}{(greyed ? ", greyed" : "")}] \"{Short(label.PlainText)}\": {worst:0.00}:1");
                    if (!HasSelectable(label.Object)) break;
                }
            }
        }

        foreach (var text in world.FindAll<WorldText>(includeInactive: true))
        {
            measured++;
            var outline = Over(new Color(0, 0, 0, 0.75f), Color.White);
            double c = text.Outline ? Contrast(text.Color, outline) : Math.Min(Contrast(text.Color, Color.White), Contrast(text.Color, Color.Black));
            if (c < Required) failures.AppendLine($"{Path(text.Object)} (world text) \"{text.Text}\": {c:0.00}:1");
        }

        Assert.True(measured > 200, $"only {measured} texts measured");
        Assert.True(failures.Length == 0, $"texts below {Required}:1 ({(colourBlind ? "colour-blind" : "standard")} palette):\n{failures}");
    }

    private static void ShowUnaffordablePrices(ScriptDriver driver)
    {
        var world = driver.World!;
        var data = DataContainer.Instance!;
        data.Inventory.Gold = 0f;
        data.Inventory.Gems = 0f;
        driver.StepFrames(3);
        var windows = ModalWindow_Manager.Instance!;
        var card = data.CardHolder.CollectedCards.First(c => c is not null);
        card.Unlocked = card.Found = true;
        card.Count = 0;
        windows.UpdateCardInfoPopup(card);
        Assert.Contains("<color=", windows.upgradeWithHardTMP!.Text, StringComparison.Ordinal);
        var paid = world.FindAll<ShopItem>(includeInactive: true).First(i => i.ChestProperties is { Price: > 0 });
        windows.UpdateChestInfoPopup(paid);
        Assert.NotEqual(Color.White, windows._chestPriceTMP!.Color);
        var forge = world.FindFirst<Forge>()!;
        Assert.False(forge.upgradeButton!.Interactable);
    }

    /// <summary>The label's own colour and the colour of every tagged run in it.</summary>
    private static IEnumerable<(Color, string)> TextColours(TextLabel label)
    {
        if (label.Color.A > 0.01f) yield return (label.Color, "label");
        foreach (var run in label.Runs)
            if (run.Color is { } c && !run.IsSprite) yield return (c with { A = c.A * label.Color.A }, "run " + Short(run.Text));
    }

    /// <summary>
    /// The stacks of images a label may be drawn on, each innermost first, up to the first opaque one or
    /// the canvas: its own object's image, then the earlier siblings under it (each look of a button
    /// that swaps looks is a stack of its own), then its parent's, and so on. False when a picture
    /// under it has a colour the test does not know.
    /// </summary>
    private static bool Backgrounds(TextLabel label, bool greyed, out List<List<Color>> stacks, out string? unknown)
    {
        unknown = null;
        var open = new List<(List<Color> Layers, bool Closed)> { (new List<Color>(), false) };
        var r = label.Rect?.ScreenRect ?? default;
        var centre = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        for (var t = label.Transform; t is not null; t = t.Parent)
        {
            var obj = t.Object;
            if (!AddToAll(open, obj, greyed, label.Object, ref unknown)) { stacks = []; return false; }
            // A slider draws its track and, over part of it, its fill: text on it may sit on either.
            if (obj.GetComponent<Slider>() is { Enabled: true } slider && obj.GetComponent<Image>() is null)
            {
                var split = new List<(List<Color>, bool)>();
                foreach (var (layers, closed) in open)
                {
                    if (closed) { split.Add((layers, true)); continue; }
                    split.Add(([.. layers, slider.BackgroundColor], slider.BackgroundColor.A >= 0.999f));
                    split.Add(([.. layers, slider.FillColor, slider.BackgroundColor], slider.FillColor.A >= 0.999f));
                }
                open = split;
            }
            // A window is always shown with the window manager's dim just behind it.
            if (obj.GetComponent<WindowKeys>() is not null && ModalWindow_Manager.Instance?.dimmedScreen?.GetComponent<Image>() is { } dim)
                for (int i = 0; i < open.Count; i++)
                    if (!open[i].Closed) { open[i].Layers.Add(dim.Color); if (dim.Color.A >= 0.999f) open[i] = (open[i].Layers, true); }
            if (obj.GetComponent<Canvas>() is not null || t.Parent is null) break;

            var under = new List<SceneObject>();
            bool anyShown = false;
            var siblings = t.Parent.Children;
            for (int i = 0; i < t.SiblingIndex; i++)
            {
                var s = siblings[i].Object;
                var image = s.GetComponent<Image>();
                var rt = s.GetComponent<RectTransform>();
                if (image is null || rt is null || !image.Enabled || image.Color.A <= 0.002f || !rt.ScreenRect.Contains(centre)) continue;
                under.Add(s);
                anyShown |= s.ActiveSelf;
            }
            if (under.Count == 0) continue;
            var next = new List<(List<Color>, bool)>();
            foreach (var (layers, closed) in open)
            {
                if (closed) { next.Add((layers, true)); continue; }
                foreach (var u in under)
                {
                    var copy = new List<(List<Color> Layers, bool Closed)> { (new List<Color>(layers), false) };
                    if (!AddToAll(copy, u, greyed, label.Object, ref unknown)) { stacks = []; return false; }
                    next.Add(copy[0]);
                }
                if (!anyShown) next.Add((layers, false));
            }
            open = next;
        }
        stacks = open.ConvertAll(x => x.Layers);
        return true;
    }

    /// <summary>
    /// The plain panels drawn over a label (later siblings of it and of its parents, covering its centre),
    /// nearest first, in every combination of those that may be shown or hidden (an overlay such as a
    /// card's "not found" shade is one or the other).
    /// </summary>
    private static List<List<Color>> Overlays(TextLabel label)
    {
        var r = label.Rect?.ScreenRect ?? default;
        var centre = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var combos = new List<List<Color>> { new() };
        // Within the label's own element: what lies side by side on a canvas (other windows, other HUD
        // pieces) is not drawn over it, and a tutorial lock over a button is the button's locked state.
        for (var t = label.Transform; t is not null && t.Parent is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Canvas>() is not null || t.Parent.Object.GetComponent<Canvas>() is not null) break;
            if (t.Object.GetComponent<WindowKeys>() is not null) break;
            var siblings = t.Parent.Children;
            for (int i = t.SiblingIndex + 1; i < siblings.Count; i++)
            {
                var s = siblings[i].Object;
                var image = s.GetComponent<Image>();
                var rt = s.GetComponent<RectTransform>();
                if (image is null || rt is null || image.Sprite is not null || !image.Enabled || image.Color.A <= 0.002f || !rt.ScreenRect.Contains(centre)) continue;
                if (s.GetComponent<TutorialLock>() is not null) continue;
                // Shown now, or one that may be shown: both ways unless it is shown and never hidden by the game.
                var next = new List<List<Color>>();
                foreach (var c in combos)
                {
                    next.Add([.. c, image.Color]);
                    if (!s.ActiveSelf) next.Add(c);
                }
                combos = next;
            }
        }
        return combos;
    }

    private static bool AddToAll(List<(List<Color> Layers, bool Closed)> open, SceneObject obj, bool greyed, SceneObject label, ref string? unknown)
    {
        var image = obj.GetComponent<Image>();
        if (image is null || !image.Enabled || image.Color.A <= 0.002f) return true;
        var c = image.Color;
        if (image.Sprite is not null)
        {
            if (!SpriteColours.TryGetValue(image.Sprite.Name, out var picture))
            {
                // An icon that carries the label itself has no rectangle around the text to measure.
                if (ReferenceEquals(obj, label)) return true;
                unknown = image.Sprite.Name;
                return false;
            }
            c = Mul(picture, c);
        }
        var selectable = Selectable(image);
        if (selectable is not null) c = Mul(c, greyed ? selectable.DisabledColor : selectable.NormalColor);
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].Closed) continue;
            open[i].Layers.Add(c);
            if (c.A >= 0.999f) open[i] = (open[i].Layers, true);
        }
        return true;
    }

    private static Selectable? Selectable(Image image)
    {
        foreach (var s in image.Object.World.FindAll<Selectable>(includeInactive: true))
            if (ReferenceEquals(s.TargetGraphic ?? s.GetComponent<Image>(), image)) return s;
        return null;
    }

    private static bool HasSelectable(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var image = t.Object.GetComponent<Image>();
            if (image is not null && Selectable(image) is not null) return true;
            if (t.Object.GetComponent<Canvas>() is not null) return false;
        }
        return false;
    }

    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t is not null && parts.Count < 4; t = t.Parent) parts.Insert(0, t.Object.Name);
        return string.Join("/", parts);
    }

    private static string Short(string s) => s.Length <= 24 ? s : s[..24] + "…";
}
