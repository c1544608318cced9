/*
 * Boots developer scenes from their JSON files through the game's own content library and plays
 * them in a TestGame. Each test calls Boot, steps frames and reads the outcome from objects found
 * by name, so renaming an object in the JSON breaks the lookup here. Both tests also require that
 * no error was logged.
 */
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Tech;

/// <summary>The developer scenes are content like any other; these check their wiring plays as meant.</summary>
public sealed class DeveloperSceneTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Registers the scene under its own name before booting it; the assertion stops a test early
    /// if another scene ended up active.
    /// </summary>
    private World Boot(string name)
    {
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        _game.AddScene(new ContentSceneSource(library, name, $"scenes/dev/{name}.json")).Boot(name);
        Assert.Equal(name, _game.World.Scenes.ActiveScene.Name);
        return _game.World;
    }

    [Fact]
    public void The_showcase_runner_runs_down_the_track_collecting_coins_while_the_cameras_take_turns()
    {
        var world = Boot("showcase");
        var runner = world.Find("Runner")!;
        var chase = world.Find("Chase camera")!.GetComponent<VirtualCamera>()!;
        var side = world.Find("Side camera")!.GetComponent<VirtualCamera>()!;
        _game.Step();
        Assert.True(chase.Priority > side.Priority);

        _game.StepSeconds(5.0);

        // From a start near zero this means about 10 units a second, with 5 units of tolerance
        // either way.
        Assert.InRange(runner.Transform.Position.Z, 45f, 55f);
        Assert.True(side.Priority > chase.Priority, "After the interval the side camera takes over.");
        var firstChunk = world.Find("Chunk 1")!.Transform;
        // A collected coin is switched off but stays under its spot, so Find still has to return
        // it.
        for (var spot = 1; spot <= 4; spot++)
        {
            Assert.False(firstChunk.Find($"Coin spot {spot}/Coin")!.GameObject.ActiveSelf, $"Coin {spot} of the first chunk was passed but not collected.");
        }

        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_ui_test_buttons_count_clicks_and_close_the_panel_which_comes_back()
    {
        var world = Boot("ui-test");
        var panel = world.Find("Canvas")!.Transform.Find("Panel")!;
        var tap = panel.Find("Tap Button")!.GameObject.GetComponent<Button>()!;
        var close = panel.Find("Close")!.GameObject.GetComponent<Button>()!;
        _game.Step();

        tap.Click();
        tap.Click();
        tap.Click();
        Assert.Equal("3", panel.Find("Click Count")!.GameObject.GetComponent<Label>()!.Text);

        // The panel must be hidden half a second after the click and back after 1.5 seconds, so
        // its return has to fall between the two readings.
        close.Click();
        _game.StepSeconds(0.5);
        Assert.False(panel.GameObject.ActiveSelf);
        _game.StepSeconds(1.0);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }
}
