using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Core;

namespace Ambervale.Game.Cards;

/// <summary>
/// The keyboard in the windows. The window in front is the shown window (a panel with
/// <see cref="WindowKeys"/>) drawn over the others. In it Tab and Shift+Tab move a visible focus ring
/// between its buttons (it starts on the default button), Enter and Space press the focused button,
/// Escape presses the window's way out. With no window open Escape opens the settings (unless the
/// board's cursor is carrying a hero: then Escape is the board's). F1 shows or hides the key list.
/// A press here is the same click a pointer gives, so a locked or greyed button stays unpressed.
/// As on any desktop, the ring shows once the keyboard is used in the windows and hides again at
/// the next pointer press, so it never frames a button for a player who only clicks.
/// </summary>
public sealed class WindowKeyboard : Singleton<WindowKeyboard>
{
    /// <summary>Every window the keyboard knows, shown or hidden (collected when the scene starts).</summary>
    public List<WindowKeys> windows = new();

    public SceneObject? settingsPanel;
    public SceneObject? keysPanel;

    /// <summary>The ring drawn around the focused button (on a canvas above every window).</summary>
    public RectTransform? focusRing;

    /// <summary>UI units the ring stands out around the button.</summary>
    public float ringMargin = 5f;

    /// <summary>Whether the ring shows: the keyboard was used in the windows since the last pointer press.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The window in front, or null when none is shown.</summary>
    public WindowKeys? Front { get; private set; }

    private readonly List<Button> _scratch = new(32);

    protected override void OnStarted()
    {
        if (windows.Count == 0) World.FindAll(windows, includeInactive: true);
    }

    protected override void OnFrame()
    {
        var front = FindFront();
        if (!ReferenceEquals(front, Front))
        {
            Front = front;
            Focused = front is null ? null : StartFocus(front);
        }
        else if (front is not null && !WindowKeys.Pressable(Focused))
        {
            Focused = StartFocus(front);
        }

        var input = World.Input;
        if (input.PointerDown) RingVisible = false;
        if (front is not null && (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
            RingVisible = true;
        if (input.GetKeyDown(Key.F1)) ToggleKeys();
        else if (front is not null) WindowKeysPressed(front, input);
        else if (input.GetKeyDown(Key.Escape) && !(BoardCursor.Instance?.IsCarrying ?? false)) OpenSettings();

        PlaceRing();
    }

    private void WindowKeysPressed(WindowKeys front, InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocus(front, back ? -1 : 1);
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            var target = WindowKeys.Pressable(Focused) ? Focused : front.DefaultButton;
            target?.SimulateClick();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Cancel(front);
        }
    }

    /// <summary>Escape in a window: its way out, or, without one, the window closes as its close button would.</summary>
    public static void Cancel(WindowKeys window)
    {
        if (WindowKeys.Pressable(window.cancelButton)) { window.cancelButton!.SimulateClick(); return; }
        var manager = ModalWindow_Manager.Instance;
        if (manager is not null && manager.CanClose(window.Object)) manager.EnableWindow(window.Object);
    }

    public void OpenSettings()
    {
        var manager = ModalWindow_Manager.Instance;
        if (manager is null || !SceneObject.Exists(settingsPanel) || settingsPanel!.ActiveSelf) return;
        manager.EnableWindow(settingsPanel);
    }

    /// <summary>F1: the key list opens over whatever is shown, and closes again.</summary>
    public void ToggleKeys()
    {
        var manager = ModalWindow_Manager.Instance;
        if (manager is null || !SceneObject.Exists(keysPanel)) return;
        if (keysPanel!.ActiveSelf && !manager.CanClose(keysPanel)) return;
        manager.EnableWindow(keysPanel);
    }

    // ------------------------------------------------------------------ the window in front

    private WindowKeys? FindFront()
    {
        var manager = ModalWindow_Manager.Instance;
        WindowKeys? best = null;
        int bestOrder = int.MinValue, bestSibling = int.MinValue;
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (!Exists(w) || !w.Object.ActiveInHierarchy) continue;
            if (manager is not null && manager.IsClosing(w.Object)) continue;
            var canvas = w.Object.GetComponentInParent<Canvas>();
            int order = canvas?.SortOrder ?? 0;
            int sibling = w.Transform.SiblingIndex;
            if (order > bestOrder || (order == bestOrder && sibling > bestSibling))
            {
                best = w;
                bestOrder = order;
                bestSibling = sibling;
            }
        }
        return best;
    }

    private Button? StartFocus(WindowKeys window)
    {
        var d = window.DefaultButton;
        if (d is not null) return d;
        Focusable(window, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
            if (!ReferenceEquals(_scratch[i], window.cancelButton)) return _scratch[i];
        return _scratch.Count > 0 ? _scratch[0] : null;
    }

    /// <summary>The window's shown, pressable buttons in the order they are laid out (the tree's order).</summary>
    public static void Focusable(WindowKeys window, List<Button> into)
    {
        into.Clear();
        Collect(window.Object, into);
    }

    private static void Collect(SceneObject o, List<Button> into)
    {
        if (!o.ActiveSelf) return;
        var b = o.GetComponent<Button>();
        if (b is not null && WindowKeys.Pressable(b)) into.Add(b);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Object, into);
    }

    /// <summary>Tab: the next (or, with Shift, the previous) button of the window, round the end.</summary>
    public void MoveFocus(WindowKeys window, int direction)
    {
        Focusable(window, _scratch);
        if (_scratch.Count == 0) { Focused = null; return; }
        int at = Focused is null ? -1 : _scratch.IndexOf(Focused);
        int next = at < 0 ? (direction > 0 ? 0 : _scratch.Count - 1) : ((at + direction) % _scratch.Count + _scratch.Count) % _scratch.Count;
        Focused = _scratch[next];
        ScrollIntoView(Focused);
    }

    /// <summary>A focused button inside a scroll view is scrolled into sight.</summary>
    private static void ScrollIntoView(Button b)
    {
        var scroll = b.Object.GetComponentInParent<ScrollView>();
        var view = scroll?.GetComponent<RectTransform>();
        var rt = b.GetComponent<RectTransform>();
        if (scroll is null || view is null || rt is null) return;
        var v = view.ScreenRect;
        var r = rt.ScreenRect;
        float s = view.EffectiveScale;
        if (s <= 0f) return;
        if (r.Y < v.Y) scroll.Offset -= (v.Y - r.Y) / s;
        else if (r.YMax > v.YMax) scroll.Offset += (r.YMax - v.YMax) / s;
    }

    // ------------------------------------------------------------------ the ring

    private void PlaceRing()
    {
        var ring = focusRing;
        if (!Exists(ring)) return;
        var focused = Focused;
        var rt = focused is null ? null : focused.GetComponent<RectTransform>();
        bool show = rt is not null && Front is not null && RingVisible;
        if (ring!.Object.ActiveSelf != show) ring.Object.SetActive(show);
        if (!show) return;
        var canvas = ring.Canvas;
        float s = canvas is null ? 1f : canvas.UnitScale;
        if (s <= 0f) return;
        var r = rt!.ScreenRect;
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        ring.AnchoredPosition = new Vector2(r.X / s - ringMargin, r.Y / s - ringMargin);
        ring.SizeDelta = new Vector2(r.Width / s + 2f * ringMargin, r.Height / s + 2f * ringMargin);
    }
}
