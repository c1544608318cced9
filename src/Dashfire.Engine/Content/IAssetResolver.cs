using System.Diagnostics.CodeAnalysis;

namespace Dashfire.Engine.Content;

/// <summary>
/// Turns an asset path written in content (a mesh, a material, a sound, a sprite) into the object a
/// field of that type holds. The renderer and the audio layer each bring theirs.
/// </summary>
public interface IAssetResolver
{
    /// <summary>Whether this resolver makes assets for fields of <paramref name="assetType"/>.</summary>
    bool CanResolve(Type assetType);

    /// <summary>The asset at a content-relative path, or a message saying why there is none.</summary>
    bool TryResolve(string path, Type assetType, [NotNullWhen(true)] out object? asset, [NotNullWhen(false)] out string? error);
}
