/*
 * Exercises tweens that their owner keeps and drives again through Restart, Pause, Play, Kill,
 * SetDuration and To. The tests build tweens on the objects of a TweenStage, advance it with Step,
 * where 60 steps make one second of game time, and then read the objects, the callback counts and
 * Runner.Count. Runner.Count shows whether a tween is still listed, so it catches both leftovers
 * and double entries. xUnit builds a new instance of the class for each test case, so no stage
 * carries over from one to the next, and Dispose ends it.
 */
using System.Numerics;
using Dashfire.Engine.Tweens;

namespace Dashfire.Engine.Tests.Tweens;

/// <summary>A tween kept by its owner and played again: pause, play and restart.</summary>
public sealed class ReplayedTweenTests : IDisposable
{
    private readonly TweenStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// States a one-second move can be in before Restart is called. It needs 60 frames, so 90
    /// completes it, 10 leave it unfinished for the kills, and 30 leave it halfway and still
    /// listed.
    /// </summary>
    public static TheoryData<string, Action<Tween, TweenStage>> WaysToEnd => new()
    {
        { "completed", (tween, stage) => stage.Step(90) },
        { "killed", (tween, stage) => { stage.Step(10); tween.Kill(); stage.Step(); } },
        { "killed with its transform's tweens", (tween, stage) => { stage.Step(10); stage.Box.KillTweens(); stage.Step(5); } },
        { "still playing", (tween, stage) => stage.Step(30) },
    };

    [Theory]
    [MemberData(nameof(WaysToEnd))]
    public void A_restart_plays_the_whole_tween_again_from_where_the_object_stands_then(string how, Action<Tween, TweenStage> end)
    {
        var completions = new List<Vector3>();
        var tween = _stage.Box.MoveTo(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completions.Add(_stage.Box.Position));
        end(tween, _stage);
        // This is 1 in the completed case and 0 in the others, so the later check asks for exactly
        // one more call rather than a fixed total.
        var callsBefore = completions.Count;

        // The new place lies off the first path. Halfway from here to (6, 0, 0) is (3, 0, 3),
        // while a start value kept from the first play would give (3, 0, 0).
        _stage.Box.Position = new Vector3(0f, 0f, 6f);
        tween.Restart();
        Assert.True(tween.IsActive, how);
        Assert.False(tween.IsComplete, how);

        _stage.Step(30);
        TweenStage.Near(new Vector3(3f, 0f, 3f), _stage.Box.Position);
        _stage.Step(30);

        Assert.True(tween.IsComplete, how);
        Assert.Equal(callsBefore + 1, completions.Count);
        Assert.Equal(new Vector3(6f, 0f, 0f), completions[^1]);
        _stage.Step();
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void A_restarted_tween_is_listed_once_however_often_it_restarts()
    {
        var tween = _stage.Box.MoveTo(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // The move ends at frame 60, so the first two restarts act on a finished tween, with no
        // frame between them. The third, ten frames later, hits one that is playing.
        _stage.Step(70);
        tween.Restart();
        tween.Restart();
        _stage.Step(10);
        // Back at the origin, the halfway point of the last play is X = 3 again.
        _stage.Box.Position = Vector3.Zero;
        tween.Restart();

        // Listed twice, it would get two frames of time a frame and be there at 15 frames.
        _stage.Step(30);
        Assert.Equal(1, _stage.Runner.Count);
        TweenStage.Near(new Vector3(3f, 0f, 0f), _stage.Box.Position);
    }

    /// <summary>
    /// Half a second is 30 frames, so completions must lie exactly 30 apart. If the restarting
    /// frame's time also counted for the new play, the gap would be 29.
    /// </summary>
    [Fact]
    public void A_tween_restarted_by_its_own_callback_gets_no_time_on_that_frame_and_fires_again()
    {
        var completedAt = new List<long>();
        // Declared before it is assigned because the callback captures the variable and restarts
        // the tween through it.
        Tween? tween = null;
        tween = _stage.Box.MoveTo(new Vector3(6f, 0f, 0f), 0.5f).OnComplete(() =>
        {
            completedAt.Add(_stage.World.Time.FrameCount);
            // Restarts after the first and second completion only. Three plays take 90 frames, so
            // the 120 stepped leave room for an unwanted fourth to show up.
            if (completedAt.Count < 3)
            {
                tween!.Restart();
            }
        });

        _stage.Step(120);

        Assert.Equal(3, completedAt.Count);
        Assert.Equal(30, completedAt[1] - completedAt[0]);
        Assert.Equal(30, completedAt[2] - completedAt[1]);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void Of_two_tweens_on_one_value_the_one_restarted_last_wins_as_a_new_one_would()
    {
        var left = _stage.Box.MoveTo(new Vector3(-10f, 0f, 0f), 1f);
        var right = _stage.Box.MoveTo(new Vector3(10f, 0f, 0f), 1f);
        _stage.Step(10);
        // Both moves write the position on each frame, and the one made last is written last, so
        // the box has gone right.
        Assert.True(_stage.Box.Position.X > 0f);

        // Were the other still written last, the box would go on to the right.
        left.Restart();
        // From here X must fall on each of the 60 frames. One frame in which the right move had
        // the last word would break the chain.
        var x = _stage.Box.Position.X;
        for (var frame = 0; frame < 60; frame++)
        {
            _stage.Step();
            Assert.True(_stage.Box.Position.X < x, $"frame {frame}: {_stage.Box.Position}");
            x = _stage.Box.Position.X;
        }

        // The overruled move still runs its time out: it had 50 frames left when the other was
        // restarted.
        Assert.True(right.IsComplete);
        Assert.Equal(new Vector3(-10f, 0f, 0f), _stage.Box.Position);
    }

    /// <summary>
    /// Delay and scaling take 30 frames each, so the first play is over well within 70 frames.
    /// </summary>
    [Fact]
    public void A_restart_waits_out_the_delay_again_and_a_from_to_scale_goes_back_to_its_start_at_once()
    {
        var tween = _stage.Box.ScaleFromTo(Vector3.Zero, new Vector3(2f), 0.5f).SetDelay(0.5f);
        _stage.Step(70);
        Assert.Equal(new Vector3(2f), _stage.Box.LocalScale);

        tween.Restart();
        // No frame has passed since Restart, so the call itself must have written the start scale.
        Assert.Equal(Vector3.Zero, _stage.Box.LocalScale);
        // One frame short of the 30-frame delay, the scale has not moved and the tween does not
        // count as playing.
        _stage.Step(29);
        Assert.Equal(Vector3.Zero, _stage.Box.LocalScale);
        Assert.False(tween.IsPlaying);
        // 29 + 32 = 61 frames, one more than delay and duration need together.
        _stage.Step(32);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(2f), _stage.Box.LocalScale);
    }

    [Fact]
    public void A_paused_tween_holds_its_place_until_played_and_one_paused_when_made_waits_for_its_restart()
    {
        var move = _stage.Box.MoveTo(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear);
        var calls = 0;
        var held = _stage.Ball.ScaleTo(3f, 0.5f).OnComplete(() => calls++);
        // Paused before any frame has run, so this tween has never started when Restart is called
        // on it further down.
        held.Pause();
        _stage.Step(30);
        move.Pause();
        var stopped = _stage.Box.Position;

        _stage.Step(120);
        Assert.Equal(stopped, _stage.Box.Position);
        // A paused tween stays active: pausing stops its time but does not end it.
        Assert.True(move.IsActive && move.IsPaused);
        Assert.Equal(Vector3.One, _stage.Ball.LocalScale);
        Assert.Equal(0, calls);

        move.Play();
        held.Restart();
        // The move had used 30 of its 60 frames and goes on from there, while the held one needs
        // its full 30. 31 frames finish both; had Play begun the move anew, it would be only about
        // halfway.
        _stage.Step(31);
        Assert.True(move.IsComplete);
        Assert.True(held.IsComplete);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(3f), _stage.Ball.LocalScale);
    }

    [Fact]
    public void A_paused_tween_of_a_destroyed_object_dies_and_leaves_the_runner_and_a_restart_cannot_raise_it()
    {
        var calls = 0;
        var tween = _stage.Box.ScaleTo(3f, 0.5f).OnComplete(() => calls++);
        tween.Pause();
        _stage.Step();
        _stage.World.Destroy(_stage.Box.GameObject);
        // A paused tween gets no time, yet the runner must still notice that its object is gone
        // and drop it.
        _stage.Step(2);

        Assert.False(tween.IsActive);
        Assert.Equal(0, _stage.Runner.Count);

        // Restarting a tween whose object was destroyed does not throw and has no effect. The 60
        // frames that follow are twice what a play would need, so a revived tween would have
        // called back.
        tween.Restart();
        _stage.Step(60);
        Assert.False(tween.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void A_restarted_sequence_plays_every_step_and_callback_again_and_its_steps_refuse_to_be_driven_alone()
    {
        var calls = 0;
        var step = _stage.Box.MoveTo(new Vector3(4f, 0f, 0f), 0.5f);
        var sequence = _stage.Runner.Sequence()
            .Append(step)
            .AppendCallback(() => calls++)
            .Append(_stage.Ball.ScaleTo(2f, 0.5f));
        _stage.Step(70);
        Assert.True(sequence.IsComplete);

        // Both objects are put back by hand because their tweens read the start value when they
        // play. Left at their targets, they would pass the checks without moving.
        _stage.Box.Position = Vector3.Zero;
        _stage.Ball.LocalScale = Vector3.One;
        sequence.Restart();
        // Frame 40 is past the 30-frame move and 10 frames into the scaling, so the box has
        // arrived and the ball has not.
        _stage.Step(40);
        Assert.Equal(new Vector3(4f, 0f, 0f), _stage.Box.Position);
        Assert.NotEqual(new Vector3(2f), _stage.Ball.LocalScale);
        _stage.Step(30);

        Assert.True(sequence.IsComplete);
        Assert.Equal(2, calls);
        Assert.Equal(new Vector3(2f), _stage.Ball.LocalScale);
        // A step stays bound to its sequence even after the sequence has completed, so driving it
        // alone throws.
        Assert.Throws<InvalidOperationException>(step.Restart);
        Assert.Throws<InvalidOperationException>(step.Pause);
    }

    [Fact]
    public void A_restarted_sequence_lays_out_again_steps_given_a_new_duration_joined_steps_and_intervals_included()
    {
        var ends = new List<long>();
        var first = _stage.Box.MoveTo(new Vector3(6f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        var joined = _stage.Ball.ScaleTo(2f, 0.25f);
        var sequence = _stage.Runner.Sequence()
            .Append(first)
            .Join(joined)
            .AppendInterval(0.25f)
            .AppendCallback(() => ends.Add(_stage.World.Time.FrameCount));
        // In the first layout the longer of the two joined steps takes 0.5 s and the interval 0.25
        // s, so the callback comes after 45 frames.
        _stage.Step(60);
        Assert.True(sequence.IsComplete);

        // New durations are accepted here because the sequence has completed. They shift the later
        // steps only once Restart lays the sequence out again.
        first.SetDuration(1f);
        joined.SetDuration(1.5f);
        _stage.Box.Position = Vector3.Zero;
        var restartedAt = _stage.World.Time.FrameCount;
        sequence.Restart();
        _stage.Step(30);
        // Halfway through its new second, not already there as at its old half second.
        TweenStage.Near(new Vector3(3f, 0f, 0f), _stage.Box.Position);
        _stage.Step(90);

        // The interval follows the longer, joined step now: 1.5 s, then 0.25 s.
        Assert.Equal(2, ends.Count);
        // 1.75 s at 60 frames a second is 105 frames.
        Assert.Equal(105, ends[1] - restartedAt);
        Assert.Equal(1.75f, sequence.Duration, 3);
    }

    [Fact]
    public void A_kept_height_tween_goes_to_its_new_height_on_its_next_play()
    {
        var rise = _stage.Box.MoveYTo(4f, 0.5f);
        _stage.Step(40);
        Assert.Equal(4f, _stage.Box.Position.Y);

        // The finished tween accepts a new height, and the restart then runs from 4, where the box
        // stands, down to -2.
        rise.To = -2f;
        rise.Restart();
        _stage.Step(40);

        Assert.Equal(-2f, _stage.Box.Position.Y);
        Assert.Equal(-2f, rise.To);
    }

    /// <summary>
    /// Calls that must throw. The first three alter a tween that is playing, or that waits in a
    /// playing sequence; the fourth sets a duration that a sequence takes from its steps; the rest
    /// pass values that cannot be played.
    /// </summary>
    public static TheoryData<string, Action<TweenStage>> ChangesThatAreRefused => new()
    {
        { "a playing tween's duration", stage => { var tween = stage.Box.MoveTo(Vector3.One, 1f); stage.Step(10); tween.SetDuration(2f); } },
        { "a playing tween's height", stage => { var tween = stage.Box.MoveYTo(3f, 1f); stage.Step(10); tween.To = 1f; } },
        { "the duration of a step not yet reached in a playing sequence", stage =>
            {
                var later = stage.Ball.ScaleTo(2f, 1f);
                stage.Runner.Sequence().Append(stage.Box.MoveTo(Vector3.One, 1f)).Append(later);
                stage.Step(10);
                later.SetDuration(3f);
            }
        },
        { "a sequence's own duration", stage => stage.Runner.Sequence().SetDuration(1f) },
        { "a negative duration", stage => stage.Box.MoveTo(Vector3.One, 1f).SetDuration(-1f) },
        { "a duration that is not a number", stage => stage.Box.MoveTo(Vector3.One, 1f).SetDuration(float.NaN) },
        { "a height that is not finite", stage => stage.Box.MoveYTo(3f, 1f).To = float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(ChangesThatAreRefused))]
    public void A_kept_tween_refuses_changes_while_it_plays_and_values_it_could_not_play(string change, Action<TweenStage> make)
    {
        // Record.Exception returns null when nothing is thrown. The pattern then fails and the
        // message says "no error".
        var error = Record.Exception(() => make(_stage));
        Assert.True(error is InvalidOperationException or ArgumentOutOfRangeException, $"{change}: {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void Restarting_kept_tweens_allocates_nothing()
    {
        // Created once, outside the measured loop, so that the test adds no delegate of its own to
        // the count.
        Action callback = () => { };
        var move = _stage.Box.MoveTo(new Vector3(1f, 2f, 3f), 0.1f).OnComplete(callback);
        var scale = _stage.Ball.ScaleFromTo(Vector3.Zero, Vector3.One, 0.1f);
        var retimed = _stage.Child.LocalMoveTo(Vector3.One, 0.1f);
        var height = _stage.Child.LocalMoveYTo(2f, 0.1f);
        var sequence = _stage.Runner.Sequence()
            .Append(retimed)
            .Append(height)
            .AppendCallback(callback);
        // A first play before measuring keeps one-time costs, such as lists growing, out of the
        // count.
        _stage.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            move.Restart();
            scale.Restart();
            // The steps refuse a new duration or height while their sequence plays, so it is
            // killed before they are changed.
            sequence.Kill();
            // Cycles through 0.05, 0.1 and 0.15 s, which makes the following step start at a
            // different time on successive passes.
            retimed.SetDuration(0.05f * (1 + (i % 3)));
            height.To = i;
            sequence.Restart();
            // Pausing on even passes means that the next pass restarts a paused tween, and the one
            // after it a running one.
            if (i % 2 == 0)
            {
                scale.Pause();
            }

            // Ten frames let the 6-frame move complete and call back, while one frame leaves it
            // unfinished, so restarts from both states are measured.
            _stage.Step(i % 3 == 0 ? 10 : 1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
