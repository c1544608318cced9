using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Holds the world rotation the object had when created, whatever its parent does.</summary>
public sealed class ConstantRotator : Component, IUpdatable
{
    private Quaternion _initialRotation;

    public void Update() => Transform.Rotation = _initialRotation;

    protected override void Awake() => _initialRotation = Transform.Rotation;
}
