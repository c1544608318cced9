using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Core;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>
/// Copying a 50-object template (a track chunk's size) and destroying the copy again. A frame runs
/// every so many copies, as in play, so the queue of components waiting for their start step does
/// not grow without end.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private TestGame _game = null!;
    private GameObject _template = null!;
    private int _copies;

    [GlobalSetup]
    public void Setup()
    {
        _game = new TestGame();
        _game.AddScene("Track", _ => { }).Boot();
        _template = new GameObject("Chunk");
        var root = _template.AddComponent<ChunkLinks>();
        for (var i = 0; i < 49; i++)
        {
            var piece = new GameObject($"Piece {i}");
            piece.Transform.SetParent(_template.Transform);
            piece.Transform.LocalPosition = new Vector3(i % 3, 0, i);
            piece.AddComponent<Piece>().Weight = i;
            root.Pieces.Add(piece.Transform);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Copy_and_destroy_a_50_object_template()
    {
        var copy = _game.World.Instantiate(_template, new Vector3(0, 0, 100), Quaternion.Identity);
        _game.World.DestroyImmediate(copy);
        StepNowAndThen();
    }

    private void StepNowAndThen()
    {
        if (++_copies % 64 == 0)
        {
            _game.Step();
        }
    }

    private sealed class ChunkLinks : Component
    {
        [DesignerField]
        public List<Transform> Pieces = [];
    }

    private sealed class Piece : Component
    {
        [DesignerField]
        public int Weight = 1;
    }
}
