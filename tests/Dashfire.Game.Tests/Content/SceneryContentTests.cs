/*
 * Boots the first level and lets the runner play it without input, comparing the scenery before
 * and after stretches of stepped time. The 12 seconds must be long enough for the runner to reach
 * the power-up, while the rotor and the sign are checked over ten more frames.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The shipped level's moving scenery and its pick-up, played headless.</summary>
public sealed class SceneryContentTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void In_level_1_the_runner_takes_the_power_up_while_sails_turn_water_flows_and_signs_face_the_camera()
    {
        _game.Boot("Level 1");
        _game.Step();
        Assert.NotNull(_game.World.Find("Power Up"));
        var water = _game.World.FindObjectOfType<UVOffsetMover>()!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        var offset = water.Material.TextureOffset;

        _game.StepSeconds(12);

        Assert.True(_game.World.Find("Power Up") is null, $"player at {_game.World.FindWithTag("Player")?.Transform.Position}");
        Assert.NotNull(_game.World.Find("Power Up Burst"));
        Assert.NotEqual(offset, water.Material.TextureOffset);

        var rotor = _game.World.Find("Rotor")!;
        var before = rotor.Transform.Rotation;
        var sign = _game.World.FindObjectOfType<ToCameraRotator>()!;
        _game.Step(10);
        // The absolute value is needed because q and -q are the same rotation. A dot product below
        // 0.9999 means a turn of more than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(before, rotor.Transform.Rotation)) < 0.9999f, "the sails turn");
        var toCamera = Vector3.Normalize(_game.World.Cameras.Main!.Transform.Position - sign.Transform.Position);
        // Both vectors have unit length, so 0.999 allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(toCamera, sign.Transform.Forward) > 0.999f, "the sign faces the camera");
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }
}
