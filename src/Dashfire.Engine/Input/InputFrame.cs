using System.Numerics;

namespace Dashfire.Engine.Input;

/// <summary>
/// The raw input a host hands the world for one frame, before it is latched: which keys and pad
/// buttons are held, which went down and up again since the last frame, the primary pointer, the
/// stick, the window size and whether the window has focus. A recording is a list of these, so a
/// run plays back the same whatever wrote the input first (the window, a test, a bot).
/// </summary>
public readonly record struct InputFrame(
    ulong KeysHeld,
    ulong KeysTapped,
    byte PadHeld,
    byte PadTapped,
    Vector2 Pointer,
    bool PointerHeld,
    bool PointerTapped,
    Vector2 Stick,
    Vector2 ScreenSize,
    bool Focused);
