using System.Numerics;
using Dashfire.Engine.Rendering;
using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Draws the sky gradient on a screen-filling quad just inside the far plane. Drawn after the
/// opaque world with the depth test on, it only shades the pixels nothing else covers.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    // Just short of the far plane in device depth, so the quad survives the depth test only where the world left it free.
    private const float FarDepth = 0.9995f;

    private readonly Shader _shader;
    private readonly int _viewPosition;
    private readonly SkyUniforms _sky;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _sky = new SkyUniforms(_shader);
    }

    public bool IsReady => Raylib.IsShaderValid(_shader);

    /// <summary>Draws inside the 3-D pass, after the opaque world.</summary>
    public void Draw(in CameraView view, RenderSettings settings)
    {
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        Raylib.SetShaderValue(_shader, _viewPosition, view.Position, ShaderUniformDataType.Vec3);
        _sky.Set(_shader, RaylibConvert.ToRgb(settings.SkyTopColor), RaylibConvert.ToRgb(settings.SkyHorizonColor));

        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(inverse, -1f, -1f);
        Corner(inverse, 1f, -1f);
        Corner(inverse, 1f, 1f);
        Corner(inverse, -1f, 1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(in Matrix4x4 inverseViewProjection, float x, float y)
    {
        var point = Vector4.Transform(new Vector4(x, y, FarDepth, 1f), inverseViewProjection);
        Rlgl.Vertex3f(point.X / point.W, point.Y / point.W, point.Z / point.W);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
