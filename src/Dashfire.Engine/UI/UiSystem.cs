using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Engine.UI;

/// <summary>
/// The world's screen-space interface: the enabled canvases (bottom to top), the world-space bars,
/// the full-window overlays, and the event system that turns each frame's pointer input into
/// pointer-down, drag, pointer-up and click events, at the start of the frame.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    // Bars show over a hit and hide again; room for a fight's worth, so the first hit of a level adds without growing.
    private readonly List<WorldBar> _worldBars = new(32);
    private readonly List<ScreenOverlay> _overlays = [];
    private readonly PointerDispatcher _dispatcher;
    private long _sequence;

    internal UiSystem(World world)
    {
        _world = world;
        _dispatcher = new PointerDispatcher(this, world);
    }

    /// <summary>Enabled canvases in draw order: lower sort order first, then the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public IReadOnlyList<WorldBar> WorldBars => _worldBars;

    /// <summary>Full-window overlays in draw order, drawn over every canvas.</summary>
    public IReadOnlyList<ScreenOverlay> Overlays => _overlays;

    public Vector2 ScreenSize => _world.Input.ScreenSize;

    /// <summary>Keyboard and gamepad focus over the buttons.</summary>
    public UiNavigation Navigation { get; } = new();

    public void AddOverlay(ScreenOverlay overlay)
    {
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(ScreenOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>The topmost raycast target under a window point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        var screen = ScreenSize;
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            var hit = RaycastChildren(canvas.Transform, canvas.Fit(screen), screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var current = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], current) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = current;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> world bars shown at once, so showing that many later grows nothing.</summary>
    public void ReserveWorldBars(int count) => _worldBars.EnsureCapacity(count);

    internal void Register(WorldBar bar)
    {
        if (!_worldBars.Contains(bar))
        {
            _worldBars.Add(bar);
        }
    }

    internal void Unregister(WorldBar bar) => _worldBars.Remove(bar);

    internal void DispatchPointerEvents(InputState input) => _dispatcher.Dispatch(input);

    internal void Navigate(InputState input) => Navigation.Step(_canvases, input);

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    // Later siblings and children are drawn on top, so they are tried first.
    private static UiGraphic? RaycastChildren(Transform node, CanvasFit fit, Vector2 point)
    {
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }

            var hit = RaycastChildren(child.Transform, fit, point) ?? RaycastSelf(child, fit, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static UiGraphic? RaycastSelf(GameObject node, CanvasFit fit, Vector2 point)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic
                && graphic.Rect is { } rect
                && rect.GetScreenRect(fit).Contains(point))
            {
                return graphic;
            }
        }

        return null;
    }
}
