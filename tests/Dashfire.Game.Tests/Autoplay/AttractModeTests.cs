/*
 * Boots the shipped main menu in a test game and plays through one whole cycle: waiting, the bot
 * taking over, and a key press taking control back. State is captured into locals along the way
 * and asserted at the end, so each value must be read before the step that changes it.
 */
using Dashfire.Engine.Input;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The main menu left alone shows the game played by the bot, and gives it back at a touch.</summary>
public sealed class AttractModeTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_idle_time_without_input_the_bot_presses_play_and_plays_until_a_key_hands_it_back()
    {
        _game.Boot("MainMenu");
        var idle = _game.World.FindObjectOfType<AttractMode>()!.IdleSeconds;

        // Input part way restarts the wait.
        _game.StepSeconds(idle - 5);
        _game.TapKey(Key.Space);
        // With the first wait this passes the idle time in total, so a bot here would mean the tap
        // had not restarted the count.
        _game.StepSeconds(idle - 1);
        var botBeforeIdle = _game.World.FindObjectOfType<AutoplayBot>();
        _game.StepSeconds(1.5);
        var bot = _game.World.FindObjectOfType<AutoplayBot>();
        // The sum is null when no bot was found, so the wait becomes 0 and the asserts below
        // report the failure.
        _game.StepSeconds(bot?.ButtonDelaySeconds + 2 ?? 0);
        var sceneWhilePlaying = _game.World.Scenes.ActiveScene.Name;
        _game.StepSeconds(3);
        var playerX = Player.Instance?.Transform.Position.X;
        _game.TapKey(Key.Space);
        _game.Step();

        Assert.Null(botBeforeIdle);
        Assert.NotNull(bot);
        Assert.True(bot.HandBackOnInput);
        Assert.Equal("Level 1", sceneWhilePlaying);
        Assert.NotNull(playerX);
        Assert.Null(_game.World.FindObjectOfType<AutoplayBot>());
        Assert.Equal("Level 1", _game.World.Scenes.ActiveScene.Name);
    }
}
