/*
 * Drives a feedback player through a small booted scene and checks when its effects start, end and
 * stop. The constructor builds one player and three counting effects, on its own object and a
 * child. Tests then call Play or Stop, advance the game clock and read the counters, so the
 * expected timing follows from the Delay and Length values set there.
 */
using Dashfire.Engine.Feedback;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Feedback;

public sealed class FeedbackPlayerTests : IDisposable
{
    private readonly TestGame _game = new();
    private FeedbackPlayer _player = null!;
    private CountingEffect _atOnce = null!;
    private CountingEffect _later = null!;
    private CountingEffect _switchedOff = null!;

    public FeedbackPlayerTests()
    {
        _game.AddScene("Level", scene =>
        {
            var root = scene.CreateObject("Jump Feedbacks");
            _player = root.AddComponent<FeedbackPlayer>();
            _atOnce = root.AddComponent<CountingEffect>();
            _atOnce.Length = 0.3f;
            _later = scene.CreateObject("Landing", root.Transform).AddComponent<CountingEffect>();
            _later.Delay = 0.5f;
            _later.Length = 0.25f;
            // Shares the player's object with _atOnce, so being disabled is what keeps it from
            // playing.
            _switchedOff = root.AddComponent<CountingEffect>();
            _switchedOff.Enabled = false;
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Play_starts_undelayed_effects_at_once_and_delayed_ones_after_their_delay()
    {
        _player.Play();
        Assert.Equal(1, _atOnce.Plays);
        Assert.Equal(0, _later.Plays);

        // Still short of the 0.5 s delay. The player stays busy although _atOnce ended at 0.3 s,
        // because a start is pending.
        _game.StepSeconds(0.45);
        Assert.Equal(0, _later.Plays);
        Assert.True(_player.IsPlaying);

        _game.StepSeconds(0.1);
        Assert.Equal(1, _later.Plays);
        Assert.Equal(0, _switchedOff.Plays);

        // The clock is now at 0.85 s. The last effect ended at 0.5 + 0.25 = 0.75 s, which is also
        // the total duration: the latest end, not the sum of lengths.
        _game.StepSeconds(0.3);
        Assert.False(_player.IsPlaying);
        Assert.Equal(0.75f, _player.TotalDuration, precision: 4);
    }

    [Fact]
    public void Stop_drops_effects_that_have_not_started_yet()
    {
        _player.Play();
        _player.Stop();
        _game.StepSeconds(1);

        Assert.Equal(0, _later.Plays);
        Assert.Equal(1, _atOnce.Stops);
        Assert.False(_player.IsPlaying);
    }

    private sealed class CountingEffect : FeedbackEffect
    {
        public float Length { get; set; }

        public int Plays { get; private set; }

        public int Stops { get; private set; }

        public override float Duration => Length;

        public override void PlayEffect() => Plays++;

        public override void StopEffect() => Stops++;
    }
}
