using Dashfire.Engine.Core;

namespace Dashfire.Engine.UI;

/// <summary>How an image is cut when its <see cref="Image.FillAmount"/> is below 1.</summary>
public enum ImageFill
{
    /// <summary>Always drawn whole.</summary>
    None,

    /// <summary>Filled from the left edge.</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge.</summary>
    Vertical,
}

/// <summary>
/// A rounded rectangle of plain colour, or a built-in vector sprite (see <see cref="Sprites"/>)
/// tinted by the colour, drawn in its <see cref="UiRect"/>. A bar is an image with a fill.
/// </summary>
public sealed class Image : UiGraphic
{
    [DesignerField(Asset = AssetKind.Sprite)]
    private string _sprite = "";

    [DesignerField(Min = 0)]
    private float _cornerRadius;

    [DesignerField]
    private ImageFill _fill = ImageFill.None;

    [DesignerField(Min = 0, Max = 1)]
    private float _fillAmount = 1f;

    [DesignerField(Min = 0)]
    private float _edgeDepth;

    /// <summary>The sprite's name, or empty for a plain rounded rectangle.</summary>
    public string Sprite
    {
        get => _sprite;
        set => _sprite = value ?? "";
    }

    public bool HasSprite => _sprite.Length > 0;

    /// <summary>Corner radius in reference units; clamped to half the shorter side when drawn.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = Math.Max(0f, value);
    }

    public ImageFill Fill
    {
        get => _fill;
        set => _fill = value;
    }

    /// <summary>How much of the image shows, 0 to 1, when it has a fill.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Depth in reference units of a darker lip drawn under the shape, so it reads as a raised
    /// button; a pressed button sinks by its press depth and covers it. 0 draws none.
    /// </summary>
    public float EdgeDepth
    {
        get => _edgeDepth;
        set => _edgeDepth = Math.Max(0f, value);
    }
}
