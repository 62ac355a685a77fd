using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>
/// Routes the pointer to the UI before the board sees it. A press that starts over a raycast
/// target belongs to the UI for its whole length; the board sees only presses the UI did not take.
/// Elements are tested topmost first: canvases by sort order, later siblings above earlier ones.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _sortDirty = true;

    private Selectable? _pressed;
    private ScrollView? _pressedScroll;
    private Vector2 _pressStart;
    private bool _dragging;

    // This frame's element under the pointer, found when first needed (a press, a release, a scroll
    // or someone asking whether the pointer is over the UI) and kept for the rest of the frame.
    private Graphic? _hover;
    private bool _hoverKnown;

    internal UiSystem(World world)
    {
        _world = world;
        world.Input.HoverSource = this;
    }

    /// <summary>Hit tests this frame's pointer, at most once a frame.</summary>
    private Graphic? Hover()
    {
        if (!_hoverKnown)
        {
            _hover = HitTest(_world.Input.PointerPosition);
            _hoverKnown = true;
            PointerHitTests++;
        }
        return _hover;
    }

    internal bool PointerOverUi() => Hover() is not null;

    /// <summary>Hit tests run for the pointer so far (for the tests that hold it to "only when needed").</summary>
    internal int PointerHitTests { get; private set; }

    /// <summary>The sound cue an interactable button plays when pressed, unless it names its own (<see cref="Button.PressSound"/>).</summary>
    public string? DefaultPressSound { get; set; }

    /// <summary>Smallest and largest <see cref="Scale"/>.</summary>
    public const float MinScale = 0.5f, MaxScale = 3f;

    private float _scale = 1f;

    /// <summary>
    /// The player's UI scale: every canvas's pixels per UI unit are multiplied by it, so text, icons,
    /// hit areas and layout grow together (1 = as authored). Out-of-range and non-finite values are
    /// clamped to [<see cref="MinScale"/>, <see cref="MaxScale"/>] (non-finite: 1).
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }

    /// <summary>
    /// Enabled canvases in draw order: every world-anchored canvas (the panels that follow the scene)
    /// before every overlay canvas, and within each kind the lowest sort order first. A panel over a
    /// building therefore always lies under the screen's own UI, whatever its sort order.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_sortDirty) Sort();
            return _sorted;
        }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _sortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) _sortDirty = true;
        if (_pressed is not null && !_pressed.IsAlive) _pressed = null;
    }

    /// <summary>A canvas's mode or sort order changed (its setters say so): the draw order is sorted again.</summary>
    internal void MarkOrderChanged() => _sortDirty = true;

    private void Sort()
    {
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        // Stable insertion sort by kind, then sort order (few canvases; no allocation).
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_sorted[j], c)) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        _sortDirty = false;
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool aWorld = a.Mode == CanvasMode.WorldAnchored, bWorld = b.Mode == CanvasMode.WorldAnchored;
        if (aWorld != bWorld) return bWorld; // overlay after world-anchored
        return a.SortOrder > b.SortOrder;
    }

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = HitTestObject(c.Object, point, clipped: false, clip: default);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? HitTestObject(SceneObject o, Vector2 point, bool clipped, Rect clip)
    {
        if (!o.ActiveSelf || !o.IsAlive) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null && !group.BlocksRaycasts) return null;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null && o.GetComponent<RectMask>() is not null)
        {
            var r = rt.ScreenRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestObject(children[i].Object, point, clipped, clip);
            if (hit is not null) return hit;
        }
        if (rt is null) return null;
        if (clipped && !clip.Contains(point)) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && g.RaycastTarget && g.IsAlive)
            {
                if (rt.ScreenRect.Contains(point)) return g;
                break;
            }
        }
        return null;
    }

    /// <summary>Processes this frame's pointer for the UI. Runs right after input is latched.</summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        // A held or resting pointer needs no hit test: only a press, a release and a scroll ask
        // what lies under it (and anyone who reads PointerOverUI, when they read it).
        _hoverKnown = false;
        _hover = null;
        var hover = input.PointerDown || input.PointerUp || input.ScrollDelta != 0 ? Hover() : null;

        if (!input.PointerHeld && !input.PointerUp) input.PressTakenByUI = false;

        if (input.PointerDown)
        {
            input.PressTakenByUI = hover is not null;
            _pressStart = pos;
            _dragging = false;
            _pressed = hover is null ? null : FindSelectable(hover.Object);
            _pressedScroll = hover is null ? null : hover.Object.GetComponentInParent<ScrollView>();
            if (_pressed is not null && _pressed.IsInteractableInHierarchy)
            {
                _pressed.IsPressed = true;
                _pressed.PointerPressed(pos);
            }
            else _pressed = null;
        }
        else if (input.PointerHeld && (_pressed is not null || _pressedScroll is not null))
        {
            if (_pressedScroll is not null && _pressedScroll.IsAlive && _pressed is not Slider)
            {
                if (!_dragging && Vector2.Distance(pos, _pressStart) > _pressedScroll.DragThreshold)
                {
                    _dragging = true;
                    if (_pressed is not null) { _pressed.IsPressed = false; _pressed = null; }
                }
                if (_dragging) _pressedScroll.ScrollByPixels(-input.PointerDelta.Y);
            }
            if (_pressed is not null && _pressed.IsAlive) _pressed.PointerDragged(pos);
        }

        if (input.PointerUp)
        {
            if (_pressed is not null && _pressed.IsAlive)
            {
                _pressed.IsPressed = false;
                bool over = hover is not null && FindSelectable(hover.Object) == _pressed;
                _pressed.PointerReleased(over);
            }
            _pressed = null;
            _pressedScroll = null;
            _dragging = false;
        }

        if (input.ScrollDelta != 0 && hover is not null)
        {
            var sv = hover.Object.GetComponentInParent<ScrollView>();
            sv?.ScrollByPixels(-input.ScrollDelta * sv.ScrollSensitivity * (sv.Object.GetComponent<RectTransform>()?.EffectiveScale ?? 1f));
        }
    }

    private static Selectable? FindSelectable(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var s = t.Object.GetComponent<Selectable>();
            if (s is not null) return s;
            if (t.Object.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }
}
