/*
 * Times World.Step on two separate worlds, one full of per-frame components and one full of
 * running routines. Setup boots both and steps each twice, so start-up work stays out of the
 * figures. The worlds then live on from call to call until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>The cost of one steady frame of the engine loop.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private TestGame _components = null!;
    private TestGame _routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _components = new TestGame();
        _components.AddScene("Crowd", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                scene.CreateObject($"Unit {i}").AddComponent<Spinner>();
            }
        }).Boot();
        _components.Step(2);

        _routines = new TestGame();
        _routines.AddScene("Timers", scene =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Even indices resume every frame and odd ones wait, 50 of each. The flag is set
                // while the scene is built because Start reads it just once.
                scene.CreateObject($"Timer {i}").AddComponent<Ticker>().EveryFrame = i % 2 == 0;
            }
        }).Boot();
        _routines.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _components.Dispose();
        _routines.Dispose();
    }

    /// <summary>One frame over 1,000 active components with frame steps.</summary>
    [Benchmark]
    public void Frame_with_1000_updating_components() => _components.World.Step(1f / 60f);

    /// <summary>One frame with 100 timed routines, half waiting on game time, half resuming every frame.</summary>
    [Benchmark]
    public void Frame_with_100_running_routines() => _routines.World.Step(1f / 60f);

    private sealed class Spinner : Component, IUpdatable
    {
        public float Angle { get; private set; }

        public void Update() => Angle += 90f * Time.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public bool EveryFrame { get; set; }

        public int Ticks { get; private set; }

        protected override void Start() => StartRoutine(Tick(EveryFrame));

        private IEnumerator<Wait> Tick(bool everyFrame)
        {
            // The routine never ends, so the number running stays at 100 however long the
            // benchmark goes on.
            while (true)
            {
                // At 60 steps a second, 0.05 s is about three frames.
                yield return everyFrame ? Wait.NextFrame : Wait.Seconds(0.05f);
                Ticks++;
            }
        }
    }
}
