using System.Numerics;

namespace Dashfire.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, each facing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(in Matrix4x4 m)
    {
        // Row-vector clip coordinates: clip.i = dot(v, column i); inside when -w <= x, y, z <= w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = ToPlane(c4 + c1);
        _right = ToPlane(c4 - c1);
        _bottom = ToPlane(c4 + c2);
        _top = ToPlane(c4 - c2);
        _near = ToPlane(c4 + c3);
        _far = ToPlane(c4 - c3);
    }

    /// <summary>The view volume of a row-vector view-projection matrix with clip depth from -w to w.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 viewProjection) => new(viewProjection);

    /// <summary>False only when the box lies wholly outside one plane; boxes near a corner may pass.</summary>
    public bool Intersects(in BoundingBox box)
    {
        if (box.IsEmpty)
        {
            return false;
        }

        return InFront(_left, box) && InFront(_right, box) && InFront(_bottom, box)
            && InFront(_top, box) && InFront(_near, box) && InFront(_far, box);
    }

    public bool Contains(Vector3 point) =>
        Distance(_left, point) >= 0f && Distance(_right, point) >= 0f && Distance(_bottom, point) >= 0f
        && Distance(_top, point) >= 0f && Distance(_near, point) >= 0f && Distance(_far, point) >= 0f;

    private static bool InFront(in Plane plane, in BoundingBox box)
    {
        // The corner furthest along the plane's normal.
        var corner = new Vector3(
            plane.Normal.X >= 0f ? box.Max.X : box.Min.X,
            plane.Normal.Y >= 0f ? box.Max.Y : box.Min.Y,
            plane.Normal.Z >= 0f ? box.Max.Z : box.Min.Z);
        return Distance(plane, corner) >= 0f;
    }

    private static float Distance(in Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    private static Plane ToPlane(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
