/*
 * Works out four world-space corners for a shadow, trail segment or particle and appends them to a
 * SpriteMesh. The mesh keeps call order and drops quads once full, so the order in which the
 * caller runs these methods decides both layering and what is lost. Clearing and drawing the mesh
 * are left to the caller.
 */
using System.Numerics;
using Dashfire.Engine.Rendering;

namespace Dashfire.Desktop.Rendering;

/// <summary>Turns blob shadows, trails and particles into quads of the sprite mesh.</summary>
internal static class SpriteWriter
{
    // Lifts shadows off the floor so they do not flicker into it.
    private const float ShadowLift = 0.03f;

    public static void AddShadows(SpriteMesh mesh, ReadOnlySpan<ShadowBlob> blobs)
    {
        foreach (var blob in blobs)
        {
            var c = blob.Center + new Vector3(0f, ShadowLift, 0f);
            var r = blob.Radius;
            var color = new Raylib_cs.Color(0.05f, 0.07f, 0.15f, blob.Opacity);
            mesh.AddDisc(c + new Vector3(-r, 0f, -r), c + new Vector3(r, 0f, -r), c + new Vector3(r, 0f, r), c + new Vector3(-r, 0f, r), color);
        }
    }

    public static void AddTrails(SpriteMesh mesh, IReadOnlyList<TrailRenderer> trails, in CameraView view)
    {
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            // A segment needs two ends; this also keeps GetPoint(0) from being called on an empty
            // trail.
            if (trail.PointCount < 2)
            {
                continue;
            }

            var previous = trail.GetPoint(0);
            for (var i = 1; i < trail.PointCount; i++)
            {
                var next = trail.GetPoint(i);
                var along = next.Position - previous.Position;
                var toCamera = view.Position - next.Position;
                // Perpendicular to both the segment and the line to the camera, so the ribbon
                // turns its flat side to the viewer.
                var side = Vector3.Cross(along, toCamera);
                // Happens when two points coincide or the segment points straight at the camera.
                // Normalizing a zero vector would give NaN corners, so the segment is skipped
                // while previous still moves on.
                if (side.LengthSquared() < 1e-10f)
                {
                    previous = next;
                    continue;
                }

                side = Vector3.Normalize(side);
                var oldHalf = side * (trail.WidthAt(previous.Age) * 0.5f);
                var newHalf = side * (trail.WidthAt(next.Age) * 0.5f);
                // The corners go round the outline, hence the swapped signs at the newer end;
                // otherwise the quad would cross itself.
                mesh.AddRibbon(
                    previous.Position - oldHalf,
                    previous.Position + oldHalf,
                    next.Position + newHalf,
                    next.Position - newHalf,
                    RaylibConvert.ToRaylib(trail.ColorAt(previous.Age)),
                    RaylibConvert.ToRaylib(trail.ColorAt(next.Age)));
                previous = next;
            }
        }
    }

    public static void AddParticles(SpriteMesh mesh, IReadOnlyList<ParticleEffect> effects, in CameraView view)
    {
        // Camera-facing squares: the camera's own right and up axes span them.
        Matrix4x4.Invert(view.View, out var cameraToWorld);
        // System.Numerics uses row vectors, so the camera's axes are the rows of the inverted
        // view.
        var right = new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13);
        var up = new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23);
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            foreach (ref readonly var particle in effect.Particles)
            {
                var centre = effect.WorldPositionOf(particle);
                var half = effect.SizeOf(particle) * 0.5f;
                var r = right * half;
                var u = up * half;
                mesh.AddDisc(centre - r - u, centre + r - u, centre + r + u, centre - r + u, RaylibConvert.ToRaylib(effect.ColorOf(particle)));
            }
        }
    }
}
