/*
 * Checks how raw key, button and pointer reports become per-frame state. Reports made between
 * steps are gathered, and the next step latches them, so even a press already released is seen for
 * one frame. The last test captures the raw state of one game and applies it to another, which
 * must then read the same after its own step.
 */
using System.Numerics;
using Dashfire.Engine.Input;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly TestGame _game = new();

    public InputStateTests()
    {
        _game.AddScene("Empty", _ => { }).Boot();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_queued_tap_reads_as_pressed_for_one_frame_even_when_the_key_is_already_up()
    {
        // The window reports the tap from its queue and the key as up in the same pump.
        _game.Input.TapKey(Key.F3);
        _game.Input.SetKey(Key.F3, false);
        _game.Step();
        // Must be read before the second step, which ends the one frame the press lasts.
        var pressed = _game.Input.WasPressedThisFrame(Key.F3);
        _game.Step();

        Assert.True(pressed);
        Assert.False(_game.Input.WasPressedThisFrame(Key.F3));
        Assert.False(_game.Input.IsKeyDown(Key.F3));
    }

    [Fact]
    public void A_key_held_across_frames_and_also_queued_is_pressed_once()
    {
        _game.Input.TapKey(Key.R);
        _game.KeyDown(Key.R);
        _game.Step();
        var first = _game.Input.WasPressedThisFrame(Key.R);
        // A repeated down report for a held key is no new press, so the second frame reads held
        // but not pressed.
        _game.KeyDown(Key.R);
        _game.Step();

        Assert.True(first);
        Assert.False(_game.Input.WasPressedThisFrame(Key.R));
        Assert.True(_game.Input.IsKeyDown(Key.R));
    }

    [Fact]
    public void A_pad_button_latches_like_a_key_and_the_d_pad_steers()
    {
        // Down and up before the same step still count as a press, but it belongs to the first of
        // the ten frames and is gone by the last. The held Left button has 0.5 s to ramp the axis,
        // enough to reach -1.
        _game.Input.SetPadButton(PadButton.Start, true);
        _game.Input.SetPadButton(PadButton.Start, false);
        _game.Input.SetPadButton(PadButton.Left, true);
        _game.Step(10, 0.05f);

        Assert.Equal(-1f, _game.Input.GetAxis(InputAxes.Horizontal));
        Assert.False(_game.Input.WasPadButtonPressedThisFrame(PadButton.Start));

        // The same pair followed by a single step shows the press although the button is already
        // up.
        _game.Input.SetPadButton(PadButton.Start, true);
        _game.Input.SetPadButton(PadButton.Start, false);
        _game.Step();
        Assert.True(_game.Input.WasPadButtonPressedThisFrame(PadButton.Start));
    }

    [Fact]
    public void A_captured_frame_applied_to_another_world_reads_the_same()
    {
        _game.KeyDown(Key.D);
        _game.Input.TapKey(Key.Escape);
        _game.Input.SetPadButton(PadButton.A, true);
        _game.Input.SetPointer(new Vector2(12f, 34f), true);
        _game.Input.SetGamepadStick(new Vector2(0.5f, 0f));
        _game.Input.HasFocus = false;
        // Taken before either game steps, so the taps and presses are still pending in the frame
        // and both worlds latch them themselves.
        var frame = _game.Input.CaptureRaw();

        using var other = new TestGame();
        other.AddScene("Empty", _ => { }).Boot();
        other.Input.ApplyRaw(frame);
        other.Step();
        // Both games take one equal step from the same raw input, so their axis values can be
        // compared directly.
        _game.Step();

        foreach (var input in new[] { _game.Input, other.Input })
        {
            Assert.True(input.IsKeyDown(Key.D));
            Assert.True(input.WasPressedThisFrame(Key.Escape));
            Assert.True(input.WasPadButtonPressedThisFrame(PadButton.A));
            Assert.True(input.PointerPressedThisFrame);
            Assert.Equal(new Vector2(12f, 34f), input.PointerPosition);
            Assert.False(input.HasFocus);
        }

        Assert.Equal(_game.Input.GetAxis(InputAxes.Horizontal), other.Input.GetAxis(InputAxes.Horizontal));
    }
}
