/*
 * Checks which collider a ray reports, at what distance and with which normal. Several tests share
 * one lane of colliders along +Z, while others build a scene of their own. Rays are mostly cast
 * straight after Boot with no step between, so queries must work from the current transforms and
 * not from the result of a physics step. The last test covers the arguments that are refused.
 */
using System.Numerics;
using Dashfire.Engine.Physics;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private PhysicsWorld Physics => _game.World.Physics;

    /// <summary>
    /// Along +Z from the origin: a trigger at z = 1, a "Water" wall at 3, a Default wall at 5 and
    /// a "Floor" ball at 8; faces at 0.5, 2.5, 4.5 and 7.5.
    /// </summary>
    private void BuildLane()
    {
        // Not called by the constructor, because some tests need other shapes; a test that wants
        // the lane must build it first.
        _game.AddScene("Lane", scene =>
        {
            scene.CreateObject("Gate").Place(new Vector3(0f, 0f, 1f)).AddBox(Vector3.One, trigger: true);
            var water = scene.CreateObject("Water").Place(new Vector3(0f, 0f, 3f));
            water.Layer = Layers.Water;
            water.AddBox(Vector3.One);
            scene.CreateObject("Wall").Place(new Vector3(0f, 0f, 5f)).AddBox(Vector3.One);
            var ball = scene.CreateObject("Ball").Place(new Vector3(0f, 0f, 8f));
            ball.Layer = Layers.Floor;
            ball.AddSphere(0.5f);
        }).Boot();
    }

    /// <summary>
    /// A mask holds one bit per layer. With all layers the answer is Water at 2.5, although the
    /// Gate's face is nearer at 0.5, because triggers do not stop rays. Limits of 2.6 and 2.4
    /// straddle that face, 7 falls short of the ball at 7.5, and no collider is on the UI layer.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllLayers, 100f, "Water", 2.5f)]
    [InlineData(1 << Layers.Default, 100f, "Wall", 4.5f)]
    [InlineData(1 << Layers.Floor, 100f, "Ball", 7.5f)]
    [InlineData((1 << Layers.Default) | (1 << Layers.Floor), 100f, "Wall", 4.5f)]
    [InlineData(Layers.AllLayers, 2.6f, "Water", 2.5f)]
    [InlineData(Layers.AllLayers, 2.4f, null, 0f)]
    [InlineData(1 << Layers.Floor, 7f, null, 0f)]
    [InlineData(1 << Layers.UI, 100f, null, 0f)]
    public void A_ray_hits_the_nearest_solid_collider_of_the_mask_within_the_distance(int mask, float maxDistance, string? expected, float distance)
    {
        BuildLane();

        var found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, mask, out var hit);

        Assert.Equal(expected is not null, found);
        // The overload without a hit must give the same answer.
        Assert.Equal(found, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, mask));
        // After a miss the contents of hit are left unchecked.
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 4);
            Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
            // The normal faces back towards the ray's start.
            Assert.Equal(-Vector3.UnitZ, hit.Normal);
        }
    }

    [Fact]
    public void Rays_report_surface_normals_of_turned_boxes_and_capsules_and_ignore_unscaled_directions()
    {
        _game.AddScene("Shapes", scene =>
        {
            // A ramp: a box pitched 30 degrees, so its top faces up and back along -Z.
            scene.CreateObject("Ramp").Place(new Vector3(0f, 0f, 0f), new Vector3(-30f, 0f, 0f)).AddBox(new Vector3(2f, 0.2f, 4f));
            // A log lying along X at x = 10.
            scene.CreateObject("Log").Place(new Vector3(10f, 0f, 0f)).AddCapsule(0.5f, 4f, CapsuleCollider.XAxis);
        }).Boot();

        // The direction has length 3, yet the normal must still come out with length 1.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), new Vector3(0f, -3f, 0f), 10f, Layers.AllLayers, out var ramp));
        Assert.Equal("Ramp", ramp.Collider.Name);
        // The top face is the box's local +Y, so turning that axis by the ramp's rotation gives
        // the expected normal.
        var expectedNormal = Vector3.Transform(Vector3.UnitY, ramp.Collider.Transform.Rotation);
        Assert.True(Vector3.Distance(expectedNormal, ramp.Normal) < 1e-4f, $"normal {ramp.Normal}");
        // Guards the scene itself: with a pitch of -30 degrees the normal is about (0, 0.87,
        // -0.5), leaning to -Z.
        Assert.True(expectedNormal.Z < 0f);

        // Straight down onto the log's side, then along its axis into its round end.
        Assert.True(Physics.Raycast(new Vector3(11f, 3f, 0f), -Vector3.UnitY, 10f, Layers.AllLayers, out var side));
        // The log's straight part spans x = 8.5 to 11.5, so x = 11 hits the side: 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, side.Distance, 4);
        Assert.True(Vector3.Distance(Vector3.UnitY, side.Normal) < 1e-4f);
        Assert.True(Physics.Raycast(new Vector3(20f, 0f, 0f), -Vector3.UnitX, 20f, Layers.AllLayers, out var end));
        // The round end reaches x = 10 + 2 = 12, and 20 - 12 = 8.
        Assert.Equal(8f, end.Distance, 4);
        Assert.True(Vector3.Distance(Vector3.UnitX, end.Normal) < 1e-4f);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_to_the_next()
    {
        BuildLane();

        // Starts at the centre of Water, which is solid and in the mask but is not reported. The
        // Wall's face at 4.5 is 1.5 further on.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 3f), Vector3.UnitZ, 100f, Layers.AllLayers, out var hit));

        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 4);
    }

    [Fact]
    public void Rays_see_colliders_where_they_are_now_and_not_once_they_leave()
    {
        BuildLane();
        // Gives physics a chance to record the old place first, so the move below makes that
        // record out of date.
        _game.Step(2);
        var water = _game.World.Find("Water")!;

        // Moved between steps, far enough to change grid cells.
        water.Transform.Position = new Vector3(0f, 0f, 30f);
        // No step has run since the move, and the ray still finds the near face at 30 - 0.5 =
        // 29.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << Layers.Water, out var hit));
        Assert.Equal(29.5f, hit.Distance, 4);

        // Switching the collider off takes effect at once as well, again without a step.
        water.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << Layers.Water));
    }

    [Fact]
    public void The_default_raycast_mask_skips_the_ignore_raycast_layer()
    {
        _game.AddScene("Lane", scene =>
        {
            var ghost = scene.CreateObject("Ghost").Place(new Vector3(0f, 0f, 2f));
            ghost.Layer = Layers.IgnoreRaycast;
            ghost.AddBox(Vector3.One);
            scene.CreateObject("Wall").Place(new Vector3(0f, 0f, 5f)).AddBox(Vector3.One);
        }).Boot();

        // An infinite distance is allowed. The Ghost's face at 1.5 is nearer than the Wall's at
        // 4.5, so the mask is what rules it out.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, Layers.DefaultRaycastLayers, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void Bad_rays_are_refused_with_the_value_at_fault()
    {
        BuildLane();

        // A zero vector has no direction to normalise. The three checks also compare ParamName, so
        // the error points at the argument that was wrong.
        var zero = Assert.Throws<ArgumentException>(() => Physics.Raycast(Vector3.Zero, Vector3.Zero, 1f, Layers.AllLayers));
        Assert.Equal("direction", zero.ParamName);
        var notANumber = Assert.Throws<ArgumentException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitZ, 1f, Layers.AllLayers));
        Assert.Equal("origin", notANumber.ParamName);
        var negative = Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f, Layers.AllLayers));
        Assert.Equal("maxDistance", negative.ParamName);
    }
}
