using System.Numerics;
using Dashfire.Engine.Rendering;
using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>Fills the screen with the sky gradient, drawn before the world so it sits behind everything.</summary>
internal sealed class SkyShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _inverseViewProjection;
    private readonly int _resolution;
    private readonly int _skyTop;
    private readonly int _skyHorizon;
    private readonly int _groundColor;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _inverseViewProjection = Raylib.GetShaderLocation(_shader, "inverseViewProjection");
        _resolution = Raylib.GetShaderLocation(_shader, "resolution");
        _skyTop = Raylib.GetShaderLocation(_shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _groundColor = Raylib.GetShaderLocation(_shader, "groundColor");
    }

    public bool IsReady => Raylib.IsShaderValid(_shader);

    public void Draw(in CameraView view, RenderSettings settings, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        Raylib.SetShaderValueMatrix(_shader, _inverseViewProjection, RaylibConvert.ToRaylib(inverse));
        Raylib.SetShaderValue(_shader, _resolution, new Vector2(renderWidth, renderHeight), ShaderUniformDataType.Vec2);
        var horizon = RaylibConvert.ToRgb(settings.SkyHorizonColor);
        Raylib.SetShaderValue(_shader, _skyTop, RaylibConvert.ToRgb(settings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _groundColor, horizon * 0.85f, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
