using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// Kicks a camera's field of view wider at once and eases it back over the duration, the rush of
/// a sudden burst of speed. The camera is the designer's, or else the live virtual camera when the
/// kick starts. A kick restarted while running starts from the view it had before the first one.
/// </summary>
public sealed class CameraKickFeedback : TimedFeedback
{
    [DesignerField]
    private VirtualCamera? _camera;

    /// <summary>Degrees added to the field of view at the start of the kick.</summary>
    [DesignerField(Min = -30, Max = 60)]
    private float _fieldOfViewKick = 8f;

    private VirtualCamera? _kicked;
    private float _baseFieldOfView;

    public CameraKickFeedback() => SetDuration(0.6f);

    public VirtualCamera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    public float FieldOfViewKick
    {
        get => _fieldOfViewKick;
        set => _fieldOfViewKick = float.IsFinite(value) ? value : 0f;
    }

    protected override bool Begin()
    {
        var camera = _camera is { IsDestroyed: false } ? _camera : World.Cameras.Live;
        if (camera is null)
        {
            return false;
        }

        if (!IsRunning || camera != _kicked)
        {
            if (IsRunning)
            {
                End();
            }

            _kicked = camera;
            _baseFieldOfView = camera.FieldOfView;
        }

        return true;
    }

    protected override void Apply(float progress)
    {
        if (_kicked is { IsDestroyed: false })
        {
            var fade = (1f - progress) * (1f - progress);
            _kicked.FieldOfView = _baseFieldOfView + (_fieldOfViewKick * fade);
        }
    }

    protected override void End()
    {
        if (_kicked is { IsDestroyed: false })
        {
            _kicked.FieldOfView = _baseFieldOfView;
        }

        _kicked = null;
    }
}
