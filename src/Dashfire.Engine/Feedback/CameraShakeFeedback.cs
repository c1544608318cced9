using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// Shakes a camera by driving its <see cref="CameraNoise"/> gains: at once up by
/// <see cref="AmplitudeGain"/> (and to <see cref="FrequencyGain"/>), fading out over the duration,
/// then back to the gains it had. The camera is the designer's, or else the live virtual camera
/// when the shake starts; a camera without noise is skipped.
/// </summary>
public sealed class CameraShakeFeedback : TimedFeedback
{
    [DesignerField]
    private VirtualCamera? _camera;

    [DesignerField(Min = 0)]
    private float _amplitudeGain = 2f;

    [DesignerField(Min = 0)]
    private float _frequencyGain = 2.5f;

    private CameraNoise? _noise;
    private float _baseAmplitude;
    private float _baseFrequency;

    public CameraShakeFeedback() => SetDuration(0.35f);

    public VirtualCamera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    /// <summary>Added to the noise's amplitude gain at the start of the shake.</summary>
    public float AmplitudeGain
    {
        get => _amplitudeGain;
        set => _amplitudeGain = Math.Max(0f, value);
    }

    /// <summary>The noise's frequency gain while shaking.</summary>
    public float FrequencyGain
    {
        get => _frequencyGain;
        set => _frequencyGain = Math.Max(0f, value);
    }

    protected override bool Begin()
    {
        var camera = _camera is { IsDestroyed: false } ? _camera : World.Cameras.Live;
        var noise = camera?.GetStageComponent<CameraNoise>();
        if (noise is null)
        {
            return false;
        }

        // A shake restarted while running keeps the gains from before the first one.
        if (!IsRunning || noise != _noise)
        {
            if (IsRunning)
            {
                End();
            }

            _noise = noise;
            _baseAmplitude = noise.AmplitudeGain;
            _baseFrequency = noise.FrequencyGain;
        }

        return true;
    }

    protected override void Apply(float progress)
    {
        if (_noise is null)
        {
            return;
        }

        var fade = (1f - progress) * (1f - progress);
        _noise.AmplitudeGain = _baseAmplitude + (_amplitudeGain * fade);
        _noise.FrequencyGain = _baseFrequency + ((_frequencyGain - _baseFrequency) * fade);
    }

    protected override void End()
    {
        if (_noise is null)
        {
            return;
        }

        _noise.AmplitudeGain = _baseAmplitude;
        _noise.FrequencyGain = _baseFrequency;
        _noise = null;
    }
}
