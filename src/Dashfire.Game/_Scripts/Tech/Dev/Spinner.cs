using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Turns its object about the vertical axis, like a coin waiting to be picked up.</summary>
public sealed class Spinner : Component, IUpdatable
{
    [DesignerField]
    private float _degreesPerSecond = 180f;

    public void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, _degreesPerSecond * Time.DeltaTime, 0f));
}
