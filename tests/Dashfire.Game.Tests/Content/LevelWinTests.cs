/*
 * Boots each level and lets ScriptedSteer act before every step until a finish is announced, the
 * scene loads again or the frame limit runs out. The frames counted on the way give the play time
 * that is checked against the designed range.
 */
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Chunks;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>Every shipped level is won by a plain scripted hand, in 40–90 s of play, without a fall.</summary>
public sealed class LevelWinTests
{
    /// <summary>
    /// 7200 frames; a run that gets stuck ends here and fails for want of a finish.
    /// </summary>
    private const int FrameLimit = 60 * 120;

    public static TheoryData<string> Levels() => LevelTrackTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_hand_reaches_the_portal_in_the_levels_designed_time(string level)
    {
        using var game = ShippedContent.CreateGame();
        var loads = 0;
        // Subscribed before Boot, so the first load counts as 1 and a second means a reload.
        game.World.Scenes.SceneLoaded += _ => loads++;
        game.World.Boot(level);
        var steer = new ScriptedSteer(game);
        FinishAction.FinishType? result = null;
        // Keeps the first finish; later ones are ignored.
        void OnFinish(FinishAction.FinishType finish) => result ??= finish;
        FinishAction.ActivateFinishAction += OnFinish;
        var frames = 0;
        try
        {
            for (; frames < FrameLimit && result is null && loads == 1; frames++)
            {
                steer.Steer();
                game.Step();
            }
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            FinishAction.ActivateFinishAction -= OnFinish;
        }

        var seconds = frames * TestGame.FrameTime;
        Assert.True(loads == 1, $"{level}: the runner fell and the level reloaded after {seconds:0.0} s");
        Assert.True(result == FinishAction.FinishType.Win, $"{level}: {result?.ToString() ?? "no finish"} after {seconds:0.0} s");
        Assert.InRange(seconds, 40f, 90f);
        Assert.True(Player.Instance!.PlayerStatsModule.CurrentHealth > 0f);
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message != ChunksGenerator.EmptyQueueMessage);
    }
}
