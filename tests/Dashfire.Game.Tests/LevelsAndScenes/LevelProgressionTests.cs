/*
 * Checks how the stored level index turns into the scene that is played, at the start of the game
 * and on moving forward, back or restarting. Build indexes 0 to 2 are technical scenes and 3 to 9
 * are levels; the stored index may grow past 9 and is folded onto a level only for loading, so it
 * keeps counting wins. The tests write an index, start or send a request, let the level settle and
 * compare the stored index with the loaded one. Refused or unusual moves are also checked through
 * the log.
 */
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.LevelsAndScenes;

public sealed class LevelProgressionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps it for a game with fewer scenes; Dispose then releases
    /// the replacement.
    /// </summary>
    private LevelFlowGame _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void A_first_start_with_an_empty_store_loads_the_first_level_and_stores_its_index()
    {
        var noticeSawPendingLoad = false;
        // Notes the state at the moment of the notice: the entry scene, index 2, must still be
        // active with the load already pending.
        void OnSceneLoad() => noticeSawPendingLoad = _flow.ActiveBuildIndex == 2 && _flow.World.Scenes.HasPendingLoad;
        ScenesManager.OnSceneLoad += OnSceneLoad;
        try
        {
            _flow.Start();
        }
        finally
        {
            ScenesManager.OnSceneLoad -= OnSceneLoad;
        }

        Assert.Equal([2, 3], _flow.LoadedBuildIndexes);
        Assert.Equal(3, _flow.StoredIndex);
        Assert.Equal(3, ScenesManager.CurrentSceneIndex);
        Assert.True(noticeSawPendingLoad, "The load notice comes after the request, while the entry scene is still active.");
    }

    // Stored technical scenes (0 to 2) are the entry point's matter: it plays the first level instead.
    public static TheoryData<int, int> StoredIndexToBuildIndex => new()
    {
        { 3, 3 },
        { 6, 6 },
        { 9, 9 },
        { 10, 3 },
        { 11, 4 },
        { 12, 5 },
        { 13, 6 },
        { 14, 3 },
        { 15, 3 },
        { 16, 3 },
        { 17, 3 },
        { 18, 4 },
        { 21, 3 },
        { 25, 4 },
    };

    [Theory]
    [MemberData(nameof(StoredIndexToBuildIndex))]
    public void A_restarted_game_loads_the_folded_stored_index_and_keeps_it_unfolded(int stored, int expectedBuildIndex)
    {
        _flow.Store(stored).Start();

        Assert.Equal(expectedBuildIndex, _flow.ActiveBuildIndex);
        Assert.Equal(stored, _flow.StoredIndex);
        Assert.Equal(stored, ScenesManager.CurrentSceneIndex);
    }

    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(2, 4, 4)]
    [InlineData(7, 9, 9)]
    [InlineData(8, 10, 3)]
    public void A_level_number_names_the_stored_index_of_that_level_and_numbers_past_the_last_fold_like_play_does(int level, int expectedStored, int expectedBuildIndex)
    {
        // Level numbers count from 1 and the first level has index 3, so the index is the number
        // plus 2: level 8 gives 10, which play folds to 3.
        Assert.Equal(expectedStored, ScenesManager.LevelIndexOf(level));

        _flow.Store(ScenesManager.LevelIndexOf(level)).Start();

        Assert.Equal(expectedBuildIndex, _flow.ActiveBuildIndex);
    }

    [Fact]
    public void Winning_past_the_last_level_stores_the_growing_index_and_folds_it_back_onto_the_levels()
    {
        _flow.Store(9).Start();
        _flow.SettleIntoLevel();
        var stored = new List<int>();
        var loaded = new List<int>();

        for (var win = 0; win < 9; win++)
        {
            ScenesManager.LoadNextScene();
            // Read straight after the request, since the index is stored at once, while the active
            // scene changes only after the level has settled.
            stored.Add(_flow.StoredIndex!.Value);
            _flow.SettleIntoLevel();
            loaded.Add(_flow.ActiveBuildIndex);
        }

        Assert.Equal([10, 11, 12, 13, 14, 15, 16, 17, 18], stored);
        Assert.Equal([3, 4, 5, 6, 3, 3, 3, 3, 4], loaded);
    }

    [Fact]
    public void A_restart_replays_the_folded_level_and_leaves_the_stored_index_alone()
    {
        _flow.Store(14).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();

        // The folded scene 3 is loaded again, but 3 must not be written back: that would lose the
        // count of 14.
        ScenesManager.RestartCurrentScene();
        _flow.SettleIntoLevel();

        Assert.Equal([3], _flow.LoadedBuildIndexes);
        Assert.Equal(14, _flow.StoredIndex);
        Assert.Equal(14, ScenesManager.CurrentSceneIndex);
    }

    [Fact]
    public void Going_back_from_the_first_level_stores_2_and_loads_the_technical_scene_at_build_index_2()
    {
        _flow.Store(3).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();

        ScenesManager.LoadPrevScene();
        // Must be read before settling, because the entry scene replaces the 2 with 3 as soon as
        // it runs.
        Assert.Equal(2, _flow.StoredIndex);
        _flow.SettleIntoLevel();

        // Build index 2 is the entry scene, which plays the first level rather than itself again.
        Assert.Equal([2, 3], _flow.LoadedBuildIndexes);
        Assert.Equal(3, _flow.StoredIndex);
    }

    [Fact]
    public void Going_back_below_index_0_is_refused_with_a_warning_and_changes_nothing()
    {
        // Stored 0 loads the splash; the entry point, which would correct it, is not involved.
        _flow.Game.Boot("Splash");
        _flow.Store(0);
        ScenesManager.LoadLastScene();
        _flow.Game.Step();
        _flow.ForgetLoads();

        ScenesManager.LoadPrevScene();
        // Gives a delayed load a full second to appear before the list is found empty.
        _flow.Game.StepSeconds(1);

        Assert.Empty(_flow.LoadedBuildIndexes);
        Assert.Equal(0, _flow.StoredIndex);
        Assert.Equal(0, ScenesManager.CurrentSceneIndex);
        Assert.Contains(_flow.Game.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot move by -1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_stored_index_is_reported_and_play_starts_again_at_the_first_level()
    {
        _flow.Store(-4).Start();

        Assert.Equal(3, _flow.ActiveBuildIndex);
        Assert.Equal(3, _flow.StoredIndex);
        Assert.Contains(_flow.Game.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"CurrentSceneIndex\" is -4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_without_level_scenes_reports_that_it_has_nothing_to_play_and_keeps_running()
    {
        // Disposes the game made by the field initializer before the variable is reused, as
        // Dispose would reach only the new one.
        _flow.Dispose();
        // Three scenes fill build indexes 0 to 2, so index 3 is stored as the first level but has
        // no scene to load.
        _flow = new LevelFlowGame(sceneCount: 3);

        _flow.Start();
        _flow.Game.Step(10);

        Assert.Equal([2], _flow.LoadedBuildIndexes);
        Assert.Equal(3, _flow.StoredIndex);
        Assert.Contains(_flow.Game.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("none of them is a level", StringComparison.Ordinal));
    }

    [Fact]
    public void A_move_from_a_scene_without_a_fader_loads_at_the_end_of_the_frame_with_a_warning()
    {
        _flow.Store(5).Start();
        // Loads scene 1 directly, which leaves the stored index at 5. The next move therefore goes
        // to 6 and not to 2, showing that it counts from the stored index and not from the active
        // scene.
        _flow.World.Scenes.LoadScene(1);
        _flow.Game.Step();
        _flow.ForgetLoads();

        ScenesManager.LoadNextScene();
        _flow.Game.Step();

        Assert.Equal([6], _flow.LoadedBuildIndexes);
        Assert.Equal(6, _flow.StoredIndex);
        Assert.Contains(_flow.Game.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("loading without a fade", StringComparison.Ordinal));
    }
}
