using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Core;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>Copying a 50-object template (a track chunk's size) and destroying the copy again.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private TestGame _game = null!;
    private GameObject _template = null!;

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
