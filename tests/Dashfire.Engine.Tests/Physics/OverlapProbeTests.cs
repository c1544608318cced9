/*
 * Runs a table of shape pairs through real scenes and compares the trigger journal with the
 * expected overlap. Each case supplies two functions that attach colliders, plus the placement of
 * zone and body. The theory looks a case up by name, builds frame, zone and body, steps the game
 * and reads what the zone heard. A separate test proves that the hardest case gets past the bounds
 * check and so does reach the exact shape test.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Physics;

/// <summary>
/// Shapes placed just inside and just outside each other, run through the whole trigger path
/// (bounds, grid, narrow phase). Every zone sits at the origin of a frame object; sizes are full
/// sizes, radii 0.5 unless said.
/// </summary>
public sealed class OverlapProbeTests
{
    /// <summary>
    /// BodyPosition and the angles, in degrees, are local to the frame. The defaults mean no
    /// rotation, and a null ZoneScale means a scale of one. Zone and Body add the collider to the
    /// object they are given and return it.
    /// </summary>
    private sealed record Probe(
        Func<GameObject, Collider> Zone,
        Func<GameObject, Collider> Body,
        Vector3 BodyPosition,
        bool Overlaps,
        Vector3 ZoneEuler = default,
        Vector3? ZoneScale = null,
        Vector3 BodyEuler = default,
        Vector3 FrameEuler = default);

    /// <summary>
    /// Reaches 1 from its centre, so a Ball touches a face at 1 + 0.5 = 1.5.
    /// </summary>
    private static Collider Box2(GameObject o) => o.AddBox(new Vector3(2f));

    private static Collider Ball(GameObject o) => o.AddSphere(0.5f);

    /// <summary>
    /// The height of 2 includes the round caps: the inner segment runs from -0.5 to 0.5 along Y,
    /// and the tips lie at 1 and -1.
    /// </summary>
    private static Collider Pill(GameObject o) => o.AddCapsule(0.5f, 2f);

    /// <summary>
    /// Pairs straddle the exact contact distance. A ball at (1.3, 1.3) is 0.3 x 1.414 = 0.42 from
    /// the box edge, within 0.5, but at 1.4 it is 0.57 away. A box yawed by 45 degrees reaches
    /// 1.414 along X, so a 0.1 sphere touches at 1.514 and a unit box at 1.914. The rolled box's
    /// slanted face lies 1 from the origin and the small box reaches 0.141 towards it; its centre
    /// is 1.06 out at 0.75 and 1.20 at 0.85. Crossed edges meet at 1.414 + 1.414 = 2.83.
    /// </summary>
    private static readonly Dictionary<string, Probe> Cases = new()
    {
        ["box / sphere, inside a face"] = new(Box2, Ball, new(1.49f, 0f, 0f), true),
        ["box / sphere, outside a face"] = new(Box2, Ball, new(1.51f, 0f, 0f), false),
        ["box / sphere, inside the rounded corner"] = new(Box2, Ball, new(1.3f, 1.3f, 0f), true),
        ["box / sphere, outside the rounded corner"] = new(Box2, Ball, new(1.4f, 1.4f, 0f), false),
        ["yawed box / small sphere, at its corner"] = new(Box2, o => o.AddSphere(0.1f), new(1.50f, 0f, 0f), true, ZoneEuler: new(0f, 45f, 0f)),
        ["yawed box / small sphere, past its corner"] = new(Box2, o => o.AddSphere(0.1f), new(1.53f, 0f, 0f), false, ZoneEuler: new(0f, 45f, 0f)),
        ["box / box, faces inside"] = new(Box2, o => o.AddBox(Vector3.One), new(1.49f, 0f, 0f), true),
        ["box / box, faces outside"] = new(Box2, o => o.AddBox(Vector3.One), new(1.51f, 0f, 0f), false),
        ["yawed box corner / box face, inside"] = new(Box2, o => o.AddBox(Vector3.One), new(1.90f, 0f, 0f), true, ZoneEuler: new(0f, 45f, 0f)),
        ["yawed box corner / box face, outside"] = new(Box2, o => o.AddBox(Vector3.One), new(1.93f, 0f, 0f), false, ZoneEuler: new(0f, 45f, 0f)),
        ["rolled box / small box, inside its slanted face"] = new(Box2, o => o.AddBox(new Vector3(0.2f)), new(0.75f, 0.75f, 0f), true, ZoneEuler: new(0f, 0f, 45f)),
        ["rolled box / small box, in its bounds but off its slanted face"] = new(Box2, o => o.AddBox(new Vector3(0.2f)), new(0.85f, 0.85f, 0f), false, ZoneEuler: new(0f, 0f, 45f)),
        ["crossed edges of turned boxes, touching"] = new(Box2, Box2, new(2.75f, 0f, 0f), true, ZoneEuler: new(0f, 45f, 0f), BodyEuler: new(0f, 0f, 45f), FrameEuler: new(0f, 45f, 0f)),
        ["crossed edges of turned boxes, apart"] = new(Box2, Box2, new(2.90f, 0f, 0f), false, ZoneEuler: new(0f, 45f, 0f), BodyEuler: new(0f, 0f, 45f), FrameEuler: new(0f, 45f, 0f)),
        ["box stretched along X / sphere, inside"] = new(o => o.AddBox(Vector3.One), Ball, new(1.99f, 0f, 0f), true, ZoneScale: new(3f, 1f, 1f)),
        ["box stretched along X / sphere, outside"] = new(o => o.AddBox(Vector3.One), Ball, new(2.01f, 0f, 0f), false, ZoneScale: new(3f, 1f, 1f)),
        ["pitched box with a raised centre / sphere, inside"] = new(OffsetBox, Ball, new(0f, 0f, 1.99f), true, ZoneEuler: new(90f, 0f, 0f)),
        ["pitched box with a raised centre / sphere, outside"] = new(OffsetBox, Ball, new(0f, 0f, 2.01f), false, ZoneEuler: new(90f, 0f, 0f)),
        ["sphere / sphere, inside"] = new(Ball, Ball, new(0.99f, 0f, 0f), true),
        ["sphere / sphere, outside"] = new(Ball, Ball, new(1.01f, 0f, 0f), false),
        ["doubled sphere / sphere, inside"] = new(Ball, Ball, new(1.49f, 0f, 0f), true, ZoneScale: new(2f)),
        ["doubled sphere / sphere, outside"] = new(Ball, Ball, new(1.51f, 0f, 0f), false, ZoneScale: new(2f)),
        ["capsule / sphere above its cap, inside"] = new(Pill, Ball, new(0f, 1.49f, 0f), true),
        ["capsule / sphere above its cap, outside"] = new(Pill, Ball, new(0f, 1.51f, 0f), false),
        ["capsule / sphere beside it, inside"] = new(Pill, Ball, new(0.99f, 0.3f, 0f), true),
        ["capsule / sphere beside it, outside"] = new(Pill, Ball, new(1.01f, 0.3f, 0f), false),
        ["capsule along Z / sphere past its end, inside"] = new(o => o.AddCapsule(0.5f, 2f, CapsuleCollider.ZAxis), Ball, new(0f, 0f, 1.49f), true),
        ["capsule along Z / sphere past its end, outside"] = new(o => o.AddCapsule(0.5f, 2f, CapsuleCollider.ZAxis), Ball, new(0f, 0f, 1.51f), false),
        ["box / capsule standing on it, inside"] = new(Box2, Pill, new(0f, 1.99f, 0f), true),
        ["box / capsule standing on it, outside"] = new(Box2, Pill, new(0f, 2.01f, 0f), false),
        ["box / capsule rolled to lie along X, inside"] = new(Box2, Pill, new(1.99f, 0f, 0f), true, BodyEuler: new(0f, 0f, 90f)),
        ["box / capsule rolled to lie along X, outside"] = new(Box2, Pill, new(2.01f, 0f, 0f), false, BodyEuler: new(0f, 0f, 90f)),
        ["box edge / capsule tilted across it, inside"] = new(Box2, Pill, EdgeOffset(0.49f), true, BodyEuler: new(0f, 0f, 45f)),
        ["box edge / capsule tilted across it, outside"] = new(Box2, Pill, EdgeOffset(0.51f), false, BodyEuler: new(0f, 0f, 45f)),
        ["capsule / capsule side by side, inside"] = new(Pill, Pill, new(0.99f, 0f, 0f), true),
        ["capsule / capsule side by side, outside"] = new(Pill, Pill, new(1.01f, 0f, 0f), false),
        ["crossed capsules, inside"] = new(o => o.AddCapsule(0.5f, 4f, CapsuleCollider.XAxis), o => o.AddCapsule(0.5f, 4f, CapsuleCollider.ZAxis), new(0f, 0.99f, 0f), true),
        ["crossed capsules, outside"] = new(o => o.AddCapsule(0.5f, 4f, CapsuleCollider.XAxis), o => o.AddCapsule(0.5f, 4f, CapsuleCollider.ZAxis), new(0f, 1.01f, 0f), false),
    };

    /// <summary>
    /// Hands out names, since the cases hold delegates; the name then also identifies the failing
    /// case.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>A unit box whose centre is one unit up its local Y.</summary>
    private static Collider OffsetBox(GameObject o)
    {
        var box = o.AddBox(Vector3.One);
        // A pitch of 90 degrees carries this offset from +Y to +Z, so the far face lies at 1 + 0.5
        // and a ball touches at 2.
        box.Center = new Vector3(0f, 1f, 0f);
        return box;
    }

    /// <summary>A point out from the box's top right edge (1, 1) along the diagonal.</summary>
    private static Vector3 EdgeOffset(float distance) => new(1f + (distance * MathF.Sqrt(0.5f)), 1f + (distance * MathF.Sqrt(0.5f)), 0f);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Probes_overlap_only_when_the_shapes_do(string name)
    {
        var probe = Cases[name];
        using var game = new TestGame();
        var journal = new List<string>();
        game.AddScene("Probe", scene =>
        {
            // Turning the frame moves both shapes together. Their world bounds change, but whether
            // they overlap does not.
            var frame = scene.CreateObject("Frame").Place(Vector3.Zero, probe.FrameEuler);
            var zone = scene.CreateObject("Zone", frame.Transform).Place(Vector3.Zero, probe.ZoneEuler, probe.ZoneScale);
            // The zone alone is a trigger and alone keeps a journal, so a contact gives a single
            // line from its side.
            probe.Zone(zone).IsTrigger = true;
            zone.AddJournal(journal);
            var body = scene.CreateObject("Body", frame.Transform).Place(probe.BodyPosition, probe.BodyEuler);
            probe.Body(body);
        }).Boot();

        game.Step(2);

        // The whole list is compared, so a repeated entry on the second step or an unexpected exit
        // fails too.
        Assert.Equal(probe.Overlaps ? ["Zone enter Body"] : [], journal);
    }

    [Fact]
    public void Crossed_edge_case_really_needs_the_edge_axes()
    {
        // The boxes' world bounds meet, so only the narrow phase can tell them apart.
        var probe = Cases["crossed edges of turned boxes, apart"];
        var frame = new GameObject("Frame").Place(Vector3.Zero, probe.FrameEuler);
        var zone = new GameObject("Zone").Place(Vector3.Zero, probe.ZoneEuler);
        // Place has already set local values, and passing false keeps them as they are, so the
        // frame's 45 degrees add to the zone's own. These objects are built without a game,
        // because bounds are all this test needs.
        zone.Transform.SetParent(frame.Transform, worldPositionStays: false);
        var body = new GameObject("Body").Place(probe.BodyPosition, probe.BodyEuler);
        body.Transform.SetParent(frame.Transform, worldPositionStays: false);

        // The zone ends up yawed by 90 degrees with bounds from -1 to 1. The body's centre is 2.05
        // out along both X and Z and its bounds reach 1.71 back, to 0.34, so they meet. Face
        // normals do not part the boxes either, as 2.05 is less than 1 + 1.71. Along the cross
        // product of their edges, 2.90 exceeds 2.83, and that axis alone separates them.
        Assert.True(probe.Zone(zone).Bounds.Intersects(probe.Body(body).Bounds));
    }
}
