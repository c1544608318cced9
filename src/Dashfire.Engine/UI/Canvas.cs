using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.UI;

/// <summary>
/// The root of a screen-space interface. Its children are laid out by <see cref="UiRect"/>s in
/// reference units on a portrait <see cref="ReferenceResolution"/> area, which is scaled uniformly
/// to fit the window (scale = min(width ÷ reference width, height ÷ reference height)) and centred.
/// Canvases draw after the 3-D scene, in <see cref="SortOrder"/> (higher on top); inside a canvas,
/// hierarchy order is draw order: children over their parent, later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    [DesignerField(Min = 1)]
    private Vector2 _referenceResolution = DefaultReferenceResolution;

    [DesignerField]
    private int _sortOrder;

    [DesignerField]
    private bool _modal;

    [DesignerField]
    private bool _skipInNavigation;

    /// <summary>The size of the layout area in reference units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas needs a positive reference resolution.");
            }

            _referenceResolution = value;
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            GameObject.World?.Ui.SortCanvases();
        }
    }

    /// <summary>A window that takes the screen (a menu, a pause or end panel): the arrow keys and the D-pad move between its buttons.</summary>
    public bool Modal
    {
        get => _modal;
        set => _modal = value;
    }

    /// <summary>
    /// Tab and the arrows pass this canvas by (a corner control that sits over every window, whose
    /// actions the keyboard reaches some other way), so they reach the window beneath it.
    /// </summary>
    public bool SkipInNavigation
    {
        get => _skipInNavigation;
        set => _skipInNavigation = value;
    }

    internal long Sequence { get; set; }

    /// <summary>Pixels per reference unit in the current window.</summary>
    public float Scale => Fit(ScreenSize).Scale;

    /// <summary>The window size this canvas fits, as the host reports it.</summary>
    public Vector2 ScreenSize => GameObject.World?.Input.ScreenSize ?? _referenceResolution;

    /// <summary>How a canvas of this reference resolution sits in a window of <paramref name="screenSize"/> pixels.</summary>
    public CanvasFit Fit(Vector2 screenSize) => CanvasFit.For(_referenceResolution, screenSize);

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable() => World.Ui.Unregister(this);
}

/// <summary>The uniform scale and the pixel offset of a canvas's top-left corner in a window.</summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset)
{
    public static CanvasFit For(Vector2 referenceResolution, Vector2 screenSize)
    {
        var width = Math.Max(0f, screenSize.X);
        var height = Math.Max(0f, screenSize.Y);
        var scale = Math.Min(width / referenceResolution.X, height / referenceResolution.Y);
        var offset = new Vector2(width - (referenceResolution.X * scale), height - (referenceResolution.Y * scale)) * 0.5f;
        return new CanvasFit(scale, offset);
    }

    /// <summary>A point in canvas reference units to window pixels.</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => Offset + (canvasPoint * Scale);

    /// <summary>A point in window pixels to canvas reference units.</summary>
    public Vector2 ToCanvas(Vector2 screenPoint) => Scale > 0f ? (screenPoint - Offset) / Scale : Vector2.Zero;
}
