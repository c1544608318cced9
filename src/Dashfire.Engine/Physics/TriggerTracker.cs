using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>
/// Keeps the overlapping pairs that have a trigger in them from step to step, and tells both
/// sides of each pair that began or ended. Colliders of one object, or of one body, are parts of
/// one thing and never trigger each other.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly ComponentErrors _errors;
    private readonly ColliderRegistry _colliders;
    private readonly TriggerPairs _pairs = new();
    // Sized for a chunk's worth of colliders checked in one step, so the checks after a spawn and
    // the first busy moments of a run do not grow them.
    private readonly List<int> _candidates = new(256);
    private readonly List<TriggerEvent> _exits = new(64);
    private readonly List<TriggerEvent> _entries = new(64);

    public TriggerTracker(ComponentErrors errors, ColliderRegistry colliders)
    {
        _errors = errors;
        _colliders = colliders;
    }

    /// <summary>Ends a leaving collider's pairs without telling anyone.</summary>
    public void Forget(Collider collider) => _pairs.RemoveAllOf(collider.ProxyId);

    /// <summary>Room for <paramref name="more"/> pairs beyond those touching now, each able to begin or end in one step.</summary>
    public void Reserve(int more)
    {
        var pairs = _pairs.Count + more;
        _pairs.Reserve(pairs);
        _entries.EnsureCapacity(pairs);
        _exits.EnsureCapacity(pairs);
    }

    /// <summary>
    /// Re-tests the pairs of every collider that moved or changed since the last step; pairs of
    /// colliders that stayed put cannot have changed.
    /// </summary>
    public void FindChanges(int step)
    {
        _exits.Clear();
        _entries.Clear();
        var pending = _colliders.PendingChecks;
        for (var p = 0; p < pending.Count; p++)
        {
            var id = pending[p];
            if (!_colliders.TakePairCheck(id, step))
            {
                continue;
            }

            var collider = _colliders[id]!;
            _candidates.Clear();
            _colliders.Query(collider.Bounds, _candidates);
            foreach (var otherId in _candidates)
            {
                // A pair of two changed colliders is tested by whichever comes first.
                if (otherId == id || _colliders.WasCheckedIn(otherId, step))
                {
                    continue;
                }

                var other = _colliders[otherId]!;
                if ((!collider.IsTrigger && !other.IsTrigger) || IsSameThing(collider, other) || !collider.Bounds.Intersects(other.Bounds))
                {
                    continue;
                }

                if (!ShapeContact.Overlaps(collider.Shape, other.Shape))
                {
                    continue;
                }

                var key = new PairKey(id, otherId);
                if (!_pairs.TryMarkSeen(key, step))
                {
                    _pairs.Add(key, collider, other, step);
                    _entries.Add(new TriggerEvent(collider, collider.Registration, other, other.Registration));
                }
            }
        }

        pending.Clear();
        CollectEnded(step);
    }

    /// <summary>
    /// Tells the listeners, exits first. Listeners may disable or destroy colliders; an event
    /// whose colliders left since it was queued is dropped.
    /// </summary>
    public void Dispatch()
    {
        foreach (var exit in _exits)
        {
            if (exit.IsCurrent)
            {
                Raise(exit.First, exit.Second, entered: false);
            }

            if (exit.IsCurrent)
            {
                Raise(exit.Second, exit.First, entered: false);
            }
        }

        foreach (var entry in _entries)
        {
            if (entry.IsCurrent)
            {
                Raise(entry.First, entry.Second, entered: true);
            }

            if (entry.IsCurrent)
            {
                Raise(entry.Second, entry.First, entered: true);
            }
        }

        _exits.Clear();
        _entries.Clear();
    }

    /// <summary>Tells the enabled trigger listeners on <paramref name="self"/>'s object that it began or stopped overlapping <paramref name="other"/>.</summary>
    private void Raise(Collider self, Collider other, bool entered)
    {
        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (entered)
                {
                    listener.OnTriggerEnter(other);
                }
                else
                {
                    listener.OnTriggerExit(other);
                }
            }
            catch (Exception exception) when (_errors.Handle(exception, components[i], entered ? "OnTriggerEnter" : "OnTriggerExit"))
            {
            }
        }
    }

    /// <summary>Pairs with a side that was re-tested in this step and not seen again have ended.</summary>
    private void CollectEnded(int step)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.LastSeenStep == step
                || (!_colliders.WasCheckedIn(pair.Key.Low, step) && !_colliders.WasCheckedIn(pair.Key.High, step)))
            {
                continue;
            }

            _pairs.RemoveAt(i);
            _exits.Add(new TriggerEvent(pair.First, pair.First.Registration, pair.Second, pair.Second.Registration));
        }
    }

    private static bool IsSameThing(Collider first, Collider second) =>
        first.GameObject == second.GameObject
        || (first.AttachedRigidbody is { } body && body == second.AttachedRigidbody);

    /// <summary>A queued entry or exit, with the registrations it was seen under.</summary>
    private readonly record struct TriggerEvent(Collider First, int FirstRegistration, Collider Second, int SecondRegistration)
    {
        public bool IsCurrent =>
            First.IsRegistered && First.Registration == FirstRegistration
            && Second.IsRegistered && Second.Registration == SecondRegistration;
    }
}
