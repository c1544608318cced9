using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.UI;

/// <summary>
/// A fill bar that hangs over a world position (a unit's health bar): the object's position plus
/// <see cref="WorldOffset"/>, projected through the camera output each frame and always facing
/// the viewer. Its size is in canvas reference units, so it scales with the window like the rest
/// of the interface, and times the object's scale, so scale tweens grow and shrink it. With a
/// <see cref="Slider"/> on the same object the fill follows the slider; otherwise <see cref="FillAmount"/>.
/// </summary>
public sealed class WorldBar : Component
{
    [DesignerField]
    private Vector3 _worldOffset = new(0f, 2.2f, 0f);

    [DesignerField(Min = 0)]
    private Vector2 _size = new(150f, 24f);

    [DesignerField(Min = 0, Max = 1)]
    private float _fillAmount = 1f;

    [DesignerField]
    private Color _fillColor = Color.FromHex("#4CD964");

    [DesignerField]
    private Color _backgroundColor = new(0.08f, 0.08f, 0.1f, 0.75f);

    private Slider? _slider;

    public Vector3 WorldOffset
    {
        get => _worldOffset;
        set => _worldOffset = value;
    }

    /// <summary>Width and height in reference units.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = Vector2.Max(Vector2.Zero, value);
    }

    public float FillAmount
    {
        get => _slider is { IsDestroyed: false } slider ? slider.NormalizedValue : _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public Color FillColor
    {
        get => _fillColor;
        set => _fillColor = value;
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Where the bar is drawn in a window of <paramref name="screenSize"/> pixels; false when it is behind the camera or scaled to nothing.</summary>
    public bool TryGetScreenRect(in CameraState camera, Vector2 screenSize, out ScreenRect rect)
    {
        rect = default;
        if (!ScreenProjection.TryWorldToScreen(camera, Transform.Position + _worldOffset, screenSize, out var centre))
        {
            return false;
        }

        var scale = Transform.LossyScale;
        var fit = CanvasFit.For(Canvas.DefaultReferenceResolution, screenSize);
        var size = _size * new Vector2(scale.X, scale.Y) * fit.Scale;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return false;
        }

        rect = new ScreenRect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
        return true;
    }

    protected override void Awake() => _slider = GetComponent<Slider>();

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable() => World.Ui.Unregister(this);
}
