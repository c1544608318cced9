/*
 * Holds keys down and reads the X target that KeyboardSteering gives the mover. Both mover speeds
 * are zero, so the character stands still unless a test sets _xSpeed. The constructor steps one
 * frame, so the scene is running before a key goes down. The field reaches from -3 to 3 and is
 * crossed at 10 units a second.
 */
using System.Numerics;
using Dashfire.Engine.Input;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Tech;

public sealed class KeyboardSteeringTests : IDisposable
{
    private const float FrameTime = 1f / 60f;

    private readonly RunnerGame _run = new(
        new MoverSettings { Speed = 0f, XSpeed = 0f },
        decorate: scene => TouchPadRig.Add(scene, fieldWidth: 6f),
        screenSize: new Vector2(1080f, 1920f));

    public KeyboardSteeringTests() => _run.Step();

    public void Dispose() => _run.Dispose();

    private float Target => _run.Mover.TargetXPosition.X;

    /// <summary>
    /// Holds the keys together for a whole number of frames, then steps once more so the release is
    /// seen. Rounding matters: 0.15 / FrameTime comes out just below 9, and a plain cast would give
    /// 8 frames, 1.33 units instead of 1.5.
    /// </summary>
    private void Hold(double seconds, params Key[] keys)
    {
        foreach (var key in keys)
        {
            _run.Game.KeyDown(key);
        }

        _run.Step((int)Math.Round(seconds / FrameTime), FrameTime);
        foreach (var key in keys)
        {
            _run.Game.KeyUp(key);
        }

        _run.Step(1, FrameTime);
    }

    /// <summary>
    /// Long holds test the edges: Left for 1 s from 2 would travel to -8, but the target stops at
    /// -3.
    /// </summary>
    public static TheoryData<Key, double, float, float> Holds => new()
    {
        // key, seconds held, target before, target after (the field is 6 wide, crossed in 0.6 s)
        { Key.Right, 0.15, 0f, 1.5f },
        { Key.D, 0.15, 0f, 1.5f },
        { Key.Left, 0.15, 0f, -1.5f },
        { Key.A, 0.15, 1f, -0.5f },
        { Key.Left, 0.3, 0f, -3f },
        { Key.Right, 1.0, 0f, 3f },
        { Key.Left, 1.0, 2f, -3f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_key_slides_the_steering_target_a_field_width_per_0_6_s_within_the_field(Key key, double seconds, float before, float expected)
    {
        _run.Mover.SetNewTargetXPosition(new Vector3(before, 0f, 0f));

        Hold(seconds, key);

        Assert.Equal(expected, Target, 1e-3f);
    }

    [Fact]
    public void Opposite_keys_together_cancel()
    {
        _run.Mover.SetNewTargetXPosition(new Vector3(1f, 0f, 0f));

        // An arrow is paired with a letter key, so the cancelling has to work across both key
        // sets.
        Hold(0.3, Key.Left, Key.D);

        Assert.Equal(1f, Target);
    }

    [Fact]
    public void A_finger_on_the_pad_steers_alone()
    {
        // The finger stays down and still at mid-screen, which alone must keep the held key from
        // moving the target.
        _run.Game.PointerDown(new Vector2(540f, 900f));
        _run.Step();

        Hold(0.3, Key.Right);

        Assert.Equal(0f, Target);
    }

    [Fact]
    public void Keys_carry_on_from_where_a_drag_left_the_target_and_the_character_glides_after_it()
    {
        Designer.Set(_run.Mover, "_xSpeed", 10f);
        _run.Game.PointerDown(new Vector2(540f, 900f));
        _run.Step();
        // 135 pixels to the left are 135 * 6 / 1080 * 1.4 = 1.05 units. The 0.3 s hold then adds
        // 3, giving 1.95, which is inside the field and so not cut off.
        _run.Game.PointerMove(new Vector2(540f - 135f, 900f));
        _run.Step();
        _run.Game.PointerUp(new Vector2(540f - 135f, 900f));
        _run.Step();

        Hold(0.3, Key.Right);
        _run.Step(120, FrameTime);

        Assert.Equal(-1.05f + 3f, Target, 1e-3f);
        Assert.Equal(Target, _run.Character.Position.X, 1e-3f);
    }

    [Fact]
    public void A_stopped_game_clock_holds_the_target()
    {
        _run.World.Time.TimeScale = 0f;

        Hold(0.3, Key.Right);

        Assert.Equal(0f, Target);
    }
}
