using System.Numerics;

namespace Dashfire.Engine.Input;

/// <summary>
/// Input as the game sees it this frame. Hosts (the window, or a test) set the raw state between
/// frames; the world latches it at the start of each frame so "went down this frame" is stable.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _wasDown = new bool[KeyCount];
    private readonly bool[] _pressedLatch = new bool[KeyCount];

    private bool _rawPointerDown;
    private Vector2 _rawPointerPosition;
    private bool _pointerPressedLatch;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Window size in pixels, as the host reports it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    public bool IsKeyDown(Key key) => _down[(int)key];

    public bool WasPressedThisFrame(Key key) => _down[(int)key] && (!_wasDown[(int)key] || _pressedLatch[(int)key]);

    public bool WasReleasedThisFrame(Key key) => !_down[(int)key] && _wasDown[(int)key];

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

    /// <summary>Host side: where the pointer is and whether the primary button or finger is down.</summary>
    public void SetPointer(Vector2 position, bool isDown)
    {
        if (isDown && !_rawPointerDown)
        {
            _pointerPressedLatch = true;
        }

        _rawPointerPosition = position;
        _rawPointerDown = isDown;
    }

    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _wasDown[i] = _down[i];
            _down[i] = _raw[i] || _pressedLatch[i];
        }

        var wasPointerDown = IsPointerDown;
        IsPointerDown = _rawPointerDown || _pointerPressedLatch;
        PointerPressedThisFrame = IsPointerDown && (!wasPointerDown || _pointerPressedLatch);
        PointerReleasedThisFrame = wasPointerDown && !IsPointerDown;
        PointerDelta = _rawPointerPosition - PointerPosition;
        PointerPosition = _rawPointerPosition;
    }

    internal void EndFrame()
    {
        // A latched tap is seen as down for exactly one frame, then it is up again.
        Array.Clear(_pressedLatch);
        _pointerPressedLatch = false;
    }
}
