using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RaylibMesh = Raylib_cs.Mesh;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// One dynamic mesh of soft quads refilled every frame: blob shadows, trail ribbons and particles
/// all go out in a single draw call, in the order they were added. Quads past the capacity are dropped.
/// </summary>
internal sealed class SpriteMesh : IDisposable
{
    public const int MaxQuads = 8192;

    private readonly Vector3[] _positions = new Vector3[MaxQuads * 4];
    private readonly Vector2[] _uvs = new Vector2[MaxQuads * 4];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[MaxQuads * 4];
    private RaylibMesh _mesh;
    private int _quads;

    public SpriteMesh()
    {
        _mesh = new RaylibMesh(MaxQuads * 4, MaxQuads * 2);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var indices = _mesh.IndicesAs<ushort>();
        for (var quad = 0; quad < MaxQuads; quad++)
        {
            var first = (ushort)(quad * 4);
            var at = quad * 6;
            indices[at] = first;
            indices[at + 1] = (ushort)(first + 1);
            indices[at + 2] = (ushort)(first + 2);
            indices[at + 3] = first;
            indices[at + 4] = (ushort)(first + 2);
            indices[at + 5] = (ushort)(first + 3);
        }

        Raylib.UploadMesh(ref _mesh, true);
    }

    public int QuadCount => _quads;

    public void Clear() => _quads = 0;

    /// <summary>A disc-shaped sprite: corners round the edge, UVs spanning the whole quad.</summary>
    public void AddDisc(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color) =>
        AddQuad(a, b, c, d, new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), color, color);

    /// <summary>
    /// A ribbon piece: <paramref name="a"/>, <paramref name="b"/> across its older end and <paramref name="c"/>,
    /// <paramref name="d"/> across its newer end, soft along its sides.
    /// </summary>
    public void AddRibbon(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color older, Raylib_cs.Color newer) =>
        AddQuad(a, b, c, d, new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f), older, newer);

    public void Draw(Material material)
    {
        if (_quads == 0)
        {
            return;
        }

        var vertices = _quads * 4;
        MeshBuffers.Update(_mesh, MeshBuffers.Positions, _positions, vertices);
        MeshBuffers.Update(_mesh, MeshBuffers.TexCoords, _uvs, vertices);
        MeshBuffers.Update(_mesh, MeshBuffers.Colors, _colors, vertices);
        MeshBuffers.DrawFilled(_mesh, material, vertices, _quads * 2);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Raylib_cs.Color ab, Raylib_cs.Color cd)
    {
        if (_quads >= MaxQuads)
        {
            return;
        }

        var at = _quads * 4;
        _positions[at] = a;
        _positions[at + 1] = b;
        _positions[at + 2] = c;
        _positions[at + 3] = d;
        _uvs[at] = uvA;
        _uvs[at + 1] = uvB;
        _uvs[at + 2] = uvC;
        _uvs[at + 3] = uvD;
        _colors[at] = ab;
        _colors[at + 1] = ab;
        _colors[at + 2] = cd;
        _colors[at + 3] = cd;
        _quads++;
    }
}
