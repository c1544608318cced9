using Dashfire.Engine.Services;

namespace Dashfire.Desktop.Rendering;

/// <summary>What the command line asked of the renderer.</summary>
/// <param name="ScreenshotPath">Save a PNG here after <paramref name="ScreenshotFrame"/> frames, then exit.</param>
/// <param name="ScreenshotFrame">The frame (1-based) whose picture is saved.</param>
/// <param name="BenchmarkFrames">Measure this many frames of the scene against empty frames, print the figures and exit.</param>
/// <param name="ScreenshotFolder">Where F12 screenshots go.</param>
internal sealed record RenderOptions(string? ScreenshotPath, int ScreenshotFrame, int? BenchmarkFrames, string ScreenshotFolder)
{
    /// <summary>The quality the window opens with: the command line's choices over the player's settings.</summary>
    public GraphicsQuality Quality { get; init; } = GraphicsQuality.Default;

    /// <summary>--msaa as given; null leaves it to the settings file.</summary>
    public bool? Msaa { get; init; }

    /// <summary>--render-scale as given; null leaves it to the settings file.</summary>
    public float? RenderScale { get; init; }

    public RenderOptions WithSettings(PlayerSettings settings) =>
        this with { Quality = new GraphicsQuality(Msaa ?? settings.Msaa, RenderScale ?? settings.RenderScale) };

    public static RenderOptions Default(string screenshotFolder) => new(null, 0, null, screenshotFolder);
}
