/*
 * Runs the shipped levels to check what chunk copies share with their templates. One test records
 * the merged meshes after loading, plays on and requires that spawned chunks add no merge; the
 * other compares the playing parts of each template with those of a fresh copy. Both need the
 * level booted before they reach the generator.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Chunks;

/// <summary>
/// A chunk placed while a level plays must not merge its scenery on that frame: every shipped chunk's
/// static geometry is made when the level loads and the copies draw it. The copies leave out what is
/// only drawn, and nothing that plays.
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
        // Read and dropped so that any merging still waiting is done before the baseline is taken.
        _ = statics.Batches;
        var mergedAtLoad = statics.MergeCount;
        var meshesAtLoad = statics.MergedMeshes.ToHashSet();
        var generator = ChunksGenerator.Instance!;
        var spawned = new HashSet<Chunk>(generator.CreatedChunks);

        for (var frame = 0; frame < RunSeconds / TestGame.FrameTime; frame++)
        {
            _game.Step();
            spawned.UnionWith(generator.CreatedChunks);
            // Reading in each frame also catches a merge for a chunk that is gone again before the
            // run ends.
            _ = statics.Batches;
        }

        // Guards against an empty pass: without new chunks the merge count would trivially stay
        // the same.
        Assert.True(spawned.Count >= 5, $"{level}: only {spawned.Count} chunks were built");
        Assert.Equal(mergedAtLoad, statics.MergeCount);
        foreach (var chunk in generator.CreatedChunks)
        {
            var batches = statics.Batches.Where(b => b.Root == chunk.Transform).ToList();
            // Needed because Assert.All passes on an empty list.
            Assert.NotEmpty(batches);
            Assert.All(batches, b => Assert.Contains(b.Mesh, meshesAtLoad));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_chunk_copy_keeps_every_collider_game_component_and_moving_renderer_of_its_template(string level)
    {
        _game.World.Boot(level);

        foreach (var template in ChunksGenerator.Instance!.SpawnQueue.Distinct())
        {
            var copy = _game.World.Instantiate(template.GameObject, new Vector3(0f, -500f, 0f), Quaternion.Identity);
            Assert.Equal(ThingsThatPlay(template.GameObject), ThingsThatPlay(copy));
            _game.World.DestroyImmediate(copy);
        }
    }

    /// <summary>
    /// Gives sorted "path: type" lines, so traversal order does not matter, while two equal
    /// colliders on one object still count twice. Static renderers are left out because a copy may
    /// lack them.
    /// </summary>
    private static List<string> ThingsThatPlay(GameObject root)
    {
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        return
        [
            .. components
                .Where(c => c is Collider or MeshRenderer { Static: false } || c.GetType().Assembly == typeof(Chunk).Assembly)
                .Select(c => $"{c.Transform.PathFromRoot}: {c.GetType().Name}")
                .Order(StringComparer.Ordinal),
        ];
    }
}
