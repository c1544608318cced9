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

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _wasDown = new bool[KeyCount];
    private readonly bool[] _pressedLatch = new bool[KeyCount];

    private readonly RawPointer[] _rawPointers = new RawPointer[MaxPointers];
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];

    public InputState()
    {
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

    internal void BeginFrame(float realDeltaSeconds = 0f)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _wasDown[i] = _down[i];
            _down[i] = _raw[i] || _pressedLatch[i];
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
