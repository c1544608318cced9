using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Chunks;

/// <summary>
/// A chunk placed while a level plays must not merge its scenery on that frame: every shipped chunk's
/// static geometry is made when the level loads and the copies draw it.
/// </summary>
public sealed class ChunkSceneryTests : IDisposable
{
    private const double RunSeconds = 30;

    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Levels() => LevelTrackTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Chunks_spawned_while_playing_draw_the_scenery_merged_when_the_level_loaded(string level)
    {
        _game.World.Boot(level);
        var statics = _game.World.Rendering.StaticBatches;
        _ = statics.Batches;
        var mergedAtLoad = statics.MergeCount;
        var meshesAtLoad = statics.MergedMeshes.ToHashSet();
        var generator = ChunksGenerator.Instance!;
        var spawned = new HashSet<Chunk>(generator.CreatedChunks);

        for (var frame = 0; frame < RunSeconds / TestGame.FrameTime; frame++)
        {
            _game.Step();
            spawned.UnionWith(generator.CreatedChunks);
            _ = statics.Batches;
        }

        Assert.True(spawned.Count >= 5, $"{level}: only {spawned.Count} chunks were built");
        Assert.Equal(mergedAtLoad, statics.MergeCount);
        foreach (var chunk in generator.CreatedChunks)
        {
            var batches = statics.Batches.Where(b => b.Root == chunk.Transform).ToList();
            Assert.NotEmpty(batches);
            Assert.All(batches, b => Assert.Contains(b.Mesh, meshesAtLoad));
        }
    }
}
