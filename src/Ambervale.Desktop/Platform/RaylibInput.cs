using Ambervale.Engine.Input;
using Raylib_cs;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// The window's input as Raylib reports it: the left mouse button and cursor are the finger, the
/// wheel scrolls, keys by the key map, typed characters, and a gamepad's sticks as the named axes.
/// <para>
/// Keys come from Raylib's queue of pressed keys, so a key pressed and released between two
/// frames is still a press and a release, in order. The button's presses and releases come from
/// <see cref="IButtonEvents"/> when the platform has an event source (X11: every click, even a
/// press and release that reach the window together); otherwise from Raylib's pressed and
/// released state, which sees one change of the button per poll of the window's events.
/// </para>
/// </summary>
internal sealed class RaylibInput : IInputDevice, IDisposable
{
    private const float DeadZone = 0.15f;
    private readonly bool[] _keyDown = new bool[512];
    private IButtonEvents? _buttonEvents;
    private bool _buttonDown;
    private bool _gamepadWasPresent;

    public RaylibInput(IButtonEvents? buttonEvents = null) => _buttonEvents = buttonEvents;

    /// <summary>Takes the button's changes from <paramref name="events"/> from now on (null: Raylib's state).</summary>
    public void UseButtonEvents(IButtonEvents? events)
    {
        _buttonEvents?.Dispose();
        _buttonEvents = events;
        _buttonDown = Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    /// <summary>Where the button's changes come from, for the log.</summary>
    public string ButtonSource => _buttonEvents?.Name ?? "Raylib's button state";

    public void Read(InputBatch batch)
    {
        batch.Cursor = Raylib.GetMousePosition();
        batch.Wheel = Raylib.GetMouseWheelMove();
        ReadButton(batch);
        ReadKeys(batch);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) batch.Text.Add(c);
    }

    private void ReadButton(InputBatch batch)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_buttonEvents is not null)
        {
            _buttonEvents.Read(batch.Button, Raylib.IsCursorOnScreen());
            return;
        }
        if (down != _buttonDown) batch.Button.Add(down);
        _buttonDown = down;
    }

    private void ReadKeys(InputBatch batch)
    {
        // Every press since the last frame, in order; a press of a key still held here means it
        // was released in between.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            int i = (int)k;
            if ((uint)i >= _keyDown.Length || !KeyMap.TryGetEngine(k, out var key)) continue;
            if (_keyDown[i]) batch.Keys.Add((key, false));
            batch.Keys.Add((key, true));
            _keyDown[i] = true;
        }
        var keys = KeyMap.Entries;
        for (int e = 0; e < keys.Length; e++)
        {
            int i = (int)keys[e].Raylib;
            bool down = Raylib.IsKeyDown(keys[e].Raylib);
            if (down != _keyDown[i]) batch.Keys.Add((keys[e].Engine, down));
            _keyDown[i] = down;
        }
    }

    /// <summary>A gamepad's sticks as the named axes (not events: a stick has a position, not presses).</summary>
    public void FeedAxes(InputState input)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad)
        {
            input.SetAxisOverride("Horizontal", Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
            input.SetAxisOverride("Vertical", -Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            input.SetAxisOverride("Horizontal2", Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)));
            input.SetAxisOverride("Vertical2", -Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        }
        else if (_gamepadWasPresent)
        {
            input.SetAxisOverride("Horizontal", 0);
            input.SetAxisOverride("Vertical", 0);
            input.SetAxisOverride("Horizontal2", 0);
            input.SetAxisOverride("Vertical2", 0);
        }
        _gamepadWasPresent = pad;
    }

    /// <summary>Stick values inside the dead zone read as zero, so the keys keep working.</summary>
    internal static float Dead(float v) => MathF.Abs(v) < DeadZone ? 0f : Math.Clamp(v, -1f, 1f);

    public void Dispose() => _buttonEvents?.Dispose();
}

/// <summary>The primary button's presses and releases as the platform delivered them, one by one.</summary>
internal interface IButtonEvents : IDisposable
{
    string Name { get; }

    /// <summary>
    /// Appends the changes since the last call, oldest first. A press counts only while the cursor
    /// is over the window (<paramref name="cursorOnWindow"/>); the release of a counted press always does.
    /// </summary>
    void Read(List<bool> changes, bool cursorOnWindow);
}
