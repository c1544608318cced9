namespace Dashfire.Engine.Physics;

/// <summary>Two collider slots, the lower first, so a pair has one key whichever side found it.</summary>
internal readonly record struct PairKey
{
    public PairKey(int first, int second)
    {
        Low = Math.Min(first, second);
        High = Math.Max(first, second);
    }

    public int Low { get; }

    public int High { get; }
}

/// <summary>A pair overlapping now, and the last step that saw it overlap.</summary>
internal struct TriggerPair
{
    public PairKey Key;
    public Collider First;
    public Collider Second;
    public int LastSeenStep;
}

/// <summary>The overlapping pairs with a trigger in them, kept from step to step.</summary>
internal sealed class TriggerPairs
{
    // Coins, zones and trampolines overlap the decks they sit on, so a few chunks hold hundreds of
    // pairs; room for them up front keeps the first chunks from growing these mid-run.
    private const int Capacity = 1024;

    private readonly Dictionary<PairKey, int> _indices = new(Capacity);
    private readonly List<TriggerPair> _pairs = new(Capacity);

    public int Count => _pairs.Count;

    /// <summary>Room for <paramref name="count"/> pairs in all.</summary>
    public void Reserve(int count)
    {
        _indices.EnsureCapacity(count);
        _pairs.EnsureCapacity(count);
    }

    public TriggerPair this[int index] => _pairs[index];

    /// <summary>Marks a known pair as seen; false if the pair is new.</summary>
    public bool TryMarkSeen(PairKey key, int step)
    {
        if (!_indices.TryGetValue(key, out var index))
        {
            return false;
        }

        var pair = _pairs[index];
        pair.LastSeenStep = step;
        _pairs[index] = pair;
        return true;
    }

    public void Add(PairKey key, Collider first, Collider second, int step)
    {
        _indices.Add(key, _pairs.Count);
        _pairs.Add(new TriggerPair { Key = key, First = first, Second = second, LastSeenStep = step });
    }

    /// <summary>Removes the pair at an index by moving the last pair into its place.</summary>
    public void RemoveAt(int index)
    {
        _indices.Remove(_pairs[index].Key);
        var last = _pairs.Count - 1;
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _indices[moved.Key] = index;
        }

        _pairs.RemoveAt(last);
    }

    /// <summary>Drops every pair of a slot without telling anyone.</summary>
    public void RemoveAllOf(int id)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var key = _pairs[i].Key;
            if (key.Low == id || key.High == id)
            {
                RemoveAt(i);
            }
        }
    }
}
