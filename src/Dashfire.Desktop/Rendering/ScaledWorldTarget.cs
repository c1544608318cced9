using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// A picture smaller than the window that the 3-D world is drawn into, then stretched over the
/// window with bilinear filtering: fewer pixels to shade for a softer image. Follows the window's
/// size, remaking the picture only when that changes.
/// </summary>
internal sealed class ScaledWorldTarget : IDisposable
{
    private readonly float _scale;
    private RenderTexture2D _target;
    private int _width;
    private int _height;

    public ScaledWorldTarget(float scale) => _scale = scale;

    /// <summary>Starts drawing into the picture, sized for the window now; call <see cref="EndAndPresent"/> after.</summary>
    public void Begin(Color clear)
    {
        var width = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * _scale));
        var height = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * _scale));
        if (width != _width || height != _height)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = width;
            _height = height;
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(clear);
    }

    /// <summary>Ends the picture and draws it over the whole window.</summary>
    public void EndAndPresent()
    {
        Raylib.EndTextureMode();
        // Render textures are stored bottom up.
        var source = new Rectangle(0, 0, _width, -_height);
        var destination = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, source, destination, System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (_width > 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _width = 0;
            _height = 0;
        }
    }
}
