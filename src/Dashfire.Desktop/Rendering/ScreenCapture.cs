using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Saves what the window shows as a PNG: on F12 into the screenshot folder, and once on the
/// frame the command line named. Raylib's own screenshot call drops the folder of its path and can
/// miss the last 2-D drawing, so the batch is flushed and the screen read back instead.
/// </summary>
internal sealed class ScreenCapture
{
    private readonly Log _log;
    private readonly IClock _clock;
    private readonly RenderOptions _options;
    private int _framesDrawn;

    public ScreenCapture(Log log, IClock clock, RenderOptions options)
    {
        _log = log;
        _clock = clock;
        _options = options;
    }

    /// <summary>For a requested screenshot: null until its frame, then whether it was saved.</summary>
    public bool? RequestedSaved { get; private set; }

    /// <summary>Call when everything of the frame is drawn, before it is shown; <paramref name="keyPressed"/> is F12 this frame.</summary>
    public void AfterDraw(bool keyPressed)
    {
        _framesDrawn++;
        if (_options.ScreenshotPath is { } path && RequestedSaved is null && _framesDrawn >= _options.ScreenshotFrame)
        {
            RequestedSaved = Save(path);
        }

        if (keyPressed)
        {
            var name = $"dashfire-{_clock.UtcNow:yyyyMMdd-HHmmss-fff}.png";
            Save(Path.Combine(_options.ScreenshotFolder, name));
        }
    }

    private bool Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Screenshot not saved: cannot use \"{path}\": {exception.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
        {
            _log.Info($"Saved screenshot {full}");
        }
        else
        {
            _log.Error($"Screenshot not saved: raylib could not write \"{full}\".");
        }

        return saved;
    }
}
