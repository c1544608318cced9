/*
 * Times PerformanceFigures.Add against a booted world of 500 objects that carry no added
 * components, with fixed draw figures.
 */
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Diagnostics;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>The performance overlay's figures for one frame, over a 500-object scene: what F3 costs while shown.</summary>
[MemoryDiagnoser]
public class OverlayBenchmarks
{
    private readonly PerformanceFigures _figures = new();
    private TestGame _game = null!;
    private long _allocated;

    [GlobalSetup]
    public void Setup()
    {
        _game = new TestGame();
        _game.AddScene("Crowd", scene =>
        {
            for (var i = 0; i < 500; i++)
            {
                scene.CreateObject($"Prop {i}");
            }
        }).Boot();
        _game.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>
    /// The allocation figure is a running total that grows by 64 on each call, so successive frames
    /// pass a rising value and not a constant.
    /// </summary>
    [Benchmark]
    public void Overlay_figures_for_one_frame() => _figures.Add(1f / 60f, _allocated += 64, _game.World, drawCalls: 18, triangles: 37000);
}
