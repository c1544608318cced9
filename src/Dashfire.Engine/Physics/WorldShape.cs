using System.Numerics;

namespace Dashfire.Engine.Physics;

internal enum ShapeKind
{
    /// <summary>An oriented box: centre, three unit axes and half extents.</summary>
    Box,

    /// <summary>A segment swept by a sphere; a sphere is one whose segment has no length.</summary>
    Capsule,
}

/// <summary>A collider's shape placed in world space, scale and rotation applied.</summary>
internal readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents, Vector3 start, Vector3 end, float radius)
    {
        Kind = kind;
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
        Start = start;
        End = end;
        Radius = radius;
    }

    public ShapeKind Kind { get; }

    public Vector3 Center { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 HalfExtents { get; }

    /// <summary>One end of a capsule's core segment.</summary>
    public Vector3 Start { get; }

    /// <summary>The other end of a capsule's core segment.</summary>
    public Vector3 End { get; }

    public float Radius { get; }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new(
        ShapeKind.Box,
        center,
        Vector3.Transform(Vector3.UnitX, rotation),
        Vector3.Transform(Vector3.UnitY, rotation),
        Vector3.Transform(Vector3.UnitZ, rotation),
        halfExtents,
        center,
        center,
        0f);

    public static WorldShape Capsule(Vector3 start, Vector3 end, float radius) => new(
        ShapeKind.Capsule,
        (start + end) * 0.5f,
        Vector3.UnitX,
        Vector3.UnitY,
        Vector3.UnitZ,
        Vector3.Zero,
        start,
        end,
        radius);

    public Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Box)
            {
                var extents = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                return Bounds.FromCenterExtents(Center, extents);
            }

            var radius = new Vector3(Radius);
            return new Bounds(Vector3.Min(Start, End) - radius, Vector3.Max(Start, End) + radius);
        }
    }

    /// <summary>A world point in the box's own frame, centred on the box.</summary>
    public Vector3 ToBoxLocal(Vector3 world)
    {
        var offset = world - Center;
        return new Vector3(Vector3.Dot(offset, AxisX), Vector3.Dot(offset, AxisY), Vector3.Dot(offset, AxisZ));
    }

    public Vector3 ToBoxLocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public Vector3 FromBoxLocalDirection(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public Vector3 BoxAxis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };
}
