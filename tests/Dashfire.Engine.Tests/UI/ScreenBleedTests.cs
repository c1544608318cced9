/*
 * Checks which rectangles grow past the canvas when the window's shape leaves room beside or above
 * it. The constructor builds three rectangles with BleedToScreenEdges set, of which the panel
 * touches no canvas edge, and a control without it. Tests set the window size and then compare
 * Rect, the real screen rectangle, with the window or with Unbled, the place given by the canvas
 * fit alone.
 */
using System.Numerics;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.UI;

/// <summary>Backdrops reach the window's edges in any window shape; everything else keeps to the canvas.</summary>
public sealed class ScreenBleedTests : IDisposable
{
    private readonly TestGame _game = new();
    private UiRect _backdrop = null!;
    private UiRect _topBar = null!;
    private UiRect _panel = null!;
    private UiRect _control = null!;

    public ScreenBleedTests()
    {
        _game.AddScene("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _backdrop = scene.CreateObject("Backdrop", canvas.Transform).AddComponent<UiRect>().Stretch();
            _backdrop.BleedToScreenEdges = true;
            _topBar = scene.CreateObject("Top Bar", canvas.Transform).AddComponent<UiRect>()
                .Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 200f));
            _topBar.BleedToScreenEdges = true;
            _panel = scene.CreateObject("Panel", canvas.Transform).AddComponent<UiRect>()
                .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
            _panel.BleedToScreenEdges = true;
            _control = scene.CreateObject("Control", canvas.Transform).AddComponent<UiRect>()
                .Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 100f));
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<float, float> WindowShapes => new()
    {
        { 540f, 960f },
        { 1280f, 720f },
        { 540f, 1400f },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void A_bleeding_rectangle_reaches_the_window_edges_it_touches_and_no_others(float width, float height)
    {
        _game.Input.ScreenSize = new Vector2(width, height);
        var fit = CanvasFit.For(Canvas.DefaultReferenceResolution, _game.Input.ScreenSize);

        Assert.Equal(new ScreenRect(0f, 0f, width, height), Rect(_backdrop));
        var bar = Rect(_topBar);
        Assert.Equal((0f, 0f, width), (bar.X, bar.Y, bar.Width));
        // The lower edge stays where the canvas puts it: in the 540 × 1400 window that is 220 +
        // 200 × 0.5 = 320, so the bar grows upwards only.
        Assert.Equal(fit.Offset.Y + (200f * fit.Scale), bar.Max.Y, 1e-3f);
        Assert.Equal(Unbled(_panel), Rect(_panel));
    }

    [Fact]
    public void A_rectangle_without_bleed_keeps_to_the_canvas_area()
    {
        _game.Input.ScreenSize = new Vector2(1280f, 720f);

        var control = Rect(_control);

        Assert.Equal(Unbled(_control), control);
        Assert.True(control.X > 0f, "controls stay inside the 9:16 area of a wide window");
    }

    [Fact]
    public void The_pointer_hits_a_bleeding_backdrop_outside_the_canvas_area()
    {
        _game.Input.ScreenSize = new Vector2(1280f, 720f);
        // The backdrop gets an image here because the raycast returns a graphic. The point at x =
        // 5 is far left of the canvas area, which begins at 437.5.
        var backdrop = _backdrop.GameObject.AddComponent<Image>();

        Assert.Same(backdrop, _game.World.Ui.Raycast(new Vector2(5f, 360f)));
    }

    private ScreenRect Rect(UiRect rect)
    {
        Assert.True(rect.TryGetScreenRect(out var screen));
        return screen;
    }

    /// <summary>
    /// The corner goes through ToScreen, which brings in the scale and the offset; the width and
    /// height need the scale alone.
    /// </summary>
    private ScreenRect Unbled(UiRect rect)
    {
        var fit = CanvasFit.For(Canvas.DefaultReferenceResolution, _game.Input.ScreenSize);
        var canvasRect = rect.GetCanvasRect(out _);
        var min = fit.ToScreen(canvasRect.Min);
        return new ScreenRect(min.X, min.Y, canvasRect.Width * fit.Scale, canvasRect.Height * fit.Scale);
    }
}
