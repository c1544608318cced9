namespace Dashfire.Desktop.Rendering;

/// <summary>
/// How much the window spends on a frame: 4× multisampling of the window's edges, and the scale the
/// 3-D world is drawn at before it is stretched to the window (the interface is always sharp). The
/// world drawn below full scale has no multisampling: raylib samples only the window itself.
/// </summary>
/// <param name="Msaa">Smooth edges with 4× multisampling.</param>
/// <param name="RenderScale">The world's share of the window's pixels along each side, from <see cref="MinimumRenderScale"/> to 1.</param>
internal sealed record GraphicsQuality(bool Msaa, float RenderScale)
{
    public const float MinimumRenderScale = Engine.Services.PlayerSettings.MinRenderScale;

    /// <summary>Holds 60 frames a second in the 540 × 960 window on a software renderer.</summary>
    public static GraphicsQuality Default { get; } = new(Msaa: false, RenderScale: 1f);

    /// <summary>Whether the world is drawn into a smaller picture first.</summary>
    public bool IsScaled => RenderScale < 1f;
}
