using System.Numerics;

namespace Dashfire.Engine.Physics;

/// <summary>Distance helpers shared by the overlap, contact and ray tests.</summary>
internal static class Geometry
{
    private const int SegmentSearchSteps = 40;
    private const float GoldenRatio = 0.618034f;

    /// <summary>
    /// Signed distance from a point (in a box's own frame) to a box of these half extents:
    /// positive outside, negative inside.
    /// </summary>
    public static float SignedDistanceToBox(Vector3 local, Vector3 halfExtents)
    {
        var q = Vector3.Abs(local) - halfExtents;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>
    /// The parameter of the point of a segment (in a box's own frame) that lies deepest in, or
    /// nearest to, the box. The signed distance is convex along a line, so a golden-section search finds it.
    /// </summary>
    public static float DeepestOnSegment(Vector3 start, Vector3 end, Vector3 halfExtents, out float signedDistance)
    {
        var direction = end - start;
        if (direction.LengthSquared() < 1e-12f)
        {
            signedDistance = SignedDistanceToBox(start, halfExtents);
            return 0f;
        }

        float low = 0f, high = 1f;
        var a = high - (GoldenRatio * (high - low));
        var b = low + (GoldenRatio * (high - low));
        var fa = SignedDistanceToBox(start + (direction * a), halfExtents);
        var fb = SignedDistanceToBox(start + (direction * b), halfExtents);
        for (var i = 0; i < SegmentSearchSteps; i++)
        {
            if (fa <= fb)
            {
                high = b;
                b = a;
                fb = fa;
                a = high - (GoldenRatio * (high - low));
                fa = SignedDistanceToBox(start + (direction * a), halfExtents);
            }
            else
            {
                low = a;
                a = b;
                fa = fb;
                b = low + (GoldenRatio * (high - low));
                fb = SignedDistanceToBox(start + (direction * b), halfExtents);
            }
        }

        // The bracket closes onto an end of the segment when the minimum lies there.
        var t = (low + high) * 0.5f;
        signedDistance = SignedDistanceToBox(start + (direction * t), halfExtents);
        return t;
    }

    /// <summary>
    /// Closest points of two segments; returns the squared distance between them.
    /// </summary>
    public static float ClosestPointsOfSegments(
        Vector3 start1, Vector3 end1, Vector3 start2, Vector3 end2, out Vector3 closest1, out Vector3 closest2)
    {
        var d1 = end1 - start1;
        var d2 = end2 - start2;
        var r = start1 - start2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float Tiny = 1e-12f;

        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                s = denominator > Tiny ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        closest1 = start1 + (d1 * s);
        closest2 = start2 + (d2 * t);
        return Vector3.DistanceSquared(closest1, closest2);
    }

    /// <summary>The point of a segment nearest to a point.</summary>
    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 start, Vector3 end)
    {
        var direction = end - start;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return start;
        }

        var t = Math.Clamp(Vector3.Dot(point - start, direction) / lengthSquared, 0f, 1f);
        return start + (direction * t);
    }
}
