using System.Numerics;
using System.Text;

namespace Ambervale.Engine.Input;

/// <summary>
/// One pointer (touch or primary mouse button), keys, typed text and named axes. A platform layer
/// (the window or the scripted driver) reports presses and releases as they happen, in order, at
/// any time between two frames; the world latches them once at the start of each frame, so every
/// rule of a frame reads the same input.
/// <para>
/// Nothing reported is lost. A press and its release inside one frame are both seen in that frame
/// (<see cref="PointerDown"/> and <see cref="PointerUp"/> together: a tap). When more happened
/// between two frames than one frame can show (two taps, a release followed by a new press), the
/// rest waits in order for the next frames, so a double tap is two taps. A key shows at most one
/// change a frame: a key pressed and released between two frames is down for one frame and up in
/// the next.
/// </para>
/// Screen positions are in pixels of the logical screen, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    /// <summary>Changes kept for later frames at most (a stuck platform cannot grow the queues without bound).</summary>
    public const int MaxPendingChanges = 64;

    /// <summary>Typed characters kept for one frame at most.</summary>
    public const int MaxTextPerFrame = 64;

    private const int KeyCount = 128;

    private readonly Dictionary<string, (Key negative, Key positive, Key altNegative, Key altPositive)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);

    // Reported, not yet latched. The pointer's queue holds its presses and releases in order (they
    // alternate: each is the opposite of the one before); the keys' queue holds (key, down) pairs.
    private readonly ChangeQueue<bool> _pointerChanges = new(MaxPendingChanges);
    private readonly ChangeQueue<(Key Key, bool Down)> _keyChanges = new(MaxPendingChanges);
    private readonly bool[] _reportedKeys = new bool[KeyCount];
    private readonly char[] _pendingText = new char[MaxTextPerFrame];
    private int _pendingTextLength;
    private Vector2 _rawPosition;
    private bool _reportedDown;
    private float _rawScroll;

    // Latched.
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _keyPressedThisFrame = new bool[KeyCount];
    private readonly bool[] _keyChangedThisLatch = new bool[KeyCount];
    private readonly char[] _text = new char[MaxTextPerFrame];
    private int _textLength;
    private bool _latchedDown;

    public InputState()
    {
        _axes["Horizontal"] = (Key.A, Key.D, Key.Left, Key.Right);
        _axes["Vertical"] = (Key.S, Key.W, Key.Down, Key.Up);
        _axes["Horizontal2"] = (Key.J, Key.L, Key.None, Key.None);
        _axes["Vertical2"] = (Key.K, Key.I, Key.None, Key.None);
    }

    // ---- reported by the platform layer, in the order things happened ----

    public void SetPointerPosition(Vector2 screenPosition) => _rawPosition = screenPosition;

    /// <summary>The pointer's button went down (true) or up (false). A repeat of the last reported state changes nothing.</summary>
    public void SetPointerButton(bool down)
    {
        if (down == _reportedDown) return;
        _reportedDown = down;
        _pointerChanges.Add(down);
    }

    /// <summary>A key went down or up. A repeat of the last reported state changes nothing.</summary>
    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if ((uint)i >= KeyCount || key == Key.None) return;
        if (_reportedKeys[i] == down) return;
        _reportedKeys[i] = down;
        // A full queue takes its oldest change into the held state at once (without its press
        // edge) rather than losing it: a lost release would leave its key down for good.
        if (_keyChanges.Count == MaxPendingChanges)
        {
            var oldest = _keyChanges.Take();
            _keys[(int)oldest.Key] = oldest.Down;
        }
        _keyChanges.Add((key, down));
    }

    public void AddScroll(float delta)
    {
        if (float.IsFinite(delta)) _rawScroll += delta;
    }

    /// <summary>A typed character (text entry, not a key). Control characters are ignored.</summary>
    public void AddText(char c)
    {
        if (char.IsControl(c) || _pendingTextLength >= _pendingText.Length) return;
        _pendingText[_pendingTextLength++] = c;
    }

    /// <summary>A typed Unicode scalar value; one outside the basic plane arrives as its two halves.</summary>
    public void AddText(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return;
        var rune = new Rune(codepoint);
        Span<char> chars = stackalloc char[2];
        int n = rune.EncodeToUtf16(chars);
        if (_pendingTextLength + n > _pendingText.Length || Rune.IsControl(rune)) return;
        for (int i = 0; i < n; i++) _pendingText[_pendingTextLength++] = chars[i];
    }

    /// <summary>An analogue value (a gamepad stick) for an axis; it wins over keys while not zero.</summary>
    public void SetAxisOverride(string axis, float value) => _axisOverride[axis] = Math.Clamp(value, -1f, 1f);

    // ---- latched state, read by the rules ----

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>The characters typed for this frame, in order.</summary>
    public ReadOnlySpan<char> TextInput => _text.AsSpan(0, _textLength);

    /// <summary>Presses and releases still waiting for a later frame.</summary>
    public int PendingChanges => _pointerChanges.Count + _keyChanges.Count;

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

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keyPressedThisFrame[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _prevKeys[(int)key];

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
        LatchPointer();
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        LatchKeys();
        _pendingText.AsSpan(0, _pendingTextLength).CopyTo(_text);
        _textLength = _pendingTextLength;
        _pendingTextLength = 0;
    }

    // One frame shows a press, a release, or a press and then its release; anything after that
    // (a release followed by a new press, a second tap) waits for the next frame.
    private void LatchPointer()
    {
        bool down = false, up = false;
        while (_pointerChanges.Count > 0)
        {
            bool press = _pointerChanges.Peek();
            if (press ? down || up : up) break;
            _pointerChanges.Take();
            if (press) down = true; else up = true;
            _latchedDown = press;
        }
        PointerDown = down;
        PointerUp = up;
        PointerHeld = _latchedDown || down;
    }

    // Each key takes at most one change a frame; a key's later changes wait, in order, while other
    // keys' changes behind them still arrive.
    private void LatchKeys()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Clear(_keyPressedThisFrame);
        Array.Clear(_keyChangedThisLatch);
        int n = _keyChanges.Count;
        for (int i = 0; i < n; i++)
        {
            var change = _keyChanges.Take();
            int k = (int)change.Key;
            if (_keyChangedThisLatch[k])
            {
                _keyChanges.Add(change);
                continue;
            }
            _keyChangedThisLatch[k] = true;
            _keys[k] = change.Down;
            if (change.Down) _keyPressedThisFrame[k] = true;
        }
    }

    /// <summary>
    /// A fixed ring of changes. When it is full the oldest two go: for the pointer (whose changes
    /// alternate) that drops one whole press-and-release and keeps the order and the last state right.
    /// </summary>
    private sealed class ChangeQueue<T>(int capacity)
    {
        private readonly T[] _items = new T[capacity];
        private int _head;

        public int Count { get; private set; }

        public void Add(T item)
        {
            if (Count == _items.Length)
            {
                _head = (_head + 2) % _items.Length;
                Count -= 2;
            }
            _items[(_head + Count) % _items.Length] = item;
            Count++;
        }

        public T Peek() => _items[_head];

        public T Take()
        {
            var item = _items[_head];
            _head = (_head + 1) % _items.Length;
            Count--;
            return item;
        }
    }
}
