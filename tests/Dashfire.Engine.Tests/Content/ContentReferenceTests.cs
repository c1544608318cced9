/*
 * Checks how object, template and effect references in content files turn into references between
 * live objects. xUnit makes a new instance for each test, so each starts with its own game and its
 * own folder holding one template and one effect set. A test hands its scene objects to Boot as
 * JSON; Boot writes the scene file, checks that it loads without errors and starts the game, and
 * the assertions then walk the world. Many of them compare by identity, because an equal-looking
 * object from the wrong copy would still be wrong.
 */
using System.Numerics;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Content;

public sealed class ContentReferenceTests : IDisposable
{
    // A chunk whose follower points inside the chunk: at its end, at its own root, at its runner.
    private const string ChunkTemplate = """
        {
          "root": {
            "name": "Chunk",
            "components": [
              { "type": "Runner", "_speed": 4 },
              {
                "type": "Follower",
                "Target": { "object": "Exit/Marker" },
                "Anchor": { "object": "." },
                "Runner": { "object": "." },
                "Feedback": { "effect": "effects/spark.json" },
                "Chunk": { "template": "templates/chunk.json" }
              }
            ],
            "children": [
              { "name": "Entry" },
              { "name": "Exit", "position": [0, 0, 30], "children": [{ "name": "Marker" }] }
            ]
          }
        }
        """;

    private const string SparkEffect = """
        { "root": { "name": "Spark", "components": [{ "type": "Flash", "enabled": false, "_cue": "spark" }] } }
        """;

    private readonly ContentFolder _folder = new();
    private readonly TestGame _game = new();

    public ContentReferenceTests()
    {
        _folder.Write("templates/chunk.json", ChunkTemplate).Write("effects/spark.json", SparkEffect);
    }

    public void Dispose()
    {
        // The game goes first, while the folder its scene source reads from still exists.
        _game.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Takes the entries of the scene's objects array as JSON text, separated by commas and without
    /// the outer brackets.
    /// </summary>
    private void Boot(string sceneObjects)
    {
        _folder.Write("scenes/level.json", $$"""{ "name": "Level", "objects": [ {{sceneObjects}} ] }""");
        // Loading once before the game does makes a mistake in the test's own JSON fail here, with
        // the errors shown in the message.
        var check = _folder.Library.LoadScene("scenes/level.json");
        Assert.Empty(check.Errors);
        _game.AddScene(new ContentSceneSource(_folder.Library, "Level", "scenes/level.json")).Boot();
    }

    [Fact]
    public void A_template_is_built_once_detached_and_shared_by_every_field_naming_it()
    {
        Boot("""
            { "name": "SpawnerA", "components": [{ "type": "Follower", "Chunk": { "template": "templates/chunk.json" } }] },
            { "name": "SpawnerB", "components": [{ "type": "Follower", "Chunk": { "template": "./templates//chunk.json" } }] }
            """);

        // SpawnerB spells the path with a leading "./" and a doubled slash, so sharing one object
        // also shows that paths are normalised before templates are looked up.
        var a = _game.World.Find("SpawnerA")!.GetComponent<Follower>()!.Chunk!;
        var b = _game.World.Find("SpawnerB")!.GetComponent<Follower>()!.Chunk!;
        Assert.Same(a, b);
        // No world and no hit by name: the template is there to be copied and takes no part in the
        // running scene.
        Assert.Null(a.World);
        Assert.Null(_game.World.Find("Chunk"));
        // The template's own field naming itself gets the template root.
        Assert.Same(a, a.GetComponent<Follower>()!.Chunk);
    }

    [Fact]
    public void References_inside_a_template_point_into_each_copy_the_world_makes_of_it()
    {
        Boot("""{ "name": "Spawner", "components": [{ "type": "Follower", "Chunk": { "template": "templates/chunk.json" } }] }""");
        var template = _game.World.Find("Spawner")!.GetComponent<Follower>()!.Chunk!;

        var first = _game.World.Instantiate(template, new Vector3(0f, 0f, 100f), Quaternion.Identity);
        var second = _game.World.Instantiate(template, new Vector3(0f, 0f, 200f), Quaternion.Identity);

        // Each reference has to land inside the copy being checked. One still pointing at the
        // template, or at the other copy, fails these identity checks.
        foreach (var copy in new[] { first, second })
        {
            var follower = copy.GetComponent<Follower>()!;
            Assert.Same(copy.Transform.Find("Exit/Marker")!.GameObject, follower.Target);
            Assert.Same(copy.Transform, follower.Anchor);
            Assert.Same(copy.GetComponent<Runner>(), follower.Runner);
            Assert.Equal(4f, follower.Runner!.Speed);
            // The effect copy came along as a child, still disabled as the effect set says.
            var flash = Assert.IsType<Flash>(follower.Feedback);
            // The child is called spark, like the effect file, and not Spark, like the root object
            // written inside that file.
            Assert.Same(copy.Transform.Find("spark")!.GameObject, flash.GameObject);
            Assert.False(flash.Enabled);
        }

        // Exit lies 30 along Z in the template and Marker adds no offset, so the copy placed at
        // 200 has its marker at 200 + 30 = 230.
        Assert.Equal(new Vector3(0f, 0f, 230f), second.Transform.Find("Exit/Marker")!.Position);
    }

    [Fact]
    public void A_placed_template_is_a_copy_of_its_own_with_the_placement_and_name_the_scene_gives()
    {
        Boot("""
            { "instance": "templates/chunk.json", "name": "Near", "position": [0, 0, 10], "rotation": [0, 90, 0] },
            { "instance": "templates/chunk.json", "name": "Far", "position": [0, 0, 50], "active": false },
            { "name": "Camera", "components": [{ "type": "Follower", "Target": { "object": "Far/Exit" } }] }
            """);

        // Root objects come in file order, so 0 is Near and 1 is Far. These names replace the
        // template's own name, Chunk.
        var near = _game.World.Scenes.ActiveScene.RootObjects[0];
        var far = _game.World.Scenes.ActiveScene.RootObjects[1];
        Assert.Equal(("Near", "Far"), (near.Name, far.Name));
        Assert.NotSame(near.GetComponent<Follower>()!.Target, far.GetComponent<Follower>()!.Target);
        Assert.Same(near.Transform.Find("Exit/Marker")!.GameObject, near.GetComponent<Follower>()!.Target);
        Assert.Equal(new Vector3(0f, 0f, 10f), near.Transform.Position);
        // A turn of 90 degrees about Y swings Exit's offset of 30 from Z onto X, giving X = 0 +
        // 30. The comparison is to 3 decimals because the rotation brings rounding error.
        Assert.Equal(30f, near.Transform.Find("Exit")!.Position.X, 3);
        Assert.False(far.ActiveSelf);
        // A path in the scene can lead into a placed template. It starts from the name the scene
        // gave the copy, and it resolves even though Far is inactive.
        Assert.Same(far.Transform.Find("Exit")!.GameObject, _game.World.Find("Camera")!.GetComponent<Follower>()!.Target);
    }

    [Fact]
    public void An_interface_field_gets_the_first_component_that_implements_it()
    {
        Boot("""
            {
              "name": "Player",
              "components": [
                {
                  "type": "Follower",
                  "Feedback": { "object": "Player/Model" },
                  "OtherFeedback": { "effect": "effects/spark.json" },
                  "Runner": null
                }
              ],
              "children": [{ "name": "Model", "components": [{ "type": "Ticker" }, { "type": "Flash", "_cue": "model" }] }]
            }
            """);

        var follower = _game.World.FindObjectOfType<Follower>()!;
        // The reference names only the object Model, not a component. Ticker stands first there
        // but is passed over, and the Flash with the cue "model" is taken.
        Assert.Equal("model", follower.Feedback!.Cue);
        Assert.Equal("spark", follower.OtherFeedback!.Cue);
        // The cast reaches the component behind the interface, to show that the effect copy hangs
        // under the object whose field asked for it.
        Assert.Equal("Player/spark", ((Component)follower.OtherFeedback).Transform.PathFromRoot);
        // An explicit null in the file is valid and leaves the field empty.
        Assert.Null(follower.Runner);
    }

    [Fact]
    public void Fields_of_one_object_naming_one_effect_set_share_its_copy_and_another_object_gets_its_own()
    {
        Boot("""
            { "name": "A", "components": [{ "type": "Follower", "Feedback": { "effect": "effects/spark.json" }, "OtherFeedback": { "effect": "effects/spark.json" } }] },
            { "name": "B", "components": [{ "type": "Follower", "Feedback": { "effect": "effects/spark.json" } }] }
            """);

        var a = _game.World.Find("A")!.GetComponent<Follower>()!;
        var b = _game.World.Find("B")!.GetComponent<Follower>()!;
        Assert.Same(a.Feedback, a.OtherFeedback);
        // Two separate copies would also have given two children, so a count of 1 confirms that
        // the effect set was copied once for both fields.
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.NotSame(a.Feedback, b.Feedback);
        Assert.Equal("B/spark", ((Component)b.Feedback!).Transform.PathFromRoot);
    }

    [Fact]
    public void A_component_on_a_template_root_and_a_template_loaded_by_path_are_detached_and_ready_to_copy()
    {
        Boot("""{ "name": "Spawner", "components": [{ "type": "Follower", "Runner": { "template": "templates/chunk.json", "component": "Runner" } }] }""");
        var runner = _game.World.FindObjectOfType<Follower>()!.Runner!;
        // The field holds the Runner on the template's root itself, not on a copy, so its object
        // has no world and still carries the name from the file.
        Assert.Null(runner.GameObject.World);
        Assert.Equal("Chunk", runner.GameObject.Name);

        var loaded = _folder.Library.LoadTemplate("templates/chunk.json");
        Assert.True(loaded.IsSuccess);
        // A template loaded straight from the library copies like one reached through a field:
        // Target ends up at the new copy's own marker.
        var copy = _game.World.Instantiate(loaded.Value!);
        Assert.Same(copy.Transform.Find("Exit/Marker")!.GameObject, copy.GetComponent<Follower>()!.Target);
    }
}
