using Dashfire.Engine.Animation;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Keeps a unit's animator on the pose that matches what the unit is doing: flying, jumping,
/// running or standing still, in that order of precedence. The run cycle's pace follows the
/// forward speed, so a boosted unit's legs move faster and a slowed one's slower.
/// </summary>
public sealed class UnitPoseAnimator : Component, IUpdatable
{
    /// <summary>Below this forward speed the unit counts as standing.</summary>
    private const float StandingSpeed = 0.5f;

    [DesignerField(NotEmpty = true)]
    private Animator _animator = null!;

    [DesignerField(NotEmpty = true)]
    private UnitMoverBase _mover = null!;

    [DesignerField]
    private FlightModule? _flightModule = null;

    [DesignerField(NotEmpty = true)]
    private string _runState = "Run";

    [DesignerField(NotEmpty = true)]
    private string _jumpState = "Tuck";

    [DesignerField(NotEmpty = true)]
    private string _flightState = "Fly";

    [DesignerField(NotEmpty = true)]
    private string _standState = "Stand";

    /// <summary>The run cycle plays at its own pace at the mover's cruising speed; these bound how far the pace follows.</summary>
    [DesignerField(Min = 0)]
    private float _minRunPace = 0.6f;

    [DesignerField(Min = 0)]
    private float _maxRunPace = 2f;

    private UnitPose _pose = UnitPose.None;

    /// <summary>The pose the animator was last told to play.</summary>
    public UnitPose Pose => _pose;

    void IUpdatable.Update()
    {
        var pose = CurrentPose();
        if (pose != _pose)
        {
            _pose = pose;
            _animator.Play(StateOf(pose));
        }

        _animator.Speed = pose == UnitPose.Run ? RunPace() : 1f;
    }

    protected override void OnEnable() => _pose = UnitPose.None;

    private UnitPose CurrentPose()
    {
        if (_flightModule is { IsInFlightMode: true })
        {
            return UnitPose.Fly;
        }

        if (_mover.IsJumping)
        {
            return UnitPose.Jump;
        }

        return _mover.CanMoveZAxis && _mover.CurrentSpeed > StandingSpeed ? UnitPose.Run : UnitPose.Stand;
    }

    private float RunPace()
    {
        var cruise = _mover.Speed;
        return cruise > 0f ? Math.Clamp(_mover.CurrentSpeed / cruise, _minRunPace, _maxRunPace) : 1f;
    }

    private string StateOf(UnitPose pose) => pose switch
    {
        UnitPose.Fly => _flightState,
        UnitPose.Jump => _jumpState,
        UnitPose.Run => _runState,
        _ => _standState,
    };
}

/// <summary>What a unit's body is doing, as its animator shows it.</summary>
public enum UnitPose
{
    None,
    Stand,
    Run,
    Jump,
    Fly,
}
