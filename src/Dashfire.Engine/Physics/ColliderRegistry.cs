using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>
/// The colliders in the physics world, each in a slot with a stable id while it stays registered,
/// placed in a <see cref="SpatialGrid"/> by its world bounds. A collider's bounds are recomputed
/// only when its transform's version or its own settings change, so colliders that do not move
/// cost one comparison per sync. Slots that changed wait in a list for the next pair check.
/// </summary>
internal sealed class ColliderRegistry
{
    // Room for a wave's worth of colliders going at once (deaths, spent missiles) without growing.
    private readonly Stack<int> _freeIds = new(256);
    private readonly SpatialGrid _grid = new();
    private readonly List<int> _pendingChecks = new(256);
    private Proxy[] _proxies = new Proxy[64];

    /// <summary>One past the highest slot in use; slots below it may be empty.</summary>
    public int SlotCount { get; private set; }

    /// <summary>How many colliders are registered now.</summary>
    public int Count => SlotCount - _freeIds.Count;

    /// <summary>The collider in a slot, or null if the slot is empty.</summary>
    public Collider? this[int id] => _proxies[id].Collider;

    /// <summary>Slots that changed since their last pair check; may hold duplicates and emptied slots.</summary>
    public List<int> PendingChecks => _pendingChecks;

    public void Add(Collider collider)
    {
        var id = _freeIds.Count > 0 ? _freeIds.Pop() : SlotCount++;
        if (id >= _proxies.Length)
        {
            Array.Resize(ref _proxies, _proxies.Length * 2);
        }

        collider.ProxyId = id;
        collider.Registration++;
        var cells = SpatialGrid.RangeOf(collider.Bounds);
        _proxies[id] = new Proxy
        {
            Collider = collider,
            Transform = collider.Transform,
            Cells = cells,
            TransformVersion = collider.Transform.Version,
            SettingsRevision = collider.SettingsRevision,
        };
        _grid.AddNew(id, cells);
        MarkForPairCheck(id);
    }

    public void Remove(Collider collider)
    {
        var id = collider.ProxyId;
        _grid.Remove(id, _proxies[id].Cells);
        _proxies[id] = default;
        _freeIds.Push(id);
        collider.ProxyId = -1;
    }

    /// <summary>Brings every slot's grid cells up to date with its collider's placement.</summary>
    public void SyncAll()
    {
        for (var id = 0; id < SlotCount; id++)
        {
            if (_proxies[id].Collider is { } collider)
            {
                Sync(id, collider);
            }
        }
    }

    public void Sync(Collider collider) => Sync(collider.ProxyId, collider);

    /// <summary>Appends the slots near a box, each once.</summary>
    public void Query(in Bounds bounds, List<int> results) => _grid.Query(bounds, results);

    /// <summary>Takes a slot's pending pair check; false if it had none (already taken, or emptied).</summary>
    public bool TakePairCheck(int id, int step)
    {
        ref var proxy = ref _proxies[id];
        if (!proxy.NeedsPairCheck)
        {
            return false;
        }

        proxy.NeedsPairCheck = false;
        proxy.CheckedStep = step;
        return true;
    }

    /// <summary>Whether a slot had its pair check in this step.</summary>
    public bool WasCheckedIn(int id, int step) => _proxies[id].CheckedStep == step;

    private void Sync(int id, Collider collider)
    {
        ref var proxy = ref _proxies[id];
        var version = proxy.Transform!.Version;
        if (version == proxy.TransformVersion && collider.SettingsRevision == proxy.SettingsRevision)
        {
            return;
        }

        proxy.TransformVersion = version;
        proxy.SettingsRevision = collider.SettingsRevision;
        var cells = SpatialGrid.RangeOf(collider.Bounds);
        if (cells != proxy.Cells)
        {
            _grid.Remove(id, proxy.Cells);
            _grid.Add(id, cells);
            proxy.Cells = cells;
        }

        MarkForPairCheck(id);
    }

    private void MarkForPairCheck(int id)
    {
        ref var proxy = ref _proxies[id];
        if (!proxy.NeedsPairCheck)
        {
            proxy.NeedsPairCheck = true;
            _pendingChecks.Add(id);
        }
    }

    private struct Proxy
    {
        public Collider? Collider;
        public Transform? Transform;
        public CellRange Cells;
        public uint TransformVersion;
        public int SettingsRevision;
        public bool NeedsPairCheck;
        public int CheckedStep;
    }
}
