using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Rendering;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>The engine side of drawing: particle and trail steps, blob shadow placement, and rebuilding a chunk's static batch.</summary>
[MemoryDiagnoser]
public class RenderModelBenchmarks
{
    private TestGame _game = null!;
    private MeshRenderer _rock = null!;
    private readonly BlobShadows _shadows = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = new TestGame();
        _game.AddScene("Chunk", scene =>
        {
            var chunk = scene.CreateObject("Chunk");
            for (var i = 0; i < 300; i++)
            {
                var renderer = scene.CreateObject($"Prop {i}", chunk.Transform).AddComponent<MeshRenderer>();
                renderer.Shape = (PrimitiveShape)(i % 7);
                renderer.Static = true;
                renderer.Transform.LocalPosition = new Vector3(i % 10, 0f, i / 10);
                _rock = renderer;
            }

            for (var i = 0; i < 20; i++)
            {
                var effect = scene.CreateObject($"Sparks {i}").AddComponent<ParticleEffect>();
                effect.EmissionRate = 60f;
                effect.PlayOnEnable = true;
                var mover = scene.CreateObject($"Coin {i}").AddComponent<MeshRenderer>();
                mover.Transform.Position = new Vector3(i, 1f, i);
                mover.GameObject.AddComponent<TrailRenderer>();
            }
        }).Boot();
        _game.Step(120);
        _ = _game.World.Rendering.StaticBatches.Batches;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One frame with 20 emitters (about 1,000 live particles) and 20 trails.</summary>
    [Benchmark]
    public void Frame_with_20_emitters_and_20_trails() => _game.World.Step(1f / 60f);

    /// <summary>Blob shadows of 20 movers over a 300-prop static chunk.</summary>
    [Benchmark]
    public int Place_blob_shadows() => _shadows.Place(_game.World.Rendering).Length;

    /// <summary>Merging a 300-prop chunk again after one prop changed colour.</summary>
    [Benchmark]
    public int Rebuild_a_300_prop_static_batch()
    {
        _rock.Material.Color = _rock.Material.Color.R > 0.5f ? Dashfire.Engine.Mathematics.Color.Black : Dashfire.Engine.Mathematics.Color.White;
        return _game.World.Rendering.StaticBatches.Batches.Count;
    }
}
