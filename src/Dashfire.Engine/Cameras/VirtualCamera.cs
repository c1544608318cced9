using Dashfire.Engine.Core;

namespace Dashfire.Engine.Cameras;

/// <summary>
/// A camera placement the camera system may show. The enabled camera with the highest priority
/// is shown; among equal priorities, the one whose priority was set (or that was enabled) last.
/// Each frame it computes its state: its own pose, then the body, aim and noise stages, with the
/// extensions on its object called after each stage.
/// </summary>
public sealed class VirtualCamera : Component
{
    private readonly List<CameraExtension> _extensions = [];

    [DesignerField]
    private int _priority = 10;

    [DesignerField]
    private Transform? _follow;

    [DesignerField]
    private Transform? _lookAt;

    [DesignerField(Min = 1, Max = 179)]
    private float _fieldOfView = 60f;

    private CameraBody? _body;
    private CameraAim? _aim;
    private CameraNoise? _noise;
    private CameraState _state;

    public int Priority
    {
        get => _priority;
        set
        {
            _priority = value;
            // Setting a priority makes this camera the most recent among its equals.
            PrioritySequence = GameObject.World?.Cameras.NextSequence() ?? 0;
        }
    }

    public Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    public Transform? LookAt
    {
        get => _lookAt;
        set => _lookAt = value;
    }

    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>The state computed this frame.</summary>
    public CameraState State => _state;

    internal long PrioritySequence { get; private set; }

    public T? GetStageComponent<T>()
        where T : Component => GetComponent<T>();

    protected override void Awake()
    {
        _body = GetComponent<CameraBody>();
        _aim = GetComponent<CameraAim>();
        _noise = GetComponent<CameraNoise>();
        GameObject.GetComponents(_extensions);
    }

    protected override void OnEnable()
    {
        PrioritySequence = World.Cameras.NextSequence();
        World.Cameras.Register(this);
    }

    protected override void OnDisable() => World.Cameras.Unregister(this);

    internal void ComputeState(float deltaTime)
    {
        var state = CameraState.FromPose(Transform.Position, Transform.Rotation, _fieldOfView);
        if (_body is { IsActiveAndEnabled: true })
        {
            _body.MutateState(this, ref state, deltaTime);
        }

        RunExtensions(CameraStage.Body, ref state, deltaTime);
        if (_aim is { IsActiveAndEnabled: true })
        {
            _aim.MutateState(this, ref state, deltaTime);
        }

        RunExtensions(CameraStage.Aim, ref state, deltaTime);
        if (_noise is { IsActiveAndEnabled: true })
        {
            _noise.MutateState(ref state, deltaTime);
        }

        RunExtensions(CameraStage.Noise, ref state, deltaTime);
        RunExtensions(CameraStage.Finalize, ref state, deltaTime);
        _state = state;
    }

    private void RunExtensions(CameraStage stage, ref CameraState state, float deltaTime)
    {
        for (var i = 0; i < _extensions.Count; i++)
        {
            if (_extensions[i].IsActiveAndEnabled)
            {
                _extensions[i].PostPipelineStage(this, stage, ref state, deltaTime);
            }
        }
    }
}
