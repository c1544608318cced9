/*
 * Get loads a texture on first request and stores the outcome, including null for a failure, so a
 * bad path is neither retried nor logged again. The cache owns the textures: Dispose unloads them,
 * and copies handed out earlier must not be used afterwards.
 */
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Material textures by content path, loaded once with mipmaps and repeat wrapping. A missing or
/// unreadable image is reported once and the surface is drawn in its plain colour.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly GameContent _content;
    private readonly Log _log;

    public TextureCache(Log log, GameContent content)
    {
        _log = log;
        _content = content;
    }

    public Texture2D? Get(string path)
    {
        // Tests for the key, not the value: a stored null counts as known.
        if (_textures.TryGetValue(path, out var known))
        {
            return known;
        }

        var texture = Load(path);
        _textures.Add(path, texture);
        return texture;
    }

    private Texture2D? Load(string path)
    {
        if (!_content.TryResolve(path, out var full, out var problem))
        {
            _log.Error($"Texture {problem}; the surface is drawn without it.");
            return null;
        }

        var texture = Raylib.LoadTexture(full);
        if (!Raylib.IsTextureValid(texture))
        {
            _log.Error($"Texture \"{path}\" at {full} could not be read as an image; the surface is drawn without it.");
            return null;
        }

        // Must come before the filter: raylib falls back to bilinear when a texture has no
        // mipmaps. The ref lets it update the mipmap count.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            // Skips the null entries left by failed loads.
            if (texture is { } loaded)
            {
                Raylib.UnloadTexture(loaded);
            }
        }

        _textures.Clear();
    }
}
