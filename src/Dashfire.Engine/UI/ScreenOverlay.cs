using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.UI;

/// <summary>A colour over the whole window, drawn on top of everything else (screen fades).</summary>
public sealed class ScreenOverlay
{
    private float _opacity;

    public Color Color { get; set; } = Color.Black;

    /// <summary>0 shows nothing, 1 covers the window.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The colour with its alpha times the opacity.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * _opacity);
}
