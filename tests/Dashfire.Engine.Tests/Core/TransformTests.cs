/*
 * Checks transform and angle maths on bare GameObjects, without booting a game or stepping frames.
 * The cases cover the turning direction of Euler angles, conversion there and back, world
 * placement through a parent chain, and the shortest signed angle between headings. Vector results
 * go through AssertClose, which allows for float error.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Tests.Core;

public sealed class TransformTests
{
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        // Euler angles → where forward ends up: yaw turns towards +X, pitch turns down.
        { new Vector3(0, 0, 0), Vector3.UnitZ },
        { new Vector3(0, 90, 0), Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY },
        { new Vector3(0, 180, 0), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_turn_forward_the_expected_way(Vector3 euler, Vector3 expectedForward)
    {
        var transform = new GameObject().Transform;
        transform.EulerAngles = euler;
        AssertClose(expectedForward, transform.Forward);
    }

    /// <summary>
    /// The angles must come back as the same numbers and not merely as the same rotation: 350 may
    /// not return as -10. A pitch of 89 is close to vertical, where yaw and roll become hard to
    /// separate, and the tolerance is wider than the default.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 0f)]
    [InlineData(0f, 270f, 45f)]
    [InlineData(89f, 10f, 0f)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var back = Angles.ToEuler(Angles.FromEuler(x, y, z));
        AssertClose(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void World_placement_follows_the_parent_chain_and_re_parenting_can_keep_it()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0, 0, 10);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0), then moved by the parent's (0, 0, 10).
        AssertClose(new Vector3(2, 0, 10), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(new Vector3(2, 2, 2), child.LossyScale);

        child.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(2, 0, 10), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);

        child.SetParent(parent, worldPositionStays: true);
        AssertClose(new Vector3(0, 0, 1), child.LocalPosition);
        // Also shows that detaching kept the world scale of 2: 2 / 2 gives 1 here, while a scale
        // lost on the way would give 0.5.
        AssertClose(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void Setting_a_parent_moves_every_descendant_and_bumps_their_versions()
    {
        var root = new GameObject("Root").Transform;
        var child = new GameObject("Child").Transform;
        var grandChild = new GameObject("GrandChild").Transform;
        child.SetParent(root);
        grandChild.SetParent(child);
        grandChild.LocalPosition = new Vector3(1, 0, 0);
        // Read after the hierarchy and local position are set, so only the root's move can account
        // for the change.
        var version = grandChild.Version;

        root.Position = new Vector3(0, 5, 0);

        AssertClose(new Vector3(1, 5, 0), grandChild.Position);
        Assert.NotEqual(version, grandChild.Version);
        Assert.Same(grandChild, root.Find("Child/GrandChild"));
        Assert.Null(root.Find("Child/Nobody"));
    }

    /// <summary>
    /// Accepting this would close the parent chain into a loop with no root.
    /// </summary>
    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var root = new GameObject("Root").Transform;
        var child = new GameObject("Child").Transform;
        child.SetParent(root);

        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    /// <summary>
    /// The result is signed and lies within half a turn: 350 to 10 is +20 across zero, 10 to 350 is
    /// -20, and an exact half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void The_shortest_angle_between_two_headings(float from, float to, float expected)
    {
        Assert.Equal(expected, Angles.DeltaAngle(from, to), precision: 3);
    }

    /// <summary>
    /// Compares the length of the whole difference, not each component. A NaN fails too, because
    /// its comparison is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
