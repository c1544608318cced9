using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Picks the level's camera: on each camera-change notice the requested virtual camera gets
/// priority 1 and every other listed camera 0, and the camera system blends to it. Only an enabled
/// manager listens, so only the loaded level's manager reacts.
/// </summary>
public sealed class CameraManager : Component
{
    [DesignerField]
    private List<CameraPreset> _cameras = [];

    private readonly Dictionary<CameraType, CameraRig> _camerasDictionary = [];

    /// <summary>The camera-change notice: the stage switch and the flight module raise it.</summary>
    public static event Action<CameraType>? ChangeCamera;

    /// <summary>The roles a level's cameras play.</summary>
    public enum CameraType
    {
        RunnerCamera = 0,
        FlightCamera = 1,
        FightCamera = 2,
    }

    /// <summary>Kinds of camera shake; nothing takes them yet.</summary>
    public enum ShakeType
    {
        OnDamage = 0,
        OnLanded = 1,
    }

    /// <summary>Raises the camera-change notice, if anything listens.</summary>
    public static void RaiseChangeCamera(CameraType type) => ChangeCamera?.Invoke(type);

    /// <summary>The listed virtual camera that plays <paramref name="type"/>, if there is one.</summary>
    public VirtualCamera? GetCamera(CameraType type) =>
        _camerasDictionary.TryGetValue(type, out var rig) ? rig.Camera : null;

    protected override void OnEnable()
    {
        // Built afresh on every enable, so a list changed while disabled is taken as it is now.
        _camerasDictionary.Clear();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var preset = _cameras[i];
            var camera = preset.VirtualCamera;
            var rig = new CameraRig(camera.GetStageComponent<CameraNoise>(), camera, camera.GetStageComponent<FollowOffsetBody>());
            if (!_camerasDictionary.TryAdd(preset.Type, rig))
            {
                Log.Warning($"{nameof(CameraManager)} on '{Transform.PathFromRoot}': _cameras[{i}] repeats {preset.Type}; the first camera listed for it keeps the role.");
            }
        }

        ChangeCamera += ChangeCameraHandler;
    }

    protected override void OnDisable() => ChangeCamera -= ChangeCameraHandler;

    private void ChangeCameraHandler(CameraType type)
    {
        if (type is not (CameraType.RunnerCamera or CameraType.FlightCamera or CameraType.FightCamera))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such camera type.");
        }

        SetPriority(type);
    }

    private void SetPriority(CameraType type)
    {
        foreach (var (key, rig) in _camerasDictionary)
        {
            rig.Camera.Priority = key == type ? 1 : 0;
        }
    }

    /// <summary>One designer row: the role and the virtual camera that plays it.</summary>
    public struct CameraPreset
    {
        [DesignerField]
        private CameraType _type;

        [DesignerField(NotEmpty = true)]
        private VirtualCamera _virtualCamera;

        public CameraPreset(CameraType type, VirtualCamera virtualCamera)
        {
            _type = type;
            _virtualCamera = virtualCamera;
        }

        public readonly CameraType Type => _type;

        public readonly VirtualCamera VirtualCamera => _virtualCamera;
    }

    // Per role: the camera's noise channel, the camera and its follow body, for shakes and offsets.
    private readonly record struct CameraRig(CameraNoise? Perlin, VirtualCamera Camera, FollowOffsetBody? Transposer);
}
