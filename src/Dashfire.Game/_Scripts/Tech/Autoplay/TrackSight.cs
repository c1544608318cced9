using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// What the autoplay bot sees ahead of the character, as a player's eyes would: the things on the
/// live chunks (trampolines, zones, stones, coins, fight gates, the portal), the enemies standing
/// and the enemy missiles flying, each as its footprint on the track, and whether there is deck
/// under a point. It reads positions and shapes only, never a component's inner state. The chunks'
/// things are gathered once per new chunk; a frame in steady play allocates nothing.
/// </summary>
public sealed class TrackSight : ITrackView
{
    /// <summary>How far ahead of the character things are seen, in world units.</summary>
    public const float Horizon = 45f;

    private const float Behind = 1.5f;
    private const float FloorProbeLift = 2f;
    private const float FloorProbeDepth = 6f;

    // Sized for a busy stretch of track up front, so they do not grow while the run goes on.
    private readonly List<Chunk> _knownChunks = new(8);
    private readonly List<Tracked> _tracked = new(512);
    private readonly List<Component> _componentBuffer = new(2048);
    private readonly List<SeenThing> _seen = new(256);
    private PhysicsWorld? _physics;
    private int _floorMask;

    /// <summary>What is in view this frame, in no particular order.</summary>
    public IReadOnlyList<SeenThing> Things => _seen;

    /// <summary>The character's position this frame.</summary>
    public Vector3 PlayerPosition { get; private set; }

    /// <summary>The height the character runs at on the deck.</summary>
    public float GroundY { get; private set; }

    /// <summary>The character is off the deck: jumping or flying.</summary>
    public bool IsAirborne => PlayerPosition.Y > GroundY + 0.3f;

    /// <summary>Starts looking at a new level: the character stands on its deck now.</summary>
    public void Begin(World world, Player player)
    {
        _physics = world.Physics;
        _floorMask = world.Physics.Layers.GetMask("Floor");
        GroundY = player.Transform.Position.Y;
        _knownChunks.Clear();
        _tracked.Clear();
        _seen.Clear();
    }

    /// <summary>Looks ahead of <paramref name="player"/> once for this frame.</summary>
    public void Look(Player player)
    {
        PlayerPosition = player.Transform.Position;
        if (ChunksGenerator.Instance is { } generator && ChunksChanged(generator.CreatedChunks))
        {
            Gather(generator.CreatedChunks);
        }

        _seen.Clear();
        for (var i = 0; i < _tracked.Count; i++)
        {
            var tracked = _tracked[i];
            if (tracked.Source.IsDestroyed || !tracked.Source.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            AddIfAhead(tracked.Kind, tracked.Source, tracked.Shape);
        }

        LookAtEnemies();
        LookAtMissiles();
    }

    /// <summary>Whether there is deck under the point (<paramref name="x"/>, <paramref name="z"/>) near the running height.</summary>
    public bool HasFloor(float x, float z) =>
        _physics is not null && _physics.Raycast(new Vector3(x, GroundY + FloorProbeLift, z), -Vector3.UnitY, FloorProbeDepth, _floorMask);

    private bool ChunksChanged(IReadOnlyList<Chunk> chunks)
    {
        if (chunks.Count != _knownChunks.Count)
        {
            return true;
        }

        for (var i = 0; i < chunks.Count; i++)
        {
            if (!ReferenceEquals(chunks[i], _knownChunks[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void Gather(IReadOnlyList<Chunk> chunks)
    {
        _knownChunks.Clear();
        _tracked.Clear();
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            _knownChunks.Add(chunk);
            if (chunk.IsDestroyed)
            {
                continue;
            }

            _componentBuffer.Clear();
            chunk.GameObject.GetComponentsInChildren(_componentBuffer, includeInactive: true);
            for (var c = 0; c < _componentBuffer.Count; c++)
            {
                var component = _componentBuffer[c];
                if (ThingLooks.KindOf(component) is { } kind)
                {
                    _tracked.Add(new Tracked(kind, component, ThingLooks.ShapeOf(component)));
                }
            }
        }

        _componentBuffer.Clear();
    }

    private void LookAtEnemies()
    {
        if (EnemiesManager.Instance is not { } manager)
        {
            return;
        }

        var groups = manager.CreatedEnemyGroups;
        for (var g = 0; g < groups.Count; g++)
        {
            var enemies = groups[g].Enemies;
            for (var e = 0; e < enemies.Count; e++)
            {
                var enemy = enemies[e];
                if (!enemy.IsDestroyed && enemy.GameObject.ActiveInHierarchy)
                {
                    AddIfAhead(ThingKind.Enemy, enemy, enemy.GetComponent<Collider>());
                }
            }
        }
    }

    private void LookAtMissiles()
    {
        if (BulletContainer.Instance is not { } container)
        {
            return;
        }

        var missiles = container.Container;
        for (var i = 0; i < missiles.ChildCount; i++)
        {
            var missileObject = missiles.GetChild(i).GameObject;
            if (missileObject.GetComponent<MissileBase>() is { IsPlayerShoted: false, IsMoving: true } missile && !missile.IsDestroyed)
            {
                AddIfAhead(ThingKind.EnemyMissile, missile, missileObject.GetComponent<Collider>());
            }
        }
    }

    private void AddIfAhead(ThingKind kind, Component source, Collider? shape)
    {
        var thing = SeenThing.Of(kind, source, shape);
        var z = PlayerPosition.Z;
        if (thing.MaxZ >= z - Behind && thing.MinZ <= z + Horizon)
        {
            _seen.Add(thing);
        }
    }

    private readonly record struct Tracked(ThingKind Kind, Component Source, Collider? Shape);
}
