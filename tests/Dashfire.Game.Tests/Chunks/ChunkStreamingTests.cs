/*
 * Follows the life of a queued track: what is built at load, what a trigger pass adds, when the
 * oldest chunk goes and how the track ends. The tests move a runner through spawn triggers and
 * compare the live chunks with the entries left in the queue. Underlying them is the right to
 * spawn, which a chunk spends on its first request, whether or not that request succeeds.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Chunks;

public sealed class ChunkStreamingTests : IDisposable
{
    /// <summary>
    /// Chunks are numbered from 0 here: number n starts at n * L, with its trigger half a length
    /// further on.
    /// </summary>
    private const float L = TrackGame.ChunkLength;

    private TrackGame? _track;

    public void Dispose() => _track?.Dispose();

    /// <summary>
    /// Templates are named Q1, Q2 and so on in queue order, and a length of 0 gives an empty queue.
    /// The extra configuration runs last, so it can override the queue.
    /// </summary>
    private TrackGame QueueTrack(int length, Action<ChunksGenerator>? configure = null)
    {
        var queue = Enumerable.Range(1, length).Select(i => TrackGame.Template($"Q{i}")).ToList();
        _track = new TrackGame(generator =>
        {
            Designer.Set(generator, "_chunksSpawnQueueForThisScene", queue);
            configure?.Invoke(generator);
        });
        return _track.Start();
    }

    [Fact]
    public void The_level_opens_with_two_chunks_and_only_the_second_trigger_brings_the_third()
    {
        var track = QueueTrack(6);

        Assert.Equal(["Q1", "Q2"], track.ChunkNames);
        Assert.Equal([0f, L], track.ChunkStarts);
        // The first chunk has already spent its right on bringing the second, so only the newest
        // can still grow the track.
        Assert.Equal([false, true], track.Chunks.Select(c => c.CanSpawnNewChunk));
        Assert.Equal(4, track.Generator.SpawnQueue.Count);

        track.PassTrigger(0f);
        Assert.Equal(["Q1", "Q2"], track.ChunkNames);

        track.PassTrigger(L);
        Assert.Equal(["Q1", "Q2", "Q3"], track.ChunkNames);
        Assert.Equal([0f, L, 2 * L], track.ChunkStarts);
        Assert.Equal([false, false, true], track.Chunks.Select(c => c.CanSpawnNewChunk));
        Assert.Equal(3, track.Generator.SpawnQueue.Count);
    }

    [Fact]
    public void Passing_the_same_trigger_twice_spawns_one_chunk()
    {
        var track = QueueTrack(6);

        track.PassTrigger(L);
        // Takes the runner out of the volume so that the next pass is a real second entry; by then
        // the chunk's right is spent.
        track.MoveTo(track.Runner, 0f);
        track.PassTrigger(L);

        Assert.Equal(["Q1", "Q2", "Q3"], track.ChunkNames);
    }

    [Fact]
    public void A_collider_without_the_marker_never_grows_the_track()
    {
        var track = QueueTrack(6);

        // The enemy has the same kind of collider as the runner but lacks the marker component.
        track.PassTrigger(track.Enemy, L);

        Assert.Equal(["Q1", "Q2"], track.ChunkNames);
        Assert.True(track.Chunks[1].CanSpawnNewChunk, "the enemy's pass must not use up the chunk's right");

        track.PassTrigger(L);
        Assert.Equal(["Q1", "Q2", "Q3"], track.ChunkNames);
    }

    [Fact]
    public void The_fourth_chunk_destroys_the_oldest_at_once_and_three_stay_alive()
    {
        var track = QueueTrack(6);
        track.PassTrigger(L);
        // Taken before the next pass, because the oldest chunk then leaves the live list.
        var oldest = track.Chunks[0];
        var oldestTrigger = oldest.GameObject.GetComponentInChildren<NewChunkSpawnTrigger>()!;

        track.PassTrigger(2 * L);

        Assert.Equal(["Q2", "Q3", "Q4"], track.ChunkNames);
        Assert.True(oldest.GameObject.IsDestroyed);
        Assert.True(oldestTrigger.IsDestroyed, "the chunk goes with everything below it");

        track.PassTrigger(3 * L);
        Assert.Equal(["Q3", "Q4", "Q5"], track.ChunkNames);
        Assert.Equal([2 * L, 3 * L, 4 * L], track.ChunkStarts);
        // Counts scene roots instead of the generator's list, which would not show a chunk that
        // was dropped from the list but left in the scene.
        Assert.Equal(3, track.Game.World.Scenes.ActiveScene.RootObjects.Count(r => r.GetComponent<Chunk>() is not null));
    }

    [Fact]
    public void The_fight_stage_takes_fight_presets_and_the_queue_waits_for_the_runner_stage()
    {
        var fight = TrackGame.Template("Arena");
        // A preset that may not be first is fine here, since the queue has already built two
        // chunks.
        var track = QueueTrack(6, generator =>
            Designer.Set(generator, "_fightChunkPrefabs", new[] { TrackGame.Preset(fight, canBeFirst: false, spawnChance: 1f) }));

        track.Generator.SetSpawnType(GameState.FightStage);
        track.PassTrigger(L);
        track.PassTrigger(2 * L);
        Assert.Equal(["Q2", "Arena", "Arena"], track.ChunkNames);
        Assert.Equal(4, track.Generator.SpawnQueue.Count);

        track.Generator.SetSpawnType(GameState.RunnerStage);
        track.PassTrigger(3 * L);
        Assert.Equal(["Arena", "Arena", "Q3"], track.ChunkNames);
        Assert.Equal(3, track.Generator.SpawnQueue.Count);
    }

    [Fact]
    public void An_empty_queue_at_load_logs_once_at_error_level_and_builds_nothing()
    {
        var track = QueueTrack(0);
        // Ten more frames give a repeated error time to show.
        track.Game.Step(10);

        Assert.Empty(track.Chunks);
        Assert.Equal(1, track.ErrorCount(ChunksGenerator.EmptyQueueMessage));
        Assert.Equal(1, track.Game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void When_the_queue_runs_out_the_requesting_chunk_logs_once_and_the_track_ends()
    {
        var track = QueueTrack(3);
        track.PassTrigger(L);
        // The queue is empty from here on, but that is an error only once a chunk asks for more.
        Assert.Equal(0, track.ErrorCount(ChunksGenerator.EmptyQueueMessage));

        track.PassTrigger(2 * L);
        // Going back and passing again shows that the failed request used up the right, so no
        // second error is logged.
        track.MoveTo(track.Runner, L);
        track.PassTrigger(2 * L);

        Assert.Equal(["Q1", "Q2", "Q3"], track.ChunkNames);
        Assert.False(track.Chunks[2].CanSpawnNewChunk);
        Assert.Equal(1, track.ErrorCount(ChunksGenerator.EmptyQueueMessage));
    }

    [Fact]
    public void A_queue_of_one_builds_one_chunk_and_logs_for_the_second()
    {
        var track = QueueTrack(1);

        Assert.Equal(["Q1"], track.ChunkNames);
        Assert.False(track.Chunks[0].CanSpawnNewChunk);
        Assert.Equal(1, track.ErrorCount(ChunksGenerator.EmptyQueueMessage));
    }

    [Fact]
    public void A_chunk_copy_sits_unrotated_at_the_spawn_point_whatever_the_template_root_says()
    {
        var tilted = TrackGame.Template("Tilted");
        // If the copy kept this quarter turn, its spawn point would swing from the Z axis to the X
        // axis and the second chunk would start beside the track. The X and Z checks below would
        // both fail.
        tilted.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        _track = new TrackGame(generator => Designer.Set(generator, "_chunksSpawnQueueForThisScene", new List<Chunk> { tilted, tilted }));
        _track.Start();

        Assert.All(_track.Chunks, c => Assert.Equal(Quaternion.Identity, c.Transform.Rotation));
        Assert.Equal([0f, L], _track.ChunkStarts);
        Assert.Equal([0f, 0f], _track.Chunks.Select(c => c.Transform.Position.X));
    }
}
