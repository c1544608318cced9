using System.Numerics;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Groups static renderers by their root object and draws each group from merged meshes in the root's
/// space: per cell of <see cref="CellSize"/> (so culling can drop what is out of view), one mesh for
/// the plain colours with one emissive colour and one per textured material, split where a mesh would
/// pass <see cref="MaxVerticesPerBatch"/>. Merged geometry is shared by every root with the same static
/// parts (copies of one template), and <see cref="Prepare"/> makes it for a scene's templates when the
/// scene loads, so placing a copy later merges nothing. A group is looked up again on the next read
/// after a renderer in it was added, removed or changed its look; a group whose last renderer goes is
/// dropped at once, so nothing of a destroyed chunk stays behind even in a headless run. A template's
/// drawn-only objects (<see cref="TemplateScenery"/>) are found here too: its copies leave them out
/// and hand their parts in whole through <see cref="BakedScenery"/>, ahead of the renderers kept.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>The most vertices in one merged mesh (16-bit indices on the GPU).</summary>
    public const int MaxVerticesPerBatch = 65_535;

    /// <summary>The side of a merge cell in the root's space, in world units.</summary>
    public const float CellSize = 16f;

    private readonly Dictionary<Transform, Group> _groups = [];
    private readonly Dictionary<MeshRenderer, Group> _groupOf = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<Group> _groupList = [];
    private readonly List<MergedGeometry> _merged = [];
    private readonly List<Mesh> _mergedMeshes = [];
    private readonly List<StaticPart> _parts = [];
    private readonly Dictionary<GameObject, TemplateScenery> _sceneries = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBuilder _builder = new();
    private readonly PrimitiveMeshes _primitives;
    private bool _anyDirty;

    internal StaticBatches(PrimitiveMeshes primitives) => _primitives = primitives;

    /// <summary>Bumped whenever the set of batches changes.</summary>
    public int Version { get; private set; }

    public int RendererCount => _groupOf.Count;

    /// <summary>How many roots have static renderers now.</summary>
    public int GroupCount => _groupList.Count;

    /// <summary>How many times static geometry was merged since the start; a copy of a prepared template adds none.</summary>
    public int MergeCount { get; private set; }

    /// <summary>Every merged mesh kept now (drawn or prepared), so a renderer can upload them ahead of use.</summary>
    public IReadOnlyList<Mesh> MergedMeshes => _mergedMeshes;

    /// <summary>Bumped whenever <see cref="MergedMeshes"/> changes.</summary>
    public int MergedVersion { get; private set; }

    /// <summary>Every batch, up to date.</summary>
    public IReadOnlyList<StaticBatch> Batches
    {
        get
        {
            Refresh();
            return _batches;
        }
    }

    /// <summary>
    /// Merges the static scenery of the given templates ahead of their copies, and forgets merged
    /// geometry that no live root uses and no given template needs (that of the scene before).
    /// <paramref name="referencedIn"/> tells which of a template's objects its own fields refer to;
    /// the others that are only drawn are left out of its copies.
    /// </summary>
    public void Prepare(IReadOnlyList<GameObject> templates, Func<GameObject, IReadOnlySet<GameObject>> referencedIn)
    {
        ArgumentNullException.ThrowIfNull(referencedIn);
        foreach (var geometry in _merged)
        {
            geometry.Prepared = false;
        }

        _sceneries.Clear();
        foreach (var template in templates)
        {
            _parts.Clear();
            var scenery = TemplateScenery.Find(template, referencedIn(template), _primitives);
            if (scenery is not null)
            {
                _sceneries.Add(template, scenery);
                AddBakedParts(scenery);
            }

            CollectParts(template.Transform, template.Transform, Matrix4x4.Identity, scenery);
            if (_parts.Count > 0)
            {
                Find(template.Name).Prepared = true;
            }
        }

        for (var i = _merged.Count - 1; i >= 0; i--)
        {
            if (_merged[i] is { Users: 0, Prepared: false } unused)
            {
                Forget(unused);
            }
        }

        _parts.Clear();
    }

    /// <summary>What copies of <paramref name="template"/> leave out, or null for a full copy.</summary>
    internal TemplateScenery? SceneryOf(GameObject template) => _sceneries.GetValueOrDefault(template);

    internal void Add(MeshRenderer renderer)
    {
        var group = GroupOf(renderer.Transform.Root);
        group.Renderers.Add(renderer);
        _groupOf.Add(renderer, group);
        MarkDirty(group);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (_groupOf.Remove(renderer, out var group))
        {
            group.Renderers.Remove(renderer);
            DropOrMarkDirty(group);
        }
    }

    /// <summary>Draws a copy's left-out scenery at <paramref name="root"/>'s placement.</summary>
    internal void AddBaked(Transform root, TemplateScenery scenery)
    {
        var group = GroupOf(root);
        group.Baked = scenery;
        MarkDirty(group);
    }

    internal void RemoveBaked(Transform root)
    {
        if (_groups.TryGetValue(root, out var group) && group.Baked is not null)
        {
            group.Baked = null;
            DropOrMarkDirty(group);
        }
    }

    private Group GroupOf(Transform root)
    {
        if (!_groups.TryGetValue(root, out var group))
        {
            group = new Group(root);
            _groups.Add(root, group);
            _groupList.Add(group);
        }

        return group;
    }

    private void DropOrMarkDirty(Group group)
    {
        if (group.Renderers.Count > 0 || group.Baked is not null)
        {
            MarkDirty(group);
            return;
        }

        _groups.Remove(group.Root);
        _groupList.Remove(group);
        Release(group);
        if (group.Batches.Count > 0)
        {
            // Its batches are still in the merged list until the next read rebuilds it.
            group.Batches.Clear();
            _anyDirty = true;
        }
    }

    /// <summary>Marks the group of a static renderer for rebuilding (its mesh or material changed).</summary>
    public void MarkChanged(MeshRenderer renderer)
    {
        if (_groupOf.TryGetValue(renderer, out var group))
        {
            MarkDirty(group);
        }
    }

    /// <summary>
    /// The height of the highest static surface straight below <paramref name="point"/> (tops up to
    /// <paramref name="tolerance"/> above it count, so an object standing on a floor finds it).
    /// </summary>
    public bool TryGetFloorHeight(Vector3 point, float tolerance, out float height)
    {
        Refresh();
        height = float.NegativeInfinity;
        foreach (var group in _groupList)
        {
            if (group.Geometry is not { } geometry)
            {
                continue;
            }

            var local = Vector3.Transform(point, group.WorldToRoot());
            if (!geometry.Bounds.ContainsXZ(local) || geometry.Bounds.Min.Y > local.Y + tolerance)
            {
                continue;
            }

            foreach (var box in geometry.PartBounds)
            {
                if (box.ContainsXZ(local) && box.Max.Y <= local.Y + tolerance)
                {
                    var top = Vector3.Transform(new Vector3(local.X, box.Max.Y, local.Z), group.Root.LocalToWorldMatrix).Y;
                    height = MathF.Max(height, top);
                }
            }
        }

        return height > float.NegativeInfinity;
    }

    private void MarkDirty(Group group)
    {
        group.Dirty = true;
        _anyDirty = true;
    }

    private void Refresh()
    {
        foreach (var group in _groupList)
        {
            if (!group.Dirty && group.Geometry is { } geometry && geometry.IsStale())
            {
                MarkDirty(group);
            }
        }

        if (!_anyDirty)
        {
            return;
        }

        _anyDirty = false;
        foreach (var group in _groupList)
        {
            if (group.Dirty)
            {
                group.Dirty = false;
                Rebuild(group);
            }
        }

        _batches.Clear();
        foreach (var group in _groupList)
        {
            _batches.AddRange(group.Batches);
        }

        Version++;
    }

    private void Rebuild(Group group)
    {
        _parts.Clear();
        if (group.Baked is { } baked)
        {
            AddBakedParts(baked);
        }

        foreach (var renderer in group.Renderers)
        {
            _parts.Add(PartOf(renderer.CustomMesh ?? _primitives.Get(renderer.Shape), renderer.Material, ToRoot(renderer.Transform, group.Root)));
        }

        var geometry = Find(group.Root.GameObject.Name);
        _parts.Clear();
        if (geometry == group.Geometry)
        {
            return;
        }

        Release(group);
        geometry.Users++;
        group.Geometry = geometry;
        group.Batches.Clear();
        foreach (var piece in geometry.Pieces)
        {
            group.Batches.Add(new StaticBatch(group.Root, piece.Mesh, piece.TexturedMaterial, piece.Emissive));
        }
    }

    private void Release(Group group)
    {
        if (group.Geometry is not { } geometry)
        {
            return;
        }

        group.Geometry = null;
        geometry.Users--;
        if (geometry is { Users: 0, Prepared: false })
        {
            Forget(geometry);
        }
    }

    // The geometry of the parts now in _parts: one made before, or a new merge.
    private MergedGeometry Find(string rootName)
    {
        var hash = MergedGeometry.HashOf(_parts);
        foreach (var geometry in _merged)
        {
            if (geometry.Matches(_parts, hash))
            {
                return geometry;
            }
        }

        var merged = Merge(hash, rootName);
        _merged.Add(merged);
        foreach (var piece in merged.Pieces)
        {
            _mergedMeshes.Add(piece.Mesh);
        }

        MergedVersion++;
        MergeCount++;
        return merged;
    }

    private void Forget(MergedGeometry geometry)
    {
        _merged.Remove(geometry);
        foreach (var piece in geometry.Pieces)
        {
            _mergedMeshes.Remove(piece.Mesh);
        }

        MergedVersion++;
    }

    private MergedGeometry Merge(int hash, string rootName)
    {
        var parts = _parts.ToArray();
        var partBounds = new BoundingBox[parts.Length];
        var cells = new (int X, int Z)[parts.Length];
        var bounds = BoundingBox.Empty;
        var keys = new List<((int X, int Z) Cell, Material? Textured, Color Emissive)>();
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            partBounds[i] = part.Mesh.Bounds.Transform(part.ToRoot);
            bounds = bounds.Union(partBounds[i]);
            var center = partBounds[i].Center;
            cells[i] = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
            var key = (cells[i], TexturedOf(part.Material), part.Material.Emissive);
            if (!keys.Contains(key))
            {
                keys.Add(key);
            }
        }

        var name = $"Static batch of '{rootName}'";
        var pieces = new List<MergedPiece>();
        foreach (var (cell, textured, emissive) in keys)
        {
            _builder.Clear();
            for (var i = 0; i < parts.Length; i++)
            {
                var part = parts[i];
                if (cells[i] != cell || TexturedOf(part.Material) != textured || part.Material.Emissive != emissive)
                {
                    continue;
                }

                if (_builder.VertexCount > 0 && _builder.VertexCount + part.Mesh.VertexCount > MaxVerticesPerBatch)
                {
                    pieces.Add(new MergedPiece(_builder.Build(name), textured, emissive));
                    _builder.Clear();
                }

                _builder.Append(part.Mesh, part.ToRoot, part.Material.Color);
            }

            if (_builder.VertexCount > 0)
            {
                pieces.Add(new MergedPiece(_builder.Build(name), textured, emissive));
            }
        }

        _builder.Clear();
        return new MergedGeometry(parts, hash, [.. pieces], partBounds, bounds);
    }

    internal static StaticPart PartOf(Mesh mesh, Material material, in Matrix4x4 toRoot) => new(mesh, toRoot, material, material.Version);

    internal static Matrix4x4 LocalMatrix(Transform node) =>
        Matrix4x4.CreateScale(node.LocalScale)
        * Matrix4x4.CreateFromQuaternion(node.LocalRotation)
        * Matrix4x4.CreateTranslation(node.LocalPosition);

    private static Material? TexturedOf(Material material) => material.Texture is null ? null : material;

    // Made again with each material's version now, so a recoloured material bakes anew as a kept renderer would.
    private void AddBakedParts(TemplateScenery scenery)
    {
        foreach (var part in scenery.Parts)
        {
            _parts.Add(PartOf(part.Mesh, part.Material, part.ToRoot));
        }
    }

    // Walks a detached template as its copy's renderers register: depth first, components in order,
    // only enabled static renderers on active objects the copy keeps.
    private void CollectParts(Transform root, Transform node, Matrix4x4 toRoot, TemplateScenery? scenery)
    {
        if (node != root)
        {
            if (!node.GameObject.ActiveSelf || (scenery is not null && scenery.Skipped.Contains(node.GameObject)))
            {
                return;
            }

            toRoot = LocalMatrix(node) * toRoot;
        }

        foreach (var component in node.GameObject.Components)
        {
            if (component is MeshRenderer { Static: true, Enabled: true, IsDestroyed: false } renderer)
            {
                _parts.Add(PartOf(renderer.CustomMesh ?? _primitives.Get(renderer.Shape), renderer.Material, toRoot));
            }
        }

        foreach (var child in node.Children)
        {
            CollectParts(root, child, toRoot, scenery);
        }
    }

    // Built from the local placements up to the root, so every copy of a template gets the same bits
    // wherever it stands.
    private static Matrix4x4 ToRoot(Transform node, Transform root)
    {
        var matrix = Matrix4x4.Identity;
        for (var current = node; current != root && current is not null; current = current.Parent)
        {
            matrix *= LocalMatrix(current);
        }

        return matrix;
    }

    private sealed class Group(Transform root)
    {
        private uint _inverseVersion = uint.MaxValue;
        private Matrix4x4 _worldToRoot;

        public Transform Root { get; } = root;

        public List<MeshRenderer> Renderers { get; } = [];

        public List<StaticBatch> Batches { get; } = [];

        public MergedGeometry? Geometry { get; set; }

        /// <summary>The left-out scenery of the template copy rooted here, drawn ahead of the renderers.</summary>
        public TemplateScenery? Baked { get; set; }

        public bool Dirty { get; set; }

        public Matrix4x4 WorldToRoot()
        {
            if (_inverseVersion != Root.Version)
            {
                Matrix4x4.Invert(Root.LocalToWorldMatrix, out _worldToRoot);
                _inverseVersion = Root.Version;
            }

            return _worldToRoot;
        }
    }
}
