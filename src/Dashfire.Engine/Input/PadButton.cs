namespace Dashfire.Engine.Input;

/// <summary>The gamepad buttons the game reads, named by their place on a common pad.</summary>
public enum PadButton
{
    /// <summary>The bottom face button: presses the focused button.</summary>
    A,

    /// <summary>The right face button: back.</summary>
    B,

    Start,
    Up,
    Down,
    Left,
    Right,
}
