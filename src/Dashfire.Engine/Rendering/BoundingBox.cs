using System.Numerics;

namespace Dashfire.Engine.Rendering;

/// <summary>An axis-aligned box, from its lowest to its highest corner, used for culling and batching.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    /// <summary>A box that holds nothing; the union with any box is that box.</summary>
    public static readonly BoundingBox Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Half the size.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public BoundingBox Union(in BoundingBox other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public BoundingBox Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Whether the point lies over or under the box, ignoring height.</summary>
    public bool ContainsXZ(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The box that holds this one after a row-vector transform (rotation, scale and translation).</summary>
    public BoundingBox Transform(in Matrix4x4 matrix)
    {
        if (IsEmpty)
        {
            return this;
        }

        var center = Vector3.Transform(Center, matrix);
        var e = Extents;
        // Each world extent is the sum of the local extents along the absolute rotated axes.
        var extents = new Vector3(
            (MathF.Abs(matrix.M11) * e.X) + (MathF.Abs(matrix.M21) * e.Y) + (MathF.Abs(matrix.M31) * e.Z),
            (MathF.Abs(matrix.M12) * e.X) + (MathF.Abs(matrix.M22) * e.Y) + (MathF.Abs(matrix.M32) * e.Z),
            (MathF.Abs(matrix.M13) * e.X) + (MathF.Abs(matrix.M23) * e.Y) + (MathF.Abs(matrix.M33) * e.Z));
        return new BoundingBox(center - extents, center + extents);
    }
}
