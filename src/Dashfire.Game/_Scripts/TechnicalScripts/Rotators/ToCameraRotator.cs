using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Turns the object's forward axis towards the camera that was the main camera when the object was
/// created (signs, billboards), keeping the world up as up.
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
        if (_cameraTransform is null)
        {
            Log.Warning($"{nameof(ToCameraRotator)} on '{Transform.PathFromRoot}': the scene has no main camera yet; the object keeps its rotation.");
        }
    }
}
