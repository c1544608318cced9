using System.Numerics;
using Dashfire.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// The lit, fogged surface shader with its raylib material and the uniforms we set ourselves; one
/// for textured surfaces and a lighter one for the rest.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _emissive;
    private readonly int _uvScale;
    private readonly int _uvOffset;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly FogUniforms _fog;
    private readonly SkyUniforms _sky;
    private readonly Texture2D _defaultTexture;
    private Material _material;

    public LitShader(bool textured)
    {
        var header = ShaderSources.LitHeader(textured);
        var shader = Raylib.LoadShaderFromMemory(header + ShaderSources.LitVertex, header + ShaderSources.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _defaultTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _emissive = Raylib.GetShaderLocation(shader, "emissive");
        _uvScale = Raylib.GetShaderLocation(shader, "uvScale");
        _uvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        _fog = new FogUniforms(shader);
        _sky = new SkyUniforms(shader);
    }

    public bool IsReady => Raylib.IsShaderValid(_material.Shader);

    public Material Material => _material;

    public void SetFrame(in FrameLighting lighting)
    {
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _lightDirection, lighting.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientColor, lighting.Ambient, ShaderUniformDataType.Vec3);
        _fog.Set(shader, lighting);
        _sky.Set(shader, lighting.SkyTop, lighting.SkyHorizon);
    }

    /// <summary>Sets what differs per draw: tint, emission, texture and its placement.</summary>
    public void SetSurface(Raylib_cs.Color tint, Vector3 emissive, Texture2D? texture, Vector2 uvScale, Vector2 uvOffset)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _defaultTexture;
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _emissive, emissive, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        // The material does not own the textures it was given; the texture cache does.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _defaultTexture;
        Raylib.UnloadMaterial(_material);
    }
}

/// <summary>The scene-wide light and fog of one frame, as the shaders take them.</summary>
internal readonly record struct FrameLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 ViewPosition,
    Vector3 FogColor,
    float FogStart,
    float FogEnd,
    bool FogEnabled,
    Vector3 SkyTop,
    Vector3 SkyHorizon)
{
    public static FrameLighting From(RenderRegistry registry, RenderSettings settings, in CameraView view)
    {
        var light = registry.KeyLight;
        var lightColor = light is null ? Vector3.Zero : RaylibConvert.ToRgb(light.Color) * light.Intensity;
        var direction = light is null ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        return new FrameLighting(
            direction,
            lightColor,
            RaylibConvert.ToRgb(settings.AmbientColor),
            view.Position,
            RaylibConvert.ToRgb(settings.FogColor),
            settings.FogStart,
            settings.FogEnd,
            settings.Fog && settings.FogEnd > settings.FogStart,
            RaylibConvert.ToRgb(settings.SkyTopColor),
            RaylibConvert.ToRgb(settings.SkyHorizonColor));
    }
}

/// <summary>The fog uniforms both world shaders share.</summary>
internal readonly struct FogUniforms(Shader shader)
{
    private readonly int _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
    private readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
    private readonly int _fogParams = Raylib.GetShaderLocation(shader, "fogParams");

    public void Set(Shader shader, in FrameLighting lighting)
    {
        Raylib.SetShaderValue(shader, _viewPosition, lighting.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        // The fog's start, one over its width and its strength: the shaders multiply rather than divide.
        var fog = new Vector3(lighting.FogStart, 1f / MathF.Max(lighting.FogEnd - lighting.FogStart, 0.001f), lighting.FogEnabled ? 1f : 0f);
        Raylib.SetShaderValue(shader, _fogParams, fog, ShaderUniformDataType.Vec3);
    }
}

/// <summary>The sky gradient's uniforms, for the sky itself and for the lit surfaces that fade into it.</summary>
internal readonly struct SkyUniforms(Shader shader)
{
    // The sky below the horizon: the horizon's colour, a little darker.
    private const float GroundShade = 0.85f;

    private readonly int _skyTop = Raylib.GetShaderLocation(shader, "skyTop");
    private readonly int _skyHorizon = Raylib.GetShaderLocation(shader, "skyHorizon");
    private readonly int _groundColor = Raylib.GetShaderLocation(shader, "groundColor");

    public void Set(Shader shader, Vector3 top, Vector3 horizon)
    {
        Raylib.SetShaderValue(shader, _skyTop, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _groundColor, horizon * GroundShade, ShaderUniformDataType.Vec3);
    }
}
