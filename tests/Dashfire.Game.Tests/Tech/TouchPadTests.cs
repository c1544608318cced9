/*
 * Feeds finger positions to a TouchPad on a 1080 by 1920 screen and checks the X target it gives
 * the mover. Run comes first in a test, because Press, DragTo, Release and Target use the game it
 * creates; only the test without a character builds its own. The expected target is the
 * character's X at the press plus the pixels travelled times 6 / 1080 * 1.4, about 0.00778 units
 * each, held between -3 and 3.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Tech;

public sealed class TouchPadTests : IDisposable
{
    private const float ScreenWidth = 1080f;
    private const float PressX = 540f;
    private const float PressY = 900f;

    /// <summary>
    /// The last position sent for each finger, so that Release lifts it where it was. Releasing a
    /// finger that was never pressed throws.
    /// </summary>
    private readonly Dictionary<int, Vector2> _fingers = [];
    private RunnerGame? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>A standing character at <paramref name="characterX"/> that never glides, so only the target moves.</summary>
    private RunnerGame Run(float characterX = 0f, float fieldWidth = 6f, bool padFirst = false)
    {
        // With decorate, the rig is added once the character exists and TouchPadRig.Add can point
        // at it; with decorateFirst it comes earlier, and the pad's _playerTransform stays unset.
        var mover = new MoverSettings { Speed = 0f, XSpeed = 0f, StartPosition = new Vector3(characterX, 0f, 0f) };
        _run = padFirst
            ? new RunnerGame(mover, decorateFirst: scene => TouchPadRig.Add(scene, fieldWidth), screenSize: new Vector2(ScreenWidth, 1920f))
            : new RunnerGame(mover, decorate: scene => TouchPadRig.Add(scene, fieldWidth), screenSize: new Vector2(ScreenWidth, 1920f));
        _run.Step();
        return _run;
    }

    private TouchPad Pad => TouchPad.Instance!;

    private float Target => _run!.Mover.TargetXPosition.X;

    private void Press(float x = PressX, float y = PressY, int finger = 0) => Move(finger, new Vector2(x, y), down: true);

    /// <summary>
    /// Sends the same input as Press; it counts as a drag only because the finger was already down
    /// in the frame before.
    /// </summary>
    private void DragTo(float x, float y = PressY, int finger = 0) => Move(finger, new Vector2(x, y), down: true);

    private void Release(int finger = 0) => Move(finger, _fingers[finger], down: false);

    /// <summary>
    /// Steps a frame after each change, so the pad handles every position on its own.
    /// </summary>
    private void Move(int finger, Vector2 position, bool down)
    {
        _fingers[finger] = position;
        _run!.Input.SetPointer(finger, position, down);
        _run.Step();
    }

    /// <summary>
    /// In the first row 540 pixels are worth 4.2 units, cut to 3; in the second, -2 - 8.4 = -10.4
    /// is cut to -3. The last row moves half a pixel, which must still count.
    /// </summary>
    public static TheoryData<float, float, float> Drags => new()
    {
        // character X at the press, finger travel in pixels, steering target
        { 0f, 540f, 3f },
        { -2f, -1080f, -3f },
        { 0f, 270f, 2.1f },
        { 1f, -90f, 0.3f },
        { 2.5f, 0.5f, 2.5f + (0.5f * 6f / 1080f * 1.4f) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_target_from_the_character_by_1_4_field_widths_per_screen_width_within_the_field(float characterX, float travel, float expected)
    {
        var run = Run(characterX);

        Press();
        DragTo(PressX + travel);

        Assert.Equal(6f / 1080f * 1.4f, Pad.PlayerMovePerPixel, 1e-7f);
        Assert.Equal(expected, Target, 1e-4f);
        Assert.Equal(characterX, run.Character.Position.X);
    }

    [Fact]
    public void The_target_follows_the_finger_s_travel_since_the_press_not_the_last_step()
    {
        Run();

        Press();
        DragTo(PressX + 100f);
        DragTo(PressX + 200f);
        DragTo(PressX + 150f);

        // The last step alone is -50 pixels and the farthest reach is 200; what counts is the 150
        // from the press, about 1.17 units.
        Assert.Equal(150f * 6f / 1080f * 1.4f, Target, 1e-4f);
    }

    [Fact]
    public void A_purely_vertical_drag_puts_the_target_on_the_character_s_x_at_the_press()
    {
        var run = Run(characterX: 1f);
        // Puts the target at 2, away from the character's 1, so the result shows that a drag
        // without X travel still writes the anchor.
        run.Mover.SetNewTargetXPosition(new Vector3(2f, 0f, 0f));

        Press();
        DragTo(PressX, PressY - 300f);

        Assert.Equal(1f, Target, 1e-6f);
    }

    [Fact]
    public void A_second_finger_re_anchors_and_the_first_no_longer_steers_or_ends_the_press()
    {
        var run = Run();
        Press(PressX, finger: 0);
        DragTo(PressX + 300f, finger: 0);
        var firstFingerTarget = Target;
        // Moved between the presses so that the two anchors differ: the second finger counts from
        // -1, and its 100 pixels to the left give about -1.78.
        run.Character.Position = new Vector3(-1f, 0f, 0f);

        Press(800f, finger: 1);
        DragTo(700f, finger: 1);
        var secondFingerTarget = Target;
        // Neither this move nor the release may have an effect: the second finger's 650 is still
        // measured from its own press at 800, 150 pixels away, giving about -2.17.
        DragTo(PressX + 500f, finger: 0);
        Release(finger: 0);
        var stillDown = Pad.IsFingerDowned;
        DragTo(650f, finger: 1);

        var gain = 6f / 1080f * 1.4f;
        Assert.Equal(300f * gain, firstFingerTarget, 1e-4f);
        Assert.Equal(-1f - (100f * gain), secondFingerTarget, 1e-4f);
        Assert.True(stillDown);
        Assert.Equal(-1f - (150f * gain), Target, 1e-4f);
    }

    [Fact]
    public void After_a_release_the_target_stays_and_a_press_without_a_drag_leaves_it()
    {
        var run = Run();
        Press();
        DragTo(PressX + 270f);
        Release();
        var afterRelease = Target;
        // With the character now at -2, a press that wrote the target by itself would show up as
        // -2 instead of 2.1.
        run.Character.Position = new Vector3(-2f, 0f, 0f);

        Press(100f);
        run.Step(10);

        Assert.Equal(2.1f, afterRelease, 1e-4f);
        Assert.Equal(2.1f, Target, 1e-4f);
    }

    [Fact]
    public void Press_drag_and_release_are_announced_with_the_drag_movement_in_pixels()
    {
        Run();
        var journal = new List<string>();
        // The handlers read IsFingerDowned themselves, so the flag must already have changed when
        // OnDown or OnUp fires. The drag values are steps from the previous position, 10 - 30 =
        // -20, unlike the target, which uses the travel since the press.
        Pad.OnDown += () => journal.Add($"down {Pad.IsFingerDowned}");
        Pad.OnPointDrag += delta => journal.Add($"drag {delta.X} {delta.Y}");
        Pad.OnUp += () => journal.Add($"up {Pad.IsFingerDowned}");

        Press();
        DragTo(PressX + 30f, PressY + 5f);
        DragTo(PressX + 10f, PressY + 5f);
        Release();

        Assert.Equal(["down True", "drag 30 5", "drag -20 0", "up False"], journal);
    }

    [Fact]
    public void The_character_glides_to_the_target_at_its_own_rate()
    {
        var run = Run();
        // Run sets this speed to zero, so it is raised here, before the press, to let the
        // character move.
        Designer.Set(run.Mover, "_xSpeed", 5f);

        Press();
        DragTo(PressX + 270f);
        run.Step(1, 0.1f);
        var afterOneFrame = run.Character.Position.X;
        run.Step(180);

        // The range is wide because the reading also includes any glide made in the drag's own
        // frame.
        Assert.InRange(afterOneFrame, 0.5f, 1.5f);
        Assert.Equal(2.1f, run.Character.Position.X, 1e-3f);
    }

    [Fact]
    public void A_press_after_the_window_was_resized_steers_with_the_new_width()
    {
        var run = Run();
        // On half the width each pixel is worth twice as much, so 135 pixels give the same 2.1
        // units as 270 do at 1080.
        run.Input.ScreenSize = new Vector2(540f, 960f);

        Press(270f);
        DragTo(270f + 135f);

        Assert.Equal(6f / 540f * 1.4f, Pad.PlayerMovePerPixel, 1e-7f);
        Assert.Equal(2.1f, Target, 1e-4f);
    }

    [Fact]
    public void A_pad_created_before_the_character_and_without_its_transform_still_steers_it_and_says_what_it_assumed()
    {
        // Placed first, the rig cannot point at the character, which does not exist yet.
        var run = Run(characterX: 1f, padFirst: true);

        Press();
        DragTo(PressX + 270f);

        // 1 + 2.1 would be 3.1, so the target ends at the field's edge.
        Assert.Equal(3f, Target, 1e-4f);
        Assert.True(run.Game.LogSink.Contains(LogLevel.Warning, "_playerTransform"), "the pad should say it fell back on the character's own transform");
    }

    [Fact]
    public void A_pad_with_no_character_in_its_scene_says_so_and_ignores_fingers()
    {
        // A bare TestGame is used because the RunnerGame made by Run brings a character with it.
        using var game = new Dashfire.Testing.TestGame();
        game.AddScene("No player", scene => TouchPadRig.Add(scene)).Boot();
        game.Step();

        game.PointerDown(new Vector2(100f, 100f));
        game.Step();
        game.PointerMove(new Vector2(300f, 100f));
        game.Step();

        Assert.True(game.LogSink.Contains(LogLevel.Error, "'Canvas/Touch Pad' has no Player"), "the pad should name itself and what it misses");
        Assert.False(TouchPad.Instance!.IsFingerDowned);
    }
}
