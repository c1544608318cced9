/*
 * Checks how rigid bodies fall, land, sleep, wake and answer to forces. Most tests call BuildCrate
 * for a scene with one body and usually a floor, change the body's settings, then let game time
 * pass and compare position or velocity. Forces take effect in physics steps of 0.02 s, so tests
 * step the game after a push before reading the result. Landing tests wait for the body to sleep
 * and then expect its centre at the height its shape dictates.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private const float FloorTop = 0f;

    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A slab of track on the "Floor" layer, 20 wide and 60 long, its top at y = 0.</summary>
    private static void AddFloor(Dashfire.Engine.Scenes.SceneBuilder scene, float thickness = 1f)
    {
        // Lowered by half the thickness, so a thinner slab keeps its top in place and resting
        // heights need no correction.
        var floor = scene.CreateObject("Floor").Place(new Vector3(0f, FloorTop - (thickness / 2f), 0f));
        floor.Layer = Layers.Floor;
        floor.AddBox(new Vector3(20f, thickness, 60f));
    }

    /// <summary>
    /// With no shape given, the crate is a 0.5 box that rests with its centre at 0.25. The collider
    /// is added before the body, and the scene is booted when the method returns.
    /// </summary>
    private Rigidbody BuildCrate(Vector3 position, Action<GameObject>? shape = null, bool floor = true, float thickness = 1f)
    {
        // Filled in by the scene callback, so it is not usable until the scene has been built.
        Rigidbody body = null!;
        _game.AddScene("Yard", scene =>
        {
            if (floor)
            {
                AddFloor(scene, thickness);
            }

            var crate = scene.CreateObject("Crate").Place(position);
            (shape ?? (o => o.AddBox(new Vector3(0.5f))))(crate);
            body = crate.AddComponent<Rigidbody>();
        }).Boot();
        return body;
    }

    [Fact]
    public void An_exploded_crate_flies_away_from_the_blast_falls_and_comes_to_rest_on_top_of_the_floor()
    {
        var body = BuildCrate(new Vector3(0f, 0.25f, 0f));
        // The crate starts exactly at its resting height; this time lets it settle and fall
        // asleep, so the blast must also wake it.
        _game.StepSeconds(0.5);
        Assert.True(body.IsSleeping);

        // The blast is 1.25 from the centre, so 1 - 1.25 / 5 = 0.75 of the force is left, or 300.
        // Over 0.02 s on 1 kg that makes 6 m/s: 4.8 along X and 3.6 upwards.
        body.AddExplosionForce(400f, new Vector3(-1f, -0.5f, 0f), radius: 5f);
        _game.Step(6);
        var flying = body.Transform.Position;
        Assert.False(body.IsSleeping);
        Assert.True(flying.X > 0.3f && flying.Y > 0.5f, $"after the blast the crate is at {flying}");

        _game.StepSeconds(4.0);
        var resting = body.Transform.Position;
        Assert.True(body.IsSleeping, $"still moving at {body.Velocity} from {resting}");
        Assert.True(resting.X > flying.X, $"came back towards the blast: {resting}");
        // Half the box size, give or take 5 mm for contact handling.
        Assert.InRange(resting.Y, 0.25f - 0.005f, 0.25f + 0.005f);
        Assert.Equal(Vector3.Zero, body.Velocity);

        _game.StepSeconds(1.0);
        // Exact equality is meant: a sleeping body must not drift at all.
        Assert.Equal(resting, body.Transform.Position);
    }

    /// <summary>
    /// The resting height is the distance from the centre to the lowest point: the radius for the
    /// sphere, half the height for the capsule and half the size for the box.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.4f)]
    [InlineData("standing capsule", 1f)]
    [InlineData("box", 0.25f)]
    public void Dropped_debris_lands_on_the_floor_and_stays(string shape, float restingHeight)
    {
        Action<GameObject> build = shape switch
        {
            "sphere" => o => o.AddSphere(0.4f),
            "standing capsule" => o => o.AddCapsule(0.3f, 2f),
            _ => o => o.AddBox(new Vector3(0.5f)),
        };
        var body = BuildCrate(new Vector3(0f, 6f, 0f), build);

        _game.StepSeconds(3.0);

        Assert.True(body.IsSleeping);
        Assert.InRange(body.Transform.Position.Y, restingHeight - 0.005f, restingHeight + 0.005f);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("plank")]
    public void Fast_debris_does_not_pass_through_a_thin_floor(string shape)
    {
        // 60 m/s is 1.2 m a step: far more than the floor's 0.1 or the debris' own thickness.
        var (build, restingHeight) = shape == "ball"
            ? ((Action<GameObject>)(o => o.AddSphere(0.2f)), 0.2f)
            : (o => o.AddBox(new Vector3(2f, 0.1f, 0.5f)), 0.05f);
        var body = BuildCrate(new Vector3(0f, 3f, 0f), build, thickness: 0.1f);
        // From y = 3 the body would be near 0.6 after two steps and near -0.6 after the third,
        // wholly past the slab. Testing end positions alone would miss the floor, so the path
        // between them has to count.
        body.Velocity = new Vector3(0f, -60f, 0f);

        _game.StepSeconds(5.0);

        Assert.True(body.IsSleeping);
        Assert.InRange(body.Transform.Position.Y, restingHeight - 0.005f, restingHeight + 0.005f);
    }

    [Fact]
    public void Debris_falls_through_colliders_that_are_not_floor_or_are_triggers()
    {
        Rigidbody body = null!;
        _game.AddScene("Yard", scene =>
        {
            // Solid and directly below the crate, but on the default layer, so it does not hold
            // the crate up.
            scene.CreateObject("Scenery").Place(new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(20f, 1f, 20f));
            var pickup = scene.CreateObject("Pickup").Place(new Vector3(0f, -3f, 0f));
            // The reverse case: the right layer, but a trigger.
            pickup.Layer = Layers.Floor;
            pickup.AddBox(new Vector3(20f, 1f, 20f), trigger: true);
            var crate = scene.CreateObject("Crate").Place(new Vector3(0f, 1f, 0f));
            crate.AddBox(new Vector3(0.5f));
            body = crate.AddComponent<Rigidbody>();
        }).Boot();

        _game.StepSeconds(1.5);

        // Both boxes end above y = -3.5, so -5 means the crate has passed them.
        Assert.True(body.Transform.Position.Y < -5f);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_forces_and_explosions_and_move_only_with_their_transform()
    {
        var body = BuildCrate(new Vector3(0f, 3f, 0f));
        // Set before the pushes, so the calls below are accepted but leave no motion behind.
        body.IsKinematic = true;

        body.AddForce(new Vector3(0f, 500f, 0f), ForceMode.Impulse);
        body.AddExplosionForce(1000f, new Vector3(0f, 2f, 0f), radius: 10f);
        body.AddTorque(Vector3.UnitY, ForceMode.VelocityChange);
        _game.StepSeconds(1.0);
        // Compared exactly, since even a tiny fall would show that gravity had acted.
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        body.Transform.Position = new Vector3(2f, 5f, 1f);
        // The new place must hold too, with the body neither falling nor returning.
        _game.StepSeconds(0.5);
        Assert.Equal(new Vector3(2f, 5f, 1f), body.Transform.Position);
    }

    /// <summary>
    /// With a push of 2, a mass of 4 and a step of 0.02 s: Force gives 2 x 0.02 / 4 = 0.01,
    /// Acceleration leaves out the mass for 0.04, Impulse leaves out the time for 0.5, and
    /// VelocityChange leaves out both for 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 2f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_the_velocity_by_mass_and_step_as_named(ForceMode mode, float expectedSpeed)
    {
        var body = BuildCrate(new Vector3(0f, 10f, 0f), floor: false);
        // Gravity and drag are off, so the speed along X comes from the push alone.
        body.UseGravity = false;
        body.Drag = 0f;
        body.Mass = 4f;
        _game.Step(2);

        body.AddForce(new Vector3(2f, 0f, 0f), mode);
        // Two frames are long enough for a 0.02 s physics step to fall within them. The push
        // counts for one such step, not for all the time that passes.
        _game.Step(2);

        Assert.Equal(expectedSpeed, body.Velocity.X, 5);
    }

    /// <summary>
    /// The first three numbers are the offset from blast to body. At zero there is no direction, so
    /// the push goes straight up. An offset of 2 leaves 1 - 2 / 10 = 0.8, so 80. (0, -3, 4) has
    /// length 5, so 50 split as -0.6 and 0.8 gives -30 and 40. At 10 and beyond nothing is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 100f, 0f)]
    [InlineData(2f, 0f, 0f, 80f, 0f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 0f, -50f)]
    [InlineData(0f, -3f, 4f, 0f, -30f, 40f)]
    [InlineData(0f, 10f, 0f, 0f, 0f, 0f)]
    [InlineData(12f, 0f, 0f, 0f, 0f, 0f)]
    public void Explosions_push_from_the_centre_falling_off_linearly_to_nothing_at_the_radius(
        float x, float y, float z, float vx, float vy, float vz)
    {
        // Force 5000 within radius 10, over one 0.02 s step of a 1 kg body: 100 m/s at the centre.
        var body = BuildCrate(new Vector3(0f, 20f, 0f), floor: false);
        body.UseGravity = false;
        body.Drag = 0f;
        _game.Step(2);

        // Subtracting the offset puts the blast on the far side, so the push points along (x, y,
        // z).
        body.AddExplosionForce(5000f, body.Transform.Position - new Vector3(x, y, z), radius: 10f);
        _game.Step(2);

        var expected = new Vector3(vx, vy, vz);
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"expected {expected}, got {body.Velocity}");
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed_or_moved()
    {
        var body = BuildCrate(new Vector3(0f, 0.25f, 0f));
        _game.StepSeconds(0.5);
        Assert.True(body.IsSleeping);

        // Upwards, so the body leaves the floor and has to land again before it can sleep.
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        _game.Step(2);
        Assert.False(body.IsSleeping);
        _game.StepSeconds(3.0);
        Assert.True(body.IsSleeping);

        // Only the transform is changed here, with no force. A body that stayed asleep would hang
        // at y = 4 and fail the height check.
        body.Transform.Position = new Vector3(0f, 4f, 0f);
        _game.StepSeconds(3.0);
        Assert.True(body.IsSleeping);
        Assert.InRange(body.Transform.Position.Y, 0.245f, 0.255f);
    }

    [Fact]
    public void Torque_spins_the_body_and_bodies_on_a_parent_carry_child_colliders()
    {
        Rigidbody body = null!;
        GameObject wheel = null!;
        _game.AddScene("Yard", scene =>
        {
            var cart = scene.CreateObject("Cart").Place(new Vector3(0f, 10f, 0f));
            body = cart.AddComponent<Rigidbody>();
            wheel = scene.CreateObject("Wheel", cart.Transform).Place(new Vector3(1f, 0f, 0f));
            wheel.AddSphere(0.5f);
        }).Boot();
        // Keeps the cart at y = 10, and with no angular drag the spin stays at its full 2 rad/s.
        body.UseGravity = false;
        body.AngularDrag = 0f;

        // The collider finds the body on its parent, though its own object has none.
        Assert.Same(body, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // VelocityChange sets the spin directly, so the shape and mass of the cart do not enter
        // the expected value.
        body.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        _game.StepSeconds(0.5);

        Assert.Equal(2f, body.AngularVelocity.Y, 5);
        // Half a second at 2 rad/s turns the cart by one radian about +Y, taking the wheel along.
        var expected = new Vector3(MathF.Cos(1f), 10f, -MathF.Sin(1f));
        // One physics step turns the cart by 0.04 rad, which moves the wheel 0.04 at radius 1, so
        // 0.05 allows for about one step more or less.
        Assert.True(Vector3.Distance(expected, wheel.Transform.Position) < 0.05f, $"wheel at {wheel.Transform.Position}");

        body.Enabled = false;
        // Read without a step in between: a disabled body lets go of its colliders at once.
        Assert.Null(wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_object_and_value_named()
    {
        var body = BuildCrate(new Vector3(0f, 3f, 0f));

        // Zero is refused, as forces are divided by the mass. The message names the object so the
        // bad one can be found in a scene.
        var mass = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Contains("'Crate'", mass.Message, StringComparison.Ordinal);
        // One negative component is enough to refuse the whole size, and the message quotes it.
        var size = Assert.Throws<ArgumentOutOfRangeException>(() => body.GetComponent<BoxCollider>()!.Size = new Vector3(1f, -1f, 1f));
        Assert.Contains("'Crate'", size.Message, StringComparison.Ordinal);
        Assert.Contains("-1", size.Message, StringComparison.Ordinal);
        var capsule = body.GameObject.AddComponent<CapsuleCollider>();
        // The value 3 stands for none of the X, Y and Z axes.
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }
}
