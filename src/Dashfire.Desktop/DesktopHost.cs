using Dashfire.Desktop.Audio;
using Dashfire.Desktop.Rendering;
using Dashfire.Desktop.Ui;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// The game in a desktop window: opens it, runs the world's frame loop with the real frame
/// time, and closes it. Every raylib call must come from the thread that opened the window.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const string WindowTitle = "Dashfire";

    private readonly IClock _clock;
    private readonly RaylibLog _raylibLog;
    private readonly RaylibInput _input = new();
    private readonly RaylibPointerInput _pointers = new();
    private readonly DesktopAudio _audio = new();
    private readonly GamepadRumble _rumble = new();
    private readonly LoadSettling _settling = new();
    private readonly Renderer _renderer;
    private readonly StartupTimeline _timeline;
    private WindowSettings? _settings;
    private bool _windowOpen;

    public DesktopHost(IClock clock, Log log, RenderOptions renderOptions, GameContent content, StartupTimeline timeline)
    {
        _timeline = timeline;
        _clock = clock;
        _raylibLog = RaylibLog.RouteTo(log);
        timeline.Mark("raylib loaded");
        _renderer = new Renderer(log, clock, renderOptions, content, timeline);
    }

    public Renderer Renderer => _renderer;

    /// <summary>Opens the window as the player's settings say; false when the window system refused (raylib has logged why).</summary>
    public bool TryOpenWindow(WindowSettings settings, GraphicsQuality quality)
    {
        _settings = settings;
        var flags = ConfigFlags.ResizableWindow;
        if (quality.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // With vsync off nothing caps the frame rate: raylib only waits when a target FPS is set.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Placement.Width, settings.Placement.Height, WindowTitle);
        _windowOpen = Raylib.IsWindowReady();

        // Escape belongs to the game (pause, back); only closing the window quits.
        if (_windowOpen)
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            settings.AfterOpen();
        }

        return _windowOpen;
    }

    /// <summary>Runs frames until the window closes, the game quits, the limit is reached or a replay ends; returns the frames run.</summary>
    public int Run(World world, RunLimit limit, RecordedRun? recordedRun = null)
    {
        if (!_windowOpen)
        {
            throw new InvalidOperationException("Open the window before running the game in it.");
        }

        var framesRun = 0;
        var sceneLoaded = false;
        void OnSceneLoaded(Dashfire.Engine.Scenes.Scene scene) => sceneLoaded = true;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        var startGameTime = world.Time.TimeSinceStart;
        var frameStart = _clock.RealtimeSeconds;
        while (!Raylib.WindowShouldClose()
            && !world.App.QuitRequested
            && !limit.IsReached(framesRun, world.Time.TimeSinceStart - startGameTime))
        {
            var now = _clock.RealtimeSeconds;
            var frameTime = (float)(now - frameStart);
            frameStart = now;

            _input.Pump(world.Input);
            _pointers.Pump(world.Input);
            _settings?.Update(world);
            if (recordedRun is not null && !recordedRun.BeforeUpdate(ref frameTime))
            {
                break;
            }

            var first = framesRun == 0;
            world.Update(frameTime);
            recordedRun?.AfterUpdate();
            _timeline.MarkIf(first, "first frame: world updated");
            _audio.Update(world);
            _rumble.Update(world);
            _timeline.MarkIf(first, "first frame: sound and rumble");
            Raylib.BeginDrawing();
            _renderer.Draw(world, first);
            Raylib.EndDrawing();
            world.EndFrame();
            if (sceneLoaded)
            {
                sceneLoaded = false;
                _settling.AfterFirstFrame();
            }

            _timeline.MarkIf(first, "first frame: presented");
            framesRun++;
        }

        world.Scenes.SceneLoaded -= OnSceneLoaded;
        return framesRun;
    }

    public void Dispose()
    {
        _audio.Dispose();
        _timeline.Mark("sound device closed");
        if (_windowOpen)
        {
            _settings?.BeforeClose();
            _timeline.Mark("window settings kept");
            _renderer.Dispose();
            _timeline.Mark("renderer released");
            Raylib.CloseWindow();
            _windowOpen = false;
        }

        _raylibLog.Dispose();
        _timeline.Mark("window closed");
    }
}
