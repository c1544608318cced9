/*
 * Checks how a sequence plays its steps one after another, with intervals, joined tweens and
 * callbacks, and how it ends when killed or when an object is lost. Callbacks made by Note write
 * to the shared _journal, and comparing the whole list checks order, frame and number of calls at
 * once. Frames last 1/60 s unless a test passes its own frame time, so a one-second step ends 60
 * frames after it begins. A sequence has to be built before its first frame, since it refuses new
 * steps once it has played.
 */
using System.Numerics;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Tweens;

namespace Dashfire.Engine.Tests.Tweens;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenStage _stage = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The frame number is read when the callback fires, not when Note is called, so an entry such
    /// as "done@120" tells when it happened.
    /// </summary>
    private Action Note(string entry) => () => _journal.Add($"{entry}@{_stage.World.Time.FrameCount}");

    [Fact]
    public void Steps_play_in_order_each_from_where_the_last_left_off_and_a_one_plus_one_second_sequence_ends_at_two()
    {
        _stage.Runner.Sequence()
            .Append(_stage.Box.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(Note("first")))
            .AppendCallback(Note("between"))
            .Append(_stage.Box.MoveTo(new Vector3(10f, 0f, 20f), 1f).SetEase(Ease.Linear))
            .OnComplete(Note("done"));

        _stage.Step(59);
        Assert.Empty(_journal);
        // Frame 60 ends the first move, and the callback step after it takes no time, so both
        // entries carry the same frame in the order of the steps.
        _stage.Step();
        Assert.Equal(["first@60", "between@60"], _journal);
        TweenStage.Near(new Vector3(10f, 0f, 0f), _stage.Box.Position);

        // The second move starts from the end of the first, not from where the box was when it was made.
        _stage.Step(30);
        TweenStage.Near(new Vector3(10f, 0f, 10f), _stage.Box.Position);

        _stage.Step(29);
        Assert.Equal(2, _journal.Count);
        _stage.Step();
        Assert.Equal(["first@60", "between@60", "done@120"], _journal);
        Assert.Equal(new Vector3(10f, 0f, 20f), _stage.Box.Position);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void Leftover_time_of_a_frame_carries_into_the_next_step()
    {
        // Frames of 0.3 s against steps of 0.5 s: the second step is 0.1 s in on the frame the first ends.
        _stage.Runner.Sequence()
            .Append(_stage.Box.MoveTo(new Vector3(5f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(_stage.Box.MoveTo(new Vector3(5f, 5f, 0f), 0.5f).SetEase(Ease.Linear))
            .OnComplete(Note("done"));

        // Two frames make 0.6 s, which leaves 0.1 s for the second step. That is a fifth of its
        // 0.5 s, so Y is 1.
        _stage.Game.Step(2, frameTime: 0.3f);
        TweenStage.Near(new Vector3(5f, 1f, 0f), _stage.Box.Position);
        Assert.Empty(_journal);
        // The sequence lasts 1 s. The third frame reaches 0.9 s and the fourth 1.2 s, so it ends
        // on frame 4.
        _stage.Game.Step(2, frameTime: 0.3f);
        Assert.Equal(["done@4"], _journal);
    }

    [Fact]
    public void An_interval_waits_and_a_joined_tween_plays_alongside_the_step_before_it()
    {
        var ballMove = _stage.Ball.MoveTo(new Vector3(0f, 3f, 0f), 0.5f);
        _stage.Runner.Sequence()
            .Append(_stage.Box.MoveTo(new Vector3(1f, 0f, 0f), 1f))
            .AppendInterval(0.5f)
            .Append(_stage.Box.ScaleTo(2f, 1f))
            .Join(ballMove)
            .OnComplete(Note("done"));

        // Step one ends at frame 60 and the interval at 90. At 89 the joined ball must still wait,
        // since it starts with the scaling and not with the sequence.
        _stage.Step(89);
        Assert.Equal(Vector3.Zero, _stage.Ball.Position);
        // At frame 120 the ball's half second is over but the scaling is only halfway. The
        // sequence waits for the longer of the two and ends at 150.
        _stage.Step(31);
        Assert.Equal(new Vector3(0f, 3f, 0f), _stage.Ball.Position);
        Assert.NotEqual(new Vector3(2f), _stage.Box.LocalScale);

        _stage.Step(30);
        Assert.Equal(["done@150"], _journal);
        Assert.Equal(new Vector3(2f), _stage.Box.LocalScale);
    }

    [Fact]
    public void A_somersault_in_two_half_turns_goes_the_full_circle_forward_about_x()
    {
        // A half turn is equally short both ways, so the points at 90 and 270 degrees are what pin
        // the direction.
        _stage.Runner.Sequence()
            .Append(_stage.Box.RotateTo(new Vector3(180f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Append(_stage.Box.RotateTo(new Vector3(360f, 0f, 0f), 1f).SetEase(Ease.Linear));

        // Frames are counted from the previous entry, while the pitch is the total so far. At 180
        // degrees a second, the last 15 frames add 45, from 270 to 315.
        foreach (var (frames, pitch) in new[] { (30, 90f), (30, 180f), (30, 270f), (15, 315f) })
        {
            _stage.Step(frames);
            TweenStage.SameRotation(Angles.FromEuler(pitch, 0f, 0f), _stage.Box.Rotation);
        }

        _stage.Step(15);
        TweenStage.SameRotation(Quaternion.Identity, _stage.Box.Rotation);
    }

    [Fact]
    public void Appended_tweens_play_only_as_steps_and_killing_the_sequence_kills_them_uncompleted()
    {
        var first = _stage.Box.MoveTo(new Vector3(4f, 0f, 0f), 1f).OnComplete(Note("first"));
        var second = _stage.Ball.MoveTo(new Vector3(0f, 4f, 0f), 1f).OnComplete(Note("second"));
        var sequence = _stage.Runner.Sequence().Append(first).Append(second);
        sequence.OnComplete(Note("done"));
        // Three tweens were made, but the runner lists only the sequence: appending moves a tween
        // out of the runner's own list.
        Assert.Equal(1, _stage.Runner.Count);

        _stage.Step(30);
        Assert.Equal(Vector3.Zero, _stage.Ball.Position);
        var boxAt = _stage.Box.Position;

        sequence.Kill();
        _stage.Step(120);

        Assert.Empty(_journal);
        Assert.Equal(boxAt, _stage.Box.Position);
        Assert.Equal(Vector3.Zero, _stage.Ball.Position);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_plays_every_remaining_step_out_in_order()
    {
        var sequence = _stage.Runner.Sequence()
            .Append(_stage.Box.MoveTo(new Vector3(4f, 0f, 0f), 1f).OnComplete(Note("first")))
            .AppendCallback(Note("between"))
            .Append(_stage.Box.MoveTo(new Vector3(4f, 4f, 0f), 1f).OnComplete(Note("second")));
        sequence.OnComplete(Note("done"));
        _stage.Step(30);

        sequence.Kill(complete: true);

        // Kill plays the rest out within the call, without a frame passing, so all entries bear
        // frame 30.
        Assert.Equal(["first@30", "between@30", "second@30", "done@30"], _journal);
        Assert.Equal(new Vector3(4f, 4f, 0f), _stage.Box.Position);
    }

    [Fact]
    public void Killing_a_targets_tweens_reaches_into_sequences_and_the_sequences_later_callbacks_never_fire()
    {
        // Belongs to another object and to no sequence, so it must survive the kill and finish at
        // frame 120.
        var ballMove = _stage.Ball.MoveTo(new Vector3(0f, 2f, 0f), 2f);
        _stage.Runner.Sequence()
            .Append(_stage.Box.MoveTo(new Vector3(4f, 0f, 0f), 1f).OnComplete(Note("moved")))
            .AppendCallback(Note("later"))
            .OnComplete(Note("done"));
        _stage.Step(30);
        var boxAt = _stage.Box.Position;

        // The box's move is listed only through its sequence, yet it is found. Its death ends the
        // whole sequence, so neither "later" nor "done" is noted.
        Assert.Equal(1, _stage.Runner.KillAll(_stage.Box));
        _stage.Step(120);

        Assert.Empty(_journal);
        Assert.Equal(boxAt, _stage.Box.Position);
        Assert.True(ballMove.IsComplete);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void A_sequence_whose_step_lost_its_object_dies_silently()
    {
        _stage.Runner.Sequence()
            .Append(_stage.Ball.MoveTo(new Vector3(0f, 2f, 0f), 0.5f))
            .Append(_stage.Box.MoveTo(new Vector3(4f, 0f, 0f), 1f))
            .AppendCallback(Note("later"))
            .OnComplete(Note("done"));
        _stage.Step(10);
        // The box is lost at frame 10, while the ball's step is still playing and 20 frames before
        // the box's own step is due.
        _stage.World.Destroy(_stage.Box.GameObject);

        _stage.Step(120);

        Assert.Empty(_journal);
        Assert.Equal(Vector3.Zero, _stage.Box.Position);
        Assert.Equal(0, _stage.Runner.Count);
    }

    [Fact]
    public void A_sequence_is_built_from_fresh_tweens_before_it_first_plays()
    {
        var running = _stage.Box.MoveTo(Vector3.One, 1f);
        var sequence = _stage.Runner.Sequence();
        var taken = _stage.Ball.MoveTo(Vector3.One, 1f);
        sequence.Append(taken);
        // This frame starts both the lone move and the sequence. The refusals below depend on it,
        // except those about a tween already taken and a sequence appended to itself.
        _stage.Step();

        Assert.Throws<ArgumentException>("tween", () => _stage.Runner.Sequence().Append(running));
        Assert.Throws<ArgumentException>("tween", () => _stage.Runner.Sequence().Append(taken));
        var fresh = _stage.Runner.Sequence();
        Assert.Throws<ArgumentException>("tween", () => fresh.Append(fresh));
        var started = Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Contains("already played", started.Message);
        // As a step of a sequence that has played, the tween can no longer be given a delay.
        Assert.Throws<InvalidOperationException>(() => taken.SetDelay(1f));
    }
}
