using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// Places the advisor's dialog where it covers nothing the player needs for the step: never the
/// step's target (a button, or a board cell with what stands on it and the panels over it) nor the
/// cursor pointing at it, and, while a window is open, never that window's buttons. Within that it
/// keeps clear, as far as the screen allows, of the open window as a whole, its texts, the hero
/// button and the forge's panel. Its two usual places are the top, under the kingdom's name, and the
/// bottom, above the hero button; when neither is clear it takes the clear height nearest to one of
/// them. The place is chosen again when the step, its target or the front window changes, or when
/// something it must not cover has come under it.
/// </summary>
public sealed class TutorialDialogPlacement : Component
{
    public FirstTutorial? tutorial;

    /// <summary>Top edge of the dialog in its upper place, from the top of the canvas (UI units).</summary>
    public float topMargin = 124f;

    /// <summary>Bottom edge of the dialog in its lower place, from the bottom of the canvas.</summary>
    public float bottomMargin = 160f;

    /// <summary>The dialog stays this far inside the canvas.</summary>
    public float edge = 8f;

    /// <summary>And this far from what it keeps clear of.</summary>
    public float gap = 6f;

    /// <summary>Graphics larger than this share of the canvas (a window's full-screen shade) count as backdrops, not content.</summary>
    public const float BackdropShare = 0.6f;

    private RectTransform? _rect;
    private Canvas? _canvas;
    private readonly List<Rect> _must = new();
    private readonly List<Rect> _rather = new();
    private readonly List<Rect> _buttons = new();
    private readonly List<Rect> _texts = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private int _contextStep = int.MinValue;
    private Transform? _contextTarget;
    private SceneObject? _contextWindow;
    private float _top = float.NaN;
    private Rect? _cursorRect;
    private Forge? _forge;
    private Rect? _targetRect;
    private float _contextScale = 1f;

    /// <summary>How far around the cursor's picture the dialog keeps clear: the cursor bobs.</summary>
    public float cursorMargin = 30f;

    /// <summary>The dialog's top edge in canvas units (NaN before the first placement).</summary>
    public float Top => _top;

    public bool AtTop => !float.IsNaN(_top) && _top + Height() * 0.5f < CanvasHeight() * 0.5f;

    protected override void OnFrame() => Place(false);

    /// <summary>Chooses the dialog's place now; <paramref name="force"/> chooses afresh even when nothing changed.</summary>
    public void Place(bool force = true)
    {
        _rect ??= GetComponent<RectTransform>();
        _canvas ??= Object.GetComponentInParent<Canvas>();
        if (_rect is null || _canvas is null) return;

        var cursor = ShownCursor();
        var target = cursor?.fingerTarget;
        var window = ModalWindow_Manager.Instance?.TopWindow;
        int step = tutorial?.currentPattern ?? -1;
        bool changed = force || step != _contextStep || !ReferenceEquals(target, _contextTarget) || !ReferenceEquals(window, _contextWindow) || float.IsNaN(_top);
        _contextStep = step;
        _contextTarget = target;
        _contextWindow = window;

        // A window pops in from nothing: until it has grown to its size its rectangles say little,
        // so the place is chosen again every frame meanwhile.
        float scale = window is null ? 1f : window.Transform.LocalScale.X;
        if (MathF.Abs(scale - _contextScale) > 1e-3f) changed = true;
        _contextScale = scale;

        Collect(cursor, window);
        float h = Height();
        if (!changed && !Hits(_must, _top, h)) return;

        float best = Choose(h);
        if (best == _top && !float.IsNaN(_top)) return;
        _top = best;
        _rect.Set(new Vector2(0.5f, 0f), new Vector2(0f, best), _rect.SizeDelta, new Vector2(0.5f, 0f));
    }

    private float Height() => _rect?.SizeDelta.Y ?? 0f;

    private float CanvasHeight()
    {
        var c = _canvas;
        if (c is null) return 960f;
        return c.World.Screen.Height / MathF.Max(1e-4f, c.ScaleFactor);
    }

    private FingerAnimation? ShownCursor()
    {
        var t = tutorial;
        if (t is null) return null;
        foreach (var c in t._tutorialSwordCursor)
            if (c is not null && c.IsAlive && c.Object.ActiveInHierarchy) return c;
        return null;
    }

    // ------------------------------------------------------------------ what to keep clear of

    private void Collect(FingerAnimation? cursor, SceneObject? window)
    {
        _must.Clear();
        _rather.Clear();
        _buttons.Clear();
        _texts.Clear();
        _cursorRect = null;
        _targetRect = null;
        float k = MathF.Max(1e-4f, _canvas!.ScaleFactor);

        if (cursor is not null)
        {
            if (cursor.GetComponent<RectTransform>() is { } cr)
            {
                var r = Units(cr.ScreenRect, k);
                var m = cursorMargin;
                _cursorRect = new Rect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
                _must.Add(_cursorRect.Value);
            }
            if (cursor.fingerTarget is { } target && target.Object.IsAlive)
            {
                int first = _must.Count;
                TargetRects(target, k, _must);
                if (_must.Count > first) _targetRect = _must[first];
            }
        }

        if (window is not null)
        {
            _graphics.Clear();
            window.GetComponentsInChildren(_graphics);
            var area = CanvasHeight() * (_canvas.World.Screen.Width / k);
            // Measured at the window's full size, whatever its pop-in animation shows now.
            var pivot = window.GetComponent<RectTransform>()?.ScreenPivot ?? System.Numerics.Vector2.Zero;
            float s = window.Transform.LocalScale.X;
            float unscale = s > 0.05f ? 1f / s : 1f;
            foreach (var g in _graphics)
            {
                if (!g.IsActiveAndEnabled || g.Rect is not { } rt) continue;
                var sr = rt.ScreenRect;
                var full = new Rect(pivot.X + (sr.X - pivot.X) * unscale, pivot.Y + (sr.Y - pivot.Y) * unscale, sr.Width * unscale, sr.Height * unscale);
                var r = Units(full, k);
                if (r.Width * r.Height >= area * BackdropShare) continue;
                bool button = g.GetComponent<Selectable>() is not null;
                if (g is TextLabel label)
                {
                    if (label.Runs.Count > 0) _texts.Add(r);
                }
                else if (button) _buttons.Add(r);
                else if (g is Image { Color.A: >= 0.05f }) _rather.Add(r);
            }
            _must.AddRange(_buttons);
        }
        else
        {
            var hud = HUD.Instance;
            if (hud?.knightButton?.GetComponent<RectTransform>() is { } kb && kb.Object.ActiveInHierarchy) _rather.Add(Units(kb.ScreenRect, k));
            if (!Exists(_forge)) _forge = World.FindFirst<Forge>();
            if (_forge is not null) WorldPanels(_forge.Transform, k, _rather);
        }
        _rather.AddRange(_texts);
    }

    /// <summary>A UI target's rectangle; a board target's cell with what stands on it, and the panels over it.</summary>
    private void TargetRects(Transform target, float k, List<Rect> into)
    {
        if (target.Object.GetComponent<RectTransform>() is { } rt)
        {
            into.Add(Units(rt.ScreenRect, k));
            return;
        }
        var cam = World.MainCamera;
        if (cam is not null)
        {
            var p = target.Position;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            bool any = false;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(p.X + ((i & 1) == 0 ? -1f : 1f), (i & 4) == 0 ? 0f : 1.6f, p.Z + ((i & 2) == 0 ? -1f : 1f));
                var s = cam.WorldToScreenPoint(corner);
                if (s.Z <= 0) continue;
                any = true;
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            }
            if (any) into.Add(new Rect(x0 / k, y0 / k, (x1 - x0) / k, (y1 - y0) / k));
        }
        WorldPanels(target, k, into);
    }

    /// <summary>The shown panels of the world-anchored canvases under <paramref name="owner"/>.</summary>
    private void WorldPanels(Transform owner, float k, List<Rect> into)
    {
        _canvases.Clear();
        owner.Object.GetComponentsInChildren(_canvases);
        foreach (var c in _canvases)
        {
            if (c.Mode != CanvasMode.WorldAnchored || !c.IsActiveAndEnabled) continue;
            _graphics.Clear();
            c.Object.GetComponentsInChildren(_graphics);
            foreach (var g in _graphics)
                if (g.IsActiveAndEnabled && g.Rect is { } rt && (g is not Image img || img.Color.A >= 0.05f)) into.Add(Units(rt.ScreenRect, k));
        }
    }

    private static Rect Units(Rect screen, float k) => new(screen.X / k, screen.Y / k, screen.Width / k, screen.Height / k);

    // ------------------------------------------------------------------ choosing

    private float Choose(float h)
    {
        float height = CanvasHeight();
        float top = topMargin, bottom = height - bottomMargin - h;
        float lo = edge, hi = MathF.Max(edge, height - edge - h);
        // Strictest first: clear of everything; then of the window's buttons and texts; then only of
        // what the step itself needs (its target and the cursor, the window's buttons).
        for (int tier = 0; tier < 3; tier++)
        {
            bool Clear(float y) =>
                !Hits(_must, y, h) && (tier > 0 || !Hits(_rather, y, h)) && (tier > 1 || !Hits(_texts, y, h));
            // The usual places, the one away from the target first.
            bool low = Low(height);
            float first = low ? top : bottom, second = low ? bottom : top;
            if (Clear(first)) return first;
            if (Clear(second)) return second;
            float best = float.NaN, bestCost = float.MaxValue;
            for (float y = lo; y <= hi + 0.01f; y += 2f)
            {
                if (!Clear(y)) continue;
                float cost = MathF.Min(MathF.Abs(y - top), MathF.Abs(y - bottom));
                if (cost < bestCost) { bestCost = cost; best = y; }
            }
            if (!float.IsNaN(best)) return best;
        }
        return Low(height) ? top : bottom;
    }

    // Whether what the step points at lies in the lower part of the screen.
    private bool Low(float height)
    {
        var r = _targetRect ?? _cursorRect;
        return r is { } t && t.Y + t.Height * 0.5f > height * 0.55f;
    }

    private bool Hits(List<Rect> rects, float y, float h)
    {
        if (float.IsNaN(y)) return true;
        float w = _rect?.SizeDelta.X ?? 0f;
        float width = _canvas is null ? 540f : _canvas.World.Screen.Width / MathF.Max(1e-4f, _canvas.ScaleFactor);
        float x0 = (width - w) * 0.5f - gap, x1 = x0 + w + 2 * gap;
        float y0 = y - gap, y1 = y + h + gap;
        foreach (var r in rects)
            if (r.Width > 0 && r.Height > 0 && r.X < x1 && x0 < r.XMax && r.Y < y1 && y0 < r.YMax) return true;
        return false;
    }
}
