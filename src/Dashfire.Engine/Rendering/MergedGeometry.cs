using System.Numerics;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>One static renderer as merged: its mesh, its placement relative to the root, its material.</summary>
internal readonly record struct StaticPart(Mesh Mesh, Matrix4x4 ToRoot, Material Material, int MaterialVersion)
{
    public bool SameAs(in StaticPart other) =>
        ReferenceEquals(Mesh, other.Mesh)
        && ReferenceEquals(Material, other.Material)
        && MaterialVersion == other.MaterialVersion
        && ToRoot.Equals(other.ToRoot);

    public int Hash() => HashCode.Combine(
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh),
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material),
        MaterialVersion,
        ToRoot.M41,
        ToRoot.M42,
        ToRoot.M43,
        ToRoot.M11);
}

/// <summary>One merged mesh of a <see cref="MergedGeometry"/>: a cell of the root's space in one look.</summary>
internal sealed record MergedPiece(Mesh Mesh, Material? TexturedMaterial, Color Emissive);

/// <summary>
/// The static scenery of one root, merged in the root's own space: the parts it was made from (so a
/// copy of the same template finds it again), the merged pieces, and each part's box for floor
/// look-ups. Shared by every root with the same parts, so a second copy costs no merge and no upload.
/// </summary>
internal sealed class MergedGeometry
{
    public MergedGeometry(StaticPart[] parts, int hash, MergedPiece[] pieces, BoundingBox[] partBounds, BoundingBox bounds)
    {
        Parts = parts;
        Hash = hash;
        Pieces = pieces;
        PartBounds = partBounds;
        Bounds = bounds;
    }

    public StaticPart[] Parts { get; }

    public int Hash { get; }

    public MergedPiece[] Pieces { get; }

    public BoundingBox[] PartBounds { get; }

    public BoundingBox Bounds { get; }

    /// <summary>How many live roots draw it now.</summary>
    public int Users { get; set; }

    /// <summary>Made ahead for a template of the loaded scene; kept while that scene lasts even with no user.</summary>
    public bool Prepared { get; set; }

    public bool Matches(List<StaticPart> parts, int hash)
    {
        if (hash != Hash || parts.Count != Parts.Length)
        {
            return false;
        }

        for (var i = 0; i < Parts.Length; i++)
        {
            if (!Parts[i].SameAs(parts[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a material it baked has changed colour or texture since.</summary>
    public bool IsStale()
    {
        foreach (var part in Parts)
        {
            if (part.Material.Version != part.MaterialVersion)
            {
                return true;
            }
        }

        return false;
    }

    public static int HashOf(List<StaticPart> parts)
    {
        var hash = parts.Count;
        foreach (var part in parts)
        {
            hash = HashCode.Combine(hash, part.Hash());
        }

        return hash;
    }
}
