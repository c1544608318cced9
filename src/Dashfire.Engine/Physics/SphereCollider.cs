/*
 * Turns a local centre and radius into the world shape used by contact and ray tests; a changed
 * radius is checked, stored and then marked as a shape change.
 */
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>A sphere; under uneven scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [DesignerField(Min = 0)]
    private float _radius = 0.5f;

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

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var center = transform.TransformPoint(SanitizePoint(Center));
        // Equal ends make the capsule a sphere. Radius 0.5 under scale (1, 3, 2) becomes 1.5.
        return WorldShape.Capsule(center, center, Sanitize(_radius) * MaxAbs(transform.LossyScale));
    }

}
