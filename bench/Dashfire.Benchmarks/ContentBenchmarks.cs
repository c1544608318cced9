/*
 * Times building a scene from JSON through ContentSceneSource. Setup writes a generated scene and
 * a small template into a temporary folder, registers the component types they name and keeps one
 * source, which each BuildScene call builds from again; Cleanup deletes the folder. The keys
 * GenerateScene writes are the field names of BenchMover and BenchLink, so a field and its key
 * must be renamed together.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Benchmarks;

/// <summary>
/// Builds a 500-object scene from its file, as a scene load does: read, parse, make the objects,
/// set every designer field and resolve every reference. The budget is 20 ms once warm.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private const int ObjectCount = 500;

    private string _folder = string.Empty;
    private ContentSceneSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run its own folder, so the recursive delete in Cleanup touches only
        // what this run wrote.
        _folder = Path.Combine(Path.GetTempPath(), "dashfire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        File.WriteAllText(Path.Combine(_folder, "templates", "pickup.json"), """
            { "root": { "name": "Pickup", "components": [{ "type": "BenchMover", "_speed": 2 }] } }
            """);
        File.WriteAllText(Path.Combine(_folder, "scenes", "bench.json"), GenerateScene());
        var registry = new ComponentRegistry().Add<BenchMover>().Add<BenchLink>();
        _source = new ContentSceneSource(new ContentLibrary(_folder, registry), "Bench", "scenes/bench.json");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int BuildScene()
    {
        var result = _source.Build();
        // A failed build throws, so it can't be reported as a very quick one.
        return result.IsSuccess ? result.Roots!.Count : throw new InvalidOperationException(result.Error);
    }

    // Every object has a mover; every other one also links to the object before it and to a template.
    private static string GenerateScene()
    {
        var text = new StringBuilder("{ \"name\": \"Bench\", \"objects\": [\n");
        for (var i = 0; i < ObjectCount; i++)
        {
            // With $$ only doubled braces interpolate, and single ones stay JSON text. The
            // invariant culture keeps a dot in _speed: item 1 gets 0.5, where a comma culture
            // would write 0,5 and break the JSON. Item 1 also gets position [0, 0, 4] and _lives
            // 1.
            text.Append(CultureInfo.InvariantCulture, $$"""
                  {
                    "name": "Item {{i}}",
                    "layer": "Floor",
                    "position": [{{i % 3 - 1}}, 0, {{i * 4}}],
                    "rotation": [0, {{i % 360}}, 0],
                    "components": [
                      { "type": "BenchMover", "_speed": {{i * 0.5}}, "_lives": {{i % 5}}, "_offset": [0, 1.5, 0], "_tint": "#FF8000", "_lane": "Right", "_checkpoints": [1, 2, 3] }
                """);
            // The components array is still open here, so the leading comma adds a second entry.
            // The first odd index is 1, so i - 1 always names an item already written.
            if (i % 2 == 1)
            {
                text.Append(CultureInfo.InvariantCulture, $$"""
                    ,
                          { "type": "BenchLink", "_previous": { "object": "Item {{i - 1}}" }, "_mover": { "object": "Item {{i - 1}}" }, "_pickup": { "template": "templates/pickup.json" } }
                    """);
            }

            // Closes the components array and the object; the last object takes no comma, as JSON
            // allows none before the closing bracket.
            text.Append(i == ObjectCount - 1 ? "\n    ]\n  }\n" : "\n    ]\n  },\n");
        }

        return text.Append("] }\n").ToString();
    }
}

/// <summary>
/// The scene file gives a lane by its member name, "Right".
/// </summary>
public enum BenchLane
{
    Left,
    Middle,
    Right,
}

public sealed class BenchMover : Component
{
    [DesignerField]
    private readonly float _speed = 1f;

    [DesignerField]
    private readonly int _lives = 1;

    [DesignerField]
    private readonly Vector3 _offset = Vector3.Zero;

    [DesignerField]
    private readonly Color _tint = Color.White;

    [DesignerField]
    private readonly BenchLane _lane = BenchLane.Middle;

    [DesignerField]
    private readonly List<float> _checkpoints = [];

    public override string ToString() => $"{_speed} {_lives} {_offset} {_tint} {_lane} {_checkpoints.Count}";
}

/// <summary>
/// Covers different kinds of reference: _previous and _mover are written alike but one takes the
/// object and the other its BenchMover, while _pickup names a template file.
/// </summary>
public sealed class BenchLink : Component
{
    [DesignerField]
    private readonly GameObject? _previous = null;

    [DesignerField]
    private readonly BenchMover? _mover = null;

    [DesignerField]
    private readonly GameObject? _pickup = null;

    public override string ToString() => $"{_previous} {_mover} {_pickup}";
}
