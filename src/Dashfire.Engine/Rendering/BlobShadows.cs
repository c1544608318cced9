using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Rendering;

/// <summary>A soft dark disc on the floor under something that moves.</summary>
public readonly record struct ShadowBlob(Vector3 Center, float Radius, float Opacity);

/// <summary>
/// Places the blob shadows of a frame: one under each moving shadow-casting renderer, projected
/// straight down onto the highest static surface below it (or the ground at height 0). Parts
/// of one object (the limbs of a character under one root) share one blob while they stay close.
/// Blobs fade and shrink as their caster rises, and vanish past <see cref="MaxHeight"/>.
/// </summary>
public sealed class BlobShadows
{
    public const int MaxBlobs = 512;

    /// <summary>Casters under one root merge while their blob stays this narrow.</summary>
    public const float MergeWidth = 2.5f;

    public const float MaxHeight = 8f;

    private readonly ShadowBlob[] _blobs = new ShadowBlob[MaxBlobs];
    private readonly Transform?[] _roots = new Transform?[MaxBlobs];
    private readonly BoundingBox[] _bounds = new BoundingBox[MaxBlobs];

    /// <summary>How dark a blob is under a caster touching the floor, 0 to 1.</summary>
    public float Darkness { get; set; } = 0.45f;

    /// <summary>The blobs under the registry's moving renderers this frame.</summary>
    public ReadOnlySpan<ShadowBlob> Place(RenderRegistry registry)
    {
        var groups = GroupCasters(registry.DynamicRenderers);
        var count = 0;
        for (var i = 0; i < groups; i++)
        {
            var box = _bounds[i];
            var centre = box.Center;
            var feet = new Vector3(centre.X, box.Min.Y, centre.Z);
            float floor;
            if (!registry.StaticBatches.TryGetFloorHeight(feet, 0.1f, out floor))
            {
                if (feet.Y < -0.1f)
                {
                    continue;
                }

                floor = 0f;
            }

            var height = MathF.Max(0f, feet.Y - floor);
            if (height > MaxHeight)
            {
                continue;
            }

            var rise = height / MaxHeight;
            var extents = box.Extents;
            var radius = MathF.Max(extents.X, extents.Z) * 1.2f * (1f - (0.4f * rise));
            _blobs[count++] = new ShadowBlob(new Vector3(centre.X, floor, centre.Z), radius, Darkness * (1f - rise));
        }

        return _blobs.AsSpan(0, count);
    }

    private int GroupCasters(IReadOnlyList<MeshRenderer> renderers)
    {
        var groups = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadows)
            {
                continue;
            }

            var root = renderer.Transform.Root;
            var box = renderer.WorldBounds;
            var merged = false;
            for (var g = 0; g < groups; g++)
            {
                if (_roots[g] != root)
                {
                    continue;
                }

                var union = _bounds[g].Union(box);
                if (union.Max.X - union.Min.X <= MergeWidth && union.Max.Z - union.Min.Z <= MergeWidth)
                {
                    _bounds[g] = union;
                    merged = true;
                    break;
                }
            }

            if (!merged && groups < MaxBlobs)
            {
                _roots[groups] = root;
                _bounds[groups] = box;
                groups++;
            }
        }

        // Forget the roots so a destroyed object is not kept alive by this buffer.
        Array.Clear(_roots, 0, groups);
        return groups;
    }
}
