/*
 * Drives a loaded world through a fixed number of frames and writes timing, allocation and memory
 * figures as text. Run holds the whole sequence: unrecorded warm-up frames, then measured frames
 * that fill four arrays sharing one frame index, then the report. SpawnRatios needs those arrays
 * still in frame order, while Percentile needs its input sorted ascending, so sorting is done on
 * copies or on finished results. If the active scene changes on the way, the arrays are cut to the
 * frames before the change, or nothing is reported when no measured frame came first.
 */
using System.Diagnostics;
using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Times whole frames of the loaded scene (update, draw, swap), each followed by an empty frame
/// (clear and swap only) in the same window, so both see the same machine load. Prints the median
/// and 99th percentile of each, how the frames where static scenery changed (a chunk placed or gone)
/// compare with their neighbours, what the steady frames allocated, the collections and the peak
/// resident memory.
/// </summary>
internal sealed class RenderBenchmark
{
    public const int Width = 540;
    public const int Height = 960;
    /// <summary>
    /// Warm-up frames get the negative indices -30 to -1, so they run the same code as measured
    /// ones but are never stored.
    /// </summary>
    private const int WarmUpFrames = 30;
    /// <summary>
    /// Counted on each side, so a changed frame is compared with at most 10 others.
    /// </summary>
    private const int Neighbours = 5;
    /// <summary>
    /// Every update advances by this step however long the frame really took, so slow drawing does
    /// not alter the simulated time.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    private readonly IClock _clock;
    private readonly TextWriter _output;
    private readonly LoadSettling _settling = new();

    public RenderBenchmark(IClock clock, TextWriter output)
    {
        _clock = clock;
        _output = output;
    }

    /// <summary>
    /// Needs at least one frame, since the percentiles are read from non-empty arrays. The window
    /// keeps the benchmark's size afterwards.
    /// </summary>
    public void Run(World world, Renderer renderer, int frames, bool vSync, GraphicsQuality quality)
    {
        Raylib.SetWindowSize(Width, Height);
        var scene = new double[frames];
        var empty = new double[frames];
        var allocated = new long[frames];
        var changed = new bool[frames];
        var statistics = default(FrameStatistics);
        var statics = world.Rendering.StaticBatches;
        var collectionsBefore = (0, 0, 0);
        var benchedScene = world.Scenes.ActiveScene;
        // Stays -1 while the scene lasts; otherwise it becomes the number of measured frames to
        // keep.
        var stoppedAt = -1;
        for (var i = -WarmUpFrames; i < frames; i++)
        {
            if (i == 1 - WarmUpFrames)
            {
                // As the window's loop does after a scene's first frame.
                _settling.AfterFirstFrame();
            }

            if (i == 0)
            {
                // Taken after warm-up, so collections caused by loading and settling are left out
                // of the difference.
                collectionsBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            }

            // Read before the update, so a change made anywhere in this frame shows in the
            // comparison below.
            var version = statics.Version;
            // Counts this thread's allocations only; the closing read comes before the empty
            // frame, which therefore adds nothing.
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = _clock.RealtimeSeconds;
            world.Update(FrameTime);
            Raylib.BeginDrawing();
            renderer.Draw(world);
            Raylib.EndDrawing();
            world.EndFrame();
            // One reading both ends the scene frame and starts the empty one, leaving no untimed
            // gap between them.
            var sceneEnd = _clock.RealtimeSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            if (i >= 0)
            {
                scene[i] = sceneEnd - start;
                empty[i] = _clock.RealtimeSeconds - sceneEnd;
                allocated[i] = bytes;
                changed[i] = statics.Version != version;
            }

            // Overwritten each time, so the reported draw counts describe the last frame run, not
            // an average.
            statistics = renderer.LastFrame;

            // A level that ends (the bot wins it) loads the next: the figures are of one scene's play.
            if (world.Scenes.ActiveScene != benchedScene)
            {
                // The frame that switched scenes is dropped: a switch at index 40 keeps 0 to 39. A
                // switch during warm-up clamps to 0, the same as one on the first measured frame.
                stoppedAt = Math.Max(0, i);
                break;
            }
        }

        if (stoppedAt == 0)
        {
            _output.WriteLine($"render benchmark: \"{benchedScene.Name}\" gave way to \"{world.Scenes.ActiveScene.Name}\" before the first measured frame; nothing to report.");
            return;
        }

        if (stoppedAt > 0)
        {
            // Everything below loops and divides by this count, so it must shrink together with
            // the arrays.
            frames = stoppedAt;
            Array.Resize(ref scene, frames);
            Array.Resize(ref empty, frames);
            Array.Resize(ref allocated, frames);
            Array.Resize(ref changed, frames);
        }

        var collections = (GC.CollectionCount(0) - collectionsBefore.Item1, GC.CollectionCount(1) - collectionsBefore.Item2, GC.CollectionCount(2) - collectionsBefore.Item3);
        var peakResident = Process.GetCurrentProcess().PeakWorkingSet64;
        var spikes = SpawnRatios(scene, changed);
        var steadyFrames = 0;
        var allocatingFrames = 0;
        long steadyBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            // Frames that changed scenery are left out, so their allocations do not blur the
            // steady figure.
            if (!changed[i])
            {
                steadyFrames++;
                steadyBytes += allocated[i];
                allocatingFrames += allocated[i] > 0 ? 1 : 0;
            }
        }

        var sortedScene = (double[])scene.Clone();
        var sortedEmpty = (double[])empty.Clone();
        Array.Sort(sortedScene);
        Array.Sort(sortedEmpty);
        var culture = CultureInfo.InvariantCulture;
        var sceneMedian = Percentile(sortedScene, 0.5);
        var sceneP99 = Percentile(sortedScene, 0.99);
        var emptyMedian = Percentile(sortedEmpty, 0.5);
        var emptyP99 = Percentile(sortedEmpty, 0.99);
        _output.WriteLine(string.Create(culture, $"render benchmark: \"{benchedScene.Name}\", {frames} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, vsync {(vSync ? "on (pass --no-vsync to measure)" : "off")}, msaa {(quality.Msaa ? "4x" : "off")}, render scale {quality.RenderScale:0.##}"));
        if (stoppedAt > 0)
        {
            _output.WriteLine(string.Create(culture, $"stopped after {frames} frames: \"{benchedScene.Name}\" gave way to \"{world.Scenes.ActiveScene.Name}\""));
        }

        _output.WriteLine(string.Create(culture, $"scene frame: median {sceneMedian * 1000:0.000} ms, p99 {sceneP99 * 1000:0.000} ms ({statistics.DrawCalls} draw calls, {statistics.StaticBatches} static batches, {statistics.Culled} culled, {statistics.Sprites} sprites)"));
        _output.WriteLine(string.Create(culture, $"empty frame: median {emptyMedian * 1000:0.000} ms, p99 {emptyP99 * 1000:0.000} ms"));
        _output.WriteLine(string.Create(culture, $"ratio: median {sceneMedian / emptyMedian:0.00}x, p99 {sceneP99 / emptyP99:0.00}x"));
        if (spikes.Length > 0)
        {
            Array.Sort(spikes);
            _output.WriteLine(string.Create(culture, $"scenery changes: {spikes.Length}, frame against its neighbours: median {Percentile(spikes, 0.5):0.00}x, worst {spikes[^1]:0.00}x"));
        }
        else
        {
            _output.WriteLine("scenery changes: none");
        }

        // The floor of 1 avoids dividing zero by zero when every frame changed scenery.
        _output.WriteLine(string.Create(culture, $"allocated: {steadyBytes / (double)Math.Max(1, steadyFrames):0} bytes a steady frame ({allocatingFrames} of {steadyFrames} steady frames allocated)"));
        _output.WriteLine(string.Create(culture, $"collections: gen0 {collections.Item1}, gen1 {collections.Item2}, gen2 {collections.Item3}; peak resident {peakResident / (1024.0 * 1024.0):0} MiB, managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0} MiB"));
    }

    // Each frame whose scenery changed against the median of the steady frames around it.
    private static double[] SpawnRatios(double[] scene, bool[] changed)
    {
        var ratios = new List<double>();
        var around = new List<double>();
        for (var i = 0; i < scene.Length; i++)
        {
            if (!changed[i])
            {
                continue;
            }

            around.Clear();
            for (var j = Math.Max(0, i - Neighbours); j <= Math.Min(scene.Length - 1, i + Neighbours); j++)
            {
                if (!changed[j])
                {
                    around.Add(scene[j]);
                }
            }

            // A changed frame with no steady neighbour in reach has nothing to compare with and
            // gives no ratio, so there can be fewer ratios than changes.
            if (around.Count > 0)
            {
                around.Sort();
                // With an even count this takes the upper of the two middle values: of 10
                // neighbours, the sixth smallest.
                ratios.Add(scene[i] / around[around.Count / 2]);
            }
        }

        return [.. ratios];
    }

    private static double Percentile(double[] sorted, double fraction)
    {
        // Nearest rank, without interpolation: for 50 samples, 0.99 gives 49.5, rounded up to 50,
        // so index 49, the largest. Small runs thus report their worst frame as p99.
        var index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
