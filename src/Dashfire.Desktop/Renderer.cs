using Dashfire.Desktop.Rendering;
using Dashfire.Desktop.Ui;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>Draws one frame of the world. Every draw call of the game lives here.</summary>
internal sealed class Renderer : IDisposable
{
    private readonly PerformanceOverlay _overlay = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly ScreenCapture _capture;
    private readonly ScaledWorldTarget? _scaledWorld;
    private readonly StartupTimeline _timeline;

    public Renderer(Log log, IClock clock, RenderOptions options, GameContent content, StartupTimeline timeline)
    {
        _timeline = timeline;
        _scene = new SceneRenderer(log, content);
        _ui = new UiRenderer(content, timeline);
        _capture = new ScreenCapture(log, clock, options);
        _scaledWorld = options.Quality.IsScaled ? new ScaledWorldTarget(options.Quality.RenderScale) : null;
    }

    /// <summary>What the 3-D scene of the last frame cost.</summary>
    public FrameStatistics LastFrame => _scene.LastFrame;

    /// <summary>For a screenshot the command line asked for: null until taken, then whether it was saved.</summary>
    public bool? ScreenshotSaved => _capture.RequestedSaved;

    /// <summary>Draws the world; the host has begun the frame's drawing and ends it after.</summary>
    public void Draw(World world, bool firstFrame = false)
    {
        Raylib.ClearBackground(Color.SkyBlue);
        if (_scaledWorld is null)
        {
            _scene.Draw(world);
        }
        else
        {
            _scaledWorld.Begin(Color.SkyBlue);
            _scene.Draw(world);
            _scaledWorld.EndAndPresent();
        }

        _timeline.MarkIf(firstFrame, "first frame: 3-D scene issued");
        _ui.Draw(world);
        _timeline.MarkIf(firstFrame, "first frame: interface issued");

        // F3, for developers; off at start so screenshots show the game alone.
        _overlay.Draw(world, _scene.LastFrame);

        // Last, so the picture holds everything drawn this frame.
        _capture.AfterDraw(world.Input.WasPressedThisFrame(Key.F12));
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _scaledWorld?.Dispose();
    }
}
