/*
 * Checks the seconds Level.LengthOf gives for a level, from a designed figure, a chunk queue or
 * neither. Each row builds chunk templates, hangs fight gates on some, hands them to a started
 * track game's generator, and then measures with a Level marker added to that generator's object.
 */
using Dashfire.Engine.Core;
using Dashfire.Game.Tests.Chunks;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>How long a level is meant to take, from its designer's figure or from its chunk queue.</summary>
public sealed class DesignedLengthTests : IDisposable
{
    private const float CruisingSpeed = 10f;

    /// <summary>
    /// Created inside the test, so it is still null at disposal if the set-up throws first.
    /// </summary>
    private TrackGame? _track;

    public void Dispose() => _track?.Dispose();

    /// <summary>
    /// With chunks 20 long and a speed of 10, five queued chunks take 5 * 20 / 10 = 10 s; two gates
    /// add twice SecondsPerFight to that.
    /// </summary>
    public static TheoryData<string, float, int, int, bool, float> Levels => new()
    {
        // level, designed seconds, chunks of 20 queued, of them with a fight gate, queued, expected seconds
        { "a designed length wins over the queue", 30f, 5, 1, true, 30f },
        { "no designed length: the queue at the cruising speed", 0f, 5, 0, true, 5 * TrackGame.ChunkLength / CruisingSpeed },
        { "each fight gate on the queue adds its time", 0f, 5, 2, true, (5 * TrackGame.ChunkLength / CruisingSpeed) + (2 * Level.SecondsPerFight) },
        { "random chunks have no end", 0f, 5, 0, false, Level.EndlessLevelSeconds },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_levels_length_comes_from_its_designer_or_its_queue(string level, float designed, int chunks, int fights, bool fromQueue, float expected)
    {
        var queue = Enumerable.Range(1, chunks).Select(i => TrackGame.Template($"Q{i}")).ToList();
        // Gates go on the first chunks of the queue, one each, so the number of fights cannot
        // exceed the number of chunks.
        foreach (var chunk in queue.Take(fights))
        {
            var gate = new GameObject("Fight Gate");
            gate.Transform.SetParent(chunk.Transform, worldPositionStays: false);
            gate.AddComponent<FightTrigger>();
        }

        _track = new TrackGame(generator =>
        {
            Designer.Set(generator, "_chunksSpawnQueueForThisScene", queue);
            Designer.Set(generator, "_spawnFromQueue", fromQueue);
            // The same chunks also serve as the random presets, so the last row differs from the
            // second only in the queue being switched off.
            Designer.Set(generator, "_chunkPrefabs", queue.Select(c => TrackGame.Preset(c, canBeFirst: true, spawnChance: 1f)).ToArray());
        }).Start();
        var marker = _track.Generator.GameObject.AddComponent<Level>();
        Designer.Set(marker, "_designedSeconds", designed);

        var length = Level.LengthOf(marker, _track.Generator, CruisingSpeed);

        Assert.True(Math.Abs(length - expected) < 1e-3f, $"{level}: {length} s, not {expected} s");
    }
}
