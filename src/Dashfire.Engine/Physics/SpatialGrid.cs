namespace Dashfire.Engine.Physics;

/// <summary>The grid cells a box covers, inclusive.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    /// <summary>For shapes too far out or not finite: in no cell, seen by every query.</summary>
    public static readonly CellRange Everywhere = new(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);

    public long CellCount => this == Everywhere ? long.MaxValue : ((long)MaxX - MinX + 1) * ((long)MaxZ - MinZ + 1);
}

/// <summary>
/// A uniform grid over X and Z holding collider slots by their world bounds; height is ignored, as
/// the track lies flat. Shapes too large for the grid (or placed absurdly far away) sit in one
/// list that every query sees. Cell lists are pooled, and each new entry tops the pool and the
/// cell table up to a reserve, so entries that move into empty cells between arrivals (the
/// character running on, a missile in flight) allocate nothing.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;

    private const long MaxCellsPerEntry = 64;

    // Cell lists are pooled and handed to whichever cell opens next; starting them roomy keeps a
    // crowd moving through the grid (a fight's missiles) from growing a pooled list every few steps.
    private const int CellListCapacity = 16;
    private const float MaxCoordinate = 1e8f;

    // Cells that moving entries may open between two arrivals of new entries.
    private const int CellReserve = 32;

    private readonly Dictionary<long, List<int>> _cells = new(256);

    // The table makes its values view on first use; taken here, a first wide query in play makes nothing.
    private readonly Dictionary<long, List<int>>.ValueCollection _cellLists;
    private readonly Stack<List<int>> _spareLists = new(256);
    private readonly List<int> _oversize = new(16);
    private int[] _seen = new int[64];
    private int _queryStamp;

    public SpatialGrid() => _cellLists = _cells.Values;

    public static CellRange RangeOf(in Bounds bounds)
    {
        if (!IsPlaceable(bounds))
        {
            return CellRange.Everywhere;
        }

        return new CellRange(
            (int)MathF.Floor(bounds.Min.X / CellSize),
            (int)MathF.Floor(bounds.Min.Z / CellSize),
            (int)MathF.Floor(bounds.Max.X / CellSize),
            (int)MathF.Floor(bounds.Max.Z / CellSize));
    }

    /// <summary>A new entry: placed, then the spare cells topped up for the entries that will move.</summary>
    public void AddNew(int id, CellRange range)
    {
        Add(id, range);
        _cells.EnsureCapacity(_cells.Count + CellReserve);
        while (_spareLists.Count < CellReserve)
        {
            _spareLists.Push(new List<int>(CellListCapacity));
        }
    }

    public void Add(int id, CellRange range)
    {
        if (id >= _seen.Length)
        {
            Array.Resize(ref _seen, Math.Max(id + 1, _seen.Length * 2));
        }

        if (range.CellCount > MaxCellsPerEntry)
        {
            _oversize.Add(id);
            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    cell = _spareLists.Count > 0 ? _spareLists.Pop() : new List<int>(CellListCapacity);
                    _cells.Add(key, cell);
                }

                cell.Add(id);
            }
        }
    }

    public void Remove(int id, CellRange range)
    {
        if (range.CellCount > MaxCellsPerEntry)
        {
            RemoveSwap(_oversize, id);
            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    continue;
                }

                RemoveSwap(cell, id);
                if (cell.Count == 0)
                {
                    _cells.Remove(key);
                    _spareLists.Push(cell);
                }
            }
        }
    }

    /// <summary>Appends each slot whose cells meet the box's cells, once.</summary>
    public void Query(in Bounds bounds, List<int> results)
    {
        NextStamp();
        foreach (var id in _oversize)
        {
            Collect(id, results);
        }

        var range = RangeOf(bounds);
        if (range.CellCount > _cells.Count)
        {
            // Wider than the occupied cells: walking them all is cheaper than walking the box.
            foreach (var cell in _cellLists)
            {
                foreach (var id in cell)
                {
                    Collect(id, results);
                }
            }

            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var cell))
                {
                    foreach (var id in cell)
                    {
                        Collect(id, results);
                    }
                }
            }
        }
    }

    private void Collect(int id, List<int> results)
    {
        if (_seen[id] != _queryStamp)
        {
            _seen[id] = _queryStamp;
            results.Add(id);
        }
    }

    private void NextStamp()
    {
        if (++_queryStamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _queryStamp = 1;
        }
    }

    private static bool IsPlaceable(in Bounds bounds) =>
        MathF.Abs(bounds.Min.X) < MaxCoordinate && MathF.Abs(bounds.Max.X) < MaxCoordinate
        && MathF.Abs(bounds.Min.Z) < MaxCoordinate && MathF.Abs(bounds.Max.Z) < MaxCoordinate;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static void RemoveSwap(List<int> list, int id)
    {
        var index = list.IndexOf(id);
        if (index < 0)
        {
            return;
        }

        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }
}
