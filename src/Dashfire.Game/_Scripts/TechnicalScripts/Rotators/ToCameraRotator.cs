using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Turns the object's forward axis towards the camera that was the main camera when the object was
/// created (signs, billboards), keeping the world up as up. Made before the scene's camera, it takes
/// the main camera of its first frame instead.
/// </summary>
public sealed class ToCameraRotator : Component, IUpdatable
{
    private Transform _transform = null!;
    private Transform? _cameraTransform;

    public void Update()
    {
        if (_cameraTransform is not null && !_cameraTransform.GameObject.IsDestroyed)
        {
            _transform.LookAt(_cameraTransform.Position);
        }
    }

    protected override void Awake()
    {
        _transform = Transform;
        _cameraTransform = World.Cameras.Main?.Transform;
    }

    // Scenery built while its scene is still loading may come before the camera; by the start step
    // every object of the scene exists, so look once more.
    protected override void Start()
    {
        _cameraTransform ??= World.Cameras.Main?.Transform;
        if (_cameraTransform is null)
        {
            Log.Warning($"{nameof(ToCameraRotator)} on '{Transform.PathFromRoot}': the scene has no main camera; the object keeps its rotation.");
        }
    }
}
