/*
 * Checks how raw keys, a stick and pointers turn into the values game code reads. Tests feed raw
 * state into an empty booted scene and then step the game, since a step is what moves the axes and
 * latches pointer changes. The expected numbers rest on an axis speed of 3 units per second, both
 * towards a held key and back to zero.
 */
using System.Numerics;
using Dashfire.Engine.Input;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Input;

public sealed class InputAxesTests : IDisposable
{
    private readonly TestGame _game = new();

    public InputAxesTests()
    {
        _game.AddScene("Empty", _ => { }).Boot();
    }

    public void Dispose() => _game.Dispose();

    private float Horizontal => _game.Input.GetAxis(InputAxes.Horizontal);

    [Fact]
    public void A_held_key_ramps_the_axis_to_one_and_release_lets_it_fall_back()
    {
        _game.KeyDown(Key.D);
        // 5 steps of 0.05 s make 0.25 s, and 0.25 x 3 = 0.75. The raw axis skips the ramp and
        // reads 1.
        _game.Step(5, 0.05f);
        Assert.Equal(0.75f, Horizontal, 3);
        Assert.Equal(1f, _game.Input.GetAxisRaw(InputAxes.Horizontal));

        // Unclamped, 0.5 s would give 1.5.
        _game.Step(5, 0.05f);
        Assert.Equal(1f, Horizontal);

        _game.KeyUp(Key.D);
        // 0.1 s of release takes off 0.3, leaving 0.7.
        _game.Step(2, 0.05f);
        Assert.Equal(0.7f, Horizontal, 3);
        Assert.Equal(0f, _game.Input.GetAxisRaw(InputAxes.Horizontal));
    }

    [Fact]
    public void Reversing_snaps_through_zero()
    {
        _game.KeyDown(Key.Right);
        _game.Step(10, 0.05f);
        _game.KeyUp(Key.Right);
        _game.KeyDown(Key.Left);
        // One default step from zero gives -0.05. Without the snap, the axis would still be near
        // 0.95.
        _game.Step();

        Assert.Equal(-0.05f, Horizontal, 3);
    }

    [Theory]
    [InlineData(Key.W, 1f)]
    [InlineData(Key.Up, 1f)]
    [InlineData(Key.S, -1f)]
    [InlineData(Key.Down, -1f)]
    public void Vertical_reads_up_and_w_as_positive(Key key, float expected)
    {
        _game.KeyDown(key);
        _game.Step(10, 0.05f);

        Assert.Equal(expected, _game.Input.GetAxis(InputAxes.Vertical));
    }

    [Fact]
    public void A_stick_beyond_its_dead_zone_wins_and_a_small_one_reads_zero()
    {
        // X comes through unscaled and without a ramp after one step, while Y at 0.1 lies inside
        // the dead zone.
        _game.Input.SetGamepadStick(new Vector2(-0.6f, 0.1f));
        _game.Step();

        Assert.Equal(-0.6f, Horizontal, 4);
        Assert.Equal(0f, _game.Input.GetAxis(InputAxes.Vertical));
    }

    [Fact]
    public void An_unknown_axis_is_named_in_the_error()
    {
        var error = Assert.Throws<ArgumentException>(() => _game.Input.GetAxis("Jump"));
        Assert.Contains("\"Jump\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_pointer_latches_its_own_press_and_release()
    {
        _game.Input.SetPointer(2, new Vector2(10f, 20f), true);
        _game.Step();
        var pressed = _game.Input.GetPointer(2);
        _game.Input.SetPointer(2, new Vector2(15f, 20f), false);
        _game.Step();
        var released = _game.Input.GetPointer(2);

        Assert.True(pressed.PressedThisFrame);
        // Pointer 0 stays up, so state is kept per pointer index.
        Assert.False(_game.Input.GetPointer(0).IsDown);
        Assert.True(released.ReleasedThisFrame);
        Assert.Equal(new Vector2(5f, 0f), released.Delta);
        // MaxPointers is a count, so it is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _game.Input.GetPointer(InputState.MaxPointers));
    }
}
