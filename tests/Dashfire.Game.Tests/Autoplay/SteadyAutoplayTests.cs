using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The bot looks, decides and steers every frame without allocating, in runner frames and in fights alike.</summary>
public sealed class SteadyAutoplayTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_frame_of_the_bot_allocates_nothing_except_when_the_chunks_change()
    {
        var bot = AutoplayBot.StartIn(_game.World, handBackOnInput: false);
        // A first run of the level warms up every path of the bot (the first call of each allocates in the runtime).
        _game.World.Boot("Level 1");
        PlayLevel(bot, measure: false);
        _game.World.Scenes.LoadScene("Level 1");
        _game.Step();

        var (measured, fightFrames) = PlayLevel(bot, measure: true);

        Assert.True(measured > 2000, $"only {measured} frames measured");
        Assert.True(fightFrames > 300, $"only {fightFrames} frames measured in the fight");
    }

    private (int Measured, int FightFrames) PlayLevel(AutoplayBot bot, bool measure)
    {
        var measured = 0;
        var fightFrames = 0;
        // The bot takes hold of this level's pad on its first press, once the start window is gone;
        // tapping the window away (and logging it) is once a level, not steady play.
        var steering = false;
        TouchPad? watched = null;
        // Once the level is won the bot looks for the next button: between runs, not steady play either.
        var over = false;
        void OnFinish(FinishAction.FinishType _) => over = true;
        FinishAction.ActivateFinishAction += OnFinish;
        for (var frame = 0; frame < 60 * 120 && _game.World.FindObjectOfType<WinWindow>() is null; frame++)
        {
            if (!ReferenceEquals(TouchPad.Instance, watched))
            {
                watched = TouchPad.Instance!;
                steering = false;
                watched.OnDown += () => steering = true;
            }

            var chunks = ChunksGenerator.Instance!.CreatedChunks;
            var (oldest, newest) = (chunks[0], chunks[^1]);
            var steered = steering && !over && _game.World.FindObjectOfType<StartWindow>() is null;
            _game.Step();
            // The start window's tap and the first press are once a level, not steady play.
            if (!measure || !steered || chunks.Count == 0 || chunks[0] != oldest || chunks[^1] != newest)
            {
                continue;
            }

            // A second look and decision in the same frame costs what the first did.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.Update();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            measured++;
            var stage = ChunksGenerator.Instance.CurrentSpawnType;
            fightFrames += stage == GameState.FightStage ? 1 : 0;
            Assert.True(allocated == 0, $"frame {frame} (t = {_game.World.Time.TimeSinceStart:0.00} s, {stage}) allocated {allocated} B in the bot");
        }

        FinishAction.ActivateFinishAction -= OnFinish;
        return (measured, fightFrames);
    }
}
