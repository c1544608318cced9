/*
 * Checks what FinishAction does when a finish is raised: which listed objects react, in what
 * order, and what the analytics hook logs. A test usually calls Level to build, boot and step a
 * scene, then calls the static RaiseActivateFinishAction, which reaches the action in the loaded
 * scene. Reactions write to the shared journal, and AnalyticsLines picks the reports out of the
 * log. The journal and the log both keep their order, so tests can compare whole sequences.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;
using static Dashfire.Game.FinishAction;

namespace Dashfire.Game.Tests.Actions;

public sealed class FinishActionTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so adding up many such frames brings no rounding error into
    /// the expected times.
    /// </summary>
    private const float QuarterSecond = 0.25f;

    private readonly TestGame _game = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A level with the analytics hook and a finish action listing "Hub", "Plain" (nothing to tell),
    /// "Enemies" (two reactions; only the first counts) and "Window", in that order.
    /// </summary>
    private FinishAction Level(Action<SceneBuilder, List<Transform>>? addListed = null, bool listNothing = false, bool withAnalytics = true)
    {
        _game.AddScene("Level", scene =>
        {
            if (withAnalytics)
            {
                scene.CreateObject("Analytics").AddComponent<GAInstance>();
            }

            var listed = new List<Transform>
            {
                Finishable(scene, "Hub").Transform,
                scene.CreateObject("Plain").Transform,
            };
            var enemies = Finishable(scene, "Enemies");
            enemies.AddComponent<JournalFinishable>().Journal = ["never"];
            listed.Add(enemies.Transform);
            listed.Add(Finishable(scene, "Window").Transform);
            // The callback gets the same list that is handed to the action below, so it can insert
            // an object at a chosen place in the walk.
            addListed?.Invoke(scene, listed);

            var finish = scene.CreateObject("Finish").AddComponent<FinishAction>();
            // The field is set by its name, so renaming it in FinishAction means changing this
            // string and the one in the 42.5 second test. With listNothing the objects are still
            // in the scene, but the action does not know them.
            Designer.Set(finish, "_finishableObjects", listNothing ? new List<Transform>() : listed);
        });
        _game.AddScene("Other", scene => scene.CreateObject("Nothing"));
        _game.Boot("Level");
        // Runs one frame after booting, which adds to the session time; tests that measure time
        // have to allow for it.
        _game.Step();
        return _game.World.FindObjectOfType<FinishAction>()!;
    }

    private GameObject Finishable(SceneBuilder scene, string name)
    {
        var gameObject = scene.CreateObject(name);
        gameObject.AddComponent<JournalFinishable>().Journal = _journal;
        return gameObject;
    }

    private IReadOnlyList<string> AnalyticsLines() =>
        [.. _game.LogSink.Entries.Where(e => e.Message.StartsWith("Analytics:", StringComparison.Ordinal)).Select(e => e.Message)];

    [Theory]
    [InlineData(FinishType.Win, "win", "Analytics: level complete")]
    [InlineData(FinishType.Lose, "lose", "Analytics: level failed")]
    public void A_finish_tells_every_listed_object_in_list_order_then_reports_it(FinishType finish, string reaction, string report)
    {
        Level();

        RaiseActivateFinishAction(finish);

        // The object without a reaction is passed over and does not end the walk.
        Assert.Equal([$"{reaction} Hub", $"{reaction} Enemies", $"{reaction} Window"], _journal);
        var line = Assert.Single(AnalyticsLines());
        Assert.StartsWith(report, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_carries_the_stored_total_level()
    {
        Level();
        // The level is saved after the scene has started, so the report has to read it when the
        // finish is raised.
        _game.Services.Saves.Save(Keys.TotalLevel, 7);

        RaiseActivateFinishAction(FinishType.Win);

        Assert.StartsWith("Analytics: level complete, level 7,", Assert.Single(AnalyticsLines()), StringComparison.Ordinal);
    }

    [Fact]
    public void None_does_nothing_even_with_a_full_list()
    {
        Level();

        RaiseActivateFinishAction(FinishType.None);

        Assert.Empty(_journal);
        Assert.Empty(AnalyticsLines());
    }

    [Fact]
    public void An_empty_list_silences_every_finish_even_one_outside_the_enumeration()
    {
        Level(listNothing: true);

        RaiseActivateFinishAction(FinishType.Win);
        // With an empty list the action returns before it looks at the value, so even 9 does not
        // throw. With a full list an unknown value is refused, as the next test shows.
        RaiseActivateFinishAction((FinishType)9);

        Assert.Empty(_journal);
        Assert.Empty(AnalyticsLines());
    }

    [Fact]
    public void A_finish_outside_the_enumeration_is_refused_by_name()
    {
        Level();

        // The exception comes out of the raising call itself, and no object has reacted by then.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => RaiseActivateFinishAction((FinishType)3));

        Assert.Equal("finishType", error.ParamName);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_reaction_that_throws_stops_the_walk_and_the_report()
    {
        Level(addListed: (scene, listed) =>
        {
            var broken = scene.CreateObject("Broken");
            broken.AddComponent<ThrowingFinishable>();
            // Index 1 is right after Hub, so Hub has reacted when the exception comes and the
            // objects behind it never do.
            listed.Insert(1, broken.Transform);
        });

        Assert.Throws<InvalidOperationException>(() => RaiseActivateFinishAction(FinishType.Lose));

        Assert.Equal(["lose Hub"], _journal);
        Assert.Empty(AnalyticsLines());
    }

    [Fact]
    public void Lose_after_win_runs_the_lose_reactions_too_and_reports_both()
    {
        Level();

        // The action does not remember that a finish has already been raised, so each call walks
        // the list and reports again.
        RaiseActivateFinishAction(FinishType.Win);
        RaiseActivateFinishAction(FinishType.Lose);

        Assert.Equal(["win Hub", "win Enemies", "win Window", "lose Hub", "lose Enemies", "lose Window"], _journal);
        Assert.Equal(2, AnalyticsLines().Count);
    }

    [Fact]
    public void The_report_carries_the_game_time_the_level_has_run_and_a_stopped_clock_does_not_count()
    {
        var finish = Level();
        // The session time is not zero here, because frames have already run, so the test compares
        // the difference.
        var startedAt = finish.SessionTime;

        // 100 frames give 25 s and the last 70 give 17.5 s, together 42.5 s. The 40 frames between
        // them would add 10 s if the stopped clock counted.
        _game.Step(100, QuarterSecond);
        _game.World.Time.TimeScale = 0f;
        _game.Step(40, QuarterSecond);
        _game.World.Time.TimeScale = 1f;
        _game.Step(70, QuarterSecond);
        RaiseActivateFinishAction(FinishType.Lose);

        // The boot's first frame counted too; the level ran 42.5 s of game time after it.
        Assert.Equal(42.5f, finish.SessionTime - startedAt, 1e-4f);
        // The time is formatted with the invariant culture so that a decimal comma on the test
        // machine cannot break the match.
        Assert.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture, $", {finish.SessionTime:0.###} s,"), Assert.Single(AnalyticsLines()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_that_ran_exactly_42_5_seconds_reports_42_5()
    {
        // Builds its own scene because Level steps an extra frame, which would spoil the exact sum
        // of 170 × 0.25 = 42.5.
        _game.AddScene("Level", scene =>
        {
            scene.CreateObject("Analytics").AddComponent<GAInstance>();
            var listed = new List<Transform> { Finishable(scene, "Hub").Transform };
            Designer.Set(scene.CreateObject("Finish").AddComponent<FinishAction>(), "_finishableObjects", listed);
        });
        _game.Boot("Level");

        _game.Step(170, QuarterSecond);
        RaiseActivateFinishAction(FinishType.Win);

        // Nothing has been saved in this test, so the level is reported as 0.
        Assert.Equal("Analytics: level complete, level 0, 42.5 s", Assert.Single(AnalyticsLines()));
    }

    [Fact]
    public void Only_the_loaded_scene_hears_the_finish_once_its_scene_is_replaced()
    {
        Level();
        _game.World.Scenes.LoadScene("Other");
        // The scene change needs a frame to take effect. After it the old action must no longer be
        // listening, and raising a finish that nobody hears must not throw.
        _game.Step();

        RaiseActivateFinishAction(FinishType.Win);

        Assert.Empty(_journal);
    }

    [Fact]
    public void Without_an_analytics_hook_the_reactions_still_run_and_the_missing_report_is_logged()
    {
        Level(withAnalytics: false);

        RaiseActivateFinishAction(FinishType.Win);

        // Hub, Enemies and Window have each reacted once, so the missing hook does not cut the
        // walk short.
        Assert.Equal(3, _journal.Count);
        Assert.True(_game.LogSink.Contains(LogLevel.Warning, "GAInstance"));
    }

    /// <summary>
    /// Each entry is the outcome followed by the object's name, such as "win Hub". A test sees the
    /// entry only if Journal was set to its shared list.
    /// </summary>
    private sealed class JournalFinishable : Component, IFinishable
    {
        public List<string> Journal { get; set; } = [];

        public void StartActionOnWin() => Journal.Add($"win {Name}");

        public void StartActionOnLose() => Journal.Add($"lose {Name}");
    }

    private sealed class ThrowingFinishable : Component, IFinishable
    {
        public void StartActionOnWin() => throw new InvalidOperationException("broken reaction");

        public void StartActionOnLose() => throw new InvalidOperationException("broken reaction");
    }
}
