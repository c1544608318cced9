using System.Numerics;
using System.Runtime.InteropServices;
using Dashfire.Engine.Services;
using Raylib_cs;
using EngineMesh = Dashfire.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, each once, on first use. Meshes no one has asked for in a
/// while (a rebuilt batch, a destroyed procedural mesh) are unloaded by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Entries are values and the table has room up front: a mesh first drawn in play (the plane at a
    // take-off) costs its upload, and nothing on the managed heap.
    private readonly Dictionary<EngineMesh, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _expired = new(64);
    private readonly Log _log;

    public GpuMeshCache(Log log) => _log = log;

    public int Count => _entries.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>; false for a mesh the GPU cannot take (logged once).</summary>
    public bool TryGet(EngineMesh mesh, long frame, out RaylibMesh gpuMesh)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out var known);
        if (!known)
        {
            entry = new Entry(Upload(mesh));
        }

        entry.LastUsed = frame;
        gpuMesh = entry.Mesh;
        return entry.IsValid;
    }

    /// <summary>Unloads meshes unused for more than <paramref name="idleFrames"/> frames.</summary>
    public void Sweep(long frame, long idleFrames)
    {
        foreach (var (mesh, entry) in _entries)
        {
            if (frame - entry.LastUsed > idleFrames)
            {
                _expired.Add(mesh);
            }
        }

        foreach (var mesh in _expired)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }

        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }

        _entries.Clear();
    }

    private RaylibMesh Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount > ushort.MaxValue || mesh.VertexCount == 0)
        {
            _log.Error($"{mesh} cannot be drawn: a mesh needs 1 to {ushort.MaxValue} vertices. Split it into smaller meshes.");
            return default;
        }

        var gpu = new RaylibMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(gpu.TexCoordsAs<Vector2>());
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        if (mesh.HasColors)
        {
            var source = mesh.Colors;
            for (var i = 0; i < source.Length; i++)
            {
                colors[i] = RaylibConvert.ToRaylib(source[i]);
            }
        }
        else
        {
            colors.Fill(Raylib_cs.Color.White);
        }

        var indices = gpu.IndicesAs<ushort>();
        var sourceIndices = mesh.Indices;
        for (var i = 0; i < sourceIndices.Length; i++)
        {
            indices[i] = (ushort)sourceIndices[i];
        }

        Raylib.UploadMesh(ref gpu, false);
        // The engine mesh keeps the geometry; raylib's copy is only the upload's source.
        MeshBuffers.FreeVertexCopy(ref gpu);
        return gpu;
    }

    private static void Unload(Entry entry)
    {
        if (entry.IsValid)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }
    }

    private struct Entry(RaylibMesh mesh)
    {
        public readonly RaylibMesh Mesh => mesh;

        public readonly bool IsValid => Mesh.VaoId != 0 || Mesh.VboId != null;

        public long LastUsed { get; set; }
    }
}
