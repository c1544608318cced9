/*
 * Drives the scene's camera from a set of registered virtual cameras that compete by priority.
 * LateFrame refreshes their states, lets PickHighest choose one and calls StartBlend when the
 * choice differs from the live one. The result goes to Output and, if a main camera is set, onto
 * its transform and field of view. Registration, selection and blending share the live camera and
 * the blend fields, so Unregister has to repair these when a camera leaves.
 */
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Cameras;

/// <summary>
/// Each frame, after tweens: computes every enabled virtual camera, picks the one to show and
/// moves the main camera onto it, blending when the choice changes.
/// </summary>
public sealed class CameraSystem : ILateFrameSystem
{
    private float _shakeScale = 1f;
    private readonly List<VirtualCamera> _cameras = [];
    private long _sequence;
    private VirtualCamera? _live;
    private VirtualCamera? _blendFrom;
    /// <summary>
    /// Fixed start pose, read during a blend only while _blendFrom is null.
    /// </summary>
    private CameraState _blendFromSnapshot;
    private float _blendElapsed;
    private float _blendDuration;
    private CameraBlendCurve _blendCurve;

    public MainCamera? Main { get; private set; }

    /// <summary>Scales every camera's noise, 0 to 1; the player's "reduce camera shake" lowers it.</summary>
    public float ShakeScale
    {
        get => _shakeScale;
        // NaN and infinities are ignored and the previous scale is kept.
        set => _shakeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _shakeScale;
    }

    /// <summary>The virtual camera shown (or blended towards) now; null when none is enabled.</summary>
    public VirtualCamera? Live => _live;

    public bool IsBlending => _blendFrom is not null || _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>The pose the scene is drawn from this frame.</summary>
    public CameraState Output { get; private set; } = CameraState.FromPose(default, System.Numerics.Quaternion.Identity, 60f);

    internal long NextSequence() => ++_sequence;

    internal void Register(VirtualCamera camera)
    {
        // A duplicate entry would be computed twice a frame and would outlive the single Remove in
        // Unregister.
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        if (_blendFrom == camera)
        {
            // Freezes the departing camera's last state so a running blend carries on from there.
            _blendFromSnapshot = camera.State;
            _blendFrom = null;
        }

        if (_live == camera)
        {
            _live = null;
        }
    }

    internal void SetMainCamera(MainCamera camera) => Main = camera;

    internal void ClearMainCamera(MainCamera camera)
    {
        // If another main camera has already taken over, disabling the old one must not clear it.
        if (Main == camera)
        {
            Main = null;
        }
    }

    public void LateFrame(float deltaTime)
    {
        // Computes the outgoing camera too, so a blend starts from a moving pose. Stages must not
        // register or unregister cameras here, because changing the list during the loop throws.
        foreach (var camera in _cameras)
        {
            camera.ComputeState(deltaTime);
        }

        var best = PickHighest();
        if (best != _live)
        {
            StartBlend(best);
        }

        if (_live is null)
        {
            if (Main is not null)
            {
                Output = CameraState.FromPose(Main.Transform.Position, Main.Transform.Rotation, Main.FieldOfView);
            }

            return;
        }

        var output = _live.State;
        if (_blendDuration > 0f && _blendElapsed < _blendDuration)
        {
            _blendElapsed += deltaTime;
            var from = _blendFrom is not null ? _blendFrom.State : _blendFromSnapshot;
            var t = Evaluate(_blendCurve, Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f));
            output = CameraState.Lerp(from, output, t);
            if (_blendElapsed >= _blendDuration)
            {
                _blendFrom = null;
            }
        }

        Output = output;
        if (Main is not null)
        {
            Main.Transform.SetPositionAndRotation(output.FinalPosition, output.FinalOrientation);
            Main.FieldOfView = output.FieldOfView;
        }
    }

    private VirtualCamera? PickHighest()
    {
        VirtualCamera? best = null;
        foreach (var camera in _cameras)
        {
            // Equal priorities go to the higher sequence: with priority 10 twice, sequence 5 beats
            // 3, whatever the list order.
            if (best is null
                || camera.Priority > best.Priority
                || (camera.Priority == best.Priority && camera.PrioritySequence > best.PrioritySequence))
            {
                best = camera;
            }
        }

        return best;
    }

    private void StartBlend(VirtualCamera? next)
    {
        // With nothing live before, the duration becomes 0 and the next camera is shown at once.
        var hadOutput = _live is not null;
        _blendFromSnapshot = Output;
        _blendFrom = _live;
        _live = next;
        _blendElapsed = 0f;
        _blendDuration = hadOutput && Main is not null ? Main.BlendDuration : 0f;
        _blendCurve = Main?.BlendCurve ?? CameraBlendCurve.Cut;
        if (_blendCurve == CameraBlendCurve.Cut)
        {
            _blendDuration = 0f;
        }

        if (_blendDuration <= 0f)
        {
            _blendFrom = null;
        }
    }

    /// <summary>
    /// EaseInOut at t = 0.25 gives 0.0625 * 2.5 = 0.156. Cut never gets here, since StartBlend
    /// zeroes its duration.
    /// </summary>
    private static float Evaluate(CameraBlendCurve curve, float t) => curve switch
    {
        CameraBlendCurve.Linear => t,
        CameraBlendCurve.EaseIn => t * t,
        CameraBlendCurve.EaseOut => 1f - ((1f - t) * (1f - t)),
        CameraBlendCurve.EaseInOut => t * t * (3f - (2f * t)),
        _ => 1f,
    };
}
