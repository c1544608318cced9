using System.Numerics;

namespace Dashfire.Engine.UI;

/// <summary>
/// A pointer event of the screen-space event system. Positions are window pixels from the
/// top-left corner; <see cref="Delta"/> is the movement since the previous event of this pointer
/// (zero for a press or a release).
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>Hears a pointer going down on its element (the topmost raycast target, or one of its children).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>Hears the release of a pointer that went down on its element, wherever the release happens.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>Hears a pointer that went down on its element and was released over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>Hears every movement of a pointer that went down on its element, until it is released.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}
