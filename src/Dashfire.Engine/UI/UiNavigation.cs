using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Engine.UI;

/// <summary>
/// Buttons reached without a pointer. Tab and Shift+Tab step through the buttons of the topmost
/// canvas that has any (a modal canvas first), in reading order; on a modal canvas the arrow keys
/// and the D-pad step as well. Enter, Space and the pad's A press the focused button; the first of
/// these keys only focuses when nothing is. A pointer press hides the focus ring until the next
/// step, so mouse players never see it.
/// </summary>
public sealed class UiNavigation
{
    private readonly List<Button> _buttons = [];
    private Canvas? _canvas;

    /// <summary>The button that Enter would press; null when none is focused.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus ring should be drawn (keyboard or pad in use).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The buttons focus moved through at the last navigation key, in order.</summary>
    public IReadOnlyList<Button> Order => _buttons;

    /// <summary>Moves the focus onto <paramref name="button"/> and shows the ring.</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        RingVisible = button is not null;
    }

    internal void Step(IReadOnlyList<Canvas> canvases, InputState input)
    {
        if (input.PointerPressedThisFrame)
        {
            RingVisible = false;
        }

        if (Focused is { IsActiveAndEnabled: false } or { Interactable: false })
        {
            Focus(null);
        }

        // Nothing to do in most frames: the buttons are only gathered when a navigation key is down.
        var intent = ReadIntent(input);
        if (intent == Intent.None)
        {
            return;
        }

        CollectButtons(canvases);
        if (Focused is not null && !_buttons.Contains(Focused))
        {
            Focus(null);
        }

        if (_buttons.Count == 0)
        {
            return;
        }

        var modal = _canvas!.Modal;
        switch (intent)
        {
            case Intent.Next:
                Move(1);
                break;
            case Intent.Previous:
                Move(-1);
                break;
            case Intent.ArrowNext when modal:
                Move(1);
                break;
            case Intent.ArrowPrevious when modal:
                Move(-1);
                break;
            case Intent.Press when Focused is null:
                Move(1);
                break;
            case Intent.Press:
                RingVisible = true;
                Focused!.Click();
                break;
        }
    }

    private static Intent ReadIntent(InputState input)
    {
        if (input.WasPressedThisFrame(Key.Tab))
        {
            return input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? Intent.Previous : Intent.Next;
        }

        if (Pressed(input, Key.Down, PadButton.Down) || Pressed(input, Key.Right, PadButton.Right))
        {
            return Intent.ArrowNext;
        }

        if (Pressed(input, Key.Up, PadButton.Up) || Pressed(input, Key.Left, PadButton.Left))
        {
            return Intent.ArrowPrevious;
        }

        return input.WasPressedThisFrame(Key.Enter) || input.WasPressedThisFrame(Key.Space) || input.WasPadButtonPressedThisFrame(PadButton.A)
            ? Intent.Press
            : Intent.None;
    }

    private static bool Pressed(InputState input, Key key, PadButton button) =>
        input.WasPressedThisFrame(key) || input.WasPadButtonPressedThisFrame(button);

    private void Move(int direction)
    {
        var index = Focused is null ? (direction > 0 ? -1 : 0) : _buttons.IndexOf(Focused);
        var count = _buttons.Count;
        Focus(_buttons[(((index + direction) % count) + count) % count]);
    }

    private void CollectButtons(IReadOnlyList<Canvas> canvases)
    {
        _buttons.Clear();
        _canvas = null;
        for (var pass = 0; pass < 2 && _canvas is null; pass++)
        {
            var modalOnly = pass == 0;
            for (var i = canvases.Count - 1; i >= 0; i--)
            {
                var canvas = canvases[i];
                if ((modalOnly && !canvas.Modal) || canvas.SkipInNavigation)
                {
                    continue;
                }

                Collect(canvas.Transform);
                if (_buttons.Count > 0)
                {
                    _canvas = canvas;
                    break;
                }
            }
        }

        _buttons.Sort(ReadingOrder);
    }

    private void Collect(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }

            if (child.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true } button && button.GetComponent<UiRect>() is not null)
            {
                _buttons.Add(button);
            }

            Collect(child.Transform);
        }
    }

    // Top to bottom, then left to right; buttons whose tops are within a few pixels count as one row.
    private static readonly Comparison<Button> ReadingOrder = static (a, b) =>
    {
        var ra = ScreenRectOf(a);
        var rb = ScreenRectOf(b);
        var rowTolerance = Math.Min(ra.Height, rb.Height) * 0.5f;
        if (Math.Abs(ra.Y - rb.Y) > rowTolerance)
        {
            return ra.Y.CompareTo(rb.Y);
        }

        return ra.X.CompareTo(rb.X);
    };

    private enum Intent
    {
        None,
        Next,
        Previous,
        ArrowNext,
        ArrowPrevious,
        Press,
    }

    /// <summary>Where a button is in the window, for ordering and for drawing the ring.</summary>
    public static ScreenRect ScreenRectOf(Button button) =>
        button.GetComponent<UiRect>() is { } rect && rect.TryGetScreenRect(out var screen) ? screen : default;
}
