using System.Numerics;
using Raylib_cs;
using EngineColor = Dashfire.Engine.Mathematics.Color;
using EngineMesh = Dashfire.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Small untextured moving meshes (coins, the characters' parts) gathered each frame into one
/// world-space mesh per glow colour, their material colours in the vertex colours, so dozens of
/// them cost a few draw calls instead of one each. The software renderer pays far more per draw
/// call than for the few thousand vertices moved on the CPU here.
/// </summary>
internal sealed unsafe class MovingBatches : IDisposable
{
    /// <summary>Bigger meshes are cheaper drawn on their own than copied every frame.</summary>
    public const int MaxMeshVertices = 1024;

    private const int MaxGroups = 8;
    // Most glow colours hold a few coins' worth; a busy one (a volley of missiles) grows once, in its first fight.
    private const int FirstCapacity = 2048;

    private readonly Group?[] _groups = new Group?[MaxGroups];

    /// <summary>Empties every group for a new frame; their buffers are kept.</summary>
    public void Clear()
    {
        foreach (var group in _groups)
        {
            group?.Clear();
        }
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> through <paramref name="localToWorld"/> (row vectors), tinted;
    /// false when it does not fit (too big, or too many glow colours this frame) and must be drawn alone.
    /// </summary>
    public bool TryAdd(EngineMesh mesh, in Matrix4x4 localToWorld, EngineColor tint, Vector3 emissive)
    {
        if (mesh.VertexCount > MaxMeshVertices)
        {
            return false;
        }

        for (var i = 0; i < _groups.Length; i++)
        {
            var group = _groups[i] ??= new Group(emissive);
            if (group.Count == 0 && group.Emissive != emissive)
            {
                // A group empty this frame takes the new colour.
                group.Emissive = emissive;
            }

            if (group.Emissive == emissive)
            {
                if (!group.HasRoomFor(mesh.VertexCount))
                {
                    return false;
                }

                group.Add(mesh, localToWorld, tint);
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws every filled group with the lit shader; returns the draw calls and triangles.</summary>
    public (int DrawCalls, int Triangles) Draw(LitShader lit)
    {
        var calls = 0;
        var triangles = 0;
        foreach (var group in _groups)
        {
            if (group is not { Count: > 0 })
            {
                continue;
            }

            lit.SetSurface(Raylib_cs.Color.White, group.Emissive, null, Vector2.One, Vector2.Zero);
            group.Draw(lit.Material);
            calls++;
            triangles += group.Triangles;
        }

        return (calls, triangles);
    }

    public void Dispose()
    {
        foreach (var group in _groups)
        {
            group?.Dispose();
        }
    }

    private sealed class Group : IDisposable
    {
        private Vector3[] _positions = [];
        private Vector3[] _normals = [];
        private Vector2[] _uvs = [];
        private Raylib_cs.Color[] _colors = [];
        private ushort[] _indices = [];
        private RaylibMesh _gpu;
        private int _indexCount;

        public Group(Vector3 emissive) => Emissive = emissive;

        public Vector3 Emissive { get; set; }

        public int Count { get; private set; }

        public int Triangles => _indexCount / 3;

        public bool HasRoomFor(int vertices) => Count + vertices <= ushort.MaxValue;

        public void Clear()
        {
            Count = 0;
            _indexCount = 0;
        }

        public void Add(EngineMesh mesh, in Matrix4x4 localToWorld, EngineColor tint)
        {
            var first = Count;
            EnsureRoom(first + mesh.VertexCount, _indexCount + mesh.Indices.Length);
            Matrix4x4.Invert(localToWorld, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var uvs = mesh.Uvs;
            var colors = mesh.Colors;
            var plain = RaylibConvert.ToRaylib(tint);
            for (var i = 0; i < positions.Length; i++)
            {
                _positions[first + i] = Vector3.Transform(positions[i], localToWorld);
                // The shader normalises; a scaled normal lights the same.
                _normals[first + i] = Vector3.TransformNormal(normals[i], normalMatrix);
                _uvs[first + i] = uvs[i];
                _colors[first + i] = mesh.HasColors ? RaylibConvert.ToRaylib(Multiply(colors[i], tint)) : plain;
            }

            // A mirroring transform turns every triangle round, so fronts stay fronts.
            var mirrored = localToWorld.GetDeterminant() < 0f;
            var indices = mesh.Indices;
            for (var i = 0; i < indices.Length; i += 3)
            {
                _indices[_indexCount++] = (ushort)(first + indices[i]);
                _indices[_indexCount++] = (ushort)(first + indices[mirrored ? i + 2 : i + 1]);
                _indices[_indexCount++] = (ushort)(first + indices[mirrored ? i + 1 : i + 2]);
            }

            Count = first + positions.Length;
        }

        public void Draw(Raylib_cs.Material material)
        {
            fixed (Vector3* positions = _positions)
            {
                Raylib.UpdateMeshBuffer(_gpu, 0, positions, Count * sizeof(Vector3), 0);
            }

            fixed (Vector2* uvs = _uvs)
            {
                Raylib.UpdateMeshBuffer(_gpu, 1, uvs, Count * sizeof(Vector2), 0);
            }

            fixed (Vector3* normals = _normals)
            {
                Raylib.UpdateMeshBuffer(_gpu, 2, normals, Count * sizeof(Vector3), 0);
            }

            fixed (Raylib_cs.Color* colors = _colors)
            {
                Raylib.UpdateMeshBuffer(_gpu, 3, colors, Count * sizeof(Raylib_cs.Color), 0);
            }

            fixed (ushort* indices = _indices)
            {
                Raylib.UpdateMeshBuffer(_gpu, IndexBuffer, indices, _indexCount * sizeof(ushort), 0);
            }

            // The draw takes its counts from the mesh it is given: only what was filled this frame.
            var used = _gpu;
            used.VertexCount = Count;
            used.TriangleCount = Triangles;
            Raylib.DrawMesh(used, material, Matrix4x4.Identity);
        }

        public void Dispose()
        {
            if (_gpu.VertexCount > 0)
            {
                Raylib.UnloadMesh(_gpu);
            }
        }

        // Raylib's buffer slot for a mesh's indices.
        private const int IndexBuffer = 6;

        // Grows to the busiest frame seen and stays there, so steady frames allocate nothing.
        private void EnsureRoom(int vertices, int indices)
        {
            if (vertices <= _positions.Length && indices <= _indices.Length)
            {
                return;
            }

            var vertexCapacity = Math.Max(FirstCapacity, _positions.Length);
            while (vertexCapacity < vertices)
            {
                vertexCapacity *= 2;
            }

            vertexCapacity = Math.Min(vertexCapacity, ushort.MaxValue);
            var indexCapacity = Math.Max(vertexCapacity * 3, indices);
            Array.Resize(ref _positions, vertexCapacity);
            Array.Resize(ref _normals, vertexCapacity);
            Array.Resize(ref _uvs, vertexCapacity);
            Array.Resize(ref _colors, vertexCapacity);
            Array.Resize(ref _indices, indexCapacity);
            if (_gpu.VertexCount > 0)
            {
                Raylib.UnloadMesh(_gpu);
            }

            _gpu = new RaylibMesh(vertexCapacity, indexCapacity / 3);
            _gpu.AllocVertices();
            _gpu.AllocNormals();
            _gpu.AllocTexCoords();
            _gpu.AllocColors();
            _gpu.AllocIndices();
            Raylib.UploadMesh(ref _gpu, true);
            // Each frame's data comes from the arrays above; raylib's copy was only the upload's source
            // (but for the indices, which raylib wants to see to draw by them).
            Raylib.MemFree(_gpu.Vertices);
            Raylib.MemFree(_gpu.Normals);
            Raylib.MemFree(_gpu.TexCoords);
            Raylib.MemFree(_gpu.Colors);
            _gpu.Vertices = null;
            _gpu.Normals = null;
            _gpu.TexCoords = null;
            _gpu.Colors = null;
        }

        private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    }
}
