using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// Turns a sideways finger drag anywhere on the screen into the steering target of the player's
/// mover. Steering is relative: a press notes where the finger and the character are, and each
/// drag moves the target by the finger's travel since the press — a drag across the whole screen
/// moves it 1.4 field widths — clamped to the field. The mover glides the character there itself.
/// It sits on a screen-covering element of the interface, which delivers the pointer events.
/// </summary>
public sealed class TouchPad : SceneSingleton<TouchPad>, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Field widths the target moves for a drag across the whole screen width.</summary>
    private const float FieldWidthsPerScreenWidth = 1.4f;

    private const int NoPointer = -1;

    [DesignerField(Min = 0)]
    private float _fieldWidth = 6f;

    [DesignerField]
    private Transform _playerTransform = null!;

    // The centre of the steering field: the track's middle line.
    private readonly Vector3 _playerDefaultPosition = Vector3.Zero;

    private Vector2 _originDragPosition;
    private Vector2 _mouseCurrentPosition;
    private Vector3 _startDragPlayerPosition;
    private float _playerMovePerPixel;
    private bool _isFingerDowned;
    private PlayerUnitMover? _playerUnitMover;
    private int _steeringPointer = NoPointer;

    /// <summary>Raised when the steering finger is lifted.</summary>
    public event Action? OnUp;

    /// <summary>Raised when a finger is pressed.</summary>
    public event Action? OnDown;

    /// <summary>Raised on each drag of the steering finger with its movement since the previous event, in pixels.</summary>
    public event Action<Vector2>? OnPointDrag;

    /// <summary>A finger is on the pad.</summary>
    public bool IsFingerDowned
    {
        get => _isFingerDowned;
        private set
        {
            _isFingerDowned = value;
            if (value)
            {
                OnDown?.Invoke();
            }
            else
            {
                OnUp?.Invoke();
            }
        }
    }

    /// <summary>Width of the steering field in world units, centred on the track's middle line.</summary>
    public float FieldWidth => _fieldWidth;

    /// <summary>World units the steering target moves per pixel of finger travel.</summary>
    public float PlayerMovePerPixel => _playerMovePerPixel;

    /// <summary>An X position brought inside the steering field.</summary>
    public float ClampToField(float x)
    {
        var half = _fieldWidth * 0.5f;
        return Math.Clamp(x, _playerDefaultPosition.X - half, _playerDefaultPosition.X + half);
    }

    protected override void Awake()
    {
        base.Awake();
        _playerUnitMover = Player.Instance?.PlayerUnitMover;
        MeasureScreen();
    }

    // A pad placed before the character in the scene is created before it; it finds the mover here.
    protected override void Start()
    {
        _playerUnitMover ??= Player.Instance?.PlayerUnitMover;
        if (_playerUnitMover is null)
        {
            Log.Error($"{nameof(TouchPad)} on '{Transform.PathFromRoot}' has no {nameof(Player)} in its scene to steer; drags are ignored.");
            Enabled = false;
            return;
        }

        if (_playerTransform is null)
        {
            Log.Warning($"{nameof(TouchPad)} on '{Transform.PathFromRoot}' has no {nameof(_playerTransform)} set; it steers from the character's own position.");
            _playerTransform = _playerUnitMover.Transform;
        }
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        // The window may have been resized since the last press.
        MeasureScreen();
        _steeringPointer = pointer.PointerId;
        IsFingerDowned = true;
        _originDragPosition = pointer.Position;
        _startDragPlayerPosition = _playerTransform.LocalPosition;
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        // A finger that was overtaken by a later press no longer steers; its release changes nothing.
        if (pointer.PointerId != _steeringPointer)
        {
            return;
        }

        _steeringPointer = NoPointer;
        IsFingerDowned = false;
        _originDragPosition = Vector2.Zero;
        _startDragPlayerPosition = Vector3.Zero;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (pointer.PointerId != _steeringPointer)
        {
            return;
        }

        OnPointDrag?.Invoke(pointer.Delta);
        _mouseCurrentPosition = pointer.Position;
        CheckForMove();
    }

    private void CheckForMove()
    {
        var x = _startDragPlayerPosition.X + ((_mouseCurrentPosition.X - _originDragPosition.X) * _playerMovePerPixel);
        _playerUnitMover?.SetNewTargetXPosition(new Vector3(ClampToField(x), _startDragPlayerPosition.Y, _startDragPlayerPosition.Z));
    }

    private void MeasureScreen()
    {
        var screenWidth = Input.ScreenSize.X;
        _playerMovePerPixel = screenWidth > 0f ? _fieldWidth / screenWidth * FieldWidthsPerScreenWidth : 0f;
    }
}
