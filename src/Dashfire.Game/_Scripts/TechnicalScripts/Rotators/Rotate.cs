using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Spins the object about the world vertical at 100 degrees per second, from the angles it started with.</summary>
public sealed class Rotate : Component, IUpdatable
{
    private const float DegreesPerSecond = 100f;

    // Grows without wrapping; every value means the same turn as itself modulo 360.
    private Vector3 _angle;

    public Vector3 Angle => _angle;

    public void Update()
    {
        _angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.EulerAngles = _angle;
    }

    protected override void Start() => _angle = Transform.EulerAngles;
}
