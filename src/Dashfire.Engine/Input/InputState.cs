using System.Numerics;

namespace Dashfire.Engine.Input;

/// <summary>
/// Input as the game sees it this frame. Hosts (the window, or a test) set the raw state between
/// frames; the world latches it at the start of each frame so "went down this frame" is stable.
/// Pointer 0 is the mouse or the first finger; pointers 1 and up are further touch points.
/// </summary>
public sealed class InputState
{
    /// <summary>How many pointers (mouse plus touch points) are tracked.</summary>
    public const int MaxPointers = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _wasDown = new bool[KeyCount];
    private readonly bool[] _pressedLatch = new bool[KeyCount];

    private readonly bool[] _padRaw = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padWasDown = new bool[PadButtonCount];
    private readonly bool[] _padPressedLatch = new bool[PadButtonCount];

    private readonly RawPointer[] _rawPointers = new RawPointer[MaxPointers];
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];

    public InputState()
    {
        // A recorded frame keeps the keys and pad buttons as bit masks.
        if (KeyCount > 64 || PadButtonCount > 8)
        {
            throw new InvalidOperationException("Too many keys or pad buttons for a recorded input frame.");
        }

        for (var i = 0; i < MaxPointers; i++)
        {
            _pointers[i] = new PointerState(i, default, default, false, false, false);
        }
    }

    /// <summary>Where the primary pointer is, in window pixels from the top-left corner.</summary>
    public Vector2 PointerPosition => _pointers[0].Position;

    public Vector2 PointerDelta => _pointers[0].Delta;

    public bool IsPointerDown => _pointers[0].IsDown;

    public bool PointerPressedThisFrame => _pointers[0].PressedThisFrame;

    public bool PointerReleasedThisFrame => _pointers[0].ReleasedThisFrame;

    /// <summary>Window size in pixels, as the host reports it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    /// <summary>Whether the window has the keyboard's focus, as the host reports it; true with no window.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The "Horizontal" and "Vertical" axes, fed by the arrow keys, WASD and the gamepad stick.</summary>
    public InputAxes Axes { get; } = new();

    /// <summary>One pointer as latched for this frame.</summary>
    public PointerState GetPointer(int index)
    {
        CheckPointerIndex(index);
        return _pointers[index];
    }

    public bool IsKeyDown(Key key) => _down[(int)key];

    public bool WasPressedThisFrame(Key key) => _down[(int)key] && (!_wasDown[(int)key] || _pressedLatch[(int)key]);

    public bool WasReleasedThisFrame(Key key) => !_down[(int)key] && _wasDown[(int)key];

    public bool IsPadButtonDown(PadButton button) => _padDown[(int)button];

    public bool WasPadButtonPressedThisFrame(PadButton button) =>
        _padDown[(int)button] && (!_padWasDown[(int)button] || _padPressedLatch[(int)button]);

    /// <summary>The smoothed value of a named axis, −1 to 1; see <see cref="InputAxes"/>.</summary>
    public float GetAxis(string axisName) => Axes.Get(axisName);

    /// <summary>The unsmoothed value of a named axis: −1, 0 or 1 from keys, or the stick as it is.</summary>
    public float GetAxisRaw(string axisName) => Axes.GetRaw(axisName);

    /// <summary>Host side: a key went down or up since the last frame.</summary>
    public void SetKey(Key key, bool isDown)
    {
        if (isDown && !_raw[(int)key])
        {
            // A tap that goes down and up between two frames still counts as a press.
            _pressedLatch[(int)key] = true;
        }

        _raw[(int)key] = isDown;
    }

    /// <summary>Host side: a key went down and up again since the last frame; it reads as pressed for one frame.</summary>
    public void TapKey(Key key) => _pressedLatch[(int)key] = true;

    /// <summary>Host side: a gamepad button is held or not.</summary>
    public void SetPadButton(PadButton button, bool isDown)
    {
        if (isDown && !_padRaw[(int)button])
        {
            _padPressedLatch[(int)button] = true;
        }

        _padRaw[(int)button] = isDown;
    }

    /// <summary>Host side: where the primary pointer is and whether its button or finger is down.</summary>
    public void SetPointer(Vector2 position, bool isDown) => SetPointer(0, position, isDown);

    /// <summary>Host side: where a pointer (0 the mouse or first finger, then further fingers) is and whether it is down.</summary>
    public void SetPointer(int index, Vector2 position, bool isDown)
    {
        CheckPointerIndex(index);
        ref var raw = ref _rawPointers[index];
        if (isDown && !raw.IsDown)
        {
            raw.PressedLatch = true;
        }

        raw.Position = position;
        raw.IsDown = isDown;
    }

    /// <summary>Host side: the left stick of a gamepad, each axis −1 to 1 with +Y up; zero when there is none.</summary>
    public void SetGamepadStick(Vector2 stick) => Axes.Stick = stick;

    /// <summary>The raw input the host has set since the last frame, as a recording keeps it.</summary>
    public InputFrame CaptureRaw()
    {
        ulong held = 0, tapped = 0;
        for (var i = 0; i < KeyCount; i++)
        {
            held |= _raw[i] ? 1UL << i : 0;
            tapped |= _pressedLatch[i] ? 1UL << i : 0;
        }

        byte padHeld = 0, padTapped = 0;
        for (var i = 0; i < PadButtonCount; i++)
        {
            padHeld |= (byte)(_padRaw[i] ? 1 << i : 0);
            padTapped |= (byte)(_padPressedLatch[i] ? 1 << i : 0);
        }

        ref readonly var pointer = ref _rawPointers[0];
        return new InputFrame(held, tapped, padHeld, padTapped, pointer.Position, pointer.IsDown, pointer.PressedLatch, Axes.Stick, ScreenSize, HasFocus);
    }

    /// <summary>Replaces the raw input with a recorded frame (touch points beyond the first are let go).</summary>
    public void ApplyRaw(in InputFrame frame)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _raw[i] = (frame.KeysHeld & (1UL << i)) != 0;
            _pressedLatch[i] = (frame.KeysTapped & (1UL << i)) != 0;
        }

        for (var i = 0; i < PadButtonCount; i++)
        {
            _padRaw[i] = (frame.PadHeld & (1 << i)) != 0;
            _padPressedLatch[i] = (frame.PadTapped & (1 << i)) != 0;
        }

        _rawPointers[0] = new RawPointer { Position = frame.Pointer, IsDown = frame.PointerHeld, PressedLatch = frame.PointerTapped };
        for (var i = 1; i < MaxPointers; i++)
        {
            _rawPointers[i].IsDown = false;
            _rawPointers[i].PressedLatch = false;
        }

        Axes.Stick = frame.Stick;
        ScreenSize = frame.ScreenSize;
        HasFocus = frame.Focused;
    }

    internal void BeginFrame(float realDeltaSeconds = 0f)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _wasDown[i] = _down[i];
            _down[i] = _raw[i] || _pressedLatch[i];
        }

        for (var i = 0; i < PadButtonCount; i++)
        {
            _padWasDown[i] = _padDown[i];
            _padDown[i] = _padRaw[i] || _padPressedLatch[i];
        }

        for (var i = 0; i < MaxPointers; i++)
        {
            ref readonly var raw = ref _rawPointers[i];
            var was = _pointers[i];
            var isDown = raw.IsDown || raw.PressedLatch;
            _pointers[i] = new PointerState(
                i,
                raw.Position,
                raw.Position - was.Position,
                isDown,
                isDown && (!was.IsDown || raw.PressedLatch),
                was.IsDown && !isDown);
        }

        Axes.Step(this, realDeltaSeconds);
    }

    internal void EndFrame()
    {
        // A latched tap is seen as down for exactly one frame, then it is up again.
        Array.Clear(_pressedLatch);
        Array.Clear(_padPressedLatch);
        for (var i = 0; i < MaxPointers; i++)
        {
            _rawPointers[i].PressedLatch = false;
        }
    }

    private static void CheckPointerIndex(int index)
    {
        if ((uint)index >= MaxPointers)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Pointers are numbered 0 to {MaxPointers - 1}.");
        }
    }

    private struct RawPointer
    {
        public Vector2 Position;
        public bool IsDown;
        public bool PressedLatch;
    }
}

/// <summary>
/// One pointer in one frame. Positions are window pixels from the top-left corner;
/// <see cref="Delta"/> is the movement since the previous frame.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, Vector2 Delta, bool IsDown, bool PressedThisFrame, bool ReleasedThisFrame);
