/*
 * Checks how pointer presses, drags and releases are routed to UI elements. Tests set pointer
 * states on the TestGame and step frames, and the handlers run during those frames. The results
 * are read from the click counter, the button's pressed state, and the events that PadRecorder
 * writes down in order. The order of pointer calls and steps is part of each test, since it
 * decides what one frame gets to see.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.UI;

/// <summary>
/// A screen-covering touch pad with a button over its top-left corner, on a 1080 × 1920 window
/// (canvas scale 1, so reference units are pixels).
/// </summary>
public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// The button covers 50 to 250 on both axes, so this is its centre, while the other point
    /// touches the pad alone.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 150f);
    private static readonly Vector2 OnPad = new(540f, 1200f);

    private readonly TestGame _game = new();
    private PadRecorder _pad = null!;
    private Button _button = null!;
    private GameObject _buttonObject = null!;
    private int _clicks;

    public PointerEventTests()
    {
        _game.Input.ScreenSize = new Vector2(1080f, 1920f);
        _game.AddScene("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();

            var pad = scene.CreateObject("Pad", canvas.Transform);
            pad.AddComponent<UiRect>().Stretch();
            // The image is fully transparent but still has to catch the pointer.
            pad.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
            _pad = pad.AddComponent<PadRecorder>();

            // The button is created after the pad under the same canvas, which puts it on top
            // where they overlap.
            _buttonObject = scene.CreateObject("Button", canvas.Transform);
            _buttonObject.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(50f, 50f), new Vector2(200f, 200f));
            _buttonObject.AddComponent<Image>();
            _button = _buttonObject.AddComponent<Button>();
            _button.OnClick.AddListener(() => _clicks++);

            var label = scene.CreateObject("Label", _buttonObject.Transform);
            label.AddComponent<UiRect>().Stretch();
            // The label covers the whole button and takes part in hit testing, so presses land on
            // it first and must be passed up to the Button on its parent.
            label.AddComponent<Label>().RaycastTarget = true;
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps after the press and again after the release, so that each is seen in a frame of its
    /// own.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _game.PointerDown(at);
        _game.Step();
        _game.PointerUp(at);
        _game.Step();
    }

    [Fact]
    public void A_button_over_the_pad_takes_the_click_and_the_pad_hears_nothing()
    {
        _game.PointerDown(OnButton);
        _game.Step();
        Assert.True(_button.IsPressed);

        // The pointer moves to (180, 150), still inside the button, so the release counts as a
        // click.
        _game.PointerMove(OnButton + new Vector2(30f, 0f));
        _game.Step();
        _game.PointerUp(OnButton + new Vector2(30f, 0f));
        _game.Step();

        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
        Assert.Empty(_pad.Events);
    }

    [Fact]
    public void The_pad_hears_down_each_drag_with_its_movement_and_up()
    {
        _game.PointerDown(OnPad);
        _game.Step();
        _game.PointerMove(OnPad + new Vector2(40f, 5f));
        _game.Step();
        // A frame in which the pointer rests must add no drag event, which is why only two drags
        // are expected.
        _game.Step();
        _game.PointerMove(OnPad + new Vector2(100f, 5f));
        _game.Step();
        _game.PointerUp(OnPad + new Vector2(100f, 5f));
        _game.Step();

        Assert.Equal(
            [
                ("down", OnPad, Vector2.Zero),
                ("drag", OnPad + new Vector2(40f, 5f), new Vector2(40f, 5f)),
                ("drag", OnPad + new Vector2(100f, 5f), new Vector2(60f, 0f)),
                ("up", OnPad + new Vector2(100f, 5f), Vector2.Zero),
            ],
            _pad.Events);
    }

    [Fact]
    public void A_drag_stays_with_the_element_that_took_the_press_even_over_the_button()
    {
        _game.PointerDown(OnPad);
        _game.Step();
        // The pointer is now over the button, but the pad took the press, so the pad gets the drag
        // and the release and the button gets neither.
        _game.PointerMove(OnButton);
        _game.Step();
        _game.PointerUp(OnButton);
        _game.Step();

        Assert.Equal(["down", "drag", "up"], _pad.Events.Select(e => e.Kind));
        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void Releasing_away_from_the_button_is_no_click_but_still_unpresses_it()
    {
        _game.PointerDown(OnButton);
        _game.Step();
        _game.PointerMove(OnPad);
        _game.Step();
        _game.PointerUp(OnPad);
        _game.Step();

        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
        // The pad stays silent although the release happened over it, because the press belonged
        // to the button.
        Assert.Empty(_pad.Events);
    }

    [Fact]
    public void A_tap_between_two_frames_still_clicks()
    {
        _game.PointerDown(OnButton);
        // Both calls come before any frame, so looking only at the pointer's state when the frame
        // runs would miss the press. Two frames follow, which leaves room for the release to be
        // handled after the press.
        _game.PointerUp(OnButton);
        _game.Step();
        _game.Step();

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_the_pad_but_does_not_click()
    {
        _button.Interactable = false;
        Tap(OnButton);

        Assert.Equal(0, _clicks);
        Assert.Empty(_pad.Events);
    }

    [Fact]
    public void A_hidden_button_lets_the_pointer_through_to_the_pad()
    {
        _buttonObject.SetActive(false);
        Tap(OnButton);

        Assert.Equal(0, _clicks);
        // There is no drag in the list because the pointer did not move between press and release.
        Assert.Equal(["down", "up"], _pad.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_pressed_button_sinks_by_its_press_depth()
    {
        var rect = _buttonObject.GetComponent<UiRect>()!;
        // The resting place is taken before the press, since GetScreenRect gives the place at the
        // time of the call. At scale 1 the press depth can be added to it directly.
        var resting = rect.GetScreenRect(CanvasFit.For(Canvas.DefaultReferenceResolution, _game.Input.ScreenSize));
        _game.PointerDown(OnButton);
        _game.Step();
        var pressed = rect.GetScreenRect(CanvasFit.For(Canvas.DefaultReferenceResolution, _game.Input.ScreenSize));

        Assert.Equal(resting.Y + _button.PressDepth, pressed.Y, 3);
    }

    [Fact]
    public void A_second_finger_is_its_own_pointer()
    {
        _game.PointerDown(OnPad);
        _game.Step();
        // The second finger presses and releases the button as pointer 1 while the first one still
        // holds the pad. The pad therefore hears no release, and its later drag comes from its own
        // finger.
        _game.Input.SetPointer(1, OnButton, true);
        _game.Step();
        _game.Input.SetPointer(1, OnButton, false);
        _game.PointerMove(OnPad + new Vector2(10f, 0f));
        _game.Step();

        Assert.Equal(1, _clicks);
        Assert.Equal(["down", "drag"], _pad.Events.Select(e => e.Kind));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(-1, false)]
    public void Canvases_stack_by_sort_order_not_by_when_they_came(int sortOrder, bool coverOnTop)
    {
        // This canvas joins last in both cases. With 5 it covers the button and its recorder gets
        // the press and the release; with −1 it lies below the first canvas and the button gets
        // its click.
        var other = new GameObject("Other Canvas");
        other.AddComponent<Canvas>().SortOrder = sortOrder;
        var cover = new GameObject("Cover");
        cover.Transform.SetParent(other.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent<Image>();
        var recorder = cover.AddComponent<PadRecorder>();
        _game.World.Add(other);
        _game.Step();

        Tap(OnButton);

        Assert.Equal(coverOnTop ? 0 : 1, _clicks);
        Assert.Equal(coverOnTop ? 2 : 0, recorder.Events.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_game_goes_on()
    {
        _game.World.ErrorPolicy = ComponentErrorPolicy.LogAndContinue;
        // This listener is added after the counting one, so the click has been counted by the time
        // it throws.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        Tap(OnButton);

        Assert.Equal(1, _clicks);
        Assert.Contains(_game.LogSink.Entries, entry => entry.Message.Contains("Button on 'Canvas/Button' threw in OnPointerClick", StringComparison.Ordinal));
    }

    /// <summary>
    /// Has no click handler. The tuples compare by value, which lets a test compare the whole list
    /// at once.
    /// </summary>
    private sealed class PadRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public List<(string Kind, Vector2 Position, Vector2 Delta)> Events { get; } = [];

        public void OnPointerDown(PointerEvent pointer) => Events.Add(("down", pointer.Position, pointer.Delta));

        public void OnPointerUp(PointerEvent pointer) => Events.Add(("up", pointer.Position, pointer.Delta));

        public void OnDrag(PointerEvent pointer) => Events.Add(("drag", pointer.Position, pointer.Delta));
    }
}
