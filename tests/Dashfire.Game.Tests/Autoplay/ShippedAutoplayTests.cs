using System.Numerics;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The bot on the shipped levels, where each level opens on its start window.</summary>
public sealed class ShippedAutoplayTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Each_level_the_bot_comes_to_has_its_start_window_tapped_away_within_a_few_seconds()
    {
        _game.Input.ScreenSize = new Vector2(540f, 960f);
        var bot = AutoplayBot.StartIn(_game.World, handBackOnInput: false);
        _game.World.Boot("Game");
        _game.Step();

        // Seconds each level showed its start window, over its first six seconds: the first level and the one the bot moved on to.
        var shownFor = new Dictionary<string, double>();
        var sceneSeconds = 0.0;
        for (var frame = 0; frame < 60 * 120 && !(shownFor.Count == 2 && sceneSeconds >= 6); frame++)
        {
            var before = _game.World.Scenes.ActiveScene.Name;
            _game.Step();
            var scene = _game.World.Scenes.ActiveScene.Name;
            sceneSeconds = scene == before ? sceneSeconds + _game.World.Time.UnscaledDeltaTime : 0;
            if (scene.StartsWith("Level ", StringComparison.Ordinal) && sceneSeconds < 6)
            {
                shownFor.TryAdd(scene, 0);
                shownFor[scene] += _game.World.FindObjectOfType<StartWindow>() is null ? 0 : _game.World.Time.UnscaledDeltaTime;
            }
        }

        Assert.True(shownFor.Count == 2, string.Join(", ", shownFor));
        Assert.True(shownFor.Values.All(seconds => seconds >= 0.1 && seconds <= bot.ButtonDelaySeconds + 1), string.Join(", ", shownFor));
        // Tapped on purpose, as a player does, not closed by a steering press that happened to land on it.
        Assert.True(2 == _game.LogSink.Entries.Count(entry => entry.Message == "Autoplay: taps 'Start Window/Veil'."), string.Join("\n", _game.LogSink.Entries.Select(e => $"{e.Level} {e.Message}")));
    }

    [Fact]
    public void After_level_3_asks_for_a_rating_the_bot_answers_later_and_moves_on_to_level_4()
    {
        _game.Input.ScreenSize = new Vector2(540f, 960f);
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, ScenesManager.LevelIndexOf(3));
        AutoplayBot.StartIn(_game.World, handBackOnInput: false);
        _game.World.Boot("Game");

        for (var frame = 0; frame < 60 * 120 && _game.World.Scenes.ActiveScene.Name != "Level 4"; frame++)
        {
            _game.Step();
        }

        Assert.True(_game.World.Scenes.ActiveScene.Name == "Level 4", string.Join("\n", _game.LogSink.Entries.Select(e => $"{e.Level} {e.Message}")));
        Assert.Contains(_game.LogSink.Entries, entry => entry.Message.StartsWith("Autoplay: taps 'Rate Prompt/", StringComparison.Ordinal) && entry.Message.Contains("Later", StringComparison.Ordinal));
    }
}
