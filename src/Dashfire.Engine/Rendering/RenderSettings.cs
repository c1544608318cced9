using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// The scene's surroundings: the ambient light that fills shadows, linear distance fog that hides
/// where the track is streamed in, and the sky's gradient from the horizon up. One per scene; the
/// one enabled last wins, and a scene without one gets these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    [DesignerField]
    private Color _ambientColor = new(0.45f, 0.52f, 0.68f);

    [DesignerField]
    private bool _fog = true;

    [DesignerField]
    private Color _fogColor = new(0.78f, 0.88f, 0.97f);

    [DesignerField(Min = 0)]
    private float _fogStart = 40f;

    [DesignerField(Min = 0)]
    private float _fogEnd = 120f;

    [DesignerField]
    private Color _skyTopColor = new(0.33f, 0.6f, 0.93f);

    [DesignerField]
    private Color _skyHorizonColor = new(0.78f, 0.88f, 0.97f);

    public Color AmbientColor
    {
        get => _ambientColor;
        set => _ambientColor = value;
    }

    public bool Fog
    {
        get => _fog;
        set => _fog = value;
    }

    public Color FogColor
    {
        get => _fogColor;
        set => _fogColor = value;
    }

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = Math.Max(0f, value);
    }

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set => _fogEnd = Math.Max(0f, value);
    }

    public Color SkyTopColor
    {
        get => _skyTopColor;
        set => _skyTopColor = value;
    }

    public Color SkyHorizonColor
    {
        get => _skyHorizonColor;
        set => _skyHorizonColor = value;
    }

    protected override void OnEnable() => World.Rendering.AddSettings(this);

    protected override void OnDisable() => World.Rendering.RemoveSettings(this);
}
