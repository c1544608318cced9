/*
 * Builds the vertices, facing directions and texture coordinates of the built-in shapes in code.
 * Create maps a shape to one generator with its unit dimensions, and PrimitiveMeshes calls it once
 * per shape and keeps the result. Each generator walks a grid of bands and segments, gets corner
 * points from the small On... helpers, and hands triangles or quads to its own new MeshBuilder,
 * which Build turns into the mesh. Along with the corners goes a direction pointing out of the
 * solid, because corner order alone does not say which side is the front. No state is kept between
 * calls.
 */
using System.Numerics;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Generators of the built-in low-poly meshes. Every face is flat with its own normal, and every
/// front faces outwards. The unit shapes (<see cref="Create(PrimitiveShape)"/>) are centred on the
/// origin: a 1 × 1 × 1 box; a sphere 1 across; a cylinder and a cone 1 across and 1 high along Y;
/// a capsule 1 across and 2 high; a 1 × 1 plane facing +Y; a torus 1 across lying flat.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Builds a new mesh on each call; sharing is left to PrimitiveMeshes. A shape added to the
    /// enum needs an arm here too: PrimitiveMeshes sizes its array from the enum, so the new value
    /// would pass its range check and then throw here. The torus numbers give an outer radius of
    /// 0.375 + 0.125 = 0.5, hence 1 across, with a hole of radius 0.25.
    /// </summary>
    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(Vector3.One),
        PrimitiveShape.Sphere => Sphere(0.5f),
        PrimitiveShape.Cylinder => Cylinder(0.5f, 1f),
        PrimitiveShape.Capsule => Capsule(0.5f, 2f),
        PrimitiveShape.Plane => Plane(Vector2.One),
        PrimitiveShape.Cone => Cone(0.5f, 1f),
        PrimitiveShape.Torus => Torus(0.375f, 0.125f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a built-in shape."),
    };

    public static Mesh Box(Vector3 size)
    {
        var builder = new MeshBuilder();
        var h = size * 0.5f;
        // Opposite faces share the same u and v axes, so their corners wind the opposite way when
        // seen from outside. The normal passed along tells the two apart.
        AddBoxFace(builder, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddBoxFace(builder, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddBoxFace(builder, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(builder, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(builder, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(builder, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return builder.Build("Box");
    }

    /// <summary>A faceted sphere of <paramref name="segments"/> slices round and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // At least two bands, so that the one touching the top pole and the one touching the
        // bottom pole are different. With a single band the first branch below would get both
        // lower corners at the same pole and make triangles without area.
        rings = Math.Max(2, rings);
        var builder = new MeshBuilder();
        for (var ring = 0; ring < rings; ring++)
        {
            var v0 = ring / (float)rings;
            var v1 = (ring + 1) / (float)rings;
            for (var segment = 0; segment < segments; segment++)
            {
                var u0 = segment / (float)segments;
                var u1 = (segment + 1) / (float)segments;
                var a = OnSphere(radius, u0, v0);
                var b = OnSphere(radius, u1, v0);
                var c = OnSphere(radius, u1, v1);
                var d = OnSphere(radius, u0, v1);
                // The sphere is centred on the origin, so the average of the four corners already
                // points outwards.
                var outward = (a + b + c + d) * 0.25f;
                // At the top pole a and b are the same point, and at the bottom pole c and d are.
                // A quad there would contain an empty triangle, so each pole band adds one
                // triangle per segment instead.
                if (ring == 0)
                {
                    builder.AddTriangleFacing(outward, a, c, d, new(u0, v0), new(u1, v1), new(u0, v1));
                }
                else if (ring == rings - 1)
                {
                    builder.AddTriangleFacing(outward, a, b, c, new(u0, v0), new(u1, v0), new(u1, v1));
                }
                else
                {
                    builder.AddQuadFacing(outward, a, b, c, d, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
                }
            }
        }

        return builder.Build("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        var builder = new MeshBuilder();
        AddTube(builder, radius, radius, -height * 0.5f, height * 0.5f, Math.Max(3, segments), capBottom: true, capTop: true);
        return builder.Build("Cylinder");
    }

    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        var builder = new MeshBuilder();
        // The zero top radius makes AddTube close the side in an apex; a top cap would have no
        // area.
        AddTube(builder, radius, 0f, -height * 0.5f, height * 0.5f, Math.Max(3, segments), capBottom: true, capTop: false);
        return builder.Build("Cone");
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both rounded ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: the unit capsule gives 2 / 2 - 0.5 = 0.5. When the
        // height is no more than twice the radius this is 0, and the result is a sphere of the
        // given radius, taller than the height asked for.
        var halfBody = MathF.Max(0f, (height * 0.5f) - radius);
        var builder = new MeshBuilder();
        // Rings from the top pole down: the top cap, then the bottom cap shifted down.
        var ringCount = (capRings * 2) + 1;
        // ringCount counts the bands between rings, so there is one more ring than that. With 4
        // cap rings there are 9 bands and rings 0 to 9: 0 to 4 shape the top cap, 5 to 9 mirror
        // them, and band 4 between them is the straight body.
        Span<float> ringY = stackalloc float[ringCount + 1];
        Span<float> ringRadius = stackalloc float[ringCount + 1];
        for (var i = 0; i <= capRings; i++)
        {
            var angle = MathF.PI * 0.5f * i / capRings;
            ringY[i] = halfBody + (radius * MathF.Cos(angle));
            ringRadius[i] = radius * MathF.Sin(angle);
            ringY[ringCount - i] = -ringY[i];
            ringRadius[ringCount - i] = ringRadius[i];
        }

        for (var ring = 0; ring < ringCount; ring++)
        {
            for (var segment = 0; segment < segments; segment++)
            {
                var a = OnRing(ringRadius[ring], ringY[ring], segment, segments);
                var b = OnRing(ringRadius[ring], ringY[ring], segment + 1, segments);
                var c = OnRing(ringRadius[ring + 1], ringY[ring + 1], segment + 1, segments);
                var d = OnRing(ringRadius[ring + 1], ringY[ring + 1], segment, segments);
                var centroid = (a + b + c + d) * 0.25f;
                // Measures from the nearest point of the body's axis, not from the origin. In the
                // unit capsule a band above Y = 0.5 points away from the top cap's centre at (0,
                // 0.5, 0), while the body band, with its centroid at Y = 0, points straight
                // sideways.
                var outward = centroid - new Vector3(0f, Math.Clamp(centroid.Y, -halfBody, halfBody), 0f);
                // V runs from 1 at the top to 0 at the bottom, the reverse of Sphere. Bands get
                // equal shares whatever their height, so the long body takes just one ninth of the
                // texture by default.
                var uvTop = 1f - (ring / (float)ringCount);
                var uvBottom = 1f - ((ring + 1) / (float)ringCount);
                var u0 = segment / (float)segments;
                var u1 = (segment + 1) / (float)segments;
                if (ringRadius[ring] < 1e-6f)
                {
                    builder.AddTriangleFacing(outward, a, c, d, new(u0, uvTop), new(u1, uvBottom), new(u0, uvBottom));
                }
                else if (ringRadius[ring + 1] < 1e-6f)
                {
                    builder.AddTriangleFacing(outward, a, b, c, new(u0, uvTop), new(u1, uvTop), new(u1, uvBottom));
                }
                else
                {
                    builder.AddQuadFacing(outward, a, b, c, d, new(u0, uvTop), new(u1, uvTop), new(u1, uvBottom), new(u0, uvBottom));
                }
            }
        }

        return builder.Build("Capsule");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(Vector2 size, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var builder = new MeshBuilder();
        for (var x = 0; x < subdivisions; x++)
        {
            for (var z = 0; z < subdivisions; z++)
            {
                var u0 = x / (float)subdivisions;
                var u1 = (x + 1) / (float)subdivisions;
                var v0 = z / (float)subdivisions;
                var v1 = (z + 1) / (float)subdivisions;
                // Each square takes its own share of the 0 to 1 texture range, so the texture
                // covers the whole plane once however finely it is split.
                builder.AddQuadFacing(
                    Vector3.UnitY,
                    OnPlane(size, u0, v0),
                    OnPlane(size, u1, v0),
                    OnPlane(size, u1, v1),
                    OnPlane(size, u0, v1),
                    new(u0, v0),
                    new(u1, v0),
                    new(u1, v1),
                    new(u0, v1));
            }
        }

        return builder.Build("Plane");
    }

    /// <summary>A ring lying in the XZ plane: <paramref name="majorRadius"/> to the middle of the tube, <paramref name="minorRadius"/> the tube's.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 16, int sides = 8)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var builder = new MeshBuilder();
        for (var segment = 0; segment < segments; segment++)
        {
            for (var side = 0; side < sides; side++)
            {
                var a = OnTorus(majorRadius, minorRadius, segment, side, segments, sides);
                var b = OnTorus(majorRadius, minorRadius, segment + 1, side, segments, sides);
                var c = OnTorus(majorRadius, minorRadius, segment + 1, side + 1, segments, sides);
                var d = OnTorus(majorRadius, minorRadius, segment, side + 1, segments, sides);
                var centroid = (a + b + c + d) * 0.25f;
                var flat = new Vector3(centroid.X, 0f, centroid.Z);
                // The centre of the tube near this face, since faces round the hole must point
                // towards the axis, not away from the origin. With the unit torus a face on the
                // outer rim has its centroid about 0.47 from the axis, beyond 0.375, and points
                // out; one by the hole lies at about 0.26 and points in. The length check keeps
                // Normalize from dividing by zero when the centroid is on the axis.
                var tubeCentre = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) * majorRadius : Vector3.Zero;
                var u0 = segment / (float)segments;
                var u1 = (segment + 1) / (float)segments;
                var v0 = side / (float)sides;
                var v1 = (side + 1) / (float)sides;
                builder.AddQuadFacing(centroid - tubeCentre, a, b, c, d, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
            }
        }

        return builder.Build("Torus");
    }

    private static void AddBoxFace(MeshBuilder builder, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        var centre = normal * half;
        var du = u * half;
        var dv = v * half;
        builder.AddQuadFacing(normal, centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f));
    }

    /// <summary>
    /// Adds the side and optional caps of a cylinder or cone between two heights. Callers must pass
    /// at least 3 segments, as the count is not clamped here.
    /// </summary>
    private static void AddTube(MeshBuilder builder, float bottomRadius, float topRadius, float bottom, float top, int segments, bool capBottom, bool capTop)
    {
        var axisMiddle = new Vector3(0f, (bottom + top) * 0.5f, 0f);
        for (var segment = 0; segment < segments; segment++)
        {
            var u0 = segment / (float)segments;
            var u1 = (segment + 1) / (float)segments;
            var b0 = OnRing(bottomRadius, bottom, segment, segments);
            var b1 = OnRing(bottomRadius, bottom, segment + 1, segments);
            var t0 = OnRing(topRadius, top, segment, segments);
            var t1 = OnRing(topRadius, top, segment + 1, segments);
            var outward = ((b0 + b1 + t0 + t1) * 0.25f) - axisMiddle;
            // The sides face horizontally away from the axis, even where a cone's side slopes;
            // clearing Y removes any rounding left from the subtraction.
            outward.Y = 0f;
            // Both top corners meet at the apex, so one triangle replaces the quad, with the
            // apex's U halfway between the two base corners.
            if (topRadius < 1e-6f)
            {
                builder.AddTriangleFacing(outward, b0, b1, t0, new(u0, 0f), new(u1, 0f), new((u0 + u1) * 0.5f, 1f));
            }
            else
            {
                builder.AddQuadFacing(outward, b0, b1, t1, t0, new(u0, 0f), new(u1, 0f), new(u1, 1f), new(u0, 1f));
            }

            var bottomCentre = new Vector3(0f, bottom, 0f);
            var topCentre = new Vector3(0f, top, 0f);
            if (capBottom)
            {
                // Each segment adds one slice of a fan round the cap's centre, so the slices
                // together close the disc.
                builder.AddTriangleFacing(-Vector3.UnitY, bottomCentre, b0, b1, new(0.5f, 0.5f), CapUv(b0, bottomRadius), CapUv(b1, bottomRadius));
            }

            if (capTop)
            {
                builder.AddTriangleFacing(Vector3.UnitY, topCentre, t0, t1, new(0.5f, 0.5f), CapUv(t0, topRadius), CapUv(t1, topRadius));
            }
        }
    }

    /// <summary>
    /// Fits the cap's disc into the texture square: with radius 0.5, the point at X = 0.5, Z = 0
    /// maps to (1, 0.5). A vanishing radius returns the middle instead of dividing by zero.
    /// </summary>
    private static Vector2 CapUv(Vector3 point, float radius) =>
        radius < 1e-6f ? new(0.5f, 0.5f) : new(0.5f + (point.X / (2f * radius)), 0.5f + (point.Z / (2f * radius)));

    /// <summary>
    /// Segment 0 lies on +X and a quarter turn on +Z. Passing segment equal to segments is allowed
    /// and closes the ring at a full turn, while the caller's U reaches 1 there instead of jumping
    /// back to 0.
    /// </summary>
    private static Vector3 OnRing(float radius, float y, int segment, int segments)
    {
        var angle = MathF.Tau * segment / segments;
        return new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
    }

    /// <summary>
    /// Here v is an angle fraction, not a height: 0 is the top pole, 0.5 the equator and 1 the
    /// bottom pole.
    /// </summary>
    private static Vector3 OnSphere(float radius, float u, float v)
    {
        var azimuth = MathF.Tau * u;
        var polar = MathF.PI * v;
        var ringRadius = radius * MathF.Sin(polar);
        return new Vector3(ringRadius * MathF.Cos(azimuth), radius * MathF.Cos(polar), ringRadius * MathF.Sin(azimuth));
    }

    /// <summary>
    /// The second component of size is the extent along Z; 0.5 in both u and v lands on the origin.
    /// </summary>
    private static Vector3 OnPlane(Vector2 size, float u, float v) => new((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y);

    /// <summary>
    /// Side 0 is the outer rim, a quarter of the sides further is the top of the tube, and half way
    /// round is the edge of the hole.
    /// </summary>
    private static Vector3 OnTorus(float major, float minor, int segment, int side, int segments, int sides)
    {
        var around = MathF.Tau * segment / segments;
        var tube = MathF.Tau * side / sides;
        var distance = major + (minor * MathF.Cos(tube));
        return new Vector3(distance * MathF.Cos(around), minor * MathF.Sin(tube), distance * MathF.Sin(around));
    }
}
