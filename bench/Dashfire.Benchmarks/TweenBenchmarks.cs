using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Core;
using Dashfire.Engine.Tweens;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>One frame of the tween runner with a thousand moves playing. Budget: 100 µs and no allocation.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int MoverCount = 1000;

    private readonly List<GameObject> _movers = [];
    private TestGame _game = null!;
    private TweenRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new TestGame();
        _game.AddScene("Bench", scene =>
        {
            for (var i = 0; i < MoverCount; i++)
            {
                _movers.Add(scene.CreateObject($"Mover {i}"));
            }
        }).Boot();

        // Long enough that no run of the benchmark reaches the end, so no restarts are needed.
        for (var i = 0; i < MoverCount; i++)
        {
            _movers[i].Transform.MoveTo(new Vector3(i, 0f, 1000f), 1e9f);
        }

        // One whole frame starts every tween.
        _game.Step();
        _runner = _game.World.Tweens;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void ThousandMovesOneFrame() => _runner.LateFrame(1e-4f);
}
