/*
 * Draws the 2D layer of a frame from the scene tree: world-space labels first, then each active
 * canvas over them. Draw maps the selectables to their images, and DrawNode then recurses through
 * the objects, painting images, sliders and graphs at once and queueing labels in a shared list.
 * Flush lays out and empties that list, and it has to run before anything that would change the
 * clip or cover a waiting label. The scale, the clip stack, the queues and the single text layout
 * are shared state, so the methods rely on being called one at a time within Draw.
 */
using System.Numerics;
using Ambervale.Desktop.Icons;
using Ambervale.Desktop.Text;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Raylib_cs;
using Color = Ambervale.Engine.Core.Color;
using Image = Ambervale.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases (by sort order) and world-space labels into the frame. Panels and icons
/// are drawn as the tree is walked; labels wait and are drawn together when the layer ends (a mask
/// change, a canvas end, or a panel about to cover a waiting label), so the font texture is bound
/// once per layer instead of once per label.
/// </summary>
internal sealed unsafe class UiRenderer
{
    /// <summary>
    /// A label captured with its final position and scale, so that Flush needs neither the
    /// component nor its transform.
    /// </summary>
    private struct PendingText
    {
        /// <summary>
        /// A reference to the label's own run list, or to the cached one of a world text, so the
        /// list must stay unchanged until the flush.
        /// </summary>
        public IReadOnlyList<TextRun> Runs;
        /// <summary>
        /// Null for world texts; Flush then skips glyphs that stand for a sprite.
        /// </summary>
        public List<Sprite>? Inline;
        /// <summary>
        /// In frame pixels, already scaled, as is Size.
        /// </summary>
        public Rect Rect;
        public float Size;
        public Color Color;
        public bool Bold, Wrap, AutoSize, Outline;
        public Color OutlineColor;
        public TextAlign Align;
        /// <summary>
        /// The product of the canvas group alphas above the label. It is kept apart from Color
        /// because each glyph carries its own colour and is faded by this as it is drawn.
        /// </summary>
        public float Alpha;
    }

    /// <summary>
    /// An icon inside a label's text. Entries live only within one Flush call, between the glyph
    /// pass and the icon pass.
    /// </summary>
    private struct PendingIcon
    {
        public Sprite Sprite;
        public Rectangle Dest;
        public RlColor Tint;
    }

    private readonly UiFont _font;
    private readonly IconAtlas _icons;
    /// <summary>
    /// Reused for each label: Glyphs and FontSize describe the latest Layout call, so they are read
    /// before the next label is laid out.
    /// </summary>
    private readonly TextLayout _layout = new();
    private readonly List<PendingText> _texts = new(64);
    private readonly List<PendingIcon> _inline = new(32);
    /// <summary>
    /// Clip rectangles in frame pixels, each already cut down to the one beneath it, so the top
    /// entry alone gives the visible area.
    /// </summary>
    private readonly Rect[] _clipStack = new Rect[32];
    private int _clipDepth;
    /// <summary>
    /// Lets DrawImage find the selectable whose state tint applies to an image; rebuilt for each
    /// Draw.
    /// </summary>
    private readonly Dictionary<Image, Selectable> _targets = new(32);
    private readonly List<Selectable> _selectables = new(64);
    private readonly List<WorldText> _worldTexts = new(32);
    /// <summary>
    /// Parsed runs by world text, with the string they came from, so that rich text is parsed again
    /// only when the text changes.
    /// </summary>
    private readonly Dictionary<WorldText, (string Text, List<TextRun> Runs)> _worldRuns = new();
    private float _s = 1f;

    public UiRenderer(UiFont font, IconAtlas icons)
    {
        _font = font;
        _icons = icons;
    }

    /// <summary>Labels drawn in the last frame (for the smoke test's report).</summary>
    public int LabelsDrawn { get; private set; }

    /// <summary>Draws every canvas; <paramref name="scale"/> is frame pixels per logical pixel.</summary>
    public void Draw(World world, float scale)
    {
        _s = scale;
        LabelsDrawn = 0;
        // RadialFan winds its triangles one way for clockwise fills and the other way for
        // anticlockwise ones, so culling would drop one of the two.
        Gfx.BackfaceCulling(false);
        CollectSelectableTargets(world);
        // Runs before the canvases and flushes its own labels, which puts world labels underneath
        // all panels.
        DrawWorldTexts(world);
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            DrawNode(c.Object, 1f, true);
            // Draws this canvas's remaining labels before the next canvas starts, so that a later
            // canvas covers them.
            Flush();
        }
        while (_clipDepth > 0) PopClip();
    }

    /// <summary>
    /// An explicit TargetGraphic wins over an Image on the selectable's own object. If two
    /// selectables lead to the same image, the later one in the found list sets its tint.
    /// </summary>
    private void CollectSelectableTargets(World world)
    {
        _targets.Clear();
        _selectables.Clear();
        world.FindAll(_selectables);
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            var img = s.TargetGraphic ?? s.Object.GetComponent<Image>();
            if (img is not null) _targets[img] = s;
        }
    }

    // ------------------------------------------------------------------ tree walk

    private void DrawNode(SceneObject o, float alpha, bool root)
    {
        if (!o.IsAlive || !o.ActiveSelf) return;
        // The root flag lets a canvas start its own walk while stopping the walk of a canvas above
        // it from drawing it a second time.
        if (!root && o.GetComponent<Canvas>() is not null) return; // a nested canvas draws in its own turn
        var group = o.GetComponent<CanvasGroup>();
        // Group alphas multiply down the tree: 0.5 inside 0.5 gives 0.25. A disabled group leaves
        // the alpha unchanged, and a nearly invisible one ends the walk for its whole subtree.
        if (group is not null && group.Enabled) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        var rt = o.GetComponent<RectTransform>();
        if (rt is not null)
        {
            // Components paint in list order, so an image listed after another on the same object
            // lies over it. An object without a RectTransform paints nothing itself, but its
            // children are still visited.
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image img when img.Enabled:
                        DrawImage(img, rt, alpha);
                        break;
                    // A slider that has a FillRect is not painted here; only one without it gets
                    // the built-in bar and knob.
                    case Slider slider when slider.Enabled && slider.FillRect is null:
                        DrawSlider(slider, rt, alpha);
                        break;
                    case TextLabel label when label.Enabled:
                        QueueLabel(label, rt, alpha);
                        break;
                    case LineGraph graph when graph.Enabled:
                        DrawGraph(graph, rt, alpha);
                        break;
                }
            }
        }

        // The clip is pushed after the object's own components are painted, so a mask cuts its
        // children but not its own image.
        bool mask = rt is not null && o.GetComponent<RectMask>() is { Enabled: true };
        if (mask) PushClip(Px(rt!.ScreenRect));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].Object, alpha, false);
        if (mask) PopClip();
    }

    /// <summary>
    /// Turns logical units into frame pixels. Sizes, clip tests and label positions from here on
    /// are in frame pixels, so a logical rectangle must pass through here exactly once.
    /// </summary>
    private Rect Px(Rect logical) => new(logical.X * _s, logical.Y * _s, logical.Width * _s, logical.Height * _s);

    private static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // ------------------------------------------------------------------ clipping

    private void PushClip(Rect r)
    {
        // Waiting labels were queued under the old clip and must be drawn before it changes.
        Flush();
        // Cutting the new rectangle to the current one means a nested mask can only narrow the
        // visible area.
        if (_clipDepth > 0) r = _clipStack[_clipDepth - 1].Intersect(r);
        if (_clipDepth < _clipStack.Length) _clipStack[_clipDepth] = r;
        _clipDepth++;
        ApplyClip();
    }

    private void PopClip()
    {
        // Must come before the depth drops, or labels queued inside the mask would be drawn
        // without its clip.
        Flush();
        _clipDepth--;
        ApplyClip();
    }

    /// <summary>
    /// Ends the current scissor before starting the one on top of the stack, so an empty stack
    /// leaves clipping off.
    /// </summary>
    private void ApplyClip()
    {
        Gfx.EndScissorMode();
        if (_clipDepth <= 0) return;
        var r = _clipStack[Math.Min(_clipDepth, _clipStack.Length) - 1];
        Gfx.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    /// <summary>
    /// True only for a rectangle wholly outside the current clip. One that overlaps or just touches
    /// it is still drawn, and the scissor trims it.
    /// </summary>
    private bool Clipped(Rect r)
    {
        if (_clipDepth <= 0) return false;
        var c = _clipStack[Math.Min(_clipDepth, _clipStack.Length) - 1];
        return r.XMax < c.X || r.X > c.XMax || r.YMax < c.Y || r.Y > c.YMax;
    }

    // ------------------------------------------------------------------ panels and icons

    /// <summary>Draws waiting labels first when the next panel would cover one of them.</summary>
    private void BeforePanel(Rect r)
    {
        for (int i = 0; i < _texts.Count; i++)
        {
            // Compares the labels' boxes rather than their glyphs, so a panel over an empty part
            // of a label also causes a flush. Boxes that only share an edge do not. One hit is
            // enough, because a flush empties the whole list.
            var t = _texts[i].Rect;
            if (t.X < r.XMax && r.X < t.XMax && t.Y < r.YMax && r.Y < t.YMax) { Flush(); return; }
        }
    }

    private void DrawImage(Image img, RectTransform rt, float alpha)
    {
        var r = Px(rt.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0 || Clipped(r)) return;
        var col = img.Color;
        // The state tint multiplies the colour before the group alpha is applied.
        if (_targets.TryGetValue(img, out var sel)) col = col.Mul(sel.StateTint);
        col = col with { A = col.A * alpha };
        // An outline alone (a frame with a clear fill) still draws.
        bool outlineOnly = img.Sprite is null && img.OutlineWidth > 0 && img.OutlineColor.A * alpha > 0.002f;
        if (col.A <= 0.002f && !outlineOnly) return;
        BeforePanel(r);
        var tint = col.ToRl();

        if (img.Sprite is null)
        {
            float fill = Math.Clamp(img.FillAmount, 0f, 1f);
            if (img.FillMethod == FillMethod.Radial360)
            {
                // With no sprite, the pie samples raylib's shapes texture, so the same textured
                // fan serves plain colours and icons.
                var tex = Raylib.GetShapesTexture();
                var src = Raylib.GetShapesTextureRectangle();
                RadialFan(r, fill, img.FillOrigin, img.FillClockwise, tex, src, tint);
                return;
            }
            var fr = LinearFill(r, img.FillMethod, fill, img.FillOrigin);
            if (fr.Width <= 0 || fr.Height <= 0) return;
            float round = Math.Clamp(img.Roundness, 0f, 1f);
            if (col.A > 0.002f)
            {
                if (round > 0.001f) Gfx.DrawRectangleRounded(Rl(fr), round, 0, tint);
                else Gfx.DrawRectangleRec(Rl(fr), tint);
            }
            if (img.OutlineWidth > 0)
            {
                var oc = img.OutlineColor with { A = img.OutlineColor.A * alpha };
                // Scaled like the rest of the element, but at least one frame pixel so that a thin
                // frame does not vanish at a small scale.
                float w = MathF.Max(1f, img.OutlineWidth * rt.EffectiveScale * _s);
                if (round > 0.001f) Gfx.DrawRectangleRoundedLinesEx(Rl(fr), round, 0, w, oc.ToRl());
                else Gfx.DrawRectangleLinesEx(Rl(fr), w, oc.ToRl());
            }
            return;
        }

        // Fitting comes before filling, so a partial fill is measured on the centred square: a 200
        // × 50 box gives a 50 × 50 square starting 75 in from the left.
        var dest = img.PreserveAspect ? FitSquare(r) : r;
        DrawSprite(img.Sprite, dest, tint, img.FillMethod, Math.Clamp(img.FillAmount, 0f, 1f), img.FillOrigin, img.FillClockwise);
    }

    private static Rect FitSquare(Rect r)
    {
        float side = MathF.Min(r.Width, r.Height);
        return new Rect(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    /// <summary>The part of a rectangle shown by a horizontal or vertical fill.</summary>
    internal static Rect LinearFill(Rect r, FillMethod method, float amount, int origin)
    {
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                return origin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                // Origin 0 fills from the bottom up, 1 from the top down.
                return origin == 1 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            }
            default:
                return r;
        }
    }

    private void DrawSprite(Sprite sprite, Rect dest, RlColor tint, FillMethod fill, float amount, int origin, bool clockwise)
    {
        if (!_icons.TryGet(sprite.Name, out var src))
        {
            DrawUnknownSprite(sprite, dest, tint);
            return;
        }
        var tex = _icons.Texture;
        if (fill == FillMethod.Radial360)
        {
            RadialFan(dest, amount, origin, clockwise, tex, src, tint);
            return;
        }
        if (fill is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var part = LinearFill(dest, fill, amount, origin);
            if (part.Width <= 0 || part.Height <= 0) return;
            // Crops the source by the same share as the destination, so a fill uncovers the icon
            // instead of squeezing it. A 100 high icon filled by 0.25 from the bottom has v0 =
            // 0.75 and shows the lowest quarter of its source. The check above also rules out
            // dividing by a zero width or height.
            float u0 = (part.X - dest.X) / dest.Width, v0 = (part.Y - dest.Y) / dest.Height;
            src = new Rectangle(src.X + src.Width * u0, src.Y + src.Height * v0, src.Width * part.Width / dest.Width, src.Height * part.Height / dest.Height);
            dest = part;
        }
        Gfx.DrawTexturePro(tex, src, Rl(dest), tint);
    }

    /// <summary>A sprite the atlas does not know: a neutral rounded square with the first letter of its name.</summary>
    private void DrawUnknownSprite(Sprite sprite, Rect dest, RlColor tint)
    {
        // Only the tint's alpha is used, so the placeholder fades with its group but keeps its own
        // grey.
        var bg = new RlColor((byte)90, (byte)98, (byte)117, tint.A);
        Gfx.DrawRectangleRounded(Rl(dest), 0.25f, 0, bg);
        var name = sprite.Name;
        // The letter follows the last slash: "items/sword" gives S. Without a slash LastIndexOf
        // returns -1 and the first character is taken; an empty name or one ending in a slash
        // gives a question mark.
        int slash = name.LastIndexOf('/');
        char letter = slash + 1 < name.Length ? char.ToUpperInvariant(name[slash + 1]) : '?';
        float size = dest.Height * 0.62f;
        float adv = _font.Advance(letter, size);
        Gfx.DrawTextCodepoint(_font.Font, letter, new Vector2(dest.X + (dest.Width - adv) * 0.5f, dest.Y + (dest.Height - size) * 0.5f), size, new RlColor((byte)235, (byte)238, (byte)245, tint.A));
    }

    /// <summary>
    /// A pie of a rectangle: from the origin side (0 top, 1 right, 2 bottom, 3 left) sweeping
    /// <paramref name="amount"/> of a turn, textured with the source rectangle of a texture.
    /// </summary>
    private static void RadialFan(Rect r, float amount, int origin, bool clockwise, Texture2D tex, Rectangle src, RlColor tint)
    {
        if (amount <= 0.0005f) return;
        // Angles are in degrees with Y pointing down, so -90 is the top and growing angles turn
        // clockwise on screen. The mask wraps the origin into 0 to 3.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? 1f : -1f);
        // One wedge per 6 degrees or part of it: an amount of 0.25 sweeps 90 degrees in 15 wedges.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tw = tex.Width <= 0 ? 1 : tex.Width, th = tex.Height <= 0 ? 1 : tex.Height;

        // Follows a ray from the centre to the rectangle's border. tx and ty are the distances at
        // which it meets the vertical and horizontal sides, and the nearer one is the border. A
        // ray parallel to a side gets a huge distance instead of a division by zero.
        Vector2 Edge(float deg)
        {
            float a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return c + d * MathF.Min(tx, ty);
        }

        // Finds the point's share of the rectangle, takes the same share of the source, and
        // divides by the texture size because texture coordinates run from 0 to 1.
        void V(Vector2 p)
        {
            float fu = (p.X - r.X) / r.Width, fv = (p.Y - r.Y) / r.Height;
            Gfx.TexCoord2f((src.X + src.Width * fu) / tw, (src.Y + src.Height * fv) / th);
            Gfx.Vertex2f(p.X, p.Y);
        }

        // Wedges go in as quads with a doubled corner: the batch stays in the mode every textured
        // draw uses. Begin resets the batch's texture when the mode changes, so the texture comes after it.
        Gfx.Begin(DrawMode.Quads);
        Gfx.SetTexture(tex.Id);
        Gfx.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            // Makes room for all four vertices beforehand, so that a full batch is never sent in
            // the middle of a quad.
            Gfx.CheckRenderBatchLimit(4);
            V(c);
            V(prev);
            V(next);
            V(next);
            prev = next;
        }
        Gfx.End();
        // Unbinds the texture so that the next shape does not inherit it.
        Gfx.SetTexture(0);
    }

    private void DrawSlider(Slider slider, RectTransform rt, float alpha)
    {
        var r = Px(rt.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0 || Clipped(r)) return;
        BeforePanel(r);
        var tint = slider.StateTint;
        var bg = slider.BackgroundColor.Mul(tint);
        var fg = slider.FillColor.Mul(tint);
        Gfx.DrawRectangleRounded(Rl(r), 1f, 0, bg.ToRl(alpha));
        float k = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        if (k > 0)
        {
            // The fill is never narrower than the bar's height, which keeps its rounded ends
            // whole: on a 200 × 10 bar a value of 0.02 would be 4 wide but is drawn 10 wide.
            var fr = new Rect(r.X, r.Y, MathF.Max(r.Height, r.Width * k), r.Height);
            Gfx.DrawRectangleRounded(Rl(fr), 1f, 0, fg.ToRl(alpha));
        }
        if (slider.Interactable)
        {
            // The knob's centre follows the true value, not the widened fill. It is a dark disc
            // with a lighter one on top: a bar 10 high gives a radius of 8 and a rim of 1.5.
            var knob = new Vector2(r.X + r.Width * k, r.Y + r.Height * 0.5f);
            float rad = MathF.Max(4f, r.Height * 0.8f);
            Gfx.DrawCircleV(knob, rad, new Color(0.1f, 0.1f, 0.12f, 0.55f * alpha).ToRl());
            Gfx.DrawCircleV(knob, rad - MathF.Max(1.5f, rad * 0.18f), Color.White.Mul(tint).ToRl(alpha));
        }
    }

    /// <summary>A line plot: its two axes, then each visible series as joined segments.</summary>
    private void DrawGraph(LineGraph graph, RectTransform rt, float alpha)
    {
        var r = Px(rt.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0 || Clipped(r)) return;
        BeforePanel(r);
        float w = MathF.Max(1f, graph.Thickness * rt.EffectiveScale * _s);
        var axis = graph.Color.ToRl(alpha);
        Gfx.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), MathF.Max(1f, w * 0.5f), axis);
        Gfx.DrawLineEx(new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), MathF.Max(1f, w * 0.5f), axis);
        for (int s = 0; s < graph.Series.Count; s++)
        {
            var series = graph.Series[s];
            if (!series.Visible || series.Values.Count == 0) continue;
            var col = series.Color.ToRl(alpha);
            // Dash length in frame pixels. At 0.5 or less the line is solid, which also keeps
            // DashedLine from working with a zero period.
            float dash = series.Dash * rt.EffectiveScale * _s;
            var prev = Point(graph, r, 0, series.Values.Count, series.Values[0]);
            Gfx.DrawCircleV(prev, w, col);
            float along = 0f;
            for (int i = 1; i < series.Values.Count; i++)
            {
                var next = Point(graph, r, i, series.Values.Count, series.Values[i]);
                if (dash <= 0.5f) Gfx.DrawLineEx(prev, next, w, col);
                else along = DashedLine(prev, next, w, dash, along, col);
                // The dot's radius equals the line's full width, so it covers the joint between
                // two segments and marks the point.
                Gfx.DrawCircleV(next, w, col);
                prev = next;
            }
        }
    }

    /// <summary>A dashed segment; <paramref name="along"/> carries the dash pattern on from the segment before.</summary>
    private static float DashedLine(Vector2 a, Vector2 b, float width, float dash, float along, RlColor col)
    {
        float length = Vector2.Distance(a, b);
        if (length <= 0f) return along;
        var dir = (b - a) / length;
        float t = 0f;
        // Each pass goes to the next dash or gap boundary, or to the segment's end. With dash 4,
        // along 6 and length 10, it skips 2, draws 4 and skips 4, then returns 16, so the next
        // segment starts with a dash.
        while (t < length)
        {
            float phase = along % (2f * dash);
            bool on = phase < dash;
            float step = MathF.Min(length - t, on ? dash - phase : 2f * dash - phase);
            if (on) Gfx.DrawLineEx(a + dir * t, a + dir * (t + step), width, col);
            t += step;
            along += step;
        }
        return along;
    }

    /// <summary>
    /// PointAt's result is used as fractions of the rectangle, measured from its left and top
    /// edges.
    /// </summary>
    private static Vector2 Point(LineGraph graph, Rect r, int index, int count, float value)
    {
        var f = graph.PointAt(index, count, value);
        return new Vector2(r.X + f.X * r.Width, r.Y + f.Y * r.Height);
    }

    // ------------------------------------------------------------------ text

    private void QueueLabel(TextLabel label, RectTransform rt, float alpha)
    {
        if (label.Runs.Count == 0) return;
        var r = Px(rt.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0 || Clipped(r)) return;
        var col = label.Color;
        // Tests the label's base colour, so a label with a transparent base is skipped whole,
        // including runs and icons with colours of their own.
        if (col.A * alpha <= 0.002f) return;
        _texts.Add(new PendingText
        {
            Runs = label.Runs,
            Inline = label.InlineSprites,
            Rect = r,
            Size = label.FontSize * rt.EffectiveScale * _s,
            Color = col,
            Bold = label.Bold,
            Wrap = label.WordWrap,
            AutoSize = label.AutoSize,
            Outline = label.Outline,
            OutlineColor = label.OutlineColor,
            Align = label.Alignment,
            Alpha = alpha,
        });
    }

    private void DrawWorldTexts(World world)
    {
        var cam = world.MainCamera;
        if (cam is null) return;
        _worldTexts.Clear();
        world.FindAll(_worldTexts);
        for (int i = 0; i < _worldTexts.Count; i++)
        {
            var wt = _worldTexts[i];
            if (!wt.Enabled || string.IsNullOrEmpty(wt.Text)) continue;
            var p = cam.WorldToScreenPoint(wt.Transform.Position);
            // Skips texts no farther away than the near plane, which also leaves out those behind
            // the camera.
            if (p.Z <= cam.NearClip) continue;
            // The reference test is a shortcut: the characters are compared only when the string
            // object differs. On a miss, cached.Runs is null and a new list is made; on changed
            // text the old list is reused.
            if (!_worldRuns.TryGetValue(wt, out var cached) || !ReferenceEquals(cached.Text, wt.Text) && cached.Text != wt.Text)
            {
                var runs = cached.Runs ?? new List<TextRun>();
                RichText.Parse(wt.Text, runs);
                cached = (wt.Text, runs);
                _worldRuns[wt] = cached;
            }
            float size = wt.FontSize * _s;
            // A box around the projected point, 12 font sizes wide and two lines high. With font
            // size 10 and scale 2, size is 20 and the box 240 wide, so it starts 120 left of the
            // point.
            float w = size * 12, h = size * TextLayout.LineHeightFactor * 2;
            _texts.Add(new PendingText
            {
                Runs = cached.Runs,
                Rect = new Rect(p.X * _s - w * 0.5f, p.Y * _s - h * 0.5f, w, h),
                Size = size,
                Color = wt.Color,
                Wrap = false,
                Outline = wt.Outline,
                OutlineColor = new Color(0, 0, 0, 0.75f),
                Align = TextAlign.Center,
                Alpha = 1f,
            });
        }
        Flush();
        // Pruning waits until the cache clearly outgrows the texts found: with 10 texts it runs
        // above 36 entries. Living texts keep their entries even while disabled.
        if (_worldRuns.Count > _worldTexts.Count * 2 + 16) PruneWorldRuns();
    }

    private void PruneWorldRuns()
    {
        // Dead keys are gathered first so that the dictionary is not changed while it is being
        // enumerated.
        var dead = new List<WorldText>();
        foreach (var k in _worldRuns.Keys) if (!k.IsAlive) dead.Add(k);
        foreach (var k in dead) _worldRuns.Remove(k);
    }

    /// <summary>Draws the waiting labels (outlines, then fills) and then their inline icons.</summary>
    private void Flush()
    {
        if (_texts.Count == 0) return;
        var font = _font.Font;
        for (int t = 0; t < _texts.Count; t++)
        {
            var pt = _texts[t];
            _layout.Layout(pt.Runs, pt.Color, pt.Bold, pt.Rect.Width, pt.Rect.Height, pt.Size, pt.Align, pt.Wrap, pt.AutoSize, _font);
            var glyphs = _layout.Glyphs;
            // The layout's size is used from here on instead of the requested one, since it was
            // also given the AutoSize flag.
            float size = _layout.FontSize;
            // Half of the line's extra height, which centres the glyph in its line: a factor of
            // 1.2 at size 20 would give 2 pixels.
            float lift = size * (TextLayout.LineHeightFactor - 1f) * 0.5f;
            if (pt.Outline && pt.OutlineColor.A > 0)
            {
                // The outline grows with the text between 1 and 3 pixels: size 10 gives 1, size 20
                // gives 1.4 and size 50 gives 3.
                float w = Math.Clamp(size * 0.07f, 1f, 3f);
                var oc = pt.OutlineColor.ToRl(pt.Alpha);
                for (int g = 0; g < glyphs.Count; g++)
                {
                    var gl = glyphs[g];
                    if (!gl.Visible || gl.Sprite >= 0) continue;
                    var pos = new Vector2(pt.Rect.X + gl.X, pt.Rect.Y + gl.Y + lift);
                    // Eight shifted copies form the outline. They are drawn for the whole label
                    // before its fill, so no glyph's outline covers a neighbouring letter's fill.
                    for (int d = 0; d < 8; d++)
                        Gfx.DrawTextCodepoint(font, gl.Codepoint, pos + Offsets[d] * w, size, oc);
                }
            }
            for (int g = 0; g < glyphs.Count; g++)
            {
                var gl = glyphs[g];
                if (!gl.Visible) continue;
                var pos = new Vector2(pt.Rect.X + gl.X, pt.Rect.Y + gl.Y + lift);
                if (gl.Sprite >= 0)
                {
                    if (pt.Inline is null || gl.Sprite >= pt.Inline.Count) continue;
                    float side = size * 1.05f;
                    // Icons wait until the text of all labels is drawn, because drawing them here
                    // would switch between the font and icon textures mid-label.
                    _inline.Add(new PendingIcon
                    {
                        Sprite = pt.Inline[gl.Sprite],
                        Dest = new Rectangle(pt.Rect.X + gl.X + (gl.Width - side) * 0.5f, pt.Rect.Y + gl.Y + (size * TextLayout.LineHeightFactor - side) * 0.5f, side, side),
                        Tint = new Color(1, 1, 1, pt.Alpha).ToRl(),
                    });
                    continue;
                }
                var c = gl.Color.ToRl(pt.Alpha);
                Gfx.DrawTextCodepoint(font, gl.Codepoint, pos, size, c);
                // Bold is a second copy shifted right by 4 percent of the size, at least 0.8
                // pixels: size 30 shifts by 1.2.
                if (gl.Bold) Gfx.DrawTextCodepoint(font, gl.Codepoint, pos + new Vector2(MathF.Max(0.8f, size * 0.04f), 0), size, c);
            }
            LabelsDrawn++;
        }
        _texts.Clear();
        for (int i = 0; i < _inline.Count; i++)
        {
            var ic = _inline[i];
            var d = ic.Dest;
            // DrawSprite does not call BeforePanel, so drawing these icons cannot start another
            // flush.
            DrawSprite(ic.Sprite, new Rect(d.X, d.Y, d.Width, d.Height), ic.Tint, FillMethod.None, 1, 0, true);
        }
        _inline.Clear();
    }

    /// <summary>
    /// Directions for the outline copies. The diagonals use 0.7 so that they reach about as far
    /// (0.99) as the straight ones.
    /// </summary>
    private static readonly Vector2[] Offsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };
}
