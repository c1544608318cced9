/*
 * Checks that a running scene picks up edited content, and survives edits that are faulty. Each
 * test boots a scene with a single Ticker, whose Step value in the file shows through its Count
 * which version of the file is live. Reloads are started through the scene list, by request on a
 * ContentReloader, or by a change marked on a ContentWatcher, and they take effect while the game
 * is stepped.
 */
using Dashfire.Engine.Content;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Content;

public sealed class ContentReloadTests : IDisposable
{
    private const string SceneFile = "scenes/level.json";

    private readonly ContentFolder _folder = new();
    private readonly TestGame _game = new();

    public ContentReloadTests()
    {
        _folder.Write(SceneFile, LevelWithStep(1));
        _game.AddScene(new ContentSceneSource(_folder.Library, "Level", SceneFile)).Boot();
    }

    public void Dispose()
    {
        _game.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each access, so after a reload it gives the new ticker. Tests keep the
    /// old one in a local to compare.
    /// </summary>
    private Ticker LiveTicker => _game.World.FindObjectOfType<Ticker>()!;

    /// <summary>
    /// The step is pasted in as raw JSON, so a caller can pass a quoted string to make a faulty
    /// file.
    /// </summary>
    private static string LevelWithStep(string step) =>
        $$"""{ "name": "Level", "objects": [{ "name": "Clock", "components": [{ "type": "Ticker", "Step": {{step}} }] }] }""";

    private static string LevelWithStep(int step) => LevelWithStep(step.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_faulty_reload_leaves_the_running_scene_as_it_was_and_logs_every_fault()
    {
        _game.Step(3);
        var ticker = LiveTicker;

        _folder.Write(SceneFile, LevelWithStep("\"two\""));
        _game.World.Scenes.LoadScene(0);
        _game.Step(2);

        Assert.Same(ticker, LiveTicker);
        Assert.False(ticker.IsDestroyed);
        // 3 frames before the failed reload and 2 after it, at a Step of 1, make 5: the old ticker
        // never stopped or restarted.
        Assert.Equal(5, ticker.Count);
        // Column 94 is where the value "two" opens in the one-line file, counted from 1.
        Assert.True(_game.LogSink.Contains(
            LogLevel.Error,
            $"Scene 0 \"Level\" was not loaded: {_folder.Display(SceneFile)}:1:94: $.objects[0].components[0].Step: expected an integer, got \"two\""));
    }

    [Fact]
    public void Every_build_reads_the_file_again_so_a_reload_sees_the_latest_edit()
    {
        var reloader = new ContentReloader(_game.World, watcher: null);
        _game.World.AddSystem(reloader);
        var before = LiveTicker;

        _folder.Write(SceneFile, LevelWithStep(10));
        reloader.RequestReload();
        _game.Step();
        _game.Step();

        Assert.True(before.IsDestroyed);
        // One tick of the new ticker at a Step of 10; the old file would have given 1 for the same
        // tick.
        Assert.Equal(10, LiveTicker.Count);
        Assert.True(_game.LogSink.Contains(LogLevel.Info, "Reload requested; reloading scene 0 \"Level\""));
    }

    [Fact]
    public void A_change_reloads_once_the_files_have_been_quiet_for_a_quarter_second()
    {
        using var watcher = new ContentWatcher(_folder.Root);
        var reloader = new ContentReloader(_game.World, watcher);
        _game.World.AddSystem(reloader);
        var first = LiveTicker;

        // An editor saving in bursts: a change, another 0.15 s later, then quiet.
        watcher.MarkChanged();
        // 9 frames are 0.15 s and the next 12 are 0.2 s. That is 0.35 s after the first change but
        // only 0.2 s after the second, so no reload yet shows that a new change restarts the wait.
        _game.Step(9, 1f / 60f);
        watcher.MarkChanged();
        _game.Step(12, 1f / 60f);
        Assert.Same(first, LiveTicker);

        // 4 more frames make 16 since the second change, about 0.267 s, which is past the quarter
        // second.
        _game.Step(4, 1f / 60f);
        Assert.NotSame(first, LiveTicker);
        Assert.True(_game.LogSink.Contains(LogLevel.Info, "Content changed; reloading scene 0 \"Level\""));
        Assert.Equal(1, _game.LogSink.Entries.Count(e => e.Message.StartsWith("Content changed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_watcher_notices_a_file_written_in_a_subfolder()
    {
        _folder.Write("templates/chunk.json", "{}");
        using var watcher = new ContentWatcher(_folder.Root);
        Assert.False(watcher.TakeChange());

        _folder.Write("templates/chunk.json", """{ "root": { "name": "Chunk" } }""");

        // File system notifications arrive on another thread at no fixed time, so the test polls
        // for up to 10 seconds and stops at the first change seen.
        Assert.True(SpinWait.SpinUntil(watcher.TakeChange, TimeSpan.FromSeconds(10)));
    }
}
