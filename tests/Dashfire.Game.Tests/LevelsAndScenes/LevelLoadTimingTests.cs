/*
 * Measures on the game clock when a requested scene load happens relative to the fade that covers
 * the screen. The tests share a pattern: store index 4 or 12, start the game, bring it to the
 * wanted point of the level, forget the loads made so far, send a request and step time. The
 * stored index, the load notice and the recorded loads are then compared with the moment of the
 * request. The covering fade takes 0.4 seconds, and stepping in whole frames calls for a slack of
 * two frames.
 */
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.LevelsAndScenes;

public sealed class LevelLoadTimingTests : IDisposable
{
    /// <summary>
    /// Seconds from a request in a settled level until the screen is covered and the load follows.
    /// </summary>
    private const double FullFade = 0.4;
    /// <summary>
    /// Seconds from the start of a level until its uncovering ends.
    /// </summary>
    private const double FromClosed = 0.2;
    private const double Slack = 2.0 * TestGame.FrameTime;

    private readonly LevelFlowGame _flow = new(withFaderEffects: true);

    public void Dispose() => _flow.Dispose();

    private double Now => _flow.World.Time.TimeSinceStart;

    [Fact]
    public void Moving_on_stores_and_announces_at_once_covers_the_screen_and_loads_when_it_is_covered()
    {
        _flow.Store(4).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();
        var cover = _flow.FullFadeEffect!;
        var noticeTimes = new List<double>();
        void OnSceneLoad() => noticeTimes.Add(Now);
        // The event is static, so the handler has to be removed in the finally block; otherwise it
        // would outlive this test and run during later ones.
        ScenesManager.OnSceneLoad += OnSceneLoad;
        try
        {
            var requestTime = Now;
            ScenesManager.LoadNextScene();

            // Checked before time is stepped: storing 4 + 1 = 5, the notice and the start of the
            // cover all belong to the call itself.
            Assert.Equal(5, _flow.StoredIndex);
            Assert.Equal([requestTime], noticeTimes);
            Assert.Equal(1, cover.Plays);

            _flow.Game.StepSeconds(FullFade - Slack);
            Assert.Empty(_flow.LoadedBuildIndexes);

            // The first stretch ended two frames short of the full fade, so this one ends two
            // frames past it and the load must fall in between.
            _flow.Game.StepSeconds(2 * Slack);
            var load = Assert.Single(_flow.Loads);
            Assert.Equal(5, load.BuildIndex);
            Assert.InRange(load.Time - requestTime, FullFade, FullFade + Slack);
            Assert.Single(noticeTimes);
        }
        finally
        {
            ScenesManager.OnSceneLoad -= OnSceneLoad;
        }
    }

    /// <summary>
    /// The rows start from stored index 4. A move fixes its target when it is requested, so "next",
    /// "next" loads 5 and then 6, and "prev", "next" loads 3 and then 4.
    /// </summary>
    public static TheoryData<string[], int[], int> RequestsInOneScene => new()
    {
        { ["next", "next"], [5, 6], 6 },
        { ["prev", "next"], [3, 4], 4 },
        // A restart reads the index when the screen is covered, so the move made after it counts.
        { ["restart", "next"], [5, 5], 5 },
        { ["next", "restart"], [5, 5], 5 },
    };

    [Theory]
    [MemberData(nameof(RequestsInOneScene))]
    public void Every_request_made_in_one_scene_loads_at_the_same_fader_notice_in_request_order(string[] requests, int[] expectedLoads, int expectedStored)
    {
        _flow.Store(4).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();
        var requestTime = Now;

        foreach (var request in requests)
        {
            Action send = request switch
            {
                "next" => ScenesManager.LoadNextScene,
                "prev" => ScenesManager.LoadPrevScene,
                "restart" => ScenesManager.RestartCurrentScene,
                _ => throw new ArgumentOutOfRangeException(nameof(requests), request, "Unknown request."),
            };
            send();
        }

        _flow.Game.StepSeconds(FullFade + Slack);

        // Each request starts its own covering routine and each routine's notice runs every handler,
        // so the same sequence may repeat within that frame; the first pass is the request order.
        Assert.Equal(expectedLoads, _flow.LoadedBuildIndexes.Take(expectedLoads.Length));
        Assert.All(_flow.Loads, load => Assert.InRange(load.Time - requestTime, FullFade, FullFade + Slack));
        Assert.Equal(expectedStored, _flow.StoredIndex);
        // The last load asked for within the frame wins. A repeated pass ends on the same index,
        // so repeats do not alter this.
        Assert.Equal(expectedLoads[^1], _flow.ActiveBuildIndex);
    }

    [Fact]
    public void A_request_made_while_the_screen_is_still_uncovering_loads_when_the_uncovering_ends()
    {
        _flow.Store(4).Start();
        // Has to be read before ForgetLoads, which drops the record it comes from.
        var levelStart = _flow.Loads[^1].Time;
        // Stops halfway through the 0.2 second uncovering. The load is then due about 0.1 seconds
        // after the request, well before a full fade of 0.4 could end.
        _flow.Game.StepSeconds(0.1);
        _flow.ForgetLoads();
        var requestTime = Now;

        ScenesManager.LoadNextScene();
        _flow.Game.StepSeconds(FullFade);

        var load = Assert.Single(_flow.Loads);
        Assert.Equal(5, load.BuildIndex);
        Assert.InRange(load.Time - levelStart, FromClosed, FromClosed + Slack);
        Assert.True(load.Time < requestTime + FullFade, "The load did not wait for its own full fade.");
    }

    [Fact]
    public void A_stopped_game_clock_holds_a_requested_load_until_it_runs_again()
    {
        _flow.Store(4).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();

        ScenesManager.LoadNextScene();
        _flow.World.Time.TimeScale = 0f;
        // Far longer than the fade, so a load driven by anything but the game clock would show up.
        // The index was stored at the request and is 5 in spite of the halt.
        _flow.Game.StepSeconds(3);

        Assert.Empty(_flow.LoadedBuildIndexes);
        Assert.Equal(4, _flow.ActiveBuildIndex);
        Assert.Equal(5, _flow.StoredIndex);

        _flow.World.Time.TimeScale = 1f;
        _flow.Game.StepSeconds(FullFade + Slack);

        Assert.Equal([5], _flow.LoadedBuildIndexes);
    }

    [Fact]
    public void The_fall_reload_replays_the_active_scene_at_the_end_of_the_frame_without_fade_notice_or_store_write()
    {
        // 12 folds onto build index 5; a reload that wrote the store would leave 5 there.
        _flow.Store(12).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();
        // Controller and cover are taken before the reload, so the old objects can be examined
        // once the scene has been replaced.
        var controller = SceneController.Instance!;
        var cover = _flow.FullFadeEffect!;
        var notices = 0;
        void OnSceneLoad() => notices++;
        ScenesManager.OnSceneLoad += OnSceneLoad;
        try
        {
            controller.Reload();
            _flow.Game.Step();
        }
        finally
        {
            ScenesManager.OnSceneLoad -= OnSceneLoad;
        }

        Assert.Equal([5], _flow.LoadedBuildIndexes);
        Assert.True(controller.IsDestroyed);
        // A destroyed controller and a new instance prove that the scene was built afresh, not
        // merely reset.
        Assert.NotSame(controller, SceneController.Instance);
        Assert.Equal(0, cover.Plays);
        Assert.Equal(0, notices);
        Assert.Equal(12, _flow.StoredIndex);
        Assert.Equal(12, ScenesManager.CurrentSceneIndex);
    }
}
