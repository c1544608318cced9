using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.UI;

/// <summary>
/// An anchored rectangle of a screen-space interface, laid out in reference units of its
/// <see cref="Canvas"/> with Y growing downwards (anchor (0, 0) is the parent's top-left corner).
/// <list type="bullet">
/// <item>The anchors mark a span of the parent rectangle, as fractions of its size; the rectangle's
/// size is that span plus <see cref="SizeDelta"/> (with both anchors equal, <see cref="SizeDelta"/> is the size).</item>
/// <item>The pivot is the point of the rectangle, as fractions of its size, that the transform's
/// position sits on, and around which its scale works.</item>
/// <item><see cref="AnchoredPosition"/> is the pivot's offset from the anchor point.</item>
/// </list>
/// The transform's local position is the live truth (pivot relative to the parent's pivot, in
/// reference units), so tweens and animations that move transforms move interface elements too.
/// The transform's local scale scales the rectangle and everything under it.
/// The canvas's reference area is the safe area controls keep to; a rectangle that
/// <see cref="BleedToScreenEdges"/> (a backdrop, a dimming layer) reaches past it to the window's edges.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [DesignerField]
    private Vector2 _anchorMin = Half;

    [DesignerField]
    private Vector2 _anchorMax = Half;

    [DesignerField]
    private Vector2 _pivot = Half;

    [DesignerField]
    private Vector2 _anchoredPosition;

    [DesignerField]
    private Vector2 _sizeDelta = new(100f, 100f);

    [DesignerField]
    private bool _bleedToScreenEdges;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>Added to the anchored span to give the size; the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference(ParentSize, ParentMin);
        }

        set
        {
            _anchoredPosition = value;
            var reference = AnchorReference(ParentSize, ParentMin);
            Transform.LocalPosition = new Vector3(reference + value, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The rectangle's size in reference units, before any scale.</summary>
    public Vector2 Size => SizeFor(ParentSize);

    /// <summary>
    /// Whether each edge that lies on the edge of the canvas's reference area is pushed out to the
    /// window's edge, so a window of another shape than the canvas shows no border around it.
    /// </summary>
    public bool BleedToScreenEdges
    {
        get => _bleedToScreenEdges;
        set => _bleedToScreenEdges = value;
    }

    /// <summary>
    /// A visual shift downwards, in reference units, of this rectangle and everything under it that
    /// does not move the transform; pressed buttons use it.
    /// </summary>
    public float PressOffset { get; set; }

    /// <summary>Places the rectangle: anchors, pivot, anchored position and size delta at once.</summary>
    public UiRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> reference units on every side.</summary>
    public UiRect Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, Half, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>A fixed-size rectangle anchored at one point of the parent, its pivot at the same fraction of itself.</summary>
    public UiRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size) =>
        Set(anchor, anchor, anchor, anchoredPosition, size);

    /// <summary>The canvas this rectangle is laid out on, or null when it has none above it.</summary>
    public Canvas? FindCanvas()
    {
        for (var node = Transform.Parent; node is not null; node = node.Parent)
        {
            var canvas = node.GameObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>The rectangle in window pixels for the window size the host reports; false when no canvas is above it.</summary>
    public bool TryGetScreenRect(out ScreenRect rect)
    {
        var canvas = FindCanvas();
        if (canvas is null)
        {
            rect = default;
            return false;
        }

        rect = GetScreenRect(canvas.Fit(canvas.ScreenSize));
        return true;
    }

    /// <summary>The rectangle in window pixels for a given canvas fit.</summary>
    public ScreenRect GetScreenRect(CanvasFit fit)
    {
        var canvasRect = GetCanvasRect(out _);
        var min = fit.ToScreen(canvasRect.Min);
        var rect = new ScreenRect(min.X, min.Y, canvasRect.Width * fit.Scale, canvasRect.Height * fit.Scale);
        return _bleedToScreenEdges && FindCanvas() is { } canvas ? Bleed(rect, fit, canvas.ReferenceResolution) : rect;
    }

    // The canvas is centred, so the window reaches as far past the reference area on the far side as on the near one.
    private static ScreenRect Bleed(ScreenRect rect, CanvasFit fit, Vector2 referenceResolution)
    {
        const float Tolerance = 0.5f;
        var areaMin = fit.Offset;
        var areaMax = fit.Offset + (referenceResolution * fit.Scale);
        var windowMax = areaMax + fit.Offset;
        var min = rect.Min;
        var max = rect.Max;
        min.X = min.X <= areaMin.X + Tolerance ? Math.Min(min.X, 0f) : min.X;
        min.Y = min.Y <= areaMin.Y + Tolerance ? Math.Min(min.Y, 0f) : min.Y;
        max.X = max.X >= areaMax.X - Tolerance ? Math.Max(max.X, windowMax.X) : max.X;
        max.Y = max.Y >= areaMax.Y - Tolerance ? Math.Max(max.Y, windowMax.Y) : max.Y;
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The rectangle in canvas reference units (its ScreenRect fields hold reference units here),
    /// with the scales and press offsets of the chain applied; <paramref name="scale"/> is the
    /// combined scale of the chain.
    /// </summary>
    public ScreenRect GetCanvasRect(out Vector2 scale)
    {
        var local = Transform.LocalPosition;
        var position = new Vector2(local.X, local.Y + PressOffset);
        var localScale = Transform.LocalScale;
        scale = new Vector2(localScale.X, localScale.Y);
        for (var node = Transform.Parent; node is not null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }

            var nodeScale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
            var press = node.GameObject.GetComponent<UiRect>()?.PressOffset ?? 0f;
            position = (nodeScale * position) + new Vector2(node.LocalPosition.X, node.LocalPosition.Y + press);
            scale *= nodeScale;
        }

        var size = Size * scale;
        var min = position - (_pivot * size);
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    protected override void Awake()
    {
        // The designer's anchored position becomes the transform's place once the layout above is known.
        AnchoredPosition = _anchoredPosition;
    }

    private Vector2 SizeFor(Vector2 parentSize) => ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentMin) =>
        parentMin + (Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parentSize);

    private Vector2 ParentSize
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is null)
            {
                return Vector2.Zero;
            }

            var parentRect = parent.GameObject.GetComponent<UiRect>();
            if (parentRect is not null)
            {
                return parentRect.Size;
            }

            return parent.GameObject.GetComponent<Canvas>()?.ReferenceResolution ?? Vector2.Zero;
        }
    }

    // The parent's top-left corner relative to its own pivot; a canvas's origin is its top-left corner.
    private Vector2 ParentMin
    {
        get
        {
            var parentRect = Transform.Parent?.GameObject.GetComponent<UiRect>();
            return parentRect is null ? Vector2.Zero : -parentRect._pivot * parentRect.Size;
        }
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        // Keep this rectangle's anchored position and its children's, as a layout change should.
        var anchored = AnchoredPosition;
        var oldSize = Size;
        var oldMin = -_pivot * oldSize;
        field = value;
        AnchoredPosition = anchored;
        ReanchorChildren(this, oldSize, oldMin);
    }

    private static void ReanchorChildren(UiRect parent, Vector2 oldParentSize, Vector2 oldParentMin)
    {
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<UiRect>();
            if (child is null)
            {
                continue;
            }

            var oldReference = child.AnchorReference(oldParentSize, oldParentMin);
            var newReference = child.AnchorReference(parent.Size, -parent._pivot * parent.Size);
            var oldSize = child.SizeFor(oldParentSize);
            var oldMin = -child._pivot * oldSize;
            if (oldReference != newReference)
            {
                child.Transform.LocalPosition += new Vector3(newReference - oldReference, 0f);
            }

            ReanchorChildren(child, oldSize, oldMin);
        }
    }
}
