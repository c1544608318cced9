/*
 * Checks how the world's RenderRegistry sorts renderers into static batches and a dynamic list,
 * and which light and settings it picks. The constructor boots a small level with a textured and
 * two plain static renderers under one root, plus a coin that is not static, and steps once so the
 * tests start from a running world. Tests then change, move or destroy objects and read the
 * registry again. Changes to a renderer show on the next read, while the tests step the world
 * after Destroy before they look.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;
using Dashfire.Testing;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Assigned by the scene callback in the constructor, before a test body runs.
    /// </summary>
    private GameObject _chunk = null!;
    private MeshRenderer _floor = null!;
    private MeshRenderer _rock = null!;
    private MeshRenderer _water = null!;
    private MeshRenderer _coin = null!;

    public RenderRegistryTests()
    {
        _game.AddScene("Level", scene =>
        {
            _chunk = scene.CreateObject("Chunk");
            _chunk.Transform.Position = new Vector3(0f, 0f, 100f);
            // Scaled to 6 × 1 × 20 and centred at y = -0.5, the floor has its top at 0 and spans z
            // 90 to 110 in the world, x -3 to 3.
            _floor = AddStatic(scene.CreateObject("Floor", _chunk.Transform), PrimitiveShape.Box, new Color(0.9f, 0.9f, 0.85f));
            _floor.Transform.LocalScale = new Vector3(6f, 1f, 20f);
            _floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            // A sphere of height 1 centred at y = 0.5, so its top is at 1; in the world it stands
            // at z = 103.
            _rock = AddStatic(scene.CreateObject("Rock", _chunk.Transform), PrimitiveShape.Sphere, new Color(0.5f, 0.5f, 0.5f));
            _rock.Transform.LocalPosition = new Vector3(2f, 0.5f, 3f);
            _water = AddStatic(scene.CreateObject("Water", _chunk.Transform), PrimitiveShape.Plane, Color.Blue);
            // The texture is what keeps the water out of the plain batch that the floor and rock
            // share.
            _water.Material.Texture = "textures/water.png";
            _water.Transform.LocalPosition = new Vector3(8f, -1f, 0f);
            // Has no parent and is not static, so it starts in the dynamic list and is its own
            // root once a test turns it static.
            _coin = scene.CreateObject("Coin").AddComponent<MeshRenderer>();
            _coin.Shape = PrimitiveShape.Cylinder;
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private static MeshRenderer AddStatic(GameObject owner, PrimitiveShape shape, Color color)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Static = true;
        renderer.Material.Color = color;
        return renderer;
    }

    private RenderRegistry Rendering => _game.World.Rendering;

    [Fact]
    public void Static_renderers_of_a_root_merge_into_one_plain_batch_and_one_per_textured_material()
    {
        var batches = Rendering.StaticBatches.Batches;

        Assert.Equal(2, batches.Count);
        var plain = Assert.Single(batches, b => b.TexturedMaterial is null);
        var textured = Assert.Single(batches, b => b.TexturedMaterial is not null);
        Assert.Same(_water.Material, textured.TexturedMaterial);
        var box = Primitives.Create(PrimitiveShape.Box).VertexCount;
        var sphere = Primitives.Create(PrimitiveShape.Sphere).VertexCount;
        // The sum shows that merging keeps the vertices of both meshes and adds none from the
        // water or the coin.
        Assert.Equal(box + sphere, plain.Mesh.VertexCount);
        Assert.Contains(new Color(0.5f, 0.5f, 0.5f), plain.Mesh.Colors.ToArray());
        Assert.Contains(new Color(0.9f, 0.9f, 0.85f), plain.Mesh.Colors.ToArray());
        // Baked in the chunk's space: the floor spans 6 × 20 round the chunk's origin.
        Assert.Equal(-10f, plain.Mesh.Bounds.Min.Z, 3);
        // The chunk stands at z = 100, so the baked minimum of -10 becomes 90.
        Assert.Equal(90f, plain.WorldBounds.Min.Z, 3);
        Assert.Equal([_coin], Rendering.DynamicRenderers);
    }

    [Fact]
    public void Batches_rebuild_when_a_static_renderer_goes_or_changes_colour_but_not_when_the_root_moves()
    {
        var before = Rendering.StaticBatches.Batches[0];
        var version = Rendering.StaticBatches.Version;
        // Batches are baked in the root's space, so a move needs no new mesh: the batch object and
        // Version stay, and WorldBounds gives 200 - 10 = 190.
        _chunk.Transform.Position = new Vector3(0f, 0f, 200f);
        Assert.Same(before, Rendering.StaticBatches.Batches[0]);
        Assert.Equal(version, Rendering.StaticBatches.Version);
        Assert.Equal(190f, Rendering.StaticBatches.Batches[0].WorldBounds.Min.Z, 3);

        // No step is needed here; the next read of Batches notices the new colour and bakes again,
        // which raises Version.
        _rock.Material.Color = Color.Red;
        Assert.Contains(Color.Red, Rendering.StaticBatches.Batches.Single(b => b.TexturedMaterial is null).Mesh.Colors.ToArray());
        Assert.True(Rendering.StaticBatches.Version > version);

        _game.World.Destroy(_rock.GameObject);
        _game.Step();
        var plain = Rendering.StaticBatches.Batches.Single(b => b.TexturedMaterial is null);
        // With the rock gone, the floor's box is all that is left in the plain batch.
        Assert.Equal(Primitives.Create(PrimitiveShape.Box).VertexCount, plain.Mesh.VertexCount);

        _game.World.Destroy(_chunk);
        _game.Step();
        Assert.Empty(Rendering.StaticBatches.Batches);
        Assert.Equal(0, Rendering.StaticBatches.RendererCount);
    }

    [Fact]
    public void A_renderer_turned_static_moves_from_the_dynamic_list_into_a_batch()
    {
        _coin.Static = true;
        Assert.Empty(Rendering.DynamicRenderers);
        Assert.Contains(Rendering.StaticBatches.Batches, b => b.Root == _coin.Transform);

        // Deactivating the object takes its batch away even though the renderer is still marked
        // static.
        _coin.GameObject.SetActive(false);
        Assert.DoesNotContain(Rendering.StaticBatches.Batches, b => b.Root == _coin.Transform);
    }

    /// <summary>
    /// The third row starts at y = 0.6, below the rock's top at 1, so that top does not count and
    /// the floor at 0 is the answer. In the last row x = 30 lies beyond both the floor and the
    /// water.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 100f, true, 0f)] // over the floor
    [InlineData(2f, 3f, 103f, true, 1f)] // over the rock, above its top
    [InlineData(2f, 0.6f, 103f, true, 0f)] // inside the rock's box: the floor is the surface below
    [InlineData(30f, 2f, 100f, false, 0f)] // off the chunk
    public void The_floor_below_a_point_is_the_highest_static_top_under_it(float x, float y, float z, bool found, float height)
    {
        Assert.Equal(found, Rendering.StaticBatches.TryGetFloorHeight(new Vector3(x, y, z), 0.05f, out var floor));
        // The height is compared only when a floor was found.
        if (found)
        {
            Assert.Equal(height, floor, 3);
        }
    }

    [Fact]
    public void The_light_and_settings_enabled_last_are_the_ones_drawn_with()
    {
        Assert.Null(Rendering.KeyLight);
        var sun = new GameObject("Sun");
        var first = sun.AddComponent<DirectionalLight>();
        sun.AddComponent<RenderSettings>();
        var evening = new GameObject("Evening").AddComponent<DirectionalLight>();
        // Built outside the world and joined in this order, so the evening light is enabled after
        // the sun's and wins.
        _game.World.Add(sun);
        _game.World.Add(evening.GameObject);

        Assert.Same(evening, Rendering.KeyLight);
        // Disabling the newest light falls back to the one enabled before it rather than leaving
        // none.
        evening.Enabled = false;
        Assert.Same(first, Rendering.KeyLight);
        Assert.NotNull(Rendering.Settings);
        // A quarter turn about X tips the light's forward axis straight down, so Y is -1.
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        Assert.Equal(-1f, first.Direction.Y, 4);
    }

    [Fact]
    public void World_bounds_follow_the_object_and_its_mesh()
    {
        _coin.Transform.Position = new Vector3(5f, 0f, 0f);
        // The cylinder is one unit wide, so the minimum is 5 - 0.5 = 4.5; the 4-unit box below
        // gives 5 - 2 = 3.
        Assert.Equal(new Vector3(4.5f, -0.5f, -0.5f), _coin.WorldBounds.Min);

        _coin.CustomMesh = Primitives.Box(new Vector3(4f, 4f, 4f));
        Assert.Equal(new Vector3(3f, -2f, -2f), _coin.WorldBounds.Min);
    }

    [Fact]
    public void Destroyed_static_roots_leave_nothing_behind_when_no_renderer_reads_the_batches()
    {
        // A headless run never reads the batches; chunk after chunk is copied and destroyed.
        for (var chunk = 0; chunk < 50; chunk++)
        {
            var root = new GameObject("Spawned chunk");
            for (var piece = 0; piece < 4; piece++)
            {
                var part = new GameObject("Piece");
                // The piece keeps its local placement instead of its world one when it gets a
                // parent.
                part.Transform.SetParent(root.Transform, worldPositionStays: false);
                AddStatic(part, PrimitiveShape.Box, Color.Red);
            }

            _game.World.Add(root);
            _game.Step();
            _game.World.Destroy(root);
            _game.Step();
        }

        // Counts are read before Batches, because reading Batches may itself tidy up and hide
        // leftovers. What remains is the level's chunk as one group with its floor, rock and
        // water; the 200 spawned pieces are gone.
        Assert.Equal(1, Rendering.StaticBatches.GroupCount);
        Assert.Equal(3, Rendering.StaticBatches.RendererCount);
        Assert.Equal(2, Rendering.StaticBatches.Batches.Count);
    }

    [Fact]
    public void A_root_destroyed_after_its_batches_were_read_drops_them_on_the_next_read()
    {
        // This read builds the batches first, so the destroy below has built geometry to drop.
        Assert.Equal(2, Rendering.StaticBatches.Batches.Count);
        var version = Rendering.StaticBatches.Version;

        _game.World.Destroy(_chunk);
        _game.Step();

        Assert.Empty(Rendering.StaticBatches.Batches);
        Assert.True(Rendering.StaticBatches.Version > version);
        Assert.Equal(0, Rendering.StaticBatches.GroupCount);
        // The point lies just above where the floor was, so a hit would mean that old geometry
        // still answers floor queries.
        Assert.False(Rendering.StaticBatches.TryGetFloorHeight(new Vector3(0f, 1f, 100f), 0.1f, out _));
    }
}
