/*
 * Verifies that the rendering, physics and UI systems drop what a destroyed object had registered
 * with them. The constructor boots an empty scene, and the test takes the counts from Registered
 * as its baseline. It then adds a tree that raises each count, removes it in the way named by the
 * case, and expects the baseline back after one more step.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Core;

/// <summary>Whatever a destroyed object registered with the world's systems is released with it, drawn or not.</summary>
public sealed class ReleaseOnDestroyTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Both scenes are empty, so nothing but the test's own objects can change the counts, even
    /// after the switch to "Next".
    /// </summary>
    public ReleaseOnDestroyTests()
    {
        _game.AddScene("Level", _ => { }).AddScene("Next", _ => { }).Boot("Level");
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The last case is handled by the default branch of the switch, so a name added here without
    /// its own branch would replace the scene as well.
    /// </summary>
    public static TheoryData<string> Ways => ["destroyed", "parent destroyed", "deactivated, then destroyed", "scene replaced"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void Everything_an_object_registered_is_released_when_it_goes(string way)
    {
        var empty = Registered();
        var root = new GameObject("Chunk");
        var child = new GameObject("Piece");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.AddComponent<MeshRenderer>();
        var stone = new GameObject("Stone");
        stone.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Made static before it joins the world, so this renderer fills the batch counts while the
        // one on child fills the dynamic count.
        stone.AddComponent<MeshRenderer>().Static = true;
        child.AddComponent<BoxCollider>();
        child.AddComponent<Rigidbody>();
        child.AddComponent<Canvas>();
        child.AddComponent<WorldBar>();
        child.AddComponent<ParticleEffect>();
        child.AddComponent<TrailRenderer>();
        _game.World.Add(root);
        _game.Step();
        // Guards against an empty pass: a count that never rose would match the baseline at the
        // end without proving any release.
        Assert.True(Registered().All(count => count > 0), $"not everything registered: {string.Join(", ", Registered())}");

        switch (way)
        {
            case "destroyed":
                _game.World.Destroy(child);
                // The root stays behind here; it has no components of its own, so the counts can
                // still return to the baseline.
                _game.World.Destroy(stone);
                break;
            case "parent destroyed":
                _game.World.Destroy(root);
                break;
            case "deactivated, then destroyed":
                root.SetActive(false);
                // A full frame between the two calls means Destroy meets a tree that is already
                // disabled.
                _game.Step();
                _game.World.Destroy(root);
                break;
            default:
                _game.World.Scenes.LoadScene("Next");
                break;
        }

        _game.Step();

        Assert.Equal(empty, Registered());
    }

    /// <summary>
    /// The two results are compared position by position, so the order only has to stay the same
    /// between calls.
    /// </summary>
    private int[] Registered()
    {
        var world = _game.World;
        return
        [
            world.Rendering.DynamicRenderers.Count,
            world.Rendering.StaticBatches.RendererCount,
            world.Rendering.StaticBatches.GroupCount,
            world.Physics.ColliderCount,
            world.Physics.BodyCount,
            world.Ui.Canvases.Count,
            world.Ui.WorldBars.Count,
            world.Rendering.ParticleEffects.Count,
            world.Rendering.Trails.Count,
        ];
    }
}
