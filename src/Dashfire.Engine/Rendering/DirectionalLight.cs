using System.Numerics;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>The scene's key light, like the sun: it shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    [DesignerField]
    private Color _color = new(1f, 0.95f, 0.85f);

    [DesignerField(Min = 0)]
    private float _intensity = 1f;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = Math.Max(0f, value);
    }

    /// <summary>The world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => World.Rendering.AddLight(this);

    protected override void OnDisable() => World.Rendering.RemoveLight(this);
}
