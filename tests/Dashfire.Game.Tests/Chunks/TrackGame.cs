using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Chunks;

/// <summary>Stands for the player: its collider makes spawn triggers fire.</summary>
internal sealed class TrackRunner : Component, IChunkSpawnTriggerReason;

/// <summary>
/// A headless level built in code: a scene controller whose scene-loaded list names the chunk
/// generator, a spawn point at the origin, a runner that carries the marker and an enemy that does
/// not. Chunk templates are straight pieces of <see cref="ChunkLength"/> along +Z with their spawn
/// trigger half way.
/// </summary>
internal sealed class TrackGame : IDisposable
{
    public const float ChunkLength = 20f;

    private readonly Action<ChunksGenerator>? _configure;

    public TrackGame(Action<ChunksGenerator>? configure = null, int seed = 12345)
    {
        _configure = configure;
        Game = new TestGame(seed);
        Game.AddScene("Track", Build);
    }

    public TestGame Game { get; }

    public ChunksGenerator Generator { get; private set; } = null!;

    public GameObject Runner { get; private set; } = null!;

    public GameObject Enemy { get; private set; } = null!;

    public IReadOnlyList<Chunk> Chunks => Generator.CreatedChunks;

    /// <summary>The Z of every live chunk's origin, oldest first.</summary>
    public float[] ChunkStarts => [.. Generator.CreatedChunks.Select(c => c.Transform.Position.Z)];

    /// <summary>The template names of the live chunks, oldest first.</summary>
    public string[] ChunkNames => [.. Generator.CreatedChunks.Select(c => c.Name)];

    public int ErrorCount(string message) =>
        Game.LogSink.Entries.Count(e => e.Level == Engine.Services.LogLevel.Error && e.Message == message);

    /// <summary>A straight chunk template: root, spawn point at its far end, trigger volume half way.</summary>
    public static Chunk Template(string name)
    {
        var root = new GameObject(name);
        var chunk = root.AddComponent<Chunk>();

        var spawnPoint = new GameObject("SpawnPoint");
        spawnPoint.Transform.SetParent(root.Transform, worldPositionStays: false);
        spawnPoint.Transform.LocalPosition = new Vector3(0f, 0f, ChunkLength);

        var trigger = new GameObject("SpawnTrigger");
        trigger.Transform.SetParent(root.Transform, worldPositionStays: false);
        trigger.Transform.LocalPosition = new Vector3(0f, 1f, ChunkLength / 2f);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(12f, 4f, 1f);
        trigger.AddComponent<NewChunkSpawnTrigger>();

        Designer.Set(chunk, "_spawnPoint", spawnPoint.Transform);
        Designer.Set(chunk, "_newChunkSpawnTrigger", volume);
        return chunk;
    }

    public static ChunksGenerator.ChunkSpawnPreset Preset(Chunk template, bool canBeFirst, float spawnChance) =>
        new(template, canBeFirst, spawnChance);

    /// <summary>Loads the level; the generator builds its first chunks during the load.</summary>
    public TrackGame Start()
    {
        Game.Boot();
        Game.Step();
        return this;
    }

    /// <summary>Moves the runner into the spawn trigger of the chunk starting at <paramref name="chunkStart"/>, and out again.</summary>
    public void PassTrigger(float chunkStart) => PassTrigger(Runner, chunkStart);

    public void PassTrigger(GameObject mover, float chunkStart)
    {
        MoveTo(mover, chunkStart + (ChunkLength / 2f));
        MoveTo(mover, chunkStart + (ChunkLength * 0.75f));
    }

    /// <summary>Places the object at this Z on the track and runs frames until the physics world has seen it.</summary>
    public void MoveTo(GameObject mover, float z)
    {
        mover.Transform.Position = new Vector3(0f, 1f, z);
        Game.Step(3);
    }

    public void Dispose() => Game.Dispose();

    private void Build(Engine.Scenes.SceneBuilder scene)
    {
        var spawnPoint = scene.CreateObject("TrackStart");

        var generatorObject = scene.CreateObject("Generator");
        Generator = generatorObject.AddComponent<ChunksGenerator>();
        Designer.Set(Generator, "_spawnPoint", spawnPoint.Transform);
        _configure?.Invoke(Generator);

        Runner = MakeMover(scene, "Runner", marked: true);
        Enemy = MakeMover(scene, "Enemy", marked: false);

        var level = scene.CreateObject("Level");
        var handler = Designer.Set(level.AddComponent<OnSceneLoadedHandler>(), "_onSceneLoadedObjects", new List<Transform> { generatorObject.Transform });
        var stats = level.AddComponent<SceneStatsModule>();
        var controller = level.AddComponent<SceneController>();
        Designer.Set(controller, "_sceneStatsModule", stats);
        Designer.Set(controller, "_onSceneLoadedHandler", handler);
    }

    private static GameObject MakeMover(Engine.Scenes.SceneBuilder scene, string name, bool marked)
    {
        var mover = scene.CreateObject(name);
        mover.Transform.Position = new Vector3(0f, 1f, -5f);
        mover.AddComponent<BoxCollider>();
        if (marked)
        {
            mover.AddComponent<TrackRunner>();
        }

        return mover;
    }
}
