using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.UI;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// UI pieces the building builders share (forge, shafts, castle): a canvas that follows a point of
/// the scene, panels, labels, radial bars, bars and buttons. Positions are UI units from the centre
/// of the parent (y down); element names are the field names that hold them.
/// </summary>
public static class BuildingUi
{
    public static readonly Sprite RingSprite = Sprite.Named("ring/health");
    public static readonly Color Plate = new(0.08f, 0.07f, 0.12f, 0.82f);
    // The green and the blue are dark enough for white captions (4.5:1 and more).
    public static readonly Color ButtonGreen = new(0.13f, 0.45f, 0.2f);
    public static readonly Color ButtonGold = new(0.95f, 0.68f, 0.15f);
    public static readonly Color ButtonBlue = new(0.16f, 0.36f, 0.75f);
    public static readonly Color ButtonRed = new(0.85f, 0.25f, 0.2f);
    public static readonly Color Track = new(0.1f, 0.08f, 0.12f, 0.75f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The lens at which the panels over the scene have their own size: the board camera's. In the
    /// wide view of free mode they shrink with the buildings instead of piling up over a tiny board.
    /// </summary>
    public const float ZoomReference = SelectionManager.NormalFieldOfView;

    /// <summary>A canvas that follows a point of the scene, <paramref name="size"/> UI units, centred on it.</summary>
    public static Canvas WorldCanvas(World world, Transform parent, string name, Vector3 localPosition, Vector2 size, int sortOrder = 2)
    {
        var o = world.CreateObject(name, localPosition, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldAnchored;
        canvas.WorldSize = size;
        canvas.SortOrder = sortOrder;
        canvas.ReferenceFieldOfView = ZoomReference;
        o.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>A rectangle centred at <paramref name="position"/>, with an image when a colour is given.</summary>
    public static RectTransform Rect(World world, Transform parent, string name, Vector2 position, Vector2 size, Color? color = null, float roundness = 0.3f)
    {
        var rt = UiFactory.Rect(world, name, parent, Centre, position, size, color, Centre);
        if (color is not null) rt.Object.GetComponent<Image>()!.Roundness = roundness;
        return rt;
    }

    /// <summary>
    /// Ties <paramref name="upgrade"/> to <paramref name="building"/>'s hold: a press buys one level at
    /// once, a hold repeats after a moment; the click only counts without a press.
    /// </summary>
    public static void HoldToUpgrade(Button upgrade, IHoldToUpgrade building)
    {
        upgrade.OnPress.AddListener(building.PressUpgrade);
        upgrade.OnRelease.AddListener(() => building.HoldUpgrade(false));
        upgrade.OnClick.AddListener(building.ClickUpgrade);
    }

    /// <summary>The "+1" badge of an upgrade button, at <paramref name="position"/> in <paramref name="parent"/>.</summary>
    public static UpgradeBoughtLabel UpgradeBadge(World world, Transform parent, Vector2 position)
    {
        var rect = Rect(world, parent, "UpgradeBought", position, new Vector2(84, 26), Plate, 0.5f);
        var badge = rect.Object.AddComponent<UpgradeBoughtLabel>();
        badge.plate = rect.Object.GetComponent<Image>();
        if (badge.plate is not null) badge.plate.RaycastTarget = false;
        badge.label = Label(world, rect.Transform, "UpgradeBoughtLabel", "", 19f, new Color(0.55f, 1f, 0.55f));
        return badge;
    }

    public static TextLabel Label(World world, Transform parent, string name, string text, float fontSize, Color? color = null, bool bold = true)
    {
        var label = UiFactory.FillLabel(world, parent, name, fontSize, TextAlign.Center);
        label.Text = text;
        label.Bold = bold;
        label.Color = color ?? Color.White;
        return label;
    }

    public static Image Icon(World world, Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        return UiFactory.Icon(world, parent, name, sprite, Centre, position, size, Centre);
    }

    /// <summary>A round production bar: a dark ring with a radial fill (the returned image) on a holder object.</summary>
    public static Image RadialBar(World world, Transform parent, string holderName, string barName, Vector2 position, float diameter, Color fill)
    {
        var holder = Rect(world, parent, holderName, position, new Vector2(diameter, diameter));
        var back = Rect(world, holder.Transform, "RingBack", Vector2.Zero, new Vector2(diameter, diameter), Track).Object.GetComponent<Image>()!;
        back.Sprite = RingSprite;
        var barRt = Rect(world, holder.Transform, barName, Vector2.Zero, new Vector2(diameter, diameter), fill);
        var bar = barRt.Object.GetComponent<Image>()!;
        bar.Sprite = RingSprite;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 0;
        bar.FillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// The panel a hostile building shows while it stands: its level on a round plate inside its health
    /// ring, the ring hidden until the building is hurt. Fills the enemy's ring and level fields.
    /// </summary>
    public static SceneObject HostilePanel(World world, Transform parent, Vector2 position, float ringDiameter, float plateDiameter, float fontSize, Enemy enemy, int level)
    {
        var ringSize = new Vector2(ringDiameter, ringDiameter);
        var panel = Rect(world, parent, "destroyProgressPanel", position, ringSize);
        var ringHolder = Rect(world, panel.Transform, "RingHolder", Vector2.Zero, ringSize);
        var back = Rect(world, ringHolder.Transform, "RingBack", Vector2.Zero, ringSize, Track).Object.GetComponent<Image>()!;
        back.Sprite = RingSprite;
        var ring = Rect(world, ringHolder.Transform, "radialBar", Vector2.Zero, ringSize, new Color(0.95f, 0.25f, 0.2f)).Object.GetComponent<Image>()!;
        ring.Sprite = RingSprite;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        enemy.radialBar = ring;
        ringHolder.Object.SetActive(false);
        var plate = Rect(world, panel.Transform, "LevelPlate", Vector2.Zero, new Vector2(plateDiameter, plateDiameter), Plate, 1f);
        enemy.levelTMP = Label(world, plate.Transform, "levelTMP", level.ToString(CultureInfo.InvariantCulture), fontSize, new Color(1f, 0.62f, 0.5f));
        return panel.Object;
    }

    /// <summary>A horizontal bar whose fill (the returned image) grows from the left.</summary>
    public static Image HorizontalBar(World world, Transform parent, string name, Vector2 position, Vector2 size, Color fill)
    {
        var track = Rect(world, parent, name + "Track", position, size, Track, 0.5f);
        var rt = Rect(world, track.Transform, name, Vector2.Zero, size, fill, 0.5f);
        var bar = rt.Object.GetComponent<Image>()!;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 0;
        bar.FillAmount = 0f;
        return bar;
    }

    /// <summary>A pressable rectangle with a caption; its image takes the press.</summary>
    public static Button Button(World world, Transform parent, string name, Vector2 position, Vector2 size, Color color, string caption = "", float fontSize = 18f)
    {
        var rt = Rect(world, parent, name, position, size, color, 0.4f);
        var image = rt.Object.GetComponent<Image>()!;
        image.RaycastTarget = true;
        image.OutlineWidth = 2f;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        if (caption.Length > 0) Label(world, rt.Transform, name + "Label", caption, fontSize);
        return button;
    }

    /// <summary>A cue of <paramref name="kind"/> (a punch, a pop, a pulse) on <paramref name="target"/>.</summary>
    public static FeedbackPlayer Cue(SceneObject owner, Transform target, FeedbackKind kind, float duration, float strength, ParticleEmitter? particles = null)
    {
        var cue = owner.AddComponent<FeedbackPlayer>();
        cue.Kind = kind;
        cue.Target = target;
        cue.Duration = duration;
        cue.Strength = strength;
        cue.Particles = particles;
        return cue;
    }

    /// <summary>A short burst of particles at a local point.</summary>
    public static ParticleEmitter Burst(World world, Transform parent, string name, Vector3 localPosition, Color color, int count, float speed = 3f)
    {
        var p = world.CreateObject(name, localPosition, parent).AddComponent<ParticleEmitter>();
        p.StartColor = color;
        p.Burst = count;
        p.EmissionRate = 0f;
        p.Duration = 0.1f;
        p.StartSpeed = speed;
        p.Lifetime = 0.7f;
        p.StartSize = 0.18f;
        return p;
    }
}
