using System.Numerics;
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Tutorial;

namespace Ambervale.Driver;

/// <summary>
/// Where UI elements are on the screen and whether something drawn in front of them hides them, as
/// the state report gives it: a rectangle [x, y, width, height] in the logical 540 × 960 space, and
/// "covered" when a picture drawn later than the element (an image or a bar of another element,
/// a window's dim, the tutorial's dialog) lies over its centre. The element's own children are its
/// content, not a cover; the tutorial's sword pointers point at things and never count, nor does the
/// keyboard's focus ring, which frames the focused button; nor do pictures too faint to see.
/// </summary>
public sealed class UiCoverage
{
    /// <summary>Below this opacity a picture hides nothing.</summary>
    public const float VisibleAlpha = 0.05f;

    private readonly List<Rect> _drawn = new(512);
    private readonly Dictionary<SceneObject, (int Start, int End)> _spans = new();
    private float _scale = 1f;
    private SceneObject? _focusRing;

    /// <summary>Walks every canvas in draw order, as the renderer does; call once per report.</summary>
    public void Capture(World world)
    {
        _drawn.Clear();
        _spans.Clear();
        _scale = world.Screen.Width > 0 ? (float)ScriptDriver.ScreenWidth / world.Screen.Width : 1f;
        _focusRing = WindowKeyboard.Instance?.focusRing?.Object;
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Object, 1f, root: true, clipped: false, clip: default);
        }
    }

    private void Walk(SceneObject o, float alpha, bool root, bool clipped, Rect clip)
    {
        if (!o.IsAlive || !o.ActiveSelf) return;
        if (!root && o.GetComponent<Canvas>() is not null) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        int start = _drawn.Count;
        var rt = o.GetComponent<RectTransform>();
        bool pointer = o.GetComponent<FingerAnimation>() is not null || o == _focusRing;
        if (rt is not null && !pointer)
        {
            var r = rt.ScreenRect;
            if (clipped) r = r.Intersect(clip);
            foreach (var comp in o.Components)
            {
                float a = comp switch
                {
                    Image img when img.Enabled => img.Color.A,
                    Slider slider when slider.Enabled => slider.BackgroundColor.A,
                    _ => 0f,
                };
                if (a * alpha < VisibleAlpha || r.Width <= 0 || r.Height <= 0) continue;
                _drawn.Add(r);
                break;
            }
        }
        if (rt is not null && o.GetComponent<RectMask>() is { Enabled: true })
        {
            var r = rt.ScreenRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Object, alpha, false, clipped, clip);
        _spans[o] = (start, _drawn.Count);
    }

    /// <summary>True when a picture drawn after <paramref name="element"/>'s subtree lies over its centre.</summary>
    public bool Covered(RectTransform element)
    {
        var centre = element.ScreenRect.Center;
        int from;
        if (_spans.TryGetValue(element.Object, out var span)) from = span.End;
        else return false; // not drawn at all (hidden, or under a faded group)
        for (int i = from; i < _drawn.Count; i++)
            if (Contains(_drawn[i], centre)) return true;
        return false;
    }

    private static bool Contains(Rect r, Vector2 p) => p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;

    /// <summary>The element's rectangle in logical units, one decimal, as [x, y, width, height].</summary>
    public JsonArray RectOf(RectTransform element)
    {
        var r = element.ScreenRect;
        float k = _scale;
        return new JsonArray(Round(r.X * k), Round(r.Y * k), Round(r.Width * k), Round(r.Height * k));
    }

    private static double Round(float v) => Math.Round(v, 1);

    /// <summary>Adds "rect" and "covered" of <paramref name="element"/> to <paramref name="o"/>.</summary>
    public void Describe(RectTransform element, JsonObject o)
    {
        o["rect"] = RectOf(element);
        o["covered"] = Covered(element);
    }
}
