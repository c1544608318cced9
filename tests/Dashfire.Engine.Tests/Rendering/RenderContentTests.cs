/*
 * Loads a scene from JSON on disk and checks that the values written there arrive in the running
 * world's rendering registry. The constructor lays out a temporary content folder, the test writes
 * the scene file into it and loads it through a ContentLibrary, and the loaded roots are then
 * wrapped in a scene source and booted in a TestGame. Assertions read the registry rather than the
 * components' JSON, so they also cover registration and static batching. Dispose removes the
 * folder.
 */
using Dashfire.Engine.Content;
using Dashfire.Engine.Rendering;
using Dashfire.Testing;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Tests.Rendering;

/// <summary>Designers describe what is drawn in content files; the presentation components must load from them.</summary>
public sealed class RenderContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dashfire-render-content-" + Guid.NewGuid().ToString("N"));

    public RenderContentTests()
    {
        // Content loading checks that a named texture is there; its pixels are the renderer's business.
        Directory.CreateDirectory(Path.Combine(_root, "textures"));
        File.WriteAllBytes(Path.Combine(_root, "textures", "water.png"), []);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_scene_file_sets_shapes_materials_lights_particles_and_trails()
    {
        File.WriteAllText(Path.Combine(_root, "scene.json"), """
            {
              "name": "Look",
              "objects": [
                { "name": "Sun", "components": [{ "type": "DirectionalLight", "_intensity": 0.8, "_color": "#FFE6C2" }] },
                { "name": "Sky", "components": [{ "type": "RenderSettings", "_fogStart": 20, "_fogEnd": 90 }] },
                { "name": "Water", "components": [{
                    "type": "MeshRenderer", "_shape": "Plane", "_static": true,
                    "_material": { "Color": "#3FA7D6", "Texture": "textures/water.png", "TextureScale": [8, 8] } }] },
                { "name": "Sparks", "components": [
                    { "type": "ParticleEffect", "_burstCount": 30, "_simulationSpace": "Local" },
                    { "type": "TrailRenderer", "_width": 0.2, "_endColor": "#FFFFFF00" },
                    { "type": "ParticleBurstEffect" }] }
              ]
            }
            """);
        // The registry ties the "type" names in the JSON to component classes, so a type used in
        // the scene above has to be added here before the load.
        var registry = new ComponentRegistry()
            .Add<DirectionalLight>().Add<RenderSettings>().Add<MeshRenderer>()
            .Add<ParticleEffect>().Add<TrailRenderer>().Add<ParticleBurstEffect>();
        var library = new ContentLibrary(_root, registry, []);

        var result = library.LoadScene("scene.json");

        // Checked before Value is used, with the load errors as the failure message.
        Assert.True(result.IsSuccess, string.Join("\n", result.Errors));
        using var game = new TestGame();
        game.AddScene(new CodeSceneOf(result.Value!)).Boot();
        var rendering = game.World.Rendering;
        Assert.Equal(0.8f, rendering.KeyLight!.Intensity);
        Assert.Equal(90f, rendering.Settings!.FogEnd);
        // Water is the one renderer marked static, so a single batch is expected, and its texture
        // gives that batch a TexturedMaterial.
        var water = Assert.Single(rendering.StaticBatches.Batches);
        Assert.Equal("textures/water.png", water.TexturedMaterial!.Texture);
        Assert.Equal(new System.Numerics.Vector2(8f, 8f), water.TexturedMaterial.TextureScale);
        // The material colour is read from the mesh's vertex colours, where batching has baked it.
        Assert.Equal(Color.FromHex("#3FA7D6"), water.Mesh.Colors[0]);
        // ParticleBurstEffect sits on the same object but does not add a second entry here.
        var sparks = Assert.Single(rendering.ParticleEffects);
        Assert.Equal((30, SimulationSpace.Local), (sparks.BurstCount, sparks.SimulationSpace));
        // The last two digits of #FFFFFF00 are the alpha, hence 0.
        Assert.Equal(0f, Assert.Single(rendering.Trails).EndColor.A);
    }

    /// <summary>
    /// Hands over roots that are already loaded, so Build creates nothing and repeated calls would
    /// return the same objects.
    /// </summary>
    private sealed class CodeSceneOf(IReadOnlyList<Dashfire.Engine.Core.GameObject> roots) : Dashfire.Engine.Scenes.SceneSource("Look")
    {
        public override Dashfire.Engine.Scenes.SceneBuildResult Build() => Dashfire.Engine.Scenes.SceneBuildResult.Success(roots);
    }
}
