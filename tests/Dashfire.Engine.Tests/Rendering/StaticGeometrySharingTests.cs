/*
 * Checks that copies of a chunk template share the meshes merged at scene load, and when a copy
 * has to get its own. The constructor writes a chunk and a level file, then boots a game with two
 * scenes built from that same level, whose spawner holds the template. Tests place copies with
 * Place, pick out their batches with BatchesOf, and compare mesh identity and MergeCount, the
 * running number of merges. Reading Batches can itself cause a merge, so the order of reads and
 * count checks matters.
 */
using System.Numerics;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;
using Dashfire.Testing;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Tests.Rendering;

/// <summary>
/// A chunk placed while playing must cost no merge: its template's static scenery is merged when the
/// scene loads and every copy draws those meshes at its own placement.
/// </summary>
public sealed class StaticGeometrySharingTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dashfire-static-sharing-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game = new();

    public StaticGeometrySharingTests()
    {
        Directory.CreateDirectory(_root);
        // A 48-long chunk: a floor along it that the root can recolour, a rock near each end, a hidden
        // crate, a moving flag, and a grove of trees only ever drawn.
        File.WriteAllText(Path.Combine(_root, "chunk.json"), """
            {
              "root": {
                "name": "Chunk",
                "components": [{ "type": "Recolour", "Floor": { "object": "Floor", "component": "MeshRenderer" } }],
                "children": [
                  { "name": "Floor", "position": [0, -0.5, 24], "scale": [8, 1, 48],
                    "components": [{ "type": "MeshRenderer", "_static": true, "_material": { "Color": "#EEE6D6" } }] },
                  { "name": "Grove", "position": [2, 0, 24], "children": [
                    { "name": "Trunk", "components": [{ "type": "MeshRenderer", "_shape": "Cylinder", "_static": true }] },
                    { "name": "Crown", "position": [0, 2, 0], "components": [{ "type": "MeshRenderer", "_shape": "Sphere", "_static": true }] } ] },
                  { "name": "Rock A", "position": [6, 0.5, 4], "rotation": [0, 30, 0],
                    "components": [{ "type": "MeshRenderer", "_shape": "Sphere", "_static": true, "_material": { "Color": "#808080" } }] },
                  { "name": "Rock B", "position": [6, 0.5, 44],
                    "components": [{ "type": "MeshRenderer", "_shape": "Sphere", "_static": true, "_material": { "Color": "#808080" } }] },
                  { "name": "Crate", "active": false, "position": [0, 1, 10],
                    "components": [{ "type": "MeshRenderer", "_static": true }] },
                  { "name": "Flag", "position": [-3, 1, 20], "components": [{ "type": "MeshRenderer" }] }
                ]
              }
            }
            """);
        // The spawner's field refers to the template, so loading the scene brings the chunk in
        // with it.
        File.WriteAllText(Path.Combine(_root, "level.json"), """
            { "name": "Level", "objects": [{ "name": "Spawner", "components": [{ "type": "ChunkSpawner", "Chunk": { "template": "chunk.json" } }] }] }
            """);
        var library = new ContentLibrary(_root, new ComponentRegistry().Add<MeshRenderer>().Add<ChunkSpawner>().Add<Recolour>(), []);
        // Both names use the same file, so switching scenes loads equal content anew and the mesh
        // counts can be compared.
        _game.AddScene(new ContentSceneSource(library, "Level", "level.json")).AddScene(new ContentSceneSource(library, "Again", "level.json")).Boot();
        _game.Step();
    }

    public void Dispose()
    {
        // The game goes first, then the folder its content came from.
        _game.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private StaticBatches Batches => _game.World.Rendering.StaticBatches;

    private GameObject Place(float z)
    {
        // Relies on the Spawner being the level's first root. It is looked up again on each call
        // because a scene load replaces it and its template.
        var spawner = _game.World.Scenes.ActiveScene.RootObjects[0].GetComponent<ChunkSpawner>()!;
        return _game.World.Instantiate(spawner.Chunk!, new Vector3(0f, 0f, z), Quaternion.Identity);
    }

    /// <summary>
    /// A copy's batches carry its own transform as Root, which separates them from those of other
    /// copies.
    /// </summary>
    private List<StaticBatch> BatchesOf(GameObject chunk) => [.. Batches.Batches.Where(b => b.Root == chunk.Transform)];

    [Fact]
    public void Copies_placed_while_playing_merge_nothing_and_draw_the_meshes_made_at_load()
    {
        // Taken before a copy is placed, as the baseline for the merge count and the set of
        // meshes.
        var mergedAtLoad = Batches.MergeCount;
        var meshesAtLoad = Batches.MergedMeshes.ToArray();

        var first = Place(0f);
        var second = Place(60f);
        var firstBatches = BatchesOf(first);
        var secondBatches = BatchesOf(second);

        Assert.Equal(1, mergedAtLoad);
        Assert.Equal(mergedAtLoad, Batches.MergeCount);
        Assert.NotEmpty(firstBatches);
        // Same meshes in the same order; the copies differ only in the root they are drawn at.
        Assert.Equal(firstBatches.Select(b => b.Mesh), secondBatches.Select(b => b.Mesh));
        Assert.All(firstBatches, b => Assert.Contains(b.Mesh, meshesAtLoad));
        // Each copy is drawn where it stands, and the floor under each is found.
        Assert.Equal(60f, secondBatches[0].WorldBounds.Min.Z - firstBatches[0].WorldBounds.Min.Z, 3);
        // The second copy's floor runs from z = 60 to 108, so 90 is over it and 115 is past its
        // end.
        Assert.True(Batches.TryGetFloorHeight(new Vector3(0f, 0.5f, 90f), 0.05f, out var floor));
        Assert.Equal(0f, floor, 3);
        Assert.False(Batches.TryGetFloorHeight(new Vector3(0f, 0.5f, 115f), 0.05f, out _));
    }

    [Fact]
    public void The_scenery_is_split_into_cells_so_far_parts_cull_apart()
    {
        var chunk = Place(0f);

        // The floor's cell and each rock's: the rocks lie 40 apart, more than a cell.
        var batches = BatchesOf(chunk);
        Assert.Equal(3, batches.Count);
        // A renderer is not cut up: the 48-long floor stays whole and sets this limit, although it
        // is longer than a cell.
        Assert.All(batches, b => Assert.True(b.Mesh.Bounds.Max.Z - b.Mesh.Bounds.Min.Z <= 48.01f));
        // Picks the rocks by size and place: they are 1 high and reach x = 6.5, while the floor
        // ends at x = 4 and the grove lies within that.
        var rocks = batches.Where(b => b.Mesh.Bounds.Max.Y - b.Mesh.Bounds.Min.Y > 0.9f && b.Mesh.Bounds.Max.X > 5f).ToList();
        Assert.Equal(2, rocks.Count);
        Assert.All(rocks, b => Assert.True(b.Mesh.Bounds.Max.Z - b.Mesh.Bounds.Min.Z < StaticBatches.CellSize));
    }

    [Fact]
    public void A_copy_whose_look_changes_gets_its_own_merge_and_the_others_keep_theirs()
    {
        var first = Place(0f);
        var second = Place(60f);
        var shared = BatchesOf(first).Select(b => b.Mesh).ToList();

        // The crate is inactive in the template and so missing from the shared meshes; showing it
        // means this copy can no longer use them.
        second.Transform.Find("Crate")!.GameObject.SetActive(true);
        var changed = BatchesOf(second);

        // One merge at load and one for the changed copy. The batches are read above so that this
        // merge has happened before the count.
        Assert.Equal(2, Batches.MergeCount);
        Assert.Equal(shared, BatchesOf(first).Select(b => b.Mesh));
        Assert.DoesNotContain(changed, b => shared.Contains(b.Mesh));

        // Colour changes bake anew as well.
        first.GetComponent<Recolour>()!.Floor!.Material.Color = Color.Red;
        // The first copy now leaves the shared meshes too, so this check has to come after the
        // comparison with them.
        Assert.Contains(Color.Red, BatchesOf(first).SelectMany(b => b.Mesh.Colors.ToArray()));
    }

    [Fact]
    public void Loading_the_next_scene_lets_go_of_the_geometry_of_the_one_before()
    {
        Place(0f);
        Place(60f);
        var before = Batches.MergedMeshes.ToArray();

        // Alternates Again, Level, Again, so a different scene is loaded each time and one copy is
        // placed in it.
        for (var load = 0; load < 3; load++)
        {
            _game.World.Scenes.LoadScene(load % 2 == 0 ? "Again" : "Level");
            _game.Step();
            Place(0f);
        }

        // An equal count with no mesh in common shows that geometry was replaced on each load, not
        // piled up.
        Assert.Equal(before.Length, Batches.MergedMeshes.Count);
        Assert.DoesNotContain(Batches.MergedMeshes, before.Contains);
        // The group is that of the last copy placed; those of earlier scenes are gone.
        Assert.Equal(1, Batches.GroupCount);
    }

    [Fact]
    public void A_copy_leaves_out_what_is_only_drawn_and_keeps_what_is_referred_to_hidden_or_moving()
    {
        var chunk = Place(0f);
        var rockA = chunk.Transform.Find("Rock A");
        var batches = BatchesOf(chunk);

        // The grove and Rock A are static, active and referred to by nothing, so the copy has no
        // objects for them. The floor stays because Recolour refers to it, the crate because it is
        // hidden, the flag because it is not static.
        Assert.Null(chunk.Transform.Find("Grove"));
        Assert.Null(rockA);
        Assert.NotNull(chunk.Transform.Find("Floor"));
        Assert.NotNull(chunk.Transform.Find("Crate"));
        Assert.NotNull(chunk.Transform.Find("Flag"));
        // The copied field points at the copy's own floor, not at the template's.
        Assert.Same(chunk.Transform.Find("Floor")!.GameObject.GetComponent<MeshRenderer>(), chunk.GetComponent<Recolour>()!.Floor);
        // The grove is still drawn, from the merged meshes.
        Assert.Contains(batches, b => b.WorldBounds.Max.Y > 2.4f);

        // Deactivating the copy hides its left-out scenery; destroying it lets go of every batch.
        chunk.SetActive(false);
        Assert.Empty(BatchesOf(chunk));
        chunk.SetActive(true);
        // Showing the copy again brings back the same meshes instead of baking new ones.
        Assert.Equal(batches.Select(b => b.Mesh), BatchesOf(chunk).Select(b => b.Mesh));
        // Takes effect at once, so no step is needed before the checks.
        _game.World.DestroyImmediate(chunk);
        Assert.Empty(Batches.Batches);
        Assert.Equal(0, Batches.GroupCount);
    }

    [Fact]
    public void A_copy_of_a_live_copy_draws_the_same_scenery()
    {
        var chunk = Place(0f);
        // The live copy has no objects left for its grove and rocks, so the new copy must take
        // over the link to the merged meshes to draw them.
        var again = _game.World.Instantiate(chunk, new Vector3(0f, 0f, 120f), Quaternion.Identity);

        Assert.Equal(BatchesOf(chunk).Select(b => b.Mesh), BatchesOf(again).Select(b => b.Mesh));
        Assert.Equal(1, Batches.MergeCount);
    }

    private sealed class ChunkSpawner : Component
    {
        [DesignerField]
        public GameObject? Chunk = null;
    }

    /// <summary>
    /// Its reference keeps the floor as a real object in each copy, and gives the tests a way to
    /// change its colour.
    /// </summary>
    private sealed class Recolour : Component
    {
        [DesignerField]
        public MeshRenderer? Floor = null;
    }
}
