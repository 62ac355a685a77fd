using Ambervale.Engine.Input;
using Raylib_cs;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// Feeds the window's input into the engine each frame: the left mouse button and cursor are the
/// finger, the wheel scrolls, keys by the key map, and a gamepad's sticks as the named axes.
/// </summary>
internal sealed class RaylibInput
{
    private const float DeadZone = 0.15f;
    private bool _gamepadWasPresent;

    public void Feed(InputState input, in Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        input.SetPointerPosition(box.WindowToLogical(mouse));
        input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        var keys = KeyMap.Entries;
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i].Engine, Raylib.IsKeyDown(keys[i].Raylib));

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
}
