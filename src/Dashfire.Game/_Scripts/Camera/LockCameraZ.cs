using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Pins a virtual camera's position along the run to its target: after the body stage, the Z of
/// the camera is the target's world Z plus the offset, whatever the follow body computed, so the
/// camera never lags behind a fast runner. X and Y stay as the body computed them.
/// </summary>
public sealed class LockCameraZ : CameraExtension
{
    [DesignerField]
    public float m_ZPositionOffset = 10f;

    [DesignerField]
    public Transform m_TransformTarget = null!;

    private bool _missingTargetReported;

    public override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body)
        {
            return;
        }

        if (m_TransformTarget is null)
        {
            if (!_missingTargetReported)
            {
                _missingTargetReported = true;
                Log.Error($"{nameof(LockCameraZ)} on '{Transform.PathFromRoot}' has no m_TransformTarget; the camera's Z is left as computed.");
            }

            return;
        }

        var position = state.RawPosition;
        position.Z = m_TransformTarget.Position.Z + m_ZPositionOffset;
        state.RawPosition = position;
    }
}
