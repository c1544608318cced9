/*
 * Puts the sprite shader into a default raylib material for drawing the sprite mesh, and SetFrame
 * passes the frame's lighting to its fog uniforms.
 */
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Dashfire.Desktop.Rendering;

/// <summary>The soft-sprite shader (blob shadows, trails, particles) with its raylib material.</summary>
internal sealed class SpriteShader : IDisposable
{
    private readonly FogUniforms _fog;
    private Material _material;

    public SpriteShader()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.SpriteVertex, ShaderSources.SpriteFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _fog = new FogUniforms(shader);
    }

    public bool IsReady => Raylib.IsShaderValid(_material.Shader);

    public Material Material => _material;

    public void SetFrame(in FrameLighting lighting) => _fog.Set(_material.Shader, lighting);

    /// <summary>
    /// Raylib unloads a material's non-default shader along with it, so the shader needs no call of
    /// its own.
    /// </summary>
    public void Dispose() => Raylib.UnloadMaterial(_material);
}
