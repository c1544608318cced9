/*
 * Finds whether two world shapes overlap and, if so, the shortest way found to part them.
 * TryGetContact picks a routine by the two kinds, and Overlaps runs the same test and drops the
 * result. Capsules are handled as a core segment with a radius, so a sphere is a capsule whose
 * ends coincide. Two boxes are compared axis by axis, with TestAxis carrying the best axis so far
 * through its ref parameters. Each routine sets a zero normal and depth when it returns false.
 */
using System.Numerics;

namespace Dashfire.Engine.Physics;

/// <summary>
/// Overlap and penetration between two world shapes. Shapes that only touch do not overlap.
/// The contact normal points from the first shape towards the second; moving the second shape
/// by normal × depth separates them.
/// </summary>
internal static class ShapeContact
{
    /// <summary>
    /// The cross product of two unit axes is as long as the sine of the angle between them, so
    /// below this length it is too short to normalise reliably.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    // Edge-cross axes win only when clearly shallower than a face axis, so a box resting on a
    // box is pushed out along a face normal.
    private const float EdgeAxisBias = 1.05f;

    public static bool Overlaps(in WorldShape a, in WorldShape b) => TryGetContact(a, b, out _, out _);

    public static bool TryGetContact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box
                ? BoxBox(a, b, out normal, out depth)
                : BoxCapsule(a, b, out normal, out depth);
        }

        if (b.Kind == ShapeKind.Box)
        {
            // BoxCapsule wants the box first, so the shapes go in swapped and its normal points
            // from b to a; negating it restores the first-to-second rule.
            var found = BoxCapsule(b, a, out normal, out depth);
            normal = -normal;
            return found;
        }

        return CapsuleCapsule(a, b, out normal, out depth);
    }

    /// <summary>
    /// Reduces the test to the closest points of the two core segments. With radii of 0.5 each and
    /// cores 0.8 apart, the reach is 1 and the depth 0.2.
    /// </summary>
    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var distanceSquared = Geometry.ClosestPointsOfSegments(a.Start, a.End, b.Start, b.End, out var onA, out var onB);
        var reach = a.Radius + b.Radius;
        if (distanceSquared >= reach * reach)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }

        var distance = MathF.Sqrt(distanceSquared);
        // Cores that meet give no direction to divide out, so up is used and the depth is the full
        // reach.
        normal = distance > 1e-6f ? (onB - onA) / distance : Vector3.UnitY;
        depth = reach - distance;
        return true;
    }

    private static bool BoxCapsule(in WorldShape box, in WorldShape capsule, out Vector3 normal, out float depth)
    {
        // In the box's own frame the box is centred on the origin and aligned with the axes, so
        // clamping and comparing components is enough.
        var start = box.ToBoxLocal(capsule.Start);
        var end = box.ToBoxLocal(capsule.End);
        var t = Geometry.DeepestOnSegment(start, end, box.HalfExtents, out var signedDistance);
        if (signedDistance >= capsule.Radius)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }

        var point = Vector3.Lerp(start, end, t);
        // The signed distance is negative inside the box, which adds to the depth: radius 0.5 and
        // distance -0.2 give 0.7.
        depth = capsule.Radius - signedDistance;
        if (signedDistance > 1e-6f)
        {
            var closest = Vector3.Clamp(point, -box.HalfExtents, box.HalfExtents);
            normal = Vector3.Normalize(box.FromBoxLocalDirection(point - closest));
            return true;
        }

        // The core is inside the box: leave through the nearest face.
        var room = box.HalfExtents - Vector3.Abs(point);
        // The axis with the least room to a face wins; ties go to X, then Y.
        var axis = room.X <= room.Y && room.X <= room.Z ? 0 : room.Y <= room.Z ? 1 : 2;
        var component = axis switch
        {
            0 => point.X,
            1 => point.Y,
            _ => point.Z,
        };
        normal = box.BoxAxis(axis) * (component < 0f ? -1f : 1f);
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes: three face axes of each and nine edge crosses.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var offset = b.Center - a.Center;
        var bestDepth = float.MaxValue;
        var bestScore = float.MaxValue;
        var bestAxis = Vector3.UnitY;

        // One axis without overlap proves the boxes apart, so the loops return at the first gap.
        // The face axes go first and set the score that the edge axes must beat.
        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.BoxAxis(i) : b.BoxAxis(i - 3);
            if (!TestAxis(a, b, offset, axis, 1f, ref bestDepth, ref bestScore, ref bestAxis))
            {
                normal = Vector3.Zero;
                depth = 0f;
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                var length = cross.Length();
                if (length < ParallelEpsilon)
                {
                    // Parallel edges: the face axes already cover this direction.
                    continue;
                }

                if (!TestAxis(a, b, offset, cross / length, EdgeAxisBias, ref bestDepth, ref bestScore, ref bestAxis))
                {
                    normal = Vector3.Zero;
                    depth = 0f;
                    return false;
                }
            }
        }

        // An axis may point either way, so it is flipped when it runs against the offset from a to
        // b.
        normal = Vector3.Dot(offset, bestAxis) < 0f ? -bestAxis : bestAxis;
        depth = bestDepth;
        return true;
    }

    private static bool TestAxis(
        in WorldShape a, in WorldShape b, Vector3 offset, Vector3 axis, float bias,
        ref float bestDepth, ref float bestScore, ref Vector3 bestAxis)
    {
        // Reach of both boxes along the axis less the distance of their centres: 1 + 0.5 - 1.2
        // leaves 0.3. Zero means touching, which counts as apart.
        var overlap = ProjectedRadius(a, axis) + ProjectedRadius(b, axis) - MathF.Abs(Vector3.Dot(offset, axis));
        if (overlap <= 0f)
        {
            return false;
        }

        // Only the score is biased; the stored depth stays the true overlap. Against a face
        // overlap of 0.3, an edge axis needs less than about 0.286 to win.
        var score = overlap * bias;
        if (score < bestScore)
        {
            bestScore = score;
            bestDepth = overlap;
            bestAxis = axis;
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be a unit vector for the result
    /// to be in world units.
    /// </summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)))
        + (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)))
        + (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));
}
