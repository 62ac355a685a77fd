/*
 * Builds a fixed set of objects in a World: scenery and a world-anchored tag first, then two
 * screen canvases, then a LifecycleProbe that counts app notifications. Install registers Build
 * under SceneName, so the scene loader calls it later, while a check can call Build directly on
 * its own World. Small helpers (Mat, Shape, Element, Panel, Label, Icon) create an object, fill in
 * its component and hand it back for further settings. Positions, sizes and colours are literals
 * that depend on each other, so moving one item often means moving its neighbours. The public
 * constants let checks find the marker and the blend squares without repeating values.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.UI;

namespace Ambervale.Desktop.TestScenes;

/// <summary>
/// The renderer's own test scene: every shape kind with several materials (lit, rim, emissive,
/// unlit, flat, transparent), lights, particles, a world label, and a UI with panels, buttons, a
/// slider, a clipped scroll list, fills, a faded group, a translucent strip over an opaque square,
/// rich text with inline icons and every icon.
/// It holds no game rule. The smoke test builds the same scene to know where things should appear.
/// </summary>
public static class TestScene
{
    public const string SceneName = "RendererTest";

    /// <summary>World point of the unlit magenta marker sphere (the handedness check looks for it).</summary>
    public static readonly Vector3 MarkerPosition = new(3.2f, 0.7f, 0.2f);
    /// <summary>
    /// Pure magenta, so the marker can be told apart from the other surfaces by colour alone. The
    /// marker's material has to stay unlit for this value to hold on screen.
    /// </summary>
    public static readonly Color MarkerColor = new(1f, 0f, 1f);

    /// <summary>An opaque square and, over its left half, a translucent strip (names and colours as "#RRGGBB[AA]").</summary>
    public const string BlendSwatchName = "blendSwatch", BlendOverName = "blendOver";
    /// <summary>
    /// The strip's last two digits are its alpha: 80 is 128/255, about 0.5. Blended once over the
    /// square this gives roughly (142, 147, 107); blending twice would push red on to about 192, so
    /// the two cases are easy to tell apart.
    /// </summary>
    public const string BlendSwatchColor = "#2A5C8A", BlendOverColor = "#F2C94C80";

    /// <summary>
    /// The order decides the gallery cell: index 7 lands in column 1 of row 1. The 27 names fill
    /// four rows of six and half of a fifth; the panel has room for 36 before a seventh row would
    /// spill over its lower edge.
    /// </summary>
    public static readonly string[] GalleryIcons =
    {
        "icon/gold", "icon/topaz", "icon/emerald", "icon/gems", "icon/chest",
        "card/back/common", "card/back/uncommon", "card/back/rare", "card/back/epic",
        "class/priest", "class/tank", "class/ranged", "icon/lock", "cursor/sword",
        "icon/hammer", "icon/arrow_up", "icon/card", "icon/shop", "icon/star", "icon/clock", "card/forge",
        "card/gold_mine", "card/topaz_mine", "card/emerald_mine", "ui/spinner", "icon/no_connection", "icon/unknown",
    };

    /// <summary>Sets the build list to the test scene and asks for it (it is built on the next frame).</summary>
    public static void Install(World world)
    {
        // The list comes first because LoadScene asks for the scene by name, and the name has to
        // be in it. The call replaces the build list with this one scene.
        world.Scenes.SetBuildList(new[] { new SceneDefinition(SceneName, Build) });
        world.Scenes.LoadScene(SceneName);
    }

    /// <summary>
    /// Only adds objects and clears nothing, so a second call on the same World would leave two of
    /// everything.
    /// </summary>
    public static void Build(World world)
    {
        BuildScenery(world);
        BuildUi(world);
        // The probe's Echo stays null here, so its quit hook only counts until a caller gives it a
        // writer.
        world.CreateObject("probe").AddComponent<LifecycleProbe>();
    }

    /// <summary>A colour written in the scene's source; a typo there is a fault, not a white surface.</summary>
    private static Color Hex(string hex) =>
        Color.TryParse(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a colour", nameof(hex));

    /// <summary>
    /// Makes a new material on each call; callers that want several shapes to share one keep the
    /// result, as the tiles and the castle walls do. A malformed colour throws from Hex and stops
    /// the build.
    /// </summary>
    private static Material Mat(string name, string hex, Action<Material>? setup = null)
    {
        var m = new Material(name, Hex(hex));
        // Runs after the colour is set, so a setup action can override anything given above, the
        // colour included.
        setup?.Invoke(m);
        return m;
    }

    /// <summary>
    /// The position is the shape's centre, so a shape standing on the floor needs y equal to half
    /// its height: the cylinder is 1.2 high and sits at y 0.6.
    /// </summary>
    private static ShapeRenderer Shape(World world, string name, ShapeKind kind, Vector3 pos, Vector3 size, Material mat, Transform? parent = null)
    {
        var o = world.CreateObject(name, pos, parent);
        var s = o.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Material = mat;
        return s;
    }

    /// <summary>
    /// The floor level is y = 0, the top of the tiles, and larger z is farther from the camera.
    /// </summary>
    private static void BuildScenery(World world)
    {
        var camObj = world.CreateObject("Main Camera", new Vector3(0, 17f, -10.5f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Background = new Color(0.55f, 0.76f, 0.93f);
        // From y 17 down to the floor over 11.7 units of z, this tilts the view about 55 degrees
        // downwards.
        camObj.Transform.LookAt(new Vector3(0, 0, 1.2f));

        var sun = world.CreateObject("Sun");
        // The sun is given no position, so the target point serves as a direction: down, a little
        // to the right and away from the camera.
        sun.Transform.LookAt(new Vector3(0.4f, -1f, 0.6f));
        var sunLight = sun.AddComponent<Light>();
        sunLight.Kind = LightKind.Directional;
        sunLight.Intensity = 1f;
        sunLight.Color = new Color(1f, 0.96f, 0.88f);

        var lamp = world.CreateObject("Lamp", new Vector3(-3f, 1.6f, 0.5f));
        var point = lamp.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Color = new Color(1f, 0.55f, 0.2f);
        point.Intensity = 1.6f;
        // Reaches the cubes on the left, but not the marker, which is more than 6 units away.
        point.Range = 4.5f;

        // Lies at -0.06, between the tiles' tops (0) and bottoms (-0.1). At the same height as the
        // tops, the two surfaces would fight for the same pixels.
        Shape(world, "ground", ShapeKind.Plane, new Vector3(0, -0.06f, 2), new Vector3(16, 1, 18), Mat("ground", "#5E9E4E"));
        // The 25 tiles share these two materials in a checkerboard, so a change to either shows on
        // about half the floor. Tiles are 1.9 wide at a spacing of 2, which leaves a 0.1 gap where
        // the ground shows.
        var tileA = Mat("tileA", "#9BD97A", m => m.Outline = false);
        var tileB = Mat("tileB", "#86C765", m => m.Outline = false);
        for (int x = 0; x < 5; x++)
        for (int z = 0; z < 5; z++)
            Shape(world, $"tile {x},{z}", ShapeKind.Cube, new Vector3(-4 + 2 * x, -0.05f, -4 + 2 * z), new Vector3(1.9f, 0.1f, 1.9f), (x + z) % 2 == 0 ? tileA : tileB);

        var red = Mat("hero", "#D9443A");
        Shape(world, "cube", ShapeKind.Cube, new Vector3(-4, 0.5f, 4), new Vector3(1, 1, 1), red);
        Shape(world, "buffed sphere", ShapeKind.Sphere, new Vector3(-2, 0.6f, 4), new Vector3(1.2f, 1.2f, 1.2f),
            Mat("buffed", "#3C6FD9", m => { m.Rim = true; m.RimColor = new Color(1f, 0.85f, 0.25f); m.RimPower = 1.6f; }));
        Shape(world, "cylinder", ShapeKind.Cylinder, new Vector3(0, 0.6f, 4), new Vector3(1, 1.2f, 1), Mat("shaft", "#8B5A2B"));
        Shape(world, "cone", ShapeKind.Cone, new Vector3(2, 0.6f, 4), new Vector3(1.1f, 1.2f, 1.1f), Mat("cone", "#8E44AD"));
        var torus = Shape(world, "torus", ShapeKind.Torus, new Vector3(4, 0.25f, 4), new Vector3(1.4f, 1.4f, 1.4f), Mat("ring", "#F1C40F"));
        // 40 degrees a second makes a full turn in 9 seconds, so two pictures taken at different
        // times can differ here.
        torus.Object.AddComponent<TestSpin>().DegreesPerSecond = new Vector3(0, 40, 0);

        Shape(world, "glow", ShapeKind.Cube, new Vector3(-4, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f),
            Mat("glow", "#FF8C1A", m => m.Emission = 0.7f));
        Shape(world, "flat", ShapeKind.Cube, new Vector3(-2, 0.5f, -2), new Vector3(1, 1, 1), Mat("flat", "#1ABC9C", m => m.UseSharedShader = false));
        // The transparency comes from the colour's alpha digits (80, about one half); no other
        // setting asks for it.
        Shape(world, "glass", ShapeKind.Sphere, new Vector3(1.2f, 0.7f, -2), new Vector3(1.2f, 1.2f, 1.2f), Mat("glass", "#7FD3FF80"));
        // Without light or outline the sphere shows MarkerColor itself. It stands at x = 3.2 while
        // the camera looks along x = 0, so a mirrored picture would put it on the wrong side.
        Shape(world, "marker", ShapeKind.Sphere, MarkerPosition, new Vector3(0.9f, 0.9f, 0.9f), new Material("marker", MarkerColor) { Unlit = true, Outline = false });
        var rotated = Shape(world, "turned box", ShapeKind.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f), Mat("stone", "#B0B7C3"));
        rotated.Transform.LocalEulerAngles = new Vector3(0, 30, 0);

        // A small castle at the back: towers with roofs, children of one object.
        var castle = world.CreateObject("castle", new Vector3(0, 0, 8.5f));
        var wall = Mat("wall", "#C9B79C");
        var roof = Mat("roof", "#B03A2E");
        // The parts are placed relative to the castle object. The keep is 2 high and centred at y
        // 1, so its base rests on the floor.
        Shape(world, "keep", ShapeKind.Cube, new Vector3(0, 1, 0), new Vector3(3, 2, 1.5f), wall, castle.Transform);
        Shape(world, "tower L", ShapeKind.Cylinder, new Vector3(-1.9f, 1.4f, 0), new Vector3(1.1f, 2.8f, 1.1f), wall, castle.Transform);
        Shape(world, "tower R", ShapeKind.Cylinder, new Vector3(1.9f, 1.4f, 0), new Vector3(1.1f, 2.8f, 1.1f), wall, castle.Transform);
        // The cone's base is at 3.3 - 0.55 = 2.75, just under the tower's top at 2.8, so no gap
        // shows between them.
        Shape(world, "roof L", ShapeKind.Cone, new Vector3(-1.9f, 3.3f, 0), new Vector3(1.4f, 1.1f, 1.4f), roof, castle.Transform);
        Shape(world, "roof R", ShapeKind.Cone, new Vector3(1.9f, 3.3f, 0), new Vector3(1.4f, 1.1f, 1.4f), roof, castle.Transform);

        var sparks = world.CreateObject("sparks", new Vector3(2.2f, 0.9f, 2f));
        var em = sparks.AddComponent<ParticleEmitter>();
        em.StartColor = new Color(1f, 0.85f, 0.3f);
        em.EmissionRate = 40;
        em.StartSize = 0.28f;
        em.StartSpeed = 3f;
        em.Lifetime = 1.1f;
        em.Burst = 12;
        em.PlayOnEnable = true;

        // Floats 0.6 above the top of the red cube, which stands at the same x and z.
        var label = world.CreateObject("level label", new Vector3(-4, 1.6f, 4));
        var wt = label.AddComponent<WorldText>();
        wt.Text = "Lv 3";
        wt.FontSize = 22;
        wt.Color = new Color(1f, 0.95f, 0.6f);

        // A world-anchored canvas over the castle.
        var tag = world.CreateObject("castle tag", new Vector3(0, 0.9f, 7.2f));
        var tagCanvas = tag.AddComponent<Canvas>();
        tagCanvas.Mode = CanvasMode.WorldAnchored;
        // The panel below stretches over this area, so this sets the size of the tag.
        tagCanvas.WorldSize = new Vector2(150, 40);
        tag.AddComponent<RectTransform>();
        var tagBg = Element(world, "castle tag panel", tag.Transform).Stretch();
        var tagImg = tagBg.Object.AddComponent<Image>();
        tagImg.Color = new Color(0.12f, 0.14f, 0.2f, 0.85f);
        tagImg.Roundness = 0.6f;
        tagImg.RaycastTarget = false;
        // The sprite tag holds an index into InlineSprites, so the lock must be the first one
        // added.
        Label(world, "castle tag label", tagBg.Transform, "<sprite=0> Castle", 20, Color.White).InlineSprites.Add(Sprite.Named("icon/lock"));
    }

    /// <summary>
    /// The new rectangle has no placement yet; the caller follows with Set, Stretch or anchors of
    /// its own.
    /// </summary>
    private static RectTransform Element(World world, string name, Transform parent)
    {
        var o = world.CreateObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Takes no pivot, so callers that need a particular one set it on the RectTransform
    /// afterwards.
    /// </summary>
    private static Image Panel(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string hex, float roundness = 0.25f)
    {
        var rt = Element(world, name, parent).Set(anchor, pos, size);
        var img = rt.Object.AddComponent<Image>();
        img.Color = Hex(hex);
        img.Roundness = roundness;
        return img;
    }

    /// <summary>
    /// Fills its parent apart from a small margin, so the parent's size decides how much text fits.
    /// </summary>
    private static TextLabel Label(World world, string name, Transform parent, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var rt = Element(world, name, parent).Stretch(6, 2, 6, 2);
        var l = rt.Object.AddComponent<TextLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

    private static Image Icon(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string sprite)
    {
        var rt = Element(world, name, parent).Set(anchor, pos, new Vector2(size, size));
        var img = rt.Object.AddComponent<Image>();
        img.Sprite = Sprite.Named(sprite);
        img.PreserveAspect = true;
        // Icons are decoration: pointer hits go past them to whatever lies beneath.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y = 0 at the top, and positions are offsets from
    /// the anchor. Negative offsets therefore move inwards from the right or bottom edge.
    /// </summary>
    private static void BuildUi(World world)
    {
        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();
        var root = canvasObj.Transform;
        var gold = Sprite.Named("icon/gold");

        // Top bar with currencies.
        var bar = Panel(world, "topBar", root, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(520, 64), "#1E2433E0", 0.4f);
        bar.OutlineWidth = 2;
        bar.OutlineColor = new Color(1f, 0.85f, 0.4f, 0.8f);
        var goldLabel = Label(world, "goldLabel", bar.Transform, "<sprite=0> <color=#FFD54A>12.5K</color>  <sprite=1> <color=#7CE3FF>340</color>  <sprite=2> 7", 26, Color.White, TextAlign.Left);
        // The order of these three calls matches sprite tags 0, 1 and 2 in the text; swapping them
        // swaps the icons.
        goldLabel.InlineSprites.Add(gold);
        goldLabel.InlineSprites.Add(Sprite.Named("icon/gems"));
        goldLabel.InlineSprites.Add(Sprite.Named("icon/emerald"));
        var kingdom = Element(world, "kingdomLabel", bar.Transform).Set(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(190, 56), new Vector2(1, 0.5f));
        var kl = kingdom.Object.AddComponent<TextLabel>();
        kl.Text = "Kingdom <b>3</b>";
        kl.FontSize = 26;
        kl.Alignment = TextAlign.Right;

        var title = Element(world, "titleLabel", root).Set(new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(500, 44));
        var tl = title.Object.AddComponent<TextLabel>();
        // The bullet, times sign, mu and ellipsis are outside ASCII but covered by
        // FontLocator.GameCodepoints, so this line shows whether those glyphs were loaded.
        tl.Text = "Renderer test • <color=#FFD54A>×2</color> μs…";
        tl.FontSize = 32;
        tl.Color = Color.White;

        // Scroll list, clipped, scrolled a little.
        var list = Panel(world, "listView", root, new Vector2(0, 0), new Vector2(16, 520), new Vector2(250, 250), "#14182299", 0.08f);
        list.Object.AddComponent<RectMask>();
        var scroll = list.Object.AddComponent<ScrollView>();
        var content = Element(world, "content", list.Transform);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        // Eight rows at a pitch of 56 plus a last margin of 8 make 456. The last row ends at 448;
        // a change to the row count or pitch must be made here and in the loop, and rowIcons needs
        // one entry per row.
        content.SizeDelta = new Vector2(0, 8 * 56 + 8);
        scroll.Content = content;
        string[] rowIcons = { "icon/gold", "icon/topaz", "icon/emerald", "icon/gems", "icon/chest", "icon/card", "icon/star", "icon/hammer" };
        for (int i = 0; i < 8; i++)
        {
            var row = Panel(world, $"row{i}", content.Transform, new Vector2(0.5f, 0), new Vector2(0, 8 + i * 56), new Vector2(234, 48), i % 2 == 0 ? "#2B3347" : "#323B52", 0.3f);
            row.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
            Icon(world, $"row{i} icon", row.Transform, new Vector2(0, 0.5f), new Vector2(6, 0), 38, rowIcons[i]).GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
            // The left inset of 50 clears the icon, which spans 6 to 44.
            var l = Element(world, $"row{i} label", row.Transform).Stretch(50, 2, 6, 2).Object.AddComponent<TextLabel>();
            l.Text = $"Row {i + 1}  <color=#FFD54A>+{(i + 1) * 10}</color>";
            l.FontSize = 20;
            l.Alignment = TextAlign.Left;
        }
        // Shifts the rows by 30, so the first one (8 to 56) loses its upper 22 units at the list's
        // edge and the clipping can be seen.
        scroll.Offset = 30;

        // Icon gallery.
        var gallery = Panel(world, "gallery", root, new Vector2(1, 0), new Vector2(-16, 520), new Vector2(250, 250), "#1E243399", 0.08f);
        gallery.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        for (int i = 0; i < GalleryIcons.Length; i++)
        {
            // Column and row from a running index: i = 26 gives column 2, row 4, at offset (86,
            // 168).
            int cx = i % 6, cy = i / 6;
            Icon(world, "gallery " + GalleryIcons[i], gallery.Transform, new Vector2(0, 0), new Vector2(6 + cx * 40, 8 + cy * 40), 38, GalleryIcons[i])
                .GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        }

        // Fills: radial sprite, radial solid, horizontal bar.
        var clock = Icon(world, "clockFill", root, new Vector2(0, 0), new Vector2(24, 782), 56, "icon/clock");
        clock.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        clock.FillMethod = FillMethod.Radial360;
        clock.FillAmount = 0.65f;
        var pie = Panel(world, "pieFill", root, new Vector2(0, 0), new Vector2(92, 782), new Vector2(56, 56), "#E67E22", 0);
        pie.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.4f;
        var barBg = Panel(world, "progressBack", root, new Vector2(0, 0), new Vector2(160, 795), new Vector2(360, 30), "#0F1320C0", 0.5f);
        barBg.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        // Smaller than its back panel by 4 each way and centred, which leaves a rim of 2. The 45%
        // label is separate text, so it must change along with FillAmount.
        var fill = Panel(world, "progressFill", barBg.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(356, 26), "#4CD964", 0.5f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.45f;
        Label(world, "progressLabel", barBg.Transform, "45%", 18, Color.White);

        // Slider.
        var sliderRt = Element(world, "volumeSlider", root).Set(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(360, 16));
        var slider = sliderRt.Object.AddComponent<Slider>();
        // A fully transparent image gives the slider's rectangle a graphic without colouring it.
        sliderRt.Object.AddComponent<Image>().Color = Color.Clear;
        slider.Value = 0.65f;

        // Buttons: normal, pressed look, not interactable.
        var buy = Panel(world, "buyButton", root, new Vector2(0.5f, 1), new Vector2(-70, -20), new Vector2(250, 72), "#3BAA4A", 0.45f);
        buy.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        buy.OutlineWidth = 3;
        buy.OutlineColor = new Color(0.1f, 0.35f, 0.12f, 1f);
        buy.Object.AddComponent<Button>();
        var buyLabel = Label(world, "buyLabel", buy.Transform, "<b>Buy hero</b>  <sprite=0> 250", 26, Color.White);
        buyLabel.InlineSprites.Add(gold);

        var locked = Panel(world, "lockedButton", root, new Vector2(0.5f, 1), new Vector2(140, -20), new Vector2(150, 72), "#3B7BD9", 0.45f);
        locked.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        locked.Object.AddComponent<Button>().Interactable = false;
        var lockedLabel = Label(world, "lockedLabel", locked.Transform, "<sprite=0> Shop", 24, Color.White);
        lockedLabel.InlineSprites.Add(Sprite.Named("icon/lock"));

        // A faded group.
        var faded = Panel(world, "fadedGroup", root, new Vector2(0.5f, 0), new Vector2(0, 466), new Vector2(240, 44), "#8E44AD", 0.5f);
        faded.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        // The group's alpha covers the panel and the label under it, although both have opaque
        // colours of their own.
        faded.Object.AddComponent<CanvasGroup>().Alpha = 0.55f;
        Label(world, "fadedLabel", faded.Transform, "Faded group (alpha 0.55)", 18, Color.White);

        // Blending: a square half-covered by a translucent strip. The window must show the strip's
        // colour blended once over the square (the window test reads both halves).
        var swatch = Panel(world, BlendSwatchName, root, new Vector2(1, 0), new Vector2(-8, 828), new Vector2(50, 34), BlendSwatchColor, 0);
        swatch.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        // Half the swatch's width, pinned to its left edge, so the right half keeps the plain
        // colour for comparison. Zero roundness on both keeps the corners square.
        var over = Panel(world, BlendOverName, swatch.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(25, 34), BlendOverColor, 0);
        over.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);

        // A second canvas drawn above the first.
        var topCanvas = world.CreateObject("Toast Canvas");
        // The toast spans y 58 to 92 and the top bar 10 to 74, so where they meet the sort order
        // decides which one is seen.
        topCanvas.AddComponent<Canvas>().SortOrder = 10;
        topCanvas.AddComponent<RectTransform>();
        var toast = Panel(world, "toast", topCanvas.Transform, new Vector2(1, 0), new Vector2(-24, 58), new Vector2(150, 34), "#E74C3C", 0.5f);
        toast.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        toast.RaycastTarget = false;
        Label(world, "toastLabel", toast.Transform, "Sort order 10", 16, Color.White);
    }
}
