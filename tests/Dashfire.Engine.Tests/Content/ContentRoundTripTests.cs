/*
 * Holds one level twice, as a content file and as the code that builds the same objects, and
 * checks that both give the same result. The first test loads the file through the library and
 * compares text dumps of the two object trees, which covers the field types used here in one go.
 * The second boots the file in a game and checks that its references point at objects of the live
 * world. A change to LevelFile needs the matching change in WrittenInCode, or the dumps differ.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Scenes;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Tests.Content;

public sealed class ContentRoundTripTests : IDisposable
{
    /// <summary>
    /// Player's components refer to Track and its lanes, which come later in the file, so
    /// references must resolve whatever the order of the objects. Several values use a short form
    /// on purpose: a layer by name, a single number for scale, a colour as hex text, and a preset
    /// with its Lane left out.
    /// </summary>
    private const string LevelFile = """
        // Comments and trailing commas are fine in content files.
        {
          "$schema": "../schema/dashfire.schema.json",
          "name": "Level 1",
          "objects": [
            {
              "name": "Player",
              "tag": "Player",
              "layer": "Floor",
              "position": [0, 1.5, -2],
              "rotation": [10, 90, 0],
              "scale": 2,
              "components": [
                {
                  "type": "Runner",
                  "_speed": 7.25,
                  "_lives": 5,
                  "_weight": 0.125,
                  "_armed": true,
                  "_label": "Zoë",
                  "_lane": "Right",
                  "_size": [1, 2],
                  "_offset": [0.5, 0, -1],
                  "_weights": [1, 2, 3, 4],
                  "_tilt": [0, 45, 0],
                  "_tint": "#FF800040",
                  "_checkpoints": [10, 20.5, 40],
                  "_waypoints": [[0, 0, 0], [0, 0, 50]],
                  "_lanes": ["Left", "Right"],
                  "_preset": { "Length": 12, "Count": 3 },
                  "_window": { "From": 1, "To": 2, "Label": "early" },
                  "_bonus": 4,
                  "_mesh": "meshes/runner.obj",
                },
                {
                  "type": "Follower",
                  "Target": { "object": "Track/Lane1" },
                  "Anchor": { "object": "Player/Model" },
                  "Runner": { "object": "Player" },
                  "Feedback": { "object": "Player/Model", "component": "Flash" },
                  "Path": [{ "object": "Track/Lane0" }, { "object": "Track/Lane1" }],
                },
              ],
              "children": [
                {
                  "name": "Model",
                  "active": false,
                  "components": [{ "type": "Flash", "enabled": false, "_cue": "spark" }],
                },
              ],
            },
            {
              "name": "Track",
              "layer": 3,
              "scale": [1, 1, 4],
              "children": [
                { "name": "Lane0", "position": [-2, 0, 0] },
                { "name": "Lane1", "position": [2, 0, 0], "components": [{ "type": "BaseSpeed", "_baseSpeed": 3, "_boost": 0.5 }] },
              ],
            },
          ],
        }
        """;

    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_scene_file_loads_into_the_same_objects_and_values_as_the_scene_written_in_code()
    {
        _folder.Write("scenes/level.json", LevelFile);

        var loaded = _folder.Library.LoadScene("scenes/level.json");

        Assert.Empty(loaded.Errors);
        // The tree written in code is the expected side, so a difference points at the loader's
        // reading of the file.
        var expected = TreeDump.Of(WrittenInCode());
        Assert.Equal(expected, TreeDump.Of(loaded.Value!));
        // The dump shows the values themselves, so equal dumps mean equal values.
        Assert.Contains("_preset = SpawnPreset { Length = 12, Count = 3, Lane = Middle }", expected, StringComparison.Ordinal);
        // These two checks guard the comparison itself: if the dump printed only type names for
        // such values, two different values would look equal.
        Assert.Contains("_window = Window { From = 1, To = 2, Label = early }", expected, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loaded_scene_runs_in_the_world_with_its_references_pointing_at_live_objects()
    {
        _folder.Write("scenes/level.json", LevelFile);
        using var game = new Testing.TestGame();
        game.AddScene(new Engine.Content.ContentSceneSource(_folder.Library, "Level 1", "scenes/level.json")).Boot();

        var follower = game.World.FindObjectOfType<Follower>()!;
        // The file says Track/Lane1, a path from the root, while this lookup uses the bare name;
        // both must arrive at the one live object.
        Assert.Same(game.World.Find("Lane1"), follower.Target);
        Assert.Same(follower.GameObject.GetComponent<Runner>(), follower.Runner);
        // Model is inactive in the file, and a reference to its transform still resolves.
        Assert.Equal("Player/Model", follower.Anchor!.PathFromRoot);
        Assert.Equal("Level 1", game.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Builds the level of LevelFile by hand, adding objects and components in the order the file
    /// lists them. References between objects are set last, because Follower is added before the
    /// model and the lanes it points to exist.
    /// </summary>
    private static IReadOnlyList<GameObject> WrittenInCode()
    {
        var builder = new SceneBuilder();
        var player = builder.CreateObject("Player");
        player.Tag = "Player";
        // The file names this layer "Floor", so equal dumps also prove that the name resolves to
        // 8. Track covers the other form, with a plain number.
        player.Layer = 8;
        player.Transform.LocalPosition = new Vector3(0f, 1.5f, -2f);
        player.Transform.LocalRotation = Angles.FromEuler(10f, 90f, 0f);
        // The file's single number 2 stands for the same scale on all three axes.
        player.Transform.LocalScale = new Vector3(2f);

        var runner = player.AddComponent<Runner>();
        runner.Speed = 7.25f;
        runner.Lives = 5;
        runner.Weight = 0.125;
        runner.Armed = true;
        runner.Label = "Zoë";
        runner.Lane = Lane.Right;
        runner.Size = new Vector2(1f, 2f);
        runner.Offset = new Vector3(0.5f, 0f, -1f);
        runner.Weights = new Vector4(1f, 2f, 3f, 4f);
        // The file gives rotations as three angles, [0, 45, 0] here, and the loader has to turn
        // them into the same rotation as this call.
        runner.Tilt = Angles.FromEuler(0f, 45f, 0f);
        // The text #FF800040 holds these four bytes in this order, two hex digits each.
        runner.Tint = Color.FromBytes(0xFF, 0x80, 0x00, 0x40);
        runner.Checkpoints = [10f, 20.5f, 40f];
        runner.Waypoints = [Vector3.Zero, new Vector3(0f, 0f, 50f)];
        runner.Lanes = [Lane.Left, Lane.Right];
        // Lane is given neither here nor in the file, and on both sides it comes out as Middle, as
        // the dump check above shows.
        runner.Preset = new SpawnPreset(12f, 3);
        runner.Window = new Window { From = 1f, To = 2f, Label = "early" };
        runner.Bonus = 4;
        runner.Mesh = new TestMesh("meshes/runner.obj");

        var follower = player.AddComponent<Follower>();
        var model = builder.CreateObject("Model", player.Transform);
        // Only Model itself is switched off, matching "active": false; its Flash is disabled
        // separately below, matching "enabled": false.
        model.SetActive(false);
        var flash = model.AddComponent<Flash>();
        flash.Enabled = false;
        // A read-only designer field: only content (or reflection, as here) sets it.
        typeof(Flash).GetField("_cue", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(flash, "spark");

        var track = builder.CreateObject("Track");
        track.Layer = 3;
        track.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        var lane0 = builder.CreateObject("Lane0", track.Transform);
        lane0.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        var lane1 = builder.CreateObject("Lane1", track.Transform);
        lane1.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var speed = lane1.AddComponent<BaseSpeed>();
        speed.BaseSpeedValue = 3f;
        speed.Boost = 0.5f;

        // Each assignment mirrors one reference in the file. Runner is the component on the same
        // object, which the file reaches by naming the object Player alone.
        follower.Target = lane1;
        follower.Anchor = model.Transform;
        follower.Runner = runner;
        follower.Feedback = flash;
        follower.Path = [lane0.Transform, lane1.Transform];
        return builder.Roots;
    }
}
