using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>A chunk of a level's track as a run met it: its template's name and the Z it spans.</summary>
public readonly record struct MapChunk(string Name, float StartZ, float EndZ);

/// <summary>A walkable deck seen from above: the X and Z its top covers.</summary>
public readonly record struct MapDeck(float MinX, float MaxX, float MinZ, float MaxZ);

/// <summary>
/// A level's track as one bot run met it, for drawing a map: every chunk that was built, its
/// decks and its things, and the character's path. Chunks are taken down when the run passes
/// them, so they are recorded as they appear.
/// </summary>
public sealed class LevelMap
{
    // A new path point once the character has moved this far from the last.
    private const float PathStep = 0.5f;

    private readonly List<MapChunk> _chunks = [];
    private readonly List<MapDeck> _decks = [];
    private readonly List<SeenThing> _things = [];
    private readonly List<Vector3> _path = [];
    private readonly HashSet<Chunk> _recorded = [];
    private readonly List<Component> _buffer = [];

    public IReadOnlyList<MapChunk> Chunks => _chunks;

    public IReadOnlyList<MapDeck> Decks => _decks;

    public IReadOnlyList<SeenThing> Things => _things;

    /// <summary>The character's path, in order: X across, Y up, Z along the run.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Records <paramref name="run"/> as it is played in <paramref name="world"/>.</summary>
    public static LevelMap Record(LevelRun run, World world)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(world);
        var map = new LevelMap();
        run.Stepped += player => map.Step(world, player);
        return map;
    }

    private void Step(World world, Player player)
    {
        if (ChunksGenerator.Instance is { } generator)
        {
            var chunks = generator.CreatedChunks;
            for (var i = 0; i < chunks.Count; i++)
            {
                if (!chunks[i].IsDestroyed && _recorded.Add(chunks[i]))
                {
                    RecordChunk(world, chunks[i]);
                }
            }
        }

        var position = player.Transform.Position;
        if (_path.Count == 0 || Vector3.Distance(_path[^1], position) >= PathStep)
        {
            _path.Add(position);
        }
    }

    private void RecordChunk(World world, Chunk chunk)
    {
        _chunks.Add(new MapChunk(chunk.Name, chunk.Transform.Position.Z, chunk.SpawnPoint.Position.Z));
        var floor = world.Physics.Layers.GetMask("Floor");
        _buffer.Clear();
        chunk.GameObject.GetComponentsInChildren(_buffer, includeInactive: true);
        foreach (var component in _buffer)
        {
            if (component is Collider { IsTrigger: false } collider && ((1 << collider.GameObject.Layer) & floor) != 0)
            {
                var bounds = collider.Bounds;
                _decks.Add(new MapDeck(bounds.Min.X, bounds.Max.X, bounds.Min.Z, bounds.Max.Z));
            }
            else if (ThingLooks.KindOf(component) is { } kind)
            {
                _things.Add(SeenThing.Of(kind, component, ThingLooks.ShapeOf(component)));
            }
        }

        _buffer.Clear();
    }
}
