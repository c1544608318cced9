using System.Numerics;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Static renderers under one root merged into one mesh in the root's space, with their material
/// colours baked into vertex colours. Drawn at the root's placement, so moving the whole root (a
/// chunk placed on the track) costs no rebuild.
/// </summary>
public sealed class StaticBatch
{
    internal StaticBatch(Transform root, Mesh mesh, Material? texturedMaterial, Color emissive)
    {
        Root = root;
        Mesh = mesh;
        TexturedMaterial = texturedMaterial;
        Emissive = emissive;
    }

    public Transform Root { get; }

    /// <summary>The merged geometry, in the root's local space.</summary>
    public Mesh Mesh { get; }

    /// <summary>For a textured batch, the material whose texture, scale and offset it is drawn with; otherwise null.</summary>
    public Material? TexturedMaterial { get; }

    public Color Emissive { get; }

    public Matrix4x4 LocalToWorld => Root.LocalToWorldMatrix;

    public BoundingBox WorldBounds => Mesh.Bounds.Transform(Root.LocalToWorldMatrix);
}
