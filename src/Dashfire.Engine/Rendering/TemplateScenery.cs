using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// The objects of a template that are only ever drawn from its merged scenery: active subtrees
/// holding nothing but enabled static renderers, that no field of the template refers to, under
/// nothing that could hide or move them but the root. A copy of the template leaves them out and
/// draws their parts from the merged meshes instead, so a chunk copies a few dozen objects rather
/// than hundreds. Found once, when the template's scene loads.
/// </summary>
internal sealed class TemplateScenery
{
    private TemplateScenery(HashSet<GameObject> skipped, StaticPart[] parts)
    {
        Skipped = skipped;
        Parts = parts;
    }

    /// <summary>The roots of the left-out subtrees.</summary>
    public HashSet<GameObject> Skipped { get; }

    /// <summary>The left-out renderers as merged, depth first, in the template root's space.</summary>
    public StaticPart[] Parts { get; }

    /// <summary>What a copy of <paramref name="template"/> may leave out, or null when nothing.</summary>
    public static TemplateScenery? Find(GameObject template, IReadOnlySet<GameObject> referenced, PrimitiveMeshes primitives)
    {
        var skipped = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var parts = new List<StaticPart>();
        FindUnder(template.Transform, Matrix4x4.Identity, referenced, primitives, skipped, parts);
        return skipped.Count == 0 ? null : new TemplateScenery(skipped, [.. parts]);
    }

    // Walks the kept objects; a child that is only drawn is left out whole, with its parts noted.
    private static void FindUnder(
        Transform node,
        Matrix4x4 toRoot,
        IReadOnlySet<GameObject> referenced,
        PrimitiveMeshes primitives,
        HashSet<GameObject> skipped,
        List<StaticPart> parts)
    {
        foreach (var child in node.Children)
        {
            var childToRoot = StaticBatches.LocalMatrix(child) * toRoot;
            if (IsOnlyDrawn(child, referenced))
            {
                skipped.Add(child.GameObject);
                CollectParts(child, childToRoot, primitives, parts);
            }
            else if (IsInert(child, referenced))
            {
                FindUnder(child, childToRoot, referenced, primitives, skipped, parts);
            }
        }
    }

    private static bool IsOnlyDrawn(Transform node, IReadOnlySet<GameObject> referenced)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveSelf || referenced.Contains(gameObject) || (gameObject.Components.Count == 0 && node.ChildCount == 0))
        {
            // An empty leaf is a marker someone may look up; keep it.
            return false;
        }

        foreach (var component in gameObject.Components)
        {
            if (component is not MeshRenderer { Static: true, Enabled: true, IsDestroyed: false })
            {
                return false;
            }
        }

        foreach (var child in node.Children)
        {
            if (!IsOnlyDrawn(child, referenced))
            {
                return false;
            }
        }

        return true;
    }

    // Active, nothing on it moves or hides it (no game component, no body, no animator), and
    // nothing refers to it, so what hangs below it stays shown where the root put it.
    private static bool IsInert(Transform node, IReadOnlySet<GameObject> referenced)
    {
        if (!node.GameObject.ActiveSelf || referenced.Contains(node.GameObject))
        {
            return false;
        }

        foreach (var component in node.GameObject.Components)
        {
            if (component is not (MeshRenderer or Collider))
            {
                return false;
            }
        }

        return true;
    }

    private static void CollectParts(Transform node, Matrix4x4 toRoot, PrimitiveMeshes primitives, List<StaticPart> parts)
    {
        foreach (var component in node.GameObject.Components)
        {
            var renderer = (MeshRenderer)component;
            parts.Add(StaticBatches.PartOf(renderer.CustomMesh ?? primitives.Get(renderer.Shape), renderer.Material, toRoot));
        }

        foreach (var child in node.Children)
        {
            CollectParts(child, StaticBatches.LocalMatrix(child) * toRoot, primitives, parts);
        }
    }
}

/// <summary>
/// Put on the root of a template copy that left drawn-only objects out: while the root is live and
/// active, the left-out parts are drawn from the template's merged scenery at the root's placement.
/// </summary>
internal sealed class BakedScenery : Component
{
    // No parameterless constructor: content can never name it; only a template copy makes one.
    internal BakedScenery(TemplateScenery scenery) => Scenery = scenery;

    public TemplateScenery Scenery { get; }

    protected override void OnEnable() => World.Rendering.StaticBatches.AddBaked(Transform, Scenery);

    protected override void OnDisable() => World.Rendering.StaticBatches.RemoveBaked(Transform);
}
