/*
 * Tests how scene loads are queued, carried out, refused and reported, and what outlives them. The
 * constructor registers three scenes whose order gives their build indices: Splash 0, MainMenu 1,
 * Level 2. A test boots one of them, asks for a load and steps the frame, since the switch happens
 * only when the frame ends. Outcomes are read from the active scene, the singletons' Instance
 * properties and the log.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Boot without a name starts in Splash, the first one added. Scenes that tests add later get
    /// index 3, which the expected error texts rely on.
    /// </summary>
    public SceneTests()
    {
        _game.AddScene("Splash", scene =>
            {
                scene.CreateObject("Keeper").AddComponent<Keeper>();
                scene.CreateObject("Manager").AddComponent<LevelManager>();
            })
            .AddScene("MainMenu", scene => scene.CreateObject("Manager").AddComponent<LevelManager>())
            .AddScene("Level", scene => scene.CreateObject("Manager").AddComponent<LevelManager>());
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_load_requested_mid_frame_takes_effect_after_that_frame_and_code_after_the_request_still_runs_in_the_old_scene()
    {
        _game.Boot();
        // Added to the scene's own manager object, so the requester belongs to the old scene and
        // should go down with it.
        var requester = _game.World.Find("Manager")!.AddComponent<LoadRequester>();
        _game.Step();

        requester.RequestOnNextUpdate = "Level";
        // Update and EndFrame are called separately so that the state between the request and the
        // switch can be checked; Step would run past it.
        _game.World.Update(TestGame.FrameTime);
        Assert.Equal("Splash", _game.World.Scenes.ActiveScene.Name);
        Assert.Equal("Splash", requester.SceneAfterRequest);

        _game.World.EndFrame();
        Assert.Equal("Level", _game.World.Scenes.ActiveScene.Name);
        Assert.Equal(2, _game.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(requester.IsDestroyed);
        Assert.Contains(_game.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message == "Loaded scene 2 \"Level\"");
    }

    [Fact]
    public void A_persistent_object_survives_loads_while_scene_singletons_are_replaced()
    {
        _game.Boot();
        var keeper = Keeper.Instance!;
        var firstManager = LevelManager.Instance!;
        // The keeper has left Splash for the scene of persistent objects, which is why unloading
        // Splash does not destroy it.
        Assert.Equal(Scene.PersistentBuildIndex, keeper.GameObject.Scene!.BuildIndex);

        _game.World.Scenes.LoadScene(1);
        _game.Step();

        Assert.Same(keeper, Keeper.Instance);
        Assert.False(keeper.IsDestroyed);
        Assert.True(firstManager.IsDestroyed);
        Assert.NotNull(LevelManager.Instance);
        // Instance must point to the new scene's manager; a leftover reference to the destroyed
        // one would fail here.
        Assert.NotSame(firstManager, LevelManager.Instance);
        Assert.Equal("MainMenu", LevelManager.Instance!.GameObject.Scene!.Name);
    }

    [Fact]
    public void A_reloaded_scene_brings_a_second_persistent_copy_that_destroys_itself()
    {
        _game.Boot();
        var keeper = Keeper.Instance!;

        // Loading Splash again builds a second Keeper next to the surviving one.
        _game.World.Scenes.LoadScene(0);
        _game.Step();

        Assert.Same(keeper, Keeper.Instance);
        var keepers = new List<Keeper>();
        _game.World.FindObjectsOfType(keepers);
        // The duplicate is gone by the end of the same step and the first keeper still holds
        // Instance.
        Assert.Single(keepers);
    }

    [Fact]
    public void Loads_by_name_and_index_agree_and_unknown_ones_are_refused_with_an_error()
    {
        _game.Boot("MainMenu");
        Assert.Equal(1, _game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(3, _game.World.Scenes.SceneCount);

        _game.World.Scenes.LoadScene("Nowhere");
        // Valid indices here are 0 to 2, so 7 is refused just as the unknown name is, and each
        // refusal logs one error.
        _game.World.Scenes.LoadScene(7);
        _game.Step();

        Assert.Equal("MainMenu", _game.World.Scenes.ActiveScene.Name);
        Assert.Equal(2, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_not_loaded_and_the_game_stays_where_it_was()
    {
        _game.AddScene(new BrokenScene());
        _game.Boot("MainMenu");
        var manager = LevelManager.Instance!;

        _game.World.Scenes.LoadScene("Broken");
        _game.Step();

        Assert.Equal("MainMenu", _game.World.Scenes.ActiveScene.Name);
        Assert.False(manager.IsDestroyed);
        // The message joins the index and name of the scene with the failure text the source
        // returned.
        Assert.True(_game.LogSink.Contains(LogLevel.Error, "Scene 3 \"Broken\" was not loaded: levels/broken.json:3:5: bad value"));
    }

    [Fact]
    public void A_scene_source_that_throws_is_a_failed_load_while_playing_and_the_next_good_load_clears_the_error()
    {
        // Chosen because the test is about a game being played, where a source that throws has to
        // end as a logged failure and not stop the frame.
        _game.World.ErrorPolicy = ComponentErrorPolicy.LogAndContinue;
        _game.AddScene(new ThrowingScene());
        _game.Boot("MainMenu");

        _game.World.Scenes.LoadScene("Throwing");
        _game.Step();

        Assert.Equal("MainMenu", _game.World.Scenes.ActiveScene.Name);
        Assert.Equal("Scene 3 \"Throwing\" was not loaded: the disk is gone", _game.World.Scenes.LastLoadError);

        _game.World.Scenes.LoadScene("Level");
        _game.Step();

        Assert.Equal("Level", _game.World.Scenes.ActiveScene.Name);
        // A successful load resets LastLoadError to null, so a non-null value refers to a failure
        // that no good load has followed.
        Assert.Null(_game.World.Scenes.LastLoadError);
    }

    [Fact]
    public void Several_requests_in_one_frame_run_in_order_and_the_last_one_stays()
    {
        _game.Boot();
        // MainMenu is not skipped in favour of the later request; both loads run when the frame
        // ends.
        _game.World.Scenes.LoadScene("MainMenu");
        _game.World.Scenes.LoadScene("Level");
        _game.Step();

        Assert.Equal("Level", _game.World.Scenes.ActiveScene.Name);
        var loads = _game.LogSink.Entries.Where(e => e.Message.StartsWith("Loaded scene", StringComparison.Ordinal)).Select(e => e.Message);
        // The first entry comes from Boot itself, so two requests give three lines.
        Assert.Equal(["Loaded scene 0 \"Splash\"", "Loaded scene 1 \"MainMenu\"", "Loaded scene 2 \"Level\""], loads);
    }

    private sealed class Keeper : PersistentSingleton<Keeper>;

    private sealed class LevelManager : SceneSingleton<LevelManager>;

    private sealed class LoadRequester : Component, IUpdatable
    {
        public string? RequestOnNextUpdate { get; set; }

        public string? SceneAfterRequest { get; private set; }

        public void Update()
        {
            // Does nothing until a test sets a scene name, so the component can sit through
            // earlier frames.
            if (RequestOnNextUpdate is null)
            {
                return;
            }

            Scenes.LoadScene(RequestOnNextUpdate);
            // Cleared so that one assignment makes one request, even if the component lives on to
            // update again.
            RequestOnNextUpdate = null;
            // Read straight after the request to record that the old scene is still the active one
            // within the same Update.
            SceneAfterRequest = Scenes.ActiveScene.Name;
        }
    }

    /// <summary>
    /// Fails by throwing, unlike BrokenScene, which reports its failure as a result; loading has to
    /// cope with both.
    /// </summary>
    private sealed class ThrowingScene() : SceneSource("Throwing")
    {
        public override SceneBuildResult Build() => throw new IOException("the disk is gone");
    }

    private sealed class BrokenScene() : SceneSource("Broken")
    {
        public override SceneBuildResult Build() => SceneBuildResult.Failure("levels/broken.json:3:5: bad value");
    }
}
