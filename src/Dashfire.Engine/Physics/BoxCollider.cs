/*
 * Builds a world-space oriented box from a local size and centre; setting the size bumps the
 * settings revision, so the base class recomputes its cached shape on the next read.
 */
using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>A box, oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    [DesignerField(Min = 0)]
    private Vector3 _size = Vector3.One;

    /// <summary>The box's full size along its local axes, before scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!IsNonNegative(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, SetterError("every side of the size", value));
            }

            _size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// Sanitize takes absolute values, so a mirrored scale still gives positive half extents: 2 ×
    /// -3 becomes 3.
    /// </summary>
    private protected override WorldShape ComputeShape(Transform transform) => WorldShape.Box(
        transform.TransformPoint(SanitizePoint(Center)),
        transform.Rotation,
        Sanitize(_size * transform.LossyScale) * 0.5f);

}
