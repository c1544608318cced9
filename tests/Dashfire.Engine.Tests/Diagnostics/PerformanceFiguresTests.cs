/*
 * Feeds hand-made frame figures to PerformanceFigures and checks its statistics, its text lines
 * and that adding a frame allocates nothing. The booted scene supplies the object count for the
 * text, while times, allocation totals and draw figures are passed in by each test.
 */
using System.Text;
using Dashfire.Engine.Diagnostics;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Diagnostics;

public sealed class PerformanceFiguresTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly PerformanceFigures _figures = new();

    public PerformanceFiguresTests()
    {
        _game.AddScene("Three", scene =>
        {
            var parent = scene.CreateObject("Parent");
            scene.CreateObject("Child", parent.Transform);
            scene.CreateObject("Other");
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The line comes back as UTF-8 bytes ended by a zero, and only the part before the zero is
    /// text. Without a zero, IndexOf gives -1 and the slice throws.
    /// </summary>
    private string Line(int index)
    {
        var bytes = _figures.Line(index);
        return Encoding.UTF8.GetString(bytes[..bytes.IndexOf((byte)0)]);
    }

    [Fact]
    public void Median_and_p99_cover_only_the_frames_held_and_the_last_240()
    {
        // 1 to 10 ms: the median is 5 ms, the 99th percentile the slowest frame.
        for (var ms = 1; ms <= 10; ms++)
        {
            _figures.Add(ms / 1000f, 0, _game.World, 0, 0);
        }

        // With ten frames the two middle values are 5 and 6 ms; the lower is taken, not their
        // mean.
        Assert.Equal((10, 5f, 10f), (_figures.Count, _figures.MedianMilliseconds, _figures.P99Milliseconds));
        Assert.Equal(10f, _figures.MillisecondsAgo(0));
        // Zero is the newest frame, so 9 is the oldest of the ten.
        Assert.Equal(1f, _figures.MillisecondsAgo(9));

        // 240 frames of 2 ms push the first ten out of the history.
        for (var i = 0; i < PerformanceFigures.HistoryLength; i++)
        {
            _figures.Add(0.002f, 0, _game.World, 0, 0);
        }

        Assert.Equal((240, 2f, 2f), (_figures.Count, _figures.MedianMilliseconds, _figures.P99Milliseconds));
    }

    [Fact]
    public void The_lines_read_the_world_and_the_allocation_between_frames()
    {
        _figures.Add(0.0125f, 1000, _game.World, drawCalls: 18, triangles: 4321);
        // The second argument is a running total, so two frames are needed: 1640 - 1000 gives the
        // 640 B below.
        _figures.Add(0.0125f, 1640, _game.World, drawCalls: 18, triangles: 4321);

        Assert.Equal("frame 12.5 ms  median 12.5  p99 12.5", Line(0));
        Assert.Equal("draw calls 18  triangles 4321", Line(1));
        Assert.Equal("objects 3  colliders 0  particles 0", Line(2));
        // The collection count after this prefix depends on the test run, so it is left out of the
        // check.
        Assert.StartsWith("alloc 640 B  GC ", Line(3), StringComparison.Ordinal);
    }

    [Fact]
    public void A_shown_frame_allocates_nothing()
    {
        // Warm up past the runtime's own first-call and tier-up work.
        for (var i = 0; i < 300; i++)
        {
            _figures.Add(0.016f, i, _game.World, 1, 2);
        }

        // The 300 frames before this also filled the 240-frame history, so the measured frames all
        // replace old entries.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _figures.Add(0.016f, i, _game.World, 1, 2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
