using System.Numerics;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Triangle geometry in an object's local space: positions, normals, texture coordinates, optional
/// vertex colours and indices, three per triangle. A triangle's front is the side that
/// <c>Cross(b - a, c - a)</c> points to (clockwise seen from the front, as in a left-handed frame).
/// A mesh does not change once made; make a new one for new geometry.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly Color[]? _colors;
    private readonly int[] _indices;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Name = name;
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException(
                $"Mesh \"{name}\": {positions.Length} positions need as many normals ({normals.Length}), UVs ({uvs.Length})"
                + (colors is null ? "." : $" and colours ({colors.Length})."));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{name}\": {indices.Length} indices is not a whole number of triangles.");
        }

        var bounds = BoundingBox.Empty;
        foreach (var position in positions)
        {
            bounds = bounds.Encapsulate(position);
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh \"{name}\": index {i} is {indices[i]}, outside the {positions.Length} vertices.");
            }
        }

        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _indices = indices;
        Bounds = bounds;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Per-vertex colours multiplied with the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors is not null;

    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The local-space box around every vertex.</summary>
    public BoundingBox Bounds { get; }

    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";
}
