using System.Numerics;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Groups static renderers by their root object and merges each group into a few
/// <see cref="StaticBatch"/> meshes: one for all plain colours with the same emissive colour, one per
/// textured material, split where a mesh would pass <see cref="MaxVerticesPerBatch"/>. A group is
/// rebuilt on the next read after a renderer in it was added, removed or changed its look; a group
/// whose last renderer goes is dropped at once, so nothing of a destroyed chunk stays behind even
/// when no renderer ever reads the batches (a headless run).
/// </summary>
public sealed class StaticBatches
{
    /// <summary>The most vertices in one merged mesh (16-bit indices on the GPU).</summary>
    public const int MaxVerticesPerBatch = 65_535;

    private readonly Dictionary<Transform, Group> _groups = [];
    private readonly Dictionary<MeshRenderer, Group> _groupOf = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<Group> _groupList = [];
    private readonly MeshBuilder _builder = new();
    private readonly PrimitiveMeshes _primitives;
    private bool _anyDirty;

    internal StaticBatches(PrimitiveMeshes primitives) => _primitives = primitives;

    /// <summary>Bumped whenever the set of batches changes.</summary>
    public int Version { get; private set; }

    public int RendererCount => _groupOf.Count;

    /// <summary>How many roots have static renderers now.</summary>
    public int GroupCount => _groupList.Count;

    /// <summary>Every batch, up to date.</summary>
    public IReadOnlyList<StaticBatch> Batches
    {
        get
        {
            Refresh();
            return _batches;
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        var root = renderer.Transform.Root;
        if (!_groups.TryGetValue(root, out var group))
        {
            group = new Group(root);
            _groups.Add(root, group);
            _groupList.Add(group);
        }

        group.Renderers.Add(renderer);
        _groupOf.Add(renderer, group);
        MarkDirty(group);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!_groupOf.Remove(renderer, out var group))
        {
            return;
        }

        group.Renderers.Remove(renderer);
        if (group.Renderers.Count > 0)
        {
            MarkDirty(group);
            return;
        }

        _groups.Remove(group.Root);
        _groupList.Remove(group);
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
            var local = Vector3.Transform(point, group.WorldToRoot());
            if (!group.Bounds.ContainsXZ(local) || group.Bounds.Min.Y > local.Y + tolerance)
            {
                continue;
            }

            foreach (var box in group.RendererBounds)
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
            if (!group.Dirty && group.MaterialsChanged())
            {
                group.Dirty = true;
                _anyDirty = true;
            }
        }

        if (!_anyDirty)
        {
            return;
        }

        _anyDirty = false;
        foreach (var group in _groupList)
        {
            if (!group.Dirty)
            {
                continue;
            }

            group.Dirty = false;
            Build(group);
        }

        _batches.Clear();
        foreach (var group in _groupList)
        {
            _batches.AddRange(group.Batches);
        }

        Version++;
    }

    private void Build(Group group)
    {
        group.Batches.Clear();
        group.Materials.Clear();
        group.RendererBounds.Clear();
        Matrix4x4.Invert(group.Root.LocalToWorldMatrix, out var worldToRoot);
        var bounds = BoundingBox.Empty;
        var keys = new List<(Material? Textured, Color Emissive)>();
        foreach (var renderer in group.Renderers)
        {
            var material = renderer.Material;
            if (!group.Materials.Exists(seen => seen.Material == material))
            {
                group.Materials.Add((material, material.Version));
            }

            var key = (material.Texture is null ? null : material, material.Emissive);
            if (!keys.Contains(key))
            {
                keys.Add(key);
            }

            var mesh = renderer.CustomMesh ?? _primitives.Get(renderer.Shape);
            var box = mesh.Bounds.Transform(renderer.Transform.LocalToWorldMatrix * worldToRoot);
            group.RendererBounds.Add(box);
            bounds = bounds.Union(box);
        }

        group.Bounds = bounds;
        foreach (var (textured, emissive) in keys)
        {
            _builder.Clear();
            foreach (var renderer in group.Renderers)
            {
                var material = renderer.Material;
                if ((material.Texture is null ? null : material) != textured || material.Emissive != emissive)
                {
                    continue;
                }

                var mesh = renderer.CustomMesh ?? _primitives.Get(renderer.Shape);
                if (_builder.VertexCount > 0 && _builder.VertexCount + mesh.VertexCount > MaxVerticesPerBatch)
                {
                    group.Batches.Add(new StaticBatch(group.Root, _builder.Build(BatchName(group)), textured, emissive));
                    _builder.Clear();
                }

                _builder.Append(mesh, renderer.Transform.LocalToWorldMatrix * worldToRoot, material.Color);
            }

            if (_builder.VertexCount > 0)
            {
                group.Batches.Add(new StaticBatch(group.Root, _builder.Build(BatchName(group)), textured, emissive));
            }
        }

        _builder.Clear();
    }

    private static string BatchName(Group group) => $"Static batch of '{group.Root.GameObject.Name}'";

    private sealed class Group(Transform root)
    {
        private uint _inverseVersion = uint.MaxValue;
        private Matrix4x4 _worldToRoot;

        public Transform Root { get; } = root;

        public List<MeshRenderer> Renderers { get; } = [];

        public List<StaticBatch> Batches { get; } = [];

        public List<(Material Material, int Version)> Materials { get; } = [];

        /// <summary>Each renderer's box in the root's space, for floor look-ups.</summary>
        public List<BoundingBox> RendererBounds { get; } = [];

        public BoundingBox Bounds { get; set; } = BoundingBox.Empty;

        public bool Dirty { get; set; }

        public bool MaterialsChanged()
        {
            foreach (var (material, version) in Materials)
            {
                if (material.Version != version)
                {
                    return true;
                }
            }

            return false;
        }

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
