/*
 * Turns parsed play options into one run of the game and an exit code. Run checks the content, the
 * scene and level asked for, the data folder and the display in that order, and returns at the
 * first check that fails. Only then does it make the log, the services and the world. RunHeadless
 * steps the world without a window, while RunInWindow boots it on a worker as the window opens. A
 * replay overwrites some options before the services are made, so the later steps see the
 * recording's scene, seed and developer keys.
 */
using System.Runtime.InteropServices;
using Dashfire.Desktop.Rendering;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Hosting;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.Services.Consent;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>
/// Checks what the command line asked for against the build and the machine, then runs the
/// game in a window or headless. Problems found before the game starts are one line on
/// <c>error</c> and an exit code; everything after goes through the game's log.
/// </summary>
internal sealed class GameLauncher
{
    /// <summary>
    /// Ends two messages: the display check that fails before the world is made, and the window
    /// that fails to open after it.
    /// </summary>
    private const string NoWindowAdvice = "Run it under xvfb-run -a, or pass --headless.";

    private readonly TextWriter _error;
    /// <summary>
    /// Receives what the benchmark and the end of a recorded run print; TextWriter.Null when the
    /// caller gave none, so its users need no null check.
    /// </summary>
    private readonly TextWriter _output;
    private readonly StartupTimeline _timeline;

    public GameLauncher(TextWriter error, TextWriter? output = null, StartupTimeline? timeline = null)
    {
        _error = error;
        _output = output ?? TextWriter.Null;
        _timeline = timeline ?? StartupTimeline.Off();
    }

    /// <summary>
    /// The order of the checks matters: each relies on the ones before it, and the data folder is
    /// neither created nor locked until the scene and level options have passed.
    /// </summary>
    public int Run(PlayOptions options)
    {
        var content = GameContent.Find(options.ContentFolder);
        var contentFolder = content.Folder;
        var library = content.CreateLibrary();
        var (buildList, buildListErrors) = library.LoadBuildList();
        // Faults are printed but do not end the run: it goes on with the scenes that did load, and
        // only an empty list stops it below. GameContent.LoadBuildList is stricter and gives null
        // on any fault.
        if (buildListErrors.Count > 0)
        {
            foreach (var error in buildListErrors)
            {
                Report(error.ToString());
            }
        }

        _timeline.Mark("build list read");
        // Comes before the checks below because they look at the list as this call leaves it: a
        // scene added here counts against the empty check and can be found by IndexOf.
        DeveloperScenes.AddIfNamed(buildList, content, library, options.SceneName);
        if (buildList.Count == 0)
        {
            return Fail(ExitCodes.Failure, $"the build has no scenes to start in (content folder: {contentFolder}).");
        }

        if (options.SceneName is { } sceneName && buildList.IndexOf(sceneName) < 0)
        {
            return Fail(ExitCodes.Usage, $"--scene: no scene named \"{sceneName}\" is in the build. Scenes: {SceneNames(buildList)}; for developers: {string.Join(", ", DeveloperScenes.Names(content))}.");
        }

        // Build indices start at 0, so the last one is Count - 1. If levels started at index 3, a
        // build of three scenes (0 to 2) would hold no level and be refused, and one of four would
        // pass.
        if (options.Level is not null && buildList.Count <= ScenesManager.FirstLevelBuildIndex)
        {
            return Fail(ExitCodes.Usage, $"--level: the build has no level scenes (levels start at build index {ScenesManager.FirstLevelBuildIndex}). Scenes: {SceneNames(buildList)}.");
        }

        // The folder has to exist before the lock below is taken in it. The message depends on
        // whether the user chose the folder, since only the default one needs explaining.
        if (!TryCreateDataDirectory(options.DataDirectory, out var problem))
        {
            return Fail(ExitCodes.Usage, options.DataDirectoryGiven
                ? $"--data-dir: cannot use \"{options.DataDirectory}\" as the data folder: {problem}"
                : $"cannot use the default data folder \"{options.DataDirectory}\" (made from {DataFolder.WhereItComesFrom}): {problem} Pass --data-dir DIR to keep the game's files elsewhere.");
        }

        // Held until Run returns. It is declared before the world and the watcher, so it is
        // disposed after them, and after the finally block has flushed the stores: the folder is
        // still locked during the last writes.
        using var dataLock = DataFolderLock.TryAcquire(options.DataDirectory, out var lockProblem);
        if (dataLock is null)
        {
            return Fail(ExitCodes.Usage, lockProblem + ".");
        }

        _timeline.Mark("data folder locked");
        // A headless run skips this. Checking here gives the advice before any service or world is
        // made; a window that still fails to open ends with the same exit code in RunInWindow.
        if (!options.Headless && DisplayCheck.FindProblem() is { } noDisplay)
        {
            return Fail(ExitCodes.NoDisplay, $"{noDisplay}. {NoWindowAdvice}");
        }

        _timeline.Mark("display checked");

        RecordedRun? recordedRun = null;
        // With both paths given, the replay wins and nothing is recorded.
        if (options.ReplayPath is { } replayPath)
        {
            recordedRun = RecordedRun.ToReplay(replayPath, out var replayProblem);
            if (recordedRun is null)
            {
                return Fail(ExitCodes.Usage, $"--replay: {replayProblem}");
            }

            // Has to happen before the random generator is made and LevelProgress.Apply picks the
            // start scene, as both read these options. The with expression makes a copy, so the
            // caller's options keep their values.
            options = options with { SceneName = recordedRun.Replay!.StartScene, DeveloperKeys = recordedRun.Replay.DeveloperKeys, Seed = recordedRun.Replay.Seed };
        }
        else if (options.RecordPath is { } recordPath)
        {
            recordedRun = RecordedRun.ToRecord(recordPath);
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink());

        // The window's settings file is the first thing read with the JSON serializer, about 20 ms
        // cold: it is read on a worker while this thread makes the services and the world.
        var settingsFile = PlayerSettingsFile.InFolder(options.DataDirectory, log);
        // Null stands for a headless run: the choice between RunHeadless and RunInWindow at the
        // end of this method rests on it.
        var storedSettings = options.Headless ? null : Task.Run(() => WindowSettings.Read(settingsFile));
        var clock = new SystemClock();
        // The generator has a Seed even when none was asked for. It is logged and given to the
        // recorded run below, so a run started without --seed can still be repeated.
        var random = options.Seed is { } seed ? new RandomGenerator(seed) : RandomGenerator.Unseeded();
        var platforms = options.Platforms ?? PlatformSettings.Default;
        // NetworkUp may be unset: a value becomes a check that keeps giving that answer, and no
        // value passes null for the check.
        var services = recordedRun is null
            ? EngineServices.ForDataFolder(options.DataDirectory, log, clock, random, new SystemUrlLauncher(log), internetCheck: platforms.NetworkUp is { } up ? () => up : null)
            : RecordedRunServices(options.DataDirectory, log, clock, random, fromStoredLevel: !recordedRun.IsReplay);
        // Headless, nobody can press close: advertisements close themselves once they may.
        services.Advertising = new LocalAdvertisingPlatform(options.Headless ? platforms.Ads with { CloseByItself = true } : platforms.Ads);
        // Takes the preferences of the services just made, which for a recorded run are the ones
        // in memory. Both platforms are set before CreateWorld is handed the services.
        services.Consent = new LocalConsentPlatform(services.Preferences, platforms.Consent);
        _timeline.Mark("services made");
        using var world = DashfireGame.CreateWorld(services, buildList);
        _timeline.Mark("world made");
        log.Info($"Random seed {random.Seed}");
        // Comes before Attach and the boot: it may delete or set the stored level, and both are
        // given the scene name it returns.
        var startScene = LevelProgress.Apply(world, options);
        recordedRun?.Attach(world, startScene, random.Seed, options.DeveloperKeys, contentFolder);
        using var watcher = new ContentWatcher(contentFolder);
        var reloader = new ContentReloader(world, watcher);
        world.AddSystem(reloader);
        log.Info($"Content from {contentFolder}; edits reload the scene, and so does F5.");
        // The same reloader runs as a world system and serves the reload key, so the component has
        // to be given it here.
        AddPersistent<ContentReloadKey>(world).Reloader = reloader;

        // Ctrl+C or a polite kill ends the run as closing the window does: the settings and a recording get written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        void QuitOnSignal(PosixSignalContext context)
        {
            // Without this the default handling of the signal would end the process at once, and
            // the finally block and the disposals would not run.
            context.Cancel = true;
            // The handler runs on a thread of its own and only asks for the end; the run then
            // leaves through its normal return path.
            world.App.Quit();
        }

        if (options.DeveloperKeys)
        {
            AddPersistent<DeveloperKeys>(world);
            log.Info("Developer keys: N next level, V previous level, R restart, W win, L lose, H hurt the character.");
        }

        if (options.Autoplay)
        {
            AutoplayBot.StartIn(world, handBackOnInput: false);
        }

        _timeline.Mark("content watcher and helpers");
        try
        {
            // GetResult waits for the settings worker and rethrows its own exception, not an
            // AggregateException. It sits inside the try, so the stores are flushed even then.
            return storedSettings is null
                ? RunHeadless(world, options, startScene, recordedRun)
                : RunInWindow(world, options, clock, content, startScene, recordedRun, settingsFile, storedSettings.GetAwaiter().GetResult());
        }
        finally
        {
            // The stores write behind; the last changes of the run reach the disk before the process ends.
            services.FlushStores();
        }
    }

    // A recorded run plays on stores in memory; a recording starts from the player's stored level.
    private static EngineServices RecordedRunServices(string dataDirectory, Log log, IClock clock, RandomGenerator random, bool fromStoredLevel)
    {
        var services = EngineServices.InMemory(log, clock, random);
        if (fromStoredLevel)
        {
            // Opened only to copy one key. The run then works on the copy in memory, and so does
            // LevelProgress.Apply when it resets or sets the level.
            var stored = new PreferencesStore(Path.Combine(dataDirectory, EngineServices.PreferencesFileName), log);
            // A player with no stored level must leave the key absent in memory too; copying
            // without this test would store GetInt's fallback as if it were progress.
            if (stored.HasKey(ScenesManager.CurrentSceneIndexKey))
            {
                services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, stored.GetInt(ScenesManager.CurrentSceneIndexKey));
            }
        }

        return services;
    }

    /// <summary>
    /// Gives the exit code of a run that has ended. No recorded run counts as success; otherwise
    /// Finish decides, and its false means a differing replay or an unwritten recording, depending
    /// on IsReplay.
    /// </summary>
    private int FinishRecordedRun(World world, RecordedRun? run)
    {
        if (run is null || run.Finish(world.Log, _output))
        {
            return ExitCodes.Success;
        }

        return Fail(ExitCodes.Failure, run.IsReplay ? "the replay differs from its recording (the log names the first frame)." : "the recording could not be written (the log says why).");
    }

    private int RunHeadless(World world, PlayOptions options, string? startScene, RecordedRun? run)
    {
        if (!TryBoot(world, startScene))
        {
            return ExitCodes.Failure;
        }

        // A recorded run has its own loop because the run has a say in each frame's time and must
        // be called on both sides of the update.
        if (run is not null)
        {
            LogSummary(world, RunRecordedHeadless(world, run, options.Limit));
            return FinishRecordedRun(world, run);
        }

        var host = new HeadlessHost(world, quitRequested: () => world.App.QuitRequested);
        // A limit in game seconds goes before one in frames. With neither, int.MaxValue frames
        // leaves the quit request as the practical end.
        var framesRun = options.Limit.GameSeconds is { } seconds
            ? host.RunGameSeconds(seconds, options.Paced)
            : host.RunFrames(options.Limit.Frames ?? int.MaxValue, options.Paced);
        LogSummary(world, framesRun);
        return ExitCodes.Success;
    }

    /// <summary>
    /// Steps the world until it asks to quit, the limit is reached or the run has no more frames to
    /// give, and returns the number of completed frames.
    /// </summary>
    private static int RunRecordedHeadless(World world, RecordedRun run, RunLimit limit)
    {
        var framesRun = 0;
        // The limit counts from here, not from the world's start: if the clock stands at 2 s after
        // the boot, a limit of 10 s is reached at 12 s.
        var startGameTime = world.Time.TimeSinceStart;
        while (!world.App.QuitRequested && !limit.IsReached(framesRun, world.Time.TimeSinceStart - startGameTime))
        {
            // Set afresh for each frame, so a time that BeforeUpdate puts in its place does not
            // carry over to the next.
            var frameTime = HeadlessHost.DefaultFrameTime;
            // False ends the loop before the world moves, so this frame is not counted.
            if (!run.BeforeUpdate(ref frameTime))
            {
                break;
            }

            world.Update(frameTime);
            // Sits between Update and EndFrame, so the run sees the state the update left before
            // the frame is closed. Moving it would change what is recorded or compared.
            run.AfterUpdate();
            world.EndFrame();
            framesRun++;
        }

        return framesRun;
    }

    private int RunInWindow(World world, PlayOptions options, IClock clock, GameContent content, string? startScene, RecordedRun? run, PlayerSettingsFile settingsFile, PlayerSettings storedSettings)
    {
        // Made before the render options, which read the same world settings on the next line.
        var settings = new WindowSettings(world.Services.Settings, settingsFile, storedSettings, vSyncAllowed: options.VSync);
        var render = (options.Render ?? RenderOptions.Default(options.DataDirectory)).WithSettings(world.Services.Settings);
        _timeline.Mark("settings file read");
        using var host = new DesktopHost(clock, world.Log, render, content, _timeline);
        _timeline.Mark("renderer made, fonts started");

        // The first scene builds on a worker while this thread opens the window: building touches
        // no window or drawing context (the screen's size arrives with the first frame's input),
        // and on a software renderer each takes tens of milliseconds. The world is this thread's
        // again once the boot is waited for, before any frame.
        var boot = Task.Run(() => world.Boot(startScene));
        var windowOpen = host.TryOpenWindow(settings, render.Quality);
        _timeline.Mark("window and GL context open");
        // Waited for even when the window did not open: returning earlier would let Run dispose
        // the world while the worker is still building in it. An exception from the boot is
        // rethrown here.
        boot.GetAwaiter().GetResult();
        _timeline.Mark("first scene built");
        if (!windowOpen)
        {
            return Fail(ExitCodes.NoDisplay, $"could not open a window (raylib's warnings above say why). {NoWindowAdvice}");
        }

        if (!Booted(world, startScene))
        {
            // A benchmark runs unattended: it fails at once rather than wait on the error screen.
            if (render.BenchmarkFrames is null)
            {
                StartupErrorScreen.Show(world.Scenes.LastLoadError ?? "The first scene could not be loaded.", options.Limit);
            }

            return ExitCodes.Failure;
        }

        // The benchmark takes the place of the play loop, so no run summary is logged.
        if (render.BenchmarkFrames is { } benchmarkFrames)
        {
            new RenderBenchmark(clock, _output).Run(world, host.Renderer, benchmarkFrames, options.VSync, render.Quality);
            return ExitCodes.Success;
        }

        var framesRun = host.Run(world, options.Limit, run);
        LogSummary(world, framesRun);
        if (run is not null)
        {
            return FinishRecordedRun(world, run);
        }

        // ScreenshotSaved can be unset as well as false. Comparing with true makes a run that
        // ended before the picture was tried fail too.
        if (render.ScreenshotPath is { } screenshot && host.Renderer.ScreenshotSaved != true)
        {
            // The log says why, when it got as far as trying.
            return Fail(ExitCodes.Failure, $"--screenshot: \"{screenshot}\" was not saved.");
        }

        return ExitCodes.Success;
    }

    /// <summary>
    /// Boots on the calling thread, for headless runs. RunInWindow boots on a worker and calls
    /// Booted itself after the wait.
    /// </summary>
    private bool TryBoot(World world, string? sceneName)
    {
        world.Boot(sceneName);
        return Booted(world, sceneName);
    }

    /// <summary>
    /// A scene from the build has an index of 0 or more, so a negative one on the active scene
    /// means the boot did not bring one up. With no name given, the message names the first scene
    /// of the build.
    /// </summary>
    private bool Booted(World world, string? sceneName)
    {
        if (world.Scenes.ActiveScene.BuildIndex >= 0)
        {
            return true;
        }

        // The world has logged why the scene did not build.
        Report($"the first scene \"{sceneName ?? world.Scenes.BuildList[0].Name}\" could not be loaded.");
        return false;
    }

    /// <summary>A host helper that lives across scene loads, on an object of its own.</summary>
    private static T AddPersistent<T>(World world)
        where T : Component, new()
    {
        var holder = new GameObject(typeof(T).Name);
        var helper = holder.AddComponent<T>();
        world.Add(holder);
        // The helpers are added before the boot, so the mark has to be in place when the first
        // scene loads.
        world.DontDestroyOnLoad(holder);
        return helper;
    }

    private static void LogSummary(World world, int framesRun)
    {
        var quit = world.App.QuitRequested ? "; the game asked to quit" : "";
        world.Log.Info($"Ran {framesRun} frames, {world.Time.TimeSinceStart:0.###} s of game time{quit}.");
    }

    /// <summary>
    /// A folder that already exists counts as success, since CreateDirectory accepts it. Failures a
    /// bad path or missing rights can cause become the problem text; other exceptions pass through.
    /// </summary>
    private static bool TryCreateDataDirectory(string path, out string problem)
    {
        try
        {
            Directory.CreateDirectory(path);
            problem = "";
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = exception.Message;
            return false;
        }
    }

    private static string SceneNames(BuildList buildList) =>
        string.Join(", ", Enumerable.Range(0, buildList.Count).Select(i => buildList[i].Name));

    private int Fail(int exitCode, string message)
    {
        Report(message);
        return exitCode;
    }

    private void Report(string message) => _error.WriteLine($"Dashfire: {message}");
}
