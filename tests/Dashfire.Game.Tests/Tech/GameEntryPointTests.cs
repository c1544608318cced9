/*
 * Moves between the home, entry and level scenes of a LevelFlowGame and checks which level the
 * GameEntryPoint loads from the stored index. Index 1 is home, 2 the entry and 3 the first level,
 * so an expected 5 is the third level. Loading the entry scene and stepping a frame plays the part
 * of pressing Play.
 */
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Tech;

public sealed class GameEntryPointTests : IDisposable
{
    private const int Home = 1;
    private const int Entry = 2;

    private readonly LevelFlowGame _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void Home_then_play_loads_the_stored_level_every_time_and_one_entry_point_stays()
    {
        _flow.Start();
        _flow.SettleIntoLevel();
        // Kept for the reference check at the end: later visits to the entry scene must leave this
        // same instance and no second one.
        var first = _flow.World.FindObjectOfType<GameEntryPoint>()!;

        GoHomeAndPlay();
        Assert.Equal(3, _flow.ActiveBuildIndex);
        GoHomeAndPlay();
        Assert.Equal(3, _flow.ActiveBuildIndex);

        // Progress made in between is what the next Play picks up.
        ScenesManager.LoadNextScene();
        _flow.SettleIntoLevel();
        GoHomeAndPlay();
        Assert.Equal(4, _flow.ActiveBuildIndex);

        var entryPoints = new List<GameEntryPoint>();
        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // still fail Assert.Single.
        _flow.World.FindObjectsOfType(entryPoints, includeInactive: true);
        Assert.Same(first, Assert.Single(entryPoints));
        Assert.Equal(Scene.PersistentBuildIndex, first.GameObject.Scene!.BuildIndex);
    }

    [Fact]
    public void After_a_restart_the_entry_and_each_later_play_load_the_level_stored_before()
    {
        _flow.Start();
        // The two calls come without settling in between, so the second has to count on from the
        // first: 3, 4, 5.
        ScenesManager.LoadNextScene();
        ScenesManager.LoadNextScene();
        _flow.SettleIntoLevel();
        var stored = _flow.StoredIndex;
        Assert.Equal(5, stored);

        // A second game that is handed the stored index plays the part of the restart.
        using var restarted = new LevelFlowGame();
        restarted.Store(stored!.Value).Start();
        Assert.Equal(5, restarted.ActiveBuildIndex);
        restarted.SettleIntoLevel();

        restarted.World.Scenes.LoadScene(Home);
        restarted.Game.Step();
        restarted.World.Scenes.LoadScene(Entry);
        restarted.Game.Step();
        Assert.Equal(5, restarted.ActiveBuildIndex);
        restarted.World.Scenes.LoadScene(Home);
        restarted.Game.Step();
        restarted.World.Scenes.LoadScene(Entry);
        restarted.Game.Step();
        Assert.Equal(5, restarted.ActiveBuildIndex);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_stored_technical_scene_plays_from_the_first_level_instead(int stored)
    {
        // The debug menu's previous button can walk below the first level; the entry must not load itself forever.
        _flow.Store(stored).Start();

        // Whichever index was stored, level 3 must be both active and written back, so the next
        // start no longer meets the old value.
        Assert.Equal(3, _flow.ActiveBuildIndex);
        Assert.Equal(3, _flow.StoredIndex);
        Assert.True(_flow.Game.LogSink.Contains(LogLevel.Warning, $"The stored \"CurrentSceneIndex\" is {stored}, a technical scene"));
    }

    [Fact]
    public void The_previous_level_below_the_first_reaches_the_entry_which_plays_the_first_level()
    {
        _flow.Start();
        _flow.SettleIntoLevel();

        // One below 3 is the entry itself, which then has to load level 3; the extra step after
        // settling leaves a frame for that second load.
        ScenesManager.LoadPrevScene();
        _flow.SettleIntoLevel();
        _flow.Game.Step();

        Assert.Equal(3, _flow.ActiveBuildIndex);
        Assert.Equal(3, _flow.StoredIndex);
    }

    private void GoHomeAndPlay()
    {
        _flow.World.Scenes.LoadScene(Home);
        _flow.Game.Step();
        // Checked on the way, so that a level still active from before cannot pass for one loaded
        // by Play.
        Assert.Equal(Home, _flow.ActiveBuildIndex);
        _flow.World.Scenes.LoadScene(Entry);
        _flow.Game.Step();
    }
}
