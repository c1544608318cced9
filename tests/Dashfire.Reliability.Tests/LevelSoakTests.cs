using Dashfire.Engine.Core;
using Dashfire.Game;
using Dashfire.Testing;

namespace Dashfire.Reliability.Tests;

/// <summary>
/// A thousand level loads in one process, as a long session plays them: what is alive, the heap
/// after a collection and the time of the frame that loads a level stay where they were.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class LevelSoakTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;
    private const int FramesPerLevel = 20;
    private readonly TestGame _game = new();

    public LevelSoakTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        var (buildList, errors) = library.LoadBuildList();
        Assert.Empty(errors);
        for (var i = 0; i < buildList.Count; i++)
        {
            _game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(_game.World);
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 3);
        _game.World.Boot("Game");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_thousand_level_loads_keep_live_objects_heap_and_load_time_flat()
    {
        var loads = ReliabilityRun.Pick(1_000, 10_000);
        var window = loads / 10;
        var levels = _game.World.Scenes.SceneCount - 3;
        var samples = new List<(Census Census, long Heap, double LoadMilliseconds)>();
        for (var load = 0; load < loads; load++)
        {
            var started = TimeProvider.System.GetTimestamp();
            _game.World.Scenes.LoadScene(3 + (load % levels));
            _game.Step();
            var loadTime = TimeProvider.System.GetElapsedTime(started).TotalMilliseconds;
            _game.Step(FramesPerLevel);
            _game.LogSink.Clear();

            // The heap is weighed in the same level each time, at the end of every window.
            var weighed = load % window == window - levels;
            samples.Add((Census.Of(_game.World), weighed ? HeapAfterCollection() : 0, loadTime));
        }

        // The first window warms up (jit, pools growing to size); compare the next one with the last.
        var early = samples.Skip(window).Take(window).ToList();
        var late = samples.TakeLast(window).ToList();
        Assert.Equal(0, _game.LogSink.Count(Engine.Services.LogLevel.Error));
        Census.AssertFlat(early.Select(s => s.Census), late.Select(s => s.Census));

        var heaps = samples.Select(s => s.Heap).Where(heap => heap > 0).ToList();
        var heapEarly = heaps[1];
        var heapLate = heaps[^1];
        Assert.True(heapLate <= heapEarly * 1.05, $"heap after a collection grew from {heapEarly / 1024} KB to {heapLate / 1024} KB; by window: {string.Join(", ", heaps.Select(h => h / 1024))} KB");

        _output.WriteLine($"{loads} level loads; heap after a collection by window: {string.Join(", ", heaps.Select(h => h / 1024))} KB; live components at most {Census.MaxComponents(early)} early and {Census.MaxComponents(late)} late");

        // The lower quartile: a busy machine slows some frames of either window, a leak slows them all.
        // The early figure is the slower of two windows: a machine that was briefly idle (or busy
        // elsewhere) made one early window fast enough to fail a flat run.
        var second = samples.Skip(2 * window).Take(window);
        var timeEarly = Math.Max(LowerQuartile(early.Select(s => s.LoadMilliseconds)), LowerQuartile(second.Select(s => s.LoadMilliseconds)));
        var timeLate = LowerQuartile(late.Select(s => s.LoadMilliseconds));
        _output.WriteLine($"load frame, lower quartile: {timeEarly:0.00} ms early, {timeLate:0.00} ms late");
        Assert.True(timeLate <= (timeEarly * 1.5) + 1.0, $"the load frame's lower quartile grew from {timeEarly:0.00} ms to {timeLate:0.00} ms");
    }

    private static long HeapAfterCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double LowerQuartile(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 4];
    }

    /// <summary>What the world holds at one moment: its components and what every system has registered.</summary>
    private readonly record struct Census(int Components, int Renderers, int StaticRenderers, int StaticGroups, int Colliders, int Bodies, int Canvases, int WorldBars, int Particles, int Trails, int Routines, int Tweens)
    {
        public static Census Of(World world)
        {
            var components = new List<Component>();
            world.FindObjectsOfType(components, includeInactive: true);
            var rendering = world.Rendering;
            return new Census(
                components.Count,
                rendering.DynamicRenderers.Count,
                rendering.StaticBatches.RendererCount,
                rendering.StaticBatches.GroupCount,
                world.Physics.ColliderCount,
                world.Physics.BodyCount,
                world.Ui.Canvases.Count,
                world.Ui.WorldBars.Count,
                rendering.ParticleEffects.Count,
                rendering.Trails.Count,
                world.Routines.Count,
                world.Tweens.Count);
        }

        /// <summary>Levels pick their chunks at random, so windows are compared by their largest counts, with no room to grow.</summary>
        public static void AssertFlat(IEnumerable<Census> early, IEnumerable<Census> late)
        {
            var before = Max(early);
            var after = Max(late);
            Assert.True(after.Components <= before.Components * 1.02, $"live components grew: {before} then {after}");
            Assert.True(after.StaticGroups <= before.StaticGroups && after.Colliders <= before.Colliders * 1.02 && after.Renderers <= before.Renderers * 1.02
                && after.Canvases <= before.Canvases && after.WorldBars <= before.WorldBars && after.Particles <= before.Particles && after.Trails <= before.Trails
                && after.Bodies <= before.Bodies * 1.02 && after.Routines <= before.Routines * 1.02 && after.Tweens <= before.Tweens * 1.02 && after.StaticRenderers <= before.StaticRenderers * 1.02,
                $"what the systems hold grew:\n  early {before}\n  late  {after}");
        }

        public static int MaxComponents(IEnumerable<(Census Census, long Heap, double LoadMilliseconds)> samples) => samples.Max(s => s.Census.Components);

        private static Census Max(IEnumerable<Census> censuses) => censuses.Aggregate((a, b) => new Census(
            Math.Max(a.Components, b.Components),
            Math.Max(a.Renderers, b.Renderers),
            Math.Max(a.StaticRenderers, b.StaticRenderers),
            Math.Max(a.StaticGroups, b.StaticGroups),
            Math.Max(a.Colliders, b.Colliders),
            Math.Max(a.Bodies, b.Bodies),
            Math.Max(a.Canvases, b.Canvases),
            Math.Max(a.WorldBars, b.WorldBars),
            Math.Max(a.Particles, b.Particles),
            Math.Max(a.Trails, b.Trails),
            Math.Max(a.Routines, b.Routines),
            Math.Max(a.Tweens, b.Tweens)));
    }
}

/// <summary>The soak weighs the whole process's heap, so nothing else of this assembly may run beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
