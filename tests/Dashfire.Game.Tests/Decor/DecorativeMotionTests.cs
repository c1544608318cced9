/*
 * Checks small scene behaviours one at a time: scrolling textures, spinning and fixed rotations, a
 * sign that faces a camera, a stick-driven ball, a pick-up and the quit key. Each test puts bare
 * objects into the world of its own headless game, steps frames, then compares the transforms,
 * material, body or app state with a value worked out from elapsed time or geometry. Expected
 * amounts come from the world clock rather than from the seconds asked for, so they follow the
 * frames really run. Baselines are read after a first step, when a test measures change rather
 * than a total.
 */
using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Decor;

public sealed class DecorativeMotionTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_texture_offset_grows_by_0_01_a_second_at_speed_0_5_along_its_direction()
    {
        var node = Add("Water", typeof(MeshRenderer));
        var renderer = node.GetComponent<MeshRenderer>()!;
        var mover = node.AddComponent<UVOffsetMover>();
        Designer.Set(mover, "_meshRenderer", renderer);
        _game.Step();

        // The baseline and the clock are read together after the first step, so growth and elapsed
        // time cover the same frames. Over 2 s the offset should grow by about 0.02.
        var before = renderer.Material.TextureOffset;
        var t0 = _game.World.Time.TimeSinceStart;
        _game.StepSeconds(2);
        var elapsed = _game.World.Time.TimeSinceStart - t0;
        var growth = renderer.Material.TextureOffset - before;

        Assert.Equal(0f, growth.Y);
        Assert.Equal(0.01 * elapsed, growth.X, 0.0005);
    }

    [Fact]
    public void Rotate_spins_about_the_vertical_at_100_a_second_without_wrapping()
    {
        var node = Add("Sign");
        node.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var rotate = node.AddComponent<Rotate>();
        _game.StepSeconds(5);

        // The angle counts from the start of the world: 30 + 100 * 5 gives about 530 degrees,
        // enough to pass 360 and show that the value is not wrapped.
        var expected = 30f + (100f * (float)_game.World.Time.TimeSinceStart);
        Assert.True(rotate.Angle.Y > 360f);
        Assert.Equal(expected, rotate.Angle.Y, 1f);

        // The written angle gives the same orientation as its value modulo 360.
        var wrapped = Angles.FromEuler(new Vector3(0f, rotate.Angle.Y % 360f, 0f));
        // A quaternion and its negative are the same orientation, hence the absolute value. Angles
        // of 530 and 170 degrees have half angles 180 degrees apart, so their dot product can come
        // out as -1.
        Assert.True(MathF.Abs(Quaternion.Dot(wrapped, node.Transform.Rotation)) > 0.9999f);
    }

    public static TheoryData<float, float> Spins => new() { { 0f, 0f }, { 90f, 90f }, { -45f, -45f } };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_constant_speed_rotator_turns_about_its_own_up_by_speed_times_time(float speed, float degreesPerSecond)
    {
        // The tilt lays the fan's up axis along the world's X axis. A spin about the world's
        // vertical would then swing that axis away and fail the last check.
        var parent = TestGame.Build("Tilted");
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var fan = new GameObject("Fan");
        fan.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Designer.Set(fan.AddComponent<ConstantSpeedRotator>(), "_rotationSpeed", speed);
        _game.World.Add(parent);
        _game.Step();
        var start = fan.Transform.LocalRotation;
        var up = fan.Transform.Up;

        _game.StepSeconds(1);

        var turned = Quaternion.Inverse(start) * fan.Transform.LocalRotation;
        // W is the cosine of half the turn: for 90 degrees it is about 0.707, whose arc cosine is
        // 45, doubled to 90. The clamp keeps rounding from pushing W above 1, where Acos returns
        // NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
        // One frame is taken off because the start rotation was read after the first step. The
        // angle from W has no sign, so a speed of -45 is compared as 45.
        Assert.Equal(MathF.Abs(degreesPerSecond) * (float)(_game.World.Time.TimeSinceStart - TestGame.FrameTime), angle, 1.5f);
        Assert.True(Vector3.Distance(up, fan.Transform.Up) < 1e-4f, "the spin keeps the object's up axis");
    }

    [Fact]
    public void A_constant_rotator_holds_its_world_rotation_under_a_turning_parent()
    {
        var parent = TestGame.Build("Boat");
        var flag = new GameObject("Flag");
        flag.Transform.SetParent(parent.Transform, worldPositionStays: false);
        flag.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        flag.AddComponent<ConstantRotator>();
        var held = flag.Transform.Rotation;
        _game.World.Add(parent);
        _game.Step();

        // A plain child would turn with its parent here, so the flag matches its earlier world
        // rotation only if the component restores it during the step.
        parent.Transform.EulerAngles = new Vector3(10f, 70f, 0f);
        _game.Step();

        Assert.True(MathF.Abs(Quaternion.Dot(held, flag.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_camera_facing_sign_keeps_following_the_camera_that_was_main_when_it_was_made()
    {
        var first = Add("First Camera", typeof(MainCamera));
        first.Transform.Position = new Vector3(0f, 0f, -10f);
        _game.Step();
        // The sign is added while the first camera is the only one, and no step runs before the
        // cameras are switched, so it must have picked its camera while being added.
        var sign = Add("Sign", typeof(ToCameraRotator));
        first.GetComponent<MainCamera>()!.Enabled = false;
        var second = Add("Second Camera", typeof(MainCamera));
        second.Transform.Position = new Vector3(10f, 0f, 0f);

        first.Transform.Position = new Vector3(-10f, 0f, 0f);
        _game.Step();

        // The sign stands at the origin. The first camera is now at X = -10 and the second at X =
        // 10, so facing -X means it follows the first, even though that one is disabled.
        Assert.True(Vector3.Distance(-Vector3.UnitX, sign.Transform.Forward) < 1e-3f, $"forward {sign.Transform.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, sign.Transform.Up) < 1e-3f);
    }

    // (stick, the torque's axis): horizontal turns about X, vertical about Z.
    public static TheoryData<float, Vector2, Vector3> Torques => new()
    {
        { 10f, new Vector2(1f, 0f), Vector3.UnitX },
        { 10f, new Vector2(0f, -1f), -Vector3.UnitZ },
        { 0f, new Vector2(1f, 1f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Torques))]
    public void The_keyboard_roller_adds_torque_on_the_world_axes(float speed, Vector2 stick, Vector3 axis)
    {
        var ball = Add("Ball", typeof(SphereCollider), typeof(Rigidbody));
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        var controller = ball.AddComponent<PlayerController>();
        controller.Speed = speed;
        _game.Input.SetGamepadStick(stick);

        _game.Step(5);

        var spin = body.AngularVelocity;
        // Zero torque needs its own branch, because normalizing a zero spin would give NaN.
        // Otherwise just the direction of the spin is compared, not its size.
        if (axis == Vector3.Zero)
        {
            Assert.Equal(Vector3.Zero, spin);
        }
        else
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(spin), axis) > 0.999f, $"spin {spin}");
        }
    }

    [Fact]
    public void A_power_up_leaves_its_effect_for_the_player_only()
    {
        // The effect is never added to the world, so a later search by name can find nothing but
        // the copy the pick-up makes.
        var effect = TestGame.Build("Sparkle");
        var pickup = Add("Power Up", typeof(SphereCollider));
        pickup.Transform.Position = new Vector3(1f, 2f, 3f);
        var powerUp = pickup.AddComponent<PowerUp>();
        powerUp.pickupEffect = effect;
        var stranger = Add("Rock", typeof(SphereCollider));
        var player = Add("Runner", typeof(SphereCollider));
        player.Tag = "Player";
        _game.Step();

        // The trigger handler is called directly, so the colliders need not overlap. The step
        // after each call lets a requested destruction take place before it is checked.
        powerUp.OnTriggerEnter(stranger.GetComponent<SphereCollider>()!);
        _game.Step();
        Assert.False(pickup.IsDestroyed);

        powerUp.OnTriggerEnter(player.GetComponent<SphereCollider>()!);
        _game.Step();
        Assert.True(pickup.IsDestroyed);
        var copy = _game.World.Find("Sparkle");
        Assert.NotNull(copy);
        Assert.NotSame(effect, copy);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
    }

    [Fact]
    public void Escape_quits()
    {
        Add("Quit", typeof(Quit));
        _game.Step();
        Assert.False(_game.World.App.QuitRequested);

        // The step before this shows that running alone does not quit; the key press does.
        _game.TapKey(Key.Escape);

        Assert.True(_game.World.App.QuitRequested);
    }

    private GameObject Add(string name, params Type[] components) => _game.World.Add(TestGame.Build(name, components));
}
