/*
 * Checks sliders, buttons, labels, world-to-screen projection and world bars. The constructor
 * boots a TestGame with a 1080 × 1920 window, where canvas units are pixels, and keeps the slider,
 * its fill, the button and the click target in fields. xUnit makes a new instance for each test
 * case, so changes to that scene do not reach the next one, and Dispose ends the game. The slider
 * and button tests work on this scene, while the label and projection tests need only the objects
 * they make themselves. The world bar test adds its own unit to the running world.
 */
using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly TestGame _game = new();
    private Slider _slider = null!;
    private Image _fill = null!;
    private Button _button = null!;
    private ClickTarget _target = null!;

    public ControlTests()
    {
        _game.Input.ScreenSize = new Vector2(1080f, 1920f);
        _game.AddScene("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var track = scene.CreateObject("Slider", canvas.Transform);
            // The anchor is the top-left corner and also serves as the pivot, so the track covers
            // x 100 to 900 and y 1000 to 1040. The pointer tests take their positions from these
            // numbers.
            track.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100f, 1000f), new Vector2(800f, 40f));
            track.AddComponent<Image>();
            var fill = scene.CreateObject("Fill", track.Transform);
            fill.AddComponent<UiRect>().Stretch();
            _fill = fill.AddComponent<Image>();
            _slider = track.AddComponent<Slider>();
            _slider.FillImage = _fill;

            var button = scene.CreateObject("Button", canvas.Transform);
            button.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
            button.AddComponent<Image>();
            _target = canvas.AddComponent<ClickTarget>();
            _button = button.AddComponent<Button>();
            _button.Bindings.Add(new ClickBinding(_target, nameof(ClickTarget.Next)));
            // This method name does not exist on the target. It stands after the good binding, so
            // a click has to cope with both.
            _button.Bindings.Add(new ClickBinding(_target, "Missing"));
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, 100f, 30f, 30f, 0.3f)]
    [InlineData(0f, 100f, 130f, 100f, 1f)]
    [InlineData(0f, 100f, -5f, 0f, 0f)]
    [InlineData(20f, 40f, 25f, 25f, 0.25f)]
    [InlineData(5f, 5f, 9f, 5f, 0f)]
    public void A_slider_keeps_its_value_in_range_and_its_fill_follows(float min, float max, float value, float expected, float fraction)
    {
        // The range is set before the value because the slider starts with 0 to 1 and clamps what
        // it is given: 30 set first would be cut to 1. With 20 to 40, a value of 25 fills (25 −
        // 20) / (40 − 20) = 0.25. In the 5 to 5 case the range has no width, and the fill must be
        // 0 and not the result of a division by zero.
        _slider.MinValue = min;
        _slider.MaxValue = max;
        _slider.Value = value;

        Assert.Equal(expected, _slider.Value, 4);
        Assert.Equal(fraction, _fill.FillAmount, 4);
        // The test never sets the fill mode; the slider has to have made its fill image horizontal
        // itself.
        Assert.Equal(ImageFill.Horizontal, _fill.Fill);
    }

    [Fact]
    public void Raising_the_maximum_keeps_the_value_and_shrinks_the_fill()
    {
        _slider.Value = 1f;
        // The value is kept as a number, not as a share of the range: 1 was a full bar in 0 to 1
        // and is a hundredth of 0 to 100.
        _slider.MaxValue = 100f;
        Assert.Equal(1f, _slider.Value);

        _slider.Value = 70f;
        Assert.Equal(0.7f, _fill.FillAmount, 4);
    }

    [Fact]
    public void An_interactable_slider_follows_the_pointer_and_reports_changes()
    {
        var reported = new List<float>();
        _slider.ValueChanged += reported.Add;
        _slider.Interactable = true;

        // The track starts at x = 100 and is 800 wide, so x = 300 gives (300 − 100) / 800 = 0.25.
        // The later move to x = 1500 is past the right end and is clamped to 1, and it counts
        // although y = 1300 is below the track, because the press began on it.
        _game.PointerDown(new Vector2(300f, 1020f));
        _game.Step();
        _game.PointerMove(new Vector2(1500f, 1300f));
        _game.Step();

        Assert.Equal([0.25f, 1f], reported);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        // Interactable is left alone here, so the test also relies on a new slider not being
        // interactable. The press is at the place that would otherwise give 0.25.
        _slider.Value = 0.5f;
        _game.PointerDown(new Vector2(300f, 1020f));
        _game.Step();

        Assert.Equal(0.5f, _slider.Value);
    }

    [Fact]
    public void Designer_bindings_run_after_code_listeners_and_a_bad_one_is_reported()
    {
        var order = new List<string>();
        _target.Order = order;
        _button.OnClick.AddListener(() => order.Add("code"));

        _button.Click();

        // The code listener comes first although the bindings were added earlier, in the
        // constructor.
        Assert.Equal(["code", "designer"], order);
        Assert.Contains(_game.LogSink.Entries, entry => entry.Message.Contains("ClickTarget on 'Canvas' has no public method Missing()", StringComparison.Ordinal));
    }

    [Fact]
    public void A_removed_listener_no_longer_runs()
    {
        var count = 0;
        void Count() => count++;
        _button.OnClick.AddListener(Count);
        _button.Click();
        _button.OnClick.RemoveListener(Count);
        _button.Click();

        Assert.Equal(1, count);
    }

    [Fact]
    public void A_label_reencodes_its_text_only_when_it_changes()
    {
        var label = new Label { Text = "Счёт 12" };
        var first = label.TextUtf8.ToArray();

        // The encoded text ends with a zero byte. The four Cyrillic letters take two bytes each,
        // so this text is 8 + 3 bytes and the terminator, 12 in all.
        Assert.Equal("Счёт 12"u8.ToArray().Append((byte)0), first);
        // Comparing spans compares where they point and their length, not their bytes, so this
        // holds only if both reads return the same memory.
        Assert.True(label.TextUtf8 == label.TextUtf8);
        label.Text = "7";
        Assert.Equal([(byte)'7', 0], label.TextUtf8.ToArray());
    }

    [Fact]
    public void A_label_reencodes_a_changing_count_into_its_buffer_without_allocating()
    {
        var label = new Label { Text = "Счёт 1234" };
        // The first read makes the buffer, here for 13 bytes and the terminator. The texts in the
        // loop need at most 9, so they fit without growing it.
        _ = label.TextUtf8;
        // Made before measuring: a HUD count's strings come from the game, not from the label.
        string[] counts = ["7", "+12", "Счёт", "999"];

        foreach (var text in counts)
        {
            label.Text = text;
            // Only the read of TextUtf8 lies between the two counter readings; the assertions
            // below may allocate, so they must stay outside.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var encoded = label.TextUtf8;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // No bytes of a longer earlier text are left behind the terminator.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text).Append((byte)0), encoded.ToArray());
        }

        // This text needs 30 bytes with its terminator, more than the buffer has held so far, so
        // it checks that the buffer still grows.
        label.Text = "a longer text than any before";
        Assert.Equal("a longer text than any before"u8.ToArray().Append((byte)0), label.TextUtf8.ToArray());
    }

    public static TheoryData<string, int, string> Numbers => new()
    {
        { "", 0, "0" },
        { "+", 12, "+12" },
        { "Счёт ", -40, "Счёт -40" },
        { "", int.MinValue, "-2147483648" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_set_on_a_label_reads_and_encodes_as_its_text(string prefix, int number, string shown)
    {
        // Encoding a longer text first means that leftover bytes would show up after the shorter
        // number.
        var label = new Label { Text = "a longer text than the number" };
        _ = label.TextUtf8;

        label.SetNumber(number, prefix);

        // The bytes are read before Text, so encoding must work straight from the number. Setting
        // Text afterwards must in turn replace the number.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(shown).Append((byte)0), label.TextUtf8.ToArray());
        Assert.Equal(shown, label.Text);
        label.Text = "next";
        Assert.Equal("next"u8.ToArray().Append((byte)0), label.TextUtf8.ToArray());
    }

    [Fact]
    public void A_changing_count_set_as_a_number_allocates_nothing_once_its_buffers_fit()
    {
        var label = new Label();
        // This is 14 characters, longer than any count in the loop, so the buffers have their full
        // size before measuring starts.
        label.SetNumber(-1_000_000, "COINS ");
        _ = label.TextUtf8;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var coins = 0; coins < 500; coins += 7)
        {
            label.SetNumber(coins, "COINS ");
            _ = label.TextUtf8;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Text is read only after the measurement, since it has to produce a string that SetNumber
        // did not make. The last count is 497, or 71 × 7.
        Assert.Equal("COINS 497", label.Text);
    }

    public static TheoryData<Vector3, bool, float, float> Projections => new()
    {
        // world point → seen, screen x, screen y (camera at the origin looking along +Z, 90° field of view, 1000 × 500 window)
        { new Vector3(0f, 0f, 10f), true, 500f, 250f },
        { new Vector3(20f, 0f, 10f), true, 1000f, 250f },
        { new Vector3(-10f, 0f, 10f), true, 250f, 250f },
        { new Vector3(0f, 5f, 10f), true, 500f, 125f },
        { new Vector3(0f, 0f, -10f), false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_points_project_with_x_to_the_right_and_y_up(Vector3 point, bool seen, float x, float y)
    {
        // The 90° angle is vertical, so at depth 10 the view reaches 10 up and, in a window twice
        // as wide as high, 20 to the side. A point at x = 20 therefore lands on the right edge at
        // 1000, and y = 5 lands halfway up, at 250 − 125 = 125.
        var camera = CameraState.FromPose(Vector3.Zero, Quaternion.Identity, 90f);

        Assert.Equal(seen, ScreenProjection.TryWorldToScreen(camera, point, new Vector2(1000f, 500f), out var screen));
        // A point behind the camera has no screen position, so the zeros in that row are not
        // compared.
        if (seen)
        {
            Assert.Equal(x, screen.X, 2);
            Assert.Equal(y, screen.Y, 2);
        }
    }

    [Fact]
    public void A_world_bar_centres_on_its_unit_and_follows_a_slider_and_the_object_scale()
    {
        var unit = new GameObject("Unit");
        unit.Transform.Position = new Vector3(0f, 0f, 10f);
        var bar = unit.AddComponent<WorldBar>();
        bar.WorldOffset = new Vector3(0f, 1f, 0f);
        bar.Size = new Vector2(200f, 20f);
        var slider = unit.AddComponent<Slider>();
        slider.MaxValue = 100f;
        slider.Value = 25f;
        _game.World.Add(unit);
        // Scaling after the unit has joined the world shows that the bar reads the current scale:
        // 200 × 0.5 gives the width of 100 below.
        unit.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var camera = CameraState.FromPose(Vector3.Zero, Quaternion.Identity, 90f);

        Assert.True(bar.TryGetScreenRect(camera, new Vector2(1080f, 1920f), out var rect));
        Assert.Equal(0.25f, bar.FillAmount, 4);
        Assert.Equal(100f, rect.Width, 2);
        Assert.Equal(540f, rect.Center.X, 2);
        // Screen y grows downwards, so the upward world offset puts the bar above the middle of
        // the window, at less than 960.
        Assert.True(rect.Center.Y < 960f);
        Assert.Contains(bar, _game.World.Ui.WorldBars);
    }

    /// <summary>
    /// The button bindings find Next by its name, so it must stay public. Until a test sets Order,
    /// a click records nothing.
    /// </summary>
    private sealed class ClickTarget : Component
    {
        public List<string>? Order { get; set; }

        public void Next() => Order?.Add("designer");
    }
}
