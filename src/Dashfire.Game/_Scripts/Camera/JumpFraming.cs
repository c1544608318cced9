using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Keeps a jumping unit in the runner camera's view: while the unit is in the air the camera rises
/// only part of the way with it and draws back in proportion to the height, so the somersault and
/// the landing spot both stay on screen. On the ground it follows the body's height as the body
/// computed it, with the body's own damping, so nothing jumps when the unit lands. Place it after
/// <see cref="LockCameraZ"/> on the same camera.
/// </summary>
public sealed class JumpFraming : CameraExtension
{
    [DesignerField(NotEmpty = true)]
    private UnitMoverBase _mover = null!;

    /// <summary>The share of the jump's height the camera rises with, 0 to 1.</summary>
    [DesignerField(Min = 0, Max = 1)]
    private float _riseShare = 0.45f;

    /// <summary>World units the camera draws back per unit of height above the take-off.</summary>
    [DesignerField(Min = 0)]
    private float _pullBack = 0.9f;

    /// <summary>Seconds the camera takes to settle on its framed height.</summary>
    [DesignerField(Min = 0)]
    private float _damping = 0.35f;

    private float _groundY;
    private float _y;
    private float _back;
    private bool _settled;

    public override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body || camera.Follow is null)
        {
            return;
        }

        var unitY = camera.Follow.Position.Y;
        if (!_mover.IsJumping)
        {
            _groundY = unitY;
        }

        var height = Math.Max(0f, unitY - _groundY);
        var bodyHeight = camera.GetStageComponent<FollowOffsetBody>()?.FollowOffset.Y ?? 0f;
        var wantedY = _groundY + bodyHeight + (height * _riseShare);
        var wantedBack = height * _pullBack;
        if (!_settled)
        {
            _y = wantedY;
            _back = wantedBack;
            _settled = true;
        }
        else
        {
            var blend = _damping > 0f && deltaTime > 0f ? 1f - MathF.Exp(-4.6f * deltaTime / _damping) : 1f;
            _y += (wantedY - _y) * blend;
            _back += (wantedBack - _back) * blend;
        }

        var position = state.RawPosition;
        position.Y = _y;
        position.Z -= _back;
        state.RawPosition = position;
    }

    protected override void OnEnable() => _settled = false;
}
