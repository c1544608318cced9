/*
 * Checks where UiRect places rectangles on screen for different windows, and after moving, scaling
 * or resizing a parent. The constructor boots a canvas with a cornered rectangle, a centred panel
 * and a fill inset by 10 within the panel. Tests set the window size before they compare screen
 * rectangles, because the constructor leaves it alone. They then change a transform or rectangle
 * and pass the expected corner and size to AssertRect, without stepping a frame in between.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly TestGame _game = new();
    private UiRect _corner = null!;
    private UiRect _panel = null!;
    private UiRect _fill = null!;

    public LayoutTests()
    {
        _game.AddScene("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Place uses the anchor as the pivot too, so the offset is measured to the rectangle's
            // own top-right corner: its left edge is 1080 − 40 − 100 = 940.
            _corner = scene.CreateObject("Corner", canvas.Transform).AddComponent<UiRect>()
                .Place(new Vector2(1f, 0f), new Vector2(-40f, 50f), new Vector2(100f, 100f));
            _panel = scene.CreateObject("Panel", canvas.Transform).AddComponent<UiRect>()
                .Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(800f, 600f));
            _fill = scene.CreateObject("Fill", _panel.Transform).AddComponent<UiRect>().Stretch(10f);
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<float, float, float, float, float> WindowSizes => new()
    {
        // window width, height → scale, offset x, offset y
        { 1080f, 1920f, 1f, 0f, 0f },
        { 540f, 960f, 0.5f, 0f, 0f },
        { 1280f, 1024f, 0.5333333f, 352f, 0f },
        { 720f, 2000f, 0.6666667f, 0f, 360f },
        { 2160f, 3840f, 2f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_canvas_fits_the_window_and_scales_every_rectangle(float width, float height, float scale, float offsetX, float offsetY)
    {
        _game.Input.ScreenSize = new Vector2(width, height);
        var offset = new Vector2(offsetX, offsetY);

        // The expected numbers are in canvas units. The panel's centre is at (540, 960 + 100), so
        // its corner is at (140, 760), and the fill starts 10 further in.
        AssertRect(offset + (scale * new Vector2(940f, 50f)), scale * new Vector2(100f, 100f), _corner);
        AssertRect(offset + (scale * new Vector2(140f, 760f)), scale * new Vector2(800f, 600f), _panel);
        AssertRect(offset + (scale * new Vector2(150f, 770f)), scale * new Vector2(780f, 580f), _fill);
    }

    [Fact]
    public void The_transform_holds_the_pivot_so_moving_it_moves_the_rectangle()
    {
        Assert.Equal(new Vector3(540f, 1060f, 0f), _panel.Transform.LocalPosition);

        _panel.Transform.Position += new Vector3(0f, -200f, 0f);

        // The pivot moved from y = 1060 to 860, which is 100 above the anchor at 960.
        Assert.Equal(new Vector2(0f, -100f), _panel.AnchoredPosition);
        _game.Input.ScreenSize = new Vector2(1080f, 1920f);
        AssertRect(new Vector2(140f, 560f), new Vector2(800f, 600f), _panel);
    }

    [Fact]
    public void Scaling_a_parent_scales_its_children_about_its_pivot()
    {
        _game.Input.ScreenSize = new Vector2(1080f, 1920f);
        _panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // The pivot at (540, 1060) stays put while the panel halves to 400 × 300, so its corner
        // moves to (540 − 200, 1060 − 150).
        AssertRect(new Vector2(340f, 910f), new Vector2(400f, 300f), _panel);
        AssertRect(new Vector2(345f, 915f), new Vector2(390f, 290f), _fill);
    }

    [Fact]
    public void Resizing_a_parent_keeps_each_child_where_its_anchors_put_it()
    {
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(_panel.Transform);
        var badgeRect = badge.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(60f, 60f));
        _game.Input.ScreenSize = new Vector2(1080f, 1920f);

        _panel.SizeDelta = new Vector2(1000f, 600f);
        // Changing the pivot keeps the anchored position, so the panel's top-left corner now sits
        // at (540, 1060). Its right edge is then 1540, which puts the badge at 1540 − 20 − 60 =
        // 1460.
        _panel.Pivot = new Vector2(0f, 0f);

        Assert.Equal(new Vector2(-20f, 20f), badgeRect.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 100f), _panel.AnchoredPosition);
        AssertRect(new Vector2(540f, 1060f), new Vector2(1000f, 600f), _panel);
        AssertRect(new Vector2(1460f, 1080f), new Vector2(60f, 60f), badgeRect);
        AssertRect(new Vector2(550f, 1070f), new Vector2(980f, 580f), _fill);
    }

    [Fact]
    public void A_rectangle_without_a_canvas_above_it_has_no_screen_rectangle()
    {
        var loose = new GameObject("Loose").AddComponent<UiRect>();
        Assert.False(loose.TryGetScreenRect(out _));
    }

    private static void AssertRect(Vector2 min, Vector2 size, UiRect rect)
    {
        // Calling this fails the test when the rectangle has no canvas above it. The comparison
        // uses two decimals because the expected scales are rounded thirds and fifteenths.
        Assert.True(rect.TryGetScreenRect(out var screen));
        Assert.Equal(min.X, screen.X, 2);
        Assert.Equal(min.Y, screen.Y, 2);
        Assert.Equal(size.X, screen.Width, 2);
        Assert.Equal(size.Y, screen.Height, 2);
    }
}
