using System.Numerics;
using Raylib_cs;
using EngineColor = Dashfire.Engine.Mathematics.Color;
using EngineMesh = Dashfire.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Small untextured moving meshes (coins, the characters' parts, missiles) gathered each frame into
/// one world-space mesh per glow colour, their material colours in the vertex colours, so dozens of
/// them cost a few draw calls instead of one each. The software renderer pays far more per draw
/// call than for the few thousand vertices moved on the CPU here. The frame's meshes are noted as
/// they come; each glow colour is then written into one shared staging buffer, uploaded and drawn.
/// </summary>
internal sealed class MovingBatches : IDisposable
{
    /// <summary>Bigger meshes are cheaper drawn on their own than copied every frame.</summary>
    public const int MaxMeshVertices = 1024;

    private const int MaxGroups = 8;

    // A busy fight (a volley of missiles in one glow colour) needs about 9,000 vertices; past this a mesh is drawn alone.
    private const int StagingVertices = 16384;
    private const int FirstItems = 512;

    private readonly Vector3[] _positions = new Vector3[StagingVertices];
    private readonly Vector3[] _normals = new Vector3[StagingVertices];
    private readonly Vector2[] _uvs = new Vector2[StagingVertices];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[StagingVertices];
    private readonly ushort[] _indices = new ushort[StagingVertices * 3];
    private readonly Group[] _groups = new Group[MaxGroups];
    private Item[] _items = new Item[FirstItems];
    private int _itemCount;
    private int _groupCount;

    public MovingBatches()
    {
        for (var i = 0; i < _groups.Length; i++)
        {
            _groups[i] = new Group();
        }
    }

    /// <summary>Forgets the last frame's meshes; the buffers are kept.</summary>
    public void Clear()
    {
        _itemCount = 0;
        _groupCount = 0;
        foreach (var group in _groups)
        {
            group.Vertices = 0;
            group.Indices = 0;
        }
    }

    /// <summary>
    /// Notes <paramref name="mesh"/> through <paramref name="localToWorld"/> (row vectors), tinted;
    /// false when it does not fit (too big, or too many glow colours this frame) and must be drawn alone.
    /// </summary>
    public bool TryAdd(EngineMesh mesh, in Matrix4x4 localToWorld, EngineColor tint, Vector3 emissive)
    {
        if (mesh.VertexCount > MaxMeshVertices)
        {
            return false;
        }

        var index = GroupOf(emissive);
        if (index < 0)
        {
            return false;
        }

        var group = _groups[index];
        if (group.Vertices + mesh.VertexCount > StagingVertices || group.Indices + mesh.Indices.Length > _indices.Length)
        {
            return false;
        }

        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_itemCount++] = new Item(mesh, localToWorld, tint, index);
        group.Vertices += mesh.VertexCount;
        group.Indices += mesh.Indices.Length;
        return true;
    }

    /// <summary>Draws every filled group with the lit shader; returns the draw calls and triangles.</summary>
    public (int DrawCalls, int Triangles) Draw(LitShader lit)
    {
        var triangles = 0;
        for (var g = 0; g < _groupCount; g++)
        {
            var group = _groups[g];
            var vertices = 0;
            var indices = 0;
            for (var i = 0; i < _itemCount; i++)
            {
                ref readonly var item = ref _items[i];
                if (item.Group == g)
                {
                    Write(item, ref vertices, ref indices);
                }
            }

            group.Upload(_positions, _normals, _uvs, _colors, _indices, vertices, indices);
            lit.SetSurface(Raylib_cs.Color.White, group.Emissive, null, Vector2.One, Vector2.Zero);
            group.Draw(lit.Material, vertices, indices);
            triangles += indices / 3;
        }

        return (_groupCount, triangles);
    }

    public void Dispose()
    {
        foreach (var group in _groups)
        {
            group.Dispose();
        }
    }

    private int GroupOf(Vector3 emissive)
    {
        for (var i = 0; i < _groupCount; i++)
        {
            if (_groups[i].Emissive == emissive)
            {
                return i;
            }
        }

        if (_groupCount == MaxGroups)
        {
            return -1;
        }

        _groups[_groupCount].Emissive = emissive;
        return _groupCount++;
    }

    private void Write(in Item item, ref int vertices, ref int indices)
    {
        var mesh = item.Mesh;
        var first = vertices;
        Matrix4x4.Invert(item.LocalToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var plain = RaylibConvert.ToRaylib(item.Tint);
        for (var i = 0; i < positions.Length; i++)
        {
            _positions[first + i] = Vector3.Transform(positions[i], item.LocalToWorld);
            // The shader normalises; a scaled normal lights the same.
            _normals[first + i] = Vector3.TransformNormal(normals[i], normalMatrix);
            _uvs[first + i] = uvs[i];
            _colors[first + i] = mesh.HasColors ? RaylibConvert.ToRaylib(Multiply(colors[i], item.Tint)) : plain;
        }

        // A mirroring transform turns every triangle round, so fronts stay fronts.
        var mirrored = item.LocalToWorld.GetDeterminant() < 0f;
        var source = mesh.Indices;
        for (var i = 0; i < source.Length; i += 3)
        {
            _indices[indices++] = (ushort)(first + source[i]);
            _indices[indices++] = (ushort)(first + source[mirrored ? i + 2 : i + 1]);
            _indices[indices++] = (ushort)(first + source[mirrored ? i + 1 : i + 2]);
        }

        vertices = first + positions.Length;
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private readonly record struct Item(EngineMesh Mesh, Matrix4x4 LocalToWorld, EngineColor Tint, int Group);

    /// <summary>One glow colour's GPU mesh, grown to the busiest frame it has drawn.</summary>
    private sealed class Group : IDisposable
    {
        private const int FirstCapacity = 4096;

        private RaylibMesh _gpu;
        private int _capacity;

        public Vector3 Emissive { get; set; }

        /// <summary>This frame's vertices and indices, counted as meshes are noted.</summary>
        public int Vertices { get; set; }

        public int Indices { get; set; }

        public void Upload(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Raylib_cs.Color[] colors, ushort[] indices, int vertexCount, int indexCount)
        {
            EnsureCapacity(vertexCount, indexCount);
            MeshBuffers.Update(_gpu, MeshBuffers.Positions, positions, vertexCount);
            MeshBuffers.Update(_gpu, MeshBuffers.TexCoords, uvs, vertexCount);
            MeshBuffers.Update(_gpu, MeshBuffers.Normals, normals, vertexCount);
            MeshBuffers.Update(_gpu, MeshBuffers.Colors, colors, vertexCount);
            MeshBuffers.Update(_gpu, MeshBuffers.Indices, indices, indexCount);
        }

        public void Draw(Raylib_cs.Material material, int vertexCount, int indexCount) =>
            MeshBuffers.DrawFilled(_gpu, material, vertexCount, indexCount / 3);

        public void Dispose()
        {
            if (_capacity > 0)
            {
                Raylib.UnloadMesh(_gpu);
                _capacity = 0;
            }
        }

        // The GPU side grows by doubling, in raylib's memory; nothing managed is allocated.
        private void EnsureCapacity(int vertices, int indices)
        {
            if (vertices <= _capacity && indices <= _capacity * 3)
            {
                return;
            }

            var capacity = Math.Max(FirstCapacity, _capacity);
            while (capacity < vertices || capacity * 3 < indices)
            {
                capacity *= 2;
            }

            capacity = Math.Min(capacity, StagingVertices);
            Dispose();
            _gpu = new RaylibMesh(capacity, capacity);
            _gpu.AllocVertices();
            _gpu.AllocNormals();
            _gpu.AllocTexCoords();
            _gpu.AllocColors();
            _gpu.AllocIndices();
            Raylib.UploadMesh(ref _gpu, true);
            // Each frame's data comes from the staging buffer.
            MeshBuffers.FreeVertexCopy(ref _gpu);
            _capacity = capacity;
        }
    }
}
