/*
 * Finds the distance and surface normal where a ray first enters a box or a capsule; a sphere is a
 * capsule of zero length. Cast picks the routine by kind. CastBox narrows an interval between
 * entering and leaving over the three local axes, while CastCapsule takes the nearest hit of two
 * spheres and a cylinder side. Both leave distance and normal at zero on a miss.
 */
using System.Numerics;

namespace Dashfire.Engine.Physics;

/// <summary>
/// Where a ray first enters a world shape. A ray that starts inside a shape does not hit it.
/// The direction is a unit vector, so distances are in world units.
/// </summary>
internal static class ShapeRaycast
{
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.Kind == ShapeKind.Box
            ? CastBox(shape, origin, direction, maxDistance, out distance, out normal)
            : CastCapsule(shape, origin, direction, maxDistance, out distance, out normal);

    private static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var start = box.ToBoxLocal(origin);
        var heading = box.ToBoxLocalDirection(direction);
        var extents = box.HalfExtents;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        distance = 0f;
        normal = Vector3.Zero;

        for (var axis = 0; axis < 3; axis++)
        {
            var from = Pick(start, axis);
            var step = Pick(heading, axis);
            var half = Pick(extents, axis);
            // A ray parallel to this pair of faces never crosses them: it misses unless it runs
            // strictly between them, and dividing by the step would be useless.
            if (MathF.Abs(step) < 1e-9f)
            {
                if (from <= -half || from >= half)
                {
                    return false;
                }

                continue;
            }

            // Distances to the two faces of this axis. From -3 with half 1 and step 1 they are 2
            // and 4, entering at the negative face; from 3 with step -1 they come out as 4 and 2,
            // so they are swapped and the sign turns positive.
            var near = (-half - from) / step;
            var far = (half - from) / step;
            var sign = -1f;
            if (near > far)
            {
                (near, far) = (far, near);
                sign = 1f;
            }

            // The ray is inside only once it has passed the entry face of all axes, so the latest
            // entry counts, and its face gives the normal.
            if (near > enter)
            {
                enter = near;
                enterAxis = axis;
                enterSign = sign;
            }

            exit = MathF.Min(exit, far);
            // Leaving one pair of faces before entering another means the ray passes beside the
            // box.
            if (enter > exit)
            {
                return false;
            }
        }

        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
        {
            // Starting inside (enter < 0 < exit) or in front of the box's far side counts as no hit.
            return false;
        }

        distance = enter;
        normal = box.BoxAxis(enterAxis) * enterSign;
        return true;
    }

    private static bool CastCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var radius = capsule.Radius;
        // Past this check the origin lies outside the whole capsule, so no hit found below can be
        // an inner surface. An origin exactly on the surface also counts as no hit.
        if (Vector3.DistanceSquared(origin, Geometry.ClosestPointOnSegment(origin, capsule.Start, capsule.End)) <= radius * radius)
        {
            return false;
        }

        // A capsule is two end spheres and the side of a cylinder between them; the ray enters
        // the whole where it first enters one of the three.
        var best = float.PositiveInfinity;
        if (CastSphere(capsule.Start, radius, origin, direction, out var t))
        {
            best = t;
        }

        // The casts write t even when they fail, so it may be read only after a true result.
        if (CastSphere(capsule.End, radius, origin, direction, out t) && t < best)
        {
            best = t;
        }

        if (CastCylinderSide(capsule.Start, capsule.End, radius, origin, direction, out t) && t < best)
        {
            best = t;
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        var point = origin + (direction * best);
        // The direction from the nearest core point is right for both the round ends and the side,
        // so the piece that was hit need not be remembered.
        normal = Vector3.Normalize(point - Geometry.ClosestPointOnSegment(point, capsule.Start, capsule.End));
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer root; the leading factor is 1 only because the
    /// direction is a unit vector. A centre 5 ahead with radius 1 gives b = -5, c = 24 and a
    /// distance of 4.
    /// </summary>
    private static bool CastSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance)
    {
        var offset = origin - center;
        var b = Vector3.Dot(offset, direction);
        var c = Vector3.Dot(offset, offset) - (radius * radius);
        var discriminant = (b * b) - c;
        // The clamp keeps the root from becoming NaN on a miss, which the return value then
        // rejects.
        distance = -b - MathF.Sqrt(MathF.Max(discriminant, 0f));
        return discriminant >= 0f && distance >= 0f;
    }

    private static bool CastCylinderSide(Vector3 start, Vector3 end, float radius, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        var axis = end - start;
        var length = axis.Length();
        // Without length there is no axis to divide out, and the end spheres already cover the
        // shape.
        if (length < 1e-6f)
        {
            return false;
        }

        axis /= length;
        var offset = origin - start;
        // Removing the parts along the axis turns the problem into a ray against a circle. The
        // flattened direction is shorter than 1 unless the ray is perpendicular, hence the factor
        // a.
        var flatDirection = direction - (axis * Vector3.Dot(direction, axis));
        var flatOffset = offset - (axis * Vector3.Dot(offset, axis));
        var a = Vector3.Dot(flatDirection, flatDirection);
        if (a < 1e-12f)
        {
            return false;
        }

        var b = Vector3.Dot(flatOffset, flatDirection);
        var c = Vector3.Dot(flatOffset, flatOffset) - (radius * radius);
        var discriminant = (b * b) - (a * c);
        if (discriminant < 0f)
        {
            return false;
        }

        distance = (-b - MathF.Sqrt(discriminant)) / a;
        if (distance < 0f)
        {
            return false;
        }

        // The equation describes an endless cylinder, so a hit beyond either end is refused and
        // left to the end spheres.
        var along = Vector3.Dot(offset + (direction * distance), axis);
        return along >= 0f && along <= length;
    }

    private static float Pick(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
