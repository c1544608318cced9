using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Rendering;
using Dashfire.Game;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>
/// A whole game frame without a window: the world step of the busiest shipped level, then what the
/// renderer reads of it (static batches and moving renderers culled against the camera, blob
/// shadows; the world step itself runs the particles and trails). Each iteration plays 20 s of the
/// level, from 2 s in, so chunks spawn and go as they do in play.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private const string Level = "Level 4";
    private const float FrameTime = 1f / 60f;
    private const float Aspect = 540f / 960f;

    private readonly BlobShadows _shadows = new();
    private TestGame _game = null!;

    [IterationSetup]
    public void Setup()
    {
        _game?.Dispose();
        _game = new TestGame();
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        var (buildList, errors) = library.LoadBuildList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join("\n", errors));
        }

        for (var i = 0; i < buildList.Count; i++)
        {
            _game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(_game.World);
        _game.Boot(Level);
        _game.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One frame of play and its render model; returns what would be drawn.</summary>
    [Benchmark]
    [InvocationCount(1200)]
    public int Frame_of_the_busiest_level()
    {
        var world = _game.World;
        world.Step(FrameTime);
        var main = world.Cameras.Main;
        if (main is null)
        {
            return 0;
        }

        var frustum = CameraView.Create(world.Cameras.Output, main.NearClip, main.FarClip, Aspect).Frustum;
        var drawn = 0;
        var batches = world.Rendering.StaticBatches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            drawn += frustum.Intersects(batches[i].WorldBounds) ? 1 : 0;
        }

        var renderers = world.Rendering.DynamicRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            drawn += frustum.Intersects(renderers[i].WorldBounds) ? 1 : 0;
        }

        return drawn + _shadows.Place(world.Rendering).Length;
    }
}
