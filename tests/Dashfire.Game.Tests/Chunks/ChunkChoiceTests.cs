/*
 * Checks how the generator picks chunks at random. A table drives the weighted walk directly with
 * given rolls, with no level loaded; the other tests start a real track with seeded randomness and
 * look at the chunks that appear. The last tests cover requests that cannot be met: an unknown
 * stage, a stage without presets and a hole in the queue.
 */
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Chunks;

public sealed class ChunkChoiceTests : IDisposable
{
    /// <summary>
    /// Stays null in the table test, which needs no level; hence the null check in Dispose.
    /// </summary>
    private TrackGame? _track;

    public void Dispose() => _track?.Dispose();

    /// <summary>
    /// A roll no greater than a preset's weight lands on it; otherwise the weight is taken off and
    /// the walk goes on. With weights 1, 2, 3 and roll 3, the first leaves 2, which the second
    /// still covers, so index 1. The rolls just above 1 and 3 are there to pin that boundary as
    /// inclusive.
    /// </summary>
    public static TheoryData<float[], bool[], float, bool, int> Walks => new()
    {
        // weights, may be first, roll, a chunk already exists, chosen index
        { [1f, 1f], [true, true], 0f, false, 0 },
        { [1f, 1f], [true, true], 1f, false, 0 },
        { [1f, 1f], [true, true], 1.0000001f, false, 1 },
        { [1f, 2f, 3f], [true, true, true], 3f, true, 1 },
        { [1f, 2f, 3f], [true, true, true], 3.0000002f, true, 2 },
        { [1f, 2f, 3f], [true, true, true], 6f, true, 2 },
        // Passed over without losing its weight: the roll goes on to the next preset unchanged.
        { [1f, 1f], [false, true], 0.5f, false, 1 },
        { [1f, 1f], [false, true], 1.5f, false, 1 },
        { [2f, 1f, 1f], [false, true, true], 1.5f, false, 2 },
        { [1f, 1f], [false, true], 0.5f, true, 0 },
        // The walk runs out: the first preset, even if it may not be first.
        { [1f, 1f], [false, false], 0.5f, false, 0 },
        { [1f, 1f], [true, true], 2.5f, true, 0 },
        // All weights zero: the roll is 0 and the first allowed preset is chosen.
        { [0f, 0f, 0f], [false, true, true], 0f, false, 1 },
        { [0f, 0f, 0f], [false, true, true], 0f, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_weighted_walk_chooses_by_the_roll(float[] weights, bool[] mayBeFirst, float roll, bool anyChunkSpawned, int expected)
    {
        var templates = weights.Select((_, i) => TrackGame.Template($"P{i}")).ToArray();
        var presets = weights.Select((w, i) => TrackGame.Preset(templates[i], mayBeFirst[i], w)).ToArray();

        var chosen = ChunksGenerator.ChoosePreset(presets, roll, anyChunkSpawned);

        // Each template is its own object, so identity tells which preset was chosen even when
        // weights are equal.
        Assert.Same(templates[expected], chosen.ChunkPrefab);
    }

    /// <summary>
    /// Can be called repeatedly in one test: the previous game is disposed first, and Dispose then
    /// handles the last one. The queue is switched off so that the generator draws from the
    /// presets.
    /// </summary>
    private TrackGame RandomTrack(ChunksGenerator.ChunkSpawnPreset[] presets, int seed = 12345)
    {
        _track?.Dispose();
        _track = new TrackGame(
            generator =>
            {
                Designer.Set(generator, "_spawnFromQueue", false);
                Designer.Set(generator, "_chunkPrefabs", presets);
            },
            seed);
        return _track.Start();
    }

    [Fact]
    public void A_preset_that_may_not_be_first_never_opens_the_level_but_follows_later()
    {
        var notFirst = TrackGame.Template("NotFirst");
        var opener = TrackGame.Template("Opener");
        var presets = new[] { TrackGame.Preset(notFirst, false, 1f), TrackGame.Preset(opener, true, 1f) };

        var seconds = new List<string>();
        // Fixed seeds keep the result repeatable, while thirty of them give both equally weighted
        // presets a chance to come second.
        for (var seed = 1; seed <= 30; seed++)
        {
            var track = RandomTrack(presets, seed);
            Assert.Equal("Opener", track.ChunkNames[0]);
            seconds.Add(track.ChunkNames[1]);
        }

        Assert.Contains("NotFirst", seconds);
        Assert.Contains("Opener", seconds);
    }

    [Fact]
    public void With_all_weights_zero_the_first_allowed_preset_opens_and_the_first_preset_follows()
    {
        var presets = new[]
        {
            TrackGame.Preset(TrackGame.Template("A"), false, 0f),
            TrackGame.Preset(TrackGame.Template("B"), true, 0f),
            TrackGame.Preset(TrackGame.Template("C"), true, 0f),
        };

        var track = RandomTrack(presets);
        track.PassTrigger(TrackGame.ChunkLength);

        // The weights sum to 0, so the roll is 0. A may not open, which leaves B; after that a
        // roll of 0 is already covered by A's weight of 0, so A is taken each time.
        Assert.Equal(["B", "A", "A"], track.ChunkNames);
    }

    [Fact]
    public void The_roll_spans_the_sum_of_the_weights()
    {
        var presets = new[]
        {
            TrackGame.Preset(TrackGame.Template("Heavy"), true, 3f),
            TrackGame.Preset(TrackGame.Template("Light"), true, 1f),
        };
        var track = RandomTrack(presets);

        var heavy = 0;
        const int Spawns = 400;
        for (var i = 0; i < Spawns; i++)
        {
            // Asks the generator directly, behind the newest chunk, so hundreds of draws need no
            // runner or physics frames.
            var chunk = track.Generator.SpawnChunk(track.Chunks[^1])!;
            heavy += chunk.Name == "Heavy" ? 1 : 0;
        }

        // The expected share is 3 / (3+1) = 0.75. The range accepts 272 to 328 heavy chunks out of
        // 400.
        Assert.InRange(heavy / (float)Spawns, 0.68f, 0.82f);
        Assert.Equal(3, track.Chunks.Count);
    }

    [Fact]
    public void A_stage_outside_the_enumeration_stops_a_random_spawn_with_an_argument_error()
    {
        var track = RandomTrack([TrackGame.Preset(TrackGame.Template("A"), true, 1f)]);
        // Set only after the start, so the two opening chunks exist and the count below shows that
        // the failed spawn added none.
        track.Generator.SetSpawnType((GameState)7);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => track.Generator.SpawnChunk(track.Chunks[^1]));

        Assert.Equal((GameState)7, error.ActualValue);
        Assert.Equal(2, track.Chunks.Count);
    }

    [Fact]
    public void A_stage_without_presets_logs_and_spawns_nothing()
    {
        var track = RandomTrack([TrackGame.Preset(TrackGame.Template("A"), true, 1f)]);
        // RandomTrack fills only the runner presets, so the fight stage has nothing to draw from.
        track.Generator.SetSpawnType(GameState.FightStage);

        track.PassTrigger(TrackGame.ChunkLength);

        Assert.Equal(2, track.Chunks.Count);
        Assert.True(track.Game.LogSink.Contains(LogLevel.Error, "has no chunk presets for the FightStage"));
    }

    [Fact]
    public void A_hole_in_the_queue_is_reported_by_index_when_the_level_loads()
    {
        var good = TrackGame.Template("Good");
        // Loading uses up the first two entries, which puts the hole at index 2 next in line when
        // the trigger asks for a third chunk. The good entry behind it is never reached.
        _track = new TrackGame(generator =>
            Designer.Set(generator, "_chunksSpawnQueueForThisScene", new List<Chunk> { good, good, null!, good }));
        _track.Start();

        var errors = _track.Game.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("_chunksSpawnQueueForThisScene[2] names no chunk template", StringComparison.Ordinal));

        // The hole in the queue ends the track there, with an error instead of a crash.
        _track.PassTrigger(TrackGame.ChunkLength);
        Assert.Equal(["Good", "Good"], _track.ChunkNames);
        Assert.Contains(_track.Game.LogSink.Entries, e => e.Message.Contains("the next queue entry names no chunk template", StringComparison.Ordinal));
    }
}
