using System.Numerics;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Builds a <see cref="Mesh"/> in code, one flat face at a time: every face gets its geometric
/// normal, which gives the faceted low-poly look. Corners a face shares with a neighbour lying in
/// the same plane (the two halves of a quad, a cap's fan) are one vertex, so the GPU shades each
/// corner once. Reuse one builder with <see cref="Clear"/> to build many meshes.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private readonly Dictionary<FaceCorner, int> _corners = [];
    private bool _hasColors;

    /// <summary>The colour given to the vertices added from now on; setting it gives the mesh vertex colours.</summary>
    public Color VertexColor
    {
        get;
        set
        {
            field = value;
            _hasColors = true;
        }
    } = Color.White;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    /// <summary>Adds a triangle whose front faces the way <c>Cross(b - a, c - a)</c> points.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var length = normal.Length();
        if (length < 1e-12f)
        {
            // A degenerate sliver adds nothing visible.
            return;
        }

        normal /= length;
        _indices.Add(AddCorner(a, normal, uvA));
        _indices.Add(AddCorner(b, normal, uvB));
        _indices.Add(AddCorner(c, normal, uvC));
    }

    /// <summary>Adds a triangle turned so its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(Vector3 outward, Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            AddTriangle(a, c, b, uvA, uvC, uvB);
        }
        else
        {
            AddTriangle(a, b, c, uvA, uvB, uvC);
        }
    }

    /// <summary>Adds a flat four-cornered face (corners in order round its edge), its front along <paramref name="outward"/>.</summary>
    public void AddQuadFacing(Vector3 outward, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        AddTriangleFacing(outward, a, b, c, uvA, uvB, uvC);
        AddTriangleFacing(outward, a, c, d, uvA, uvC, uvD);
    }

    /// <summary>
    /// Adds a whole mesh through a row-vector transform, its colours tinted. A mirroring transform
    /// turns every triangle round so fronts stay fronts.
    /// </summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = transform.GetDeterminant() < 0f;
        var first = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], transform));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)));
            _uvs.Add(uvs[i]);
            _colors.Add(mesh.HasColors ? Multiply(colors[i], tint) : tint);
        }

        _hasColors = true;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            _indices.Add(first + indices[i]);
            _indices.Add(first + indices[mirrored ? i + 2 : i + 1]);
            _indices.Add(first + indices[mirrored ? i + 1 : i + 2]);
        }
    }

    public Mesh Build(string name) => new(
        name,
        [.. _positions],
        [.. _normals],
        [.. _uvs],
        [.. _indices],
        _hasColors ? [.. _colors] : null);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _corners.Clear();
        VertexColor = Color.White;
        _hasColors = false;
    }

    private int AddCorner(Vector3 position, Vector3 normal, Vector2 uv)
    {
        var corner = new FaceCorner(position, FaceCorner.Direction(normal), uv, VertexColor);
        if (_corners.TryGetValue(corner, out var index))
        {
            return index;
        }

        index = _positions.Count;
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(VertexColor);
        _corners.Add(corner, index);
        return index;
    }

    // Normals of faces in one plane differ in their last bits; rounded, they name the plane's side.
    private readonly record struct FaceCorner(Vector3 Position, (int X, int Y, int Z) Facing, Vector2 Uv, Color Color)
    {
        private const float NormalSteps = 1e4f;

        public static (int X, int Y, int Z) Direction(Vector3 normal) =>
            ((int)MathF.Round(normal.X * NormalSteps), (int)MathF.Round(normal.Y * NormalSteps), (int)MathF.Round(normal.Z * NormalSteps));
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
