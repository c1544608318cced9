using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Spins the object about its own up axis, in degrees per second of game time (fans, props, coins).</summary>
public sealed class ConstantSpeedRotator : Component, IUpdatable
{
    [DesignerField]
    private float _rotationSpeed = 1f;

    public void Update() => Transform.Rotate(new Vector3(0f, _rotationSpeed * Time.DeltaTime, 0f));
}
