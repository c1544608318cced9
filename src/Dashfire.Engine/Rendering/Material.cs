using System.Numerics;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour lit by the scene's light, an emissive colour added unlit, and an
/// optional texture (a content-relative image path) tiled by <see cref="TextureScale"/> and shifted by
/// <see cref="TextureOffset"/>, which a texture scroller animates. Renderers holding the same
/// material share it, like a material asset; <see cref="Clone"/> makes one to change alone.
/// </summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Color _emissive = Color.Black;
    private string? _texture;

    public Color Color
    {
        get => _color;
        set => Change(ref _color, value);
    }

    /// <summary>Light the surface gives off itself, added after lighting; black for none.</summary>
    public Color Emissive
    {
        get => _emissive;
        set => Change(ref _emissive, value);
    }

    /// <summary>Path of the image, relative to the content folder; null for a plain colour.</summary>
    [DesignerField(Asset = AssetKind.Texture)]
    public string? Texture
    {
        get => _texture;
        set
        {
            var path = string.IsNullOrWhiteSpace(value) ? null : value;
            if (path != _texture)
            {
                _texture = path;
                Version++;
            }
        }
    }

    /// <summary>How many times the texture repeats across the mesh's UV range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Shift of the texture in UV units; changing it every frame scrolls the texture.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Bumped when the colour, emissive colour or texture changes, so baked copies can be rebuilt.</summary>
    public int Version { get; private set; }

    public bool HasEmission => _emissive.R > 0f || _emissive.G > 0f || _emissive.B > 0f;

    public Material Clone() => new()
    {
        _color = _color,
        _emissive = _emissive,
        _texture = _texture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
    };

    private void Change(ref Color field, Color value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }
}
