/*
 * Checks the tweens started from a Transform: when they finish, where they land, how jumps and
 * rotations travel, and what ends them early. Tests advance a TweenStage by frames of 1/60 s, so a
 * halfway check on a one-second tween comes after 30 steps. Start values are read when a tween
 * begins, so several tests move an object first and work out the expected path from there. Exact
 * equality is used where a target must be hit precisely, TweenStage.Near and SameRotation where
 * rounding may creep in.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Services;
using Dashfire.Engine.Tweens;

namespace Dashfire.Engine.Tests.Tweens;

public sealed class TransformTweenTests : IDisposable
{
    private readonly TweenStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_move_completes_on_the_frame_game_time_reaches_its_duration_and_calls_back_once_at_the_target()
    {
        var target = new Vector3(10f, 2f, -4f);
        // Time and position are captured inside the callback, which proves that the target has
        // been written before the callback runs.
        var calls = new List<(double Time, Vector3 Position)>();
        var tween = _stage.Box.MoveTo(target, 1f)
            .OnComplete(() => calls.Add((_stage.World.Time.TimeSinceStart, _stage.Box.Position)));

        // One frame short of a second: no call yet, and the box is not at the target.
        _stage.Step(59);
        Assert.Empty(calls);
        Assert.True(tween.IsPlaying);
        Assert.NotEqual(target, _stage.Box.Position);

        _stage.Step();
        var call = Assert.Single(calls);
        Assert.Equal(1.0, call.Time, 5);
        Assert.Equal(target, call.Position);
        Assert.True(tween.IsComplete);

        // Another full second would reveal a second call or a tween left in the runner.
        _stage.Step(60);
        Assert.Single(calls);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_its_time_from_then()
    {
        var mover = _stage.Box.GameObject.AddComponent<MovesOnFirstUpdate>();
        // The component makes its tween during this frame's Update. The tween must not be given
        // that frame's time, so it completes 60 frames later and not 59.
        _stage.Step();
        var madeAt = _stage.World.Time.TimeSinceStart;
        double? completedAt = null;
        mover.Tween!.OnComplete(() => completedAt = _stage.World.Time.TimeSinceStart);

        _stage.Step(59);
        Assert.Null(completedAt);
        _stage.Step();
        Assert.Equal(1.0, completedAt!.Value - madeAt, 5);
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_the_next_update()
    {
        var calls = 0;
        _stage.Box.ScaleTo(3f, 0f).OnComplete(() => calls++);
        // Making the tween writes nothing, even with no duration. The scale changes on the next
        // frame.
        Assert.Equal(Vector3.One, _stage.Box.LocalScale);

        _stage.Step();
        Assert.Equal(new Vector3(3f), _stage.Box.LocalScale);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(null, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    public void Halfway_through_a_move_stands_where_its_ease_puts_it(Ease? ease, float progress)
    {
        var tween = _stage.Box.MoveTo(new Vector3(0f, 0f, 8f), 1f);
        // With null no ease is set, which tests the default: 0.75 at halfway is the value of
        // OutQuad.
        if (ease is { } named)
        {
            tween.SetEase(named);
        }

        _stage.Step(30);
        TweenStage.Near(new Vector3(0f, 0f, 8f * progress), _stage.Box.Position);
    }

    /// <summary>
    /// Pairs each call with a check in the space it works in. MoveYTo changes only the height, so
    /// the expected X = 3 and Z = -2 are the child's own world position, while LocalMoveYTo leaves
    /// local X and Z at 0.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>, Action<Transform>> EveryTween => new()
    {
        { "MoveTo", t => t.MoveTo(new(1f, 2f, 3f), 0.5f), t => TweenStage.Near(new(1f, 2f, 3f), t.Position) },
        { "LocalMoveTo", t => t.LocalMoveTo(new(1f, 2f, 3f), 0.5f), t => Assert.Equal(new(1f, 2f, 3f), t.LocalPosition) },
        { "MoveYTo", t => t.MoveYTo(-6f, 0.5f), t => TweenStage.Near(new(3f, -6f, -2f), t.Position) },
        { "LocalMoveYTo", t => t.LocalMoveYTo(-6f, 0.5f), t => Assert.Equal(new(0f, -6f, 0f), t.LocalPosition) },
        { "RotateTo", t => t.RotateTo(new(0f, 30f, 0f), 0.5f), t => TweenStage.SameRotation(Angles.FromEuler(0f, 30f, 0f), t.Rotation) },
        { "LocalRotateTo", t => t.LocalRotateTo(new(0f, 30f, 0f), 0.5f), t => TweenStage.SameRotation(Angles.FromEuler(0f, 30f, 0f), t.LocalRotation) },
        { "ScaleTo vector", t => t.ScaleTo(new Vector3(1f, 2f, 3f), 0.5f), t => Assert.Equal(new(1f, 2f, 3f), t.LocalScale) },
        { "ScaleTo uniform", t => t.ScaleTo(4f, 0.5f), t => Assert.Equal(new(4f), t.LocalScale) },
        { "JumpTo", t => t.JumpTo(new(1f, 2f, 3f), 5f, 2, 0.5f), t => TweenStage.Near(new(1f, 2f, 3f), t.Position) },
    };

    // The child's parent is moved, turned a quarter and doubled, so a world tween written as local
    // (or the other way round) lands somewhere else.
    [Theory]
    [MemberData(nameof(EveryTween))]
    public void Each_tween_of_a_child_lands_on_its_end_value_in_its_own_space(string name, Func<Transform, Tween> play, Action<Transform> assertLanded)
    {
        var tween = play(_stage.Child);
        _stage.Step(30);

        Assert.True(tween.IsComplete, name);
        assertLanded(_stage.Child);
    }

    [Fact]
    public void A_tween_reads_its_start_value_when_it_starts_not_when_it_is_made()
    {
        _stage.Box.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _stage.Step(15);
        // Moved halfway through the 30-frame delay. The tween starts at frame 30 from X = 4, so 30
        // frames later it is at 7; a start read at creation would give 5.
        _stage.Box.Position = new Vector3(4f, 0f, 0f);

        _stage.Step(15 + 30);
        TweenStage.Near(new Vector3(7f, 0f, 0f), _stage.Box.Position);
    }

    [Fact]
    public void A_from_to_scale_applies_its_start_at_once()
    {
        _stage.Box.ScaleFromTo(Vector3.Zero, new Vector3(2f), 1f).SetEase(Ease.Linear);
        // No frame has run yet, so the call itself sets the start scale and the object is not seen
        // at its old size.
        Assert.Equal(Vector3.Zero, _stage.Box.LocalScale);

        _stage.Step(30);
        TweenStage.Near(Vector3.One, _stage.Box.LocalScale);
        _stage.Step(30);
        Assert.Equal(new Vector3(2f), _stage.Box.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_leaves_the_object_where_it_was_and_with_completion_jumps_to_the_end_and_calls_back(bool complete)
    {
        var target = new Vector3(10f, 0f, 0f);
        var calls = 0;
        var tween = _stage.Box.MoveTo(target, 1f).OnComplete(() => calls++);
        _stage.Step(30);
        var midway = _stage.Box.Position;

        tween.Kill(complete);

        Assert.Equal(complete ? target : midway, _stage.Box.Position);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.False(tween.IsActive);
        // Runs past the move's original end, where a tween that was not really dead would write
        // again or call back again.
        _stage.Step(60);
        Assert.Equal(complete ? target : midway, _stage.Box.Position);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void Killing_a_transforms_tweens_spares_other_transforms()
    {
        _stage.Box.MoveTo(new Vector3(10f, 0f, 0f), 1f);
        _stage.Box.ScaleTo(2f, 1f);
        var ballMove = _stage.Ball.MoveTo(new Vector3(0f, 5f, 0f), 1f);
        _stage.Step(30);
        var boxAt = _stage.Box.Position;

        // Counts both the move and the scaling. The ball's move is left alone and finishes.
        Assert.Equal(2, _stage.Box.KillTweens());
        _stage.Step(60);

        Assert.Equal(boxAt, _stage.Box.Position);
        Assert.True(ballMove.IsComplete);
        Assert.Equal(new Vector3(0f, 5f, 0f), _stage.Ball.Position);
    }

    [Fact]
    public void A_single_hop_jump_peaks_at_its_height_above_the_midpoint_halfway_and_lands_exactly()
    {
        var target = new Vector3(4f, 2f, 6f);
        _stage.Box.JumpTo(target, jumpPower: 3f, numJumps: 1, duration: 1f);

        _stage.Step(30);
        // Halfway along the straight line is (2, 1, 3), and the hop adds its full height of 3 on
        // top, so Y is 4.
        TweenStage.Near(new Vector3(2f, 1f + 3f, 3f), _stage.Box.Position);
        _stage.Step(30);
        Assert.Equal(target, _stage.Box.Position);
    }

    [Fact]
    public void Each_hop_of_a_jump_takes_its_share_of_the_duration()
    {
        _stage.Box.JumpTo(new Vector3(0f, 0f, 8f), jumpPower: 1f, numJumps: 2, duration: 1f);

        // Two hops share 60 frames, 30 each. Frame 15 is the top of the first at a quarter of the
        // way, frame 30 the landing between them, and frame 45 the top of the second.
        _stage.Step(15);
        TweenStage.Near(new Vector3(0f, 1f, 2f), _stage.Box.Position);
        _stage.Step(15);
        TweenStage.Near(new Vector3(0f, 0f, 4f), _stage.Box.Position);
        _stage.Step(15);
        TweenStage.Near(new Vector3(0f, 1f, 6f), _stage.Box.Position);
    }

    [Fact]
    public void A_snapping_jump_writes_whole_units()
    {
        // X = 3.4 and the height of 2.5 give fractions along the way, which must not reach the
        // position. The landing is rounded too, so the box ends at X = 3.
        _stage.Box.JumpTo(new Vector3(3.4f, 0f, 7f), jumpPower: 2.5f, numJumps: 1, duration: 1f, snapping: true);
        for (var frame = 0; frame < 60; frame++)
        {
            _stage.Step();
            var position = _stage.Box.Position;
            Assert.Equal(new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z)), position);
        }

        Assert.Equal(new Vector3(3f, 0f, 7f), _stage.Box.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_rotation_from_350_to_10_degrees_turns_20_degrees_through_zero(int axis)
    {
        static Vector3 OnAxis(int axis, float degrees) =>
            axis switch { 0 => new(degrees, 0f, 0f), 1 => new(0f, degrees, 0f), _ => new(0f, 0f, degrees) };

        // From 350 to 10 the short way is 20 degrees, so a quarter of the time gives 355 and half
        // gives 0. The long way round would be at 265 after that first quarter.
        _stage.Box.EulerAngles = OnAxis(axis, 350f);
        _stage.Box.RotateTo(OnAxis(axis, 10f), 1f).SetEase(Ease.Linear);

        _stage.Step(15);
        TweenStage.SameRotation(Angles.FromEuler(OnAxis(axis, 355f)), _stage.Box.Rotation);
        _stage.Step(15);
        TweenStage.SameRotation(Quaternion.Identity, _stage.Box.Rotation);
        _stage.Step(30);
        TweenStage.SameRotation(Angles.FromEuler(OnAxis(axis, 10f)), _stage.Box.Rotation);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_and_one_resumes_them()
    {
        var tween = _stage.Box.MoveTo(new Vector3(10f, 0f, 0f), 1f);
        _stage.Step(30);
        var frozenAt = _stage.Box.Position;

        _stage.World.Time.TimeScale = 0f;
        // These 120 frames pass no game time, so the move keeps its place. It still counts as
        // playing and needs only its remaining 30 frames afterwards.
        _stage.Step(120);
        Assert.Equal(frozenAt, _stage.Box.Position);
        Assert.True(tween.IsPlaying);

        _stage.World.Time.TimeScale = 1f;
        _stage.Step(30);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_dies_silently_without_writing()
    {
        var calls = 0;
        var tween = _stage.Box.MoveTo(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => calls++);
        _stage.Step(30);
        _stage.World.Destroy(_stage.Box.GameObject);
        _stage.Step();
        // Read after the destruction has had a frame to take effect, so the later comparison
        // catches only writes that a dead tween would make.
        var left = _stage.Box.LocalPosition;

        _stage.Step(60);

        Assert.Equal(left, _stage.Box.LocalPosition);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _stage.Runner.Count);
    }

    /// <summary>
    /// Both directions are run so that the result depends on the order of creation and not on the
    /// side. Mixed equally, the two moves would cancel out at X = 0.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Of_two_moves_on_one_transform_the_later_made_wins_every_frame(float lastSide)
    {
        _stage.Box.MoveTo(new Vector3(-10f * lastSide, 0f, 0f), 1f);
        _stage.Box.MoveTo(new Vector3(10f * lastSide, 0f, 0f), 1f);

        for (var frame = 0; frame < 60; frame++)
        {
            _stage.Step();
            Assert.Equal(lastSide, MathF.Sign(_stage.Box.Position.X));
        }

        Assert.Equal(new Vector3(10f * lastSide, 0f, 0f), _stage.Box.Position);
    }

    [Fact]
    public void Steady_updates_allocate_nothing()
    {
        _stage.Box.MoveTo(new Vector3(1f, 2f, 3f), 100f);
        _stage.Ball.JumpTo(new Vector3(5f, 0f, 0f), 1f, 3, 100f, snapping: true);
        _stage.Child.LocalRotateTo(new Vector3(10f, 20f, 30f), 100f);
        _stage.Runner.Sequence()
            .Append(_stage.Box.ScaleTo(2f, 50f))
            .Join(_stage.Child.MoveYTo(4f, 50f))
            .AppendCallback(() => { })
            .Append(_stage.Ball.LocalMoveYTo(1f, 50f));
        // Two frames run before measuring, so that starting the tweens and other one-time work is
        // not counted.
        _stage.Step();
        _stage.Runner.LateFrame(0.01f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Drives the runner directly, which leaves the allocations of the rest of a frame out. The
        // 100 passes add up to 1 s against durations of 50 and 100 s, so no step ends within the
        // measurement.
        for (var i = 0; i < 100; i++)
        {
            _stage.Runner.LateFrame(0.01f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_throwing_callback_is_logged_naming_the_object_and_play_goes_on()
    {
        // The policy lets the world go on after an error. The callback throws at frame 30, and the
        // ball's move must still complete at frame 60.
        _stage.World.ErrorPolicy = ComponentErrorPolicy.LogAndContinue;
        _stage.Box.MoveTo(Vector3.One, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        var ballMove = _stage.Ball.MoveTo(Vector3.One, 1f);

        _stage.Step(60);

        Assert.True(_stage.Game.LogSink.Contains(LogLevel.Error, "'Box'"));
        Assert.True(ballMove.IsComplete);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void Bad_arguments_and_detached_objects_are_refused_with_what_is_wrong()
    {
        // This object was never added to a world, so its move is refused, and the message must
        // name it.
        var detached = new GameObject("Loose");
        var error = Assert.Throws<InvalidOperationException>(() => detached.Transform.MoveTo(Vector3.One, 1f));
        Assert.Contains("'Loose'", error.Message);

        Assert.Throws<ArgumentOutOfRangeException>("duration", () => _stage.Box.MoveTo(Vector3.One, -1f));
        // NaN needs its own case: a plain "less than zero" test is false for it and would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>("duration", () => _stage.Box.ScaleTo(2f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>("numJumps", () => _stage.Box.JumpTo(Vector3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>("seconds", () => _stage.Box.MoveTo(Vector3.One, 1f).SetDelay(-1f));

        // Only the tween whose delay was refused exists; the others were never made.
        Assert.Equal(1, _stage.Runner.Count);
    }

    /// <summary>
    /// Starts a move from within a frame's Update. The ??= makes it only once, so later updates
    /// keep the same tween for the test to watch.
    /// </summary>
    private sealed class MovesOnFirstUpdate : Component, IUpdatable
    {
        public Tween? Tween { get; private set; }

        public void Update() => Tween ??= Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f);
    }
}
