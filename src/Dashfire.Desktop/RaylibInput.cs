using System.Numerics;
using Dashfire.Engine.Input;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse, first gamepad's buttons, window size and focus into the game's
/// input each frame. Keys come from the held state and from raylib's queue of pressed keys, so a
/// tap that goes down and up between two frames still counts, at any frame rate.
/// </summary>
internal sealed class RaylibInput
{
    private const int Pad = 0;

    private readonly (Key Key, KeyboardKey Code)[] _keys =
        [.. Enum.GetValues<Key>().Where(static key => key != Key.None).Select(static key => (key, ToRaylib(key)))];

    private readonly (PadButton Button, GamepadButton Code)[] _padButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
    ];

    private readonly Dictionary<int, Key> _byCode;

    public RaylibInput() => _byCode = _keys.ToDictionary(static entry => (int)entry.Code, static entry => entry.Key);

    /// <summary>Call before the world's update, from the window's thread.</summary>
    public void Pump(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.HasFocus = Raylib.IsWindowFocused();
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

        // Presses first: the queue holds every key that went down since the last frame, even one already up again.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (_byCode.TryGetValue(code, out var pressed))
            {
                input.TapKey(pressed);
            }
        }

        foreach (var (key, keyCode) in _keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(keyCode));
        }

        var padAvailable = Raylib.IsGamepadAvailable(Pad);
        foreach (var (button, buttonCode) in _padButtons)
        {
            input.SetPadButton(button, padAvailable && Raylib.IsGamepadButtonDown(Pad, buttonCode));
        }
    }

    // No catch-all arm on purpose: a key added to Key without a mapping here fails the build
    // (CS8509). Only values outside the enum's names are left unhandled.
#pragma warning disable CS8524
    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.None => KeyboardKey.Null,
        Key.A => KeyboardKey.A,
        Key.B => KeyboardKey.B,
        Key.C => KeyboardKey.C,
        Key.D => KeyboardKey.D,
        Key.E => KeyboardKey.E,
        Key.F => KeyboardKey.F,
        Key.G => KeyboardKey.G,
        Key.H => KeyboardKey.H,
        Key.I => KeyboardKey.I,
        Key.J => KeyboardKey.J,
        Key.K => KeyboardKey.K,
        Key.L => KeyboardKey.L,
        Key.M => KeyboardKey.M,
        Key.N => KeyboardKey.N,
        Key.O => KeyboardKey.O,
        Key.P => KeyboardKey.P,
        Key.Q => KeyboardKey.Q,
        Key.R => KeyboardKey.R,
        Key.S => KeyboardKey.S,
        Key.T => KeyboardKey.T,
        Key.U => KeyboardKey.U,
        Key.V => KeyboardKey.V,
        Key.W => KeyboardKey.W,
        Key.X => KeyboardKey.X,
        Key.Y => KeyboardKey.Y,
        Key.Z => KeyboardKey.Z,
        Key.Digit0 => KeyboardKey.Zero,
        Key.Digit1 => KeyboardKey.One,
        Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three,
        Key.Digit4 => KeyboardKey.Four,
        Key.Digit5 => KeyboardKey.Five,
        Key.Digit6 => KeyboardKey.Six,
        Key.Digit7 => KeyboardKey.Seven,
        Key.Digit8 => KeyboardKey.Eight,
        Key.Digit9 => KeyboardKey.Nine,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.F1 => KeyboardKey.F1,
        Key.F2 => KeyboardKey.F2,
        Key.F3 => KeyboardKey.F3,
        Key.F4 => KeyboardKey.F4,
        Key.F5 => KeyboardKey.F5,
        Key.F6 => KeyboardKey.F6,
        Key.F7 => KeyboardKey.F7,
        Key.F8 => KeyboardKey.F8,
        Key.F9 => KeyboardKey.F9,
        Key.F10 => KeyboardKey.F10,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
    };
#pragma warning restore CS8524
}
