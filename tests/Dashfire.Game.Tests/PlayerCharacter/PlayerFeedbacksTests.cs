/*
 * Checks when a jump's start and end effects play, by stepping a game in frames of 0.05 s and
 * counting plays. Tests note the moment of the jump with Now, advance with StepUntil to a time
 * measured from that moment, and read Starts and Ends on the way. Both counts are running totals,
 * so a test that cares about timing copies them into locals before it steps on.
 */
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.PlayerCharacter;

public sealed class PlayerFeedbacksTests : IDisposable
{
    private const float FrameTime = 0.05f;

    private readonly RunnerGame _run = new(new MoverSettings { Speed = 10f, InitialSpeed = 10f });

    /// <summary>
    /// xUnit creates the class anew for each test, so each one begins with its own game, one frame
    /// old, and with counts at zero.
    /// </summary>
    public PlayerFeedbacksTests() => _run.Step(1, FrameTime);

    public void Dispose() => _run.Dispose();

    private int Starts => _run.Plays(f => f.OnJumpStartFeedbacks);

    private int Ends => _run.Plays(f => f.OnJumpFinishedFeedbacks);

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since <paramref name="since"/>.</summary>
    private void StepUntil(double since, double seconds)
    {
        // The small slack absorbs rounding in the summed frame times; without it a clock a hair
        // short of the goal would run one frame too many and blur the just-before checks.
        while (_run.World.Time.TimeSinceStart < since + seconds - 1e-6)
        {
            _run.Step(1, FrameTime);
        }
    }

    private double Now => _run.World.Time.TimeSinceStart;

    [Fact]
    public void A_jump_plays_its_start_effects_at_once_and_its_end_effects_when_the_jump_time_is_up()
    {
        var jumpedAt = Now;

        _run.Player.MakeJump(2f, 20f, 2f);
        var startsAtOnce = Starts;
        // Stops one frame short of the due time, which pins the end effects to the exact frame and
        // not merely to some time before 2.0.
        StepUntil(jumpedAt, 2.0 - FrameTime);
        var endsJustBefore = Ends;
        StepUntil(jumpedAt, 2.0);
        var endsOnTime = Ends;
        // Runs on for two more seconds to show that the end effects do not play a second time.
        StepUntil(jumpedAt, 4.0);

        Assert.Equal(1, startsAtOnce);
        Assert.Equal(0, endsJustBefore);
        Assert.Equal(1, endsOnTime);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void The_end_effects_follow_the_jump_time_not_the_two_seconds_of_the_jump_itself()
    {
        var jumpedAt = Now;

        // The last argument sets when the end effects are due; the movement through the air still
        // takes its two seconds.
        _run.Player.MakeJump(2f, 20f, 0.5f);
        StepUntil(jumpedAt, 0.5);

        Assert.Equal(1, Ends);
        Assert.True(_run.Character.Position.Y > 1f, "the character is still in the air when the short jump's end effects play");
    }

    [Fact]
    public void A_second_jump_one_second_into_the_first_plays_the_start_twice_and_one_end_two_seconds_after_it()
    {
        var firstAt = Now;
        _run.Player.MakeJump(2f, 20f, 2f);
        StepUntil(firstAt, 1.0);
        var secondAt = Now;

        _run.Player.MakeJump(2f, 20f, 2f);
        // At 2.5 s the first jump's end would have been due half a second ago, while the second
        // jump's is due at 3.0, so a count of zero shows that the second jump replaced the first
        // one's timer.
        StepUntil(firstAt, 2.5);
        var endsWhenTheFirstWouldHaveEnded = Ends;
        StepUntil(secondAt, 2.0);
        var endsOnTime = Ends;
        StepUntil(secondAt, 5.0);

        Assert.Equal(2, Starts);
        Assert.Equal(0, endsWhenTheFirstWouldHaveEnded);
        Assert.Equal(1, endsOnTime);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void Without_start_effects_a_jump_still_ends_with_its_end_effects()
    {
        Designer.Set(_run.Feedbacks, "_onJumpStartFeedbacks", null);
        var jumpedAt = Now;

        _run.Player.MakeJump(2f, 20f, 2f);
        StepUntil(jumpedAt, 2.0);

        Assert.Equal(1, Ends);
    }

    [Fact]
    public void Without_end_effects_a_jump_plays_its_start_and_nothing_fails_when_its_time_is_up()
    {
        // The effect object is kept before the field is cleared, because afterwards the module no
        // longer leads to it and its play count could not be read.
        var endSet = _run.Feedbacks.OnJumpFinishedFeedbacks!;
        Designer.Set(_run.Feedbacks, "_onJumpFinishedFeedbacks", null);
        var jumpedAt = Now;

        _run.Player.MakeJump(2f, 20f, 2f);
        StepUntil(jumpedAt, 3.0);

        Assert.Equal(1, Starts);
        Assert.Equal(0, endSet.GetComponent<CountingEffect>()!.Plays);
    }

    [Fact]
    public void Disabling_the_module_drops_the_end_effects_of_a_jump_in_progress()
    {
        var jumpedAt = Now;
        _run.Player.MakeJump(2f, 20f, 2f);
        StepUntil(jumpedAt, 1.0);

        // Off at 1.0 and on again at 1.5, both before the due time of 2.0. A timer that had only
        // been paused, or had kept running, would therefore still play its effects before 4.0.
        _run.Feedbacks.Enabled = false;
        StepUntil(jumpedAt, 1.5);
        _run.Feedbacks.Enabled = true;
        StepUntil(jumpedAt, 4.0);

        Assert.Equal(0, Ends);
    }
}
