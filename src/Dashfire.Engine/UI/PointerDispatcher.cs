/*
 * Turns per-frame pointer state into calls on UI handlers, remembering each pointer's current
 * press between frames. Dispatch reads this-frame flags, so it belongs once in each frame: it
 * opens a press through Begin, sends drags while the pointer is held, and closes the press through
 * Release. FindHandler settles the target objects, and Send delivers to the matching components on
 * them, with a small call struct choosing the interface method.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Engine.UI;

/// <summary>
/// Sends each pointer's press, movement and release to the interface. A press goes to the topmost
/// raycast target under the pointer, handed up its parents to the nearest object that handles it;
/// the drag and release of that press go to the objects found at the press, wherever the pointer
/// moves; a release over the object that took the press is also a click.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly UiSystem _ui;
    private readonly World _world;
    /// <summary>
    /// Indexed by pointer id, so fingers held at the same time keep separate presses; an inactive
    /// slot is the struct's default value.
    /// </summary>
    private readonly Press[] _presses = new Press[InputState.MaxPointers];

    public PointerDispatcher(UiSystem ui, World world)
    {
        _ui = ui;
        _world = world;
    }

    public void Dispatch(InputState input)
    {
        for (var id = 0; id < InputState.MaxPointers; id++)
        {
            var pointer = input.GetPointer(id);
            // Taken by reference because Press is a struct: Begin and Release must change the
            // array's slot, not a copy.
            ref var press = ref _presses[id];
            if (pointer.PressedThisFrame)
            {
                if (press.IsActive)
                {
                    // Released and pressed again between two frames: finish the old press first.
                    Release(ref press, pointer, clickAllowed: false);
                }

                Begin(ref press, pointer);
            }
            else if (press.IsActive && pointer.IsDown && pointer.Delta != Vector2.Zero)
            {
                var drag = new PointerEvent(id, pointer.Position, pointer.Delta, press.PressPosition);
                Send<IDragHandler, DragCall>(press.DragTarget, drag);
            }

            // Tested separately from the press branch, so a tap that goes down and up within one
            // frame still gets its down, up and click.
            if (pointer.ReleasedThisFrame && press.IsActive)
            {
                Release(ref press, pointer, clickAllowed: true);
            }
        }
    }

    /// <summary>
    /// Looks up each kind of handler on its own, so one press can have different targets: with a
    /// click handler on a child and a drag handler on its parent, the child is clicked and the
    /// parent dragged. A press over nothing still becomes active, with null targets that Send
    /// ignores.
    /// </summary>
    private void Begin(ref Press press, PointerState pointer)
    {
        var hit = _ui.Raycast(pointer.Position)?.GameObject;
        press = new Press
        {
            IsActive = true,
            PressPosition = pointer.Position,
            DownTarget = FindHandler<IPointerDownHandler>(hit),
            UpTarget = FindHandler<IPointerUpHandler>(hit),
            ClickTarget = FindHandler<IPointerClickHandler>(hit),
            DragTarget = FindHandler<IDragHandler>(hit),
        };
        var down = new PointerEvent(pointer.Id, pointer.Position, Vector2.Zero, pointer.Position);
        Send<IPointerDownHandler, DownCall>(press.DownTarget, down);
    }

    private void Release(ref Press press, PointerState pointer, bool clickAllowed)
    {
        var up = new PointerEvent(pointer.Id, pointer.Position, Vector2.Zero, press.PressPosition);
        var upTarget = press.UpTarget;
        var clickTarget = press.ClickTarget;
        // Cleared before any handler runs, so an exception that escapes one cannot leave the press
        // active; the targets are copied out first for that reason.
        press = default;
        Send<IPointerUpHandler, UpCall>(upTarget, up);
        if (clickAllowed && clickTarget is not null)
        {
            var hit = _ui.Raycast(pointer.Position)?.GameObject;
            // Compares the handling objects, not the graphics hit, so pressing a button's label
            // and releasing on its background still clicks. The raycast follows the up handlers,
            // so it sees what they changed.
            if (FindHandler<IPointerClickHandler>(hit) == clickTarget)
            {
                Send<IPointerClickHandler, ClickCall>(clickTarget, up);
            }
        }
    }

    private static GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var node = start?.Transform; node is not null; node = node.Parent)
        {
            var components = node.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A disabled handler does not stop the climb; the event can pass to a parent
                // instead.
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return node.GameObject;
                }
            }
        }

        return null;
    }

    // Every enabled handler on the target object hears the event; a throwing handler is logged
    // (or rethrown, under the world's error policy) and the others still hear it.
    private void Send<T, TCall>(GameObject? target, PointerEvent pointer)
        where T : class
        where TCall : struct, IHandlerCall<T>
    {
        // The target was chosen at the press and may have been destroyed or deactivated since; the
        // event is then dropped, not passed to a parent.
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                // The call structs hold no state, so the default value is enough and no delegate
                // is allocated.
                default(TCall).Call(handler, pointer);
            }
            catch (Exception exception) when (_world.ErrorPolicy == ComponentErrorPolicy.LogAndContinue)
            {
                _world.Log.Error($"{components[i].GetType().Name} on '{target.Transform.PathFromRoot}' threw in {default(TCall).Name}: {exception}");
            }
        }
    }

    private interface IHandlerCall<in T>
    {
        string Name { get; }

        void Call(T handler, PointerEvent pointer);
    }

    private readonly struct DownCall : IHandlerCall<IPointerDownHandler>
    {
        public string Name => nameof(IPointerDownHandler.OnPointerDown);

        public void Call(IPointerDownHandler handler, PointerEvent pointer) => handler.OnPointerDown(pointer);
    }

    private readonly struct UpCall : IHandlerCall<IPointerUpHandler>
    {
        public string Name => nameof(IPointerUpHandler.OnPointerUp);

        public void Call(IPointerUpHandler handler, PointerEvent pointer) => handler.OnPointerUp(pointer);
    }

    private readonly struct ClickCall : IHandlerCall<IPointerClickHandler>
    {
        public string Name => nameof(IPointerClickHandler.OnPointerClick);

        public void Call(IPointerClickHandler handler, PointerEvent pointer) => handler.OnPointerClick(pointer);
    }

    private readonly struct DragCall : IHandlerCall<IDragHandler>
    {
        public string Name => nameof(IDragHandler.OnDrag);

        public void Call(IDragHandler handler, PointerEvent pointer) => handler.OnDrag(pointer);
    }

    private struct Press
    {
        public bool IsActive;
        public Vector2 PressPosition;
        public GameObject? DownTarget;
        public GameObject? UpTarget;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
    }
}
