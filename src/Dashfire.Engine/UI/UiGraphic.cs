using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.UI;

/// <summary>
/// Something drawn in a <see cref="UiRect"/>: an image or a label. A graphic with
/// <see cref="RaycastTarget"/> on catches the pointer: events go to the topmost one under it
/// (and up its parents to the nearest handler), and nothing beneath it hears them.
/// </summary>
public abstract class UiGraphic : Component
{
    [DesignerField]
    private Color _color = Color.White;

    [DesignerField]
    private bool _raycastTarget = true;

    private UiRect? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplied into the colour at draw time; buttons use it for their pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(_color.R * Tint.R, _color.G * Tint.G, _color.B * Tint.B, _color.A * Tint.A);

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The rectangle on the same object; a graphic without one is not drawn.</summary>
    public UiRect? Rect => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<UiRect>();
}
