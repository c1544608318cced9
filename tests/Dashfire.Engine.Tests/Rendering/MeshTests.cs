/*
 * Checks the built-in primitive meshes, and meshes made through MeshBuilder or the Mesh
 * constructor, by geometry instead of stored vertex lists. Winding, normals, shared corners,
 * bounds and volume are computed from the positions and indices, which are read three at a time as
 * triangles. AreaVector shows whether a surface is closed and SignedVolume whether it faces
 * outwards; the second is only meaningful when the first is near zero.
 */
using System.Numerics;
using Dashfire.Engine.Rendering;

namespace Dashfire.Engine.Tests.Rendering;

public sealed class MeshTests
{
    // Shape, whether it is closed, its expected volume (faceted shapes fall a little short), its size.
    public static TheoryData<PrimitiveShape, bool, float, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, true, 1f, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Sphere, true, MathF.PI / 6f, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Cylinder, true, MathF.PI / 4f, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Capsule, true, (MathF.PI * 0.25f) + (MathF.PI / 6f), new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Cone, true, MathF.PI / 12f, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Torus, true, 2f * MathF.PI * MathF.PI * 0.375f * 0.125f * 0.125f, new Vector3(1f, 0.25f, 1f) },
        { PrimitiveShape.Plane, false, 0f, new Vector3(1f, 0f, 1f) },
    };

    /// <summary>
    /// Reads the enum itself, so a new shape enters the theories using this list without further
    /// work, whereas Shapes needs a row with its volume and size.
    /// </summary>
    public static TheoryData<PrimitiveShape> AllShapes => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_face_of_a_primitive_is_flat_and_wound_the_way_its_normal_points(PrimitiveShape shape)
    {
        var mesh = Primitives.Create(shape);
        Assert.True(mesh.TriangleCount > 0);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            // The cross product's direction follows the index order, so it gives the side the
            // triangle is wound to face. A triangle without area normalizes to NaN, and the
            // comparison below then fails as well.
            var face = Vector3.Normalize(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]));
            foreach (var vertex in new[] { a, b, c })
            {
                Assert.Equal(1f, normals[vertex].Length(), 3);
                // A dot product of 0.999 allows about 2.5° of deviation, so normals smoothed
                // across neighbouring facets would not pass.
                Assert.True(Vector3.Dot(face, normals[vertex]) > 0.999f, $"{shape}: triangle {i / 3} has a normal that is not its face's.");
            }
        }
    }

    // Corners shaded once: a box's six faces need four corners each, not six, and no two vertices of a
    // shape are the same corner of the same plane twice.
    [Theory]
    [InlineData(PrimitiveShape.Box, 24)]
    [InlineData(PrimitiveShape.Plane, 4)]
    // Sixteen side quads, and each cap a fan round one centre (its rim's seam lands a hair apart: 17 rim points).
    [InlineData(PrimitiveShape.Cylinder, (16 * 4) + (2 * 18))]
    public void Faces_in_one_plane_share_their_corners(PrimitiveShape shape, int vertices)
    {
        var mesh = Primitives.Create(shape);
        // The cylinder comes to 64 side corners and 2 × 18 for the caps, each cap having 17 rim
        // points and a centre: 100 in all.
        Assert.Equal(vertices, mesh.VertexCount);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void No_primitive_repeats_a_corner(PrimitiveShape shape)
    {
        var mesh = Primitives.Create(shape);
        var seen = new HashSet<(Vector3, Vector3, Vector2)>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var normal = mesh.Normals[i];
            // Normals computed from different triangles of one plane can differ in the last
            // digits, so they are rounded before comparing; positions and texture coordinates must
            // match exactly. A box corner may still occur three times, as its three normals
            // differ.
            var rounded = new Vector3(MathF.Round(normal.X, 3), MathF.Round(normal.Y, 3), MathF.Round(normal.Z, 3));
            Assert.True(seen.Add((mesh.Positions[i], rounded, mesh.Uvs[i])), $"{shape}: vertex {i} repeats an earlier corner of the same plane.");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_primitives_face_outwards_and_have_the_volume_of_their_shape(PrimitiveShape shape, bool closed, float volume, Vector3 size)
    {
        var mesh = Primitives.Create(shape);
        // The tolerance leaves room for facets that do not quite reach the round shape's full
        // extent.
        AssertVector(size, mesh.Bounds.Max - mesh.Bounds.Min, 0.02f);
        AssertVector(Vector3.Zero, mesh.Bounds.Center, 0.02f);
        if (!closed)
        {
            // The open plane encloses nothing, so its normals are checked instead and the volume
            // checks are skipped.
            Assert.All(mesh.Normals.ToArray(), n => AssertVector(Vector3.UnitY, n, 1e-5f));
            return;
        }

        // A closed surface has no net area vector; a flipped face breaks both checks.
        Assert.True(AreaVector(mesh).Length() < 1e-3f, $"{shape} is not closed: net area {AreaVector(mesh)}");
        var signed = SignedVolume(mesh);
        // Flat facets cut inside the curve: a sixteen-sided prism fills about 97% of its cylinder.
        // The lower bound allows for that, the upper one only for rounding, and an inside-out mesh
        // fails by being negative.
        Assert.InRange(signed, volume * 0.85f, volume * 1.001f);
    }

    [Fact]
    public void Appending_through_a_mirroring_transform_keeps_fronts_outside()
    {
        var builder = new MeshBuilder();
        // A negative scale on one axis reverses the winding of each triangle, so Append has to
        // turn the index order back or the volume below comes out negative.
        builder.Append(Primitives.Create(PrimitiveShape.Sphere), Matrix4x4.CreateScale(-2f, 1f, 1f), Dashfire.Engine.Mathematics.Color.Red);
        var mirrored = builder.Build("Mirrored sphere");

        Assert.True(SignedVolume(mirrored) > 0f);
        Assert.All(mirrored.Colors.ToArray(), c => Assert.Equal(Dashfire.Engine.Mathematics.Color.Red, c));
        Assert.Equal(2f, mirrored.Bounds.Max.X - mirrored.Bounds.Min.X, 3);
    }

    [Fact]
    public void A_mesh_with_an_index_outside_its_vertices_is_refused_with_the_index_named()
    {
        var error = Assert.Throws<ArgumentException>(() => new Mesh(
            "Broken",
            [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero],
            [0, 1, 3]));
        Assert.Contains("\"Broken\"", error.Message);
        Assert.Contains("index 2 is 3", error.Message);
    }

    [Fact]
    public void Procedural_meshes_from_the_builder_keep_their_vertex_colours()
    {
        var builder = new MeshBuilder { VertexColor = Dashfire.Engine.Mathematics.Color.Green };
        // Taken in the order given, the corners' cross product (1, 0, 0) × (1, 0, 1) points to -Y,
        // so the +Y normals asserted below have to come from the facing argument.
        builder.AddQuadFacing(Vector3.UnitY, new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f));
        var mesh = builder.Build("Tile");

        Assert.Equal(2, mesh.TriangleCount);
        Assert.True(mesh.HasColors);
        Assert.All(mesh.Normals.ToArray(), n => AssertVector(Vector3.UnitY, n, 1e-6f));
    }

    /// <summary>
    /// Sums half the cross product of each triangle, its area times its normal. On a closed surface
    /// these cancel out; a unit box lacking one face would leave a vector of length 1.
    /// </summary>
    private static Vector3 AreaVector(Mesh mesh)
    {
        var sum = Vector3.Zero;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            sum += Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]) * 0.5f;
        }

        return sum;
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle, positive where the
    /// triangle faces away from the origin. For a centred unit box each face contributes 1/6,
    /// together 1.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var sum = 0f;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            sum += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]])) / 6f;
        }

        return sum;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector instead of each component.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
