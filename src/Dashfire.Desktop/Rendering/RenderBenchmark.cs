using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Times whole frames of the loaded scene (update, draw, swap) against empty frames (clear and
/// swap only) in the same window and run, and prints the median and 99th percentile of each.
/// </summary>
internal sealed class RenderBenchmark
{
    public const int Width = 540;
    public const int Height = 960;
    private const int WarmUpFrames = 30;
    private const float FrameTime = 1f / 60f;

    private readonly IClock _clock;
    private readonly TextWriter _output;

    public RenderBenchmark(IClock clock, TextWriter output)
    {
        _clock = clock;
        _output = output;
    }

    public void Run(World world, Renderer renderer, int frames, bool vSync)
    {
        Raylib.SetWindowSize(Width, Height);
        var scene = new double[frames];
        var empty = new double[frames];
        var statistics = default(FrameStatistics);
        long allocatedBefore = 0;
        for (var i = -WarmUpFrames; i < frames; i++)
        {
            if (i == 0)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }

            var start = _clock.RealtimeSeconds;
            world.Update(FrameTime);
            Raylib.BeginDrawing();
            renderer.Draw(world);
            Raylib.EndDrawing();
            world.EndFrame();
            if (i >= 0)
            {
                scene[i] = _clock.RealtimeSeconds - start;
            }

            statistics = renderer.LastFrame;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        for (var i = -WarmUpFrames; i < frames; i++)
        {
            var start = _clock.RealtimeSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            if (i >= 0)
            {
                empty[i] = _clock.RealtimeSeconds - start;
            }
        }

        Array.Sort(scene);
        Array.Sort(empty);
        var culture = CultureInfo.InvariantCulture;
        var sceneMedian = Percentile(scene, 0.5);
        var sceneP99 = Percentile(scene, 0.99);
        var emptyMedian = Percentile(empty, 0.5);
        var emptyP99 = Percentile(empty, 0.99);
        _output.WriteLine(string.Create(culture, $"render benchmark: \"{world.Scenes.ActiveScene.Name}\", {frames} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, vsync {(vSync ? "on (pass --no-vsync to measure)" : "off")}"));
        _output.WriteLine(string.Create(culture, $"scene frame: median {sceneMedian * 1000:0.000} ms, p99 {sceneP99 * 1000:0.000} ms ({statistics.DrawCalls} draw calls, {statistics.StaticBatches} static batches, {statistics.Culled} culled, {statistics.Sprites} sprites)"));
        _output.WriteLine(string.Create(culture, $"allocated: {allocated / (double)frames:0} bytes a scene frame"));
        _output.WriteLine(string.Create(culture, $"empty frame: median {emptyMedian * 1000:0.000} ms, p99 {emptyP99 * 1000:0.000} ms"));
        _output.WriteLine(string.Create(culture, $"ratio: median {sceneMedian / emptyMedian:0.00}x, p99 {sceneP99 / emptyP99:0.00}x"));
    }

    private static double Percentile(double[] sorted, double fraction)
    {
        var index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
