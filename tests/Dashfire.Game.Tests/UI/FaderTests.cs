/*
 * Times the fader's opening and covering fades by noting the game time of each OnFaderPlayed
 * notice. The handler is attached right after Start, before the opening fade's 0.2 s are over, or
 * the first notice would be missed. Slack lets each fade end up to two frames late, but not early.
 */
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

public sealed class FaderTests : IDisposable
{
    private const double Slack = 2.0 * TestGame.FrameTime;

    private LevelFlowGame? _flow;

    public void Dispose() => _flow?.Dispose();

    public static TheoryData<bool> WithAndWithoutEffectSets => [true, false];

    [Theory]
    [MemberData(nameof(WithAndWithoutEffectSets))]
    public void The_screen_uncovers_for_0_2_s_at_start_and_covers_for_0_4_s_on_request_each_ending_with_the_notice(bool withEffects)
    {
        _flow = new LevelFlowGame(withFaderEffects: withEffects);
        _flow.Start();
        var fader = Fader.Instance!;
        var notices = new List<double>();
        fader.OnFaderPlayed += () => notices.Add(_flow.World.Time.TimeSinceStart);
        var sceneStart = _flow.Loads[^1].Time;

        _flow.Game.StepSeconds(0.5);
        var coverRequest = _flow.World.Time.TimeSinceStart;
        fader.PlayFaderFully();
        _flow.Game.StepSeconds(0.5);

        // Each half second is longer than its fade, so exactly one notice per fade is due, and a
        // repeated one fails here.
        Assert.Equal(2, notices.Count);
        Assert.InRange(notices[0] - sceneStart, 0.2, 0.2 + Slack);
        Assert.InRange(notices[1] - coverRequest, 0.4, 0.4 + Slack);
        if (withEffects)
        {
            Assert.Equal(1, _flow.FromClosedEffect!.Plays);
            Assert.Equal(1, _flow.FullFadeEffect!.Plays);
        }
    }
}
