using System.Numerics;

namespace Ambervale.Engine.Input;

/// <summary>
/// One pointer (touch or primary mouse button), keys and named axes. A platform layer (the window
/// or the scripted driver) writes the raw state at any time; the world latches it once at the start
/// of each frame, so every rule of a frame reads the same input.
/// Screen positions are in pixels of the logical screen, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, (Key negative, Key positive, Key altNegative, Key altPositive)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);
    private readonly bool[] _rawKeys = new bool[128];
    private readonly bool[] _keys = new bool[128];
    private readonly bool[] _prevKeys = new bool[128];
    private readonly int[] _rawKeyPresses = new int[128];
    private readonly bool[] _keyPressedThisFrame = new bool[128];

    private Vector2 _rawPosition;
    private bool _rawDown;
    private int _rawPresses, _rawReleases;
    private float _rawScroll;

    public InputState()
    {
        _axes["Horizontal"] = (Key.A, Key.D, Key.Left, Key.Right);
        _axes["Vertical"] = (Key.S, Key.W, Key.Down, Key.Up);
        _axes["Horizontal2"] = (Key.J, Key.L, Key.None, Key.None);
        _axes["Vertical2"] = (Key.K, Key.I, Key.None, Key.None);
    }

    // ---- raw state, written by the platform layer ----

    public void SetPointerPosition(Vector2 screenPosition) => _rawPosition = screenPosition;

    public void SetPointerButton(bool down)
    {
        if (down == _rawDown) return;
        _rawDown = down;
        if (down) _rawPresses++; else _rawReleases++;
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if ((uint)i >= _rawKeys.Length) return;
        if (down && !_rawKeys[i]) _rawKeyPresses[i]++;
        _rawKeys[i] = down;
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    /// <summary>An analogue value (a gamepad stick) for an axis; it wins over keys while not zero.</summary>
    public void SetAxisOverride(string axis, float value) => _axisOverride[axis] = Math.Clamp(value, -1f, 1f);

    // ---- latched state, read by the rules ----

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>True while the current (or just ended) press belongs to the UI.</summary>
    public bool PressTakenByUI { get; internal set; }

    /// <summary>
    /// True when this frame's pointer is over a UI element that catches presses. The UI's hit test
    /// runs for it only when something asks (once a frame at most), or when the pointer was pressed,
    /// released or scrolled, which the UI needs itself.
    /// </summary>
    public bool PointerOverUI => HoverSource?.PointerOverUi() ?? false;

    /// <summary>The world's UI, which answers <see cref="PointerOverUI"/>.</summary>
    internal UI.UiSystem? HoverSource { get; set; }

    public bool GetKey(Key key) => (uint)key < _keys.Length && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < _keys.Length && _keyPressedThisFrame[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < _keys.Length && !_keys[(int)key] && _prevKeys[(int)key];

    /// <summary>A named axis in −1..1: "Horizontal", "Vertical", "Horizontal2", "Vertical2".</summary>
    public float GetAxis(string name)
    {
        if (_axisOverride.TryGetValue(name, out var v) && v != 0f) return v;
        if (!_axes.TryGetValue(name, out var a)) return 0f;
        float value = 0f;
        if (GetKey(a.positive) || (a.altPositive != Key.None && GetKey(a.altPositive))) value += 1f;
        if (GetKey(a.negative) || (a.altNegative != Key.None && GetKey(a.altNegative))) value -= 1f;
        return value;
    }

    internal void Latch()
    {
        var prev = PointerPosition;
        PointerPosition = _rawPosition;
        PointerDelta = PointerPosition - prev;
        PointerDown = _rawPresses > 0;
        PointerUp = _rawReleases > 0;
        PointerHeld = _rawDown || PointerDown;
        _rawPresses = 0;
        _rawReleases = 0;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        for (int i = 0; i < _keys.Length; i++)
        {
            _prevKeys[i] = _keys[i];
            _keyPressedThisFrame[i] = _rawKeyPresses[i] > 0;
            _keys[i] = _rawKeys[i] || _keyPressedThisFrame[i];
            _rawKeyPresses[i] = 0;
        }
    }
}
