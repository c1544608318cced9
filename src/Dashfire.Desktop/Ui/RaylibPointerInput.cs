using System.Numerics;
using Dashfire.Engine.Input;
using Raylib_cs;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// Adds what the basic input pump leaves out: touch points, where the system reports them, as
/// pointers (the first finger drives pointer 0, like the mouse), and the first gamepad's left stick.
/// </summary>
internal sealed class RaylibPointerInput
{
    private readonly Vector2[] _lastTouch = new Vector2[InputState.MaxPointers];
    private readonly bool[] _touched = new bool[InputState.MaxPointers];

    /// <summary>Call after the basic pump and before the world's update, from the window's thread.</summary>
    public void Pump(InputState input)
    {
        var touches = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxPointers);
        if (touches > 0)
        {
            _lastTouch[0] = Raylib.GetTouchPosition(0);
            input.SetPointer(0, _lastTouch[0], true);
        }

        for (var i = 1; i < InputState.MaxPointers; i++)
        {
            var down = i < touches;
            if (down)
            {
                _lastTouch[i] = Raylib.GetTouchPosition(i);
            }

            // A pointer no finger holds or has just let go of is left as the game set it: the
            // autoplay bot drives one of its own.
            if (down || _touched[i])
            {
                input.SetPointer(i, _lastTouch[i], down);
            }

            _touched[i] = down;
        }

        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            // Raylib's stick Y grows downwards; the game's axes grow upwards.
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }

        input.SetGamepadStick(stick);
    }
}
