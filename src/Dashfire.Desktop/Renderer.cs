using Dashfire.Engine.Core;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>Draws one frame of the world. Every draw call of the game lives here.</summary>
internal sealed class Renderer
{
    private const int ReadoutFontSize = 20;
    private const int ReadoutMargin = 8;

    private readonly FrameTimeReadout _frameTime = new();

    /// <summary>Draws the world; the host has begun the frame's drawing and ends it after.</summary>
    public void Draw(World world)
    {
        _frameTime.Add(world.Time.UnscaledDeltaTime);
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText(_frameTime.Text, ReadoutMargin, ReadoutMargin, ReadoutFontSize, Color.DarkBlue);
    }
}
