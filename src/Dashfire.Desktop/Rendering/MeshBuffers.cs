using System.Numerics;
using Raylib_cs;
using RaylibMesh = Raylib_cs.Mesh;

namespace Dashfire.Desktop.Rendering;

/// <summary>What our meshes do with raylib's: its buffer slots, refilling them, and drawing part of one.</summary>
internal static unsafe class MeshBuffers
{
    public const int Positions = 0;
    public const int TexCoords = 1;
    public const int Normals = 2;
    public const int Colors = 3;
    public const int Indices = 6;

    /// <summary>Writes the first <paramref name="count"/> items of <paramref name="data"/> into the mesh's buffer in <paramref name="slot"/>.</summary>
    public static void Update<T>(RaylibMesh mesh, int slot, T[] data, int count)
        where T : unmanaged
    {
        fixed (T* items = data)
        {
            Raylib.UpdateMeshBuffer(mesh, slot, items, count * sizeof(T), 0);
        }
    }

    /// <summary>Draws the first vertices and triangles of a dynamic mesh: the draw takes its counts from the mesh it is given.</summary>
    public static void DrawFilled(RaylibMesh mesh, Raylib_cs.Material material, int vertexCount, int triangleCount)
    {
        mesh.VertexCount = vertexCount;
        mesh.TriangleCount = triangleCount;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    /// <summary>
    /// Frees raylib's copy of an uploaded mesh's vertices, which was only the upload's source.
    /// Raylib draws a mesh by its indices only while it still holds them, so those stay; they are the smallest part.
    /// </summary>
    public static void FreeVertexCopy(ref RaylibMesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }
}
