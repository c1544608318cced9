using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The game's own content, played headless from the first scene.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public GameFlowTests()
    {
        _game.World.Boot();
    }

    public void Dispose() => _game.Dispose();

    private string ActiveScene => _game.World.Scenes.ActiveScene.Name;

    [Fact]
    public void Splash_leads_to_the_menu_and_play_leads_through_the_entry_to_the_stored_level()
    {
        Assert.Equal("Splash", ActiveScene);
        _game.StepSeconds(3.1);
        Assert.Equal("MainMenu", ActiveScene);

        // The play button sits at the bottom middle of the 540 × 960 window.
        Click(new Vector2(270f, 590f));

        Assert.Equal("Level 1", ActiveScene);
        Assert.Equal(3, _game.Services.Preferences.GetInt(ScenesManager.CurrentSceneIndexKey));
        // Offline, the ads controller's start still asks for a rewarded advertisement and traces that at error level.
        Assert.Equal(["Request_rewardedAd"], _game.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void The_next_level_waits_behind_a_fade_that_really_covers_the_screen()
    {
        _game.StepSeconds(3.1);
        Click(new Vector2(270f, 590f));
        _game.StepSeconds(0.5);
        Assert.Equal(0f, CoverOpacity(), precision: 2);

        ScenesManager.LoadNextScene();
        _game.StepSeconds(0.2);
        Assert.Equal("Level 1", ActiveScene);
        Assert.InRange(CoverOpacity(), 0.2f, 0.95f);

        _game.StepSeconds(0.25);
        Assert.Equal("Level 2", ActiveScene);
        Assert.Equal(4, _game.Services.Preferences.GetInt(ScenesManager.CurrentSceneIndexKey));
    }

    private void Click(Vector2 position)
    {
        _game.PointerDown(position);
        _game.Step();
        _game.PointerUp(position);
        _game.Step();
    }

    // The most opaque overlay on screen: the cover fade while it runs, the uncover fade after a load.
    private float CoverOpacity() => _game.World.Ui.Overlays.Count == 0 ? 0f : _game.World.Ui.Overlays.Max(o => o.Opacity);
}
