/*
 * Reduces a capsule to a world-space segment and a radius, which the base class caches until the
 * transform's version or the settings revision changes. The setters throw on bad values and
 * otherwise bump that revision. ComputeShape checks the fields again and replaces unusable values
 * instead of throwing.
 */
using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>
/// A capsule: a cylinder with round ends along one local axis. <see cref="Height"/> is end to end,
/// caps included; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public const int XAxis = 0;
    public const int YAxis = 1;
    public const int ZAxis = 2;

    [DesignerField(Min = 0)]
    private float _radius = 0.5f;

    [DesignerField(Min = 0)]
    private float _height = 2f;

    [DesignerField(Min = 0, Max = 2)]
    private int _direction = YAxis;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!IsNonNegative(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, SetterError("the radius", value));
            }

            _radius = value;
            MarkShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!IsNonNegative(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, SetterError("the height", value));
            }

            _height = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < XAxis or > ZAxis)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider on '{GameObject?.Transform.PathFromRoot}': the direction must be 0 (X), 1 (Y) or 2 (Z), not {value}.");
            }

            _direction = value;
            MarkShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        // Without this fallback to Y, an out-of-range direction would land in the switch's default
        // arm and be treated as Z.
        var direction = _direction is >= XAxis and <= ZAxis ? _direction : YAxis;
        var scale = Vector3.Abs(transform.LossyScale);
        // The cross-section stays round, so the larger of the two side scales wins: along Y, scale
        // (1, 2, 3) gives axis scale 2 and radial scale 3.
        var (axis, axisScale, radialScale) = direction switch
        {
            XAxis => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            YAxis => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
            _ => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
        };

        var radius = Sanitize(_radius) * radialScale;
        // Keeping this at least the radius stops the reach below from going negative. Radius 0.5
        // and height 2 at unit scale leave 0.5 each way; height 0.6 leaves 0, so both ends meet in
        // a sphere.
        var halfHeight = MathF.Max(Sanitize(_height) * axisScale * 0.5f, radius);
        var reach = transform.TransformDirection(axis) * (halfHeight - radius);
        var center = transform.TransformPoint(SanitizePoint(Center));
        return WorldShape.Capsule(center - reach, center + reach, radius);
    }

}
