using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>Tells whether a person touched the controls this frame: a key, a press, a stick, or a real mouse move.</summary>
public static class PlayerInputWatch
{
    // A hand on the mouse moves it more than this in a frame; a window settling does not.
    private const float MouseMovePixels = 3f;

    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(static key => key != Key.None)];

    public static bool AnyThisFrame(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < Keys.Length; i++)
        {
            if (input.WasPressedThisFrame(Keys[i]))
            {
                return true;
            }
        }

        // The bot's own finger is not a person.
        for (var id = 0; id < InputState.MaxPointers; id++)
        {
            if (id != SteeringFinger.PointerIndex && input.GetPointer(id).PressedThisFrame)
            {
                return true;
            }
        }

        return input.PointerDelta.LengthSquared() > MouseMovePixels * MouseMovePixels
            || input.GetAxisRaw(InputAxes.Horizontal) != 0f
            || input.GetAxisRaw(InputAxes.Vertical) != 0f;
    }
}
