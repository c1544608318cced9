using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Cameras;

/// <summary>Places a virtual camera in the body stage.</summary>
public abstract class CameraBody : Component
{
    public abstract void MutateState(VirtualCamera camera, ref CameraState state, float deltaTime);
}

/// <summary>Turns a virtual camera in the aim stage.</summary>
public abstract class CameraAim : Component
{
    public abstract void MutateState(VirtualCamera camera, ref CameraState state, float deltaTime);
}

/// <summary>
/// Called after each stage of the virtual camera on the same object; it may change the state,
/// for instance pin the raw position on one axis.
/// </summary>
public abstract class CameraExtension : Component
{
    public abstract void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime);
}

/// <summary>
/// Follows the camera's target at a world-space offset. Damping is the time, per axis, the camera
/// takes to close most of the gap (0 follows rigidly).
/// </summary>
public sealed class FollowOffsetBody : CameraBody
{
    [DesignerField]
    private Vector3 _followOffset = new(0f, 6f, -8f);

    [DesignerField(Min = 0)]
    private Vector3 _damping = new(0.3f, 0.3f, 0f);

    private bool _hasPrevious;
    private Vector3 _previous;

    public Vector3 FollowOffset
    {
        get => _followOffset;
        set => _followOffset = value;
    }

    public Vector3 Damping
    {
        get => _damping;
        set => _damping = value;
    }

    public override void MutateState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (camera.Follow is null)
        {
            return;
        }

        var wanted = camera.Follow.Position + _followOffset;
        if (!_hasPrevious)
        {
            _previous = wanted;
            _hasPrevious = true;
        }
        else if (deltaTime > 0f)
        {
            _previous = new Vector3(
                Damp(_previous.X, wanted.X, _damping.X, deltaTime),
                Damp(_previous.Y, wanted.Y, _damping.Y, deltaTime),
                Damp(_previous.Z, wanted.Z, _damping.Z, deltaTime));
        }

        state.RawPosition = _previous;
    }

    /// <summary>Forgets the damped position so the next frame snaps onto the target.</summary>
    public void Snap() => _hasPrevious = false;

    protected override void OnEnable() => _hasPrevious = false;

    // Exponential smoothing that closes 99 % of the gap in `damping` seconds, whatever the frame rate.
    private static float Damp(float current, float target, float damping, float deltaTime) =>
        damping <= 0f ? target : current + ((target - current) * (1f - MathF.Exp(-4.6f * deltaTime / damping)));
}

/// <summary>Turns the camera towards its look-at target (plus an offset), optionally damped.</summary>
public sealed class LookAtAim : CameraAim
{
    [DesignerField]
    private Vector3 _targetOffset = Vector3.Zero;

    [DesignerField(Min = 0)]
    private float _damping = 0.1f;

    private bool _hasPrevious;
    private Quaternion _previous = Quaternion.Identity;

    public Vector3 TargetOffset
    {
        get => _targetOffset;
        set => _targetOffset = value;
    }

    public override void MutateState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (camera.LookAt is null)
        {
            return;
        }

        var direction = camera.LookAt.Position + _targetOffset - state.RawPosition;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var wanted = Transform.LookRotation(direction, Vector3.UnitY);
        _previous = !_hasPrevious || _damping <= 0f || deltaTime <= 0f
            ? wanted
            : Quaternion.Slerp(_previous, wanted, 1f - MathF.Exp(-4.6f * deltaTime / _damping));
        _hasPrevious = true;
        state.RawOrientation = _previous;
    }

    protected override void OnEnable() => _hasPrevious = false;
}

/// <summary>
/// Perlin shake on top of the camera's pose. The gains scale the designer amplitudes and speed;
/// a camera-shake effect drives them.
/// </summary>
public sealed class CameraNoise : Component
{
    [DesignerField]
    private Vector3 _positionAmplitude = new(0.15f, 0.15f, 0f);

    [DesignerField]
    private Vector3 _rotationAmplitude = new(1.5f, 1.5f, 1f);

    [DesignerField(Min = 0)]
    private float _frequency = 8f;

    [DesignerField(Min = 0)]
    private float _amplitudeGain;

    [DesignerField(Min = 0)]
    private float _frequencyGain = 1f;

    private float _phase;

    public float AmplitudeGain
    {
        get => _amplitudeGain;
        set => _amplitudeGain = Math.Max(0f, value);
    }

    public float FrequencyGain
    {
        get => _frequencyGain;
        set => _frequencyGain = Math.Max(0f, value);
    }

    internal void MutateState(ref CameraState state, float deltaTime)
    {
        _phase += deltaTime * _frequency * _frequencyGain;
        if (_amplitudeGain <= 0f)
        {
            return;
        }

        var gain = _amplitudeGain * World.Cameras.ShakeScale;
        state.PositionCorrection += gain * new Vector3(
            _positionAmplitude.X * Perlin.Noise(_phase),
            _positionAmplitude.Y * Perlin.Noise(_phase + 31.7f),
            _positionAmplitude.Z * Perlin.Noise(_phase + 63.1f));
        var euler = gain * new Vector3(
            _rotationAmplitude.X * Perlin.Noise(_phase + 97.3f),
            _rotationAmplitude.Y * Perlin.Noise(_phase + 131.9f),
            _rotationAmplitude.Z * Perlin.Noise(_phase + 171.5f));
        state.OrientationCorrection *= Angles.FromEuler(euler);
    }
}
