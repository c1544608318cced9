using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// Runs a unit forward along +Z at a speed that eases towards <see cref="TargetSpeed"/>, glides it
/// sideways towards the steering target, leans it into each sideways move and throws it into
/// scripted jumps. It places the unit directly every frame; no physics force moves it.
/// </summary>
public abstract class UnitMoverBase : Component, IUpdatable
{
    /// <summary>The floor of the current speed.</summary>
    public const float MinSpeedForMover = 0f;

    /// <summary>Sideways travel in one frame, in world units, below which the unit does not lean.</summary>
    private const float LeanThreshold = 0.05f;

    private const float LeanYawDegrees = 30f;
    private const float JumpLegSeconds = 1f;
    private const float FloorProbeLength = 100f;

    /// <summary>The physics layer of every walkable ground collider.</summary>
    private const string FloorLayerName = "Floor";

    // A ray that starts inside a collider does not hit it; starting a hair above the unit keeps a
    // floor whose top is level with the unit's feet (give or take rounding) from counting as a gap.
    private const float FloorProbeLift = 0.1f;

    // Negative for an enemy that runs back towards the character.
    [DesignerField]
    private float _speed = 10f;

    [DesignerField(Min = 0)]
    private float _rotateSpeed = 10f;

    [DesignerField]
    private float _currentSpeed = 0f;

    [DesignerField]
    private FlightModule? _flightModule = null;

    [DesignerField]
    private Rigidbody? _rigidbody = null;

    [DesignerField(Min = 0)]
    private float _xSpeed = 10f;

    [DesignerField(Min = 0)]
    private float _acceleration = 2f;

    [DesignerField(Min = 0)]
    private float _maxSpeedForMover = 60f;

    [DesignerField(Min = 0)]
    private float _deceleration = 2f;

    private IMovable? _linkedMovable;
    private Vector3 _targetXPosition;
    private Vector3 _previousPosition;
    private SpeedLock _speedLock;

    // The jump is made once and replayed, retargeted to each trampoline's height and time, so a jump makes nothing.
    private Sequence? _jumpSequence;
    private HeightTween? _rise;
    private HeightTween? _fall;
    private Sequence? _somersault;
    private Tween? _firstHalfTurn;
    private Tween? _secondHalfTurn;
    private Vector3 _defaultPosition;
    private int _floorMask;

    /// <summary>Cruising forward speed: the target speed at start and after flight.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Rate (per second) of the lean towards the steering direction.</summary>
    public float RotateSpeed
    {
        get => _rotateSpeed;
        set => _rotateSpeed = value;
    }

    /// <summary>The forward speed used this frame.</summary>
    public float CurrentSpeed
    {
        get => _currentSpeed;
        private set => _currentSpeed = value;
    }

    /// <summary>Rate (per second) of easing up to a higher target speed.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = value;
    }

    /// <summary>Rate (per second) of easing down to a lower or equal target speed.</summary>
    public float Deceleration
    {
        get => _deceleration;
        set => _deceleration = value;
    }

    /// <summary>Forward motion and speed easing are on.</summary>
    public bool CanMoveZAxis { get; set; } = true;

    /// <summary>Sideways steering is on.</summary>
    public bool CanMoveXAxis { get; set; } = true;

    /// <summary>The speed that <see cref="CurrentSpeed"/> eases towards.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>A scripted jump is under way: from take-off until the floor check as it comes down.</summary>
    public bool IsJumping => _jumpSequence is { IsActive: true };

    /// <summary>The steering target; only its X is used.</summary>
    public Vector3 TargetXPosition => _targetXPosition;

    /// <summary>
    /// The cruising speed along the run, signed by the way the unit faces. Missiles are carried
    /// along with it, so it is deliberately not the current speed.
    /// </summary>
    public Vector3 DirectionalSpeed => new(0f, 0f, _speed * (Transform.Forward.Z > 0f ? 1f : -1f));

    /// <summary>The flight module of this unit; kept for designers, no movement reads it.</summary>
    public FlightModule? FlightModule => _flightModule;

    /// <summary>The unit's rigid body; kept for designers, the mover places the unit itself.</summary>
    public Rigidbody? Rigidbody => _rigidbody;

    public void SetNewTargetXPosition(Vector3 newPos) => _targetXPosition = newPos;

    /// <summary>Stops the unit on the spot: nothing turns the axes back on.</summary>
    public void StopMovement()
    {
        TargetSpeed = 0f;
        CanMoveZAxis = false;
        CanMoveXAxis = false;
    }

    /// <summary>Raises the current speed by a fraction, at most to the boost ceiling; the target speed stays.</summary>
    public void AddSpeedForTime(float speedPercentToIncrease)
    {
        CurrentSpeed *= 1f + speedPercentToIncrease;
        if (CurrentSpeed > _maxSpeedForMover)
        {
            CurrentSpeed = _maxSpeedForMover;
        }
    }

    /// <summary>Lowers the current speed by a fraction, never below <see cref="MinSpeedForMover"/>.</summary>
    public void DecreaseSpeedForTime(float speedPercentToDeacrease)
    {
        CurrentSpeed *= 1f - speedPercentToDeacrease;
        if (CurrentSpeed < MinSpeedForMover)
        {
            CurrentSpeed = MinSpeedForMover;
        }
    }

    /// <summary>Aims the speed at <paramref name="flightSpeed"/> in flight, or back at the cruising speed.</summary>
    public void SwitchToFlightMode(float flightSpeed, bool isFlightMode) =>
        TargetSpeed = isFlightMode ? flightSpeed : _speed;

    /// <summary>
    /// Throws the unit up to <paramref name="jumpHeight"/> above its ground and back down (one second
    /// each way), holds its forward speed so it covers about <paramref name="jumpRange"/> in
    /// <paramref name="jumpTime"/>, somersaults it once, and checks for floor when it comes down.
    /// A new jump cancels the one in progress and any other tween of the unit.
    /// </summary>
    public virtual void MakeJump(float jumpHeight, float jumpRange, float jumpTime)
    {
        // Checked before anything changes: a zero time would lock the speed at infinity and fling
        // the unit out of the world, and a height or range that is not a number would lose it.
        if (!(jumpTime > 0f) || !float.IsFinite(jumpTime))
        {
            throw new ArgumentOutOfRangeException(nameof(jumpTime), jumpTime, $"A jump of '{Transform.PathFromRoot}' needs a positive, finite time in seconds.");
        }

        if (!float.IsFinite(jumpHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(jumpHeight), jumpHeight, $"A jump of '{Transform.PathFromRoot}' needs a finite height.");
        }

        if (!float.IsFinite(jumpRange))
        {
            throw new ArgumentOutOfRangeException(nameof(jumpRange), jumpRange, $"A jump of '{Transform.PathFromRoot}' needs a finite range.");
        }

        _speedLock = new SpeedLock(jumpRange / jumpTime, jumpTime);

        PrepareJump();
        _jumpSequence!.Kill();
        Transform.KillTweens();

        _rise!.To = _defaultPosition.Y + jumpHeight;
        _fall!.To = _defaultPosition.Y;
        var halfTurn = jumpTime * 0.5f;
        _firstHalfTurn!.SetDuration(halfTurn);
        _secondHalfTurn!.SetDuration(halfTurn);
        _jumpSequence.Restart();
        _somersault!.Restart();
    }

    /// <summary>
    /// Makes the jump's tweens now rather than on the first jump: up and down, then the floor check,
    /// and beside it the somersault, all dead until a jump replays them. Once is enough.
    /// </summary>
    protected void PrepareJump()
    {
        if (_jumpSequence is not null)
        {
            return;
        }

        _rise = Transform.MoveYTo(0f, JumpLegSeconds).SetEase(Ease.OutQuad);
        _fall = Transform.LocalMoveYTo(0f, JumpLegSeconds).SetEase(Ease.InQuad);
        _jumpSequence = World.Tweens.Sequence()
            .Append(_rise)
            .Append(_fall)
            .AppendCallback(CheckForFloorUnderMover);

        // The second half starts in the same update the first ends, from exactly upside down: a
        // frame in between would let the lean pull the unit back past it and the shortest way
        // round would then turn the somersault backwards.
        _firstHalfTurn = Transform.RotateTo(new Vector3(180f, 0f, 0f), JumpLegSeconds).SetEase(Ease.Linear);
        _secondHalfTurn = Transform.RotateTo(new Vector3(360f, 0f, 0f), JumpLegSeconds).SetEase(Ease.Linear);
        _somersault = World.Tweens.Sequence().Append(_firstHalfTurn).Append(_secondHalfTurn);
        _jumpSequence.Kill();
        _somersault.Kill();
    }

    protected override void Start()
    {
        _defaultPosition = Transform.Position;
        _linkedMovable = GetComponent<IMovable>();
        TargetSpeed = _speed;
        _floorMask = World.Physics.Layers.GetMask(FloorLayerName);
    }

    public virtual void Update()
    {
        _previousPosition = Transform.Position;
        if (!CanMoveXAxis && !CanMoveZAxis)
        {
            return;
        }

        var deltaTime = Time.DeltaTime;
        if (CanMoveZAxis)
        {
            var rate = TargetSpeed > CurrentSpeed ? _acceleration : _deceleration;
            CurrentSpeed += (TargetSpeed - CurrentSpeed) * Math.Clamp(deltaTime * rate, 0f, 1f);
        }

        var position = Transform.Position;
        Transform.Position = new Vector3(MoveInXDirection(position.X, deltaTime), position.Y, MoveInZDirection(position.Z, deltaTime));
        Rotate(deltaTime);

        if (_speedLock.IsActive)
        {
            CurrentSpeed = _speedLock.CurrentSpeedLock;
            _speedLock = _speedLock.CountDown(deltaTime);
        }
    }

    private float MoveInZDirection(float z, float deltaTime) =>
        CanMoveZAxis ? z + (CurrentSpeed * deltaTime) : z;

    private float MoveInXDirection(float x, float deltaTime) =>
        CanMoveXAxis ? x + ((_targetXPosition.X - x) * Math.Clamp(deltaTime * _xSpeed, 0f, 1f)) : x;

    private void Rotate(float deltaTime)
    {
        var sideways = Transform.Position.X - _previousPosition.X;
        var yaw = sideways > LeanThreshold ? LeanYawDegrees : sideways < -LeanThreshold ? -LeanYawDegrees : 0f;
        var target = Angles.FromEuler(0f, yaw, 0f);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, Math.Clamp(deltaTime * _rotateSpeed, 0f, 1f));
    }

    /// <summary>The end of a jump: with no floor within reach below, the unit has fallen off the track.</summary>
    private void CheckForFloorUnderMover()
    {
        var origin = Transform.Position + new Vector3(0f, FloorProbeLift, 0f);
        if (World.Physics.Raycast(origin, -Vector3.UnitY, FloorProbeLength + FloorProbeLift, _floorMask))
        {
            return;
        }

        _linkedMovable?.OnFallHandler();
    }

    /// <summary>While active, the forward speed is held at <see cref="CurrentSpeedLock"/> for <see cref="EstimatedTime"/> more seconds.</summary>
    private readonly record struct SpeedLock(float CurrentSpeedLock, float EstimatedTime)
    {
        public bool IsActive => CurrentSpeedLock != 0f || EstimatedTime != 0f;

        public SpeedLock CountDown(float deltaTime)
        {
            var left = EstimatedTime - deltaTime;
            return left <= 0f ? default : this with { EstimatedTime = left };
        }
    }
}
