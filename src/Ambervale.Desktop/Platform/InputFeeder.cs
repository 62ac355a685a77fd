using System.Numerics;
using Ambervale.Engine.Input;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// What the window saw since the previous frame, in the order it happened: the primary button's
/// presses and releases, key presses and releases, typed characters, the wheel, and where the
/// cursor is now (window pixels).
/// </summary>
internal sealed class InputBatch
{
    public Vector2 Cursor { get; set; }
    public float Wheel { get; set; }

    /// <summary>The primary button's changes, oldest first: true a press, false a release.</summary>
    public List<bool> Button { get; } = new(8);

    /// <summary>Key changes, oldest first.</summary>
    public List<(Key Key, bool Down)> Keys { get; } = new(16);

    /// <summary>Typed characters (Unicode scalar values), oldest first.</summary>
    public List<int> Text { get; } = new(16);

    public void Clear()
    {
        Wheel = 0;
        Button.Clear();
        Keys.Clear();
        Text.Clear();
    }
}

/// <summary>A source of the window's input (Raylib in the game, a script in tests).</summary>
internal interface IInputDevice
{
    /// <summary>Fills <paramref name="batch"/> with what happened since the previous call.</summary>
    void Read(InputBatch batch);
}

/// <summary>
/// Hands a batch to the engine's input as events: the cursor mapped through the letterbox into
/// logical pixels, every press and release in order (so a click inside one frame is a tap, and
/// two are two taps), keys, text and the wheel.
/// </summary>
internal sealed class InputFeeder(IInputDevice device)
{
    private readonly InputBatch _batch = new();

    public void Feed(InputState input, in Letterbox box)
    {
        _batch.Clear();
        device.Read(_batch);
        input.SetPointerPosition(box.WindowToLogical(_batch.Cursor));
        foreach (bool down in _batch.Button) input.SetPointerButton(down);
        if (_batch.Wheel != 0) input.AddScroll(_batch.Wheel);
        foreach (var (key, down) in _batch.Keys) input.SetKey(key, down);
        foreach (int c in _batch.Text) input.AddText(c);
    }

    /// <summary>Whether <paramref name="key"/> was pressed in the batch just fed (the window's own keys, such as F11).</summary>
    public bool Pressed(Key key)
    {
        foreach (var (k, down) in _batch.Keys)
            if (down && k == key) return true;
        return false;
    }
}
