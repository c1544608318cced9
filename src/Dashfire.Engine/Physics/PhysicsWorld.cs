using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>
/// The physics of one world: trigger overlaps, ray casts and light rigid bodies. Colliders and
/// bodies join while enabled on active objects. Each fixed step moves the dynamic bodies, then
/// finds the overlapping pairs with a trigger in them and tells both sides of each pair that
/// began or ended (<see cref="ITriggerListener"/>), exits first. A collider that leaves ends its
/// pairs without an exit, so a later overlap is a new entry.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private readonly ColliderRegistry _colliders = new();
    private readonly TriggerTracker _triggers;
    private readonly List<Rigidbody> _bodies = [];
    private readonly BodySolver _solver;
    // A ray's candidates are the colliders of the cells it crosses; sized so a long ray over a busy
    // chunk does not grow the list in steady play.
    private readonly List<int> _candidates = new(256);
    private readonly List<Collider> _linkScratch = [];
    private int _step;

    internal PhysicsWorld(ComponentErrors errors)
    {
        _solver = new BodySolver(_colliders);
        _triggers = new TriggerTracker(errors, _colliders);
    }

    public Layers Layers { get; } = new();

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Makes room for <paramref name="more"/> trigger contacts beyond those touching now, so that
    /// many beginning or ending at once later grows nothing.
    /// </summary>
    public void ReserveTriggerContacts(int more) => _triggers.Reserve(more);

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Acceleration of dynamic bodies that use gravity, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void FixedStep(float deltaTime)
    {
        _step++;
        _colliders.SyncAll();
        MoveBodies(deltaTime);
        _triggers.FindChanges(_step);
        _triggers.Dispatch();
    }

    /// <summary>
    /// The nearest non-trigger collider of the mask's layers that the ray enters within
    /// <paramref name="maxDistance"/>. A collider the ray starts inside is not hit.
    /// </summary>
    /// <exception cref="ArgumentException">The direction has no length or is not finite, or the origin is not finite.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The distance is negative or not a number.</exception>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        CheckRay(origin, direction, maxDistance);
        hit = default;
        direction = Vector3.Normalize(direction);

        // Rays see colliders where they are now, not where the last step left them.
        _colliders.SyncAll();
        _candidates.Clear();
        var reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var end = origin + (direction * MathF.Min(reach, 1e9f));
        _colliders.Query(new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end)), _candidates);

        var found = false;
        var nearest = reach;
        foreach (var id in _candidates)
        {
            var collider = _colliders[id]!;
            if (collider.IsTrigger || !Layers.MaskContains(layerMask, collider.GameObject.Layer))
            {
                continue;
            }

            if (ShapeRaycast.Cast(collider.Shape, origin, direction, nearest, out var distance, out var normal))
            {
                found = true;
                nearest = distance;
                hit = new RaycastHit(collider, origin + (direction * distance), normal, distance);
            }
        }

        return found;
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, int, out RaycastHit)"/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    // ---------------------------------------------------------------- membership

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered)
        {
            return;
        }

        _colliders.Add(collider);
        Link(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        _triggers.Forget(collider);
        _colliders.Remove(collider);
        collider.AttachedRigidbody?.Colliders.Remove(collider);
        collider.AttachedRigidbody = null;
    }

    internal void Register(Rigidbody body)
    {
        if (body.IsRegistered)
        {
            return;
        }

        body.BodyIndex = _bodies.Count;
        _bodies.Add(body);
        body.WakeUp();
        RelinkBelow(body.GameObject);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!body.IsRegistered)
        {
            return;
        }

        var index = body.BodyIndex;
        var last = _bodies.Count - 1;
        _bodies[index] = _bodies[last];
        _bodies[index].BodyIndex = index;
        _bodies.RemoveAt(last);
        body.BodyIndex = -1;

        _linkScratch.Clear();
        _linkScratch.AddRange(body.Colliders);
        body.Colliders.Clear();
        foreach (var collider in _linkScratch)
        {
            collider.AttachedRigidbody = null;
            Link(collider);
        }

        _linkScratch.Clear();
    }

    /// <summary>Attaches a registered collider to the nearest registered body on its object or above.</summary>
    private static void Link(Collider collider)
    {
        collider.AttachedRigidbody?.Colliders.Remove(collider);
        collider.AttachedRigidbody = null;
        for (var node = collider.Transform; node is not null; node = node.Parent)
        {
            var components = node.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsRegistered: true } body)
                {
                    collider.AttachedRigidbody = body;
                    body.Colliders.Add(collider);
                    return;
                }
            }
        }
    }

    private void RelinkBelow(GameObject root)
    {
        _linkScratch.Clear();
        root.GetComponentsInChildren(_linkScratch);
        foreach (var collider in _linkScratch)
        {
            if (collider.IsRegistered)
            {
                Link(collider);
            }
        }

        _linkScratch.Clear();
    }

    // ---------------------------------------------------------------- step

    private void MoveBodies(float deltaTime)
    {
        var gravity = Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            _solver.Step(body, gravity, deltaTime);
            foreach (var collider in body.Colliders)
            {
                _colliders.Sync(collider);
            }
        }
    }

    private static void CheckRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            throw new ArgumentException($"The ray's origin {origin} is not finite.", nameof(origin));
        }

        var length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-12f)
        {
            throw new ArgumentException($"The ray's direction {direction} has no length or is not finite.", nameof(direction));
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The ray's distance must be at least 0.");
        }
    }
}
